namespace Siegeline.Engine;

/// <summary>
/// Keeps the state a real device would have (which voices play, their settings, how far
/// they are) and makes no sound. Used by tests and on machines without a sound device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public required AudioClip Clip { get; init; }
        public bool Loop { get; set; }
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public float Pan { get; set; }
        public float Elapsed { get; set; }
        public bool Paused { get; set; }
        public bool Stopped { get; set; }
    }

    /// <summary>How many of the latest clip names <see cref="Started"/> keeps: a machine without sound plays for hours.</summary>
    public const int HistoryLength = 16_384;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<string> _started = new();
    private int _next;

    public bool IsAudible => false;

    /// <summary>The clip names started, in order: the latest ones, at most <see cref="HistoryLength"/>.</summary>
    public IReadOnlyList<string> Started => _started;
    /// <summary>Voices the device holds: playing, paused, or ended since the last <see cref="Update"/>.</summary>
    public int VoiceCount => _voices.Count;
    public IEnumerable<Voice> Playing => _voices.Values.Where(v => !v.Stopped && !v.Paused);
    public int PlayingCount(string clipName) => Playing.Count(v => v.Clip.Name == clipName);
    public Voice? Get(int voice) => _voices.GetValueOrDefault(voice);
    public void ClearHistory() => _started.Clear();

    public int Start(AudioClip clip, bool loop, float volume, float pitch, float pan)
    {
        var id = ++_next;
        _voices[id] = new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, Pan = pan };
        // Halved when full, so keeping the history bounded costs next to nothing per start.
        if (_started.Count >= HistoryLength) _started.RemoveRange(0, HistoryLength / 2);
        _started.Add(clip.Name);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Stopped = true;
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Stopped;

    public void Update(float realDeltaTime)
    {
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            v.Elapsed += realDeltaTime * Math.Max(v.Pitch, 0.01f);
            if (v.Elapsed < v.Clip.Length) continue;
            // A loop starts its next pass; so turning the loop off lets the current pass finish.
            if (v.Loop && v.Clip.Length > 0f) v.Elapsed %= v.Clip.Length;
            else (ended ??= new()).Add(id);
        }
        if (ended != null)
            foreach (var id in ended) _voices.Remove(id);
    }
}
