/*
 * Turns a label's text into lines that are ranges over one array of code points. Matches tells
 * whether the stored result still holds for the given inputs; Build replaces it, first decoding
 * the text, then walking it once and recording each line through AddLine. The line arrays run in
 * parallel, and only their first Lines entries are valid, as only the first Count code points are.
 * The static functions are independent of that state and map an alignment to a fraction.
 */
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// A label's text broken into lines and measured, kept until the text, the pixel size, the
/// box width or the font changes, so a frame draws labels without measuring or allocating.
/// </summary>
internal sealed class LabelLayout
{
    public Label? Label;
    public int TextVersion = -1;
    public float PixelSize;
    public float BoxWidth;
    public bool Wrap;
    public int FontKey = int.MinValue;

    public int[] Codepoints = new int[32];
    public int Count;
    public int[] LineStart = new int[4];
    public int[] LineLength = new int[4];
    public float[] LineWidth = new float[4];
    public int Lines;

    /// <summary>
    /// Exact float comparison works because Build stores its arguments unchanged. The box width
    /// counts only when wrapping, since otherwise it cannot move a break.
    /// </summary>
    public bool Matches(Label label, float pixelSize, float boxWidth, bool wrap, int fontKey)
        => ReferenceEquals(label, Label) && label.TextVersion == TextVersion && pixelSize == PixelSize && fontKey == FontKey && wrap == Wrap && (!wrap || boxWidth == BoxWidth);

    public void Build(Label label, float pixelSize, float boxWidth, bool wrap, int fontKey, in Font font, float spacing)
    {
        Label = label;
        TextVersion = label.TextVersion;
        var text = label.TextSpan;
        PixelSize = pixelSize;
        BoxWidth = boxWidth;
        Wrap = wrap;
        FontKey = fontKey;
        Decode(text);
        Lines = 0;

        // Throughout the loop, width is the sum of advances from lineStart up to but excluding i,
        // each with its trailing spacing.
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < Count; i++)
        {
            var cp = Codepoints[i];
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, width, spacing);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = FontCache.Advance(font, cp, pixelSize) + spacing;
            // The last glyph needs no spacing after it: with width 24, advance 12 and spacing 2, a
            // box of 34 still fits. Requiring i > lineStart gives every wrapped line at least one
            // glyph, however narrow the box.
            if (wrap && width + advance - spacing > boxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace, spacing);
                    lineStart = lastSpace + 1;
                    // The space at the break belongs to neither line. Glyphs already walked after
                    // it move down, so their width is summed again; glyph i is added below.
                    width = Measure(lineStart, i, font, pixelSize, spacing);
                }
                else
                {
                    // One word wider than the box: break it where it overflows.
                    AddLine(lineStart, i - lineStart, width, spacing);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        // Runs even for empty text or after a final newline, so there is at least one line,
        // possibly of length 0.
        AddLine(lineStart, Count - lineStart, width, spacing);
    }

    private float Measure(int from, int to, in Font font, float pixelSize, float spacing)
    {
        var w = 0f;
        for (var i = from; i < to; i++) w += FontCache.Advance(font, Codepoints[i], pixelSize) + spacing;
        return w;
    }

    private void AddLine(int start, int length, float width, float spacing)
    {
        if (Lines == LineStart.Length)
        {
            Array.Resize(ref LineStart, Lines * 2);
            Array.Resize(ref LineLength, Lines * 2);
            Array.Resize(ref LineWidth, Lines * 2);
        }
        LineStart[Lines] = start;
        LineLength[Lines] = length;
        // The pen moved past the last glyph by one spacing that is not part of the width.
        LineWidth[Lines] = length > 0 ? MathF.Max(0f, width - spacing) : 0f;
        Lines++;
    }

    private void Decode(ReadOnlySpan<char> text)
    {
        // Decoding never yields more entries than chars, so one check up front is enough; 40 chars
        // grow a buffer of 32 to 64.
        if (Codepoints.Length < text.Length) Codepoints = new int[Math.Max(text.Length, Codepoints.Length * 2)];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Codepoints[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else if (ch == '\r')
            {
                // Dropping it makes "\r\n" a single line break.
                continue;
            }
            else
            {
                Codepoints[n++] = ch == '\t' ? ' ' : ch;
            }
        }
        Count = n;
    }

    /// <summary>Horizontal placement of a line in its box (0 left, 0.5 centre, 1 right).</summary>
    public static float HorizontalOf(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    /// <summary>
    /// Left and Right fall to the default here, as Top and Bottom do in HorizontalOf.
    /// </summary>
    public static float VerticalOf(TextAlign align) => align switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };
}
