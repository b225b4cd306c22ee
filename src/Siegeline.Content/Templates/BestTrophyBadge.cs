using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Shows a level button's best trophy, read from the preferences when the level selection
/// opens; a level never won, or locked, shows none (the "Locked" line has that place).
/// </summary>
public sealed class BestTrophyBadge : Behaviour
{
    public int Level { get; set; }
    public Button? Button { get; set; }
    public SceneObject? Badge { get; set; }
    public Image? Medal { get; set; }
    public Label? Caption { get; set; }

    public Trophy Shown { get; private set; }

    protected override void OnEnable()
    {
        Shown = BestTrophies.Read(Level);
        if (Medal != null) Medal.Color = BestTrophies.ColourOf(Shown);
        if (Caption != null)
        {
            Caption.Text = BestTrophies.NameOf(Shown);
            Caption.Color = BestTrophies.ColourOf(Shown);
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var show = Shown != Trophy.None && Button is { Interactable: true };
        if (Badge != null && Badge.ActiveSelf != show) Badge.SetActive(show);
    }
}
