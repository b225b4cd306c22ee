namespace Siegeline.Content;

/// <summary>One buildable unit: its catalogue item, template name, caption in the build panel and gold cost.</summary>
public sealed record UnitKind(int Item, string Name, string Caption, int Cost, bool IsTrap, string Role)
{
    /// <summary>
    /// The pads the unit stands on: traps that wait for an enemy on the road's pads, turrets
    /// beside the road. The gold mine earns wherever it stands, so it takes either.
    /// </summary>
    public PadKind Pads => Item == Catalogue.GoldGenerator ? PadKind.Any : IsTrap ? PadKind.Trap : PadKind.Turret;

    /// <summary>Picks its own targets, so it has a targeting rule: the turrets and the laser beamer.</summary>
    public bool Aims => !IsTrap && Item != Catalogue.Buffer;
}

/// <summary>
/// The thirteen buildable units in catalogue order (turrets 0 to 8, traps 9 to 12). The
/// build panel's list uses the same order, so a unit's button index is its item index.
/// </summary>
public static class UnitKinds
{
    public static readonly UnitKind Cannon = new(Catalogue.Cannon, "Cannon", "Cannon", 100, false, "Steady all-rounder");
    public static readonly UnitKind AutoTurret = new(Catalogue.AutoTurret, "Auto_Turret", "Auto Turret", 120, false, "Rapid fire, catches runners");
    public static readonly UnitKind MissileLauncher = new(Catalogue.MissileLauncher, "Missile_Launcher", "Missiles", 170, false, "Long range, blasts groups");
    public static readonly UnitKind LaserBeamer = new(Catalogue.LaserBeamer, "Laser_Beamer", "Laser", 180, false, "Burns and slows");
    public static readonly UnitKind PlasmaCannon = new(Catalogue.PlasmaCannon, "Plasma_Cannon", "Plasma", 200, false, "Heavy splash, breaks brutes");
    public static readonly UnitKind AntiShieldCannon = new(Catalogue.AntiShieldCannon, "AS_Cannon", "AS Cannon", 110, false, "Breaks shields");
    public static readonly UnitKind AntiShieldAuto = new(Catalogue.AntiShieldAuto, "AS_Auto", "AS Auto", 140, false, "Shreds shields fast");
    public static readonly UnitKind ShieldDestroyer = new(Catalogue.ShieldDestroyer, "AS_ShieldDestroyer", "Shield Breaker", 190, false, "Heavy anti-shield rockets");
    public static readonly UnitKind Buffer = new(Catalogue.Buffer, "Buffer", "Buffer", 150, false, "+1 range to units around it");
    public static readonly UnitKind Mine = new(Catalogue.Mine, "Mine", "Mine", 50, true, "Blows up the first enemy near it");
    public static readonly UnitKind Binder = new(Catalogue.Binder, "Binder", "Binder", 80, true, "Holds enemies in place");
    public static readonly UnitKind GoldGenerator = new(Catalogue.GoldGenerator, "Gold_Generator", "Gold Mine", 150, true, "Earns gold over time");
    public static readonly UnitKind AntiShieldMine = new(Catalogue.AntiShieldMine, "AS_Mine", "AS Mine", 60, true, "Bursts the first shield near it");

    public static readonly UnitKind[] All =
    {
        Cannon, AutoTurret, MissileLauncher, LaserBeamer, PlasmaCannon, AntiShieldCannon, AntiShieldAuto, ShieldDestroyer, Buffer,
        Mine, Binder, GoldGenerator, AntiShieldMine,
    };

    public static IEnumerable<UnitKind> Turrets => All.Where(k => !k.IsTrap);
    public static IEnumerable<UnitKind> Traps => All.Where(k => k.IsTrap);

    public static UnitKind ByName(string name)
        => All.FirstOrDefault(k => k.Name == name) ?? throw new ArgumentException($"'{name}' is not a unit ({string.Join(", ", All.Select(k => k.Name))}).", nameof(name));

    public static bool TryByName(string name, out UnitKind kind)
    {
        kind = All.FirstOrDefault(k => k.Name == name)!;
        return kind != null;
    }
}
