using System.Globalization;
using System.Text.RegularExpressions;

namespace Siegeline.Engine;

/// <summary>File operations the game needs, with atomic replacement for everything it writes.</summary>
public static partial class AppFiles
{
    public static bool Exists(string path) => File.Exists(path);

    public static Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>
    /// Writes beside the final name, flushes to disk, renames over the old file, then flushes
    /// the directory: an interruption or a power cut at any point leaves either the old file
    /// or the new one, never a cut one.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TemporaryName(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        DirectorySync.Flush(dir);
    }

    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAtomic(path, s => s.Write(bytes));

    public static void WriteAllTextAtomic(string path, string text)
        => WriteAllBytesAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Where <see cref="WriteAtomic"/> writes before the rename: ".NAME.PID.tmp" beside the file.</summary>
    public static string TemporaryName(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!,
            string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp"));
    }

    [GeneratedRegex(@"^\..+\.(\d+)\.tmp$")]
    private static partial Regex TemporaryPattern();

    /// <summary>
    /// Removes what writes cut short by a crash or a power cut left behind in a directory and
    /// its subdirectories: temporary files of processes other than this one. Only the game's
    /// own pattern is touched. Returns the names removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemporaries(string directory)
    {
        var removed = new List<string>();
        if (!Directory.Exists(directory)) return removed;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(directory, ".*.tmp", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2, IgnoreInaccessible = true, AttributesToSkip = 0 });
            foreach (var file in files.ToArray())
            {
                var m = TemporaryPattern().Match(Path.GetFileName(file));
                if (!m.Success) continue;
                if (int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid == Environment.ProcessId) continue;
                try
                {
                    File.Delete(file);
                    removed.Add(file);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Left for the next start; it is never read.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, to "NAME.damaged-STAMP" beside it,
    /// never over an earlier one: each is kept for whoever looks into it. Returns the new
    /// name; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the file cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
        var name = stem;
        for (var n = 2; File.Exists(name); n++) name = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
        File.Move(path, name, overwrite: false);
        return name;
    }
}
