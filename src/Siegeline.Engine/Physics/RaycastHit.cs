/*
 * Carries one ray hit as an immutable value compared by content.
 */
using System.Numerics;

namespace Siegeline.Engine;

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point);
