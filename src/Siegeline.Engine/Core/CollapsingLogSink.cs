using System.Globalization;

namespace Siegeline.Engine;

/// <summary>
/// Folds a run of one line into the line and its count ("... (repeated 599 times)"), so an
/// error that comes back every frame costs the terminal and the disk one line, not sixty a
/// second. The count is written when another line comes, on <see cref="Flush"/>, and every
/// <see cref="ReportEvery"/> repeats of a run that does not end.
/// </summary>
public sealed class CollapsingLogSink : ILogSink, IDisposable
{
    public const int ReportEvery = 100_000;

    private readonly ILogSink _inner;
    private LogEntry? _last;
    private int _repeats;

    public CollapsingLogSink(ILogSink inner) => _inner = inner;

    public void Write(LogEntry entry)
    {
        if (_last is { } last && last == entry)
        {
            if (++_repeats >= ReportEvery) Flush();
            return;
        }
        Flush();
        _last = entry;
        _inner.Write(entry);
    }

    public void Flush()
    {
        if (_repeats == 0 || _last is not { } last) return;
        var first = last.Message;
        var cut = first.IndexOf('\n', StringComparison.Ordinal);
        if (cut >= 0) first = first[..cut];
        var count = _repeats;
        _repeats = 0;
        _inner.Write(new LogEntry(last.Level, $"{first} (repeated {count.ToString(CultureInfo.InvariantCulture)} times)"));
    }

    public void Dispose()
    {
        Flush();
        (_inner as IDisposable)?.Dispose();
    }
}
