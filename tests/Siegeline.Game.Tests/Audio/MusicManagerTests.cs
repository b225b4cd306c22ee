using Siegeline.Engine;
using static AudioFixture;

public class MusicManagerTests : GameTest
{
    private const string Menu = "Main_Menu_Theme", Battle = "Battle_Theme";
    private Sound _menu, _battle;

    private MusicManager Manager(float timeToFade = 1f, bool authoredLoop = false, bool authoredMute = false)
    {
        _menu = Entry(Menu, Clip(Menu, 2f), loop: authoredLoop, mute: authoredMute, volume: 0.8f);
        _battle = Entry(Battle, Clip(Battle, 2f), loop: authoredLoop, mute: authoredMute, volume: 0.8f);
        var o = new SceneObject("Music_Manager");
        var m = o.AddComponent<MusicManager>(c => { c.musicList = new[] { _menu, _battle }; c.timeToFade = timeToFade; });
        World.Add(o);
        return m;
    }

    /// <summary>Steps until the volume of a track stops changing; returns the frames it took.</summary>
    private int StepUntilSettled(Sound track, float dt = Frame)
    {
        for (var i = 1; i <= 200; i++)
        {
            var before = track.source.Volume;
            Step(1, dt);
            if (track.source.Volume == before) return i - 1;
        }
        throw new Xunit.Sdk.XunitException("the fade did not settle");
    }

    private int FramesUntil(Func<bool> condition, float dt = Frame)
    {
        for (var i = 0; i <= 200; i++)
        {
            if (condition()) return i;
            Step(1, dt);
        }
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Start_up_mutes_zeroes_and_loops_every_track_then_fades_the_menu_theme_in(float fade)
    {
        World.Preferences.SetInt("M_Muted", 1);
        Manager(timeToFade: fade);
        Assert.Equal(0.8f, _menu.source.Volume);
        Assert.False(_menu.source.Loop);

        Step();
        // The fade's first step ran inside start-up: already playing, at volume 0.
        Assert.True(_menu.source.IsPlaying);
        Assert.Equal(0f, _menu.source.Volume);
        Assert.Equal(0f, _battle.source.Volume);
        Assert.False(_battle.source.IsPlaying);
        Assert.True(_menu.source.Loop && _battle.source.Loop);
        Assert.True(_menu.source.Mute && _battle.source.Mute);
        Assert.Equal(new[] { Menu }, Device(World).Started);

        // Half-way through the fade the track is at half volume.
        var half = (int)(30 * fade) - 1;
        Step(half);
        Assert.InRange(_menu.source.Volume, 0.47f, 0.53f);
        var frames = half + StepUntilSettled(_menu);
        Assert.InRange(frames, 60 * fade - 2, 60 * fade + 1);
        // The fade never sets full volume: it ends on the last fraction below 1.
        Assert.InRange(_menu.source.Volume, 0.97f, 1f);
        Assert.True(_menu.source.Volume < 1f);
        Assert.True(_menu.source.Mute);
        Step(200); // past the clip's length: the loop keeps it going
        Assert.True(_menu.source.IsPlaying);
    }

    // At exactly 1/60 s the float timer sums to a hair below 1 after 60 frame times, so the
    // fade-in takes one more step and ends just under full volume; at a frame time a display
    // really delivers (16.7 ms) it ends on the 0.97 the menus were tuned with.
    [Theory]
    [InlineData(1f / 60f, 1f, 0.96f, 1f)]
    [InlineData(0.0167f, 1f, 0.96f, 0.975f)]
    [InlineData(1f / 60f, 2f, 0.96f, 1f)]
    public void A_swap_at_60_frames_per_second_takes_about_half_the_fade_time(float dt, float fade, float lowest, float highest)
    {
        var m = Manager(timeToFade: fade);
        Step(1, dt);
        StepUntilSettled(_menu, dt);

        m.SwapTracks(Menu, Battle);
        Assert.True(_battle.source.IsPlaying);
        // Half-way the two themes cross at half volume.
        var half = (int)(15 * fade);
        Step(half, dt);
        Assert.InRange(_menu.source.Volume, 0.45f, 0.55f);
        Assert.InRange(_battle.source.Volume, 0.45f, 0.55f);
        var frames = half + FramesUntil(() => !_menu.source.IsPlaying, dt);

        Assert.InRange(frames, 29 * fade, 32 * fade);
        Assert.InRange(_battle.source.Volume, lowest, highest);
        Assert.True(_battle.source.Volume < 1f);
        Assert.InRange(_menu.source.Volume, 0f, 0.05f);
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_is_paused()
    {
        var m = Manager();
        Step();
        Step(10);
        var volume = _menu.source.Volume;
        World.TimeScale = 0f;
        Step(); // the step that was already counted still lands
        volume = _menu.source.Volume;
        Step(120);
        Assert.Equal(volume, _menu.source.Volume);
        World.TimeScale = 1f;
        Step(10);
        Assert.True(_menu.source.Volume > volume);
    }

    [Fact]
    public void With_no_fade_time_the_menu_theme_plays_silently_and_a_swap_cuts_at_once()
    {
        var m = Manager(timeToFade: 0f);
        Step(5);
        Assert.True(_menu.source.IsPlaying);
        Assert.Equal(0f, _menu.source.Volume);

        m.SwapTracks(Menu, Battle);
        Assert.False(_menu.source.IsPlaying);
        Assert.True(_battle.source.IsPlaying);
        Assert.Equal(0f, _battle.source.Volume);
    }

    [Fact]
    public void Swapping_back_to_the_menu_while_the_battle_theme_is_stopped_leaves_it_silent()
    {
        var m = Manager();
        Step();
        m.SwapTracks(Menu, Battle);
        Step(40);
        m.Stop(Battle);
        Device(World).ClearHistory();

        m.SwapTracks(Battle, Menu);
        var frames = StepUntilSettled(_menu);
        Assert.InRange(frames, 29, 31);
        Assert.False(_battle.source.IsPlaying);
        Assert.Equal(new[] { Menu }, Device(World).Started);
    }

    [Fact]
    public void Play_restarts_a_track_at_the_volume_its_last_fade_left()
    {
        var m = Manager();
        Step();
        m.SwapTracks(Menu, Battle);
        StepUntilSettled(_battle);
        var left = _battle.source.Volume;
        m.Stop(Battle);
        Step();
        m.Play(Battle);
        Assert.True(_battle.source.IsPlaying);
        Assert.Equal(left, _battle.source.Volume);
        m.Pause(Battle);
        Assert.DoesNotContain(Device(World).Playing, v => v.Clip.Name == Battle);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]     // unknown values keep the authored flags
    [InlineData(2, false, false)]
    public void The_stored_music_setting_is_applied_at_start_up(int? stored, bool authoredMute, bool expectMuted)
    {
        if (stored is int v) World.Preferences.SetInt("M_Muted", v);
        Manager(authoredMute: authoredMute);
        Step();
        Assert.Equal(expectMuted, _menu.source.Mute);
        Assert.Equal(expectMuted, _battle.source.Mute);
    }

    [Fact]
    public void Missing_names_log_and_a_failed_fade_resets_the_shared_timer()
    {
        var m = Manager();
        Step();
        StepUntilSettled(_menu);
        LogSink.Clear();

        m.Play("Nope");
        m.Stop("Nope");
        m.Pause("Nope");
        Assert.Equal(Enumerable.Repeat("Sound: Nope has not been found!", 3), LogSink.Infos);
        LogSink.Clear();

        // The fade-out goes on alone with the reset timer, so it takes the whole fade time.
        m.SwapTracks(Battle, "Nope");
        Assert.Equal(new[] { "Sound: Nope has not been found" }, LogSink.Infos);
        Assert.Equal(0f, m.timeElapsed);
        Assert.Equal(1f, _battle.source.Volume);
        var frames = FramesUntil(() => m.timeElapsed >= m.timeToFade);
        Assert.InRange(frames, 58, 61);
        Assert.InRange(_battle.source.Volume, 0f, 0.05f);
    }
}
