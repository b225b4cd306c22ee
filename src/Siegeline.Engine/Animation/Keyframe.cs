/*
 * Pairs a time with a four-component value; the shorter constructors set unused components to
 * zero.
 */
using System.Numerics;

namespace Siegeline.Engine;

public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public Keyframe(float time, float x) : this(time, new Vector4(x, 0, 0, 0)) { }
    public Keyframe(float time, Vector3 v) : this(time, new Vector4(v, 0)) { }
}
