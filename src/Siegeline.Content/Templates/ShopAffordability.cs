using System.Globalization;
using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The shop's rows show at a glance what the stored gold can buy: a price the player cannot
/// pay turns red and its Upgrade button grey, since pressing it does nothing.
/// </summary>
public sealed class ShopAffordability : Behaviour
{
    public Item_Template[] Rows { get; set; } = Array.Empty<Item_Template>();

    protected override void Update()
    {
        var gold = Preferences.GetInt("TotalGoldCount", 0);
        foreach (var row in Rows)
        {
            if (row?.costText == null) continue;
            if (!int.TryParse(row.costText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)) continue;
            var affordable = gold >= price;
            row.costText.Color = affordable ? Palette.Gold : Palette.Life;
            var image = row.upgradeButton?.GetComponent<Image>();
            if (image != null) image.Color = affordable ? Palette.Good : Palette.ButtonAlt;
        }
    }
}
