/*
 * Holds a colour as an immutable value whose operations return new ones; construction does not
 * clamp channels, so values above 1 survive Scaled and are limited only when ToBytes packs them.
 */
using System.Globalization;
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>A colour with straight alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color Scaled(float f) => new(R * f, G * f, B * f, A);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    // Read without making strings: views restyle their icons from these in every frame.
    public static Color FromHex(string hex)
    {
        // A leading '#' is optional, and a null string becomes an empty span that fails the length
        // check with a FormatException.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"'{hex}' is not a colour.");
        return new Color(HexByte(s, 0), HexByte(s, 2), HexByte(s, 4), s.Length == 8 ? HexByte(s, 6) : 1f);
    }

    /// <summary>
    /// Reads the two digits at i: "80" gives 128 / 255, about 0.502.
    /// </summary>
    private static float HexByte(ReadOnlySpan<char> s, int i) => int.Parse(s.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte R, byte G, byte B, byte A) ToBytes()
    {
        // Rounds, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306, held to 255.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Blue needs "this." because plain B names the local function here.
        return (B(R), B(G), B(this.B), B(A));
    }
}
