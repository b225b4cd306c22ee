/*
 * Checks the shipped level files and the way the loader treats bad ones. The first tests read the
 * levels through LevelScene and hold them to the campaign's plan: build indices, routes, enemies
 * and tutorial texts. The theory takes a row of BrokenFiles, has Break spoil the first level's
 * text in that one way, and expects LevelCatalog.Parse to name the file, the field and the reason.
 * The remaining tests load whole folders from the temporary directory and build the scene that
 * stands in for a rejected level.
 */
#nullable enable
using System.Text.Json.Nodes;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

public class LevelFileTests : CampaignTest
{
    private static string ShippedPath(string file) => Path.Combine(LevelScene.DefaultDirectory, file);

    /// <summary>
    /// Definition is taken as present, so a rejected level surfaces here as a null in the array;
    /// the first test is the one that reports its error.
    /// </summary>
    private static LevelDefinition[] Shipped() => LevelScene.Levels.Select(l => l.Definition!).ToArray();

    [Fact]
    public void Every_shipped_level_file_loads_and_the_five_levels_sit_at_build_indices_3_to_7()
    {
        var levels = LevelScene.Levels;
        Assert.All(levels, l => Assert.Null(l.Error));
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, levels.Select(l => l.BuildIndex));
        Assert.Empty(LevelScene.Catalog.FolderProblems);
        Assert.Empty(LevelScene.RejectedBuildIndices);

        // Three scenes come before the levels, so level i sits at index 3 + i and five levels make
        // eight scenes.
        var scenes = BuildSettings.CreateSceneList();
        Assert.Equal(8, scenes.Count);
        for (var i = 0; i < 5; i++) Assert.Equal(levels[i].Name, scenes[3 + i].Name);

        LevelScene.ReportRejections(World);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_campaign_grows_from_one_route_to_merging_routes_with_carriers_from_the_second_level_on()
    {
        var l = Shipped();
        Assert.Single(l[0].Routes);
        Assert.Single(l[1].Routes);
        Assert.True(RouteLength(l[1].Routes[0]) > RouteLength(l[0].Routes[0]) + 10f, "the second route winds longer than the first");
        for (var i = 2; i < 5; i++)
        {
            Assert.Equal(2, l[i].Routes.Count);
            // Two spawners on two routes, and the routes merge: both end on the same legs.
            Assert.Contains(l[i].Spawners, s => s.Route == 0);
            Assert.Contains(l[i].Spawners, s => s.Route == 1);
            // Equal last and second-to-last waypoints mean that the two routes share at least
            // their final leg. The comparison is exact, so points that merely lie close together
            // do not count as merged.
            Assert.Equal(l[i].Routes[0][^1], l[i].Routes[1][^1]);
            Assert.Equal(l[i].Routes[0][^2], l[i].Routes[1][^2]);
        }
        Assert.DoesNotContain(l[0].Spawners, s => s.Template == EnemyTemplates.Carrier);
        for (var i = 1; i < 5; i++) Assert.Contains(l[i].Spawners, s => s.Template == EnemyTemplates.Carrier);
        Assert.Equal(5, l.Select(x => x.Theme).Distinct().Count());
        Assert.Equal(5, l.Select(x => x.Name).Distinct().Count());

        Assert.Equal(14, l[0].Tutorial.Count);
        Assert.All(l[0].Tutorial, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.NotNull(l[0].WinMessage);
        // Joined and put in capitals, so a word may stand in any prompt and in any case.
        var teaching = string.Join(" ", l[0].Tutorial).ToUpperInvariant();
        foreach (var word in new[] { "UNITS", "SELL", "RANGE", "TIMER", "CONVERT" }) Assert.Contains(word, teaching);

        // The fifth is the hard one: the most spawners and nodes, and the longest countdown.
        Assert.Equal(l.Max(x => x.Spawners.Count), l[4].Spawners.Count);
        // Comparing with the maximum lets another level tie with the fifth, but not exceed it.
        Assert.Equal(l.Max(x => x.MasterTimerThreshold), l[4].MasterTimerThreshold);
    }

    /// <summary>
    /// Adds up the straight legs between neighbouring waypoints: (0,0), (3,4), (3,6) gives 5 + 2 =
    /// 7. A route of fewer than two points has length 0.
    /// </summary>
    private static float RouteLength(IReadOnlyList<System.Numerics.Vector2> r)
    {
        var sum = 0f;
        for (var i = 0; i + 1 < r.Count; i++) sum += System.Numerics.Vector2.Distance(r[i], r[i + 1]);
        return sum;
    }

    /// <summary>
    /// The first string of a row selects the damage in Break, so a new row needs a matching case
    /// there. Some rows quote limits and measured distances from the message, and they change
    /// together with the loader's limits or the shipped first level.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // What to break, the field the message must name, a word of the explanation.
        { "node off the map", "nodes[0]", "off" },
        { "node on the road", "nodes[0]", "stands on routes[0]" },
        { "overlapping nodes", "nodes[1]", "overlaps nodes[0]" },
        { "unknown enemy", "spawners[0].template", "'Dragon' is not a known enemy" },
        { "route without waypoints", "routes[0].waypoints", "needs waypoints" },
        { "route of one waypoint", "routes[0].waypoints", "at least two" },
        { "base off the route", "base.position", "is not on routes[0]" },
        { "spawner on a missing route", "spawners[0].route", "names no route" },
        { "spawner on a missing spawn point", "spawners[0].spawnPoint", "names no spawn point" },
        { "unknown mode", "spawners[0].mode", "'Burst' is not a mode" },
        { "a wave every frame", "spawners[0].upcomingWaveDelay", "positive" },
        { "missing name", "name", "missing" },
        { "no lives", "startLives", "at least 1" },
        { "camera outside its bounds", "camera.start", "outside the panning bounds" },
        { "too many tutorial texts", "tutorial", "only the first 14" },
        { "text for a number", "startGold", "expected a whole number" },
        { "misspelt field", "startGld", "is not a field" },
        { "position of three numbers", "nodes[2]", "two numbers" },
        { "trap pad beside the road", "nodes[0]", "is a trap pad 1.4 from the nearest road" },
        { "no trap pads", "nodes", "no trap pads" },
        { "unknown pad kind", "nodes[1].kind", "'tower' is not a pad kind" },
        { "pad without a kind", "nodes[1].kind", "missing" },
        { "pad field misspelt", "nodes[1].knd", "is not a field" },
        { "cut short", "tutorial[2]", "the JSON is malformed (line 38)" },
        { "endless enemies a wave", "spawners[0].enemiesPerWave", "2147483647, at most 100" },
        { "a wave every 1e-30 s", "spawners[0].upcomingWaveDelay", "between 0.5 and 3600" },
        { "a huge first wave index", "spawners[0].waveIndex", "at most 100" },
        { "a level of a billion seconds", "masterTimerThreshold", "at most 3600" },
        { "too many spawners", "spawners", "65 spawners, at most 64" },
        { "a route of 300 waypoints", "routes[0].waypoints", "at most 256" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_rejected_with_a_message_naming_the_file_and_the_field(string broken, string field, string why)
    {
        // The damaged text is parsed from memory and the file on disk stays as it is; the name is
        // passed along for the message.
        var text = Break(File.ReadAllText(ShippedPath("01-meadow-road.json")), broken);
        var (level, error) = LevelCatalog.Parse("01-meadow-road.json", text, EnemyTemplates.Names);
        Assert.Null(level);
        Assert.NotNull(error);
        Assert.StartsWith("Level file '01-meadow-road.json' rejected: ", error);
        // The colon pins the exact field: a message about nodes[0].kind does not satisfy a row
        // that expects nodes[0].
        Assert.True(error!.Contains(field + ":", StringComparison.Ordinal), error);
        Assert.True(error.Contains(why, StringComparison.Ordinal), error);
    }

    /// <summary>
    /// Applies one kind of damage to a valid level and returns the new text. Apart from the
    /// truncated file, it edits the parsed tree, so the result is well-formed JSON and the loader
    /// has to find the fault in the content.
    /// </summary>
    private static string Break(string text, string how)
    {
        if (how == "cut short") return text[..(text.IndexOf("\"tutorial\"", StringComparison.Ordinal) + 300)];
        var j = JsonNode.Parse(text)!.AsObject();
        switch (how)
        {
            // The shipped pads are objects with a kind. Here a bare pair of numbers replaces one,
            // and the expected complaint is still about its position.
            case "node off the map": j["nodes"]![0] = new JsonArray(40, 0); break;
            case "node on the road": j["nodes"]![0] = new JsonArray(-8, 4.2); break;
            // Relies on nodes[0] of the shipped level standing close to (-8, 3).
            case "overlapping nodes": j["nodes"]![1] = new JsonArray(-8, 3.0); break;
            case "unknown enemy": j["spawners"]![0]!["template"] = "Dragon"; break;
            case "route without waypoints": j["routes"]![0]!["waypoints"] = new JsonArray(); break;
            case "route of one waypoint": j["routes"]![0]!["waypoints"] = new JsonArray(new JsonArray(-11, 4)); break;
            case "base off the route": j["base"]!["position"] = new JsonArray(-10, -6); break;
            // The first level has a single route, so 0 is the one valid index.
            case "spawner on a missing route": j["spawners"]![0]!["route"] = 3; break;
            case "spawner on a missing spawn point": j["spawners"]![0]!["spawnPoint"] = 2; break;
            case "unknown mode": j["spawners"]![0]!["mode"] = "Burst"; break;
            // Zero fails for not being positive. The 1e-30 case further down is positive and has
            // to be caught by the lower limit of 0.5 instead.
            case "a wave every frame": j["spawners"]![0]!["upcomingWaveDelay"] = 0; break;
            case "missing name": j.Remove("name"); break;
            case "no lives": j["startLives"] = 0; break;
            case "camera outside its bounds": j["camera"]!["start"] = new JsonArray(9, 0); break;
            // The first level already has the 14 texts allowed, so one more makes 15.
            case "too many tutorial texts": j["tutorial"]!.AsArray().Add("one more"); break;
            case "text for a number": j["startGold"] = "lots"; break;
            case "misspelt field": j["startGld"] = 5; break;
            case "position of three numbers": j["nodes"]![2] = new JsonArray(1, 2, 3); break;
            // Turns a turret pad into a trap pad where it stands; at 1.4 from the road it is too
            // far away for a trap.
            case "trap pad beside the road": j["nodes"]![0]!["kind"] = "trap"; break;
            case "no trap pads":
                var pads = j["nodes"]!.AsArray();
                // Runs backwards because RemoveAt shifts the later entries down. Going forwards,
                // removing entry 4 would move entry 5 into its place and skip it.
                for (var i = pads.Count - 1; i >= 0; i--)
                    if ((string?)pads[i]!["kind"] == "trap") pads.RemoveAt(i);
                break;
            case "unknown pad kind": j["nodes"]![1]!["kind"] = "tower"; break;
            case "pad without a kind": j["nodes"]![1]!.AsObject().Remove("kind"); break;
            case "pad field misspelt": j["nodes"]![1]!["knd"] = "trap"; break;
            case "endless enemies a wave": j["spawners"]![0]!["enemiesPerWave"] = int.MaxValue; break;
            case "a wave every 1e-30 s": j["spawners"]![0]!["upcomingWaveDelay"] = 1e-30; break;
            case "a huge first wave index": j["spawners"]![0]!["waveIndex"] = int.MaxValue; break;
            case "a level of a billion seconds": j["masterTimerThreshold"] = 1e9; break;
            case "too many spawners":
                // Fills up to 65, one above the limit. Each copy is a deep clone because a JSON
                // node can have only one parent, and adding the same node again would throw.
                var spawners = j["spawners"]!.AsArray();
                while (spawners.Count < 65) spawners.Add(spawners[0]!.DeepClone());
                break;
            case "a route of 300 waypoints":
                var points = j["routes"]![0]!["waypoints"]!.AsArray();
                // Inserting before the last waypoint keeps the route's end where the base expects
                // it. The new points run from x = -11 to -10.701 in steps of 0.001, and 300 of
                // them exceed the limit of 256 whatever the route held before.
                for (var k = 0; k < 300; k++) points.Insert(points.Count - 1, new JsonArray(k * 0.001 - 11, 4));
                break;
            // A row without a case stops here, rather than handing an undamaged level to the
            // parser.
            default: throw new ArgumentException(how);
        }
        return j.ToJsonString();
    }

    [Fact]
    public void A_rejected_file_keeps_its_place_and_its_build_index_while_the_others_load()
    {
        // The random name keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "siegeline-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var good = File.ReadAllText(ShippedPath("01-meadow-road.json"));
            File.WriteAllText(Path.Combine(dir, "01-a.json"), good);
            // Only the middle file is spoiled, so the checks can see that its neighbours on both
            // sides still load.
            File.WriteAllText(Path.Combine(dir, "02-b.json"), good.Replace("\"Walker\"", "\"Ghost\""));
            File.WriteAllText(Path.Combine(dir, "03-c.json"), good);
            // A file with the plan suffix lies beside the levels but is not one. Were it read as a
            // level, the lists below would have a fourth entry.
            File.WriteAllText(Path.Combine(dir, "01-a" + LevelCatalog.PlanSuffix), "{ \"not\": \"a level\" }");

            var catalog = LevelCatalog.Load(dir, EnemyTemplates.Names);
            Assert.Equal(new[] { "01-a.json", "02-b.json", "03-c.json" }, catalog.Items.Select(i => i.File));
            // The rejected file keeps index 4. Were it dropped, 03-c.json would slide from 5 to 4
            // and the level numbers would shift.
            Assert.Equal(new[] { 3, 4, 5 }, catalog.Items.Select(i => i.BuildIndex));
            Assert.Equal(new[] { false, true, false }, catalog.Items.Select(i => i.IsRejected));
            Assert.Contains("'02-b.json'", catalog.Items[1].Error);
            Assert.Contains("spawners[0].template", catalog.Items[1].Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_level_folder_is_reported_and_gives_no_levels()
    {
        var catalog = LevelCatalog.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid()), EnemyTemplates.Names);
        Assert.Empty(catalog.Items);
        Assert.Single(catalog.FolderProblems);
    }

    [Fact]
    public void Loading_a_rejected_level_shows_why_and_offers_the_way_back_instead_of_crashing()
    {
        var error = "Level file 'x.json' rejected: nodes[0]: (40, 0) lies off the map";
        // The order fixes the indices: the menu is scene 1, where the button must lead, and the
        // broken level is scene 3, as the first level is in the game.
        var scenes = new SceneList();
        scenes.Add("Splash", _ => { });
        scenes.Add("Menu", w => w.CreateObject("Menu marker"));
        scenes.Add("Shop", _ => { });
        scenes.Add("Broken", w => LevelBuilder.BuildRejected(w, "x.json", error));
        var world = new World(new WorldOptions { Scenes = scenes, LogSinks = new ILogSink[] { LogSink } });
        world.LoadSceneNow(3);
        world.Run(2);
        Assert.Contains(error, LogSink.Errors);
        // Single also fails if the rejection screen offers more than one button.
        var back = world.FindAll<Button>().Single();
        Assert.True(back.Click());
        // The click asks for the scene change, and the next step has to have carried it out.
        world.Step(1f / 60f);
        Assert.Equal(1, world.ActiveSceneIndex);
        // Puts the fixture's own world back as the current one after this test has worked with a
        // second world.
        World.Current = World;
    }
}
