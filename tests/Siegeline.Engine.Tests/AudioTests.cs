/*
 * Drives AudioSource components in a headless world and checks what they make a NullAudioDevice
 * play. A test builds a source with Source and a clip with Clip, advances time with Step, then
 * reads the source's own state or the device's voices and start history. Step runs frames of 1/64
 * s, so a 0.5 s clip lasts 32 frames, and the frame counts are chosen to land just before or after
 * such an end.
 */
using System.Numerics;
using Siegeline.Engine;

public class AudioTests : EngineTest
{
    private readonly NullAudioDevice _device = new();

    /// <summary>
    /// The base constructor has already built a world without this device, so a second one replaces
    /// it. The field initialiser runs before either constructor, so _device exists by then.
    /// </summary>
    public AudioTests() => NewWorld(audio: _device);

    /// <summary>A clip of the given length in seconds at 1000 samples a second.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    private AudioSource Source(AudioClip clip = null, bool loop = false)
        => World.CreateObject("hub").AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = loop; });

    [Fact]
    public void A_source_plays_its_clip_to_the_end_unless_it_loops()
    {
        var once = Source(Clip("Unit_Built_1", 0.5f));
        var theme = Source(Clip("Battle_Theme", 0.5f), loop: true);
        once.Play();
        theme.Play();
        Assert.True(once.IsPlaying && theme.IsPlaying);
        Assert.Equal(new[] { "Unit_Built_1", "Battle_Theme" }, _device.Started);

        // 40 frames are 0.625 s, past the 0.5 s end of both clips, so only looping can keep the
        // theme alive.
        Step(40);
        Assert.False(once.IsPlaying);
        Assert.True(theme.IsPlaying);
        Assert.Equal(1, _device.PlayingCount("Battle_Theme"));
    }

    [Fact]
    public void Finished_voices_are_let_go_so_hours_without_sound_hold_no_more_than_a_minute()
    {
        var source = Source();
        var click = Clip("UI_Click_Menu", 0.05f);
        // One frame for every 8 shots gives 5000 frames, about 78 s of sound time. A 0.05 s click
        // ends within 4 frames, so voices must be released along the way as well as at the end.
        for (var i = 0; i < 40_000; i++)
        {
            source.PlayOneShot(click);
            if (i % 8 == 0) Step();
        }
        Step(10);

        Assert.Equal(0, _device.VoiceCount);
        Assert.Equal(0, source.OneShotCount);
        // The start history is capped: it drops old names but keeps the newest one last.
        Assert.InRange(_device.Started.Count, 1, NullAudioDevice.HistoryLength);
        Assert.Equal("UI_Click_Menu", _device.Started[^1]);
    }

    [Fact]
    public void Sound_plays_on_real_time_so_a_pause_does_not_hold_it()
    {
        var s = Source(Clip("UI_Click_Menu", 0.25f));
        // A zero time scale stops scaled time, yet 20 frames (0.3125 s) must still finish the 0.25
        // s clip.
        World.TimeScale = 0f;
        s.Play();
        Step(20);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_from_its_beginning()
    {
        var s = Source(Clip("Plasma_Fire", 0.5f));
        s.Play();
        Step(20);
        s.Play();
        Step(20); // 40 frames after the first start, 20 after the second
        Assert.True(s.IsPlaying);
        // A single voice shows that the second Play replaced the first one and did not layer over
        // it, as PlayOneShot would.
        Assert.Equal(1, _device.PlayingCount("Plasma_Fire"));
    }

    [Fact]
    public void One_shots_overlap_ignore_the_loop_flag_and_a_stop_ends_all_of_them()
    {
        // Play is not called here, so every voice counted below comes from a one-shot, although
        // the source holds the same clip and has Loop set.
        var laser = Source(Clip("LaserBeamer_Fire", 2f), loop: true);
        var clip = laser.Clip;
        laser.PlayOneShot(clip);
        laser.PlayOneShot(clip);
        laser.PlayOneShot(clip, 0.5f);
        Assert.Equal(3, laser.OneShotCount);
        Assert.Equal(3, _device.PlayingCount("LaserBeamer_Fire"));
        Assert.All(_device.Playing, v => Assert.False(v.Loop));
        Assert.Contains(_device.Playing, v => v.Volume == 0.5f);

        laser.Stop();
        Assert.Equal(0, laser.OneShotCount);
        Assert.Equal(0, _device.PlayingCount("LaserBeamer_Fire"));
    }

    [Fact]
    public void A_finished_one_shot_leaves_the_count()
    {
        var s = Source();
        s.PlayOneShot(Clip("Trap_Boom", 0.25f));
        s.PlayOneShot(Clip("Enemy_Boom", 1f));
        // 32 frames are 0.5 s, which is past the 0.25 s clip but short of the 1 s one.
        Step(32);
        Assert.Equal(1, s.OneShotCount);
        s.PlayOneShot(null); // nothing to play: ignored
        Assert.Equal(1, s.OneShotCount);
    }

    [Fact]
    public void Pausing_holds_the_clip_where_it_is_and_unpausing_goes_on_from_there()
    {
        var s = Source(Clip("Main_Menu_Theme", 0.5f));
        s.Play();
        // 16 of the clip's 32 frames are used up here. The 100 paused frames must not count, so
        // after UnPause 15 frames leave one to go and 2 more pass the end.
        Step(16);
        s.Pause();
        Assert.True(s.IsPaused);
        Step(100);
        // A paused source still reports IsPlaying, so callers need IsPaused to tell the two states
        // apart.
        Assert.True(s.IsPlaying);
        s.UnPause();
        Step(15);
        Assert.True(s.IsPlaying);
        Step(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_reach_the_playing_voice_every_frame()
    {
        var s = Source(Clip("Battle_Theme", 10f), loop: true);
        s.Volume = 0.8f;
        s.Play();
        // The voice is held across the changes below, so the source has to update this same object
        // and not start a new one. Volume is already set by Play, while later changes arrive with
        // the next frame.
        var voice = _device.Playing.Single();
        Assert.Equal(0.8f, voice.Volume);

        s.Mute = true;
        Step();
        Assert.Equal(0f, voice.Volume);
        s.Mute = false;
        s.Volume = 0.25f;
        s.Pitch = 1.5f;
        Step();
        Assert.Equal(0.25f, voice.Volume);
        Assert.Equal(1.5f, voice.Pitch);
    }

    [Fact]
    public void Switching_loop_on_while_a_clip_plays_makes_it_loop()
    {
        var s = Source(Clip("Main_Menu_Theme", 0.25f));
        s.Play();
        s.Loop = true; // the music turns loop on after starting its first theme
        // 64 frames are 1 s, four times the clip's length, so the flag must be read while the
        // voice runs and not only in Play.
        Step(64);
        Assert.True(s.IsPlaying);
        // Switching loop off lets the current pass finish: 20 frames (0.3125 s) cover one more
        // 0.25 s pass.
        s.Loop = false;
        Step(20);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_settings_a_sound_entry_gives_are_kept()
    {
        var s = World.CreateObject("hub").AddComponent<AudioSource>(a =>
        {
            a.Volume = 0.7f; a.Pitch = 1.2f; a.Loop = true; a.Mute = true;
            // The roll-off is given as a bare number, which is why the values of the enum are
            // pinned below; reordering its members would change the meaning of such settings.
            a.SpatialBlend = 1f; a.MaxDistance = 30f; a.MinDistance = 2f; a.Rolloff = (AudioRolloff)1;
        });
        Assert.Equal((0.7f, 1.2f, true, true), (s.Volume, s.Pitch, s.Loop, s.Mute));
        Assert.Equal((1f, 30f, 2f, AudioRolloff.Linear), (s.SpatialBlend, s.MaxDistance, s.MinDistance, s.Rolloff));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { AudioRolloff.Logarithmic, AudioRolloff.Linear, AudioRolloff.Custom }.Select(r => (int)r));
    }

    [Theory]
    [InlineData(0f, 50f, 1f)]    // not positioned: distance does not matter
    [InlineData(1f, 1f, 1f)]     // within the minimum distance: full volume
    [InlineData(1f, 5.5f, 0.5f)] // linear roll-off half way between 1 and 10
    [InlineData(1f, 20f, 0f)]    // beyond the maximum distance: silent
    public void A_positioned_source_fades_with_its_distance_from_the_listener(float blend, float distance, float volume)
    {
        // The camera stays where it is created and the source moves along z, so z is the distance
        // between them. For 5.5 the linear fade gives 1 - (5.5 - 1) / (10 - 1) = 0.5.
        World.CreateObject("camera").AddComponent<Camera>();
        var s = Source(Clip("Enemy_Boom", 5f));
        s.SpatialBlend = blend;
        s.Rolloff = AudioRolloff.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 10f;
        s.Transform.Position = new Vector3(0, 0, distance);
        s.Play();
        Step();
        Assert.Equal(volume, _device.Playing.Single().Volume, 4);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_its_one_shots()
    {
        var s = Source(Clip("Battle_Theme", 5f), loop: true);
        s.Play();
        s.PlayOneShot(s.Clip);
        // No frame is stepped afterwards, so the voices must end during the SetActive call itself.
        s.SceneObject.SetActive(false);
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void A_deferred_clip_knows_its_length_at_once_and_its_samples_when_ready()
    {
        var clip = AudioClip.Deferred("Battle_Theme", 2f, () => new short[2000], 1000);
        // The length comes from the given 2 s and not from the loader; 2000 samples at 1000 a
        // second agree with it.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(2000, clip.WaitForSamples().Length);
        Assert.True(clip.IsReady);
        Assert.False(_device.IsAudible);
    }
}
