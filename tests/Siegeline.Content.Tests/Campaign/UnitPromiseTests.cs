/*
 * Plays shipped levels frame by frame and checks the live state of units, enemies and screens
 * after a stretch of game time. Each test first calls Open, which starts a ShippedGame, loads a
 * level, switches off its wave spawners and fills the purse, so that the test alone decides what
 * stands on the map. The test then places units and motionless enemies, presses buttons or moves a
 * timer close to its end, steps the game and reads the result. World and Session both go through
 * _game, so neither can be used before Open has run.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// What the shipped units, screens and levels promise a player, played on the shipped game:
/// the buffer's range, upgrades from the first moment, the laser's hum, the pause around a
/// fade, the camera after the end, the unlock of a won level, and the small displays.
/// </summary>
public sealed class UnitPromiseTests : IDisposable
{
    /// <summary>
    /// Null until Open assigns it, which is why Dispose uses a null-conditional call: a test that
    /// fails before the game exists still tears down without a second error.
    /// </summary>
    private ShippedGame _game = null!;

    private World World => _game.World;

    private LevelParts Open(int level, bool withAudio = false)
    {
        _game = new ShippedGame();
        if (withAudio)
        {
            // The audio hub is made once per run by the splash, and stays.
            World.LoadSceneNow(BuildSettings.SplashIndex);
            _game.Step(2);
        }
        var parts = _game.LoadLevel(level);
        // Waves would put more targets in front of the units under test. Only the spawners of the
        // level just loaded are switched off; a level loaded again later in the test brings its
        // own.
        foreach (var s in World.FindAll<WaveSpawner>()) s.Enabled = false;
        // Gold is static, so each test sets it anew rather than starting from what an earlier one
        // left.
        PlayerStats.Gold = 10_000;
        return parts;
    }

    /// <summary>A shipped enemy that stands still at a point of the map and takes a long time to kill.</summary>
    private Enemy StandingEnemy(string kind, Vector3 at)
    {
        // Speed and health are written before the first step, so the enemy's first frame already
        // runs with them. The position is written again after that frame, undoing any shift it
        // caused.
        var enemy = _game.Spawn(kind, at).GetComponent<Enemy>()!;
        enemy.startSpeed = 0f;
        enemy.enemyHealth = 1e6f;
        _game.Step();
        enemy.Transform.Position = at;
        return enemy;
    }

    /// <summary>
    /// Looked up at each use rather than kept, because a restart replaces the scene and a stored
    /// manager would belong to the old one.
    /// </summary>
    private GamePlay_Manager Session => World.FindFirst<GamePlay_Manager>()!;

    public void Dispose() => _game?.Dispose();

    /// <summary>A built unit's live range, target and range disc, for the cannon and the laser beamer alike.</summary>
    private (SceneObject Unit, Func<float> Range, Func<Transform?> Target, Func<float> Disc) Ranged(UnitKind kind, int pad)
    {
        // The values come back as functions so that a test reads them live after stepping, not as
        // they were when the unit was built. A unit without D_Unit_Turret is taken to be a laser
        // beamer.
        var unit = _game.Build(kind, pad);
        if (unit.GetComponent<D_Unit_Turret>() is { } t)
            return (unit, () => t.range, () => t.target, () => t.LOS.Transform.LocalScale.X);
        var l = unit.GetComponent<D_Unit_Turret_LaserBeamer>()!;
        return (unit, () => l.range, () => l.target, () => l.LOS.Transform.LocalScale.X);
    }

    // Built into a standing buffer's reach, a unit's first range comes from the level's
    // applier, which adds what the buffers in reach give: the count must be right by then.
    [Theory]
    [InlineData(Catalogue.Cannon, false)]
    [InlineData(Catalogue.LaserBeamer, true)]
    public void A_unit_beside_a_buffer_reaches_one_further_until_the_buffer_is_sold(int item, bool bufferFirst)
    {
        var parts = Open(3);
        var kind = UnitKinds.All.First(k => k.Item == item);
        if (bufferFirst)
        {
            _game.Build(UnitKinds.Buffer, 9);
            _game.StepSeconds(2f);
        }
        var (unit, range, target, disc) = Ranged(kind, 8);
        if (!bufferFirst) _game.Build(UnitKinds.Buffer, 9);
        // The plain catalogue range, without the buffer, fixes where the enemy stands. With a
        // range r it stands at r + 0.5, which is beyond r but within the buffed r + 1, so having a
        // target at all proves the buffer works.
        var baseRange = Catalogue.Shipped[item].unit_Level[0].radius;
        // Away from the buffer, half a unit beyond the unit's own range.
        var at = unit.Transform.Position + new Vector3(-(baseRange + 0.5f), 0, 0);
        var enemy = StandingEnemy(EnemyTemplates.Walker, new Vector3(at.X, 0, at.Z));
        _game.StepSeconds(3f);

        Assert.Equal(baseRange + 1f, range());
        Assert.Same(enemy.Transform, target());
        Assert.True(enemy.currentEnemyHealth < enemy.enemyHealth, "the buffed unit hits");
        // The range disc the player is shown grows with it.
        Assert.Equal(2f * (baseRange + 1f), disc(), 3);

        // The sold buffer may take a while to vanish, hence the wait. The health baseline is read
        // only 1.5 s after it has gone, so a late hit in that stretch is not counted; the next 3 s
        // must then leave the health untouched.
        parts.Nodes[9].SellDefUnit();
        Assert.True(_game.StepUntil(() => !parts.Nodes[9].defendingUnit.Exists(), 5f));
        _game.StepSeconds(1.5f);
        var health = enemy.currentEnemyHealth;
        _game.StepSeconds(3f);
        Assert.Equal(baseRange, range());
        Assert.Null(target());
        Assert.Equal(health, enemy.currentEnemyHealth);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Damage_to_a_carriers_shield_counts_in_the_level_figures_for_the_unit_that_dealt_it()
    {
        var parts = Open(3);
        var cannon = _game.Build(UnitKinds.AntiShieldCannon, 8);
        var at = cannon.Transform.Position + new Vector3(-2f, 0, 0);
        var carrier = StandingEnemy(EnemyTemplates.Carrier, new Vector3(at.X, 0, at.Z));
        var shield = carrier.GetComponentInChildren<Enemy_Shield>()!;
        Assert.True(_game.StepUntil(() => shield.current_shieldHealth < shield.shieldHealth, 10f), "the anti-shield cannon never hit the shield");
        _game.StepSeconds(2f);

        var stats = parts.Screens.Statistics;
        // A last hit can push the shield below zero. Clamping counts only what the shield had: one
        // of 100 driven to -20 has lost 100, not 120.
        var shieldLost = shield.shieldHealth - MathF.Max(shield.current_shieldHealth, 0f);
        var healthLost = carrier.enemyHealth - carrier.currentEnemyHealth;
        Assert.True(shieldLost > 0f);
        // The cannon is the only unit built, so the total over all sources must match what shield
        // and hull lost together, within 1 point.
        Assert.Equal(shieldLost + healthLost, stats.damageBySource.Values.Sum(), 1f);
        Assert.DoesNotContain(Level_Statistics.UnknownSource, stats.damageBySource.Keys);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_bought_level_holds_from_the_units_first_moment_the_generators_first_cycle_and_a_bullets_first_flight()
    {
        var parts = Open(1);
        var generatorHolder = DataHandlerTemplate.HolderFor(World, Catalogue.GoldGenerator);
        var shellsHolder = DataHandlerTemplate.HolderFor(World, Catalogue.CannonShells);
        // Two upgrades lead from level index 0 to index 2. They are bought before the shell or the
        // generator exists, so both have to pick the level up as they are created.
        for (var i = 0; i < 2; i++) { generatorHolder.UpgradeUnitLevel(); shellsHolder.UpgradeUnitLevel(); }
        var level = Catalogue.Shipped[Catalogue.GoldGenerator].unit_Level[2];

        // No frame is stepped between creating the shell and reading it, so its speed and damage
        // must be right from the moment of creation.
        var shell = World.Instantiate(BulletTemplates.For(Catalogue.CannonShells), new Vector3(0, 1, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        Assert.Equal(Catalogue.Shipped[Catalogue.CannonShells].unit_Level[2].bullet_speed, shell.speed);
        Assert.Equal(Catalogue.Shipped[Catalogue.CannonShells].unit_Level[2].bullet_damage, shell.damage);

        _game.Build(UnitKinds.GoldGenerator, 0);
        // Read after the build, so the generator's price does not blur the first payout. The loop
        // ends at the first change of gold or after 600 frames, which is 10 s at 60 frames a
        // second; on a timeout the gold is unchanged and the next assertion fails.
        var gold = PlayerStats.Gold;
        var frames = 0;
        while (PlayerStats.Gold == gold && frames < 60 * 10) { _game.Step(); frames++; }
        Assert.Equal(gold + level.goldToEarn, PlayerStats.Gold);
        Assert.InRange(frames / 60f, level.gold_DelayTime - 0.1f, level.gold_DelayTime + 0.1f);
    }

    [Fact]
    public void The_lasers_hum_lasts_while_the_beam_burns_and_comes_back_after_a_pause()
    {
        var parts = Open(1, withAudio: true);
        var laser = _game.Build(UnitKinds.LaserBeamer, 9).GetComponent<D_Unit_Turret_LaserBeamer>()!;
        StandingEnemy(EnemyTemplates.Brute, laser.Transform.Position + new Vector3(0, -0.4f, 1.8f));
        var hum = World.FindFirst<AudioManager>()!.sounds.Single(s => s.name == AudioHubTemplate.LoopedEffect).source;
        // Counts both ways a source can sound, its own clip and one-shots, so the test does not
        // depend on which of them carries the hum.
        bool Sounding() => hum.IsPlaying || hum.OneShotCount > 0;
        Assert.True(_game.StepUntil(() => laser.lineRenderer.Enabled, 5f));
        _game.StepSeconds(4f); // far past the length of the clip
        Assert.True(laser.lineRenderer.Enabled);
        Assert.True(Sounding(), "the hum sounds while the beam burns");

        _game.Press(parts.Screens.PauseButton);
        _game.Step(10);
        Assert.False(Sounding(), "paused, the beam falls silent");
        _game.Press(parts.Screens.ResumeButton);
        _game.Step(10);
        Assert.True(Sounding(), "resumed, the hum is back");
    }

    [Fact]
    public void A_pause_pressed_during_the_fade_does_nothing_and_the_restarted_level_runs()
    {
        var parts = Open(1);
        _game.Press(parts.Screens.PauseButton);
        Assert.Equal(0f, World.TimeScale);
        _game.Press(parts.Screens.RestartButton);
        // Two quick presses while the screen fades: each would toggle the pause.
        _game.Press(parts.Screens.PauseButton);
        _game.Press(parts.Screens.PauseButton);
        Assert.Equal(1f, World.TimeScale);
        Assert.False(parts.Screens.PauseMenu.ActiveSelf);

        // PartsOf may give null between scenes, and the old level's parts until the fade is over.
        // Only a different, non-null object shows that the restarted level stands.
        Assert.True(_game.StepUntil(() => LevelBuilder.PartsOf(World) is { } p && p != parts, 5f));
        var fresh = LevelBuilder.PartsOf(World)!;
        _game.Step(5);
        Assert.Equal(1f, World.TimeScale);
        Assert.False(fresh.Screens.PauseMenu.ActiveInHierarchy);
        Assert.True(fresh.Screens.TouchButtons.ActiveInHierarchy);
        // The master timer counts down from the threshold, so any value below it shows that time
        // is passing again.
        Assert.True(Session.masterTimer < fresh.Level.MasterTimerThreshold, "the clock runs");
    }

    [Fact]
    public void A_pan_key_held_as_the_level_ends_leaves_the_camera_where_it_stood()
    {
        var parts = Open(1);
        var rig = World.FindFirst<Camera_Controls>()!;
        World.Input.PressKey(Key.D);
        _game.Step(10);
        Assert.True(parts.Screens.Joystick.Horizontal > 0.5f);
        // Less than one frame of 1/60 s, so the level ends on the next step while the key is still
        // down. The key is released only after the touch buttons are hidden, and the stick must
        // still return to zero.
        Session.masterTimer = 0.01f;
        _game.Step(5);
        Assert.True(GamePlay_Manager.gameWon);
        Assert.False(parts.Screens.TouchButtons.ActiveInHierarchy);
        World.Input.ReleaseKey(Key.D);
        _game.Step(2);
        var stood = rig.Transform.Position;
        _game.Step(30);
        Assert.Equal(0f, parts.Screens.Joystick.Horizontal);
        Assert.Equal(stood, rig.Transform.Position);
    }

    [Fact]
    public void A_won_level_opens_the_next_for_good_even_when_the_player_goes_back_to_the_menu()
    {
        var parts = Open(2);
        Session.masterTimer = 0.05f;
        Assert.True(_game.StepUntil(() => parts.Screens.GameWonScreen.ActiveInHierarchy, 5f));
        _game.Step(60);
        _game.Press(parts.Screens.ConvertButton);
        _game.Press(parts.Screens.GameWonMenuButton);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == BuildSettings.MainMenuIndex, 5f));
        // Level 2 has build index 4, as the first level has index 3, so the next level is stored
        // as 5. The file is read as well, to show that the unlock reached the disk and not just
        // memory.
        Assert.Equal(BuildSettings.FirstLevelIndex + 2, World.Preferences.GetInt("Level_At"));
        var stored = File.ReadAllText(Path.Combine(_game.DataDirectory, PreferenceStore.FileName));
        Assert.Contains("\"Level_At\": 5", stored);
    }

    [Fact]
    public void The_countdown_stops_at_zero_on_the_victory_screen()
    {
        var parts = Open(1);
        // One frame of about 0.0167 s overshoots this by more than 0.01 s, so a label that
        // followed the raw timer would go below zero.
        Session.masterTimer = 0.005f;
        _game.Step(3);
        Assert.True(GamePlay_Manager.gameWon);
        Assert.Equal("00.00", parts.Hud.Timer.Text);
    }

    [Fact]
    public void The_death_burst_stays_its_two_seconds_and_then_goes()
    {
        Open(1);
        var enemy = StandingEnemy(EnemyTemplates.Walker, new Vector3(0, 0, -2));
        // Ten times the enemy's health, so a single blow kills it.
        enemy.TakeDamage(1e7f);
        _game.Step();
        var burst = World.FindByName("Enemy_DeathEFX")!;
        // The checks at 1.8 s and 2.1 s bracket the two seconds. The reference is kept, because a
        // destroyed object could no longer be found by name.
        _game.StepSeconds(1.8f);
        Assert.False(burst.IsDestroyed);
        _game.StepSeconds(0.3f);
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void A_prompt_shows_for_its_own_window_only_when_a_frame_steps_over_the_gap_after_it()
    {
        var parts = Open(2);
        Assert.Equal(3, parts.Level.Tutorial.Count);
        var tutorial = World.FindFirst<Tutorial_Handler>()!;
        var label = tutorial.visibleText;
        // One frame leads to about 23.987, still inside the third prompt's window, and the next to
        // about 24.003.
        tutorial.timerDelay = 23.97f;
        _game.Step();
        Assert.Equal(parts.Level.Tutorial[2], label.Text);
        _game.Step(); // from 23.99 straight past 24: the fourth window, which has no prompt
        Assert.Equal("", label.Text);
    }
}
