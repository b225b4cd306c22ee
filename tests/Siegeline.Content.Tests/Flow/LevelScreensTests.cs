/*
 * Plays small test levels through to a win, a loss or a pause and checks what the level screens
 * show, store and load next. A test sets LevelSetup if it needs other lives, length or screens,
 * then calls StartLevel, whose scene load runs the builder that fills Level; later steps tap the
 * buttons held there. With three levels the build indexes run 0 splash, 1 main menu, 2 shop, 3 to
 * 5 levels. Scene changes are awaited with StepUntil. Win flags and game events are static, so
 * they are read and subscribed to through their classes and not through the level.
 */
using System.Numerics;
using Brastel_MainMenu;
using Siegeline.Content;
using Siegeline.Engine;

public class LevelScreensTests : FlowSceneTest
{
    /// <summary>
    /// LevelSetup is read while the scene is being built, so it must be set before this call. The
    /// one frame afterwards lets the new scene run once before a test looks at it.
    /// </summary>
    private void StartLevel(int buildIndex = 3)
    {
        World.LoadSceneNow(buildIndex);
        Step();
    }

    /// <summary>
    /// Nothing is played here: the level is won by letting its clock run to the set Duration, one
    /// second by default. StepUntil gives up after ten real seconds, which then fails the
    /// assertion.
    /// </summary>
    private void Win() => Assert.True(StepUntil(() => GamePlay_Manager.gameWon));

    [Fact]
    public void A_won_level_shows_its_gold_and_trophy_and_the_next_level_button_opens_only_after_the_conversion()
    {
        // The stored total has to be in place before the level is built, since the won screen is
        // expected to show it as "1000" beside the level's own 350 starting gold.
        World.Preferences.SetInt("TotalGoldCount", 1000);
        World.Preferences.Flush();
        StartLevel();
        var wonSounds = 0;
        Game_End_Handler.OnClick_Ingame_GameWon_SFX += () => wonSounds++;
        Assert.False(Level.GameWonScreen.ActiveSelf);
        Assert.True(Level.TouchButtons.ActiveInHierarchy);

        Win();
        Step(60);
        Assert.True(Level.GameWonScreen.ActiveInHierarchy);
        Assert.False(Level.TouchButtons.ActiveInHierarchy);
        Assert.False(Level.PauseButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(LevelScreens.GameWonState, Level.EndScreensAnimator.CurrentState);
        Assert.Equal(1, wonSounds);
        Assert.True(Level.GoldTrophy.ActiveInHierarchy);
        Assert.False(Level.SilverTrophy.ActiveInHierarchy || Level.BronzeTrophy.ActiveInHierarchy);
        Assert.Equal(("350", "1000"), (Level.CurrentGold.Text, Level.TotalGold.Text));

        // Tap presses and releases at the button's screen position, so whatever lies on top
        // receives it. A direct Click would not show that the blocker is in the way.
        Tap(Level.NextLevelButton); // the blocker catches the tap
        Assert.Equal(3, World.ActiveSceneIndex);
        Assert.False(Level.Fade.IsTriggerSet(LevelScreens.FadeTrigger));
        // Level_At holds a build index: winning scene 3 stores 3 + 1 = 4, the second level.
        Assert.Equal(4, World.Preferences.GetInt("Level_At")); // the win alone opened the next level

        Assert.True(Level.ConvertButton.Interactable);
        Tap(Level.ConvertButton);
        // Conversion moves the level's gold into the total: 350 + 1000 = 1350, leaving 0.
        Assert.Equal(("0", "1350"), (Level.CurrentGold.Text, Level.TotalGold.Text));
        Assert.False(Level.NextLevelBlocker.ActiveSelf);
        // The blocker is checked before this extra frame, while the button's disabled state and
        // its new caption are read after it.
        Step();
        Assert.False(Level.ConvertButton.Interactable);
        Assert.Equal("Gold banked", UiKit.CaptionOf(Level.ConvertButton).Text);
        // The only flush made by the test wrote 1000, so finding 1350 in the file shows that the
        // conversion itself reached the disk.
        Assert.Contains("\"TotalGoldCount\": 1350", File.ReadAllText(Path.Combine(DataDirectory, PreferenceStore.FileName)));

        var battle = 0;
        Levels_Handler.OnGameEnds_PlayBattleThemeOnNextLevel += () => battle++;
        Tap(Level.NextLevelButton);
        // Still 4: pressing the button after the win must not raise the progress a second time.
        Assert.Equal(4, World.Preferences.GetInt("Level_At"));
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 4));
        Assert.Equal(1, battle);
        Step();
        // gameWon is static and was true a moment ago. The next level has to clear it at its
        // start, or it would count as won in its first frame.
        Assert.False(GamePlay_Manager.gameWon);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Leaving_a_won_level_without_converting_keeps_the_stored_total()
    {
        World.Preferences.SetInt("TotalGoldCount", 1000);
        StartLevel();
        Win();
        Step();
        var menuTheme = 0;
        Levels_Handler.OnThemeSwap_BattleToMenu += () => menuTheme++;
        Tap(Level.GameWonMenuButton);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Assert.Equal(1, menuTheme);
        // Stored value and static field are both checked, because the unconverted 350 must turn up
        // in neither of them.
        Assert.Equal(1000, World.Preferences.GetInt("TotalGoldCount"));
        Assert.Equal(1000, PlayerStats._TotalGold);
    }

    [Fact]
    public void The_last_level_s_finish_button_shows_the_campaign_complete_screen_whose_button_leads_to_the_main_menu()
    {
        // LevelCount is 3, so index 5 is the last level, and the button says "Finish" because no
        // scene follows it.
        StartLevel(5);
        Assert.Equal("Finish", UiKit.CaptionOf(Level.NextLevelButton).Text);
        Assert.NotNull(Level.CampaignCompleteScreen);
        Win();
        Step();
        // Conversion comes first because the blocker would otherwise swallow the tap on the finish
        // button.
        Tap(Level.ConvertButton);
        Tap(Level.NextLevelButton);
        Step(30);
        // Half a second passes without a scene change: the finish button opens a screen inside the
        // level and does not try to load index 6.
        Assert.Equal(5, World.ActiveSceneIndex);
        Assert.True(Level.CampaignCompleteScreen!.ActiveInHierarchy);
        Assert.False(Level.NextLevelButton.SceneObject.ActiveInHierarchy, "the won panel gives way to the campaign's");
        // The win stores 5 + 1 = 6 although no scene has that index, so readers of Level_At must
        // cope with a value past the last level.
        Assert.Equal(6, World.Preferences.GetInt("Level_At")); // stored by the win itself

        Tap(Level.CampaignMenuButton!);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Assert.Equal(6, World.Preferences.GetInt("Level_At"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_lost_level_shows_the_time_survived_and_offers_a_retry_that_builds_the_level_afresh()
    {
        // Zero lives lose the level at once, and the 60 second clock cannot win it during the 60
        // frames, one second, stepped below.
        LevelSetup = _ => new TestLevel { StartLives = 0, Duration = 60 };
        StartLevel();
        var overSounds = 0;
        Game_End_Handler.OnClick_Ingame_GameOver_SFX += () => overSounds++;
        Step(60);
        Assert.True(GamePlay_Manager.gameOver);
        Assert.True(Level.GameOverScreen.ActiveInHierarchy);
        Assert.False(Level.GameWonScreen.ActiveInHierarchy);
        Assert.Equal(1, overSounds);
        Assert.Matches(@"^\d+\.\d\d$", Level.SecondsSurvived.Text);
        // Neither the pause toggle nor Esc (which presses it) opens the pause menu over the end screen.
        Assert.False(Level.PauseButton.SceneObject.ActiveInHierarchy);
        // Click reports false when the button cannot be pressed, here because it is hidden.
        Assert.False(Level.PauseButton.Click());
        Step();
        Assert.False(Level.PauseMenu.ActiveSelf);

        // A retry loads the same build index, so the index cannot show that anything happened. The
        // builder assigns a new Level object, and the changed reference is the sign that the scene
        // was built again.
        var first = Level;
        Tap(Level.RetryButton);
        Assert.True(StepUntil(() => Level != first));
        Assert.Equal(3, World.ActiveSceneIndex);
        Assert.Equal(1f, World.TimeScale);

        // The rebuilt level starts with zero lives too, so five frames are enough to bring the
        // game over screen and its menu button back.
        Step(5);
        Tap(Level.GameOverMenuButton);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
    }

    [Fact]
    public void The_pause_button_and_the_pause_menu_pause_resume_and_restart()
    {
        StartLevel();
        var pause = Find<Button>("PauseButton");
        Assert.Same(Level.PauseButton, pause);
        Assert.False(Level.PauseMenu.ActiveSelf);

        Tap(pause);
        Assert.Equal(0f, World.TimeScale);
        Assert.True(Level.PauseMenu.ActiveInHierarchy);
        // The pause menu is already open after the tap, but the touch buttons are checked one
        // frame later. The same holds after resuming.
        Step();
        Assert.False(Level.TouchButtons.ActiveInHierarchy);
        // Thirty more frames at time scale 0 must leave the game clock exactly where it was,
        // although frames still run and the menu still takes taps.
        var clock = World.GameTime;
        Step(30);
        Assert.Equal(clock, World.GameTime);

        Tap(Level.ResumeButton);
        Assert.Equal(1f, World.TimeScale);
        Assert.False(Level.PauseMenu.ActiveSelf);
        Step();
        Assert.True(Level.TouchButtons.ActiveInHierarchy);

        // Resumed from the menu, the same button pauses again at the first press.
        pause.Click();
        // Click works without a frame in between, so the time scale can be read straight after it.
        Assert.Equal(0f, World.TimeScale);
        pause.Click();
        Assert.Equal(1f, World.TimeScale);

        // The restart is pressed while paused. If the time scale were not put back to 1, the
        // rebuilt level would start frozen.
        pause.Click();
        var first = Level;
        Tap(Level.RestartButton);
        Assert.Equal(1f, World.TimeScale);
        Assert.True(StepUntil(() => Level != first));
        Assert.Equal(3, World.ActiveSceneIndex);
        Assert.False(Level.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void The_pause_menu_s_main_menu_button_returns_at_full_speed()
    {
        StartLevel();
        // Leaving from a paused level has the same hazard as restarting: a time scale left at 0
        // would carry over into the menu.
        Level.PauseButton.Click();
        Tap(Level.PauseMenuMainMenuButton);
        Assert.Equal(1f, World.TimeScale);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
    }

    [Fact]
    public void The_tutorial_label_follows_the_timetable_and_the_first_level_s_win_message_appears_with_the_win()
    {
        // The clock must outlast both texts: they are read at about 3 and 9 seconds, and the win
        // comes at 12.
        LevelSetup = _ => new TestLevel
        {
            Duration = 12,
            Screens = new LevelScreenOptions { TutorialTexts = new[] { "Build a turret.", "Upgrade in the shop." }, TutorialWinMessage = "Well held!" },
        };
        StartLevel();
        Step(60 * 3);
        Assert.Equal("Build a turret.", Level.TutorialLabel.Text);
        // Steps add up: 3 seconds before and 6 here make 9, still short of the win, so the hint
        // must be hidden.
        Step(60 * 6);
        Assert.Equal("Upgrade in the shop.", Level.TutorialLabel.Text);
        Assert.False(Level.VictoryHint.SceneObject.ActiveInHierarchy);
        Win();
        Step();
        Assert.Equal("", Level.TutorialLabel.Text);
        Assert.True(Level.VictoryHint.SceneObject.ActiveInHierarchy);
        Assert.Equal("Well held!", Level.VictoryHint.Text);

        // A line of the victory panel, between the gold it talks about and the buttons.
        World.Ui.Layout();
        // The comparisons are strict, so rectangles that only share an edge do not overlap: with a
        // ending at 100 and b starting at 100, 100 < 100 is false.
        static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
        var message = Level.VictoryHint.GetComponent<UiRect>().ScreenRect;
        var panel = Level.GameWonScreen.Find("Panel").GetComponent<UiRect>().ScreenRect;
        Assert.True(message.X >= panel.X && message.Max.X <= panel.Max.X && message.Y >= panel.Y && message.Max.Y <= panel.Max.Y);
        // The message may start exactly where the gold's rectangle ends, but not before.
        Assert.True(message.Y >= Level.CurrentGold.GetComponent<UiRect>().ScreenRect.Max.Y);
        Assert.False(Overlap(message, Level.ConvertButton.GetComponent<UiRect>().ScreenRect));
    }

    [Fact]
    public void The_camera_pans_with_the_keys_and_zooms_with_its_buttons_and_the_wheel_around_the_same_point()
    {
        // This run takes about four seconds of game time, so the default one second level would
        // end in the middle of it.
        LevelSetup = _ => new TestLevel { Duration = 600, Screens = new LevelScreenOptions { Focus = new Vector3(5, 0, 5) } };
        StartLevel();
        var rig = Level.CameraRig.Transform;
        var cam = Level.Camera.Transform;
        var start = rig.Position;
        Assert.Equal(60, World.TargetFrameRate);

        World.Input.PressKey(Key.D);
        Step(60);
        World.Input.ReleaseKey(Key.D);
        Step(2);
        // One second on the key must move the rig more than 10 units along X, while Z stays equal
        // to three decimals.
        Assert.True(rig.Position.X > start.X + 10f);
        Assert.Equal(start.Z, rig.Position.Z, 3);

        var height = cam.LocalPosition.Y;
        var button = Level.ZoomInButton.GetComponent<UiRect>();
        var at = World.Ui.ScreenCenterOf(button);
        World.Input.PressPointer(at);
        Step(20);
        // Holding the button moves newZoom, the point the camera is heading for. The camera's own
        // position is checked only after 120 further frames, when it has had time to follow.
        Assert.True(Level.CameraControls.isPointerDown_ZoomIn);
        Assert.True(Level.CameraControls.newZoom.Y < height);
        World.Input.ReleasePointer(at);
        Step();
        Assert.False(Level.CameraControls.isPointerDown_ZoomIn);
        Step(120);
        Assert.True(cam.LocalPosition.Y < height - 3f);
        // Zooming moves along the line of sight, so the ground point in view stays put.
        Assert.Equal(LookedAt(cam).Z, LookedAt(cam, Level.CameraControls.newZoom).Z, 1);

        var target = Level.CameraControls.newZoom.Y;
        // One wheel notch acts like a short hold of the zoom button: the flag is up after one
        // frame, has dropped by itself 30 frames later, and newZoom has risen meanwhile.
        World.Input.WheelDelta = -1f;
        Step();
        Assert.True(Level.CameraControls.isPointerDown_ZoomOut);
        Step(30);
        Assert.False(Level.CameraControls.isPointerDown_ZoomOut);
        Assert.True(Level.CameraControls.newZoom.Y > target);
    }

    [Fact]
    public void The_wheel_never_lets_go_of_a_zoom_button_the_player_holds()
    {
        // The run is 1 + 1 + 30 = 32 frames up to the main check, about 0.53 seconds, so the
        // default one second level is still being played.
        StartLevel();
        var at = World.Ui.ScreenCenterOf(Level.ZoomInButton.GetComponent<UiRect>());
        World.Input.PressPointer(at);
        Step();
        World.Input.WheelDelta = 1f;
        // Within this time a wheel notch alone would have dropped its flag. It must stay up
        // because the pointer is still down, and fall only on release.
        Step(30);
        Assert.True(Level.CameraControls.isPointerDown_ZoomIn);
        World.Input.ReleasePointer(at);
        Step();
        Assert.False(Level.CameraControls.isPointerDown_ZoomIn);
    }

    /// <summary>
    /// Finds where the camera's line of sight meets the ground plane Y = 0. From p + f * t the
    /// height is zero at t = -p.Y / f.Y: at height 20 with f.Y = -0.8, t is 25 and 20 - 0.8 * 25 =
    /// 0. The camera needs a parent and must not look level, as f.Y would be 0. A given local
    /// position is taken with the camera's present direction.
    /// </summary>
    private static Vector3 LookedAt(Transform cam, Vector3? local = null)
    {
        var p = cam.Parent.TransformPoint(local ?? cam.LocalPosition);
        var f = cam.Forward;
        return p + f * (-p.Y / f.Y);
    }

    [Fact]
    public void Every_clip_event_of_the_splash_the_menu_and_a_level_has_a_receiver()
    {
        // Splash, main menu and first level by build index. Loading builds each scene, and no
        // frame has to run for the check.
        foreach (var scene in new[] { 0, 1, 3 })
        {
            World.LoadSceneNow(scene);
            // Inactive objects are included, since windows that start hidden would otherwise
            // escape the check.
            foreach (var a in World.FindAll<Animator>(includeInactive: true))
                Assert.Empty(a.FindMissingEventReceivers());
        }
    }

    [Fact]
    public void The_whole_road_from_the_splash_through_a_won_level_to_the_next_one_now_open_in_the_menu()
    {
        // Only the second level starts without lives, so the first is won and the second lost in
        // one run.
        LevelSetup = n => new TestLevel { StartLives = n == 2 ? 0 : 10, Duration = 1 };
        World.LoadSceneNow(0);
        // No input is given here: the splash must lead to the main menu by itself.
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Step(40);
        Tap(Find("Play_Button"));
        Tap(Find("Level_1_Button"));
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 3));
        Step();
        Tap(Level.PauseButton);
        Tap(Level.ResumeButton);
        Win();
        Step(30);
        Tap(Level.ConvertButton);
        Tap(Level.NextLevelButton);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 4));
        Assert.True(StepUntil(() => GamePlay_Manager.gameOver));
        Step(30);
        Tap(Level.GameOverMenuButton);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Step();
        Tap(Find("Play_Button"));
        // The first level's win stored 4, which opens the button for index 4. The loss in level 2
        // adds nothing, so level 3 at index 5 stays locked.
        Assert.True(Find<Button>("Level_2_Button").Interactable);
        Assert.False(Find<Button>("Level_3_Button").Interactable);
        // No total was stored beforehand, so it is exactly the 350 converted in the first level.
        Assert.Equal(350, World.Preferences.GetInt("TotalGoldCount"));
        Assert.Empty(Errors);
    }
}
