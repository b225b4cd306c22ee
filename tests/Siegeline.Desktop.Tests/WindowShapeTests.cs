using System.Collections.Concurrent;
using System.Text;
using Siegeline.Content.Levels;
using Element = Siegeline.Content.Levels.LayoutReport.Element;

/// <summary>
/// Every screen of the game in windows of six shapes, from the 16:9 the interface is drawn for
/// to a short wide strip, a near-square and an ultra-wide one: the tour pictures each screen and
/// writes where the interface put each element, and the checks read those positions (and the
/// pictures where only pixels show it). The tours run once, side by side, each on its own
/// virtual screen, and each shape is checked on its own.
/// </summary>
public sealed class WindowShapeTests : IClassFixture<WindowShapeTests.Tours>
{
    private static readonly string[] s_sizes = { "1280x720", "1024x768", "900x600", "1280x420", "1920x1080", "2560x1080" };

    public static readonly TheoryData<string> Sizes = new(s_sizes);

    /// <summary>Levels enough for every kind of screen: the build panel, a unit's menu, and the last level's pause, win and campaign end.</summary>
    private const string Levels = "1,2,5";

    /// <summary>The smallest text a player should have to read, in window pixels.</summary>
    private const float SmallestText = 12f;

    private readonly Tours _tours;

    public WindowShapeTests(Tours tours) => _tours = tours;

    /// <summary>
    /// The six tours, run in parallel when the class starts, in a folder of their own: under
    /// SIEGELINE_TEST_PICTURES when that is set, and kept there to look at, pictures and layouts.
    /// </summary>
    public sealed class Tours : IDisposable
    {
        private static readonly string s_keep = Environment.GetEnvironmentVariable("SIEGELINE_TEST_PICTURES");
        public string Directory { get; } = Path.Combine(string.IsNullOrEmpty(s_keep) ? Path.GetTempPath() : s_keep, "siegeline-shapes-" + Guid.NewGuid().ToString("N"));
        private readonly ConcurrentDictionary<string, string> _failures = new();

        public Tours()
        {
            System.IO.Directory.CreateDirectory(Directory);
            Parallel.ForEach(s_sizes, new ParallelOptions { MaxDegreeOfParallelism = 6 }, size =>
            {
                var (w, h) = Parse(size);
                try
                {
                    using var screen = VirtualScreen.Holding(w, h);
                    var (code, output) = GameRun.Complete(screen.Display, TimeSpan.FromMinutes(6),
                        "--windowed", size, "--tour", PicturesOf(size), "--tour-layout", "--tour-levels", Levels, "--data-dir", Path.Combine(Directory, "data-" + size));
                    if (code != 0) _failures[size] = $"the tour at {size} ended with {code}:\n{output}";
                }
                catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
                {
                    _failures[size] = ex.Message;
                }
            });
        }

        public string PicturesOf(string size) => Path.Combine(Directory, size);

        /// <summary>Every picture of a size with its layout, by file name without extension.</summary>
        public IReadOnlyList<(string Name, LayoutReport Layout)> Screens(string size)
        {
            Assert.False(_failures.TryGetValue(size, out var failure), failure);
            var files = System.IO.Directory.GetFiles(PicturesOf(size), "*.layout.json");
            Array.Sort(files, StringComparer.Ordinal);
            return files.Select(f => (Path.GetFileName(f)[..^".layout.json".Length], LayoutReport.Load(f))).ToArray();
        }

        public void Dispose()
        {
            if (!string.IsNullOrEmpty(s_keep)) return;
            try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
        }
    }

    private static (int W, int H) Parse(string size)
    {
        var p = size.Split('x');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tour_pictures_every_screen_at_the_window_s_own_size(string size)
    {
        var screens = _tours.Screens(size);
        var (w, h) = Parse(size);
        foreach (var name in new[] { "01-splash", "02-main-menu", "03-level-select", "04-shop", "05-level-1", "05-level-1-tooltip", "06-level-2", "09-level-5",
                     "10-paused", "11-victory", "12-campaign-complete", "13-options", "14-editor", "15-game-over" })
            Assert.Contains(screens, s => s.Name == name);
        foreach (var (name, layout) in screens)
        {
            Assert.Equal((w, h), ((int)layout.Width, (int)layout.Height));
            var png = Png.Load(Path.Combine(_tours.PicturesOf(size), name + ".png"));
            Assert.Equal((w, h), (png.Width, png.Height));
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Nothing_the_player_reads_or_presses_lies_outside_the_window(string size)
    {
        var faults = new StringBuilder();
        foreach (var (name, layout) in _tours.Screens(size))
        {
            foreach (var e in layout.Elements.Where(e => e.Control || e.Text != null))
            {
                var (x, y, width, height) = Extent(e);
                if (x < -0.5f || y < -0.5f || x + width > layout.Width + 0.5f || y + height > layout.Height + 0.5f)
                    faults.AppendLine($"{name}: {Describe(e)} at {x:0},{y:0} {width:0}x{height:0} reaches out of the {layout.Width:0}x{layout.Height:0} window");
            }
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_text_is_drawn_smaller_than_12_px_or_out_of_its_panel(string size)
    {
        var faults = new StringBuilder();
        foreach (var (name, layout) in _tours.Screens(size))
        {
            foreach (var e in layout.Elements.Where(e => e.Text != null))
            {
                if (e.TextPx < SmallestText - 0.01f) faults.AppendLine($"{name}: {Describe(e)} is {e.TextPx:0.0} px high");
                // Text wider or taller than the button or panel it is written on spills over its edge.
                var backing = layout.Elements.LastOrDefault(p => p.Image && p != e && IsAncestor(p, e));
                if (backing != null && e.Ink != null && !Contains(backing, Extent(e), 2f))
                {
                    var (x, y, width, height) = Extent(e);
                    faults.AppendLine($"{name}: {Describe(e)} ({x:0},{y:0} {width:0}x{height:0}) spills out of {backing.Path} ({backing.X:0},{backing.Y:0} {backing.W:0}x{backing.H:0})");
                }
            }
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    /// <summary>
    /// Two things a player reads or presses (a button, a text, a panel holding them) overlap
    /// only if one holds the other, or one lies on a layer over the other: a dimmed screen over
    /// the battle, or the tooltip that follows the pointer. Text counts by the glyphs drawn,
    /// not its box, so two loose boxes whose letters stay apart are no fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_controls_side_by_side_overlap(string size)
    {
        var faults = new StringBuilder();
        foreach (var (name, layout) in _tours.Screens(size))
        {
            var all = layout.Elements;
            bool IsDimmer(Element e) => e.Image && Contains(e, (0, 0, layout.Width, layout.Height), 0.5f);
            bool IsPanel(Element e) => e.Image && !e.Control && !IsDimmer(e) && all.Any(c => c != e && (c.Control || c.Text != null) && IsAncestor(e, c));
            bool OnControl(Element e) => all.Any(c => c != e && c.Control && IsAncestor(c, e));
            var items = all.Select((e, i) => (e, i)).Where(t => t.e.Control || (t.e.Text != null && !OnControl(t.e)) || IsPanel(t.e)).ToArray();
            for (var a = 0; a < items.Length; a++)
            {
                for (var b = a + 1; b < items.Length; b++)
                {
                    var (first, i) = items[a];
                    var (later, j) = items[b];
                    if (IsAncestor(first, later) || IsAncestor(later, first)) continue;
                    if (Overlap(Extent(first), Extent(later)) is not { } o) continue;
                    // A layer over the first one: a dimmed screen or a pop-up that holds the later one.
                    var layered = Enumerable.Range(i + 1, j - i).Any(k => (IsDimmer(all[k]) || all[k].Path.EndsWith("/Tooltip", StringComparison.Ordinal))
                                                                     && (all[k] == later || IsAncestor(all[k], later)));
                    if (layered) continue;
                    faults.AppendLine($"{name}: {Describe(first)} and {Describe(later)} overlap by {o.W:0}x{o.H:0} px");
                }
            }
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    /// <summary>The battle's interface holds to the window's own edges, whatever its shape.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_battle_s_bars_and_buttons_hold_to_the_window_s_edges(string size)
    {
        var (name, layout) = _tours.Screens(size).Single(s => s.Name == "05-level-1");
        var s = layout.Scale;
        Element Find(string path) => layout.Elements.SingleOrDefault(e => e.Path == path) ?? throw new Xunit.Sdk.XunitException($"{name} has no {path}");
        var stats = Find("HUD_Canvas/Stats_Bar");
        Assert.True(Math.Abs(stats.Y - 16 * s) < 1 && Math.Abs(stats.X - 16 * s) < 1, $"the top bar starts at {stats.X:0},{stats.Y:0}, not in the window's top-left corner");
        var units = Find("HUD_Canvas/TouchButtons_GO/Build_Panel/Units_Button");
        Assert.True(Math.Abs(layout.Height - (units.Y + units.H) - 10 * s) < 1, $"the build panel's button ends at {units.Y + units.H:0}, not at the window's bottom edge ({layout.Height:0})");
        foreach (var zoom in new[] { "ZoomIn_Button", "ZoomOut_Button" })
        {
            var z = Find("HUD_Canvas/TouchButtons_GO/" + zoom);
            Assert.True(Math.Abs(layout.Width - (z.X + z.W) - 24 * s) < 1, $"{zoom} ends at {z.X + z.W:0}, not at the window's right edge ({layout.Width:0})");
        }
        var pause = Find("PauseButton_Canvas/PauseButton");
        Assert.True(Math.Abs(layout.Width - (pause.X + pause.W) - 20 * s) < 1 && Math.Abs(pause.Y - 20 * s) < 1, "the pause button is not in the window's top-right corner");
    }

    /// <summary>The pause menu's and the end screens' dimming covers the whole window, corners included, and the wave bar is not drawn over them.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_pause_and_end_screens_dim_the_whole_window(string size)
    {
        var screens = _tours.Screens(size);
        var battle = Png.Load(Path.Combine(_tours.PicturesOf(size), "09-level-5.png"));
        foreach (var (name, dimmer) in new[] { ("10-paused", "PauseMenu_Canvas/PauseMenu_UI"), ("11-victory", "EndScreens_Canvas/GameWon_UI"), ("15-game-over", "EndScreens_Canvas/GameOver_UI") })
        {
            var layout = screens.Single(s => s.Name == name).Layout;
            var d = layout.Elements.SingleOrDefault(e => e.Path == dimmer && e.Image);
            Assert.True(d != null, $"{name} draws no {dimmer}");
            Assert.True(Contains(d, (0, 0, layout.Width, layout.Height), 0.5f), $"{name}: {dimmer} covers {d.X:0},{d.Y:0} {d.W:0}x{d.H:0}, not the {layout.Width:0}x{layout.Height:0} window");
            Assert.DoesNotContain(layout.Elements, e => e.Path.StartsWith("HUD_Canvas/Wave_Bar", StringComparison.Ordinal));

            // In the picture: each corner is dark, as a dimmer of at least 70 % over anything is.
            var png = Png.Load(Path.Combine(_tours.PicturesOf(size), name + ".png"));
            foreach (var (x, y) in new[] { (2, 2), (png.Width - 3, 2), (2, png.Height - 3), (png.Width - 3, png.Height - 3) })
            {
                var p = png[x, y];
                Assert.True(p.R <= 90 && p.G <= 90 && p.B <= 95, $"{name}: the corner at {x},{y} is {p}, not dimmed (the battle there is {battle[Math.Min(x, battle.Width - 1), Math.Min(y, battle.Height - 1)]})");
            }
        }
    }

    private static bool IsAncestor(Element a, Element b) => b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal);

    /// <summary>Where an element shows: a text's drawn glyphs when the tour measured them, else its box.</summary>
    private static (float X, float Y, float W, float H) Extent(Element e)
        => e.Ink is { Length: 4 } ink && e.Text != null && !e.Image ? (ink[0], ink[1], ink[2], ink[3]) : (e.X, e.Y, e.W, e.H);

    private static bool Contains(Element outer, (float X, float Y, float W, float H) r, float slack)
        => r.X >= outer.X - slack && r.Y >= outer.Y - slack && r.X + r.W <= outer.X + outer.W + slack && r.Y + r.H <= outer.Y + outer.H + slack;

    /// <summary>The overlap of two rectangles when it is more than a couple of pixels each way.</summary>
    private static (float W, float H)? Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var w = MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y);
        return w > 2f && h > 2f ? (w, h) : null;
    }

    private static string Describe(Element e) => e.Text != null ? $"{e.Path} \"{e.Text.Split('\n')[0]}\"" : e.Path;
}
