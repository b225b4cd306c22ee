using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Keeps a part of a turret model turning with another one: it takes the other part's
/// heading, blended towards itself, and keeps only the yaw.
/// </summary>
public class TurretRotation_Corrector : Behaviour
{
    public Transform target;
    public float turnSpeed;

    protected override void Update()
    {
        if (!target.Exists()) return;
        var look = MathX.LookRotation(target.Position - Transform.Position, Vector3.UnitY);
        var blend = MathX.Lerp(target.Rotation, look, Time.DeltaTime * turnSpeed);
        var euler = MathX.ToEulerDegrees(blend);
        Transform.Rotation = MathX.FromEulerDegrees(0f, euler.Y, 0f);
    }
}
