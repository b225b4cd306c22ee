/*
 * Checks the timed tutorial prompts against the world's simulated clock. The constructor puts one
 * HUD into the world, where Tutorial_Handler writes the shared label and Tutorial_Handler_LVL1
 * holds the win message. Each test then steps the world to a chosen time and reads the label.
 * xUnit constructs the class anew for each case, so no case inherits another's HUD.
 */
using Siegeline.Engine;

public class TutorialTests : GameTest
{
    private static readonly string[] Texts = Enumerable.Range(0, 14).Select(i => $"prompt {i}").ToArray();
    private readonly Label _label;
    private readonly SceneObject _winMessage;

    public TutorialTests()
    {
        var hud = World.CreateObject("HUD");
        _label = hud.AddChild("Tutorial_Text").AddComponent<Label>();
        _winMessage = hud.AddChild("WinMessage");
        hud.AddComponent<Tutorial_Handler>(t => { t.visibleText = _label; t.tutorialTexts = Texts; });
        hud.AddComponent<Tutorial_Handler_LVL1>(t => t._TutorialText = _winMessage);
    }

    /// <summary>
    /// Two rows aim between or after the windows: 7.995 s falls in the gap between prompts 0 and 1,
    /// and 130 s lies past prompt 13, the last.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "")]
    [InlineData(5f, "prompt 0")]
    [InlineData(7.995f, "")]
    [InlineData(8.5f, "prompt 1")]
    [InlineData(20f, "prompt 2")]
    [InlineData(45f, "prompt 5")]
    [InlineData(125f, "prompt 13")]
    [InlineData(130f, "")]
    public void The_label_shows_the_prompt_of_the_window_the_running_time_is_in(float seconds, string shown)
    {
        World.StepFor(seconds);
        Assert.Equal(shown, _label.Text);
        Assert.False(_winMessage.ActiveSelf);
    }

    [Fact]
    public void A_pause_holds_the_prompt_and_the_timetable_goes_on_from_where_it_stopped()
    {
        World.StepFor(20f);
        World.TimeScale = 0f;
        Step(60 * 30);
        Assert.Equal("prompt 2", _label.Text);
        World.TimeScale = 1f;
        // Running time goes to 23.9 s and then 24.5 s, with the change to prompt 3 in between. Had
        // the 1800 paused frames counted, prompt 2 would be long gone.
        World.StepFor(3.9f);
        Assert.Equal("prompt 2", _label.Text);
        World.StepFor(0.6f);
        Assert.Equal("prompt 3", _label.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_the_level_empties_the_label_at_once_and_only_a_win_shows_the_win_message(bool won)
    {
        World.StepFor(10f);
        Assert.Equal("prompt 1", _label.Text);
        if (won) GamePlay_Manager.gameWon = true;
        else GamePlay_Manager.gameOver = true;
        Step();
        Assert.Equal("", _label.Text);
        Assert.Equal(won, _winMessage.ActiveSelf);

        World.StepFor(20f);
        Assert.Equal("", _label.Text);
    }

    [Fact]
    public void A_level_with_fewer_prompts_shows_none_in_the_windows_it_has_no_prompt_for_even_when_a_frame_steps_over_the_gap()
    {
        var hud = World.CreateObject("Short");
        var label = hud.AddComponent<Label>();
        hud.AddComponent<Tutorial_Handler>(t => { t.visibleText = label; t.tutorialTexts = new[] { "only one" }; });
        World.StepFor(5f);
        Assert.Equal("only one", label.Text);
        // 5 s + 2.98 s = 7.98 s, still in the first window. The next frame lands at 8.01 s, where
        // index 1 is past the end of the one-element array.
        World.Step(2.98f);
        Assert.Equal("only one", label.Text);
        // One frame steps from inside the first window over the gap into the second.
        World.Step(0.03f);
        Assert.Equal("", label.Text);
    }
}
