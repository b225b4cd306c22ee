using Raylib_cs;
using Siegeline.Content;
using Siegeline.Engine;
using Image = Raylib_cs.Image;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Draws the game's icon (<see cref="IconScene"/>) with the game's own renderer: once at
/// start-up for the window, and on request (--render-icon DIR) as the PNG files the desktop
/// menu shows. Needs a window's drawing context.
/// </summary>
public static unsafe class IconRenderer
{
    /// <summary>The sizes the desktop's icon theme gets; each file is named siegeline-SIZE.png.</summary>
    public static readonly int[] Sizes = { 64, 128, 256 };

    /// <summary>Drawn this many times larger and averaged down, so the small sizes have smooth edges.</summary>
    private const int Supersample = 4;

    public static string FileName(int size) => $"siegeline-{size}.png";

    /// <summary>The icon at each size as RGBA bytes, rows top to bottom.</summary>
    public static Dictionary<int, byte[]> Render(SceneRenderer renderer, IEnumerable<int> sizes)
    {
        var wanted = sizes.ToArray();
        var full = wanted.Max() * Supersample;
        var pixels = RenderRgba(renderer, full);
        return wanted.ToDictionary(s => s, s => Downsample(pixels, full, full / s));
    }

    /// <summary>
    /// The window's icon as the release ships it beside the program. Drawing it takes a tenth of
    /// a second or more (the turret's template reads the catalogue), which a player would wait
    /// for before the first frame; a source build has no such file and draws it.
    /// </summary>
    public const string WindowIconFile = "siegeline-icon.png";

    /// <summary>Gives the open window the icon: the shipped picture if there is one, else drawn now.</summary>
    public static void ApplyToWindow(SceneRenderer renderer, int size = 128)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, WindowIconFile);
        if (File.Exists(shipped))
        {
            var loaded = Raylib.LoadImage(shipped);
            if (loaded.Data != null && loaded.Width > 0 && loaded.Width == loaded.Height)
            {
                Raylib.ImageFormat(ref loaded, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(loaded);
                Raylib.UnloadImage(loaded);
                return;
            }
            // A damaged file only costs the time to draw the icon.
            if (loaded.Data != null) Raylib.UnloadImage(loaded);
        }
        var image = ToImage(Render(renderer, new[] { size })[size], size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>--render-icon DIR: opens a hidden window, saves the icon at every size into DIR; returns the exit code.</summary>
    public static int SaveAll(string directory)
    {
        using (var display = DisplayCheck.Open())
        {
            if (display.Problem is { } problem)
            {
                Console.Error.WriteLine($"siegeline: the icon is drawn in a window, and {problem}");
                return 1;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            // As for the game's window: the check's connection stays open until this one has its own.
            Raylib.InitWindow(320, 180, GameHost.WindowTitle);
        }
        try
        {
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("siegeline: the window for drawing the icon could not be opened");
                return 1;
            }
            Dictionary<int, byte[]> icons;
            using (var renderer = new SceneRenderer()) icons = Render(renderer, Sizes);
            Directory.CreateDirectory(directory);
            foreach (var (size, rgba) in icons)
            {
                var path = Path.Combine(directory, FileName(size));
                if (!Export(rgba, size, path, out var error))
                {
                    Console.Error.WriteLine($"siegeline: {path} could not be written: {error}");
                    return 1;
                }
                Console.WriteLine($"Icon saved: {path}");
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"siegeline: the icon could not be made: {ex.Message}");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static byte[] RenderRgba(SceneRenderer renderer, int size)
    {
        // The icon has a world of its own; the game's world, if one runs, stays the current one.
        var previous = World.Current;
        var target = Raylib.LoadRenderTexture(size, size);
        try
        {
            var world = new World();
            IconScene.Build(world);
            Raylib.BeginTextureMode(target);
            renderer.Draw(world, size, size);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // Textures are stored bottom row first.
                Raylib.ImageFlipVertical(ref image);
                return new ReadOnlySpan<byte>(image.Data, size * size * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            World.Current = previous;
        }
    }

    /// <summary>Averages each factor x factor block, weighting colour by coverage so edges do not darken.</summary>
    public static byte[] Downsample(byte[] rgba, int size, int factor)
    {
        var outSize = size / factor;
        var result = new byte[outSize * outSize * 4];
        for (var y = 0; y < outSize; y++)
            for (var x = 0; x < outSize; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var row = ((y * factor + dy) * size + x * factor) * 4;
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var o = row + dx * 4;
                        double alpha = rgba[o + 3];
                        r += rgba[o] * alpha; g += rgba[o + 1] * alpha; b += rgba[o + 2] * alpha; a += alpha;
                    }
                }
                var p = (y * outSize + x) * 4;
                if (a > 0)
                {
                    result[p] = (byte)Math.Round(r / a);
                    result[p + 1] = (byte)Math.Round(g / a);
                    result[p + 2] = (byte)Math.Round(b / a);
                }
                result[p + 3] = (byte)Math.Round(a / (factor * factor));
            }
        return result;
    }

    private static Image ToImage(byte[] rgba, int size)
    {
        // Raylib frees what it allocated, so the pixels go into an image it made.
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        rgba.AsSpan().CopyTo(new Span<byte>(image.Data, rgba.Length));
        return image;
    }

    private static bool Export(byte[] rgba, int size, string path, out string error)
    {
        error = "";
        var full = Path.GetFullPath(path);
        // Written beside the target and renamed, so a reader never sees half a file.
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".siegeline-{Environment.ProcessId}-{size}.png");
        var image = ToImage(rgba, size);
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                error = "the image could not be written";
                File.Delete(temp);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
