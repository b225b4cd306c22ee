namespace Siegeline.Engine;

/// <summary>
/// Held while the game runs on a data directory, so a second copy of the game cannot write
/// the same preferences and save files: the two would each keep only their own progress.
/// The lock is the operating system's on an open file in the directory, so a crashed game
/// never leaves it taken.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "siegeline.lock";

    private FileStream? _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock, or returns null when another running game holds it. Touches no file
    /// when it is held: the lock file already exists then.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file; a second
            // open of the same file fails while the first is held.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
