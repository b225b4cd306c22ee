using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// What a frame of a real battle allocates: a shipped level played by the automatic player
/// until most of its plan stands, then fought on with the interface laid out each frame as
/// the window does. Turrets fire, bullets hit, enemies die and new waves walk in, and none of
/// it may allocate (a collection in the middle of a battle is a hitch a player sees).
/// </summary>
/// <remarks>
/// A battle that reaches a size it has never had before (more enemies of a kind, more
/// bullets in the air, more contacts) grows a pool or a table once, as any list grows. So
/// the test looks for a stretch of 600 frames of real fighting, with shots, hits, deaths and
/// new enemies, that allocates nothing at all; an allocation made by any shot, hit, death or
/// spawn would leave no such stretch.
/// </remarks>
public class SteadyBattleTests : CampaignTest
{
    public SteadyBattleTests() : base(withScenes: true, withDataDirectory: true) { }

    [Theory]
    [InlineData(5, 120f)]
    [InlineData(7, 150f)]
    public void A_stretch_of_600_battle_frames_with_shots_hits_deaths_and_spawns_allocates_nothing(int level, float autoplaySeconds)
    {
        const int window = 600;
        World.LoadSceneNow(level);
        var player = new Autoplay(World, new AutoplayOptions { StopAfterLevel = level, BattleSeconds = autoplaySeconds, FastForward = false, VisitShop = false, Output = _ => { } });
        for (var i = 0; i < 60 * 300 && !player.Finished; i++)
        {
            player.BeforeFrame();
            if (!player.Finished) World.Step(Frame);
        }
        Assert.True(player.Finished && player.Problem == null, player.Problem);

        var impacts = 0;
        var deaths = 0;
        void Impact() => impacts++;
        void Death() => deaths++;
        Bullet.OnBulletImpact_Bullet += Impact;
        Bullet.OnBulletImpact_BulletAuto += Impact;
        Bullet.OnBulletImpact_Missile += Impact;
        Enemy.OnEnemy_Death_SFX += Death;

        // Per frame, counted until the level ends: bytes, hits, deaths and the newest enemy.
        var frames = 60 * 60;
        var bytes = new long[frames];
        var hits = new int[frames];
        var dead = new int[frames];
        var newest = new int[frames];
        var n = 0;
        while (n < frames && !GamePlay_Manager.gameWon && !GamePlay_Manager.gameOver)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            World.Step(Frame);
            World.Ui.Layout();
            bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
            hits[n] = impacts;
            dead[n] = deaths;
            var attackers = World.FindAllWithTag("Attackers");
            var top = 0;
            for (var k = 0; k < attackers.Count; k++) top = Math.Max(top, attackers[k].Id);
            newest[n] = Math.Max(top, n > 0 ? newest[n - 1] : 0);
            n++;
        }
        Assert.Empty(Errors);
        Assert.True(n > 2 * window, $"the battle lasted only {n} frames");

        var best = long.MaxValue;
        for (var start = 1; start + window <= n; start++)
        {
            var end = start + window - 1;
            var fought = hits[end] - hits[start - 1] >= 30 && dead[end] - dead[start - 1] >= 3 && newest[end] > newest[start - 1];
            if (!fought) continue;
            long sum = 0;
            for (var k = start; k <= end; k++) sum += bytes[k];
            best = Math.Min(best, sum);
            if (sum == 0) break;
        }
        Assert.True(best != long.MaxValue, "no stretch of the battle had shots, hits, deaths and spawns");
        Assert.Equal(0, best);
    }

    /// <summary>The frames after a press that belong to the unit it built: its start, its build clip and the clip's events.</summary>
    private const int UnitsOwnFrames = 90;

    /// <summary>
    /// The fifth level from its load to its win. What the waves bring, and the bursts they
    /// leave, were built while the level loaded, and a turret's shots in the frame that built
    /// it, each with room made in the world's tables; so no pool grows in any other frame, and
    /// no frame away from the player's builds allocates as much as one object. What is left
    /// there is small: the contact grid's cells taking their first, or longer, lists as the
    /// crowd walks into them and bunches up, and a few first times (a routine when two waves of
    /// a spawner overlap, the first pulse of a shield), a few hundred bytes each.
    /// </summary>
    [Fact]
    public void From_the_load_to_the_win_no_pool_grows_but_where_the_player_builds_and_no_other_frame_allocates_as_much_as_an_object()
    {
        const int level = 7;
        World.LoadSceneNow(level);
        var parts = LevelBuilder.PartsOf(World)!;
        var pooled = parts.Waves.spawners.Select(s => s.enemyPrefab)
            .Concat(EnemyTemplates.Names.Select(EffectTemplates.EnemyDeath))
            .Concat(BulletTemplates.Items.SelectMany(i => new[] { BulletTemplates.For(i), BulletTemplates.ImpactOf(i) }))
            .Distinct()
            .ToArray();
        int Built()
        {
            var n = 0;
            foreach (var t in pooled) n += World.PooledBuilt(t);
            return n;
        }
        Assert.True(Built() > 0, "the load warmed nothing");

        var player = new Autoplay(World, new AutoplayOptions { StopAfterLevel = level, FastForward = false, VisitShop = false, Output = _ => { } });
        var grew = new List<string>();
        var large = new List<string>();
        long battleBytes = 0;
        var lastPress = int.MinValue / 2;
        var frame = 0;
        for (; frame < 60 * 300 && !player.Finished && !GamePlay_Manager.gameWon && !GamePlay_Manager.gameOver; frame++)
        {
            player.BeforeFrame();
            if (player.Finished) break;
            var input = World.Input;
            var pressed = input.PointerPressed || input.PointerReleased || input.PointerHeld || input.AnyKeyDown;
            if (pressed) lastPress = frame;
            var built = Built();
            var before = GC.GetAllocatedBytesForCurrentThread();
            World.Step(Frame);
            World.Ui.Layout();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Built() != built && !pressed) grew.Add($"frame {frame}: {Built() - built} built");
            // The load's first frame builds the contact grid and lays out the screens for the first time.
            if (frame == 0 || frame - lastPress <= UnitsOwnFrames) continue;
            battleBytes += bytes;
            if (bytes >= 1024) large.Add($"frame {frame}: {bytes} bytes");
        }

        Assert.True(GamePlay_Manager.gameWon, player.Problem ?? $"the level was not won in {frame} frames");
        Assert.Empty(Errors);
        Assert.Empty(grew);
        Assert.Empty(large);
        Assert.True(battleBytes <= 16 * 1024, $"the battle's frames away from the player's builds allocated {battleBytes} bytes");
    }
}
