/*
 * Checks that texts of the interface fit the boxes they are shown in. Each test loads the first
 * level in a headless world, steps it once, finds the labels concerned and compares their boxes
 * with what Width returns. Width adds up the advances of a text's characters, using metrics that
 * FontAt loads once per size and keeps until Dispose frees them. Misfits are collected and
 * reported together, so one run names them all.
 */
using System.Numerics;
using Raylib_cs;
using Siegeline.Content;
using Siegeline.Desktop.Host;
using Siegeline.Engine;

/// <summary>
/// Texts measured with the interface's own font, as the window draws them, against the boxes
/// the layout gives them: a one-line label wider than its box spills over its panel's edge.
/// The glyph metrics come from the font file alone, so no window is needed.
/// </summary>
public sealed unsafe class TextFitTests : IDisposable
{
    /// <summary>
    /// Unique to each instance, and xUnit makes one per test, so the worlds' data folders do not
    /// mix. The tests create it before they build a world.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-textfit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keyed by whole pixel size. The entries own native memory that the garbage collector does not
    /// free.
    /// </summary>
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly int[] _codepoints = FontCache.Characters.Order().ToArray();

    public void Dispose()
    {
        // The glyphs and boxes are freed one by one because these fonts were put together by hand
        // in FontAt and have no texture to unload.
        foreach (var f in _fonts.Values)
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
        // A folder that is missing or cannot be removed raises an IOException, which must not fail
        // the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The font's metrics at a size: glyphs and their atlas boxes, made on the CPU.</summary>
    private Font FontAt(int size)
    {
        if (_fonts.TryGetValue(size, out var f)) return f;
        var bytes = File.ReadAllBytes(FontCache.DefaultFontPath);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = _codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, _codepoints.Length, FontType.Default);
        // Building the atlas is what fills in the glyph boxes. The picture itself is dropped at
        // once, since nothing is drawn.
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, _codepoints.Length, size, 4, 0);
        Raylib.UnloadImage(atlas);
        // The padding must match the 4 given to the atlas call above, and the glyph count the code
        // points loaded.
        f = new Font { BaseSize = size, GlyphCount = _codepoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs };
        _fonts[size] = f;
        return f;
    }

    /// <summary>The width of one line of text at a pixel size, as the window lays it.</summary>
    private float Width(string text, float pixelSize)
    {
        // Metrics come from the next whole size up, while Advance gets the exact size: text at
        // 17.3 pixels uses the font made at 18.
        var font = FontAt((int)MathF.Ceiling(pixelSize));
        var w = 0f;
        // Going by runes counts a character stored as a surrogate pair once.
        foreach (var rune in text.EnumerateRunes()) w += FontCache.Advance(font, rune.Value, pixelSize);
        return w;
    }

    [Fact]
    public void Every_row_of_the_controls_list_fits_its_column_on_a_panel_the_pause_menu_does_not_show_through()
    {
        Assert.True(File.Exists(FontCache.DefaultFontPath), "the interface font is installed by the setup");
        Directory.CreateDirectory(_dir);
        var world = new World(new WorldOptions { Scenes = BuildSettings.CreateSceneList(), DataDirectory = _dir });
        world.Input.ScreenSize = new Vector2(1280, 720);
        world.LoadSceneNow(BuildSettings.FirstLevelIndex);
        world.Step(1f / 60f);
        var overlay = world.FindFirst<ControlsOverlay>()!;
        overlay.Open();
        // Laid out after opening, so the rectangles read below are those of the open list.
        world.Ui.Layout();
        var panel = overlay.Panel!.Find("Panel")!.GetComponent<UiRect>()!.ScreenRect;
        var faults = new List<string>();
        var rows = 0;
        var labels = new List<Label>();
        overlay.Panel!.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            var r = label.GetComponent<UiRect>()!;
            // Font sizes are in the layout's units and ScreenRect is in pixels, so the scale is
            // applied before comparing: size 18 at a scale of 0.5 is measured at 9 pixels.
            var px = label.FontSize * r.Scale;
            var width = Width(label.Text, px);
            var box = r.ScreenRect;
            // Half a pixel is allowed for rounding: in a box of 200, a width of 200.5 passes and
            // 200.6 does not.
            if (width > box.Width + 0.5f) faults.Add($"\"{label.Text}\" is {width:0} px wide in a box of {box.Width:0}");
            // Where the text begins depends on its alignment. With a width of 80, right-aligned
            // text in a box ending at 300 starts at 220, and text centred on 200 starts at 160.
            var left = label.Align switch
            {
                TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft => box.X,
                TextAlign.Right or TextAlign.TopRight or TextAlign.BottomRight => box.Max.X - width,
                _ => box.Center.X - width / 2,
            };
            // Checked apart from the box, because a text can fit a box that itself reaches past
            // the panel.
            if (left < panel.X || left + width > panel.Max.X) faults.Add($"\"{label.Text}\" runs past the panel's edge");
            // The count is compared below, so a list with missing labels fails instead of passing
            // with little measured.
            rows++;
        }
        // Title, hint, each control's two columns, and the enemies' legend (its heading and a name per kind).
        Assert.Equal(2 + 2 * ControlsOverlay.Rows.Length + 1 + EnemyTemplates.Names.Count, rows);
        // The list opens over the pause menu, whose title read through a see-through panel.
        Assert.Equal(1f, overlay.Panel!.Find("Panel")!.GetComponent<Siegeline.Engine.Image>()!.Color.A, 3);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
    [Fact]
    public void Every_unit_s_name_fits_the_top_of_its_menu()
    {
        Assert.True(File.Exists(FontCache.DefaultFontPath), "the interface font is installed by the setup");
        Directory.CreateDirectory(_dir);
        var world = new World(new WorldOptions { Scenes = BuildSettings.CreateSceneList(), DataDirectory = _dir });
        world.LoadSceneNow(BuildSettings.FirstLevelIndex);
        world.Step(1f / 60f);
        var title = world.FindFirst<NodeMenuTitle>()!.Title!;
        // Both the box's Size and the label's FontSize are taken unscaled here, so they compare
        // directly without a screen size.
        var box = title.GetComponent<UiRect>()!.Size.X;
        // Each caption is measured against this one title label, so no unit has to be selected in
        // the world.
        var faults = UnitKinds.All.Select(k => (k.Caption, Width: Width(k.Caption, title.FontSize)))
            .Where(c => c.Width > box).Select(c => $"\"{c.Caption}\" is {c.Width:0} wide in {box:0}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_enemy_s_name_fits_the_box_that_names_it_under_the_pointer()
    {
        Assert.True(File.Exists(FontCache.DefaultFontPath), "the interface font is installed by the setup");
        Directory.CreateDirectory(_dir);
        var world = new World(new WorldOptions { Scenes = BuildSettings.CreateSceneList(), DataDirectory = _dir });
        world.LoadSceneNow(BuildSettings.FirstLevelIndex);
        world.Step(1f / 60f);
        var text = world.FindFirst<EnemyNameTooltip>()!.Text!;
        var box = text.GetComponent<UiRect>()!.Size.X;
        // The template names serve as keys: the text measured is what NameOf returns for each.
        var faults = EnemyTemplates.Names.Select(k => (Name: EnemyIcons.NameOf(k), Width: Width(EnemyIcons.NameOf(k), text.FontSize)))
            .Where(c => c.Width > box).Select(c => $"\"{c.Name}\" is {c.Width:0} wide in {box:0}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
