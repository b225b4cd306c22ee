/*
 * Takes entries from Logger, which calls it under a lock and catches what it throws.
 */
namespace Siegeline.Engine;

public interface ILogSink
{
    void Write(LogEntry entry);
}
