/*
 * Walks the shipped scene list from the splash through the menu and options into the first level,
 * then checks that no clip was missed and that the themes changed over. Press clicks buttons by
 * name, RunUntilScene waits for a scene to arrive, and Theme fetches a music source to inspect.
 */
using Siegeline.Content;
using Siegeline.Engine;

/// <summary>The real game, headless: splash, main menu and a level, listened to.</summary>
public class AudioRunTests : AudioContentTest
{
    public AudioRunTests() : base(BuildSettings.CreateSceneList()) { }

    /// <summary>
    /// Clicks the component directly, without a pointer, so this does not show whether something
    /// covers the button. A missing button fails here by name; the callers assert the result of the
    /// click.
    /// </summary>
    private bool Press(string name)
    {
        var button = World.FindByName(name)?.GetComponent<Button>();
        Assert.True(button != null, $"no active button {name}");
        return button.Click();
    }

    /// <summary>
    /// The limit of 1200 turns a scene that never arrives into a failure naming the scene the run
    /// is stuck in.
    /// </summary>
    private void RunUntilScene(int index)
        => Assert.True(World.RunUntil(() => World.ActiveSceneIndex == index, 1200), $"scene {index} never came; now in {World.ActiveSceneIndex}");

    /// <summary>
    /// Single throws unless exactly one theme bears the name.
    /// </summary>
    private AudioSource Theme(string name)
        => World.FindByName("Music_Manager").GetComponent<MusicManager>().musicList.Single(t => t.name == name).source;

    [Fact]
    public void From_the_splash_through_the_menu_into_a_level_every_clip_asked_for_exists_and_the_themes_follow()
    {
        World.LoadSceneNow(BuildSettings.SplashIndex);
        RunUntilScene(BuildSettings.MainMenuIndex);
        Step(30);
        Assert.True(Theme("Main_Menu_Theme").IsPlaying);

        Assert.True(Press("Options_Button"));
        Step();
        // Each mute button is pressed twice, on and off again, so both preferences must read 0 at
        // the end of the run.
        Assert.True(Press("SFX_Mute_Button"));
        Assert.Equal(1, World.Preferences.GetInt("S_Muted"));
        Assert.True(Press("SFX_Mute_Button"));
        Assert.True(Press("Music_Mute_Button"));
        Assert.True(Theme("Main_Menu_Theme").Mute);
        Assert.True(Press("Music_Mute_Button"));
        Assert.True(Press("Back_Button"));
        Step();
        Assert.True(Press("Play_Button"));
        Step();
        Assert.True(Press("Level_1_Button"));
        RunUntilScene(BuildSettings.FirstLevelIndex);
        Step(600); // ten seconds of the level: waves start, the clock runs
        Assert.True(Theme("Battle_Theme").IsPlaying);
        // The old theme must have stopped altogether, not merely play on unheard beneath the
        // battle theme.
        Assert.False(Theme("Main_Menu_Theme").IsPlaying);

        Assert.Empty(Misses);
        Assert.Contains("UI_Click_Menu", Device.Started);
        Assert.Equal(0, World.Preferences.GetInt("S_Muted"));
        Assert.Equal(0, World.Preferences.GetInt("M_Muted"));
        Assert.Equal(1, World.Roots.Count(r => r.Name == "Audio_Hub"));
    }
}
