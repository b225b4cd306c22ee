using System.Numerics;
using Siegeline.Desktop.Host;
using Siegeline.Engine;

/// <summary>
/// The real program in a real window on a virtual screen: what it draws, and what real
/// mouse and keyboard input does to it.
/// </summary>
public sealed class WindowTests : IClassFixture<VirtualScreen>, IDisposable
{
    // Not 16:9, so the interface is scaled and held to the window's edges: its placement is part of the check.
    private const int Width = 1000, Height = 600;

    private readonly VirtualScreen _screen;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-window-" + Guid.NewGuid().ToString("N"));
    private readonly TestSceneLayout _layout = new(Width, Height);

    public WindowTests(VirtualScreen screen)
    {
        _screen = screen;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_last_frame_shows_each_known_colour_where_the_engine_puts_it()
    {
        var shot = Path.Combine(_dir, "last.png");
        var (code, output) = GameRun.Complete(_screen.Display, TimeSpan.FromSeconds(90),
            "--test-scene", TestScenes.Colours, "--windowed", $"{Width}x{Height}", "--frames", "90", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot; output:\n{output}");
        var png = Png.Load(shot);

        Assert.Equal((Width, Height), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the picture is nearly one flat colour");

        // The clear colour above the letterboxed interface, the panel beside its text.
        AssertColour(png, new Vector2(Width / 2f, 4), TestScenes.Background, "background");
        AssertColour(png, new Vector2(_layout.Panel.X + _layout.Panel.Width * 0.05f, _layout.Panel.Center.Y), TestScenes.PanelBefore, "panel");
        // The unlit cube right of the centre (a mirrored view would put it on the left) and
        // the world-space marker the interface projects above it.
        Assert.True(_layout.Cube.X > Width / 2f);
        AssertColour(png, _layout.Cube, TestScenes.CubeColor, "cube");
        AssertColour(png, _layout.Marker, TestScenes.MarkerColor, "world-space marker");
        // Lit from above: the sphere's upper half is the brighter one.
        Assert.True(Brightness(png, _layout.SphereTop) > Brightness(png, _layout.SphereBottom) + 60,
            $"sphere top {png[(int)_layout.SphereTop.X, (int)_layout.SphereTop.Y]} is not clearly brighter than its bottom {png[(int)_layout.SphereBottom.X, (int)_layout.SphereBottom.Y]}");
        // The ground fills the bottom of the picture from one side to the other: a mesh that
        // fills the screen is drawn in bands of tiles, and every band must reach the corners.
        foreach (var corner in new[] { new Vector2(12, Height - 12), new Vector2(Width - 12, Height - 12) })
        {
            var (r, g, b, _) = TestScenes.Background.ToBytes();
            var actual = png[(int)corner.X, (int)corner.Y];
            Assert.True(Math.Abs(actual.R - r) + Math.Abs(actual.G - g) + Math.Abs(actual.B - b) > 40,
                $"the ground is missing at ({corner.X}, {corner.Y}): {actual} is the background");
        }
        // The title's light glyphs are inside its box on the red panel.
        Assert.True(CountNear(png, _layout.Title, Siegeline.Content.Palette.Text, 40) > 300, "the title's text is missing");
    }

    [Fact]
    public void The_stored_window_size_opens_the_window_and_an_out_of_range_option_is_clamped_with_a_log_line()
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{ \"sl.windowSize\": 0, \"sl.uiScale\": 900, \"sl.fpsCap\": 30 }");
        var shot = Path.Combine(_dir, "stored.png");
        var (code, output) = GameRun.Complete(_screen.Display, TimeSpan.FromSeconds(90),
            "--test-scene", TestScenes.Colours, "--frames", "30", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        Assert.Equal((1024, 576), (Png.Load(shot).Width, Png.Load(shot).Height));
        Assert.Contains("Preference sl.uiScale = 900 is outside 75 to 150; using 150.", output);
        // Read, never rewritten: the file still holds what the player (or an editor) left there.
        Assert.Contains("900", File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_real_click_on_the_button_and_a_real_Esc_change_the_next_frame()
    {
        // Started elsewhere than its data directory: F12 must write nowhere but the data directory.
        var startedIn = Path.Combine(_dir, "started-in");
        Directory.CreateDirectory(startedIn);
        using var game = GameRun.StartIn(startedIn, _screen.Display,
            "--test-scene", TestScenes.Colours, "--windowed", $"{Width}x{Height}", "--data-dir", _dir, "--frames", "36000");
        var window = WaitForWindow(game);
        // Keys go to the window under the pointer on a screen without a window manager.
        Tools.Run(_screen.Display, "xdotool", "mousemove", "--sync", "--window", window, "600", "40");

        var before = Png.Load(TakeScreenshot(game));
        AssertColour(before, new Vector2(_layout.Panel.X + 10, _layout.Panel.Center.Y), TestScenes.PanelBefore, "panel before the click");
        AssertColour(before, _layout.PauseIndicator.Center, TestScenes.IndicatorBefore, "indicator before Esc");

        var (x, y) = ((int)_layout.ToggleButton.X, (int)_layout.ToggleButton.Y);
        Tools.Run(_screen.Display, "xdotool", "mousemove", "--sync", "--window", window, x.ToString(), y.ToString());
        // Held for a few frames: a press and release inside one frame would be one event poll.
        Tools.Run(_screen.Display, "xdotool", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Tools.Run(_screen.Display, "xdotool", "key", "--delay", "150", "Escape");

        var after = Png.Load(TakeScreenshot(game));
        AssertColour(after, new Vector2(_layout.Panel.X + 10, _layout.Panel.Center.Y), TestScenes.PanelAfter, "panel after the click");
        AssertColour(after, _layout.PauseIndicator.Center, TestScenes.IndicatorAfter, "indicator after Esc");
        Assert.False(game.HasExited, $"the program ended early:\n{game.Output}");
        Assert.Empty(Directory.GetFiles(startedIn));
    }

    [Fact]
    public void A_click_and_a_key_quicker_than_a_frame_are_not_lost()
    {
        using var game = GameRun.Start(_screen.Display,
            "--test-scene", TestScenes.Colours, "--windowed", $"{Width}x{Height}", "--data-dir", _dir, "--frames", "36000");
        var window = WaitForWindow(game);
        var (x, y) = ((int)_layout.ToggleButton.X, (int)_layout.ToggleButton.Y);
        // From elsewhere first: a pointer already standing there sends the new window no motion.
        Tools.Run(_screen.Display, "xdotool", "mousemove", "--sync", "--window", window, "600", "40");
        Tools.Run(_screen.Display, "xdotool", "mousemove", "--sync", "--window", window, x.ToString(), y.ToString());
        // A first picture: the game is running its frames, not still loading.
        TakeScreenshot(game);
        for (var round = 0; round < 3; round++)
        {
            // Pressed and let go at once, well inside one frame of 16.7 ms.
            Tools.Run(_screen.Display, "xdotool", "click", "1");
            Tools.Run(_screen.Display, "xdotool", "key", "--delay", "0", "Escape");
            Thread.Sleep(150);
            var shot = Png.Load(TakeScreenshot(game));
            var odd = round % 2 == 0;
            AssertColour(shot, new Vector2(_layout.Panel.X + 10, _layout.Panel.Center.Y), odd ? TestScenes.PanelAfter : TestScenes.PanelBefore, $"panel after quick click {round + 1}");
            AssertColour(shot, _layout.PauseIndicator.Center, odd ? TestScenes.IndicatorAfter : TestScenes.IndicatorBefore, $"indicator after quick Esc {round + 1}");
        }
        Assert.False(game.HasExited, $"the program ended early:\n{game.Output}");
    }

    private string WaitForWindow(GameRun game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, $"the program ended before its window appeared:\n{game.Output}");
            try
            {
                var ids = Tools.Run(_screen.Display, "xdotool", "search", "--onlyvisible", "--name", "^" + GameHost.WindowTitle + "$").Trim();
                if (ids.Length > 0)
                {
                    // Give the first frames time to be drawn before pressing anything.
                    Thread.Sleep(1000);
                    return ids.Split('\n')[0].Trim();
                }
            }
            catch (InvalidOperationException ex) when (!ex.Message.Contains("not installed"))
            {
                // xdotool search exits 1 while there is no such window yet.
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window titled {GameHost.WindowTitle} within 60 s:\n{game.Output}");
    }

    /// <summary>Presses F12 and waits for the new file in the data directory.</summary>
    private string TakeScreenshot(GameRun game)
    {
        var folder = Path.Combine(_dir, "screenshots");
        var existing = Directory.Exists(folder) ? Directory.GetFiles(folder, "siegeline-*.png").Length : 0;
        Tools.Run(_screen.Display, "xdotool", "key", "--delay", "150", "F12");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (Directory.Exists(folder))
            {
                var files = Directory.GetFiles(folder, "siegeline-*.png");
                if (files.Length > existing)
                {
                    Array.Sort(files, (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)));
                    return files[^1];
                }
            }
            Assert.False(game.HasExited, $"the program ended:\n{game.Output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"F12 saved no screenshot within 20 s:\n{game.Output}");
    }

    private static void AssertColour(Png png, Vector2 at, Color expected, string what, int tolerance = 4)
    {
        var (x, y) = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        var (r, g, b, _) = expected.ToBytes();
        var actual = png[x, y];
        var close = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) is {actual}, expected ({r}, {g}, {b})");
    }

    private static int Brightness(Png png, Vector2 at)
    {
        var (r, g, b) = png[(int)at.X, (int)at.Y];
        return r + g + b;
    }

    private static int CountNear(Png png, ScreenRect rect, Color colour, int tolerance)
    {
        var (r, g, b, _) = colour.ToBytes();
        var count = 0;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                var p = png[x, y];
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance) count++;
            }
        }
        return count;
    }
}
