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
}
