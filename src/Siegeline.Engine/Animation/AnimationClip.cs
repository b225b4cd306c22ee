/*
 * Describes one animation as data that an Animator samples and fires events from. Every builder
 * method adds to this same clip and returns it, so calls can be chained. The typed helpers turn
 * time and value pairs into keyframes and all end in the Curve overload that stores the curve,
 * whose own constructor has sorted the keys by time.
 */
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>A length, a loop flag, curves and events. Built fluently by content.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationCurve> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Event(float time, string operation)
    {
        _events.Add(new AnimationEvent(time, operation));
        // Keeps events in time order because the animator fires them in list order. The sort is
        // not stable, so events at equal times have no guaranteed order.
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip Curve(AnimationCurve curve)
    {
        _curves.Add(curve);
        return this;
    }

    public AnimationClip Curve(string path, CurveProperty property, params Keyframe[] keys)
        => Curve(new AnimationCurve(path, property, keys));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys)
        => Curve(path, CurveProperty.Scale, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys)
        => Curve(path, CurveProperty.Position, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    /// <summary>
    /// Degrees are blended as plain numbers before conversion, so keys of 0 and 350 turn the long
    /// way, through 175.
    /// </summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Degrees)[] keys)
        => Curve(path, CurveProperty.Rotation, keys.Select(k => new Keyframe(k.Time, k.Degrees)).ToArray());

    public AnimationClip Opacity(string path, params (float Time, float Value)[] keys)
        => Curve(path, CurveProperty.Opacity, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip Tint(string path, params (float Time, Color Value)[] keys)
        => Curve(path, CurveProperty.Color, keys.Select(k => new Keyframe(k.Time, k.Value.ToVector4())).ToArray());

    /// <summary>
    /// Flags are stored as 1 or 0, and the animator switches the object on above 0.5.
    /// </summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
        => Curve(path, CurveProperty.Active, keys.Select(k => new Keyframe(k.Time, k.Value ? 1f : 0f)).ToArray());
}
