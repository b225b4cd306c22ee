using System.Globalization;
using System.Numerics;
using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The box over a build-panel button the pointer rests on: the unit's name, its price, what
/// it is for, and its statistics at the level the player has bought, in the very lines the
/// shop's panel shows (for a turret, its bullets' damage line too).
/// </summary>
public sealed class UnitTooltip : Behaviour
{
    public const float Width = 320, Height = 178;

    public SceneObject? Box { get; set; }
    public Label? Title { get; set; }
    public Label? Price { get; set; }
    public Label? Purpose { get; set; }
    public Label[] Lines { get; set; } = Array.Empty<Label>();
    /// <summary>The width of the drawer the box stays inside.</summary>
    public float AreaWidth { get; set; } = 1280;

    /// <summary>The item shown, or -1.</summary>
    public int Item { get; private set; } = -1;

    public bool IsShown => Box != null && Box.ActiveSelf;

    public void Show(int item, Button over)
    {
        if (Box == null) return;
        var kind = UnitKinds.All.FirstOrDefault(k => k.Item == item);
        if (kind == null) return;
        Item = item;
        if (Title != null) Title.Text = kind.Caption;
        if (Price != null)
        {
            Price.Text = "$" + kind.Cost.ToString(CultureInfo.InvariantCulture);
            Price.Color = PlayerStats.Gold >= kind.Cost ? Palette.Gold : Palette.Life;
        }
        if (Purpose != null) Purpose.Text = kind.Role;
        var info = UnitInfo.Current(World, item);
        var lines = info == null ? null : Items_Stats_Handler.StatLines(item, info);
        for (var i = 0; i < Lines.Length; i++) Lines[i].Text = lines != null && i < lines.Length ? lines[i] : "";
        // A turret's own lines say how it aims, not how hard it hits: that is its bullets' line,
        // as the shop's Arsenal tab shows it, in the first free place.
        var bullet = UnitTemplates.BulletOf(item);
        var bulletInfo = bullet < 0 ? null : UnitInfo.Current(World, bullet);
        if (bulletInfo != null)
        {
            var free = Array.FindIndex(Lines, l => l.Text.Length == 0);
            if (free >= 0) Lines[free].Text = Items_Stats_Handler.StatLines(bullet, bulletInfo)[1];
        }

        var rect = Box.GetComponent<UiRect>();
        var at = over.GetComponent<UiRect>();
        if (rect != null && at != null)
            rect.Position = new Vector2(Math.Clamp(at.Position.X - (Width - at.Size.X) * 0.5f, 0f, MathF.Max(0f, AreaWidth - Width)), rect.Position.Y);
        if (!Box.ActiveSelf) Box.SetActive(true);
    }

    public void Hide()
    {
        Item = -1;
        if (Box != null && Box.ActiveSelf) Box.SetActive(false);
    }

    /// <summary>Builds the box inside the drawer, above its top edge, hidden.</summary>
    public static UnitTooltip Build(SceneObject drawer, float drawerWidth)
    {
        var box = UiKit.Panel(drawer, "Tooltip", UiKit.TopLeft, new Vector2(0, -8), new Vector2(Width, Height), Palette.Panel, blocksPointer: false);
        box.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        box.GetComponent<Image>()!.OutlineColor = Palette.Gold.WithAlpha(0.6f);
        box.GetComponent<Image>()!.OutlineWidth = 1.5f;
        var title = UiKit.Text(box, "Title", "", 21, UiKit.TopLeft, new Vector2(14, 8), new Vector2(220, 28), TextAlign.Left);
        var price = UiKit.Text(box, "Price", "", 21, UiKit.TopRight, new Vector2(-14, 8), new Vector2(80, 28), TextAlign.Right, Palette.Gold);
        var purpose = UiKit.Text(box, "Purpose", "", 16, UiKit.TopLeft, new Vector2(14, 38), new Vector2(Width - 28, 22), TextAlign.Left, Palette.TextDim);
        var lines = new Label[4];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = UiKit.Text(box, $"Line_{i + 1}", "", 16, UiKit.TopLeft, new Vector2(14, 68 + i * 26), new Vector2(Width - 28, 24), TextAlign.Left);
        box.SetActive(false);
        return drawer.AddComponent<UnitTooltip>(t =>
        {
            t.Box = box;
            t.Title = title;
            t.Price = price;
            t.Purpose = purpose;
            t.Lines = lines;
            t.AreaWidth = drawerWidth;
        });
    }
}
