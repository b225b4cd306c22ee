using System.Globalization;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Shows the stored total gold and keeps the class-level mirror of it in step.</summary>
public class Shop_TotalGold_Handler : Behaviour
{
    public Label _TotalGoldText;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        PlayerStats._TotalGold = PlayerStats.GetStoredTotalGold();
        if (_TotalGoldText != null) _TotalGoldText.Text = PlayerStats._TotalGold.ToString(CultureInfo.InvariantCulture);
    }
}
