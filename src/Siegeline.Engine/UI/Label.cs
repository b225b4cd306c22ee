namespace Siegeline.Engine;

/// <summary>Text drawn inside its rectangle.</summary>
public sealed class Label : Behaviour, ITintable, ITintReporting
{
    private string _text = "";
    // Text set as characters (a counter, a clock): the string is only made when someone asks
    // for it, so a label that changes every frame costs the frame nothing.
    private char[] _chars = Array.Empty<char>();
    private int _charCount = -1;

    public string Text
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_charCount < 0 && ReferenceEquals(value, _text)) return;
            if (!value.AsSpan().SequenceEqual(TextSpan)) TextVersion++;
            _text = value;
            _charCount = -1;
        }
    }

    /// <summary>The text without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Counts the changes of the text, so a drawing cache knows when to measure it again.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Sets the text from characters, allocating nothing once the label has held text this long.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        TextVersion++;
    }

    /// <summary>Sets a number between two pieces of text ("Wave 3", "x2", "in 5 s"), written the same on every machine, without a string.</summary>
    public void SetText(ReadOnlySpan<char> prefix, int number, ReadOnlySpan<char> suffix = default)
    {
        Span<char> text = stackalloc char[prefix.Length + 11 + suffix.Length];
        prefix.CopyTo(text);
        number.TryFormat(text[prefix.Length..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.CopyTo(text[(prefix.Length + n)..]);
        SetText(text[..(prefix.Length + n + suffix.Length)]);
    }

    /// <summary>Reference units (pixels at 1280 x 720).</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color
    {
        get => _color;
        // Told to the object, so an animation that holds its last colour knows it still stands.
        set { _color = value; SceneObject?.TintChanged(); }
    }

    private Color _color = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Shadow { get; set; } = true;
}
