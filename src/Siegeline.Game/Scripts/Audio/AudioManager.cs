using Siegeline.Engine;

/// <summary>
/// The sound library: every entry gets an audio source of its own on this object, and the
/// game plays, stops and mutes entries by name. Game events reach it through the sound-effect
/// router on the same object.
/// </summary>
public class AudioManager : Behaviour
{
    public Sound[] sounds;

    protected override void Awake()
    {
        if (sounds == null) return;
        foreach (var s in sounds)
        {
            if (s == null) continue;
            s.CreateSource(SceneObject);
            s.source.SpatialBlend = s.spatialBlend;
            s.source.MaxDistance = s.maxDistance;
            s.source.MinDistance = s.minDistance;
            s.source.Rolloff = Sound.ToEngine(s.volumeRolloff);
        }
    }

    protected override void Start()
    {
        SetSoundMuteSettings();
        SetSoundVolumeSettings();
    }

    public void Play(string name)
    {
        var s = Find(name);
        s?.source.Play();
    }

    /// <summary>Overlapping copies are intended: a row of turrets firing together is heard as a row.</summary>
    public void PlayOneShot(string name)
    {
        var s = Find(name);
        s?.source.PlayOneShot(s.clip, 1f);
    }

    /// <summary>Starts the entry's own voice unless it is already sounding, so a loop is never cut back to its start.</summary>
    public void PlayLooped(string name)
    {
        var s = Find(name);
        if (s != null && !s.source.IsPlaying) s.source.Play();
    }

    /// <summary>Also ends the entry's one-shots: the laser's hum is started as one and must be silenced by name.</summary>
    public void Stop(string name)
    {
        var s = Find(name);
        s?.source.Stop();
    }

    public void StopAllSound()
    {
        if (sounds == null) return;
        foreach (var s in sounds)
            if (s?.source != null) s.source.Stop();
    }

    public void Mute() => SetMute(true);

    public void UnMute() => SetMute(false);

    public void SetSoundMuteSettings()
    {
        var stored = Preferences.GetInt("S_Muted", 0);
        if (stored == 1) Mute();
        else if (stored == 0) UnMute();
        // Any other value is not ours to interpret: the sources keep what they have.
    }

    /// <summary>Applies the stored effects volume to every entry, on top of the entry's own volume; muting stays separate.</summary>
    public void SetSoundVolumeSettings()
    {
        if (sounds == null) return;
        var scale = Player_Options.GetSfxVolume() / 100f;
        foreach (var s in sounds)
            if (s?.source != null) s.source.VolumeScale = scale;
    }

    private void SetMute(bool muted)
    {
        if (sounds == null) return;
        foreach (var s in sounds)
            if (s?.source != null) s.source.Mute = muted;
    }

    private Sound Find(string name)
    {
        if (name != null && sounds != null)
        {
            foreach (var s in sounds)
                if (s != null && s.source != null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        }
        Log.Info("Sound: " + name + " has not been found!");
        return null;
    }
}
