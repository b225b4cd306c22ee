/*
 * Fills a world with the splash screen: persistent objects and the ad bridge first, then the 3D
 * backdrop, then a canvas holding the title under a black curtain. Two animator clips change the
 * curtain's opacity, and the loader component receives the names of both states together with the
 * hold time. The end of the fade-out clip raises the event that asks for the main menu. These
 * pieces are joined by strings (state names, the curtain's object name, the event name), so the
 * compiler will not catch a mismatch. AddBackdrop needs nothing from the splash and can furnish
 * another scene by itself.
 */
using System.Numerics;
using Brastel_Splash;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Build index 0: the game's name over a slowly turning view of a fortified line, faded in,
/// held and faded out, then the main menu. It also starts what must exist before the first
/// level: the persistent audio and data objects and the ad bridge.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// Used both as the animator's state key and as the string given to the loader, so the two
    /// cannot drift apart.
    /// </summary>
    public const string FadeInState = "Splash_FadeIn";
    public const string FadeOutState = "Splash_FadeOut";
    public const float HoldSeconds = 2f;
    /// <summary>
    /// Sets the clip length, the last key and the event time together; changing it here keeps the
    /// menu event at the end of the fade.
    /// </summary>
    public const float FadeSeconds = 0.8f;

    public static void Build(World world)
    {
        var settings = BuildSettings.For(world);
        world.AppIdentifier = settings.AppIdentifier;

        PersistentObjects.AddSpawner(world);
        AddAdBridge(world, settings);
        AddBackdrop(world);

        var canvas = UiKit.ScreenCanvas("Splash_Canvas");
        UiKit.Text(canvas, "Title", "Siegeline", 120, UiKit.Middle, new Vector2(0, -40), new Vector2(1000, 150), color: Palette.Gold);
        UiKit.Text(canvas, "Subtitle", "Hold the line.", 30, UiKit.Middle, new Vector2(0, 70), new Vector2(800, 50), color: Palette.Text);
        var curtain = UiKit.Fill(canvas, "Curtain");
        // Raycasts are off because the curtain stays in place while transparent and would
        // otherwise catch pointer input meant for what lies beneath.
        curtain.AddComponent<Image>(i => { i.Color = Color.Black; i.RaycastTarget = false; });

        // Opacity runs from 1 to 0, so the scene starts black. The path must equal the child's
        // name, "Curtain".
        var fadeIn = new AnimationClip("Splash_FadeIn", FadeSeconds).Opacity("Curtain", (0f, 1f), (FadeSeconds, 0f));
        // The event sits at 0.8 s, where the curtain has reached full opacity, so the change of
        // scene is hidden behind black.
        var fadeOut = new AnimationClip("Splash_FadeOut", FadeSeconds)
            .Opacity("Curtain", (0f, 0f), (FadeSeconds, 1f))
            .Event(FadeSeconds, "Splash_GoToMainMenu");
        canvas.AddComponent<Animator>(a => a.Controller = new AnimatorController()
            .State(FadeInState, fadeIn)
            .State(FadeOutState, fadeOut));
        canvas.AddComponent<LevelLoader_SplashScene>(l =>
        {
            l.delayTime = HoldSeconds;
            l._FadeInAnim = FadeInState;
            l._FadeOutAnim = FadeOutState;
        });
        canvas.AddComponent<SplashSkip>();
        world.Add(canvas);
    }

    /// <summary>
    /// The ad bridge downloads its configuration when it starts. It outlives the splash so a
    /// slow answer still reaches it; a second visit of the splash keeps the one it has.
    /// </summary>
    private static void AddAdBridge(World world, BuildSettings.Values settings)
    {
        // Set before the component is created, because the bridge reads its configuration address
        // when it starts.
        TopOnAd.configBaseAddress = settings.AdConfigBaseAddress;
        TopOnAd.mainActivityClassName = settings.MainActivityClass;
        // A bridge kept from an earlier visit is found here; adding another would leave two alive,
        // since they survive loads.
        if (world.FindFirst<TopOnAd>() != null) return;
        var bridge = world.CreateObject("Ad_Bridge");
        bridge.AddComponent<TopOnAd>();
        world.KeepAcrossLoads(bridge);
    }

    /// <summary>A camera slowly circling a wall of towers on a green field; the menus share it.</summary>
    public static void AddBackdrop(World world)
    {
        // The same colour as the camera background below, so distant ground fades into the sky
        // without a visible edge.
        world.RenderSettings.FogColor = Color.FromHex("#25324a");
        world.RenderSettings.FogDensity = 0.02f;

        var pivot = new SceneObject("Backdrop_Pivot");
        var cam = pivot.AddChild("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 9, -22);
        cam.Transform.LocalRotation = MathX.FromEulerDegrees(18, 0, 0);
        cam.AddComponent<Camera>(c => { c.Background = Color.FromHex("#25324a"); c.FieldOfView = 45; });
        // The empty path turns the pivot itself and carries the camera round with it. A full turn
        // takes 60 s, 6 degrees a second, and 360 matches 0, so the loop has no jump.
        pivot.AddComponent<Animator>(a => a.Controller = new AnimatorController()
            .State("Turn", new AnimationClip("Backdrop_Turn", 60f, loop: true)
                .Rotation("", (0f, new Vector3(0, 0, 0)), (30f, new Vector3(0, 180, 0)), (60f, new Vector3(0, 360, 0)))));
        world.Add(pivot);

        var field = world.CreateObject("Field");
        field.Transform.LocalScale = new Vector3(90, 1, 90);
        field.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Color = Palette.Ground; });

        var road = world.CreateObject("Road");
        // Lifted slightly so the road does not flicker against the field in the same plane.
        road.Transform.Position = new Vector3(0, 0.01f, 0);
        road.Transform.LocalScale = new Vector3(4, 1, 90);
        road.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Color = Palette.Path; });

        var stone = Color.FromHex("#8a8f99");
        // Skipping 0 leaves a gateway for the road: the blocks at 3.2 and -3.2 are 3.2 wide, so
        // the opening runs from -1.6 to 1.6.
        for (var i = -4; i <= 4; i++)
        {
            if (i == 0) continue;
            var wall = world.CreateObject($"Wall_{i}");
            wall.Transform.Position = new Vector3(i * 3.2f, 0.9f, 4);
            wall.Transform.LocalScale = new Vector3(3.2f, 1.8f, 1f);
            wall.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cube; m.Color = stone; });
        }
        // The outer towers stand on the wall's ends (4 * 3.2 + 1.6 = 14.4), the inner ones on the
        // middle of blocks 2 and -2.
        foreach (var x in new[] { -14.4f, -6.4f, 6.4f, 14.4f })
        {
            var tower = world.CreateObject("Tower");
            tower.Transform.Position = new Vector3(x, 1.8f, 4);
            tower.Transform.LocalScale = new Vector3(1.8f, 3.6f, 1.8f);
            tower.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Color = stone.Scaled(0.9f); });
            var roof = world.CreateObject("Roof");
            // The tower top is at 3.6, and a roof 1.4 high centred at 4.3 starts exactly there;
            // its tip is at 5.0, just below the beacon.
            roof.Transform.Position = new Vector3(x, 4.3f, 4);
            roof.Transform.LocalScale = new Vector3(2.3f, 1.4f, 2.3f);
            roof.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cone; m.Color = Palette.ButtonDanger; });
            var beacon = world.CreateObject("Beacon");
            beacon.Transform.Position = new Vector3(x, 5.4f, 4);
            beacon.AddComponent<PointLight>(l => { l.Color = Palette.Warning; l.Intensity = 1.4f; l.Range = 6f; });
        }
    }
}
