using System.Globalization;
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>How the automatic player plays.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Ignore the plans: build nothing at all (a level must then be lost).</summary>
    public bool BuildNothing { get; init; }
    /// <summary>Stop after the level with this build index instead of going on to the last one.</summary>
    public int? StopAfterLevel { get; init; }
    /// <summary>Visit the shop between levels to buy the plan's upgrades.</summary>
    public bool VisitShop { get; init; } = true;
    /// <summary>Press the speed button up to 3x in each level (it only changes how many steps the window runs per drawn frame).</summary>
    public bool FastForward { get; init; } = true;
    /// <summary>Stop playing (and finish) once a level has run this many seconds, in the thick of the battle: for the tour's pictures.</summary>
    public float? BattleSeconds { get; init; }
    /// <summary>Where the plans are, beside the level files.</summary>
    public string PlanDirectory { get; init; } = LevelScene.DefaultDirectory;
    /// <summary>A level file of the player's own to play instead of the campaign (its plan beside it, or a simple one).</summary>
    public string? LevelFile { get; init; }
    /// <summary>Where the lines of the report go (one per level, one per shop visit).</summary>
    public Action<string>? Output { get; init; }
}

/// <summary>How one level ended for the automatic player.</summary>
public sealed record LevelOutcome(int BuildIndex, string Name, bool Won, int Lives, int StartLives, int GoldConverted, int TotalGold, float Seconds);

/// <summary>
/// Plays the game the way a player does, through the same interface: it presses buttons and
/// build pads at their positions on the screen, from the main menu through every level in
/// turn, converting the gold after each win and buying upgrades in the shop between levels,
/// following the short build plan kept beside each level file. It runs headless or in the
/// window (the host calls <see cref="BeforeFrame"/> before each frame); it finishes with exit
/// code 0 once it has won the last level, 1 as soon as a level is lost, and 3 when it cannot
/// find or press what it needs (a broken screen).
/// </summary>
public sealed class Autoplay
{
    public const int ExitWon = 0, ExitLost = 1, ExitStuck = 3;

    private readonly World _world;
    private readonly AutoplayOptions _options;
    private readonly IEnumerator<object?> _script;
    private readonly List<LevelOutcome> _outcomes = new();
    private bool _releasePointer;

    public Autoplay(World world, AutoplayOptions? options = null)
    {
        _world = world;
        _options = options ?? new AutoplayOptions();
        _script = Script().GetEnumerator();
    }

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }
    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;
    /// <summary>Why the player stopped, when it got stuck.</summary>
    public string? Problem { get; private set; }

    /// <summary>Does this frame's part of the game: presses, key holds, or waiting.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        World.Current = _world;
        if (_releasePointer)
        {
            // Park the pointer off the screen again, so nothing stays hovered.
            _world.Input.PointerPosition = new Vector2(-1, -1);
            _releasePointer = false;
        }
        bool more;
        try
        {
            more = _script.MoveNext();
        }
        catch (AutoplayStuck ex)
        {
            Stuck(ex.Message);
            return;
        }
        if (!more && !Finished) Finish(ExitWon);
    }

    /// <summary>Runs headless: steps the world at 1/60 s until the player has finished or the frame budget runs out.</summary>
    public static int Run(World world, AutoplayOptions? options = null, int maxFrames = 400_000)
    {
        var player = new Autoplay(world, options);
        for (var i = 0; i < maxFrames && !player.Finished; i++)
        {
            player.BeforeFrame();
            if (!player.Finished) world.Step(1f / 60f);
        }
        if (!player.Finished) player.Stuck($"the run did not finish within {maxFrames} frames");
        return player.ExitCode;
    }

    private void Finish(int code)
    {
        Finished = true;
        ExitCode = code;
    }

    private void Stuck(string why)
    {
        Problem = why;
        Say($"autoplay: stuck: {why}");
        Finish(ExitStuck);
    }

    private void Say(string line) => (_options.Output ?? Console.WriteLine)(line);

    private sealed class AutoplayStuck(string message) : Exception(message);

    // ---- The script: one yield is one frame ----

    private IEnumerable<object?> Script()
    {
        if (_options.LevelFile is { } own)
        {
            foreach (var f in PlayOwnLevel(own)) yield return f;
            yield break;
        }
        var last = BuildSettings.FirstLevelIndex + LevelScene.Levels.Count - 1;
        var stopAfter = Math.Min(_options.StopAfterLevel ?? last, last);
        if (LevelScene.Levels.Count == 0) throw new AutoplayStuck("the build holds no levels");

        // Wherever the run starts (splash, menu or a level), wait for a scene that can be played from.
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex >= BuildSettings.MainMenuIndex && _world.ActiveSceneIndex != BuildSettings.ShopIndex, 60 * 30, "the main menu to open")) yield return f;

        var index = _world.ActiveSceneIndex >= BuildSettings.FirstLevelIndex ? _world.ActiveSceneIndex : BuildSettings.FirstLevelIndex;
        while (index <= stopAfter)
        {
            if (_world.ActiveSceneIndex != index)
                foreach (var f in EnterLevelFromMenu(index)) yield return f;

            var entry = LevelScene.Levels[index - BuildSettings.FirstLevelIndex];
            if (entry.IsRejected) throw new AutoplayStuck($"level {index - 2} was rejected: {entry.Error}");
            foreach (var f in WaitFrames(2)) yield return f;
            var parts = LevelBuilder.PartsOf(_world) ?? throw new AutoplayStuck($"scene {index} is not a level");
            var plan = _options.BuildNothing ? BuildPlan.Empty : LoadPlan(entry);

            foreach (var f in PlayLevel(parts, plan)) yield return f;
            if (_options.BattleSeconds != null && _outcomes.Count == 0)
            {
                Finish(ExitWon);
                yield break;
            }

            var outcome = _outcomes[^1];
            if (!outcome.Won)
            {
                Finish(ExitLost);
                yield break;
            }
            if (index == stopAfter)
            {
                // The last level's button opens the end of the campaign, whose button leads back
                // to the main menu; the campaign is done.
                if (index == last)
                {
                    foreach (var f in Click(parts.Screens.NextLevelButton, "the finish button")) yield return f;
                    foreach (var f in Click(parts.Screens.CampaignMenuButton, "the campaign-complete screen's main-menu button")) yield return f;
                }
                Finish(ExitWon);
                yield break;
            }

            // On to the next level: the next-level button is what unlocks it.
            foreach (var f in Click(parts.Screens.NextLevelButton, "the next-level button")) yield return f;
            foreach (var f in WaitForLevel(index + 1)) yield return f;
            if (_options.VisitShop && plan.Shop.Count > 0)
                foreach (var f in VisitShop(plan)) yield return f;
            index++;
        }
    }

    // ---- A level of the player's own ----

    private IEnumerable<object?> PlayOwnLevel(string path)
    {
        var entry = Editor.PlayerLevels.Load(path);
        if (entry.Level is not { } level) throw new AutoplayStuck(entry.Error ?? $"{path} is not a level");
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex >= BuildSettings.MainMenuIndex, 60 * 30, "the game to start")) yield return f;
        Editor.EditorSession.Of(_world).Play(_world, level, path, testing: false);
        var index = Editor.EditorSession.PlayerLevelIndex(_world);
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex == index && LevelBuilder.PartsOf(_world) != null, 60 * 10, "the level to open")) yield return f;
        foreach (var f in WaitFrames(2)) yield return f;
        var planPath = BuildPlan.PathFor(Path.GetDirectoryName(Path.GetFullPath(path))!, path);
        BuildPlan plan;
        if (_options.BuildNothing) plan = BuildPlan.Empty;
        else if (File.Exists(planPath))
        {
            try { plan = BuildPlan.Load(planPath, level); }
            catch (InvalidDataException ex) { throw new AutoplayStuck(ex.Message); }
        }
        else plan = DefaultPlan(level);
        foreach (var f in PlayLevel(LevelBuilder.PartsOf(_world)!, plan)) yield return f;
        Finish(_outcomes.Count > 0 && _outcomes[^1].Won ? ExitWon : ExitLost);
    }

    /// <summary>
    /// For a level without a plan: cannons on the turret pads nearest the road, the nearest
    /// first as gold allows, and a mine on each of the first two trap pads once gold has come in.
    /// </summary>
    public static BuildPlan DefaultPlan(LevelDefinition level)
    {
        float Near(int i) => level.Routes.Where(r => r.Count >= 2).Select(r => LevelValidator.DistanceToRoute(level.Nodes[i], r)).DefaultIfEmpty(0f).Min();
        var steps = new List<PlanStep>();
        var turrets = Enumerable.Range(0, level.Nodes.Count).Where(i => level.KindOf(i) == PadKind.Turret).OrderBy(Near).Take(12).ToArray();
        for (var i = 0; i < turrets.Length; i++) steps.Add(new PlanStep(1f + i * 2f, BuildPlan.Build, UnitKinds.Cannon.Name, turrets[i]));
        var traps = Enumerable.Range(0, level.Nodes.Count).Where(i => level.KindOf(i) == PadKind.Trap).Take(2).ToArray();
        for (var i = 0; i < traps.Length; i++) steps.Add(new PlanStep(30f + i * 5f, BuildPlan.Build, UnitKinds.Mine.Name, traps[i]));
        return new BuildPlan(steps.OrderBy(s => s.At).ToArray(), Array.Empty<int>());
    }

    private BuildPlan LoadPlan(LevelScene.Entry entry)
    {
        var path = BuildPlan.PathFor(_options.PlanDirectory, entry.File);
        if (!File.Exists(path)) throw new AutoplayStuck($"no build plan beside '{entry.File}' ({Path.GetFileName(path)})");
        try
        {
            return BuildPlan.Load(path, entry.Definition!);
        }
        catch (InvalidDataException ex)
        {
            throw new AutoplayStuck(ex.Message);
        }
    }

    private IEnumerable<object?> EnterLevelFromMenu(int index)
    {
        if (_world.ActiveSceneIndex != BuildSettings.MainMenuIndex)
            throw new AutoplayStuck($"expected the main menu or level {index - 2}, found scene {_world.ActiveSceneIndex}");
        foreach (var f in WaitFrames(30)) yield return f;
        foreach (var f in Click(Named("Play_Button"), "the play button")) yield return f;
        foreach (var f in WaitFrames(10)) yield return f;
        var number = index - BuildSettings.FirstLevelIndex + 1;
        var button = Named($"Level_{number}_Button");
        if (button is { Interactable: false }) throw new AutoplayStuck($"level {number} is still locked in the main menu");
        foreach (var f in Click(button, $"the button of level {number}")) yield return f;
        foreach (var f in WaitForLevel(index)) yield return f;
    }

    private IEnumerable<object?> WaitForLevel(int index)
    {
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex == index && LevelBuilder.PartsOf(_world) != null, 60 * 10, $"level {index - 2} to load")) yield return f;
        // Let the fade lift before pressing anything.
        foreach (var f in WaitFrames(40)) yield return f;
    }

    // ---- A level ----

    private IEnumerable<object?> PlayLevel(LevelParts parts, BuildPlan plan)
    {
        var level = parts.Level;
        var clock = _world.FindFirst<GamePlay_Manager>() ?? throw new AutoplayStuck("the level has no session clock");
        bool Ended() => GamePlay_Manager.gameOver || GamePlay_Manager.gameWon;
        float Elapsed() => clock.masterTimerThreshold - clock.masterTimer;

        if (_options.FastForward)
            while (GameSpeed.StepsPerFrame < GameSpeed.Max)
                foreach (var f in Click(parts.Hud.SpeedButton, "the speed button")) yield return f;

        var next = 0;
        while (!Ended())
        {
            if (_options.BattleSeconds is { } battle && Elapsed() >= battle) yield break;
            if (next < plan.Steps.Count && Elapsed() >= plan.Steps[next].At)
            {
                foreach (var f in UntilEnded(DoStep(parts, plan.Steps[next], Ended), Ended)) yield return f;
                next++;
                // Between bursts of building, fold the panel so the map is clear.
                if (parts.Hud.Panel.panelIsUnfolded && (next >= plan.Steps.Count || plan.Steps[next].At > Elapsed() + 4f) && !Ended())
                    foreach (var f in UntilEnded(Click(parts.Hud.UnitsButton, "the units button"), Ended)) yield return f;
                continue;
            }
            yield return null;
        }

        var number = _world.ActiveSceneIndex - BuildSettings.FirstLevelIndex + 1;
        var title = SceneList.IsExtra(_world.ActiveSceneIndex) ? $"Your level {level.Name}" : $"Level {number} {level.Name}";
        if (GamePlay_Manager.gameOver)
        {
            foreach (var f in WaitUntil(() => parts.Screens.GameOverScreen.ActiveInHierarchy, 120, "the game-over screen")) yield return f;
            var o = new LevelOutcome(_world.ActiveSceneIndex, level.Name, false, PlayerStats.Lives, level.StartLives, 0, PlayerStats._TotalGold, GamePlay_Manager.survivalTimer);
            _outcomes.Add(o);
            Say($"{title}: lost after {Num(o.Seconds, "F1")} s, {Math.Max(0, o.Lives)} of {o.StartLives} lives left");
            yield break;
        }

        foreach (var f in WaitUntil(() => parts.Screens.GameWonScreen.ActiveInHierarchy, 120, "the game-won screen")) yield return f;
        foreach (var f in WaitFrames(30)) yield return f;
        var gold = PlayerStats.Gold;
        var lives = PlayerStats.Lives;
        // A level of the player's own banks nothing, so its screen has no convert button.
        if (parts.Screens.ConvertButton.SceneObject.ActiveInHierarchy)
        {
            foreach (var f in Click(parts.Screens.ConvertButton, "the convert button")) yield return f;
            foreach (var f in WaitFrames(5)) yield return f;
        }
        var won = new LevelOutcome(_world.ActiveSceneIndex, level.Name, true, lives, level.StartLives, gold, PlayerStats._TotalGold, level.MasterTimerThreshold);
        _outcomes.Add(won);
        Say(SceneList.IsExtra(_world.ActiveSceneIndex)
            ? $"{title}: won with {lives} of {level.StartLives} lives"
            : $"{title}: won with {lives} of {level.StartLives} lives, {gold} gold converted, total gold {won.TotalGold}");
    }

    private IEnumerable<object?> DoStep(LevelParts parts, PlanStep step, Func<bool> ended)
    {
        var node = parts.Nodes[step.Node];
        switch (step.Action)
        {
            case BuildPlan.Build:
                {
                    var kind = UnitKinds.ByName(step.Unit!);
                    if (node.defendingUnit.Exists()) yield break;
                    // Wait for the gold, as a player would watch the counter.
                    while (PlayerStats.Gold < kind.Cost)
                    {
                        if (ended()) yield break;
                        yield return null;
                    }
                    for (var attempt = 0; attempt < 3 && !node.defendingUnit.Exists() && !ended(); attempt++)
                    {
                        if (!parts.Hud.Panel.panelIsUnfolded)
                        {
                            foreach (var f in Click(parts.Hud.UnitsButton, "the units button")) yield return f;
                            foreach (var f in WaitFrames(12)) yield return f;
                        }
                        var catalog = kind.IsTrap ? parts.Hud.TrapsCatalog : parts.Hud.TurretsCatalog;
                        if (!catalog.ActiveSelf)
                            foreach (var f in Click(kind.IsTrap ? parts.Hud.TrapsTab : parts.Hud.TurretsTab, "a catalogue tab")) yield return f;
                        foreach (var f in Click(parts.Hud.UnitButtons[kind.Item], $"the {kind.Caption} button")) yield return f;
                        foreach (var f in PressNode(parts, node)) yield return f;
                        foreach (var f in WaitFrames(2)) yield return f;
                    }
                    if (!node.defendingUnit.Exists() && !ended()) throw new AutoplayStuck($"could not build {kind.Caption} on node {step.Node}");
                    if (step.Rule is { } rule && !ended())
                    {
                        foreach (var f in PressNode(parts, node)) yield return f;
                        foreach (var f in WaitFrames(3)) yield return f;
                        for (var presses = 0; NodeUI.GetTargetingRule(node.defendingUnit) is { } now && now != rule && presses < 4 && !ended(); presses++)
                            foreach (var f in Click(parts.Hud.TargetingButton, "the targeting button")) yield return f;
                        ConstructManager.instance?.DeselectNode();
                        foreach (var f in WaitFrames(2)) yield return f;
                    }
                    break;
                }
            case BuildPlan.Sell:
            case BuildPlan.Range:
                {
                    if (!node.isUnitInstalled) yield break;
                    foreach (var f in PressNode(parts, node)) yield return f;
                    foreach (var f in WaitFrames(3)) yield return f;
                    var button = step.Action == BuildPlan.Sell ? parts.Hud.SellButton : parts.Hud.RangeButton;
                    foreach (var f in Click(button, step.Action == BuildPlan.Sell ? "the sell button" : "the range button")) yield return f;
                    foreach (var f in WaitFrames(2)) yield return f;
                    break;
                }
        }
    }

    /// <summary>Presses a build pad where it is on the screen, panning the camera first if the interface covers it.</summary>
    private IEnumerable<object?> PressNode(LevelParts parts, Node node)
    {
        var camera = parts.Screens.Camera;
        Vector2 Point()
        {
            var p = camera.WorldToScreen(node.Transform.Position + new Vector3(0, 0.14f, 0), _world.Input.ScreenSize);
            return new Vector2(p.X, p.Y);
        }
        bool Clear(Vector2 p)
        {
            var s = _world.Input.ScreenSize;
            if (p.X < 8 || p.Y < 8 || p.X > s.X - 8 || p.Y > s.Y - 8) return false;
            _world.Ui.Layout();
            return _world.Ui.HitTest(p) == null;
        }

        // Folding the drawer would let go of the chosen unit: the camera moves instead.
        var point = Point();
        for (var i = 0; i < 240 && !Clear(point); i++)
        {
            var s = _world.Input.ScreenSize;
            var key = point.Y > s.Y * 0.6f ? Key.S : point.Y < s.Y * 0.3f ? Key.W : point.X < s.X * 0.5f ? Key.A : Key.D;
            _world.Input.PressKey(key);
            yield return null;
            _world.Input.ReleaseKey(key);
            point = Point();
        }
        if (!Clear(point)) throw new AutoplayStuck($"the build pad {node.SceneObject.Name} stays covered or off the screen");
        Tap(point);
        yield return null;
    }

    // ---- The shop between levels ----

    private IEnumerable<object?> VisitShop(BuildPlan plan)
    {
        var parts = LevelBuilder.PartsOf(_world) ?? throw new AutoplayStuck("not in a level");
        foreach (var f in Click(parts.Screens.PauseButton, "the pause button")) yield return f;
        foreach (var f in WaitFrames(5)) yield return f;
        foreach (var f in Click(parts.Screens.PauseMenuMainMenuButton, "the pause menu's main-menu button")) yield return f;
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex == BuildSettings.MainMenuIndex, 60 * 5, "the main menu")) yield return f;
        foreach (var f in WaitFrames(40)) yield return f;
        foreach (var f in Click(Named("Shop_Button"), "the shop button")) yield return f;
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex == BuildSettings.ShopIndex, 60 * 5, "the shop")) yield return f;
        foreach (var f in WaitFrames(20)) yield return f;

        var bought = new List<string>();
        foreach (var item in plan.Shop)
        {
            var tab = item <= Catalogue.LastTurret ? "Tab_Turrets" : item <= Catalogue.LastTrap ? "Tab_Traps" : "Tab_Arsenal";
            foreach (var f in Click(Named(tab), "a shop tab")) yield return f;
            foreach (var f in WaitFrames(2)) yield return f;
            var upgrade = _world.FindByName("Item_" + item.ToString(CultureInfo.InvariantCulture))?.Find("Upgrade_Button")?.GetComponent<Button>();
            if (upgrade == null) throw new AutoplayStuck($"the shop has no row for item {item}");
            var levelLabel = upgrade.SceneObject.Parent?.Find("Level")?.GetComponent<Label>();
            var before = levelLabel?.Text;
            if (!upgrade.Interactable) continue;
            foreach (var f in Click(upgrade, $"the upgrade button of {Catalogue.Shipped[item].itemName}", mayBeRefused: true)) yield return f;
            foreach (var f in WaitFrames(2)) yield return f;
            if (levelLabel != null && levelLabel.Text != before) bought.Add($"{Catalogue.Shipped[item].itemName} {levelLabel.Text}");
        }
        Say(bought.Count > 0
            ? $"Shop: bought {string.Join(", ", bought)}; total gold left {PlayerStats._TotalGold}"
            : $"Shop: nothing affordable; total gold {PlayerStats._TotalGold}");

        var back = _world.FindByName("Header")?.Find("Back_Button")?.GetComponent<Button>();
        foreach (var f in Click(back, "the shop's back button")) yield return f;
        foreach (var f in WaitUntil(() => _world.ActiveSceneIndex == BuildSettings.MainMenuIndex, 60 * 5, "the main menu")) yield return f;
    }

    // ---- Pressing things ----

    private Button? Named(string name) => _world.FindByName(name)?.GetComponent<Button>();

    /// <summary>Presses a button where the player sees it, once it is shown and pressable.</summary>
    private IEnumerable<object?> Click(Button? button, string what, bool mayBeRefused = false)
    {
        for (var i = 0; i < 180; i++)
        {
            if (button != null && button.IsActiveAndEnabled && (button.Interactable || mayBeRefused)) break;
            yield return null;
        }
        if (button == null || !button.IsActiveAndEnabled) throw new AutoplayStuck($"{what} is not on the screen");
        var rect = button.GetComponent<UiRect>() ?? throw new AutoplayStuck($"{what} has no place on the screen");
        var point = _world.Ui.ScreenCenterOf(rect);
        var hit = _world.Ui.HitTest(point);
        if (hit == null || !(hit.SceneObject == button.SceneObject || hit.Transform.IsChildOf(button.Transform)))
            throw new AutoplayStuck($"{what} is covered by {hit?.SceneObject.Name ?? "nothing that can be pressed"}");
        Tap(point);
        yield return null;
    }

    private void Tap(Vector2 point)
    {
        _world.Input.PressPointer(point);
        _world.Input.ReleasePointer(point);
        _releasePointer = true;
    }

    /// <summary>
    /// Plays a stretch of presses only while the level lasts. The end screen hides the building
    /// interface, so a press that began as the level ended can never be made: the level's end
    /// ends the stretch, and the outcome is what the player reports, not a broken screen.
    /// </summary>
    private static IEnumerable<object?> UntilEnded(IEnumerable<object?> frames, Func<bool> ended)
    {
        using var e = frames.GetEnumerator();
        while (!ended())
        {
            bool more;
            try
            {
                more = e.MoveNext();
            }
            catch (AutoplayStuck) when (ended())
            {
                yield break;
            }
            if (!more) yield break;
            yield return e.Current;
        }
    }

    private static IEnumerable<object?> WaitFrames(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    private static IEnumerable<object?> WaitUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        if (!condition()) throw new AutoplayStuck($"waited in vain for {what}");
    }

    private static string Num(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
