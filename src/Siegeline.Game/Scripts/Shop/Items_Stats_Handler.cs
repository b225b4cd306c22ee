using System.Globalization;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// The statistics panel: the name and up to four values of the selected item at its
/// current level, rewritten every frame so a purchase shows at once.
/// </summary>
public class Items_Stats_Handler : Behaviour
{
    public ShopItemsScriptable[] shopItems;
    public Main_Menu_Shop_UI menuShop_UI;
    public Label titleText;
    public Label attributeText_1;
    public Label attributeText_2;
    public Label attributeText_3;
    public Label attributeText_4;
    public int selected_ItemIndex = 0;
    public int laserBeamer_Index = 3;
    public int turretBuffer_Index = 8;
    public int binder_index = 10;
    public int goldGenerator_index = 11;
    public int antiMine_index = 12;

    public void OnBtnClick_ShowItemStats(int itemIndex) => selected_ItemIndex = itemIndex;

    protected override void Start()
    {
        SetText(titleText, "");
        SetLines("", "", "", "");
    }

    protected override void Update()
    {
        var s = selected_ItemIndex;
        var holders = menuShop_UI?.unitsLevelHandler;
        // Buttons only pass existing items; anything else leaves the panel as it stands.
        if (shopItems == null || holders == null || s < 0 || s >= shopItems.Length || s >= holders.Length) return;
        var entry = shopItems[s];
        var holder = holders[s];
        if (entry == null || holder == null) return;
        var r = entry.GetLevelInfo(holder.GetUnitLevel());
        if (r == null) return;

        SetText(titleText, entry.itemName);
        var lines = StatLines(s, r, laserBeamer_Index, turretBuffer_Index, binder_index, goldGenerator_index, antiMine_index);
        if (lines != null) SetLines(lines[0], lines[1], lines[2], lines[3]);
    }

    /// <summary>
    /// The four lines of item <paramref name="s"/> at the level <paramref name="r"/>, or null
    /// for an index past the catalogue (the lines then stay as they are). The build panel's
    /// tooltips show the same lines.
    /// </summary>
    public static string[] StatLines(int s, UnitItemInfo r, int laserBeamer = 3, int turretBuffer = 8, int binder = 10, int goldGenerator = 11, int antiMine = 12)
    {
        // The ranges are fixed by the catalogue's layout; inside each range a few
        // items are special and show lines of their own.
        if (s <= 8)
        {
            if (s == laserBeamer)
                return new[] { "Radius => " + F(r.radius), "Turn Speed => " + F(r.turnSpeed),
                    "Slowing % => " + F(r.slowingPercentage), "Damage/s => " + F(r.damageOverTime) };
            if (s == turretBuffer)
                return new[] { "Radius => " + F(r.radius), "", "", "" };
            return new[] { "Radius => " + F(r.radius), "Turn Speed => " + F(r.turnSpeed), "Fire Rate => " + F(r.FireRate), "" };
        }
        if (s <= 12)
        {
            if (s == binder)
                return new[] { "TGR Radius => " + F(r.triggerRadius), "Bind Radius => " + F(r.bindRadius),
                    "Bind Duration/Sec => " + F(r.bindDuration), "" };
            if (s == goldGenerator)
                return new[] { "Gold => " + r.goldToEarn.ToString(CultureInfo.CurrentCulture), "Cycle Time => " + F(r.gold_DelayTime), "", "" };
            if (s == antiMine)
                return new[] { "TGR Radius => " + F(r.triggerRadius), "EXP Radius => " + F(r.explosionRadius), "Damage => " + F(r.damage_AS), "" };
            return new[] { "TGR Radius => " + F(r.triggerRadius), "EXP Radius => " + F(r.explosionRadius), "Damage => " + F(r.damage), "" };
        }
        if (s <= 16) return new[] { "Bullet Speed => " + F(r.bullet_speed), "Damage => " + F(r.bullet_damage), "", "" };
        if (s <= 19) return new[] { "Bullet Speed => " + F(r.bullet_speed), "Anti-Damage => " + F(r.bullet_ShieldDamage), "", "" };
        return null;
    }

    // Up to seven significant digits, no trailing zeros, the player's decimal separator.
    private static string F(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private void SetLines(string l1, string l2, string l3, string l4)
    {
        SetText(attributeText_1, l1);
        SetText(attributeText_2, l2);
        SetText(attributeText_3, l3);
        SetText(attributeText_4, l4);
    }

    private static void SetText(Label label, string text)
    {
        if (label != null) label.Text = text;
    }
}
