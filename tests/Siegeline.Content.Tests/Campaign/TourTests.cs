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
        var tour = new Tour(World, dir, path =>
        {
            shots.Add((path, World.ActiveSceneIndex, World.FindAll<Enemy>().Count, World.FindAll<Anims_Template>().Count));
            return true;
        }, _ => { });
        World.LoadSceneNow(BuildSettings.SplashIndex);
        for (var i = 0; i < 20_000 && !tour.Finished; i++)
        {
            tour.BeforeFrame();
            World.Step(Frame);
        }

        Assert.True(tour.Finished);
        Assert.Equal(0, tour.ExitCode);
        Assert.Equal(new[] { "01-splash.png", "02-main-menu.png", "03-level-select.png", "04-shop.png", "05-level-1.png", "06-level-2.png", "07-level-3.png", "08-level-4.png", "09-level-5.png",
            "10-paused.png", "11-victory.png", "12-campaign-complete.png", "13-options.png", "14-editor.png" },
            shots.Select(s => Path.GetFileName(s.Path)));
        Assert.Equal(new[] { 0, 1, 1, 2, 3, 4, 5, 6, 7, 7, 7, 7, 1, Engine.SceneList.FirstExtraIndex }, shots.Select(s => s.Scene));
        // In battle: enemies on the map and a defence standing against them.
        Assert.All(shots.Skip(4).Take(5), s => Assert.True(s.Enemies >= 3 && s.Units >= 5, $"{s.Path}: {s.Enemies} enemies, {s.Units} units"));
        Assert.All(shots, s => Assert.StartsWith(dir, s.Path));
        Assert.Empty(Errors);
    }
}
