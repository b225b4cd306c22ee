using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Walks a test enemy along a list of points at the enemy's current speed, the way the
/// game's own walking reads that speed every frame, and stands still once the level ends.
/// </summary>
public sealed class RouteWalker : Behaviour
{
    public Vector3[] route = Array.Empty<Vector3>();
    public int next;
    private Enemy _enemy;

    protected override void Start()
    {
        _enemy = GetComponent<Enemy>();
        if (route.Length == 0) return;
        Transform.Position = route[0];
        next = Math.Min(1, route.Length - 1);
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon || route.Length == 0) return;
        var goal = route[next];
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, _enemy.movingSpeed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, goal) < 0.1f) next = (next + 1) % route.Length;
    }
}
