using System.Globalization;

namespace Siegeline.Engine;

/// <summary>
/// Informational and error lines, handed to every sink. Logging never throws: a sink that
/// fails is dropped with one line to standard error. Messages are escaped, and an
/// exception's stack trace is written only the first time that error is seen; sinks that
/// go to a terminal or a file fold runs of one line (<see cref="CollapsingLogSink"/>).
/// </summary>
public sealed class Logger
{
    private const int MaxTracedErrors = 1000;

    private readonly List<ILogSink> _sinks = new();
    private readonly HashSet<string> _tracedErrors = new(StringComparer.Ordinal);
    private readonly HashSet<ILogSink> _failedSinks = new();
    // Lines may come from worker threads (a download's end); one at a time reach the sinks.
    private readonly object _gate = new();

    public Logger(IEnumerable<ILogSink>? sinks = null)
    {
        if (sinks != null) _sinks.AddRange(sinks);
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message));
    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    /// <summary>
    /// An error with the exception behind it: its stack trace the first time this error (same
    /// message, kind and place) is seen, one line each time after.
    /// </summary>
    public void Error(string message, Exception ex)
    {
        var head = $"{LogText.Escape(message)}: {Describe(ex)}";
        var stack = ex.StackTrace ?? "";
        var key = head + "\n" + stack;
        lock (_gate)
        {
            if (_tracedErrors.Contains(key))
            {
                Emit(new LogEntry(LogLevel.Error, head + " (stack trace above)"));
                return;
            }
            if (_tracedErrors.Count < MaxTracedErrors) _tracedErrors.Add(key);
            Emit(new LogEntry(LogLevel.Error, stack.Length == 0 ? head : head + "\n" + stack.TrimEnd()));
        }
    }

    private static string Describe(Exception ex)
    {
        var text = $"{ex.GetType().FullName}: {LogText.Escape(ex.Message)}";
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
            text += $" ---> {inner.GetType().FullName}: {LogText.Escape(inner.Message)}";
        return text;
    }

    public void Write(LogEntry entry)
    {
        lock (_gate) Emit(entry with { Message = LogText.Escape(entry.Message) });
    }

    /// <summary>Hands what sinks hold back (the count of a run of one line) to their targets.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            foreach (var s in _sinks)
                if (s is CollapsingLogSink c) Guard(s, c.Flush);
        }
    }

    private void Emit(LogEntry entry)
    {
        foreach (var s in _sinks) Guard(s, () => s.Write(entry));
    }

    private void Guard(ILogSink s, Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex)
        {
            // A log that cannot be written is no reason to stop the game; say so once.
            if (!_failedSinks.Add(s)) return;
            try
            {
                Console.Error.WriteLine($"siegeline: a log ({s.GetType().Name}) could not be written ({ex.Message}); its lines are dropped.");
            }
            catch (IOException)
            {
            }
        }
    }
}
