namespace Siegeline.Content.Sounds;

/// <summary>White noise from a fixed seed (xorshift), so every render of a recipe is the same.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1 .. 1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x / 2147483648f;
    }

    /// <summary>0 .. 1.</summary>
    public float Unit() => Next() * 0.5f + 0.5f;
}
