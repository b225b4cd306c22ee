/*
 * Steps a session frame by frame and checks its countdown, the win or loss decision, the labels
 * and the notice about missing gold. AddSession only hands over start values; the first Step
 * copies them into the manager and the static fields, so a test changes lives or gold after that
 * frame if the change is to last. A frame decides and writes the timer label from the countdown as
 * it stood before that frame's time is taken off. Frame lengths of 0.25 and 0.5 are exact in
 * binary, which allows equality checks on the timers.
 */
using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

public class SessionClockTests : SessionTest
{
    /// <summary>
    /// Zero and negative values count as run out, for the countdown as for the lives.
    /// </summary>
    [Theory]
    [InlineData(30f, 20, false, false)]
    [InlineData(0f, 20, true, false)]    // no time at all: won in the first frame
    [InlineData(-3f, 20, true, false)]
    [InlineData(30f, 0, false, true)]    // no lives at all: lost in the first frame
    [InlineData(30f, -2, false, true)]
    [InlineData(0f, 0, true, false)]     // both at once: the countdown is tested first
    public void The_first_frame_decides_from_the_start_values(float countdown, int lives, bool won, bool over)
    {
        AddSession(countdown, lives);
        Step();
        Assert.Equal(won, GamePlay_Manager.GetGameWon());
        Assert.Equal(over, GamePlay_Manager.GetGameOver());
    }

    [Fact]
    public void A_level_is_won_in_the_first_frame_that_begins_at_zero_and_then_the_clock_freezes()
    {
        var s = AddSession(countdown: 1f);
        // The fourth frame began at 0.25, so that is what its label shows and no win is due yet,
        // although the countdown has reached 0 by its end.
        Step(4, 0.25f);                   // the countdown now reads exactly 0
        Assert.Equal(0f, s.Manager.masterTimer);
        Assert.False(GamePlay_Manager.gameWon);
        Assert.Equal("00.25", s.Timer.Text);

        Step(1, 0.25f);
        Assert.True(GamePlay_Manager.gameWon);
        Assert.False(GamePlay_Manager.gameOver);
        // The deciding frame still counts its time; the label shows what it read before.
        Assert.Equal(-0.25f, s.Manager.masterTimer);
        Assert.Equal(1.25f, GamePlay_Manager.GetSurvivalTimerResults());
        Assert.Equal("00.00", s.Timer.Text);

        PlayerStats.Gold = 999;
        // Written straight to the static field. The lives label keeps its 20, so after the end
        // neither the decision nor that label follows the new value.
        PlayerStats.Lives = 0;            // a loss after a win changes nothing
        Step(8, 0.25f);
        Assert.Equal(-0.25f, s.Manager.masterTimer);
        Assert.Equal(1.25f, GamePlay_Manager.survivalTimer);
        Assert.Equal("00.00", s.Timer.Text);
        // The gold alone goes on being shown: the won screen's conversion changes it.
        Assert.Equal("999", s.Gold.Text);
        Assert.Equal("20", s.Lives.Text);
        Assert.False(GamePlay_Manager.gameOver);
    }

    [Fact]
    public void Running_out_of_lives_loses_at_the_next_decision_and_keeps_the_survival_time()
    {
        var s = AddSession(countdown: 60f, lives: 1);
        // Three frames of 0.5 s give 1.5 s survived. The fourth frame finds the lives at -1 and
        // still adds its time, which makes 2 s survived and 60 - 2 = 58 left; the four frames
        // after it add nothing.
        Step(3, 0.5f);
        PlayerStats.Lives -= 2;           // two enemies at the base in one frame
        Step(1, 0.5f);
        Assert.True(GamePlay_Manager.gameOver);
        Assert.Equal("-1", s.Lives.Text);
        Assert.Equal(2f, GamePlay_Manager.GetSurvivalTimerResults());
        Step(4, 0.5f);
        Assert.Equal(2f, GamePlay_Manager.survivalTimer);
        Assert.Equal(58f, s.Manager.masterTimer);
    }

    [Theory]
    [InlineData(false, Key.N, false, false)]
    [InlineData(false, Key.B, false, false)]
    [InlineData(true, Key.N, true, false)]
    [InlineData(true, Key.B, false, true)]
    [InlineData(true, Key.M, false, false)]
    public void The_test_keys_end_a_level_only_with_dev_keys(bool devKeys, Key key, bool over, bool won)
    {
        World.DevKeys = devKeys;
        AddSession(countdown: 60f);
        // Lets the session start before the key is tapped, so the start cannot clear the result of
        // the key. N loses, B wins and M serves as a key without effect.
        Step();
        World.Input.TapKey(key);
        Step();
        Assert.Equal(over, GamePlay_Manager.gameOver);
        Assert.Equal(won, GamePlay_Manager.gameWon);
    }

    [Fact]
    public void Running_out_of_lives_wins_over_a_test_key_in_the_same_frame()
    {
        World.DevKeys = true;
        AddSession(countdown: 60f, lives: 0);
        // Tapped before the first step, so the key and the empty life count meet in the same
        // frame.
        World.Input.TapKey(Key.B);
        Step();
        Assert.True(GamePlay_Manager.gameOver);
        Assert.False(GamePlay_Manager.gameWon);
    }

    /// <summary>
    /// Two integer digits are a minimum: 125.257 keeps its three and is not turned into minutes.
    /// Rounding may carry over, as 59.999 becomes 60.00.
    /// </summary>
    [Theory]
    [InlineData(7.5f, "07.50")]
    [InlineData(125.257f, "125.26")]
    [InlineData(0f, "00.00")]
    [InlineData(0.004f, "00.00")]
    [InlineData(59.999f, "60.00")]
    [InlineData(3f, "03.00")]
    public void The_countdown_label_has_two_integer_digits_and_two_decimals_in_any_locale(float seconds, string text)
    {
        // German and French write a decimal comma, so a label formatted with the current culture
        // would fail here.
        foreach (var culture in new[] { "de-DE", "fr-FR", "en-US" })
        {
            // Each round needs a fresh level, because the end flags and counts are static and
            // outlast the session object.
            GameStatics.Reset();
            using var _ = new CultureScope(culture);
            var s = AddSession(seconds);
            World.TimeScale = 0f;
            Step();
            Assert.Equal(text, s.Timer.Text);
            // Stats sits on the session's root object, so this removes the manager and the labels
            // with it, and no older session runs beside the next one.
            World.Destroy(s.Stats.SceneObject);
            Step();
        }
    }

    [Fact]
    public void Gold_and_lives_are_plain_decimals_with_an_ordinary_minus_in_any_locale()
    {
        // Swedish writes a negative number with U+2212, a minus sign rather than a hyphen.
        using var _ = new CultureScope("sv-SE");
        var s = AddSession(countdown: 60f, lives: 3, gold: 12500);
        Step();
        Assert.Equal("12500", s.Gold.Text);
        Assert.Equal("3", s.Lives.Text);
        // Set after the first step, since the start would overwrite it with 3. The frame that
        // loses the level still writes the label.
        PlayerStats.Lives = -4;
        Step();
        Assert.Equal("-4", s.Lives.Text);
    }

    [Fact]
    public void A_pause_freezes_the_clock_and_the_labels_are_still_rewritten()
    {
        var s = AddSession(countdown: 10f, lives: 5);
        Step(4, 0.25f);
        World.TimeScale = 0f;
        // Stale text shows whether the labels are rewritten: with a time scale of 0 the values
        // stand still, so only a fresh write can bring back 09.00, 5 and 0.
        s.Timer.Text = s.Lives.Text = s.Gold.Text = "stale";
        Step(100, 0.25f);
        Assert.Equal(9f, s.Manager.masterTimer);
        Assert.Equal(1f, GamePlay_Manager.survivalTimer);
        Assert.Equal("09.00", s.Timer.Text);
        Assert.Equal("5", s.Lives.Text);
        Assert.Equal("0", s.Gold.Text);
        World.TimeScale = 1f;
        Step(1, 0.25f);
        Assert.Equal(8.75f, s.Manager.masterTimer);
    }

    [Fact]
    public void A_new_level_clears_what_the_last_one_left_and_keeps_the_total_gold()
    {
        GamePlay_Manager.gameOver = true;
        GamePlay_Manager.gameWon = true;
        GamePlay_Manager.isNotEnoughGoldTextOn = true;
        GamePlay_Manager.survivalTimer = 77f;
        PlayerStats._TotalGold = 4321;
        PlayerStats.Gold = 5;
        PlayerStats.Lives = -3;
        var s = AddSession(countdown: 30f, lives: 12, gold: 650);
        // Still in time, as the start values are read in the first step. Survival time begins at
        // this threshold and not at zero or the old 77: 4 + 0.5 = 4.5.
        s.Manager.survivalTimerThreshold = 4f;
        Step(1, 0.5f);
        Assert.False(GamePlay_Manager.gameOver);
        Assert.False(GamePlay_Manager.gameWon);
        Assert.False(GamePlay_Manager.isNotEnoughGoldTextOn);
        Assert.Equal(4.5f, GamePlay_Manager.survivalTimer);
        Assert.Equal(29.5f, s.Manager.masterTimer);
        Assert.Equal(650, PlayerStats.Gold);
        Assert.Equal(12, PlayerStats.Lives);
        Assert.Equal(4321, PlayerStats._TotalGold);
        Assert.Equal(200, PlayerStats.notEnoughGoldThreshold);
    }

    // The notice is requested between frames, as a press on a build node does.
    [Theory]
    [InlineData(-1, 0)]   // one request
    [InlineData(3, 0)]    // a second request while it shows does not lengthen it
    [InlineData(6, 0)]
    [InlineData(-1, 5)]   // a pause in between does not count
    public void The_notice_shows_for_its_display_time_from_the_first_request(int againAfter, int pausedFrames)
    {
        var s = AddSession(countdown: 60f, noticeTime: 2f);
        Step(2, 0.25f);
        Assert.False(s.Notice.ActiveSelf);
        // Despite its name this call makes the request. The notice object itself appears in the
        // next frame, so it is still hidden here.
        Assert.True(GamePlay_Manager.Get_NotEnoughGoldText());

        var shown = 0;
        // The limit of 20 only ends the loop if the notice never goes away; the count would then
        // be 20 and fail the check. An againAfter of -1 matches no frame, so no second request is
        // made.
        for (var frame = 0; frame < 20; frame++)
        {
            if (frame == againAfter) GamePlay_Manager.Get_NotEnoughGoldText();
            if (frame == 2 && pausedFrames > 0)
            {
                World.TimeScale = 0f;
                Step(pausedFrames, 0.25f);
                Assert.True(s.Notice.ActiveSelf);
                World.TimeScale = 1f;
            }
            Step(1, 0.25f);
            if (!s.Notice.ActiveSelf) break;
            shown++;
        }
        // 2 s of 0.25 s frames: hidden in the eighth frame counted from the request.
        Assert.Equal(7, shown);
        // The flag goes down together with the notice, which is what lets the next request start a
        // full display time.
        Assert.False(GamePlay_Manager.isNotEnoughGoldTextOn);

        GamePlay_Manager.Get_NotEnoughGoldText();
        Step(1, 0.25f);
        Assert.True(s.Notice.ActiveSelf); // a later request shows it again, afresh
    }

    private sealed class NoticeRequester : Behaviour
    {
        protected override void Start() => GamePlay_Manager.Get_NotEnoughGoldText();
    }

    [Fact]
    public void A_request_in_the_first_frame_of_a_level_is_shown_too()
    {
        var s = AddSession(countdown: 60f, noticeTime: 2f);
        // Asks after the level's start and before the clock's first frame step.
        World.CreateObject("Node").AddComponent<NoticeRequester>();
        // Counts as the first of eight frames, just as for a request made between frames: shown
        // after 1 and 1 + 6 = 7 frames, hidden in the eighth.
        Step(1, 0.25f);
        Assert.True(s.Notice.ActiveSelf);
        Step(6, 0.25f);
        Assert.True(s.Notice.ActiveSelf);
        Step(1, 0.25f);
        Assert.False(s.Notice.ActiveSelf);
    }

    [Fact]
    public void The_end_of_a_level_takes_the_notice_down()
    {
        // The countdown reads 0.5, 0.25 and 0 at the start of the first three frames, so the third
        // one wins. By then the notice has used only 0.5 s of its 2 s, so the end of the level and
        // not its own timer takes it down.
        var s = AddSession(countdown: 0.5f, noticeTime: 2f);
        Step(1, 0.25f);
        GamePlay_Manager.Get_NotEnoughGoldText();
        Step(2, 0.25f);                   // the second of these decides the win
        Assert.True(GamePlay_Manager.gameWon);
        Step(1, 0.25f);
        Assert.False(s.Notice.ActiveSelf);
        Assert.False(GamePlay_Manager.isNotEnoughGoldTextOn);
        GamePlay_Manager.Get_NotEnoughGoldText();
        Step(1, 0.25f);
        Assert.False(s.Notice.ActiveSelf);
    }

    /// <summary>
    /// Switches the current culture for the length of a using block and puts the old one back even
    /// when an assertion throws.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = _culture;
    }
}
