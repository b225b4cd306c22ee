/*
 * Checks the forecast that Wave_Handler.GetGates gives for each gate, both against the waves that
 * follow and as it appears on screen. CheckPreviewsAgainstPlay collects forecasts, wave starts and
 * new enemies during a single run and judges them only afterwards, when the future of each
 * forecast is known; it is fed once with the shipped levels and once with spawners made by hand.
 * The layout tests walk through the level scenes, gather their findings in a list and assert at
 * the end, so that one run reports every place that fails. Screen rectangles are read only after a
 * step and a fresh Ui.Layout, as they would otherwise belong to an earlier frame.
 */
#nullable enable
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// The wave preview against what the spawners then really do: every half second each gate's
/// preview is written down, the level runs on, and each promise is checked against the frame
/// its wave really started in and the enemies its routines really created.
/// </summary>
public class WavePreviewTests : CampaignTest
{
    public WavePreviewTests() : base(withScenes: true, withDataDirectory: true) { }

    /// <summary>
    /// One gate's forecast: the game time it was read at, the gate's index in the list taken at the
    /// start of the run, the seconds it announced, and the spawners and enemy counts by kind that
    /// it named.
    /// </summary>
    private sealed record Promise(float At, int Gate, float Seconds, WaveSpawner[] Spawners, Dictionary<string, int> Counts);

    /// <summary>Runs <paramref name="seconds"/> of play and checks every preview taken on the way.</summary>
    private void CheckPreviewsAgainstPlay(Wave_Handler waves, Func<SceneObject, WaveSpawner?> spawnerOf, float seconds)
    {
        var spawners = waves.spawners;
        // Taken once, so that a gate's position in this list identifies it for the whole run,
        // whatever order later calls to GetGates return.
        var gates = waves.GetGates().Select(g => g.gate).ToList();
        var starts = spawners.ToDictionary(s => s, _ => new List<float>());
        // Enemies each spawner created in each of its waves (index 0 is its first).
        var made = spawners.ToDictionary(s => s, _ => new List<int>());
        // By identity number: enemies are pooled, and a reused object is a new enemy with a new number.
        var seen = World.FindAll<Enemy>().Select(e => e.SceneObject.Id).ToHashSet();
        var promises = new List<Promise>();
        var frames = (int)(seconds / Frame);
        for (var f = 0; f < frames; f++)
        {
            // Read before the step, so a wave that starts during the frame carries the time at the
            // frame's beginning. Forecasts taken in this frame carry the same time, which makes
            // the two directly comparable.
            var now = World.GameTime;
            // At 60 frames a second, every 30th frame is one sample each half second.
            if (f % 30 == 0)
            {
                foreach (var g in waves.GetGates())
                {
                    if (!g.HasWave) continue;
                    var counts = new Dictionary<string, int>();
                    for (var k = 0; k < g.kinds.Count; k++) counts[g.kinds[k].Name] = g.counts[k];
                    // Spawners and counts are copied out here, so the promise keeps what was
                    // announced now, whatever later frames do to the preview.
                    promises.Add(new Promise(now, gates.IndexOf(g.gate), g.secondsToStart, g.spawners.ToArray(), counts));
                }
            }
            // wavesStarted is compared before and after the step to find the spawners that began a
            // wave in it. More than one new wave per spawner in a frame fails the run, since a
            // single start time could not stand for both.
            var before = spawners.Select(s => s.wavesStarted).ToArray();
            Step();
            for (var i = 0; i < spawners.Length; i++)
            {
                if (spawners[i].wavesStarted == before[i]) continue;
                Assert.Equal(before[i] + 1, spawners[i].wavesStarted);
                starts[spawners[i]].Add(now);
                // Starts and counts grow together, so one index means the same wave in both lists.
                // The entry is opened before the enemies are counted, so one created in the very
                // frame of the start belongs to the new wave.
                made[spawners[i]].Add(0);
            }
            foreach (var e in World.FindAll<Enemy>())
            {
                // Add returns false for a number already known, so each enemy is counted once, in
                // the first frame it is seen.
                if (!seen.Add(e.SceneObject.Id)) continue;
                var s = spawnerOf(e.SceneObject) ?? throw new Xunit.Sdk.XunitException($"no spawner makes '{e.Name}'");
                // Credited to the spawner's latest wave. A spawner still busy with a wave begun
                // before this run has no entry here and the index would throw, so callers start at
                // a moment when none is midway.
                made[s][^1]++;
            }
        }

        // Without a single promise the loop below would check nothing and the test would pass
        // unproven.
        Assert.NotEmpty(promises);
        var end = World.GameTime;
        foreach (var p in promises)
        {
            var atGate = spawners.Where(s => gates.IndexOf(s.spawnPoint) == p.Gate).ToArray();
            // The gate's next start after the promise, and every spawner that started then.
            var next = atGate.SelectMany(s => starts[s].Where(t => t >= p.At - 1e-4f)).DefaultIfEmpty(float.NaN).Min();
            // DefaultIfEmpty supplies NaN when the gate has no later start, where Min on an empty
            // sequence would throw.
            if (float.IsNaN(next)) continue; // beyond the end of the run
            // With frames of 1/60 s, a promise of 2 s is kept by any gap from 1.999 s to about
            // 2.035 s: a wave may come slightly late, but hardly early.
            var gap = next - p.At;
            // One frame for the start itself, one for the rounding of the countdown as it runs.
            Assert.True(gap - p.Seconds >= -1e-3f && gap - p.Seconds <= 2 * Frame + 2e-3f,
                $"gate {p.Gate + 1} at {p.At:F2} s promised a wave in {p.Seconds:F3} s; it came after {gap:F3} s");
            // Starts close to the next one count as the same wave, with a frame added to the
            // handler's own window because start times are only known to the frame. The first
            // condition keeps out a start from just before the promise.
            bool Together(float t) => t >= p.At - 1e-4f && MathF.Abs(t - next) <= Wave_Handler.SameWaveWindow + Frame;
            var came = atGate.Where(s => starts[s].Any(Together)).ToHashSet();
            // The sets must match both ways: a promised spawner that stayed away fails, and so
            // does one that joined unannounced.
            Assert.True(came.SetEquals(p.Spawners), $"gate {p.Gate + 1} at {p.At:F2} s: the wave came from {Names(came)}, not {Names(p.Spawners)} as promised in {p.Seconds:F3} s; next {next:F3}; starts {string.Join(" ", atGate.Select(s => string.Join(",", starts[s].Select(t => t.ToString("F3")))))}");

            // Counted only for waves whose routines have had time to finish before the run ended.
            var counts = new Dictionary<string, int>();
            var complete = true;
            foreach (var s in came)
            {
                var wave = starts[s].FindIndex(Together);
                // A wave is counted only if its spawning time plus 30 s fits in the run and its
                // spawner has begun another wave since, which closes its count. Ten enemies 0.5 s
                // apart from second 40 need a run that lasts beyond second 75.
                complete &= next + s.GetNextWaveSize() * s.enemySpawnDelay + 30f < end && wave + 1 < starts[s].Count;
                // Two spawners at one gate may send the same kind, so their numbers are added, as
                // the preview lists counts by kind.
                counts[s.enemyPrefab.Name] = counts.GetValueOrDefault(s.enemyPrefab.Name) + made[s][wave];
            }
            // Both sides are sorted by name, because the comparison goes pair by pair and the
            // dictionaries were filled in different orders.
            if (complete) Assert.Equal(p.Counts.OrderBy(k => k.Key), counts.OrderBy(k => k.Key));
        }
    }

    private static string Names(IEnumerable<WaveSpawner> spawners) => string.Join(" + ", spawners.Select(s => $"{s.Name} ({s.countDown:F3})"));

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void On_every_shipped_level_each_gates_preview_comes_true(int buildIndex)
    {
        World.LoadSceneNow(buildIndex);
        var parts = LevelBuilder.PartsOf(World)!;
        Step();
        // Lives enough that the level runs on while nobody defends it.
        PlayerStats.Lives = 100000;
        // A kind alone may come from several spawners, so its route is part of the key, read from
        // a sample built from the prefab. ToDictionary throws if two spawners share both, so a
        // match is never ambiguous. An enemy that fits none gives null, which the checker reports
        // as a failure.
        var byKindAndRoute = parts.Waves.spawners.ToDictionary(
            s => (s.enemyPrefab.Name, RouteOf(s.enemyPrefab.Build())), s => s);
        CheckPreviewsAgainstPlay(parts.Waves,
            o => byKindAndRoute.GetValueOrDefault((o.Name, RouteOf(o))), 120f);

        // What the interface shows is the handler's.
        parts.WaveHud.Refresh();
        // The number shown is the total of waves started by all spawners of the level, not the
        // count of any single gate.
        Assert.Equal($"Wave {parts.Waves.spawners.Sum(s => s.wavesStarted)}", parts.Screens.Hud.Find("Wave_Bar/Wave_Number")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Every_gate_label_of_every_shipped_level_shows_whole_in_windows_of_three_shapes()
    {
        var faults = new List<string>();
        // The shapes are 16:9, 4:3 and a wide one of about 21:9.
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new System.Numerics.Vector2(1024, 768), new System.Numerics.Vector2(2560, 1080) })
        {
            World.Input.ScreenSize = size;
            // Every scene from the first level to the end of the list is treated as a level, so a
            // scene of another sort added after them would fail on its missing parts.
            for (var scene = BuildSettings.FirstLevelIndex; scene < World.Scenes.Count; scene++)
            {
                World.LoadSceneNow(scene);
                Step();
                var parts = LevelBuilder.PartsOf(World)!;
                World.Ui.Layout();
                foreach (var gate in parts.Waves.GetGates().Select(g => g.gate))
                {
                    var label = gate.Find("Wave_Label")!.GetComponent<UiRect>()!;
                    var r = label.ScreenRect;
                    // A label that is not laid out has no meaningful rectangle, so it is reported
                    // as missing and its edges are not examined. A label that just touches the
                    // window's edge is accepted.
                    if (!World.Ui.IsLaidOut(label)) faults.Add($"{size}, {World.Scenes[scene].Name}, {gate.Name}: no label");
                    else if (r.X < 0 || r.Y < 0 || r.Max.X > size.X || r.Max.Y > size.Y)
                        faults.Add($"{size}, {World.Scenes[scene].Name}, {gate.Name}: the label at {r} is cut off by the window's edge");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_gate_label_of_every_shipped_level_stays_clear_of_the_top_panels_with_a_prompt_up_in_windows_of_three_shapes()
    {
        var faults = new List<string>();
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new System.Numerics.Vector2(1024, 768), new System.Numerics.Vector2(2560, 1080) })
        {
            World.Input.ScreenSize = size;
            for (var scene = BuildSettings.FirstLevelIndex; scene < World.Scenes.Count; scene++)
            {
                World.LoadSceneNow(scene);
                var parts = LevelBuilder.PartsOf(World)!;
                // The longest prompt, held up: the panel's place does not depend on its text.
                if (parts.Screens.Tutorial != null) parts.Screens.Tutorial.Enabled = false;
                // Written only after the tutorial component is disabled, as a running one could
                // replace the text during the step below.
                parts.Screens.TutorialLabel.Text = "Two fords, two roads: enemies come from both sides and meet in the middle.";
                Step();
                World.Ui.Layout();
                var hud = parts.Screens.Hud;
                var touch = parts.Screens.TouchButtons;
                // The order matters: the assertion after it takes index 2 to be the tutorial
                // panel. That panel must be up, or the labels would be tested against one that is
                // not there.
                var panels = new[]
                {
                    hud.Find("Stats_Bar"), hud.Find("Level_Title"), hud.Find("Tutorial_Panel"), hud.Find("Wave_Bar"),
                    touch.Find("Help_Button"), touch.Find("Speed_Button"), parts.Screens.PauseButton.SceneObject, touch.Find("CallWave_Button"),
                }.Select(o => o!.GetComponent<UiRect>()!).ToArray();
                Assert.True(World.Ui.IsLaidOut(panels[2]), "the prompt panel is not shown");
                foreach (var gate in parts.Waves.GetGates().Select(g => g.gate))
                {
                    var label = gate.Find("Wave_Label")!.GetComponent<UiRect>()!;
                    var r = label.ScreenRect;
                    if (!World.Ui.IsLaidOut(label)) { faults.Add($"{size}, {World.Scenes[scene].Name}, {gate.Name}: no label"); continue; }
                    if (r.X < 0 || r.Y < 0 || r.Max.X > size.X || r.Max.Y > size.Y)
                        faults.Add($"{size}, {World.Scenes[scene].Name}, {gate.Name}: the label at {r} is cut off by the window's edge");
                    foreach (var p in panels)
                    {
                        var b = p.ScreenRect;
                        // Strict comparisons on both axes: rectangles that only share an edge do
                        // not overlap. A label ending at x = 200 is clear of a panel that begins
                        // at 200.
                        if (r.X < b.Max.X && r.Max.X > b.X && r.Y < b.Max.Y && r.Max.Y > b.Y)
                            faults.Add($"{size}, {World.Scenes[scene].Name}, {gate.Name}: the label at {r} is under {p.SceneObject.Name} at {b}");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_previewed_enemy_icon_is_named_under_the_pointer_and_in_the_controls_list_with_the_same_look()
    {
        var named = new HashSet<string>();
        var faults = new List<string>();
        for (var scene = BuildSettings.FirstLevelIndex; scene < World.Scenes.Count; scene++)
        {
            World.LoadSceneNow(scene);
            var parts = LevelBuilder.PartsOf(World)!;
            var box = parts.Screens.Hud.Find("Enemy_Name")!;
            var text = box.Find("Text")!.GetComponent<Label>()!;

            // The legend: every kind, in the look the preview gives it.
            World.Input.TapKey(Key.F1);
            // The key tap takes effect in the step, and the layout afterwards gives the opened
            // list its rectangles. The second tap further down closes the list again, so that it
            // does not lie over the icons when the pointer visits them.
            Step();
            World.Ui.Layout();
            var overlay = World.FindFirst<ControlsOverlay>()!;
            Assert.True(overlay.IsOpen);
            var legend = new Dictionary<string, Image>();
            foreach (var kind in EnemyTemplates.Names)
            {
                var item = overlay.Panel!.Find($"Panel/Enemy_{kind}")!;
                var icon = item.Find("Icon")!.GetComponent<Image>()!;
                var name = item.Find("Name")!.GetComponent<Label>()!.Text;
                Assert.True(World.Ui.IsLaidOut(icon.GetComponent<UiRect>()!), $"{kind} has no icon in the controls list");
                legend[name] = icon;
            }
            // The legend is keyed by the displayed name, so two kinds with the same name would
            // overwrite each other and leave the count short.
            Assert.Equal(EnemyTemplates.Names.Count, legend.Count); // one name per kind
            World.Input.TapKey(Key.F1);
            Step();

            // Every five seconds of the first 80, each icon the preview shows, in the top bar and beside the gates,
            // the first time it shows there.
            var checkedHere = new HashSet<string>();
            for (var seconds = 0; seconds <= 80; seconds += 5)
            {
                // The first sample is taken at once, and the later ones after five seconds of play
                // each, 17 in all.
                if (seconds > 0) Step(60 * 5);
                World.Ui.Layout();
                var gates = parts.Waves.GetGates();
                var icons = new List<(UiRect Icon, string Kind, string Where)>();
                for (var g = 0; g < gates.Count; g++)
                {
                    var kinds = gates[g].kinds;
                    for (var k = 0; k < kinds.Count; k++)
                    {
                        // The icons are found by path from the gate's and the kind's index, so
                        // this relies on the top bar listing its gates in the same order as
                        // GetGates.
                        icons.Add((parts.Screens.Hud.Find($"Wave_Bar/Wave_Preview/Gate_{g}/Kind_{k}/Icon")!.GetComponent<UiRect>()!, kinds[k].Name, $"gate {g + 1}'s line"));
                        icons.Add((gates[g].gate.Find($"Wave_Label/Panel/Kind_{k}/Icon")!.GetComponent<UiRect>()!, kinds[k].Name, $"gate {g + 1}'s label"));
                    }
                }
                foreach (var (icon, kind, where) in icons)
                {
                    var at = $"{World.Scenes[scene].Name}, {where}, {kind}";
                    // The order of the two conditions matters: an icon that is not laid out is
                    // skipped before it is marked as checked, so it still gets its turn at a later
                    // sample.
                    if (!World.Ui.IsLaidOut(icon) || !checkedHere.Add(at)) continue; // a gate label out of view, or seen
                    World.Input.PointerPosition = icon.ScreenRect.Center;
                    Step();
                    World.Ui.Layout();
                    var b = box.GetComponent<UiRect>()!.ScreenRect;
                    if (!World.Ui.IsLaidOut(box.GetComponent<UiRect>()!)) { faults.Add($"{at}: no name shown"); continue; }
                    if (!legend.TryGetValue(text.Text, out var look)) { faults.Add($"{at}: named \"{text.Text}\", which the controls list does not list"); continue; }
                    var image = icon.GetComponent<Image>()!;
                    if (look.Shape != image.Shape || look.Color != image.Color) faults.Add($"{at}: \"{text.Text}\" looks otherwise in the controls list");
                    if (text.Text != EnemyIcons.NameOf(kind)) faults.Add($"{at}: named \"{text.Text}\"");
                    if (b.X < 0 || b.Max.X > World.Input.ScreenSize.X || b.Max.Y > World.Input.ScreenSize.Y) faults.Add($"{at}: the name at {b} leaves the window");
                    // Y grows downwards, so the name must begin at or below the icon's lower edge:
                    // for an icon ending at 40, a name at 40 passes and one at 39 is reported.
                    if (b.Y < icon.ScreenRect.Max.Y) faults.Add($"{at}: the name at {b} covers its icon at {icon.ScreenRect}");
                    named.Add(kind);
                }
                // The pointer is moved to a point in the middle of the window, and one step later
                // the name box must be inactive again.
                World.Input.PointerPosition = new System.Numerics.Vector2(640, 400);
                Step();
                Assert.False(box.ActiveSelf, $"{World.Scenes[scene].Name}: the name stays up after the pointer left the icon");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The campaign's previews show every kind within its levels' first 80 seconds.
        Assert.Equal(EnemyTemplates.Names.OrderBy(n => n), named.OrderBy(n => n));
    }

    [Fact]
    public void The_call_button_shows_its_bonus_before_the_press_and_pays_it()
    {
        World.LoadSceneNow(3);
        var parts = LevelBuilder.PartsOf(World)!;
        Step(60 * 5);
        var button = parts.Screens.TouchButtons.Find("CallWave_Button")!.GetComponent<Button>()!;
        var bonus = button.SceneObject.Find("Bonus")!.GetComponent<Label>()!;
        // Taken before the press, because the bonus shrinks as the wave draws nearer. The label
        // and the gold paid are both held to this one figure.
        var expected = parts.Waves.GetCallBonus();
        Assert.InRange(expected, 26, 27); // the first wave is 32 s away; four seconds and a bit have gone
        Assert.Equal("+" + expected, bonus.Text);
        var gold = PlayerStats.Gold;

        var p = World.Ui.ScreenCenterOf(button.GetComponent<UiRect>()!);
        // The topmost element at the button's centre must be the button or something inside it, or
        // the press below would land elsewhere and the test would fail without saying why.
        var hit = World.Ui.HitTest(p);
        Assert.True(hit != null && hit.Transform.IsChildOf(button.Transform), $"the call button is covered by {hit?.SceneObject.Name}");
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        // Press and release both come before this step, so a single frame handles the whole click,
        // pays the bonus, starts the wave and creates its first enemy.
        Step();

        Assert.Equal(gold + expected, PlayerStats.Gold);
        Assert.Equal("Wave 1", parts.Screens.Hud.Find("Wave_Bar/Wave_Number")!.GetComponent<Label>()!.Text);
        Assert.Single(World.FindAll<Enemy>());
    }

    /// <summary>
    /// Gives null for an enemy without EnemyMovement. Nulls compare equal in the tuple key, so such
    /// enemies are told apart by name alone.
    /// </summary>
    private static EnemyPaths? RouteOf(SceneObject enemy) => enemy.GetComponent<EnemyMovement>()?.pathing;

    [Fact]
    public void Static_incrementer_and_single_spawners_sharing_a_gate_and_an_idle_one_are_previewed_as_they_play()
    {
        World.LoadSceneNow(3);
        var parts = LevelBuilder.PartsOf(World)!;
        // The shipped spawners are silenced first, and further down the handler's list is
        // replaced, so that both the play and the preview know only the four made here.
        foreach (var s in parts.Waves.spawners) s.SceneObject.SetActive(false);
        var gate = new SceneObject("Gate");
        var other = new SceneObject("Other gate");
        World.Add(gate);
        World.Add(other);
        var list = new List<WaveSpawner>();
        // The fields are set in the callback given to AddComponent, before the holder joins the
        // world, so the spawner never runs a frame with defaults. Each spawner gets its own enemy
        // name, by which the checker later finds it.
        WaveSpawner Make(string kind, SceneObject at, Action<WaveSpawner> set)
        {
            var t = new Template(kind, o => { o.Tag = "Attackers"; o.AddComponent<Enemy>(); });
            var holder = new SceneObject("Spawner " + kind);
            var s = holder.AddComponent<WaveSpawner>(w => { w.enemyPrefab = t; w.spawnPoint = at; set(w); });
            World.Add(holder);
            list.Add(s);
            return s;
        }
        // Waves fall due at 2, 9, 16 s and so on, while the growing spawner below starts at 9 s
        // with the same delay of 7 s. From 9 s on the two coincide and must be previewed as one
        // wave.
        Make("Static", gate, w => { w.EnemySpawner_Static = true; w.enemiesPerWave = 3; w.countDown = 2f; w.upcomingWaveDelay = 7f; w.enemySpawnDelay = 0.4f; });
        // With waveIndex at 2 the next wave has three enemies, the count asserted further down.
        Make("Growing", gate, w => { w.EnemySpawner_Incrementer = true; w.waveIndex = 2; w.countDown = 9f; w.upcomingWaveDelay = 7f; w.enemySpawnDelay = 0.3f; });
        Make("Lone", other, w => { w.EnemySpawner_Single = true; w.countDown = 1f; w.upcomingWaveDelay = 3.5f; });
        // None of the three mode flags is set, so its countdown of 0.5 s must lead to no wave and
        // no place in the preview.
        var idle = Make("Idle", other, w => { w.countDown = 0.5f; });
        parts.Waves.spawners = list.ToArray();
        Step();
        PlayerStats.Lives = 100000;

        // Static and incrementer start together at the first gate from 9 s on: one wave of both kinds.
        World.Run((int)(8.5f / Frame));
        // About half a second before the shared start at 9 s, the first static wave is long
        // finished, so the gate's preview has to hold both kinds.
        var first = parts.Waves.GetGates()[0];
        Assert.Equal(new[] { "Growing", "Static" }, first.kinds.Select(k => k.Name).OrderBy(n => n));
        Assert.Equal(3, first.CountOf(first.kinds.Single(k => k.Name == "Growing")));

        var byName = list.ToDictionary(s => s.enemyPrefab.Name);
        CheckPreviewsAgainstPlay(parts.Waves, o => byName.GetValueOrDefault(o.Name), 60f);
        Assert.Equal(0, idle.wavesStarted);
        Assert.DoesNotContain(parts.Waves.GetGates().SelectMany(g => g.spawners), s => s == idle);
    }
}
