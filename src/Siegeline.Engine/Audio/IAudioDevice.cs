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
    /// <summary>
    /// Turns repetition of a playing voice on or off; turned off, the voice ends at the end
    /// of its current pass. Devices that cannot change it leave the voice as it was started.
    /// </summary>
    void SetLoop(int voice, bool loop) { }
    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}
