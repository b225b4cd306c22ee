/*
 * Loads shipped levels into a test world and checks what LevelBuilder put there against the
 * level's own definition. One test walks build indices 3 to 7, counts the scene's parts, then
 * steps the game and reads errors, lives, gold and the heads-up display. The other creates the
 * unit, bullet, enemy and effect templates beside the first level and collects animation events
 * with no receiver. PartsOf has parts to give only after LoadSceneNow, so loading comes first.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

public class LevelSceneTests : CampaignTest
{
    public LevelSceneTests() : base(withScenes: true, withDataDirectory: true) { }

    public static TheoryData<int> LevelIndices => new() { 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_level_builds_with_all_its_parts_and_runs_80_seconds_without_an_error(int buildIndex)
    {
        World.LoadSceneNow(buildIndex);
        var parts = LevelBuilder.PartsOf(World)!;
        Assert.NotNull(parts);
        var level = parts.Level;

        Assert.NotNull(World.FindFirst<PlayerStats>());
        Assert.NotNull(World.FindFirst<GamePlay_Manager>());
        Assert.NotNull(World.FindFirst<GameManager>());
        Assert.NotNull(World.FindFirst<Game_End_Handler>());
        Assert.NotNull(World.FindFirst<Levels_Handler>());
        Assert.NotNull(World.FindFirst<ConstructManager>());
        Assert.NotNull(World.FindFirst<ShopManager>());
        Assert.NotNull(World.FindFirst<LayoutVisibility>());
        Assert.NotNull(World.FindFirst<NodeUI>());
        Assert.NotNull(World.FindFirst<Player_Health>());
        Assert.NotNull(World.FindFirst<Camera_Controls>());
        // Expected counts come from the level's definition, so a level may gain a route, spawner
        // or node without a change here.
        Assert.Equal(level.Routes.Count, World.FindAll<EnemyPaths>().Count);
        Assert.Equal(level.Spawners.Count, World.FindAll<WaveSpawner>().Count);
        var list = World.FindFirst<NodeList>()!;
        Assert.Equal(level.Nodes.Count, list.Transform.ChildCount);
        Assert.Equal(level.Tutorial.Count > 0, World.FindFirst<Tutorial_Handler>() != null);
        Assert.Equal(13, World.FindFirst<ShopManager>()!.defendingUnits.Length);

        // The first level holds its enemies back until its prompts have taught building.
        Step(60 * 80);
        Assert.Empty(Errors);
        Assert.True(PlayerStats.Lives < level.StartLives, "with nothing built, enemies reach the base within 80 s");
        Assert.Equal(level.StartGold, PlayerStats.Gold);
        // Build index 3 is the first level, so 3 - 2 gives "Level 1" and index 7 gives "Level 5".
        Assert.Equal("Level " + (buildIndex - 2) + " - " + level.Name, parts.Hud.Title.Text);
        Assert.Equal(PlayerStats.Gold.ToString(), parts.Hud.Gold.Text);
    }

    [Fact]
    public void Every_template_is_built_with_no_clip_event_that_lacks_its_operation()
    {
        World.LoadSceneNow(3);
        var templates = new List<Template>();
        templates.AddRange(UnitKinds.All.Select(UnitTemplates.For));
        templates.AddRange(BulletTemplates.Items.Select(BulletTemplates.For));
        var route = LevelBuilder.PartsOf(World)!.Routes[0];
        templates.AddRange(EnemyTemplates.Names.Select(n => EnemyTemplates.Create(n, route)));
        templates.AddRange(EnemyTemplates.Names.Select(EffectTemplates.EnemyDeath));
        templates.Add(EffectTemplates.Plasma());
        var missing = new List<string>();
        var x = 0f;
        foreach (var t in templates)
        {
            // The step in x is added before use, so the templates stand at x = 3, 6, 9 and on,
            // apart from each other.
            var o = World.Instantiate(t, new Vector3(x += 3f, 0, 40f), Quaternion.Identity);
            foreach (var a in o.GetComponentsInChildrenList<Animator>()) missing.AddRange(a.FindMissingEventReceivers());
        }
        // Inactive animators count too, since a missing receiver there would show only once the
        // object wakes.
        foreach (var a in World.FindAll<Animator>(includeInactive: true)) missing.AddRange(a.FindMissingEventReceivers());
        Assert.Empty(missing);
        // The missing events are asserted first, so a failure names them before these 240 steps
        // can log errors of their own.
        Step(240);
        Assert.Empty(Errors);
    }
}

internal static class SceneObjectTestExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
