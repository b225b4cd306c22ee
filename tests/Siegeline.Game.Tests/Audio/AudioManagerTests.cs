using Siegeline.Engine;
using static AudioFixture;

public class AudioManagerTests : GameTest
{
    private AudioManager Library(params Sound[] sounds)
    {
        var o = new SceneObject("Audio_Manager");
        var library = o.AddComponent<AudioManager>(m => m.sounds = sounds);
        World.Add(o);
        return library;
    }

    [Fact]
    public void Every_entry_gets_its_own_source_with_the_entry_settings()
    {
        var clip = Clip("Boom");
        var entry = new Sound
        {
            name = "Boom",
            clip = clip,
            volume = 0.4f,
            pitch = 0.8f,
            spatialBlend = 0.5f,
            volumeRolloff = Sound.VolumeRolloff.LinearRolloff,
            minDistance = 3f,
            maxDistance = 40f,
            loop = true,
            mute = true,
        };
        var library = Library(entry, Entry("Other"));

        var sources = new List<AudioSource>();
        library.SceneObject.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.Same(sources[0], entry.source);
        var s = entry.source;
        Assert.Equal((clip, 0.4f, 0.8f, true, true, 0.5f, 3f, 40f, AudioRolloff.Linear),
            (s.Clip, s.Volume, s.Pitch, s.Loop, s.Mute, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.Rolloff));
    }

    [Theory]
    [InlineData(Sound.VolumeRolloff.LogarithmicRolloff, AudioRolloff.Logarithmic)]
    [InlineData(Sound.VolumeRolloff.LinearRolloff, AudioRolloff.Linear)]
    [InlineData(Sound.VolumeRolloff.CustomRolloff, AudioRolloff.Custom)]
    public void The_rolloff_is_handed_over_unchanged(Sound.VolumeRolloff authored, AudioRolloff expected)
    {
        Assert.Equal((int)authored, (int)expected);
        Assert.Equal(expected, Sound.ToEngine(authored));
    }

    [Fact]
    public void The_first_entry_whose_name_matches_exactly_is_the_one_played_and_stopped()
    {
        var first = Entry("Boom", Clip("first"));
        var second = Entry("Boom", Clip("second"));
        var lower = Entry("boom", Clip("lower"));
        var library = Library(first, second, lower);
        var device = Device(World);

        library.PlayOneShot("Boom");
        library.Play("Boom");
        library.PlayOneShot("boom");
        Assert.Equal(new[] { "first", "first", "lower" }, device.Started);

        second.source.Play();
        library.Stop("Boom");
        Assert.Equal(0, device.PlayingCount("first"));
        Assert.Equal(1, device.PlayingCount("second"));

        // The shadowed entry still takes part in everything that walks the whole list.
        library.Mute();
        Assert.True(second.source.Mute);
        library.UnMute();
        Assert.False(second.source.Mute);
        library.StopAllSound();
        Assert.Empty(device.Playing);
        Assert.Empty(LogSink.Entries);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("boom ")]
    [InlineData("")]
    [InlineData(null)]
    public void A_miss_writes_exactly_one_line_and_plays_nothing(string name)
    {
        var library = Library(Entry("Boom"));
        LogSink.Clear();

        library.PlayOneShot(name);
        Assert.Equal(new[] { "Sound: " + name + " has not been found!" }, LogSink.Infos);
        library.Play(name);
        library.Stop(name);
        Assert.Equal(3, LogSink.Entries.Count);
        Assert.Empty(Device(World).Started);
    }

    [Fact]
    public void One_shots_overlap_and_a_stop_of_the_name_ends_them_all()
    {
        var library = Library(Entry("Laser", Clip("Laser", 1f)), Entry("Other", Clip("Other", 1f)));
        var device = Device(World);
        library.PlayOneShot("Other");

        for (var i = 0; i < 3; i++) library.PlayOneShot("Laser");
        Step();
        Assert.Equal(3, device.PlayingCount("Laser"));

        library.Stop("Laser");
        Assert.Equal(0, device.PlayingCount("Laser"));
        Assert.Equal(1, device.PlayingCount("Other"));
    }

    [Fact]
    public void A_one_shot_of_a_looping_entry_plays_once_and_a_repeated_play_restarts()
    {
        var entry = Entry("Hum", Clip("Hum", 0.25f), loop: true);
        var library = Library(entry);
        var device = Device(World);

        library.PlayOneShot("Hum");
        Step(30);
        Assert.Equal(0, device.PlayingCount("Hum"));

        library.Play("Hum");
        Step(30);
        Assert.True(entry.source.IsPlaying); // Play honours the entry's loop
        library.Play("Hum");
        Assert.Equal(1, device.PlayingCount("Hum"));
        Assert.Equal(0f, device.Playing.Single().Elapsed);
    }

    [Theory]
    [InlineData(null, false, false)]   // absent key reads as 0
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]       // unknown values leave the authored flags alone
    public void The_stored_mute_setting_is_applied_before_the_first_frame(int? stored, bool expectFirstMuted, bool expectSecondMuted)
    {
        if (stored is int v) World.Preferences.SetInt("S_Muted", v);
        var authoredMuted = Entry("A", mute: true);
        var authoredOn = Entry("B");
        Library(authoredMuted, authoredOn);
        Assert.True(authoredMuted.source.Mute); // creation applies the entry's own flag

        Step();
        Assert.Equal(expectFirstMuted, authoredMuted.source.Mute);
        Assert.Equal(expectSecondMuted, authoredOn.source.Mute);
    }

    [Fact]
    public void Muted_sources_still_play_but_are_mixed_silent()
    {
        World.Preferences.SetInt("S_Muted", 1);
        var library = Library(Entry("Boom"));
        Step();
        library.PlayOneShot("Boom");
        Step();
        var voice = Device(World).Playing.Single();
        Assert.Equal("Boom", voice.Clip.Name);
        Assert.Equal(0f, voice.Volume);
    }
}
