/*
 * Drives the main menu as a player would and checks its windows, level buttons, quit and privacy
 * buttons and the ways out to the shop and the levels. Tests put preferences, settings or hooks in
 * place first, load scene 1, step a frame and then tap elements found by name. The order matters
 * because the world is made on first use with the LevelCount of that moment, and the menu decides
 * while being built which buttons it has. Find sees active objects, so hidden ones are looked up
 * with includeInactive or expected as null.
 */
using Brastel_MainMenu;
using Siegeline.Content;
using Siegeline.Engine;

public class MainMenuSceneTests : FlowSceneTest
{
    /// <summary>
    /// Level buttons sit in a window that starts closed, hence the search among inactive objects.
    /// Single also fails the test if a button is missing or exists twice.
    /// </summary>
    private Button LevelButton(int number) => World.FindAll<Button>(includeInactive: true).Single(b => b.Name == $"Level_{number}_Button");

    private void OpenPlayWindow()
    {
        Tap(Find("Play_Button"));
        Assert.True(Find("Play_UI").ActiveInHierarchy);
    }

    /// <summary>
    /// Level n has build index n + 2, and its button is open if that index is not above Level_At.
    /// With 5 stored, levels 1 to 3 (indexes 3 to 5) are open; 7 opens all five. The value -1 means
    /// that nothing is stored, which leaves the first level open.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { true, false, false, false, false })]
    [InlineData(5, new[] { true, true, true, false, false })]
    [InlineData(7, new[] { true, true, true, true, true })]
    public void The_play_window_has_one_button_per_level_scene_open_up_to_the_stored_progress(int levelAt, bool[] open)
    {
        // Must come before the first use of World, which copies the level count into its scene
        // list.
        LevelCount = 5;
        if (levelAt >= 0) World.Preferences.SetInt("Level_At", levelAt);
        World.LoadSceneNow(1);
        Step();
        var buttons = Enumerable.Range(1, 5).Select(LevelButton).ToArray();
        Assert.Equal(open, buttons.Select(b => b.Interactable));
        Assert.Equal("Test Level 2", buttons[1].SceneObject.Find("Name").GetComponent<Label>().Text);
        Assert.DoesNotContain(World.FindAll<Button>(includeInactive: true), b => b.Name == "Level_6_Button");

        // A locked level says so on its button.
        OpenPlayWindow();
        Step();
        // ActiveInHierarchy is false for everything in a closed window, so the "Locked" marks can
        // be compared only after the play window is open.
        Assert.Equal(open.Select(o => !o), buttons.Select(b => b.SceneObject.Find("Locked").ActiveInHierarchy));
    }

    /// <summary>
    /// The first level has index 3, so 2 is the nearest value below it. The others cover zero, a
    /// negative number and the smallest int.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void A_stored_progress_below_the_first_level_still_opens_the_first_level_and_says_so(int levelAt)
    {
        LevelCount = 5;
        World.Preferences.SetInt("Level_At", levelAt);
        World.LoadSceneNow(1);
        Step();

        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(1, 5).Select(n => LevelButton(n).Interactable));
        // Exactly one info line must name both the key and the odd value. The number is formatted
        // without regard to the machine's culture, so the minus sign matches.
        Assert.Single(LogSink.Infos, i => i.Contains("Level_At") && i.Contains(levelAt.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(levelAt, World.Preferences.GetInt("Level_At")); // read as the first, never written over
    }

    [Fact]
    public void The_menu_offers_Quit_only_where_the_program_can_end_and_the_button_ends_it()
    {
        World.LoadSceneNow(1);
        Step();
        Assert.DoesNotContain(World.FindAll<Button>(includeInactive: true), b => b.Name == "Quit_Button");

        var quits = 0;
        // The quit button exists only when this static hook is set, and that is decided while the
        // menu is built. The scene is therefore loaded a second time.
        MainMenuScene.QuitGame = () => quits++;
        try
        {
            World.LoadSceneNow(1);
            Step();
            Tap(Find("Quit_Button"));
            Assert.Equal(1, quits);
        }
        finally
        {
            // The hook is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            MainMenuScene.QuitGame = null;
        }
    }

    [Fact]
    public void A_build_without_levels_shows_an_empty_play_window_and_nothing_breaks()
    {
        LevelCount = 0;
        World.LoadSceneNow(1);
        Step();
        OpenPlayWindow();
        Assert.Equal("This build holds no levels yet.", Find<Label>("No_Levels").Text);
        Assert.DoesNotContain(World.FindAll<Button>(includeInactive: true), b => b.Name.StartsWith("Level_"));
        // Several windows have a Back_Button, so it is looked up by path inside its own window.
        Tap(Find("Play_UI").Find("Panel/Back_Button"));
        Assert.False(World.FindAll<MainMenu_Handler>()[0].isPlayUI_On);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_level_button_sounds_at_once_and_the_fade_leads_into_the_level_with_the_music_swap()
    {
        World.LoadSceneNow(1);
        Step();
        OpenPlayWindow();
        var clicks = new List<int>();
        var swaps = new List<int>();
        // The two events must come at different times: the click sound with the tap, the music
        // swap only by the time the level has loaded.
        LevelSelection.OnUIClick_Menu_SFX += () => clicks.Add(World.FrameCount);
        LevelSelection.OnUIclick_SwapTracks_MenuToBattle += () => swaps.Add(World.FrameCount);

        Tap(LevelButton(2)); // locked: nothing happens
        Assert.Empty(clicks);
        Tap(LevelButton(1));
        Assert.Single(clicks);
        Assert.Empty(swaps);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 3));
        Assert.Single(swaps);
        // Level is set by the level scene's builder, so a value here proves that it ran.
        Assert.NotNull(Level);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Windows_open_over_the_menu_and_back_buttons_close_them_the_credits_keeping_their_sub_page()
    {
        World.LoadSceneNow(1);
        Step();
        var back = 0;
        MainMenu_Handler.OnUIClick_PlayBackSFX += () => back++;

        Tap(Find("Options_Button"));
        Assert.True(Find("Options_UI").ActiveInHierarchy);
        Tap(Find("Options_UI").Find("Panel/Back_Button"));
        Assert.Null(World.FindByName("Options_UI"));

        Tap(Find("Credits_Button"));
        Assert.True(Find("Main_Categories").ActiveInHierarchy);
        // The sub-page's own back button must be absent while the main categories are showing.
        Assert.Null(World.FindByName("CreditsBack_Button"));
        Tap(Find("Music_Button"));
        Assert.True(Find("Music_Menu").ActiveInHierarchy);
        Assert.Null(World.FindByName("Main_Categories"));
        // The window is closed from within the music page. Opening it again must show that page,
        // not the categories.
        Tap(Find("Credits_UI").Find("Panel/Back_Button"));
        Assert.Null(World.FindByName("Credits_UI"));
        Tap(Find("Credits_Button"));
        Assert.True(Find("Music_Menu").ActiveInHierarchy);
        Tap(Find("CreditsBack_Button"));
        Assert.True(Find("Main_Categories").ActiveInHierarchy);
        Assert.True(Find("Me_Text").ActiveInHierarchy);
        Assert.Null(World.FindByName("Music_Menu"));
        // Three back buttons were tapped but the event came twice. The count alone does not tell
        // which tap was silent.
        Assert.Equal(2, back);
    }

    [Fact]
    public void The_shop_button_loads_the_shop()
    {
        World.LoadSceneNow(1);
        Step();
        Tap(Find("Shop_Button"));
        // Read right after the tap with no waiting: unlike a level button, this one loads its
        // scene without a fade.
        Assert.Equal(BuildSettings.ShopIndex, World.ActiveSceneIndex);
    }

    [Fact]
    public void Without_a_privacy_address_there_is_no_privacy_button()
    {
        World.LoadSceneNow(1);
        Step();
        Assert.Null(World.FindByName("Privacy_Button"));
    }

    [Fact]
    public void A_privacy_address_from_the_settings_file_is_opened_by_the_privacy_button()
    {
        // The file has to exist before the world is made and the menu built.
        WriteSettings("{\"privacyAddress\":\"https://siegeline.example/privacy\"}");
        World.LoadSceneNow(1);
        Step();
        Tap(Find("Privacy_Button"));
        Assert.Equal(new[] { "https://siegeline.example/privacy" }, UrlOpener.Opened);
    }

    [Fact]
    public void A_privacy_address_that_is_not_a_web_address_is_reported_and_the_button_stays_hidden()
    {
        WriteSettings("{\"privacyAddress\":\"file:///etc/passwd\"}");
        World.LoadSceneNow(1);
        Step();
        Assert.Null(World.FindByName("Privacy_Button"));
        // The refused address must be reported once, by the name of its setting, so that whoever
        // wrote the file can find it.
        Assert.Single(Errors, e => e.Contains("privacyAddress"));
        Assert.Empty(UrlOpener.Opened);
    }
}
