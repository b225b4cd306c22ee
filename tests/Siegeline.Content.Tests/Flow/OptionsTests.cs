/*
 * Presses the option controls in the main menu and the pause menu and checks three things for each
 * setting: the stored number, its effect on sound, display or interface, and the text shown. Press
 * goes through the screen position and a hit test, so a covered button fails the test. Stored
 * reads the preference behind a control. Further tests start from stored values, either out of
 * range or in a damaged file, and check what the static Player_Options getters and
 * GameOptions.ApplyStored make of them. Those getters take no world, so World.Current must be set
 * before they are called directly.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Content.Tests.Campaign;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Flow;

/// <summary>The options beside the mute toggles, pressed by screen position, their storage and their reading at start.</summary>
public class OptionsTests : CampaignTest
{
    /// <summary>
    /// The tests load real scenes and read the preferences file, so they need both.
    /// </summary>
    public OptionsTests() : base(withScenes: true, withDataDirectory: true) { }

    /// <summary>
    /// Goes through the splash first, as a real start does, then opens the options window and
    /// returns its root. Callers address controls by path below that root.
    /// </summary>
    private SceneObject OpenMainMenuOptions()
    {
        World.LoadSceneNow(BuildSettings.SplashIndex);
        Step(2);
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        Step(2);
        Press(Find("Options_Button").GetComponent<Button>()!);
        Step();
        var window = Find("Options_UI");
        Assert.True(window.ActiveInHierarchy);
        return window;
    }

    private SceneObject Find(string name) => World.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}'");

    /// <summary>
    /// A wrong path gives null, which ends the test with a null reference and not with a readable
    /// message, so renamed elements show up here.
    /// </summary>
    private static Button ButtonIn(SceneObject root, string path) => root.Find(path)!.GetComponent<Button>()!;

    private static string TextIn(SceneObject root, string path) => root.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The hit may be the button or something inside it, such as its caption, and both count. Press
    /// and release fall into the same frame, so a button must react to a tap that short. Afterwards
    /// the pointer is moved off the screen so that it rests on nothing.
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
    }

    /// <summary>
    /// The fallback -999 is no valid setting, so a key that was never written cannot pass for a
    /// stored value.
    /// </summary>
    private int Stored(string key) => World.Preferences.GetInt(key, -999);

    [Fact]
    public void Each_option_is_stored_under_its_own_key_and_applied_at_once()
    {
        var w = OpenMainMenuOptions();
        var music = Find("Music_Manager").GetComponent<MusicManager>()!;
        var sounds = Find("Audio_Manager").GetComponent<AudioManager>()!;
        Assert.All(music.musicList, s => Assert.Equal(1f, s.source.VolumeScale));

        // Music: one step down, then muted, then lower still: the mute stays its own setting.
        Press(ButtonIn(w, "Panel/Content/Audio_Options/Music_Volume/Down"));
        // Volumes are stored in percent and applied as a fraction: one step down from 100 is 90, a
        // scale of 0.9.
        Assert.Equal(90, Stored(Player_Options.MusicVolume));
        Assert.All(music.musicList, s => Assert.Equal(0.9f, s.source.VolumeScale, 3));
        Press(ButtonIn(w, "Panel/Content/Audio_Options/Music_Mute_Button"));
        Press(ButtonIn(w, "Panel/Content/Audio_Options/Music_Volume/Down"));
        Assert.Equal(80, Stored(Player_Options.MusicVolume));
        Assert.Equal(1, Stored("M_Muted"));
        // Lowering the volume must not lift the mute, and the mute must not stop the new volume
        // from reaching the sources.
        Assert.All(music.musicList, s => { Assert.True(s.source.Mute); Assert.Equal(0.8f, s.source.VolumeScale, 3); });
        Assert.Equal("80 %", TextIn(w, "Panel/Content/Audio_Options/Music_Volume/Value"));

        // Effects: pressed and held on the track a quarter of the way along.
        var track = w.Find("Panel/Content/Audio_Options/SFX_Volume/Track")!.GetComponent<UiRect>()!;
        var r = track.ScreenRect;
        // A quarter of the track is 2.5 steps of ten, and the halfway case is expected to go up to
        // 3, stored as 30. Rounding to the even step would give 20.
        var at = new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height * 0.5f);
        World.Input.PressPointer(at);
        Step(2);
        World.Input.ReleasePointer(at);
        Step();
        Assert.Equal(30, Stored(Player_Options.SfxVolume)); // 25 % in steps of ten
        Assert.All(sounds.sounds, s => Assert.Equal(0.3f, s.source.VolumeScale, 3));

        Press(ButtonIn(w, "Panel/Content/Display_Options/Fullscreen/Button"));
        Assert.Equal(1, Stored(Player_Options.Fullscreen));
        Assert.True(World.Display.Fullscreen);
        Assert.Equal("On", TextIn(w, "Panel/Content/Display_Options/Fullscreen/Button/Value"));

        Press(ButtonIn(w, "Panel/Content/Display_Options/Window_Size/Next"));
        // The stored number is a place in the list of sizes, not a width. The default 1280 x 720
        // is place 1, so one press leads to 2.
        Assert.Equal(2, Stored(Player_Options.WindowSize));
        Assert.Equal((1366, 768), (World.Display.WindowWidth, World.Display.WindowHeight));
        Assert.Equal("1366 x 768", TextIn(w, "Panel/Content/Display_Options/Window_Size/Value"));

        Press(ButtonIn(w, "Panel/Content/Display_Options/Fps_Cap/Next"));
        Assert.Equal(120, Stored(Player_Options.FpsCap));
        // The step after 120 is "Off", stored as 0, so 0 is a valid cap that means no limit.
        Press(ButtonIn(w, "Panel/Content/Display_Options/Fps_Cap/Next"));
        Assert.Equal(0, Stored(Player_Options.FpsCap));
        Assert.Equal(0, World.Display.FrameRateCap);
        Assert.Equal("Off", TextIn(w, "Panel/Content/Display_Options/Fps_Cap/Value"));

        Press(ButtonIn(w, "Panel/Content/Display_Options/Ui_Scale/Next"));
        Assert.Equal(105, Stored(Player_Options.UiScale));
        Assert.Equal(1.05f, World.Ui.InterfaceScale, 3);
        // From 105 six presses of 5 reach 75. The other fourteen must leave it there, neither
        // going lower nor wrapping round to the largest scale.
        for (var i = 0; i < 20; i++) Press(ButtonIn(w, "Panel/Content/Display_Options/Ui_Scale/Previous"));
        Assert.Equal(75, Stored(Player_Options.UiScale));

        Press(ButtonIn(w, "Panel/Content/Display_Options/Show_Stick/Button"));
        Assert.Equal(1, Stored(Player_Options.ShowStick));
        Assert.Equal("Shown", TextIn(w, "Panel/Content/Display_Options/Show_Stick/Button/Value"));

        // Read back at the next start, from the file.
        World.Preferences.Flush();
        // A second world on the same directory stands for the next start. It shares nothing with
        // the first but the files, hence the flush before it.
        var next = new World(new WorldOptions { DataDirectory = DataDirectory, LogSinks = new ILogSink[] { LogSink } });
        GameOptions.ApplyStored(next);
        Assert.True(next.Display.Fullscreen);
        Assert.Equal((1366, 768), (next.Display.WindowWidth, next.Display.WindowHeight));
        Assert.Equal(0, next.Display.FrameRateCap);
        Assert.Equal(0.75f, next.Ui.InterfaceScale, 3);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Numbers beyond an end go to that end: 250 % becomes 100, place 9 becomes the last place 5. A
    /// frame cap goes to an offered step, 100 to 120 and 50 to 60, while a negative one becomes 60
    /// and not "Off". On/off settings read 7 as on and -2 as off.
    /// </summary>
    [Theory]
    [InlineData(Player_Options.MusicVolume, 250, 100)]
    [InlineData(Player_Options.SfxVolume, -5, 0)]
    [InlineData(Player_Options.UiScale, 40, 75)]
    [InlineData(Player_Options.UiScale, 300, 150)]
    [InlineData(Player_Options.WindowSize, 9, 5)]
    [InlineData(Player_Options.WindowSize, -1, 0)]
    [InlineData(Player_Options.FpsCap, 100, 120)]
    [InlineData(Player_Options.FpsCap, 50, 60)]
    [InlineData(Player_Options.FpsCap, -3, 60)]
    [InlineData(Player_Options.Fullscreen, 7, 1)]
    [InlineData(Player_Options.ShowStick, -2, 0)]
    public void A_stored_value_out_of_range_is_clamped_on_read_with_a_log_line(string key, int stored, int read)
    {
        World.Preferences.SetInt(key, stored);
        // The getters below are static and find the preferences through the current world.
        World.Current = World;
        // The last arm takes every other key as ShowStick, so a new option among the test data
        // needs its own arm here.
        var got = key switch
        {
            Player_Options.MusicVolume => Player_Options.GetMusicVolume(),
            Player_Options.SfxVolume => Player_Options.GetSfxVolume(),
            Player_Options.UiScale => Player_Options.GetUiScale(),
            Player_Options.WindowSize => Player_Options.GetWindowSize(),
            Player_Options.FpsCap => Player_Options.GetFpsCap(),
            Player_Options.Fullscreen => Player_Options.GetFullscreen() ? 1 : 0,
            _ => Player_Options.GetShowStick() ? 1 : 0,
        };
        Assert.Equal(read, got);
        // The space after the number ends it, so a line about 400 would not pass for one about 40.
        Assert.Contains(LogSink.Entries, e => e.Message.StartsWith($"Preference {key} = {stored} ", StringComparison.Ordinal));
        // Nothing is written back: the stored value stays for whoever looks into the file.
        Assert.Equal(stored, World.Preferences.GetInt(key));
    }

    [Fact]
    public void A_damaged_preferences_file_starts_the_options_at_their_defaults_and_is_kept_aside()
    {
        var file = Path.Combine(DataDirectory, PreferenceStore.FileName);
        // The JSON breaks off in the middle of a value, as after an interrupted write. The file
        // must be there before the world below is made.
        File.WriteAllText(file, "{ \"sl.musicVolume\": 40, \"sl.uiScale\": ");
        var world = new World(new WorldOptions { DataDirectory = DataDirectory, LogSinks = new ILogSink[] { LogSink } });
        GameOptions.ApplyStored(world);
        World.Current = world;
        // 100 and not the 40 that can still be read in the file: damaged contents are dropped as a
        // whole, not used in part.
        Assert.Equal(100, Player_Options.GetMusicVolume());
        Assert.Equal(1f, world.Ui.InterfaceScale);
        Assert.Equal((1280, 720), (world.Display.WindowWidth, world.Display.WindowHeight));
        Assert.False(world.Display.Fullscreen);
        Assert.Equal(Player_Options.DefaultFpsCap, world.Display.FrameRateCap);
        // The old file is kept under a name with an added ending. There must be exactly one such
        // copy, still holding the old text, so that a player's settings can be recovered by hand.
        var aside = Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Contains("sl.musicVolume", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void The_pause_menu_opens_the_same_options_and_resuming_closes_them()
    {
        World.LoadSceneNow(BuildSettings.SplashIndex);
        Step(2);
        World.LoadSceneNow(BuildSettings.FirstLevelIndex);
        var parts = LevelBuilder.PartsOf(World)!;
        Step(30);
        Press(parts.Screens.PauseButton);
        Assert.True(parts.Screens.PauseMenu.ActiveInHierarchy);
        Press(parts.Screens.PauseOptionsButton);
        Assert.True(parts.Screens.PauseOptions.ActiveInHierarchy);
        // The path below the window is the same as in the main menu, which shows that both places
        // use one layout.
        Press(ButtonIn(parts.Screens.PauseOptions, "Panel/Content/Display_Options/Ui_Scale/Next"));
        Assert.Equal(105, Stored(Player_Options.UiScale));
        Press(ButtonIn(parts.Screens.PauseOptions, "Panel/Back_Button"));
        Assert.False(parts.Screens.PauseOptions.ActiveInHierarchy);
        Assert.True(parts.Screens.PauseMenu.ActiveInHierarchy);

        Press(parts.Screens.PauseOptionsButton);
        // Pressed while the options are open. The hit test in Press also proves that the options
        // window does not cover the pause button. Resuming must close both windows, so the next
        // pause shows the menu without the options.
        Press(parts.Screens.PauseButton);
        Assert.False(parts.Screens.PauseMenu.ActiveInHierarchy);
        Press(parts.Screens.PauseButton);
        Assert.True(parts.Screens.PauseMenu.ActiveInHierarchy);
        Assert.False(parts.Screens.PauseOptions.ActiveInHierarchy);
    }
}
