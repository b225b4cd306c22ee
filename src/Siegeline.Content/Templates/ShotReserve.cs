using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// A projectile turret's share of shots, built ahead in the frame the turret is built (which
/// builds the turret itself, so the battle's frames stay clean): its bullets in flight and
/// the impacts they leave, for the fastest fire its kind reaches at any upgrade level. Each
/// turret adds its own share, so the pools hold enough for every turret that stands.
/// </summary>
public sealed class ShotReserve : Behaviour
{
    /// <summary>
    /// A shot is out at most this long: its flight (the slowest, a missile across the widest
    /// range after a fleeing target, takes about a second) or the impact it leaves (the plasma
    /// cloud, the longest, lasts 1.1 s), with room to spare.
    /// </summary>
    public const float ShotSeconds = 1.5f;

    public Template? Bullet { get; set; }
    public Template? Impact { get; set; }
    /// <summary>Shots a second at the kind's highest upgrade level.</summary>
    public float MostShotsPerSecond { get; set; }

    /// <summary>How many of its bullets, and of their impacts, one turret firing this fast can have out at once.</summary>
    public static int AtOnce(float shotsPerSecond) => (int)MathF.Ceiling(MathF.Max(shotsPerSecond, 0f) * ShotSeconds) + 1;

    protected override void Awake()
    {
        var count = AtOnce(MostShotsPerSecond);
        if (Bullet != null) World.Prewarm(Bullet, count);
        if (Impact != null) World.Prewarm(Impact, count);
    }
}
