using Siegeline.Engine;

/// <summary>
/// A route: the direct children of this object, in sibling order, are its waypoints. After
/// the last waypoint the route starts again at the first, so the base has to sit on it.
/// </summary>
public class EnemyPaths : Behaviour
{
    /// <summary>The waypoint after the given one (the first for none), wrapping to the first.</summary>
    public Transform GetNextWaypoint(Transform currentWaypoint)
    {
        // A route without waypoints has nowhere to send anyone; the walker stands still.
        if (Transform.ChildCount == 0) return null;
        if (currentWaypoint == null) return GetChildTransformIndex(0);
        var i = currentWaypoint.SiblingIndex;
        if (i < Transform.ChildCount - 1) return GetChildTransformIndex(i + 1);
        return GetChildTransformIndex(0);
    }

    private Transform GetChildTransformIndex(int index) => Transform.GetChild(index);
}
