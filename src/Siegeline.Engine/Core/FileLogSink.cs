namespace Siegeline.Engine;

/// <summary>
/// Appends log lines to a file, flushing each so a crash keeps the lines before it. The file
/// never grows past <see cref="MaxBytes"/>: it is then renamed to NAME.1 (replacing the one
/// before) and a new one begun, at start and while the game runs. A file that cannot be
/// written (a full disk) drops its lines, with one line to standard error, and is tried
/// again a while later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 5L * 1024 * 1024;
    private const int RetryAfterLines = 1000;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;
    private bool _failing;
    private int _dropped;

    public FileLogSink(string path, long maxBytes = MaxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) Rotate();
        Open();
    }

    public string PreviousPath => _path + ".1";

    public void Write(LogEntry entry)
    {
        if (_writer == null)
        {
            // Dropped quietly; a disk that has room again gets the lines once more.
            if (++_dropped < RetryAfterLines) return;
            _dropped = 0;
            Open();
            if (_writer == null) return;
        }
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {entry}";
        try
        {
            if (_length + line.Length + 1 > _maxBytes && _length > 0)
            {
                Close();
                Rotate();
                Open();
                if (_writer == null) return;
            }
            _writer.WriteLine(line);
            _length += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex.Message);
            Close();
        }
    }

    private void Open()
    {
        try
        {
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _length = stream.Length;
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
            _writer = null;
        }
    }

    private void Rotate()
    {
        try
        {
            File.Move(_path, PreviousPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be rotated is appended to; nothing else depends on it.
        }
    }

    private void Fail(string why)
    {
        if (_failing) return;
        _failing = true;
        try
        {
            Console.Error.WriteLine($"siegeline: the log file {_path} cannot be written ({why}); its lines are dropped.");
        }
        catch (IOException)
        {
        }
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
        _writer = null;
    }

    public void Dispose() => Close();
}
