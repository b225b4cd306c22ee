using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>
/// Photographs every scene of the game once: the splash, the main menu (and its level
/// selection), the shop, each level in the thick of battle, and the last level paused, won
/// and ending the campaign. The host calls
/// <see cref="BeforeFrame"/> before each frame and saves a picture when asked through the
/// callback it passes in; the battles are played by the automatic player, fast-forwarded
/// between two drawn frames so the tour takes seconds, not minutes.
/// </summary>
public sealed class Tour
{
    /// <summary>How far into each level the picture is taken.</summary>
    public const float BattleSeconds = 80f;

    private readonly World _world;
    private readonly string _directory;
    private readonly Func<string, bool> _screenshot;
    private readonly Action<string> _output;
    private readonly IEnumerator<object?> _script;

    /// <param name="screenshot">Saves the frame about to be drawn under the given path; false if it cannot.</param>
    /// <param name="layouts">Also writes, beside each picture, the positions the interface reports (NAME.layout.json).</param>
    /// <param name="levels">The levels to play and picture (numbers from 1); null for all of them.</param>
    /// <param name="measure">Measures drawn text for the layout files, so they hold where the glyphs are, not only their boxes.</param>
    public Tour(World world, string directory, Func<string, bool> screenshot, Action<string>? output = null, bool layouts = false,
        IReadOnlyCollection<int>? levels = null, LayoutReport.TextMeasure? measure = null)
    {
        _world = world;
        _directory = directory;
        _screenshot = screenshot;
        _output = output ?? Console.WriteLine;
        _layouts = layouts;
        _levels = levels;
        _measure = measure;
        _script = Script().GetEnumerator();
    }

    private readonly bool _layouts;
    private readonly IReadOnlyCollection<int>? _levels;
    private readonly LayoutReport.TextMeasure? _measure;

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }
    public IReadOnlyList<string> Pictures => _pictures;
    private readonly List<string> _pictures = new();

    public void BeforeFrame()
    {
        if (Finished) return;
        World.Current = _world;
        try
        {
            if (!_script.MoveNext()) Finished = true;
        }
        catch (TourFailed ex)
        {
            _output($"tour: {ex.Message}");
            ExitCode = 1;
            Finished = true;
        }
    }

    private sealed class TourFailed(string message) : Exception(message);

    private IEnumerable<object?> Script()
    {
        Directory.CreateDirectory(_directory);
        // The splash, once its backdrop has faded in.
        if (_world.ActiveSceneIndex != BuildSettings.SplashIndex) Load(BuildSettings.SplashIndex);
        foreach (var f in Frames(70)) yield return f;
        Shot("01-splash.png");
        yield return null;

        Load(BuildSettings.MainMenuIndex);
        foreach (var f in Frames(60)) yield return f;
        Shot("02-main-menu.png");
        yield return null;
        var play = _world.FindByName("Play_Button")?.GetComponent<Button>();
        if (play != null)
        {
            play.Click();
            foreach (var f in Frames(20)) yield return f;
            Shot("03-level-select.png");
            yield return null;
        }

        Load(BuildSettings.ShopIndex);
        foreach (var f in Frames(40)) yield return f;
        Shot("04-shop.png");
        yield return null;

        var toured = 0;
        for (var i = 0; i < LevelScene.Levels.Count; i++)
        {
            if (_levels != null && !_levels.Contains(i + 1)) continue;
            toured++;
            var index = BuildSettings.FirstLevelIndex + i;
            Load(index);
            yield return null;
            // Play the level's plan into the middle of its battle, between two drawn frames.
            var player = new Autoplay(_world, new AutoplayOptions { StopAfterLevel = index, BattleSeconds = BattleSeconds, FastForward = false, VisitShop = false, Output = _ => { } });
            for (var n = 0; n < 60 * 200 && !player.Finished; n++)
            {
                player.BeforeFrame();
                if (!player.Finished) _world.Step(1f / 60f);
            }
            if (player.ExitCode != Autoplay.ExitWon) throw new TourFailed($"level {i + 1} could not be played to its battle: {player.Problem ?? "lost"}");
            // A bar over every enemy in view, the build panel open in the first level toured and a
            // unit's menu and range in the second, so the pictures show the interface at work.
            foreach (var e in _world.FindAll<Enemy>()) e.TakeDamage(0f);
            var parts = LevelBuilder.PartsOf(_world);
            if (parts != null && toured == 1 && !parts.Hud.Panel.panelIsUnfolded) parts.Hud.UnitsButton.Click();
            if (parts != null && toured == 2 && (parts.Nodes.FirstOrDefault(n => n.isUnitInstalled && NodeUI.GetTargetingRule(n.defendingUnit) != null)
                ?? parts.Nodes.FirstOrDefault(n => n.isUnitInstalled)) is { } built)
            {
                ConstructManager.instance?.Turret_SelectNode(built);
                built.TemporarilyActivateTurretLOS();
                // The menu shows the player's own targeting rule.
                if (NodeUI.GetTargetingRule(built.defendingUnit) == Targeting_Rule.Nearest) parts.Hud.NodeMenu.CycleTargetingRule();
            }
            foreach (var f in Frames(20)) yield return f;
            Shot($"{5 + i:00}-level-{i + 1}.png");
            yield return null;
            if (parts != null && toured == 1)
                foreach (var f in MouseAndKeyboard(parts, $"{5 + i:00}-level-{i + 1}")) yield return f;
        }
        // The last level: paused, then won and its gold banked, then the end of the campaign.
        if (LevelBuilder.PartsOf(_world) is { } last && last.Screens.CampaignCompleteScreen is { } complete)
        {
            ConstructManager.instance?.DeselectNode();
            last.Screens.PauseButton.Click();
            foreach (var f in Frames(10)) yield return f;
            Shot($"{5 + LevelScene.Levels.Count:00}-paused.png");
            yield return null;
            last.Screens.ResumeButton.Click();
            if (_world.FindFirst<GamePlay_Manager>() is { } session) session.masterTimer = 0f;
            foreach (var f in Frames(70)) yield return f;
            last.Screens.ConvertButton.Click();
            foreach (var f in Frames(10)) yield return f;
            Shot($"{6 + LevelScene.Levels.Count:00}-victory.png");
            yield return null;
            last.Screens.NextLevelButton.Click();
            foreach (var f in Frames(10)) yield return f;
            if (!complete.ActiveInHierarchy) throw new TourFailed("the last level's Finish button did not open the campaign-complete screen");
            Shot($"{7 + LevelScene.Levels.Count:00}-campaign-complete.png");
            yield return null;
        }
        // The options, as the main menu opens them.
        Load(BuildSettings.MainMenuIndex);
        foreach (var f in Frames(30)) yield return f;
        if (_world.FindByName("Options_Button")?.GetComponent<Button>() is { } options)
        {
            options.Click();
            foreach (var f in Frames(20)) yield return f;
            Shot($"{8 + LevelScene.Levels.Count:00}-options.png");
            yield return null;
        }
        // The level editor with a level half made: a gate, a route, pads, props, and the check
        // still asking for a spawner.
        var editorSession = Editor.EditorSession.Of(_world);
        var editor = new Editor.LevelEditor(Editor.LevelDocument.New(22, 14, "autumn"));
        editor.SetName("Riverside");
        var gate = editor.AddGate(new Vector2(-10, 3));
        var route = editor.AddRoute();
        foreach (var p in new[] { new Vector2(-10, 3), new Vector2(-3, 3), new Vector2(-3, -3), new Vector2(4, -3), new Vector2(4, 1), new Vector2(9, 1) })
            editor.AddWaypoint(route, p);
        editor.MoveBase(new Vector2(9, 1));
        foreach (var p in new[] { new Vector2(-6, 4.5f), new Vector2(-1.5f, 0), new Vector2(0.5f, -4.5f), new Vector2(5.5f, -1) })
            editor.AddPad(p, PadKind.Turret);
        editor.AddPad(new Vector2(-3, 0), PadKind.Trap);
        editor.AddProp(PropKinds.Tree, new Vector2(-7, -4));
        editor.AddProp(PropKinds.Cone, new Vector2(1, 4));
        editor.AddProp(PropKinds.Rock, new Vector2(7, -5));
        _ = gate;
        editorSession.Editor = editor;
        Load(Editor.EditorSession.EditorIndex(_world));
        foreach (var f in Frames(20)) yield return f;
        Shot($"{9 + LevelScene.Levels.Count:00}-editor.png");
        yield return null;

        // A level lost: the first level toured, its lives gone early in its battle.
        var lost = BuildSettings.FirstLevelIndex + (_levels is { Count: > 0 } ? _levels.Min() - 1 : 0);
        Load(lost);
        foreach (var f in Frames(30)) yield return f;
        if (LevelBuilder.PartsOf(_world) is { } lostParts)
        {
            PlayerStats.Lives = 0;
            foreach (var f in Frames(70)) yield return f;
            if (!lostParts.Screens.GameOverScreen.ActiveInHierarchy) throw new TourFailed("a level without lives did not open the game-over screen");
            Shot($"{10 + LevelScene.Levels.Count:00}-game-over.png");
            yield return null;
        }

        _output($"tour: {_pictures.Count} pictures in {_directory}");
    }

    /// <summary>
    /// The first level as a desktop player sees it: a unit's ghost and range on the pad under
    /// the pointer, a unit button's tooltip, and the controls list.
    /// </summary>
    private IEnumerable<object?> MouseAndKeyboard(LevelParts parts, string name)
    {
        var camera = parts.Screens.Camera;
        Vector2 ScreenOf(Node n)
        {
            var p = camera.WorldToScreen(n.Transform.Position + new Vector3(0, 0.14f, 0), _world.Input.ScreenSize);
            return new Vector2(p.X, p.Y);
        }
        if (!parts.Hud.Panel.panelIsUnfolded) parts.Hud.UnitsButton.Click();
        if (parts.Hud.TrapsCatalog.ActiveSelf) parts.Hud.TurretsTab.Click();
        parts.Hud.UnitButtons[Catalogue.Cannon].Click();
        _world.Ui.Layout();
        var pad = parts.Nodes.FirstOrDefault(n => !n.defendingUnit.Exists() && parts.Hud.Shop.defendingUnits[Catalogue.Cannon].FitsPad(n)
            && ScreenOf(n) is var p && p.Y > 200 && _world.Ui.HitTest(p) == null);
        if (pad == null) throw new TourFailed("no free pad in view for the build ghost");
        foreach (var f in PointAt(() => ScreenOf(pad), 12)) yield return f;
        Shot(name + "-ghost.png");
        yield return null;

        var button = parts.Hud.UnitButtons[Catalogue.LaserBeamer];
        foreach (var f in PointAt(() => _world.Ui.ScreenCenterOf(button.GetComponent<UiRect>()!), 8)) yield return f;
        Shot(name + "-tooltip.png");
        yield return null;

        _world.Input.PointerPosition = new Vector2(-1, -1);
        ConstructManager.instance?.CancelTurretChoice();
        var overlay = _world.FindFirst<ControlsOverlay>() ?? throw new TourFailed("the level has no controls list");
        overlay.Open();
        foreach (var f in Frames(6)) yield return f;
        Shot(name + "-controls.png");
        yield return null;
        overlay.Close();
    }

    /// <summary>Rests the pointer on a point for some frames (the window would otherwise put it where the real mouse is).</summary>
    private IEnumerable<object?> PointAt(Func<Vector2> point, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Input.PointerPosition = point();
            yield return null;
        }
        _world.Input.PointerPosition = point();
    }

    private void Load(int index) => _world.LoadSceneNow(index);

    private void Shot(string name)
    {
        var path = Path.Combine(_directory, name);
        if (!_screenshot(path)) throw new TourFailed($"the picture {name} could not be taken (the tour needs the window)");
        if (_layouts) LayoutReport.Of(_world, _measure).Save(Path.ChangeExtension(path, ".layout.json"));
        _pictures.Add(path);
    }

    private static IEnumerable<object?> Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }
}
