/*
 * Splits entries by level: errors go to standard error, everything else to standard output.
 */
namespace Siegeline.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(entry.ToString());
        else Console.WriteLine(entry.ToString());
    }
}
