using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// What the build panel shows beyond the game's own components: the chosen unit framed, the
/// prices a player cannot pay in red, and the number keys 1 to 9 pressing the buttons of the
/// catalogue on show (unfolding the panel first, so the free pads light up).
/// </summary>
public sealed class BuildPanelView : Behaviour
{
    public LayoutVisibility? Panel { get; set; }
    public ShopManager? Shop { get; set; }
    public Button? UnitsButton { get; set; }
    public SceneObject? TurretsCatalog { get; set; }
    public SceneObject? TrapsCatalog { get; set; }
    public Button[] TurretButtons { get; set; } = Array.Empty<Button>();
    public Button[] TrapButtons { get; set; } = Array.Empty<Button>();
    /// <summary>Item index of each button, in the same order as the two arrays joined.</summary>
    public int[] TurretItems { get; set; } = Array.Empty<int>();
    public int[] TrapItems { get; set; } = Array.Empty<int>();
    public Label[] CostLabels { get; set; } = Array.Empty<Label>();
    public Image[] Frames { get; set; } = Array.Empty<Image>();
    /// <summary>The line that says which pads the units of the catalogue on show go on.</summary>
    public Label? Hint { get; set; }

    public const string TurretHint = "Turrets go on the grey pads beside the road - keys 1 to 9";
    public const string TrapHint = "Traps go on the amber pads in the road, the gold mine anywhere - keys 1 to 9";

    private static readonly Key[] s_digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    protected override void Update()
    {
        HandleKeys();
        Refresh();
    }

    private void HandleKeys()
    {
        if (Panel == null || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon || Time.TimeScale == 0f) return;
        var input = World.Input;
        for (var i = 0; i < s_digits.Length; i++)
        {
            if (!input.GetKeyDown(s_digits[i])) continue;
            var traps = TrapsCatalog != null && TrapsCatalog.ActiveSelf;
            var items = traps ? TrapItems : TurretItems;
            if (i >= items.Length || Shop == null) return;
            if (!Panel.panelIsUnfolded) UnitsButton?.Click();
            // What the button would do; its drawer may still be fading in.
            Shop.SelectTurret(items[i]);
            return;
        }
    }

    private void Refresh()
    {
        if (Hint != null) Hint.Text = TrapsCatalog != null && TrapsCatalog.ActiveSelf ? TrapHint : TurretHint;
        if (Shop?.defendingUnits == null) return;
        var chosen = ConstructManager.instance != null ? ConstructManager.instance.defUnitToBuild : null;
        var n = Math.Min(CostLabels.Length, Frames.Length);
        for (var i = 0; i < n; i++)
        {
            var item = i < TurretItems.Length ? TurretItems[i] : TrapItems[i - TurretItems.Length];
            if (item < 0 || item >= Shop.defendingUnits.Length) continue;
            var bp = Shop.defendingUnits[item];
            CostLabels[i].Color = PlayerStats.Gold >= bp.cost ? Palette.Gold : Palette.Life;
            Frames[i].OutlineWidth = bp == chosen ? 3f : 0f;
        }
    }
}
