namespace Siegeline.Engine;

/// <summary>Appends log lines to a file, flushing each so a crash keeps the lines before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ERROR cannot open the log file {path}: {ex.Message}");
        }
    }

    public void Write(LogEntry entry) => _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {entry}");
    public void Dispose() => _writer?.Dispose();
}
