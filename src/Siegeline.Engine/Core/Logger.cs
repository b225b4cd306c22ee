namespace Siegeline.Engine;

/// <summary>Informational and error lines, handed to every sink.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public Logger(IEnumerable<ILogSink>? sinks = null)
    {
        if (sinks != null) _sinks.AddRange(sinks);
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message));
    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    public void Write(LogEntry entry)
    {
        foreach (var s in _sinks) s.Write(entry);
    }
}
