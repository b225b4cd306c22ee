using System;
using Siegeline.Engine;

/// <summary>
/// One named clip with the playback settings its audio source gets. The sound library and the
/// music manager hold lists of these and look them up by name.
/// </summary>
[Serializable]
public class Sound
{
    /// <summary>Same values, same order as the engine's roll-off modes, so it is handed over unchanged.</summary>
    public enum VolumeRolloff
    {
        LogarithmicRolloff = 0,
        LinearRolloff = 1,
        CustomRolloff = 2,
    }

    public string name;
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public float spatialBlend;
    public VolumeRolloff volumeRolloff;
    public float minDistance = 1f;
    public float maxDistance = 100f;
    public bool loop;
    public bool mute;

    // Made at run time by whoever owns the list; never authored.
    [NonSerialized] public AudioSource source;

    /// <summary>
    /// Adds this entry's own audio source to an object and gives it the settings every
    /// owner applies, in this order: clip, volume, pitch, loop, mute. Positioned settings
    /// are the sound library's to add; music keeps the source's 2D defaults.
    /// </summary>
    public AudioSource CreateSource(SceneObject owner)
    {
        source = owner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        source.Mute = mute;
        return source;
    }

    /// <summary>The engine's roll-off mode for this entry.</summary>
    public static AudioRolloff ToEngine(VolumeRolloff rolloff) => (AudioRolloff)(int)rolloff;
}
