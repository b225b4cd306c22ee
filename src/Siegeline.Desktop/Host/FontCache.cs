using Raylib_cs;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The interface font rasterised at a ladder of sizes, each loaded the first time a label
/// needs it. A label draws with the smallest atlas at least as large as its pixel size, so
/// text is only ever scaled down a little and stays crisp at any window size. Without the
/// TrueType file it falls back to Raylib's own font.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 46, 52, 60, 68, 80, 96, 112, 128 };

    private string? _path;
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly int[] _codepoints;
    private readonly Action<string> _error;
    private Font _fallback;

    public FontCache(string? path = DefaultFontPath, Action<string>? error = null)
    {
        _error = error ?? (m => Console.Error.WriteLine(m));
        _path = path != null && File.Exists(path) ? path : null;
        if (_path == null && path != null) _error($"The font {path} is missing; labels use Raylib's own font.");
        _codepoints = Codepoints();
        _fallback = Raylib.GetFontDefault();
    }

    /// <summary>True when labels draw with the TrueType font, false on Raylib's fallback.</summary>
    public bool HasTrueType => _path != null;

    /// <summary>The atlas for a pixel size, an index that identifies it, and the spacing to draw it with.</summary>
    public Font Get(float pixelSize, out int key, out float spacing)
    {
        if (_path == null)
        {
            key = -1;
            spacing = MathF.Max(1f, pixelSize / 10f);
            return _fallback;
        }
        spacing = 0f;
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        key = i;
        if (_fonts[i] is { } loaded) return loaded;
        var font = Raylib.LoadFontEx(_path, Sizes[i], _codepoints, _codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            // The file exists but cannot be read as a font: stay on the fallback from now on.
            _error($"The font {_path} could not be loaded; labels use Raylib's own font.");
            _path = null;
            key = -1;
            spacing = MathF.Max(1f, pixelSize / 10f);
            return _fallback;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[i] = font;
        return font;
    }

    /// <summary>How far a codepoint advances the pen at a pixel size (without spacing).</summary>
    public static float Advance(in Font font, int codepoint, float pixelSize)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        var width = advance != 0 ? advance : font.Recs[index].Width;
        return width * pixelSize / font.BaseSize;
    }

    // Punctuation and symbols that interface texts commonly use (before Characters, which reads it).
    private static readonly int[] s_symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715,
        0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2665, 0x26A1, 0x2764,
        0x2039, 0x203A, 0x266A, 0x266B,
    ];

    /// <summary>Every character the atlases hold; any other draws as a question mark.</summary>
    public static IReadOnlySet<int> Characters { get; } = new HashSet<int>(Codepoints());

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(s_symbols);
        return list.ToArray();
    }

    public void Dispose()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
