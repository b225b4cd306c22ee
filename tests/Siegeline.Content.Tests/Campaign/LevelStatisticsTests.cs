#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// The level's figures against a scripted first level: units built and one sold through the
/// interface, the level played to its end, and every figure checked against what the test
/// itself watched happen, with the gold adding up to the gold the player was left with.
/// </summary>
public class LevelStatisticsTests : CampaignTest
{
    private readonly LevelParts _parts;

    public LevelStatisticsTests() : base(withScenes: true, withDataDirectory: true)
    {
        World.LoadSceneNow(3);
        _parts = LevelBuilder.PartsOf(World)!;
        Step(2);
    }

    private void Build(UnitKind kind, int node)
    {
        _parts.Hud.Shop.SelectTurret(kind.Item);
        PressNode(node);
        Assert.True(_parts.Nodes[node].defendingUnit.Exists(), $"{kind.Caption} on node {node}");
    }

    private void PressNode(int index)
    {
        var s = _parts.Screens.Camera.WorldToScreen(_parts.Nodes[index].Transform.Position + new Vector3(0, 0.14f, 0), World.Input.ScreenSize);
        var p = new Vector2(s.X, s.Y);
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        Step();
        World.Input.PointerPosition = new Vector2(-1, -1);
    }

    [Fact]
    public void The_figures_of_a_played_level_match_what_happened_and_the_gold_adds_up()
    {
        PlayerStats.Gold = 2000;
        var startGold = PlayerStats.Gold;
        Build(UnitKinds.Cannon, 9);
        Build(UnitKinds.Cannon, 7);
        Build(UnitKinds.LaserBeamer, 2);
        Build(UnitKinds.GoldGenerator, 1);
        Build(UnitKinds.Mine, 14);
        var spent = 2 * UnitKinds.Cannon.Cost + UnitKinds.LaserBeamer.Cost + UnitKinds.GoldGenerator.Cost + UnitKinds.Mine.Cost;

        // Watched independently: every enemy's health from frame to frame, and how it left.
        // By identity number: enemies are pooled, and a reused object is a new enemy with a new number.
        var health = new Dictionary<int, (Enemy Enemy, float Health)>();
        var dealt = 0f;
        var kills = new Dictionary<string, int>();
        var killGold = 0;
        var generated = 0;
        D_Trap_GoldGenerator.OnUnitGG_GoldEarned += g => generated += g;
        var startLives = PlayerStats.Lives;
        var sold = false;
        var refund = 0;
        for (var f = 0; f < 60 * 200 && !GamePlay_Manager.gameWon && !GamePlay_Manager.gameOver; f++)
        {
            if (!sold && World.GameTime > 60f)
            {
                var before = PlayerStats.Gold;
                PressNode(7);
                _parts.Hud.SellButton.Click();
                refund = PlayerStats.Gold - before;
                sold = true;
                continue;
            }
            foreach (var e in World.FindAll<Enemy>())
                health.TryAdd(e.SceneObject.Id, (e, e.currentEnemyHealth > 0 ? e.currentEnemyHealth : e.enemyHealth));
            Step();
            foreach (var (id, (e, was)) in health.ToArray())
            {
                if (was <= 0f) continue;
                var now = e.IsDead ? 0f : MathF.Max(e.currentEnemyHealth, 0f);
                dealt += was - now;
                health[id] = (e, now);
                if (e.IsDead)
                {
                    kills[e.Name] = kills.GetValueOrDefault(e.Name) + 1;
                    killGold += e.goldToEarn;
                }
            }
        }
        Assert.True(GamePlay_Manager.gameWon || GamePlay_Manager.gameOver, "the level did not end");
        var endGold = PlayerStats.Gold;
        Step(60);
        var s = _parts.Screens.Statistics;

        Assert.Equal(UnitKinds.Cannon.Cost / 2, refund);
        Assert.Equal(spent, s.goldSpent);
        Assert.Equal(refund, s.goldRefunded);
        Assert.Equal(kills.OrderBy(k => k.Key), s.killsByKind.OrderBy(k => k.Key));
        Assert.True(s.GetKills() > 5, $"only {s.GetKills()} kills");
        Assert.Equal(killGold, s.goldFromKills);
        Assert.True(generated > 0);
        Assert.Equal(generated, s.goldFromGenerators);
        Assert.Equal(startLives - PlayerStats.Lives, s.livesLost);
        Assert.Equal(startGold - s.goldSpent + s.goldRefunded + s.goldFromKills + s.goldFromGenerators, endGold);
        Assert.InRange(s.timeSurvived, _parts.Level.MasterTimerThreshold - 1f, _parts.Level.MasterTimerThreshold + 1f);

        // Damage by what dealt it, adding up to all the health the enemies lost.
        Assert.Equal(dealt, s.damageBySource.Values.Sum(), 1f);
        Assert.DoesNotContain(Level_Statistics.UnknownSource, s.damageBySource.Keys);
        Assert.True(s.damageBySource.GetValueOrDefault("Cannon_Shell") > 0f);
        Assert.True(s.damageBySource.GetValueOrDefault("Laser_Beamer") > 0f);

        // The won (or lost) screen shows them, the turrets by their build-panel names.
        var view = GamePlay_Manager.gameWon ? _parts.Screens.GameWonStatistics : _parts.Screens.GameOverStatistics;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        var lines = view.Names.Zip(view.Values).Where(p => p.First.SceneObject.ActiveSelf).ToDictionary(p => p.First.Text.Trim(), p => p.Second.Text);
        Assert.Equal(s.GetKills().ToString(), lines["Enemies killed"]);
        Assert.Equal(spent.ToString(), lines["Gold spent"]);
        Assert.Equal("+" + refund, lines["Gold refunded"]);
        Assert.Equal("+" + generated, lines["Gold from Gold Generators"]);
        Assert.Equal(MathF.Round(s.damageBySource["Cannon_Shell"]).ToString(), lines["Cannon"]);
        Assert.Contains("Laser Beamer", lines.Keys);
        Assert.True(s.killsByKind.ContainsKey("Walker"));
        // Each kind under the name the rest of the game gives it.
        foreach (var (kind, count) in s.killsByKind)
            Assert.Equal(count.ToString(), lines[EnemyIcons.NameOf(kind)]);

        // The conversion after the win is not spending.
        if (GamePlay_Manager.gameWon)
        {
            _parts.Screens.ConvertButton.Click();
            Step();
            Assert.Equal(spent, s.goldSpent);
        }
    }
}
