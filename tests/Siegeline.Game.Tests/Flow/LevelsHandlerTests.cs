using Siegeline.Engine;

/// <summary>
/// The level flow in a build of six scenes (splash, menu, shop and three levels), each level
/// built with a fade whose clip ends by calling back into the flow, as the game's levels are.
/// </summary>
public class LevelsHandlerTests : GameTest
{
    private static Levels_Handler s_flow;
    private static SceneObject s_pauseMenu, s_over, s_won;
    private readonly ProbeBridge _bridge;

    /// <summary>A Java side that notes whether the fade had already been asked for when an ad was requested.</summary>
    private sealed class ProbeBridge : IJavaBridge
    {
        public readonly RecordingJavaBridge Inner = new();
        public readonly List<bool> FadeTriggeredAtAd = new();
        public bool IsAvailable => true;
        public IJavaClass FindClass(string name) => new Probe(this, Inner.FindClass(name));

        private sealed class Probe(ProbeBridge owner, IJavaClass inner) : IJavaClass
        {
            public string Name => inner.Name;
            public object GetStaticField(string field) => inner.GetStaticField(field);
            public void CallStatic(string method, params object[] args)
            {
                if (method == "ShowInterstitial") owner.FadeTriggeredAtAd.Add(s_flow.animator.IsTriggerSet("FadeScene"));
                inner.CallStatic(method, args);
            }
        }
    }

    public LevelsHandlerTests() : this(new ProbeBridge()) { }

    private LevelsHandlerTests(ProbeBridge bridge) : base(new WorldOptions { Scenes = Build(), JavaBridge = bridge })
    {
        _bridge = bridge;
        World.LoadSceneNow(3);
    }

    private static SceneList Build()
    {
        var list = new SceneList();
        list.Add("Splash", _ => { });
        list.Add("MainMenu", _ => { });
        list.Add("Shop", _ => { });
        for (var i = 1; i <= 3; i++) list.Add($"Level {i}", BuildLevel);
        return list;
    }

    private static void BuildLevel(World world)
    {
        var ui = world.CreateObject("UI");
        s_pauseMenu = ui.AddChild("PauseMenu");
        s_over = ui.AddChild("GameOver");
        s_won = ui.AddChild("GameWon");
        var fade = world.CreateObject("Fade");
        var animator = fade.AddComponent<Animator>(a => a.Controller = new AnimatorController()
            .State("Idle")
            .State("Fade", new AnimationClip("fade", 0.5f).Event(0.5f, "OnFadeComplete"), "Covered")
            .State("Covered")
            .Transition(null, "FadeScene", "Fade"));
        s_flow = fade.AddComponent<Levels_Handler>(l =>
        {
            l.animator = animator;
            l.pauseMenu_UI = s_pauseMenu;
            l.gameOver_UI = s_over;
            l.gameWon_UI = s_won;
        });
    }

    private void InitAds()
    {
        TopOnAd.mainActivityClassName = "com.example.game.MainActivity";
        TopOnAd.OnInitClass(new TopOnAd.TopOnParam { appId = "a", appKey = "k", rewardId = "r", InterstitiaId = "i" });
        Assert.True(TopOnAd.IsInitialised);
    }

    private int Interstitials => _bridge.Inner.Calls.Count(c => c.Method == "ShowInterstitial");

    [Fact]
    public void The_pause_menu_starts_hidden_and_the_flow_knows_its_scene()
    {
        Step();
        Assert.False(s_pauseMenu.ActiveSelf);
        Assert.Equal(3, s_flow.currentSceneIndex);
        Assert.Equal(4, s_flow.NextSceneIndex);
    }

    [Fact]
    public void The_toggle_keeps_its_own_flag_so_a_resume_from_elsewhere_makes_its_next_press_resume_again()
    {
        var clicks = 0;
        Levels_Handler.OnUIClick_Ingame_SFX += () => clicks++;
        Step();

        s_flow.IngameMenuFunction();
        Assert.Equal(0f, World.TimeScale);
        Assert.True(s_pauseMenu.ActiveSelf);
        Assert.True(s_flow.gameIsPaused);

        s_flow.IngameMenuFunction();
        Assert.Equal(1f, World.TimeScale);
        Assert.False(s_pauseMenu.ActiveSelf);
        Assert.False(s_flow.gameIsPaused);

        s_flow.IngameMenuFunction();
        s_flow.ResumeGameSession();
        Assert.Equal(1f, World.TimeScale);
        Assert.False(s_pauseMenu.ActiveSelf);
        Assert.True(s_flow.gameIsPaused);

        s_flow.IngameMenuFunction(); // resumes again: nothing to see
        Assert.Equal(1f, World.TimeScale);
        Assert.False(s_pauseMenu.ActiveSelf);
        s_flow.IngameMenuFunction(); // and only now pauses
        Assert.Equal(0f, World.TimeScale);
        Assert.True(s_pauseMenu.ActiveSelf);

        Assert.Equal(6, clicks);
    }

    public static TheoryData<string, int, float, string> SceneChanges => new()
    {
        // operation, scene loaded, time scale after it (started at 0.5), theme event
        { "Restart", 3, 1f, "battle" },
        { "MainMenu", 1, 1f, "menu" },
        { "FromGameOver", 1, 0.5f, "menu" },
        { "FromGameWon", 1, 0.5f, "menu" },
        { "NextLevel", 4, 0.5f, "battle" },
    };

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void Every_scene_change_fades_then_loads_and_raises_its_theme_event_while_the_old_scene_is_still_there(
        string operation, int scene, float timeScale, string theme)
    {
        var themes = new List<(string Theme, int Scene, int? Pending)>();
        Levels_Handler.OnGameEnds_PlayBattleThemeOnNextLevel += () => themes.Add(("battle", World.ActiveSceneIndex, World.PendingSceneLoad));
        Levels_Handler.OnThemeSwap_BattleToMenu += () => themes.Add(("menu", World.ActiveSceneIndex, World.PendingSceneLoad));
        var menuClicks = 0;
        Levels_Handler.OnUIClick_Menu_SFX += () => menuClicks++;
        Step();
        s_pauseMenu.SetActive(true);
        s_over.SetActive(true);
        s_won.SetActive(true);
        World.TimeScale = 0.5f;
        var flow = s_flow;
        var pauseMenu = s_pauseMenu;
        var over = s_over;
        var won = s_won;

        switch (operation)
        {
            case "Restart": flow.RestartGameSession(); break;
            case "MainMenu": flow.ReturnToMainMenu(); break;
            case "FromGameOver": flow.ReturnToMainMenuFromGameOver(); break;
            case "FromGameWon": flow.ReturnToMainMenuFromGameWon(); break;
            case "NextLevel": flow.GoToNextLevel(); break;
        }
        Assert.Equal(timeScale, World.TimeScale);
        Assert.Equal(1, menuClicks);
        Assert.Equal(scene, flow.levelToLoad);
        Assert.Equal(operation is "Restart" or "MainMenu", !pauseMenu.ActiveSelf);
        Assert.Equal(operation != "FromGameOver", over.ActiveSelf);
        Assert.Equal(operation is not ("FromGameWon" or "NextLevel"), won.ActiveSelf);
        Step();
        Assert.Empty(themes); // the fade is still running

        Assert.True(World.RunUntil(() => themes.Count > 0 && World.PendingSceneLoad == null, 120));
        Assert.Equal(scene, World.ActiveSceneIndex);
        Assert.True(flow.SceneObject.IsDestroyed); // a restart builds the level afresh too
        Assert.Equal(new[] { (theme, 3, (int?)scene) }, themes);
        Assert.Equal(1f, World.TimeScale); // whatever the clock read, the new scene runs
    }

    [Theory]
    [InlineData(-1, 4)]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    public void Going_on_from_the_first_level_raises_the_stored_progress_but_never_lowers_it(int stored, int expected)
    {
        if (stored >= 0) World.Preferences.SetInt("Level_At", stored);
        Step();
        s_flow.GoToNextLevel();
        Assert.Equal(expected, World.Preferences.GetInt("Level_At"));
    }

    [Fact]
    public void The_next_level_of_the_last_level_is_the_main_menu_with_the_menu_theme_and_the_progress_still_raised()
    {
        var menuThemes = 0;
        var battleThemes = 0;
        Levels_Handler.OnThemeSwap_BattleToMenu += () => menuThemes++;
        Levels_Handler.OnGameEnds_PlayBattleThemeOnNextLevel += () => battleThemes++;
        World.LoadSceneNow(5);
        Step();

        s_flow.GoToNextLevel();
        Assert.Equal(6, World.Preferences.GetInt("Level_At"));
        Assert.True(World.RunUntil(() => World.ActiveSceneIndex == 1, 120));
        Assert.Equal(1, menuThemes);
        Assert.Equal(0, battleThemes);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_advertisement_is_requested_before_the_fade_starts_once_per_move()
    {
        InitAds();
        Step();
        s_flow.GoToNextLevel();
        Assert.Equal(new[] { false }, _bridge.FadeTriggeredAtAd);
        Assert.True(s_flow.animator.IsTriggerSet("FadeScene"));

        Assert.True(World.RunUntil(() => World.ActiveSceneIndex == 4, 120));
        Step();
        s_flow.GoToNextLevel();
        Assert.Equal(2, Interstitials);
        Assert.Equal(new[] { false, false }, _bridge.FadeTriggeredAtAd);
        Assert.All(_bridge.Inner.Calls.Where(c => c.Method == "ShowInterstitial"), c => Assert.Empty(c.Args));
    }

    [Fact]
    public void Without_an_ad_service_the_next_level_presses_still_go_on()
    {
        Step();
        s_flow.GoToNextLevel();
        Assert.True(World.RunUntil(() => World.ActiveSceneIndex == 4, 120));
        Step();
        s_flow.GoToNextLevel();
        Assert.True(World.RunUntil(() => World.ActiveSceneIndex == 5, 120));
        Assert.Equal(0, Interstitials);
        Assert.Equal(5, World.Preferences.GetInt("Level_At"));
    }

    [Fact]
    public void A_second_press_during_the_fade_wins_the_scene_loaded_when_the_fade_ends()
    {
        Step();
        s_flow.GoToNextLevel();
        Step(10);
        s_flow.ReturnToMainMenuFromGameWon();
        Assert.True(World.RunUntil(() => World.ActiveSceneIndex != 3, 120));
        Assert.Equal(1, World.ActiveSceneIndex);
    }

    [Fact]
    public void Pausing_stops_game_time_while_the_frames_go_on()
    {
        Step();
        var before = World.GameTime;
        s_flow.PauseGameSession();
        Step(30);
        Assert.Equal(before, World.GameTime);
        s_flow.ResumeGameSession();
        Step(30);
        Assert.Equal(before + 0.5f, World.GameTime, 3);
    }
}
