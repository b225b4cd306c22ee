/*
 * Checks how key, pointer and wheel reports from the host look to behaviours during a frame. A
 * KeyWatcher adds one text per update, so the list index is the frame and an empty text means the
 * key showed nothing. The tests feed World.Input between calls to Step and then compare the texts.
 */
using Siegeline.Engine;

public class InputTests : EngineTest
{
    /// <summary>Notes in each frame whether the key went down, is held and came up.</summary>
    private sealed class KeyWatcher : Behaviour
    {
        public Key Key;
        public readonly List<string> Frames = new();
        protected override void Update()
        {
            var input = World.Input;
            Frames.Add($"{(Input.GetKeyDown(Key) ? "down" : "")}{(Input.GetKey(Key) ? " held" : "")}{(input.GetKeyUp(Key) ? " up" : "")}".Trim());
        }
    }

    [Fact]
    public void A_key_goes_down_in_exactly_one_frame_and_is_held_until_released()
    {
        var w = World.CreateObject("w").AddComponent<KeyWatcher>(k => k.Key = Key.N);
        Step();
        World.Input.PressKey(Key.N);
        Step(3);
        World.Input.PressKey(Key.N); // the host repeating a held key is not a new press
        Step();
        World.Input.ReleaseKey(Key.N);
        Step(2);
        Assert.Equal(new[] { "", "down held", "held", "held", "held", "up", "" }, w.Frames);
    }

    [Fact]
    public void A_tapped_key_goes_down_in_the_next_frame_only()
    {
        var w = World.CreateObject("w").AddComponent<KeyWatcher>(k => k.Key = Key.B);
        // Press and release both arrive before the next frame, so that frame shows down and up
        // together, without held.
        World.Input.TapKey(Key.B);
        Step(2);
        Assert.Equal(new[] { "down up", "" }, w.Frames);
    }

    [Fact]
    public void The_pointer_and_wheel_are_read_as_the_host_reports_them_for_one_frame()
    {
        World.Input.PointerPosition = new System.Numerics.Vector2(12, 34);
        World.Input.WheelDelta = 2f;
        // Read before a step, the wheel value is there at once; the step then clears it, while the
        // pointer position stays.
        Assert.Equal(2f, Input.WheelDelta);
        Step();
        Assert.Equal(new System.Numerics.Vector2(12, 34), Input.PointerPosition);
        Assert.Equal(0f, Input.WheelDelta);
    }
}
