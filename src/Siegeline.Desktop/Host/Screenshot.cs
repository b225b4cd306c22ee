using Raylib_cs;

namespace Siegeline.Desktop.Host;

/// <summary>Saves what has been drawn into the back buffer; call before EndDrawing.</summary>
public static class Screenshot
{
    public static bool Save(string path, out string error)
    {
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // Written beside the target and renamed, so a reader never sees half a file.
            var temp = Path.Combine(dir, $".siegeline-{Environment.ProcessId}-{Environment.TickCount64}.png");
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                error = "the image could not be written";
                File.Delete(temp);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>A new file name in the data directory's screenshot folder.</summary>
    public static string NextPath(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"siegeline-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"siegeline-{stamp}-{i}.png");
        return path;
    }
}
