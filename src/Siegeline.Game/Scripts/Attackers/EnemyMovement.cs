using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Walks an enemy from waypoint to waypoint of its route at the enemy's current speed, so
/// slowing, stopping and holding it all work through that one value.
/// </summary>
public class EnemyMovement : Behaviour
{
    public Enemy enemy;
    public Transform currentWaypoint;
    public EnemyPaths pathing;
    public float distanceThreshold = 0.1f;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        InitializePosition();
        if (currentWaypoint == null)
        {
            Log.Error($"Enemy '{Name}' has no route with waypoints to walk; it stays where it is.");
            return;
        }
        SetNextWaypointTarget();
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (currentWaypoint == null) return;
        MoveTowardsNextWaypoint();
    }

    /// <summary>
    /// How far this enemy still has to walk: to its next waypoint, then along the rest of its
    /// route. The smaller it is, the further along the enemy is.
    /// </summary>
    public float GetRemainingRouteDistance()
    {
        if (currentWaypoint == null || pathing == null) return float.PositiveInfinity;
        var left = Vector3.Distance(Transform.Position, currentWaypoint.Position);
        var route = pathing.Transform;
        for (var i = currentWaypoint.SiblingIndex; i + 1 < route.ChildCount; i++)
            left += Vector3.Distance(route.GetChild(i).Position, route.GetChild(i + 1).Position);
        return left;
    }

    // Wherever the spawner created it, the walk begins on the route's first waypoint.
    private void InitializePosition()
    {
        currentWaypoint = pathing != null ? pathing.GetNextWaypoint(null) : null;
        if (currentWaypoint != null) Transform.Position = currentWaypoint.Position;
    }

    private void SetNextWaypointTarget()
    {
        currentWaypoint = pathing.GetNextWaypoint(currentWaypoint);
        Transform.LookAt(currentWaypoint.Position);
    }

    private void MoveTowardsNextWaypoint()
    {
        var step = enemy.movingSpeed * Time.DeltaTime;
        var target = currentWaypoint.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, step);
        // One waypoint per frame at most; what is left of the step after landing is dropped.
        if (Vector3.Distance(Transform.Position, target) < distanceThreshold) SetNextWaypointTarget();
    }
}
