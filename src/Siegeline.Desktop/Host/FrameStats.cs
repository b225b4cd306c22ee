using System.Diagnostics;
using System.Globalization;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The real window's figures, one line a second into a file: frames drawn in that second,
/// the median and 99th-percentile frame time, the time the world's steps took per frame and
/// the bytes the game's thread allocated. A comment line first says how long after the start
/// of the process the first frame was drawn. Collecting and writing allocate nothing, so the
/// figures are not disturbed by their own measuring.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Header = "second\tframes\tmedian_ms\tp99_ms\tstep_ms\talloc_bytes";

    private readonly TextWriter _out;
    private readonly Func<long> _clock;
    private readonly double[] _frames = new double[16384];
    private readonly char[] _line = new char[128];
    private int _count;
    private long _stepTicks;
    private long _stepStart;
    private long _lastFrame;
    private long _secondStart;
    private long _bytesAtSecond;
    private int _second;
    private bool _first = true;

    /// <summary>Writes to <paramref name="output"/>, timing by <paramref name="clock"/> (Stopwatch ticks; the stopwatch's own when null).</summary>
    public FrameStats(TextWriter output, Func<long>? clock = null)
    {
        _out = output;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _out.WriteLine(Header);
        _out.Flush();
    }

    /// <summary>Opens the file (replacing it); null, with the reason logged, when it cannot be written.</summary>
    public static FrameStats? Open(string path, Action<string> error)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            return new FrameStats(new StreamWriter(path, append: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error($"The frame statistics cannot be written to {path}: {ex.Message} The game runs on without them.");
            return null;
        }
    }

    public void BeginSteps() => _stepStart = _clock();

    public void EndSteps() => _stepTicks += _clock() - _stepStart;

    /// <summary>After a frame has been drawn (headless: after a step).</summary>
    public void FrameDone()
    {
        var now = _clock();
        if (_first)
        {
            _first = false;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# first frame drawn {since.TotalSeconds:0.000} s after the process started"));
            _out.Flush();
            _lastFrame = _secondStart = now;
            _bytesAtSecond = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        if (_count < _frames.Length) _frames[_count++] = Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
        _lastFrame = now;
        if (Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds < 1.0) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtSecond;
        WriteSecond(bytes);
        _secondStart = now;
        _count = 0;
        _stepTicks = 0;
        // What writing the line cost is not the next second's.
        _bytesAtSecond = GC.GetAllocatedBytesForCurrentThread();
    }

    private void WriteSecond(long bytes)
    {
        _second++;
        Array.Sort(_frames, 0, _count);
        var median = _count == 0 ? 0 : _frames[_count / 2];
        var p99 = _count == 0 ? 0 : _frames[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        var step = _count == 0 ? 0 : Stopwatch.GetElapsedTime(0, _stepTicks).TotalMilliseconds / _count;
        var n = 0;
        var line = _line.AsSpan();
        var inv = CultureInfo.InvariantCulture;
        Put(line, ref n, _second, "0", inv);
        Put(line, ref n, _count, "0", inv);
        Put(line, ref n, median, "0.000", inv);
        Put(line, ref n, p99, "0.000", inv);
        Put(line, ref n, step, "0.000", inv);
        bytes.TryFormat(line[n..], out var w, default, inv);
        n += w;
        _out.WriteLine(line[..n]);
        _out.Flush();
    }

    private static void Put<T>(Span<char> line, ref int n, T value, string format, IFormatProvider inv) where T : ISpanFormattable
    {
        value.TryFormat(line[n..], out var w, format, inv);
        n += w;
        line[n++] = '\t';
    }

    public void Dispose() => _out.Dispose();
}
