using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The level's figures on an end screen, one line each: time survived, lives lost, enemies
/// killed (and of which kind), damage dealt (and by which unit), the gold from kills and
/// Gold Generators, and the gold spent and refunded. Rewritten every frame the screen shows.
/// </summary>
public sealed class LevelStatisticsView : Behaviour
{
    public Level_Statistics? Statistics { get; set; }
    public Label[] Names { get; set; } = Array.Empty<Label>();
    public Label[] Values { get; set; } = Array.Empty<Label>();

    private int _row;

    // Bullets are named after themselves; the figures name the turret that fires them.
    private static readonly Dictionary<string, UnitKind> s_firedBy = new()
    {
        ["Cannon_Shell"] = UnitKinds.Cannon,
        ["Auto_Round"] = UnitKinds.AutoTurret,
        ["Missile"] = UnitKinds.MissileLauncher,
        ["Plasma_Charge"] = UnitKinds.PlasmaCannon,
        ["AS_Shell"] = UnitKinds.AntiShieldCannon,
        ["AS_Round"] = UnitKinds.AntiShieldAuto,
        ["SD_Rocket"] = UnitKinds.ShieldDestroyer,
    };

    /// <summary>The unit a damage source stands for, as the build panel names it.</summary>
    public static string CaptionOf(string source)
    {
        if (s_firedBy.TryGetValue(source, out var kind)) return kind.Caption;
        return UnitKinds.TryByName(source, out kind) ? kind.Caption : source;
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var s = Statistics;
        if (s == null) return;
        _row = 0;
        var c = CultureInfo.InvariantCulture;
        Line("Time survived", s.timeSurvived.ToString("F1", c) + " s");
        Line("Lives lost", s.livesLost.ToString(c), s.livesLost > 0 ? Palette.Life : null);
        Line("Enemies killed", s.GetKills().ToString(c));
        foreach (var kind in EnemyTemplates.Names)
            if (s.killsByKind.TryGetValue(kind, out var n)) Line("    " + EnemyIcons.NameOf(kind), n.ToString(c), nameColour: EnemyIcons.ColourOf(kind));
        var byUnit = new Dictionary<string, float>();
        foreach (var (source, amount) in s.damageBySource)
        {
            var caption = CaptionOf(source);
            byUnit[caption] = byUnit.GetValueOrDefault(caption) + amount;
        }
        Line("Damage dealt", MathF.Round(byUnit.Values.Sum()).ToString(c));
        foreach (var (caption, amount) in byUnit.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
            Line("    " + caption, MathF.Round(amount).ToString(c), nameColour: Palette.TextDim);
        Line("Gold from kills", "+" + s.goldFromKills.ToString(c), Palette.Gold);
        Line("Gold from Gold Generators", "+" + s.goldFromGenerators.ToString(c), Palette.Gold);
        Line("Gold spent", s.goldSpent.ToString(c), Palette.Gold);
        Line("Gold refunded", "+" + s.goldRefunded.ToString(c), Palette.Gold);
        for (var i = _row; i < Names.Length; i++)
        {
            Names[i].SceneObject.SetActive(false);
            Values[i].SceneObject.SetActive(false);
        }
    }

    private void Line(string name, string value, Color? valueColour = null, Color? nameColour = null)
    {
        // A level with every kind of unit and enemy still fits; anything past the last row is left out.
        if (_row >= Names.Length) return;
        Names[_row].SceneObject.SetActive(true);
        Values[_row].SceneObject.SetActive(true);
        Names[_row].Text = name;
        Names[_row].Color = nameColour ?? Palette.Text;
        Values[_row].Text = value;
        Values[_row].Color = valueColour ?? Palette.Text;
        _row++;
    }
}
