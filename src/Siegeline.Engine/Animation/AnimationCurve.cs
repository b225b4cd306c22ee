using System.Numerics;

namespace Siegeline.Engine;

/// <summary>Keyframes for one property of one object, found by its path under the animator's object ("" is the object itself).</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, CurveProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>Holds each key's value until the next key instead of blending: an on/off flag switches at its key.</summary>
    public bool Stepped => Property == CurveProperty.Active;

    /// <summary>Linear interpolation between keys (stepped for flags), held flat before the first and after the last.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (Stepped)
        {
            var last = 0;
            while (last + 1 < keys.Length && keys[last + 1].Time <= time) last++;
            return keys[last].Value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                var t = span <= 0 ? 1f : (time - a.Time) / span;
                return Vector4.Lerp(a.Value, b.Value, t);
            }
        }
        return keys[^1].Value;
    }
}
