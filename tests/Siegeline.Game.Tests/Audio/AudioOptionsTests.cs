/*
 * Checks how Audio_Options_Handler ties two stored integers, S_Muted and M_Muted, to its mute
 * signs, its flags and the sources of the two managers. Hub builds both managers with one entry
 * each, Options adds the window, and the Step after them completes start-up before anything is
 * asserted. Settings to be found at start-up are therefore stored before Hub. The persistence test
 * builds its own worlds, because it needs two that share a data directory.
 */
using Siegeline.Engine;
using static AudioFixture;

public class AudioOptionsTests : GameTest
{
    private Sound _effect, _theme;
    private SceneObject _sfxSign, _musicSign;

    private void Hub()
    {
        _effect = Entry("UI_Click_Menu");
        _theme = Entry("Main_Menu_Theme", Clip("Main_Menu_Theme", 5f));
        var hub = new SceneObject("Audio_Hub");
        hub.AddChild("Audio_Manager").AddComponent<AudioManager>(m => m.sounds = new[] { _effect });
        hub.AddChild("Music_Manager").AddComponent<MusicManager>(m => m.musicList = new[] { _theme });
        World.Add(hub);
    }

    private Audio_Options_Handler Options()
    {
        var window = new SceneObject("Options");
        _sfxSign = window.AddChild("Sfx_Mute_Sign");
        _musicSign = window.AddChild("Music_Mute_Sign");
        var options = window.AddComponent<Audio_Options_Handler>(o => { o.sfx_Mute_Sign = _sfxSign; o.music_Mute_Sign = _musicSign; });
        World.Add(window);
        return options;
    }

    [Fact]
    public void A_first_run_creates_both_keys_unmuted_and_hides_both_signs()
    {
        Hub();
        var options = Options();
        Step();

        // The fallback of -1 tells a missing key from a stored 0, so this passes only if start-up
        // wrote the key.
        Assert.Equal(0, World.Preferences.GetInt("S_Muted", -1));
        Assert.Equal(0, World.Preferences.GetInt("M_Muted", -1));
        Assert.False(_sfxSign.ActiveSelf || _musicSign.ActiveSelf);
        Assert.False(options.sfx_Muted || options.music_Muted);
        // Options assigns no managers, so the handler has to find them itself.
        Assert.Same(_effect.source.SceneObject.GetComponent<AudioManager>(), options.audioManager);
        Assert.Same(_theme.source.SceneObject.GetComponent<MusicManager>(), options.musicManager);
        Assert.False(_effect.source.Mute || _theme.source.Mute);
        Assert.True(_theme.source.IsPlaying);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]   // only 1 counts as muted
    public void Stored_settings_show_as_signs(int stored, bool shown)
    {
        World.Preferences.SetInt("S_Muted", stored);
        World.Preferences.SetInt("M_Muted", stored);
        Hub();
        var options = Options();
        Step();
        Assert.Equal((shown, shown, shown, shown), (_sfxSign.ActiveSelf, _musicSign.ActiveSelf, options.sfx_Muted, options.music_Muted));
        // Showing the setting must not rewrite it: a stored 2 reads as unmuted yet is still 2
        // afterwards.
        Assert.Equal(stored, World.Preferences.GetInt("S_Muted"));
    }

    [Fact]
    public void A_stored_2_is_shown_unmuted_and_the_first_press_mutes()
    {
        World.Preferences.SetInt("S_Muted", 2);
        Hub();
        _effect.mute = false;
        var options = Options();
        Step();

        // The press goes by whether the value is 1, so 2 turns into 1 first and the next press
        // gives 0.
        options.SoundMuteCheck();
        Assert.Equal(1, World.Preferences.GetInt("S_Muted"));
        Assert.True(_sfxSign.ActiveSelf);
        Assert.True(_effect.source.Mute);

        options.SoundMuteCheck();
        Assert.Equal(0, World.Preferences.GetInt("S_Muted"));
        Assert.False(_sfxSign.ActiveSelf);
        Assert.False(_effect.source.Mute);
    }

    [Fact]
    public void Each_press_raises_the_click_after_storing_and_before_the_mute_is_applied()
    {
        Hub();
        var options = Options();
        Step();
        // Stored packs both settings into one number, S_Muted as the tens and M_Muted as the
        // units.
        var seen = new List<(int Stored, bool SfxMuted, bool MusicMuted)>();
        Audio_Options_Handler.OnUIClick_Menu_SFX += () =>
            seen.Add((World.Preferences.GetInt("S_Muted") * 10 + World.Preferences.GetInt("M_Muted"), _effect.source.Mute, _theme.source.Mute));

        options.SoundMuteCheck();
        options.MusicMuteCheck();

        // The first press has stored 1 while the effect is still unmuted; by the second the effect
        // is muted but the theme not yet, which gives (11, true, false).
        Assert.Equal(new[] { (10, false, false), (11, true, false) }, seen);
        Assert.True(_effect.source.Mute && _theme.source.Mute);
        Assert.True(_musicSign.ActiveSelf);
    }

    [Fact]
    public void The_settings_last_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("siegeline-audio-").FullName;
        try
        {
            RunOnce(dir, press: true);
            var (options, effect, theme) = RunOnce(dir, press: false);
            Assert.True(options.sfx_Muted && options.music_Muted);
            Assert.True(effect.source.Mute && theme.source.Mute);
        }
        finally
        {
            // RunOnce made other worlds, so the fixture's own becomes current again even after a
            // failed assertion.
            World.Current = World;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Plays one session on the given directory. The world is not explicitly saved or closed, so
    /// the next session finds the presses only if they, or the step after them, reached the
    /// directory.
    /// </summary>
    private static (Audio_Options_Handler, Sound, Sound) RunOnce(string dir, bool press)
    {
        var world = new World(new WorldOptions { DataDirectory = dir });
        var effect = Entry("UI_Click_Menu");
        var theme = Entry("Main_Menu_Theme");
        var hub = new SceneObject("Audio_Hub");
        hub.AddChild("Audio_Manager").AddComponent<AudioManager>(m => m.sounds = new[] { effect });
        hub.AddChild("Music_Manager").AddComponent<MusicManager>(m => m.musicList = new[] { theme });
        world.Add(hub);
        var options = world.CreateObject("Options").AddComponent<Audio_Options_Handler>();
        world.Step(1 / 60f);
        if (press)
        {
            options.SoundMuteCheck();
            options.MusicMuteCheck();
            world.Step(1 / 60f);
        }
        return (options, effect, theme);
    }
}
