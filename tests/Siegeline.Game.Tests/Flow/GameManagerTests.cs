using Siegeline.Engine;

public class GameManagerTests : GameTest
{
    private readonly GameManager _manager;
    private readonly SceneObject _touch, _over, _won, _blocker, _gold, _silver, _bronze;
    private readonly Label _seconds, _current, _total;

    public GameManagerTests()
    {
        var ui = World.CreateObject("UI");
        _touch = ui.AddChild("TouchButtons_GO");
        _over = ui.AddChild("GameOver");
        _won = ui.AddChild("GameWon");
        _blocker = ui.AddChild("Blocker");
        _gold = ui.AddChild("Gold");
        _silver = ui.AddChild("Silver");
        _bronze = ui.AddChild("Bronze");
        _seconds = ui.AddChild("Seconds").AddComponent<Label>();
        _current = ui.AddChild("Current").AddComponent<Label>();
        _total = ui.AddChild("Total").AddComponent<Label>();
        _manager = World.CreateObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.gameOverUI = _over;
            g.gameWonUI = _won;
            g.secondsSuvivedText = _seconds;
            g.TouchButtons_GO = _touch;
            g.current_Gold_Text = _current;
            g.total_Gold_Text = _total;
            g.nextLevelButton_Blocker = _blocker;
            g._GoldTrophy = _gold;
            g._SilverTrophy = _silver;
            g._BronzeTrophy = _bronze;
        });
    }

    [Fact]
    public void The_level_starts_with_hidden_screens_and_trophies_a_blocked_next_button_and_the_controls_shown()
    {
        _touch.SetActive(false);
        _blocker.SetActive(false);
        Step();

        Assert.False(_over.ActiveSelf);
        Assert.False(_won.ActiveSelf);
        Assert.False(_gold.ActiveSelf || _silver.ActiveSelf || _bronze.ActiveSelf);
        Assert.True(_blocker.ActiveSelf);
        Assert.True(_touch.ActiveSelf);
    }

    [Theory]
    [InlineData(10, "Gold")]
    [InlineData(9, "Silver")]
    [InlineData(5, "Silver")]
    [InlineData(4, "Bronze")]
    [InlineData(1, "Bronze")]
    [InlineData(11, null)]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    public void A_won_level_shows_the_one_trophy_its_lives_earn(int lives, string trophy)
    {
        Step();
        PlayerStats.Lives = lives;
        GamePlay_Manager.gameWon = true;
        Step(3);

        Assert.True(_won.ActiveSelf);
        var shown = new[] { _gold, _silver, _bronze }.Where(t => t.ActiveSelf).Select(t => t.Name).ToArray();
        Assert.Equal(trophy == null ? Array.Empty<string>() : new[] { trophy }, shown);
    }

    [Fact]
    public void Converting_350_gold_onto_a_stored_1000_shows_1350_and_0_saves_1350_and_frees_the_next_level_button()
    {
        World.Preferences.SetInt("TotalGoldCount", 1000);
        Step();
        Assert.Equal(1000, PlayerStats._TotalGold);
        PlayerStats.Gold = 350;
        GamePlay_Manager.gameWon = true;
        Step();
        Assert.Equal("350", _current.Text);
        Assert.Equal("1000", _total.Text);
        var sounds = 0;
        GameManager.OnClick_PlayGoldConversion += () => sounds++;

        _manager.OnGameWon_SetCurrentGoldToTotalGoldConversion();
        Step();

        Assert.Equal("1350", _total.Text);
        Assert.Equal("0", _current.Text);
        Assert.Equal(1350, World.Preferences.GetInt("TotalGoldCount"));
        Assert.Equal(1350, PlayerStats._TotalGold);
        Assert.False(_blocker.ActiveSelf);
        Assert.Equal(1, sounds);

        // A second press adds the (now empty) level gold again and changes nothing else.
        _manager.OnGameWon_SetCurrentGoldToTotalGoldConversion();
        Step();
        Assert.Equal(1350, World.Preferences.GetInt("TotalGoldCount"));
        Assert.Equal(2, sounds);
    }

    [Theory]
    [InlineData(int.MaxValue, 5000, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 5000, int.MaxValue)]
    [InlineData(-400, 350, 350)]          // a damaged negative total reads as 0
    [InlineData(int.MinValue, 350, 350)]
    public void A_conversion_never_wraps_round_and_a_negative_stored_total_counts_as_zero(int stored, int gold, int saved)
    {
        World.Preferences.SetInt("TotalGoldCount", stored);
        Step();
        PlayerStats.Gold = gold;
        GamePlay_Manager.gameWon = true;
        Step();

        _manager.OnGameWon_SetCurrentGoldToTotalGoldConversion();
        Step();

        Assert.Equal(saved, World.Preferences.GetInt("TotalGoldCount"));
        Assert.Equal(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), _total.Text);
        if (stored < 0) Assert.Single(LogSink.Infos, i => i.Contains("TotalGoldCount"));
    }

    [Fact]
    public void A_missing_stored_total_counts_as_zero()
    {
        PlayerStats._TotalGold = 777;
        Step();
        Assert.Equal(0, PlayerStats._TotalGold);
    }

    [Fact]
    public void The_controls_follow_the_time_scale_while_playing_and_stay_hidden_once_the_level_is_over()
    {
        Step();
        World.TimeScale = 0f;
        Step();
        Assert.False(_touch.ActiveSelf);
        World.TimeScale = 0.5f; // neither paused nor running: left as it is
        Step();
        Assert.False(_touch.ActiveSelf);
        World.TimeScale = 1f;
        Step();
        Assert.True(_touch.ActiveSelf);
        World.TimeScale = 0.5f;
        Step();
        Assert.True(_touch.ActiveSelf);

        World.TimeScale = 1f;
        GamePlay_Manager.gameOver = true;
        Step(3);
        Assert.False(_touch.ActiveSelf);
    }

    [Fact]
    public void The_game_over_screen_shows_the_survival_time_with_two_decimals_whatever_the_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Step();
            GamePlay_Manager.survivalTimer = 83.456f;
            GamePlay_Manager.gameOver = true;
            Step();
            Assert.True(_over.ActiveSelf);
            Assert.False(_won.ActiveSelf);
            Assert.Equal("83.46", _seconds.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_stop_signal_for_the_theme_is_raised_in_every_frame_the_level_stays_over()
    {
        var stops = 0;
        GameManager.OnGameEnds_StopThemeTrack += () => stops++;
        Step(2);
        Assert.Equal(0, stops);
        GamePlay_Manager.gameWon = true;
        Step(4);
        Assert.Equal(4, stops);
    }
}
