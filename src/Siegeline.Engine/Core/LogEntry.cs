/*
 * Holds one log line, compared by value to spot repeats.
 */
namespace Siegeline.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>
    /// Both labels are five characters, aligning messages.
    /// </summary>
    public override string ToString() => $"{(Level == LogLevel.Error ? "ERROR" : "info ")} {Message}";
}
