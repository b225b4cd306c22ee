/*
 * Tests the audio hub in a small world of four scenes, of which only the splash adds the spawner
 * for the persistent objects. Each test loads scene 0 and steps a frame before it looks objects up
 * by name, because the hub exists only from then on. What was heard is read back from the headless
 * device: Started is the history of clips begun, while Misses holds the log lines for clips that
 * were not found. The last test builds an options window by hand and drives it through the
 * pointer.
 */
using System.Numerics;
using System.Reflection;
using ShopSystem;
using Siegeline.Content;
using Siegeline.Content.Sounds;
using Siegeline.Engine;

public class AudioHubTemplateTests : AudioContentTest
{
    /// <summary>
    /// Used in two ways: called inside the splash's builder, and passed as a method group to be the
    /// whole builder of the three other scenes.
    /// </summary>
    private static void Camera(World w) => w.CreateObject("Main Camera").AddComponent<Camera>();

    /// <summary>
    /// The tests load scenes by their position in this list: 0 splash, 1 main menu, 2 shop, 3
    /// level. Since scenes 1 to 3 hold nothing but a camera, a hub found there must have survived
    /// the load.
    /// </summary>
    public AudioHubTemplateTests() : base(new SceneList(new[]
    {
        new SceneEntry("Splash", w => { Camera(w); PersistentObjects.AddSpawner(w); }),
        new SceneEntry("MainMenu", Camera),
        new SceneEntry("Shop", Camera),
        new SceneEntry("Level", Camera),
    }))
    { }

    /// <summary>
    /// Looks the hub up afresh on each call, so comparing it with an earlier result shows whether
    /// the object was replaced.
    /// </summary>
    private SceneObject Hub() => World.FindByName("Audio_Hub");

    [Fact]
    public void The_hub_carries_the_library_and_the_music_on_their_named_objects()
    {
        World.LoadSceneNow(0);
        Step();

        var library = World.FindByName("Audio_Manager").GetComponent<AudioManager>();
        var music = World.FindByName("Music_Manager").GetComponent<MusicManager>();
        Assert.NotNull(Hub().GetComponent<AudioHub_LevelPosition>());
        Assert.NotNull(World.FindByName("Data_Handler"));

        // Both sides are sorted, so the library may keep its own order, but a missing, extra or
        // doubled name still fails.
        Assert.Equal(SoundLibraryTests.RouterClips.Order(StringComparer.Ordinal), library.sounds.Select(s => s.name).Order(StringComparer.Ordinal));
        foreach (var s in library.sounds)
        {
            // Compares references: the hub must hold the library's shared clip, not an equal copy.
            Assert.Same(SoundLibrary.Clip(s.name), s.clip);
            Assert.InRange(s.volume, 0.1f, 1f);
            Assert.Equal(1f, s.pitch);
            Assert.False(s.mute);
            // Works in both directions: the looped effect must loop, and no other entry may.
            Assert.Equal(s.name == AudioHubTemplate.LoopedEffect, s.loop);
        }
        // Unlike the effects above, the themes are compared unsorted, so their order in the list
        // counts.
        Assert.Equal(new[] { "Main_Menu_Theme", "Battle_Theme" }, music.musicList.Select(s => s.name));
        Assert.True(music.timeToFade > 0f);
        Assert.Same(library, library.GetComponent<SFX_Handler>().audioManager);
        Assert.Same(music, music.GetComponent<Music_Handler>().musicManager);

        // The menu theme has begun its fade-in, and nothing asked for a clip the hub lacks.
        Assert.Equal(new[] { "Main_Menu_Theme" }, Device.Started);
        Assert.Empty(Misses);
    }

    [Fact]
    public void Every_entry_of_the_library_plays_by_its_name()
    {
        World.LoadSceneNow(0);
        Step();
        var library = World.FindByName("Audio_Manager").GetComponent<AudioManager>();
        // The menu theme has already started by now and would otherwise stand first in the history
        // compared below.
        Device.ClearHistory();

        foreach (var name in SoundLibraryTests.RouterClips) library.PlayOneShot(name);
        // Compared without sorting: the 28 clips must have started once each, in the order they
        // were asked for.
        Assert.Equal(SoundLibraryTests.RouterClips, Device.Started);
        Assert.Empty(Misses);
    }

    [Fact]
    public void Every_event_the_hub_listens_to_finds_its_clip()
    {
        World.LoadSceneNow(0);
        Step();
        var router = World.FindByName("Audio_Manager").GetComponent<SFX_Handler>();
        Device.ClearHistory();

        var raised = 0;
        // Finds the events by reflection, so a newly added static event is covered without a
        // change here. DeclaredOnly keeps each event with the type that declares it.
        foreach (var t in typeof(AudioManager).Assembly.GetTypes())
            foreach (var e in t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A field-like event keeps its subscribers in a private static field of the same
                // name. Reading that field gives the delegate, which can then be called from
                // outside the declaring class.
                var field = t.GetField(e.Name, BindingFlags.Static | BindingFlags.NonPublic);
                // Skips events with no subscribers (the field is null), events whose delegate is
                // not a plain Action, and events the router does not listen to. Those that remain
                // are raised for all their subscribers, not for the router alone.
                if (field?.GetValue(null) is not Action handlers || !handlers.GetInvocationList().Any(d => d.Target == router)) continue;
                handlers();
                raised++;
            }
        Step(60);

        // Pins the number of subscriptions, so adding or removing one means changing this number.
        // The 47 events share 28 clips, which is why the next check takes distinct names.
        Assert.Equal(47, raised);
        Assert.Equal(SoundLibraryTests.RouterClips.Order(StringComparer.Ordinal), Device.Started.Distinct().Order(StringComparer.Ordinal));
        Assert.Empty(Misses);
    }

    [Fact]
    public void The_splash_makes_one_hub_per_run_and_it_follows_the_player_through_the_scenes()
    {
        World.LoadSceneNow(0);
        Step();
        var hub = Hub();

        // The third stop returns to the splash, whose builder adds the spawner a second time; the
        // counts below prove that no second hub or data handler comes of it.
        foreach (var (scene, expected) in new[] { (1, AudioHubTemplate.MenuPosition), (3, AudioHubTemplate.LevelPosition), (0, AudioHubTemplate.MenuPosition), (2, AudioHubTemplate.MenuPosition) })
        {
            World.LoadScene(scene);
            Step(2);
            Assert.Same(hub, Hub());
            Assert.Equal(1, World.Roots.Count(r => r.Name == "Audio_Hub"));
            Assert.Equal(1, World.Roots.Count(r => r.Name == "Data_Handler"));
            Assert.Equal(expected, hub.Transform.Position);
        }
        // The music went on across every load: one start of the menu theme, still playing.
        Assert.Equal(new[] { "Main_Menu_Theme" }, Device.Started);
        // Started alone would not notice a theme that had since stopped, so the present state is
        // checked too.
        Assert.Equal(1, Device.PlayingCount("Main_Menu_Theme"));
    }

    [Fact]
    public void The_options_buttons_toggle_and_show_the_mute_signs()
    {
        World.LoadSceneNow(0);
        Step();
        // The menu scene of this world has only a camera, so the test builds the canvas and window
        // itself.
        var canvas = UiKit.ScreenCanvas("Menu_Canvas");
        var window = UiKit.Panel(canvas, "Options_Window", UiKit.Middle, Vector2.Zero, new Vector2(560, 360));
        OptionsWindow.BuildContent(window);
        World.Add(canvas);
        Step();

        var options = window.GetComponentInChildren<Audio_Options_Handler>();
        var sfxSign = window.Find("Audio_Options/SFX_Mute_Button/Icon/Mute_Sign");
        var musicSign = window.Find("Audio_Options/Music_Mute_Button/Icon/Mute_Sign");
        Assert.Same(sfxSign, options.sfx_Mute_Sign);
        Assert.Same(musicSign, options.music_Mute_Sign);
        Assert.False(sfxSign.ActiveSelf || musicSign.ActiveSelf);
        // The fallback of -1 tells a missing key from a stored 0: both settings must already have
        // been written as unmuted.
        Assert.Equal((0, 0), (World.Preferences.GetInt("S_Muted", -1), World.Preferences.GetInt("M_Muted", -1)));

        // Pressed as a player would, on the button's middle: the sign over the icon must not swallow it.
        Press(window.Find("Audio_Options/SFX_Mute_Button"));
        Assert.True(sfxSign.ActiveSelf);
        Assert.Equal(1, World.Preferences.GetInt("S_Muted"));
        var library = World.FindByName("Audio_Manager").GetComponent<AudioManager>();
        Assert.All(library.sounds, s => Assert.True(s.source.Mute));

        // Aims at the icon inside the button, so the press has to reach the button through its
        // child.
        Press(window.Find("Audio_Options/Music_Mute_Button/Icon"));
        Assert.True(musicSign.ActiveSelf);
        Assert.Equal(1, World.Preferences.GetInt("M_Muted"));
        var music = World.FindByName("Music_Manager").GetComponent<MusicManager>();
        Assert.All(music.musicList, s => Assert.True(s.source.Mute));

        Press(window.Find("Audio_Options/SFX_Mute_Button"));
        Assert.False(sfxSign.ActiveSelf);
        Assert.All(library.sounds, s => Assert.False(s.source.Mute));

        // Each button spells out its state as well.
        Step();
        // The label names the sound's state, not the mute's: effects were toggled twice and read
        // "On", music once and reads "Off".
        string State(string button) => window.Find($"Audio_Options/{button}/State").GetComponent<Label>().Text;
        Assert.Equal(("On", "Off"), (State("SFX_Mute_Button"), State("Music_Mute_Button")));
    }

    /// <summary>
    /// Lays the UI out first, because the aim is taken from the element's screen rectangle. Press
    /// and release fall in separate frames, so the UI sees the pointer held down for one frame.
    /// </summary>
    private void Press(SceneObject target)
    {
        World.Ui.Layout();
        var at = World.Ui.ScreenCenterOf(target.GetComponent<UiRect>());
        World.Input.PressPointer(at);
        Step();
        World.Input.ReleasePointer(at);
        Step();
    }
}
