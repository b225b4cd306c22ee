/*
 * Plays one full defence through the game's own build flow and checks its outcome. BuildLevel
 * supplies the camera, gold, nodes and panel; the test buys two turrets by tapping nodes, then
 * spawns four enemies while stepping the world frame by frame. During the run it records how far
 * each enemy walked and when the carrier lost its shield and first lost health. The closing
 * assertions use those records, since the enemies themselves are gone by then.
 */
using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// A whole defence, headless: two turrets built on nodes with the player's gold hold a
/// route against a small wave, the anti-shield turret breaking a carrier's shield so the
/// cannon can finish it.
/// </summary>
public class DefenceScenarioTests : DefenceTest
{
    /// <summary>
    /// The route runs along z = 3, three units from the nodes at z = 0 and so within the turrets'
    /// range of 6. Walking towards positive x, enemies pass the anti-shield turret at x = -2 before
    /// the cannon at x = 3.
    /// </summary>
    private static readonly Vector3 Start = new(-14f, 0f, 3f), End = new(14f, 0f, 3f);

    [Fact]
    public void A_cannon_built_on_a_node_kills_a_walking_wave_and_an_anti_shield_turret_opens_the_carrier_to_it()
    {
        var cannon = DefenceKit.Turret("Cannon", range: 6f, fireRate: 2f,
            bullet: DefenceKit.Bullet(speed: 15f, damage: 40f, bulletTags: "Bullet"));
        // Damage is left at the default 50, equal to the carrier's shield health.
        var antiShield = DefenceKit.Turret("AS_Cannon", antiShield: true, range: 6f, fireRate: 2f,
            bullet: DefenceKit.Bullet(speed: 15f, antiShield: true, ownTag: "AS_Bullet", bulletTags: "Bullet"));
        var route = MakeRoute(Start, End);
        MakeBase(End);
        var level = BuildLevel(300, new[] { Blueprint(cannon, 100), Blueprint(antiShield, 120) },
            new Vector3(3f, 0f, 0f), new Vector3(-2f, 0f, 0f));

        // The player opens the panel, picks each turret and taps a node for it.
        level.Panel.OnClickShowOrHidePanel();
        level.Shop.SelectTurret(0);
        Tap(level.Nodes[0]);
        level.Shop.SelectTurret(1);
        Tap(level.Nodes[1]);
        level.Panel.OnClickShowOrHidePanel();
        // 300 starting gold less 100 and 120 leaves 80, which shows that both purchases went
        // through once.
        Assert.Equal(80, PlayerStats.Gold);
        var cannonUnit = level.Nodes[0].defendingUnit.GetComponent<D_Unit_Turret>();
        var shieldBreaker = level.Nodes[1].defendingUnit.GetComponent<D_Unit_Turret>();
        Assert.False(cannonUnit.isAntiShield);
        Assert.True(shieldBreaker.isAntiShield);

        var deaths = 0;
        Enemy.OnEnemy_Death_SFX += () => deaths++;
        var wave = new List<Enemy>();
        var plain = DefenceKit.Enemy(health: 80f, reward: 25, speed: 1.5f, route: route);
        var carrierTemplate = DefenceKit.Enemy(health: 120f, reward: 50, speed: 1.5f, route: route,
            shieldHealth: 50f, shieldRadius: 1.2f, name: "Carrier");
        Enemy carrier = null;
        var shieldBrokeAt = -1;
        var carrierFirstHurtAt = -1;
        var farthest = new Dictionary<Enemy, float>();

        // 5400 frames are 90 s, ample for a walk of about 27 s at speed 1.5; the loop normally
        // ends at the break.
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            // One enemy every 1.5 s from a spawn point off the route, the carrier third.
            if (frame % 90 == 0 && wave.Count < 4)
            {
                var e = Spawn<Enemy>(wave.Count == 2 ? carrierTemplate : plain, new Vector3(-20f, 0f, -8f));
                if (wave.Count == 2) carrier = e;
                wave.Add(e);
            }
            Step();

            // Positions are kept by enemy while it exists, because they are needed after its
            // removal.
            foreach (var e in wave.Where(e => e.Exists()))
                farthest[e] = MathF.Max(farthest.GetValueOrDefault(e, float.MinValue), e.Transform.Position.X);

            if (carrier != null && carrier.Exists())
            {
                if (carrier.hasShield)
                    Assert.Equal(carrier.enemyHealth, carrier.currentEnemyHealth); // no ordinary fire gets through
                else if (shieldBrokeAt < 0)
                    shieldBrokeAt = frame;
                if (carrierFirstHurtAt < 0 && carrier.currentEnemyHealth < carrier.enemyHealth)
                    carrierFirstHurtAt = frame;
            }
            // The count matters: without it, killing the first enemy before the second spawns
            // would end the run early.
            if (wave.Count == 4 && wave.All(e => !e.Exists())) break;
        }

        Assert.True(wave.Count == 4 && wave.All(e => !e.Exists()), "the wave was not wiped out");
        Assert.Equal(4, deaths);
        // The 80 left after building, plus three plain rewards of 25 and the carrier's 50, makes
        // 205.
        Assert.Equal(80 + 3 * 25 + 50, PlayerStats.Gold);
        Assert.Equal(10, PlayerStats.Lives); // none reached the base
        // Enemies spawn at x = -20, so passing x = -9 takes real progress along the route.
        Assert.All(wave, e => Assert.True(farthest[e] > Start.X + 5f, "an enemy never walked"));

        Assert.True(shieldBrokeAt >= 0, "the carrier's shield never broke");
        // Strictly later: health must first be seen reduced in a frame after the one in which the
        // shield was seen gone.
        Assert.True(carrierFirstHurtAt > shieldBrokeAt, "the carrier was hurt before its shield broke");
        var shield = carrier.SceneObject.Find("Shield").GetComponent<Enemy_Shield>();
        Assert.False(shield.shieldOn);
        Assert.Equal(0f, shield.current_shieldHealth);
    }
}
