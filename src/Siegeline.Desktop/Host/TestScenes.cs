/*
 * Builds a fixed scene entirely in code, so that the renderer and the input path can be checked
 * against values known in advance. A caller tests a name with IsKnown and passes it to
 * CreateSceneList, which registers BuildColours as the builder to run on a World. That method sets
 * up the camera, meshes and effects first, then a screen canvas with its buttons. The public
 * colours and positions are the same values the builder draws with, so a check that reads them
 * stays in step with the picture. Toggle state is held in the images' own colours.
 */
using System.Numerics;
using Siegeline.Content;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The host's own scenes, for the window tests and for looking at the renderer without the
/// game: `--test-scene colours` shows known colours at known places (a flat backdrop, an
/// unlit yellow cube right of centre, a magenta world-space marker above it, a red panel on
/// the left whose button turns it green, a circle that Esc turns red) among lit shapes, a beam, a glow and particles.
/// </summary>
public static class TestScenes
{
    public const string Colours = "colours";

    /// <summary>
    /// Keep this in step with the branches in CreateSceneList: a name added only here would pass
    /// IsKnown yet produce an empty list.
    /// </summary>
    public static readonly string[] Names = { Colours };

    public static readonly Color Background = Color.FromHex("#1e2a3a");
    /// <summary>
    /// Each Before and After pair must hold two different colours, because the toggles tell their
    /// state by comparing with the Before value.
    /// </summary>
    public static readonly Color PanelBefore = Color.FromHex("#c0392b");
    public static readonly Color PanelAfter = Color.FromHex("#27ae60");
    public static readonly Color CubeColor = Color.FromHex("#f1c40f");
    public static readonly Color MarkerColor = Color.FromHex("#ff00ff");
    public static readonly Color IndicatorBefore = Color.FromHex("#46c46a");
    public static readonly Color IndicatorAfter = Color.FromHex("#e5484d");
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public static readonly Vector3 CubePosition = new(3.4f, -0.6f, 0f);
    /// <summary>
    /// Relative to the cube, not a world position: it is handed to WorldCanvas together with the
    /// cube object.
    /// </summary>
    public static readonly Vector3 MarkerOffset = new(0f, 1.9f, 0f);
    public static readonly Vector3 SpherePosition = new(6f, 1.6f, 2f);

    /// <summary>
    /// The match is exact and case-sensitive, so "colours" is known and "Colours" is not; null
    /// finds no entry and gives false.
    /// </summary>
    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// An unknown name gives an empty list rather than an exception, so check it with IsKnown
    /// first.
    /// </summary>
    public static SceneList CreateSceneList(string name)
    {
        var list = new SceneList();
        if (name == Colours) list.Add("Test: colours", BuildColours);
        return list;
    }

    public static void BuildColours(World world)
    {
        var settings = world.RenderSettings;
        // No fog, so the unlit colours reach the screen exactly.
        settings.FogDensity = 0f;

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = CameraPosition;
        cam.AddComponent<Camera>(c => { c.Background = Background; c.FieldOfView = 50f; });

        Mesh(world, "Ground", MeshShape.Plane, new Vector3(0, -2.5f, 6f), new Vector3(40f, 1f, 30f), Palette.Ground);
        // Full emission sets this cube apart from the other meshes, which keep the default of 0
        // and are lit. The object is kept because the marker is attached to it below.
        var cube = Mesh(world, "YellowCube", MeshShape.Cube, CubePosition, new Vector3(1.6f), CubeColor, emission: 1f);
        Mesh(world, "WhiteSphere", MeshShape.Sphere, SpherePosition, new Vector3(2.2f), Color.White);
        Mesh(world, "Cylinder", MeshShape.Cylinder, new Vector3(0.2f, -1.5f, 3f), new Vector3(1.2f, 2f, 1.2f), Color.FromHex("#8e9aaf"));
        // Shares x and z with the cylinder and sits 2 units higher (-1.5 + 2 = 0.5), which stacks
        // the two.
        Mesh(world, "Cone", MeshShape.Cone, new Vector3(0.2f, 0.5f, 3f), new Vector3(1.2f, 2f, 1.2f), Palette.Life);
        Mesh(world, "Capsule", MeshShape.Capsule, new Vector3(2.4f, -1.3f, 5f), new Vector3(1.4f, 2.4f, 1.4f), Palette.Shield);
        // Mirrored on purpose: a negative scale turns the winding round, and it must still look solid.
        var tilted = Mesh(world, "TiltedCube", MeshShape.Cube, new Vector3(6.2f, -1.4f, 1f), new Vector3(-1.6f, 1.6f, 1.6f), Palette.Gold);
        tilted.Transform.EulerAngles = new Vector3(25f, 40f, 0f);
        // Alpha 0.45 needs something behind it to show blending. Seen from the camera at z -10,
        // its centre lies at 4.6 / 7.5 = 0.61 across, close to the tilted cube's 6.2 / 11 = 0.56
        // farther back.
        Mesh(world, "GlassCube", MeshShape.Cube, new Vector3(4.6f, -1.7f, -2.5f), new Vector3(1.4f), new Color(0.3f, 0.6f, 1f, 0.45f));

        var marker = UiKit.WorldCanvas(cube, "CubeMarker", new Vector2(36, 36), MarkerOffset);
        marker.AddComponent<Image>(i => { i.Color = MarkerColor; i.Shape = ImageShape.Rectangle; i.RaycastTarget = false; });

        var beam = world.CreateObject("Beam");
        beam.AddComponent<LineRenderer>(l =>
        {
            l.SetPosition(0, new Vector3(-1.5f, -2.2f, 1f));
            l.SetPosition(1, new Vector3(1.6f, 2.6f, 4f));
            l.Color = Color.FromHex("#39d5ff");
            l.Width = 0.18f;
        });
        var glow = world.CreateObject("Glow");
        glow.Transform.Position = new Vector3(1.7f, -1.6f, 0.5f);
        glow.AddComponent<PointLight>(p => { p.Color = Color.FromHex("#ffb347"); p.Intensity = 1.4f; p.Range = 5f; });
        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(1.7f, -1.6f, 0.5f);
        // The target has the emitter's own x and z, so the emitter faces straight up.
        sparks.Transform.LookAt(new Vector3(1.7f, 5f, 0.5f));
        sparks.AddComponent<ParticleEffect>(p =>
        {
            p.StartColor = Color.FromHex("#ffd27a");
            p.EndColor = Color.FromHex("#ff5a1f00");
            // At 40 particles a second, each living 0.8 seconds, about 32 are alive at once.
            p.Rate = 40f;
            p.Duration = 0f;
            p.Loop = true;
            p.ConeAngle = 25f;
            p.Speed = 2.5f;
            p.Lifetime = 0.8f;
            p.Size = 0.22f;
            p.PlayOnEnable = true;
        });

        var canvas = world.Add(UiKit.ScreenCanvas("TestCanvas"));
        var panel = UiKit.Group(canvas, "Panel", UiKit.Left, new Vector2(40, 0), new Vector2(420, 440));
        var panelImage = panel.AddComponent<Image>(i => { i.Color = PanelBefore; i.Shape = ImageShape.Rectangle; });
        UiKit.Text(panel, "Title", "Siegeline", 52, UiKit.Top, new Vector2(0, 30), new Vector2(380, 70));
        UiKit.Text(panel, "Subtitle", "Known colours, real input", 24, UiKit.Top, new Vector2(0, 104), new Vector2(380, 36), color: Palette.Text);
        UiKit.Button(panel, "ToggleButton", "Toggle colour", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 80), () =>
        {
            // The current colour is the only state: PanelBefore becomes PanelAfter, and any other
            // value returns to PanelBefore.
            panelImage.Color = panelImage.Color == PanelBefore ? PanelAfter : PanelBefore;
        });
        var bar = UiKit.Group(panel, "Bar", UiKit.Middle, new Vector2(0, 20), new Vector2(340, 28));
        bar.AddComponent<Image>(i => { i.Color = Color.FromHex("#00000066"); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10; });
        var fill = UiKit.Group(bar, "Fill", UiKit.Left, Vector2.Zero, new Vector2(340, 28));
        fill.AddComponent<Image>(i =>
        {
            i.Color = Palette.Gold; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10;
            // The fill has the bar's full size, so 0.65 shows about 221 of its 340 units.
            i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.65f;
        });
        // The diamond, circle and triangle form a row from the right edge: offsets 80 apart with
        // widths of 60 leave gaps of 20.
        UiKit.Shape(canvas, "Diamond", ImageShape.Diamond, Palette.Shield, UiKit.TopRight, new Vector2(-40, 40), new Vector2(60, 60));
        // Esc reaches a screen as a press of its "PauseButton": here it swaps this circle's colour.
        var indicator = UiKit.Shape(canvas, "PauseIndicator", ImageShape.Circle, IndicatorBefore, UiKit.TopRight, new Vector2(-120, 40), new Vector2(60, 60));
        UiKit.Button(canvas, "PauseButton", "II", UiKit.TopLeft, new Vector2(40, 40), new Vector2(64, 64), () =>
        {
            indicator.Color = indicator.Color == IndicatorBefore ? IndicatorAfter : IndicatorBefore;
        }, Palette.ButtonAlt);
        UiKit.Shape(canvas, "Triangle", ImageShape.Triangle, Palette.Warning, UiKit.TopRight, new Vector2(-200, 40), new Vector2(60, 60));
        var stick = UiKit.Group(canvas, "Joystick", UiKit.BottomRight, new Vector2(-40, -40), new Vector2(160, 160));
        stick.AddComponent<Joystick>();
        var caption = UiKit.Text(canvas, "Caption", "A wrapped label: the quick brown fox jumps over the lazy dog.", 22, UiKit.Bottom,
            new Vector2(60, -30), new Vector2(420, 60), TextAlign.Left);
        caption.Wrap = true;
    }

    /// <summary>
    /// Places and scales the object before adding its renderer, and returns it so that the caller
    /// can rotate it or attach to it.
    /// </summary>
    private static SceneObject Mesh(World world, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color, float emission = 0f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Color = color; m.Emission = emission; });
        return o;
    }
}
