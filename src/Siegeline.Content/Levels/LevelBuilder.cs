using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content.Levels;

/// <summary>
/// Turns a checked level into a level scene: the map, the routes and their spawners, the
/// base, the build pads, the session's components, the interface and the camera.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The name of the object that holds every build pad as a direct child.</summary>
    public const string NodesName = "Nodes";

    public static void Build(World world, LevelDefinition level)
    {
        var theme = LevelThemes.Get(level.Theme);
        ApplyLook(world, theme);

        world.Add(MapBuilder.Build(level, theme));

        var session = new SceneObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = level.StartGold; p.startLives = level.StartLives; });
        session.AddComponent<GamePlay_Manager>(g => { g.masterTimerThreshold = level.MasterTimerThreshold; g.timeElapsedthreshold = 2f; });
        world.Add(session);

        world.Add(BuildBase(level));
        world.Add(BuildNodes(level));

        AddCamera(world, level);
    }

    /// <summary>The scene a rejected level file builds: the reason, and the way back to the main menu.</summary>
    public static void BuildRejected(World world, string file, string error)
    {
        world.Logger.Error(error);
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => c.Background = Color.FromHex("#1b2333"));
        var canvas = UiKit.ScreenCanvas("Rejected_Canvas");
        var panel = UiKit.Panel(canvas, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(900, 420));
        UiKit.Text(panel, "Title", "This level could not be loaded", 38, UiKit.Top, new Vector2(0, 30), new Vector2(840, 50), color: Palette.Warning);
        var detail = UiKit.Text(panel, "Detail", error, 20, UiKit.Top, new Vector2(0, 100), new Vector2(840, 220), TextAlign.Top);
        detail.Wrap = true;
        UiKit.Button(panel, "MainMenu_Btn", "Main Menu", UiKit.Bottom, new Vector2(0, -30), new Vector2(260, 64),
            () => World.Require().LoadScene(BuildSettings.MainMenuIndex));
        world.Add(canvas);
    }

    private static void ApplyLook(World world, LevelTheme theme)
    {
        var rs = world.RenderSettings;
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        rs.LightColor = theme.Name == "ashen" ? new Color(1f, 0.86f, 0.74f) : new Color(1f, 0.97f, 0.9f);
        rs.AmbientColor = theme.Name == "ashen" ? new Color(0.36f, 0.32f, 0.38f) : new Color(0.42f, 0.44f, 0.5f);
        rs.FogColor = theme.Sky;
        rs.FogDensity = 0.008f;
    }

    private static SceneObject BuildBase(LevelDefinition level)
    {
        var b = new SceneObject("Base");
        b.Transform.LocalPosition = LevelDefinition.Ground(level.BasePosition);
        b.AddComponent<SphereCollider>(c => { c.Radius = level.BaseRadius; c.IsTrigger = true; c.Center = V(0, 0.3f, 0); });
        BaseModel.Build(b, level.BaseRadius);
        return b;
    }

    private static SceneObject BuildNodes(LevelDefinition level)
    {
        var list = new SceneObject(NodesName);
        for (var i = 0; i < level.Nodes.Count; i++)
        {
            var node = list.AddChild($"Node_{i}");
            node.Transform.LocalPosition = LevelDefinition.Ground(level.Nodes[i]);
            NodeModel.Build(node);
        }
        return list;
    }

    private static void AddCamera(World world, LevelDefinition level)
    {
        var cam = new SceneObject("Main Camera");
        var target = LevelDefinition.Ground(level.Camera.Start);
        cam.Transform.LocalPosition = target + V(0, 13f, -9.5f);
        cam.Transform.LocalRotation = MathX.LookRotation(target - cam.Transform.LocalPosition);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Background = LevelThemes.Get(level.Theme).Sky; });
        world.Add(cam);
    }
}
