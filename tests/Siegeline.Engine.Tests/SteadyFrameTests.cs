using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// What a steady frame allocates: nothing, once every list and table has reached its size.
/// Counted on this thread over a window of frames, which is exact and does not depend on
/// the machine's speed.
/// </summary>
public class SteadyFrameTests : EngineTest
{
    /// <summary>Walks round a circle, so it keeps changing cells and contacts.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Centre;
        public float Radius, Phase;
        protected override void Update()
        {
            var a = Phase + Time.GameTime * 2f;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
        }
    }

    /// <summary>Shows and hides a child tree on a period, as an enemy's health bar does, and asks what is near.</summary>
    private sealed class Flasher : Behaviour
    {
        public SceneObject Bar;
        public int Period;
        public int Queried;
        private readonly List<Collider> _near = new();
        protected override void Update()
        {
            if (World.FrameCount % Period == 0) Bar.SetActive(!Bar.ActiveSelf);
            Queried += Physics.OverlapSphere(Transform.Position, 2f, _near);
        }

        public void Pulse() => Queried++;
    }

    private static readonly AnimatorController Pulsing = new AnimatorController()
        .State("Pulse", new AnimationClip("pulse", 0.25f, loop: true)
            .Scale("Bar", (0f, Vector3.One), (0.125f, new Vector3(1.2f)), (0.25f, Vector3.One))
            .Event(0.1f, "Pulse"));

    [Fact]
    public void A_steady_frame_allocates_nothing_while_trees_are_shown_and_hidden_and_objects_move_through_triggers()
    {
        var flashers = new List<Flasher>();
        for (var i = 0; i < 200; i++)
        {
            var o = World.CreateObject($"Walker{i}");
            o.Tag = i % 2 == 0 ? "Attackers" : "Untagged";
            o.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
            o.AddComponent<Walker>(w => { w.Centre = new Vector3(i % 20 * 3f, 0, i / 20 * 3f); w.Radius = 1.5f + i % 3; w.Phase = i; });
            var bar = o.AddChild("Bar");
            bar.AddComponent<MeshRenderer>();
            bar.AddChild("Fill").AddComponent<MeshRenderer>();
            flashers.Add(o.AddComponent<Flasher>(f => { f.Bar = bar; f.Period = 7 + i % 5; }));
            o.AddComponent<Animator>(a => a.Controller = Pulsing);
        }
        for (var i = 0; i < 20; i++)
        {
            var v = World.CreateObject($"Volume{i}");
            v.AddComponent<SphereCollider>(c => { c.Radius = 2.5f; c.IsTrigger = true; });
            v.AddComponent<Walker>(w => { w.Centre = new Vector3(i * 3f, 0, 30f); w.Radius = 25f; w.Phase = i; });
        }

        Step(3000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
        // The window really did the work it claims to measure.
        Assert.True(World.Physics.ContactCount > 0);
        Assert.True(flashers.Sum(f => f.Queried) > 0);
        Assert.True(World.FindAllWithTag("Attackers").Count == 100);
    }
}
