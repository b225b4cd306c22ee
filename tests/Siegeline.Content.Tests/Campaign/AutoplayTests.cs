/*
 * Runs the autoplayer against the shipped levels and checks its exit code, the lines it reports
 * and the state it leaves in the game. Some tests hand the whole run to Autoplay.Run, while one
 * steps the player frame by frame so that it can end the level at a chosen moment. The last two
 * tests need no run: they write small plan files into the data directory and check what
 * BuildPlan.Load accepts or how it words its refusal.
 */
#nullable enable
using ShopSystem;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

public class AutoplayTests : CampaignTest
{
    /// <summary>
    /// Collects what the autoplayer puts out. The tests assert on these lines and also print them
    /// when a run fails.
    /// </summary>
    private readonly List<string> _lines = new();

    public AutoplayTests() : base(withScenes: true, withDataDirectory: true) { }

    /// <summary>
    /// These are scene build indices, not level numbers: 3 is the first level and 7 the fifth.
    /// </summary>
    public static TheoryData<int> LevelIndices => new() { 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Autoplay_wins_each_level_with_the_starting_upgrades(int buildIndex)
    {
        World.LoadSceneNow(buildIndex);
        var code = Autoplay.Run(World, new AutoplayOptions { StopAfterLevel = buildIndex, Output = _lines.Add });

        // Uses True with a message rather than Equal, so that a failure prints the whole report of
        // the run instead of two exit codes.
        Assert.True(code == Autoplay.ExitWon, string.Join("\n", _lines));
        var outcome = Assert.Single(ParseOutcomes());
        Assert.Contains(": won with ", outcome);
        // Unit levels still at 0 prove that the level was won without a shop upgrade.
        Assert.All(DataHandlerTemplate.Holders(World), h => Assert.Equal(0, h.GetUnitLevel()));
        Assert.Empty(Errors);
        // A plan's targeting rule is chosen in the unit's menu as a player would.
        var entry = LevelScene.Levels[buildIndex - BuildSettings.FirstLevelIndex];
        var plan = BuildPlan.Load(BuildPlan.PathFor(LevelScene.DefaultDirectory, entry.File), entry.Definition!);
        var parts = LevelBuilder.PartsOf(World)!;
        // Steps without a rule are passed over, and so are those whose node no longer holds a unit
        // when the run ends, for there is no unit left to ask.
        foreach (var step in plan.Steps.Where(s => s.Rule != null && parts.Nodes[s.Node].defendingUnit.Exists()))
            Assert.Equal(step.Rule, NodeUI.GetTargetingRule(parts.Nodes[step.Node].defendingUnit));
    }

    /// <summary>
    /// Evaluated anew on each use, so it reflects the lines collected so far. The prefix leaves out
    /// other reports, such as the shop's.
    /// </summary>
    private IEnumerable<string> ParseOutcomes() => _lines.Where(l => l.StartsWith("Level ", StringComparison.Ordinal));

    [Fact]
    public void A_run_that_builds_nothing_loses_the_first_level_and_stops_with_a_failing_code()
    {
        // Starts at the splash rather than in a level, so the autoplayer has to find its own way
        // to scene 3.
        World.LoadSceneNow(BuildSettings.SplashIndex);
        var code = Autoplay.Run(World, new AutoplayOptions { BuildNothing = true, Output = _lines.Add });

        Assert.Equal(Autoplay.ExitLost, code);
        // Taken from all lines, not from the outcomes alone: a lost run reports this one line and
        // nothing after it.
        var line = Assert.Single(_lines);
        Assert.StartsWith("Level 1 Meadow Road: lost after ", line);
        Assert.True(GamePlay_Manager.gameOver);
        Assert.Equal(3, World.ActiveSceneIndex);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_whole_campaign_runs_from_the_splash_through_five_wins_the_conversions_and_the_shop_without_an_error()
    {
        World.LoadSceneNow(BuildSettings.SplashIndex);
        var code = Autoplay.Run(World, new AutoplayOptions { Output = _lines.Add });

        // Adds the logged errors to the message, since a run this long can fail far from its
        // cause.
        Assert.True(code == Autoplay.ExitWon, string.Join("\n", _lines.Concat(Errors)));
        var levels = ParseOutcomes().ToArray();
        Assert.Equal(5, levels.Length);
        Assert.All(levels, l => Assert.Contains(": won with ", l));
        Assert.Contains(_lines, l => l.StartsWith("Shop: bought ", StringComparison.Ordinal));
        // The last level's finish button leads back to the main menu.
        World.Run(90);
        Assert.Equal(BuildSettings.MainMenuIndex, World.ActiveSceneIndex);
        // The finish button still raises the progress past the last level, as every next-level press does.
        Assert.Equal(8, World.Preferences.GetInt("Level_At", 0));
        Assert.True(World.Preferences.GetInt("TotalGoldCount", 0) > 0);
        // The counterpart of the single-level test: here the shop's purchase must have raised at
        // least one unit above level 0.
        Assert.Contains(DataHandlerTemplate.Holders(World), h => h.GetUnitLevel() > 0);
        Assert.True(File.Exists(Path.Combine(DataDirectory, "Units_0.pso")), "a purchase saves the levels");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Both endings go through the same path, and only the value changed in the middle of the build
    /// step differs.
    /// </summary>
    [Theory]
    [InlineData(false, Autoplay.ExitLost, ": lost after ")]
    [InlineData(true, Autoplay.ExitWon, ": won with ")]
    public void A_level_that_ends_in_the_middle_of_a_build_step_is_reported_as_lost_or_won_not_stuck(bool win, int expected, string report)
    {
        World.LoadSceneNow(3);
        // Driven by hand instead of through Autoplay.Run, because the test has to change the game
        // between the player's decision and the world's step.
        var player = new Autoplay(World, new AutoplayOptions { StopAfterLevel = 3, Output = _lines.Add });
        var ended = false;
        // At most 3600 frames, one minute of game time, so a player that gets stuck fails the test
        // instead of hanging it.
        for (var i = 0; i < 60 * 60 && !player.Finished; i++)
        {
            player.BeforeFrame();
            if (player.Finished) break;
            // The shipped plan's first step has opened the drawer and is about to choose its unit.
            if (!ended && Game!.Hud.Panel.panelIsUnfolded && !GamePlay_Manager.gameOver)
            {
                // Changes only the cause, the timer or the lives, and leaves it to the game to
                // declare the win or the loss in the frames that follow.
                if (win) World.FindFirst<GamePlay_Manager>()!.masterTimer = 0f;
                else PlayerStats.Lives = 0;
                // Makes the interruption happen once; later frames run undisturbed.
                ended = true;
            }
            World.Step(Frame);
        }

        // Without this check, a plan that never opened the drawer could end the level by itself
        // and pass without testing the interruption.
        Assert.True(ended, "the plan never opened the build drawer");
        Assert.True(player.Finished, string.Join("\n", _lines));
        Assert.True(player.ExitCode == expected, string.Join("\n", _lines));
        // The ending must count as an ordinary outcome, not as a problem the player ran into.
        Assert.Null(player.Problem);
        Assert.Contains(report, Assert.Single(ParseOutcomes()));
    }

    [Fact]
    public void A_broken_plan_names_its_file_and_step()
    {
        var level = LevelScene.Levels[0].Definition!;
        var path = Path.Combine(DataDirectory, "x.plan.json");
        // The first step is valid and the second is not, so the message has to give index 1,
        // counted from zero.
        File.WriteAllText(path, "{ \"steps\": [ { \"at\": 1, \"build\": \"Cannon\", \"node\": 0 }, { \"at\": 2, \"build\": \"Catapult\", \"node\": 1 } ] }");
        var ex = Assert.Throws<InvalidDataException>(() => BuildPlan.Load(path, level));
        Assert.Contains("'x.plan.json'", ex.Message);
        Assert.Contains("steps[1]", ex.Message);
        Assert.Contains("'Catapult' is not a unit", ex.Message);

        File.WriteAllText(path, "{ \"steps\": [ { \"at\": 1, \"build\": \"Cannon\", \"node\": 99 } ] }");
        Assert.Contains("node 99", Assert.Throws<InvalidDataException>(() => BuildPlan.Load(path, level)).Message);

        // A mine on a pad beside the road would never go off: the plan says so before it runs.
        File.WriteAllText(path, "{ \"steps\": [ { \"at\": 1, \"build\": \"Mine\", \"node\": 0 } ] }");
        Assert.Contains("Mine cannot stand on node 0, a turret pad", Assert.Throws<InvalidDataException>(() => BuildPlan.Load(path, level)).Message);
    }

    /// <summary>
    /// Each row is the inside of one plan step, and a null error means that the plan must load. The
    /// "2" row is there because enum parsing in .NET also accepts numbers as text, so a numeric
    /// target has to be refused explicitly.
    /// </summary>
    [Theory]
    [InlineData("\"build\": \"Cannon\", \"node\": 0, \"target\": \"Weakest\"", null)]
    [InlineData("\"build\": \"Cannon\", \"node\": 0, \"target\": \"Closest\"", "target 'Closest' is not a targeting rule")]
    [InlineData("\"build\": \"Cannon\", \"node\": 0, \"target\": \"2\"", "target '2' is not a targeting rule")]
    [InlineData("\"build\": \"Mine\", \"node\": 0, \"target\": \"First\"", "does not aim")]
    [InlineData("\"sell\": 0, \"target\": \"First\"", "target belongs to a build step")]
    public void A_plan_step_may_set_the_targeting_rule_of_the_unit_it_builds(string step, string? error)
    {
        var level = LevelScene.Levels[0].Definition!;
        var path = Path.Combine(DataDirectory, "t.plan.json");
        // Every row becomes the single step of its plan, which is why the errors below name
        // steps[0].
        File.WriteAllText(path, "{ \"steps\": [ { \"at\": 1, " + step + " } ] }");
        if (error == null)
        {
            Assert.Equal(Targeting_Rule.Weakest, BuildPlan.Load(path, level).Steps[0].Rule);
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => BuildPlan.Load(path, level));
        Assert.Contains("steps[0]", ex.Message);
        Assert.Contains(error, ex.Message);
    }
}
