/*
 * Plays the ends of levels: the won screen, the conversion of gold, the trophies and the screen
 * that closes the campaign. A test calls Load for a level, then Win to run out its countdown, then
 * Press to go through the buttons that appear. Lives and gold are class-level state of the game,
 * so Win sets them after the load and before it ends the countdown. CoversOf checks by draw order
 * what a player could still see of an element.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>The ends of the shipped levels and of the campaign, pressed by screen position as a player presses them.</summary>
public class EndOfLevelTests : CampaignTest
{
    public EndOfLevelTests() : base(withScenes: true, withDataDirectory: true) { }

    /// <summary>
    /// Takes a level number counted from 1, so level 1 is the scene at FirstLevelIndex itself. The
    /// parts returned belong to the scene just loaded and must be fetched again after another load.
    /// </summary>
    private LevelParts Load(int level)
    {
        World.LoadSceneNow(BuildSettings.FirstLevelIndex + level - 1);
        Step(10);
        return LevelBuilder.PartsOf(World)!;
    }

    /// <summary>Ends the countdown with the given lives left, and lets the won screen come up.</summary>
    private void Win(int lives, int gold = 350)
    {
        // Lives and gold are set before the timer runs out, because the trophy and the won screen
        // are worked out from them.
        PlayerStats.Lives = lives;
        PlayerStats.Gold = gold;
        World.FindFirst<GamePlay_Manager>()!.masterTimer = 0f;
        Step(60);
        Assert.True(GamePlay_Manager.gameWon);
    }

    /// <summary>
    /// Hit-tests the button's centre first, so a covered button fails with the name of what covers
    /// it. A hit on a child, such as the caption, counts as the button. Afterwards the pointer is
    /// moved off the screen, so that it does not rest on whatever appears in the same place.
    /// </summary>
    private void Press(Button b)
    {
        var p = World.Ui.ScreenCenterOf(b.GetComponent<UiRect>()!);
        var hit = World.Ui.HitTest(p);
        Assert.True(hit != null && hit.Transform.IsChildOf(b.Transform), $"{b.Name} is covered by {hit?.SceneObject.Name}");
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        Step();
        World.Input.PointerPosition = new Vector2(-1, -1);
        Step();
    }

    [Fact]
    public void After_the_conversion_the_top_bar_the_won_screen_and_its_hint_tell_the_same_gold()
    {
        World.Preferences.SetInt("TotalGoldCount", 1000);
        var parts = Load(1);
        Win(lives: 10, gold: 350);
        var screens = parts.Screens;
        // Before the conversion the level's 350 and the banked 1000 are still shown apart.
        Assert.Equal(("350", "350", "1000"), (parts.Hud.Gold.Text, screens.CurrentGold.Text, screens.TotalGold.Text));
        // The first level's own win message is the hint until the gold is banked.
        Assert.Equal(parts.Level.WinMessage, screens.VictoryHint.Text);

        Press(screens.ConvertButton);
        // 1000 + 350 = 1350, and the level's gold falls to 0 on the top bar as well as on the won
        // screen.
        Assert.Equal(("0", "0", "1350"), (parts.Hud.Gold.Text, screens.CurrentGold.Text, screens.TotalGold.Text));
        Assert.Equal("350 gold banked: your total is now 1350. Spend it in the shop on upgrades.", screens.VictoryHint.Text);
        Assert.True(parts.Hud.Gold.SceneObject.ActiveInHierarchy, "the top bar stays in view over the won screen");
        Assert.Empty(Errors);
    }

    /// <summary>The visible images drawn after an element and over the whole of it, with how opaque each is.</summary>
    private List<(string Name, float Alpha)> CoversOf(UiRect under)
    {
        // Draw order and rectangles are read after a fresh layout, so that they match the present
        // state of the scene.
        World.Ui.Layout();
        var order = World.Ui.DrawOrder;
        var r = under.ScreenRect;
        var covers = new List<(string, float)>();
        // Later in the draw order means drawn on top, so the search begins just after the element
        // itself.
        for (var i = IndexOf(order, under) + 1; i < order.Count; i++)
        {
            var o = order[i];
            // Passes over what a player would not see: elements not laid out, those without an
            // enabled image, and images with an alpha below 0.01.
            if (!World.Ui.IsLaidOut(o) || o.GetComponent<Image>() is not { Enabled: true } image || image.Color.A < 0.01f) continue;
            var c = o.ScreenRect;
            // Counts a cover only if it contains the whole rectangle; equal edges are enough, but
            // an image over half of the caption is left out.
            if (c.X <= r.X && c.Y <= r.Y && c.Max.X >= r.Max.X && c.Max.Y >= r.Max.Y) covers.Add((o.Name, image.Color.A));
        }
        return covers;
    }

    /// <summary>
    /// Compares by reference, since two elements can have the same name or rectangle.
    /// </summary>
    private static int IndexOf(IReadOnlyList<UiRect> order, UiRect r)
    {
        for (var i = 0; i < order.Count; i++) if (ReferenceEquals(order[i], r)) return i;
        return -1;
    }

    /// <summary>
    /// The first and the last level are tried because the button's caption differs: on the last one
    /// it reads "Finish".
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Until_the_gold_is_converted_the_next_level_button_s_caption_is_hidden_whole_under_the_notice(int level)
    {
        var parts = Load(level);
        Win(lives: 10);
        var screens = parts.Screens;
        var caption = screens.NextLevelButton.SceneObject.GetComponentInChildren<Label>()!;
        var captionRect = caption.GetComponent<UiRect>()!;
        // One opaque cover over the caption: a translucent one let "Next Level" show through the notice.
        Assert.Contains(CoversOf(captionRect), c => c.Name == screens.NextLevelBlocker.Name && c.Alpha >= 0.999f);

        Press(screens.ConvertButton);
        Assert.False(screens.NextLevelBlocker.ActiveInHierarchy);
        // Stricter than checking that the notice is gone: no visible image, however faint, may
        // still lie over the whole caption.
        Assert.Empty(CoversOf(captionRect));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Each_level_keeps_its_best_trophy_and_the_level_selection_shows_it()
    {
        World.Preferences.SetInt("Level_At", 7);
        // level, lives left -> the best trophy stored after it
        var wins = new (int Level, int Lives, Trophy Best)[]
        {
            (2, 10, Trophy.Gold),
            (2, 6, Trophy.Gold), // a worse win never replaces a better one
            (1, 3, Trophy.Bronze),
            (1, 5, Trophy.Silver),
        };
        // The wins share one preference store, so each meets what the earlier ones left. Level 2
        // stays at Gold after the win with 6 lives, while level 1 rises from Bronze with 3 lives
        // to Silver with 5.
        foreach (var (level, lives, best) in wins)
        {
            Load(level);
            Win(lives);
            Assert.Equal((int)best, World.Preferences.GetInt(BestTrophies.Key(level)));
        }
        // Flushed at the win, before any conversion: a crash afterwards keeps it.
        Assert.Contains("\"sl.bestTrophy.2\": 3", File.ReadAllText(Path.Combine(DataDirectory, PreferenceStore.FileName)));
        // A level that was not won has no key at all, rather than a stored "none".
        Assert.False(World.Preferences.HasKey(BestTrophies.Key(3)));

        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        Step(5);
        Press(World.FindByName("Play_Button")!.GetComponent<Button>()!);
        Step(5);
        // Gives an empty text for a hidden badge, so one comparison covers both which badges show
        // and what they say.
        string Badge(int level)
        {
            var b = World.FindByName($"Level_{level}_Button")!;
            var badge = b.Find("Best_Trophy")!;
            return badge.ActiveInHierarchy ? badge.Find("Name")!.GetComponent<Label>()!.Text : "";
        }
        Assert.Equal(("Silver", "Gold", "", ""), (Badge(1), Badge(2), Badge(3), Badge(4)));
        World.Ui.Layout();
        var silver = World.FindByName("Level_1_Button")!.Find("Best_Trophy")!.GetComponent<UiRect>()!.ScreenRect;
        var button = World.FindByName("Level_1_Button")!.GetComponent<UiRect>()!.ScreenRect;
        // The badge must lie wholly inside its button, with touching edges allowed.
        Assert.True(silver.Y >= button.Y && silver.Max.Y <= button.Max.Y && silver.X >= button.X && silver.Max.X <= button.Max.X);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// 9 is read as Gold, the top of the range, and -4 as None, the bottom. 2 lies within the range
    /// and shows that a valid value passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(9, Trophy.Gold)]
    [InlineData(-4, Trophy.None)]
    [InlineData(2, Trophy.Silver)]
    public void A_stored_trophy_out_of_range_is_clamped_with_a_log_line(int stored, Trophy read)
    {
        World.Preferences.SetInt(BestTrophies.Key(4), stored);
        Assert.Equal(read, BestTrophies.Read(4));
        // Checks both ways: a log line naming the key is required outside 0 to 3 and forbidden
        // inside it.
        Assert.Equal(stored is < 0 or > 3, LogSink.Entries.Any(e => e.Message.Contains("sl.bestTrophy.4")));
        Assert.Equal(stored, World.Preferences.GetInt(BestTrophies.Key(4))); // read, never rewritten
    }

    [Fact]
    public void Finishing_the_last_level_shows_every_level_s_trophy_and_the_total_then_leads_to_the_main_menu()
    {
        // Levels 1, 2 and 4 get stored trophies, level 3 is left without one, and level 5 earns
        // its own through the win below.
        World.Preferences.SetInt("TotalGoldCount", 5000);
        World.Preferences.SetInt(BestTrophies.Key(1), (int)Trophy.Gold);
        World.Preferences.SetInt(BestTrophies.Key(2), (int)Trophy.Bronze);
        World.Preferences.SetInt(BestTrophies.Key(4), (int)Trophy.Silver);
        var parts = Load(LevelScene.Levels.Count);
        var screens = parts.Screens;
        Assert.Equal("Finish", UiKit.CaptionOf(screens.NextLevelButton)!.Text);
        Win(lives: 7, gold: 420);
        Press(screens.ConvertButton);
        Press(screens.NextLevelButton);
        Step(30);

        var complete = screens.CampaignCompleteScreen!;
        Assert.True(complete.ActiveInHierarchy);
        // The closing screen lies over the fifth level, so the scene has not changed yet.
        Assert.Equal(BuildSettings.FirstLevelIndex + 4, World.ActiveSceneIndex);
        string Row(int level) => complete.Find($"Level_{level}")!.Find("Trophy")!.GetComponent<Label>()!.Text;
        // The third row has no stored trophy behind it, and the fifth is the Silver just won with
        // 7 lives.
        Assert.Equal(new[] { "Gold trophy", "Bronze trophy", "No trophy", "Silver trophy", "Silver trophy" }, Enumerable.Range(1, 5).Select(Row));
        Assert.Contains("Ashen Gate", complete.Find("Level_5")!.Find("Name")!.GetComponent<Label>()!.Text);
        // The banked 5000 plus the 420 converted on this screen.
        Assert.Equal("5420", complete.Find("Total_Gold")!.GetComponent<Label>()!.Text);

        Press(screens.CampaignMenuButton!);
        // Waits up to 120 frames for the menu. If it does not come, the loop simply ends and the
        // next check fails.
        for (var i = 0; i < 120 && World.ActiveSceneIndex != BuildSettings.MainMenuIndex; i++) Step();
        Assert.Equal(BuildSettings.MainMenuIndex, World.ActiveSceneIndex);
        Assert.Empty(Errors);
    }
}
