using System.Numerics;
using Siegeline.Desktop.Host;
using Siegeline.Engine;

/// <summary>
/// The colour test scene built in a headless world at the window's size, so the tests ask
/// the engine where each element and object must appear (its layout, its camera) instead
/// of repeating the numbers.
/// </summary>
public sealed class TestSceneLayout
{
    public Vector2 Size { get; }
    public ScreenRect Panel { get; }
    public ScreenRect Title { get; }
    public Vector2 ToggleButton { get; }
    public ScreenRect PauseIndicator { get; }
    public Vector2 Cube { get; }
    public Vector2 Marker { get; }
    public Vector2 SphereTop { get; }
    public Vector2 SphereBottom { get; }

    public TestSceneLayout(int width, int height)
    {
        Size = new Vector2(width, height);
        var previous = World.Current;
        var world = new World(new WorldOptions { Scenes = TestScenes.CreateSceneList(TestScenes.Colours) });
        try
        {
            world.Input.ScreenSize = Size;
            world.LoadSceneNow(0);
            world.Ui.Layout();
            Panel = RectOf(world, "Panel");
            Title = RectOf(world, "Title");
            PauseIndicator = RectOf(world, "PauseIndicator");
            ToggleButton = RectOf(world, "ToggleButton").Center;
            var cam = Camera.Main!;
            Cube = Project(cam, TestScenes.CubePosition);
            Marker = Project(cam, TestScenes.CubePosition + TestScenes.MarkerOffset);
            // The sphere is 2.2 across: sample 0.6 of its radius above and below the centre.
            SphereTop = Project(cam, TestScenes.SpherePosition + new Vector3(0, 0.66f, 0));
            SphereBottom = Project(cam, TestScenes.SpherePosition - new Vector3(0, 0.66f, 0));
        }
        finally
        {
            World.Current = previous;
        }
    }

    private static ScreenRect RectOf(World world, string name)
        => world.FindByName(name)?.GetComponent<UiRect>()?.ScreenRect ?? throw new InvalidOperationException($"the test scene has no '{name}'");

    private Vector2 Project(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreen(world, Size);
        return new Vector2(p.X, p.Y);
    }
}
