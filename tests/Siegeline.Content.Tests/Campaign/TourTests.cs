/*
 * Runs the automatic picture tour from the splash screen to its end and checks which pictures it
 * asks for and what the world shows at each. Tour calls back with a path for every picture; the
 * tests write no image there but record the scene and interface state, and return true. Each loop
 * calls BeforeFrame ahead of the world's step, so the tour acts before the frame it wants to see.
 * One test tours all levels, the other only levels 2 and 5.
 */
#nullable enable
using Siegeline.Content.Levels;

namespace Siegeline.Content.Tests.Campaign;

public class TourTests : CampaignTest
{
    public TourTests() : base(withScenes: true, withDataDirectory: true) { }

    [Fact]
    public void The_tour_pictures_the_splash_the_menus_the_shop_and_every_level_in_battle()
    {
        var shots = new List<(string Path, int Scene, int Enemies, int Units)>();
        var dir = Path.Combine(DataDirectory, "tour");
        var seen = new Dictionary<string, (bool Ghost, bool Tooltip, bool Controls)>();
        var tour = new Tour(World, dir, path =>
        {
            // A scene without a ghost, tooltip or controls overlay gives null here, which is
            // recorded as false.
            seen[Path.GetFileName(path)] = (World.FindFirst<BuildGhost>()?.Shown is { ActiveInHierarchy: true },
                World.FindFirst<UnitTooltip>()?.IsShown == true, World.FindFirst<ControlsOverlay>()?.IsOpen == true);
            // Counted at the moment of the picture, because the battle has moved on by the time
            // the checks run.
            shots.Add((path, World.ActiveSceneIndex, World.FindAll<Enemy>().Count, World.FindAll<Anims_Template>().Count));
            return true;
        }, _ => { });
        World.LoadSceneNow(BuildSettings.SplashIndex);
        // The limit makes a tour that gets stuck fail at the checks below instead of running
        // forever.
        for (var i = 0; i < 20_000 && !tour.Finished; i++)
        {
            tour.BeforeFrame();
            World.Step(Frame);
        }

        Assert.True(tour.Finished);
        Assert.Equal(0, tour.ExitCode);
        Assert.Equal(new[] { "01-splash.png", "02-main-menu.png", "03-level-select.png", "04-shop.png", "05-level-1.png", "05-level-1-ghost.png", "05-level-1-tooltip.png", "05-level-1-controls.png", "06-level-2.png", "07-level-3.png", "08-level-4.png", "09-level-5.png",
            "10-paused.png", "11-victory.png", "12-campaign-complete.png", "13-options.png", "14-editor.png", "15-game-over.png" },
            shots.Select(s => Path.GetFileName(s.Path)));
        // Level n plays in scene n + 2, so level 1 fills four entries with 3. Pause, victory and
        // campaign end stay in the last level's scene, 7, and the game over picture goes back to
        // the first level's.
        Assert.Equal(new[] { 0, 1, 1, 2, 3, 3, 3, 3, 4, 5, 6, 7, 7, 7, 7, 1, Engine.SceneList.FirstExtraIndex, 3 }, shots.Select(s => s.Scene));
        // In battle: enemies on the map and a defence standing against them.
        Assert.All(shots.Skip(4).Where(s => s.Scene >= 3 && !Path.GetFileName(s.Path).StartsWith("05-level-1-", StringComparison.Ordinal)).Take(5), s => Assert.True(s.Enemies >= 3 && s.Units >= 5, $"{s.Path}: {s.Enemies} enemies, {s.Units} units"));
        Assert.All(shots, s => Assert.StartsWith(dir, s.Path));
        // Exactly one of the three may be up in each of these pictures, so one left open from the
        // picture before fails here.
        Assert.Equal((true, false, false), seen["05-level-1-ghost.png"]);
        Assert.Equal((false, true, false), seen["05-level-1-tooltip.png"]);
        Assert.Equal((false, false, true), seen["05-level-1-controls.png"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Some_levels_only_still_show_the_build_panel_a_unit_menu_the_last_level_s_ends_and_a_lost_level()
    {
        var shots = new List<(string Name, int Scene, bool Panel, bool Menu, bool Over)>();
        var dir = Path.Combine(DataDirectory, "tour");
        var tour = new Tour(World, dir, path =>
        {
            // Null outside a level, so menu and shop pictures record false for all three flags.
            var parts = LevelBuilder.PartsOf(World);
            shots.Add((Path.GetFileName(path), World.ActiveSceneIndex, parts?.Hud.Panel.panelIsUnfolded == true,
                parts?.Hud.NodeMenu.ui?.ActiveInHierarchy == true, parts?.Screens.GameOverScreen.ActiveInHierarchy == true));
            return true;
        }, _ => { }, levels: new[] { 2, 5 });
        World.LoadSceneNow(BuildSettings.SplashIndex);
        for (var i = 0; i < 20_000 && !tour.Finished; i++)
        {
            tour.BeforeFrame();
            World.Step(Frame);
        }

        Assert.Equal(0, tour.ExitCode);
        // File numbers belong to the pictures and do not close up: level n is always n + 4, so
        // levels 2 and 5 give 06 and 09. The ghost, tooltip and controls pictures move to the
        // first level toured, here level 2.
        Assert.Equal(new[] { "01-splash.png", "02-main-menu.png", "03-level-select.png", "04-shop.png", "06-level-2.png", "06-level-2-ghost.png", "06-level-2-tooltip.png", "06-level-2-controls.png", "09-level-5.png",
            "10-paused.png", "11-victory.png", "12-campaign-complete.png", "13-options.png", "14-editor.png", "15-game-over.png" }, shots.Select(s => s.Name));
        Assert.True(shots.Single(s => s.Name == "06-level-2.png").Panel, "the first level toured shows the build panel");
        Assert.True(shots.Single(s => s.Name == "09-level-5.png").Menu, "the second level toured shows a unit's menu");
        // The level lost is the first one toured.
        Assert.Equal((4, true), shots.Where(s => s.Name == "15-game-over.png").Select(s => (s.Scene, s.Over)).Single());
        Assert.Empty(Errors);
    }
}
