using Siegeline.Engine;

/// <summary>Small clips and entries, so the audio tests read as the sound lists a designer would author.</summary>
public static class AudioFixture
{
    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(44100 * seconds)]);

    public static Sound Entry(string name, AudioClip clip = null, bool loop = false, bool mute = false, float volume = 1f)
        => new() { name = name, clip = clip ?? Clip(name), volume = volume, pitch = 1f, loop = loop, mute = mute };

    public static NullAudioDevice Device(World world) => (NullAudioDevice)world.AudioDevice;
}
