namespace Siegeline.Engine;

/// <summary>
/// 16-bit PCM made in memory. Long clips (music) may be rendered in the background: the
/// clip knows its length at once and its samples become available when <see cref="IsReady"/>.
/// </summary>
public sealed class AudioClip
{
    private short[]? _samples;
    private readonly Task<short[]>? _pending;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = samples.Length / (float)(sampleRate * channels);
    }

    private AudioClip(string name, float length, Task<short[]> pending, int sampleRate, int channels)
    {
        Name = name;
        Length = length;
        _pending = pending;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip whose samples are rendered off the frame loop.</summary>
    public static AudioClip Deferred(string name, float length, Func<short[]> render, int sampleRate = 44100, int channels = 1)
        => new(name, length, Task.Run(render), sampleRate, channels);

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool IsReady => _samples != null || (_pending is { IsCompletedSuccessfully: true });

    /// <summary>The samples, or null while they are still being rendered.</summary>
    public short[]? Samples
    {
        get
        {
            if (_samples == null && _pending is { IsCompletedSuccessfully: true }) _samples = _pending.Result;
            return _samples;
        }
    }

    /// <summary>Blocks until the samples exist (tools and tests).</summary>
    public short[] WaitForSamples() => Samples ?? (_samples = _pending!.GetAwaiter().GetResult());

    public override string ToString() => Name;
}
