/*
 * Forwards queries to the physics of the world World.Require returns. Raycast passes no filter, so
 * triggers can be hit as well as solid colliders.
 */
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>Queries of the ambient world's physics.</summary>
public static class Physics
{
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results)
        => World.Require().Physics.OverlapSphere(center, radius, results);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
        => World.Require().Physics.Raycast(origin, direction, maxDistance, out hit);
}
