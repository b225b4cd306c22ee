namespace Siegeline.Engine;

/// <summary>
/// What plays the voices of the audio sources. Volume is 0..1 (mute already applied),
/// pan -1 (left) .. 1 (right), pitch a playback-rate factor.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for the null device: the game runs on, silently.</summary>
    bool IsAudible { get; }
    int Start(AudioClip clip, bool loop, float volume, float pitch, float pan);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Set(int voice, float volume, float pitch, float pan);
    bool IsPlaying(int voice);
    /// <summary>Changes whether a playing voice repeats its clip. Devices that cannot do it leave the voice as it is.</summary>
    void SetLoop(int voice, bool loop) { }
    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}
