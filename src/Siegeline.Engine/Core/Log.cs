namespace Siegeline.Engine;

/// <summary>Logging through the ambient world; with no world running, lines go to the console.</summary>
public static class Log
{
    private static readonly ConsoleLogSink s_console = new();

    public static void Info(string message)
    {
        if (World.Current is { } w) w.Logger.Info(message);
        else s_console.Write(new LogEntry(LogLevel.Info, message));
    }

    public static void Error(string message)
    {
        if (World.Current is { } w) w.Logger.Error(message);
        else s_console.Write(new LogEntry(LogLevel.Error, message));
    }
}
