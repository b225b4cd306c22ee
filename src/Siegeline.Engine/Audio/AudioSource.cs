namespace Siegeline.Engine;

/// <summary>
/// Plays clips through the world's audio device with its settings. <see cref="Stop"/> ends
/// the source's own clip and every one-shot it started, so a looping sound started as
/// one-shots can be silenced by name.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<int> _oneShots = new();
    private int _voice;
    private bool _loop;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>The player's volume for this source's kind of sound (0..1), on top of <see cref="Volume"/>, which fades and clips own.</summary>
    public float VolumeScale { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    /// <summary>Also reaches a clip that is already playing, so a track started once can be set to repeat.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0 && SceneObject?.World != null) Device.SetLoop(_voice, value);
        }
    }
    public bool Mute { get; set; }
    /// <summary>0: not positioned; 1: fully positioned relative to the listener.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    public bool IsPaused { get; private set; }

    private IAudioDevice Device => World.AudioDevice;

    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);
    public int OneShotCount
    {
        get
        {
            _oneShots.RemoveAll(v => !Device.IsPlaying(v));
            return _oneShots.Count;
        }
    }

    internal override void ReserveRoom(World world, int count) => world.Registry<AudioSource>().Reserve(world, count);

    protected override void OnEnable() => World.Registry<AudioSource>().Add(this);

    protected override void OnDisable()
    {
        World.Registry<AudioSource>().Remove(this);
        Stop();
    }

    /// <summary>Starts the clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        IsPaused = false;
        if (Clip == null) return;
        var (vol, pan) = AudioSystem.Mix(this);
        _voice = Device.Start(Clip, Loop, vol, Pitch, pan);
    }

    /// <summary>Plays a clip once over whatever plays; the source's loop flag does not apply.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var (vol, pan) = AudioSystem.Mix(this);
        _oneShots.Add(Device.Start(clip, false, vol * volumeScale, Pitch, pan));
    }

    public void Stop()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        foreach (var v in _oneShots) Device.Stop(v);
        _oneShots.Clear();
        IsPaused = false;
    }

    public void Pause()
    {
        if (_voice != 0) Device.Pause(_voice);
        foreach (var v in _oneShots) Device.Pause(v);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (_voice != 0) Device.Resume(_voice);
        foreach (var v in _oneShots) Device.Resume(v);
        IsPaused = false;
    }

    internal void Refresh(IAudioDevice device, float volume, float pan)
    {
        if (_voice != 0)
        {
            if (device.IsPlaying(_voice)) device.Set(_voice, volume, Pitch, pan);
            else _voice = 0;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (device.IsPlaying(v)) device.Set(v, volume, Pitch, pan);
            else _oneShots.RemoveAt(i);
        }
    }
}
