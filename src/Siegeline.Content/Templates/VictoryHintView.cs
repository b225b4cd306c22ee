using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The won screen's hint line: what to do with the gold before the conversion, and what the
/// conversion did once it is made, in the same numbers as the top bar and the gold labels.
/// </summary>
public sealed class VictoryHintView : Behaviour
{
    public Label? Hint { get; set; }
    /// <summary>Over the next-level button until the conversion; its going is the sign the gold is banked.</summary>
    public SceneObject? NextLevelBlocker { get; set; }
    /// <summary>Shown before the conversion; the first level's win message takes its place there.</summary>
    public string BeforeText { get; set; } = "Convert your gold to add it to your total and open the next level.";
    /// <summary>Shown after the conversion: {0} the gold banked, {1} the new total.</summary>
    public string BankedText { get; set; } = "{0} gold banked: your total is now {1}. Spend it in the shop on upgrades.";

    private int _levelGold;

    protected override void Update()
    {
        if (Hint == null || NextLevelBlocker == null) return;
        if (NextLevelBlocker.ActiveSelf)
        {
            // Remembered up to the press, since the conversion empties it.
            _levelGold = PlayerStats.Gold;
            Hint.Text = BeforeText;
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        Hint.Text = string.Format(inv, BankedText, _levelGold.ToString(inv), PlayerStats._TotalGold.ToString(inv));
    }
}
