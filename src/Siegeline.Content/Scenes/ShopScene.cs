using System.Numerics;
using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The upgrade shop (build index 2): the total gold, three category pages of item rows, the
/// statistics panel of the selected item, the tabs and the way back to the main menu.
/// </summary>
public static class ShopScene
{
    // Layout in reference units. The header spans the window's top, the rows fill the left
    // from the tabs down to the window's bottom edge, the panel the rest of the width; in the
    // smallest area (1200 x 560) each row is still 39 units high.
    private const float Margin = 20;
    private const float HeaderTop = 12;
    private const float HeaderHeight = 64;
    private const float TabsTop = 86;
    private const float TabHeight = 44;
    private const float ListTop = 140;
    private const float ListWidth = 800;
    private const float ListPadding = 8;
    private const float RowGap = 4;
    private const float ControlHeight = 34;
    private const float PanelLeft = Margin + ListWidth + 20;
    /// <summary>The rows of the longest page; every page's rows share this height.</summary>
    private const int RowsPerPage = Catalogue.LastTurret - Catalogue.FirstTurret + 1;

    private static readonly Color Background = Color.FromHex("#141b2b");
    private static readonly Color TabIdle = Palette.ButtonAlt;
    private static readonly Color TabSelected = Palette.Button;

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => c.Background = Background);

        var items = Catalogue.Shipped;
        var holders = DataHandlerTemplate.Holders(world);

        // The shop's own save handler over the run's shared holders: it reads the saved levels
        // as the scene comes up, and the shop saves through it after each purchase.
        var dataObj = world.CreateObject("Shop_Data_Handler");
        var dataHandler = dataObj.AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = DataHandlerTemplate.PersisterName;
            h.objectsToPersist = new List<ShopItemsScriptable>(items);
            h.objectsToPersist_Final = new List<Units_Data_Handler>(holders);
        });

        var canvas = UiKit.ScreenCanvas("Shop_Canvas");
        var shop = canvas.AddComponent<Main_Menu_Shop_UI>(s =>
        {
            s.shopItemsData = items.ToArray();
            s.unitsLevelHandler = holders.ToArray();
            s.dataHandler = dataHandler;
        });
        var category = canvas.AddComponent<Shop_Category_UI>();
        var stats = canvas.AddComponent<Items_Stats_Handler>(p =>
        {
            p.shopItems = items.ToArray();
            p.menuShop_UI = shop;
        });

        // The whole window: every part holds to its edges, whatever the window's shape.
        var frame = UiKit.Fill(canvas, "Shop_Frame");
        BuildHeader(frame, category);

        var list = UiKit.Panel(frame, "Item_List", UiKit.TopLeft, Vector2.Zero, Vector2.Zero);
        var listRect = list.GetComponent<UiRect>()!;
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = new Vector2(0, 1);
        listRect.Pivot = Vector2.Zero;
        listRect.Position = new Vector2(Margin, ListTop);
        listRect.Size = new Vector2(ListWidth, -ListTop - Margin);
        SceneObject Page(string name)
        {
            var page = UiKit.Fill(list, name);
            page.GetComponent<UiRect>()!.Stretch(0, ListPadding, 0, ListPadding);
            return page;
        }
        var turrets = Page("Items_Turrets");
        var traps = Page("Items_Traps");
        var arsenal = Page("Items_Arsenal");
        category.items_TurretCategory = turrets;
        category.items_Traps_Category = traps;
        category.items_Arsenal_Category = arsenal;

        var rows = new Item_Template[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var (page, first) = i <= Catalogue.LastTurret ? (turrets, Catalogue.FirstTurret)
                : i <= Catalogue.LastTrap ? (traps, Catalogue.FirstTrap)
                : (arsenal, Catalogue.FirstBullet);
            rows[i] = BuildRow(page, i, i - first, shop, stats);
        }
        shop.shopItemsTemplates = rows;
        canvas.AddComponent<ShopAffordability>(a => a.Rows = rows);

        BuildTabs(frame, category);
        BuildStatsPanel(frame, stats);
        shop.saveErrorText = BuildSaveError(frame);

        // Only the turrets page shows until a tab is pressed (the category component also
        // makes sure of it before its first frame).
        traps.SetActive(false);
        arsenal.SetActive(false);

        world.Add(canvas);
    }

    private static void BuildHeader(SceneObject canvas, Shop_Category_UI category)
    {
        var header = UiKit.Panel(canvas, "Header", UiKit.Top, Vector2.Zero, Vector2.Zero);
        Across(header.GetComponent<UiRect>()!, HeaderTop, HeaderHeight, Margin);
        UiKit.Button(header, "Back_Button", "Back", UiKit.Left, new Vector2(14, 0), new Vector2(130, 52),
            category.ReturnToMainMenu, Palette.ButtonAlt);
        UiKit.Text(header, "Title", "Upgrade Shop", 36, UiKit.Middle, Vector2.Zero, new Vector2(400, 56));

        var gold = UiKit.Group(header, "Total_Gold", UiKit.Right, new Vector2(-16, 0), new Vector2(300, 52));
        UiKit.Text(gold, "Caption", "Total gold", 22, UiKit.Left, new Vector2(0, 0), new Vector2(130, 40), TextAlign.Right, Palette.TextDim);
        UiKit.Shape(gold, "Coin", ImageShape.Circle, Palette.Gold, UiKit.Left, new Vector2(142, 0), new Vector2(28, 28));
        var amount = UiKit.Text(gold, "Amount", "0", 30, UiKit.Right, Vector2.Zero, new Vector2(124, 48), TextAlign.Left, Palette.Gold);
        header.AddComponent<Shop_TotalGold_Handler>(h => h._TotalGoldText = amount);
    }

    private static void BuildTabs(SceneObject canvas, Shop_Category_UI category)
    {
        var tabs = UiKit.Group(canvas, "Category_Tabs", UiKit.TopLeft, new Vector2(Margin, TabsTop), new Vector2(ListWidth, TabHeight));
        var buttons = new Button[3];
        void Select(int selected)
        {
            for (var k = 0; k < buttons.Length; k++)
            {
                var image = buttons[k].GetComponent<Image>();
                if (image != null) image.Color = k == selected ? TabSelected : TabIdle;
            }
        }
        var size = new Vector2(200, TabHeight);
        buttons[0] = UiKit.Button(tabs, "Tab_Turrets", "Turrets", UiKit.TopLeft, new Vector2(0, 0), size,
            () => { category.OnTurretsCategoryClick(); Select(0); }, TabSelected);
        buttons[1] = UiKit.Button(tabs, "Tab_Traps", "Traps", UiKit.TopLeft, new Vector2(212, 0), size,
            () => { category.OnTrapsCategoryClick(); Select(1); }, TabIdle);
        buttons[2] = UiKit.Button(tabs, "Tab_Arsenal", "Arsenal", UiKit.TopLeft, new Vector2(424, 0), size,
            () => { category.OnArsenalCategoryClick(); Select(2); }, TabIdle);
    }

    private static Item_Template BuildRow(SceneObject page, int itemIndex, int slot, Main_Menu_Shop_UI shop, Items_Stats_Handler stats)
    {
        // A ninth of the page's height each, so the rows fill the list at any window height.
        var row = UiKit.Panel(page, "Item_" + itemIndex, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, Palette.PanelLight, blocksPointer: false);
        var rowRect = row.GetComponent<UiRect>()!;
        rowRect.AnchorMin = new Vector2(0, (float)slot / RowsPerPage);
        rowRect.AnchorMax = new Vector2(1, (float)(slot + 1) / RowsPerPage);
        rowRect.Pivot = new Vector2(0.5f, 0.5f);
        rowRect.Position = Vector2.Zero;
        rowRect.Size = new Vector2(-28, -RowGap);

        var title = UiKit.Text(row, "Name", "", 22, UiKit.Left, new Vector2(16, 0), new Vector2(290, ControlHeight), TextAlign.Left);
        var level = UiKit.Text(row, "Level", "LVL.0", 22, UiKit.Left, new Vector2(312, 0), new Vector2(80, ControlHeight), TextAlign.Left, Palette.TextDim);

        var cost = UiKit.Group(row, "Cost", UiKit.Left, new Vector2(398, 0), new Vector2(114, ControlHeight));
        UiKit.Shape(cost, "Coin", ImageShape.Circle, Palette.Gold, UiKit.Left, new Vector2(0, 0), new Vector2(20, 20));
        var price = UiKit.Text(cost, "Price", "", 24, UiKit.Left, new Vector2(28, 0), new Vector2(86, ControlHeight), TextAlign.Left, Palette.Gold);

        var index = itemIndex;
        var upgrade = UiKit.Button(row, "Upgrade_Button", "Upgrade", UiKit.Left, new Vector2(520, 0), new Vector2(140, ControlHeight),
            () => shop.OnItemUpgradeClick_Final(index), Palette.Good, 22);
        var info = UiKit.Button(row, "Stats_Button", "Stats", UiKit.Left, new Vector2(670, 0), new Vector2(82, ControlHeight),
            () => stats.OnBtnClick_ShowItemStats(index), Palette.ButtonAlt, 20);
        // What was just bought shows in the panel, not whatever item was looked at last.
        upgrade.OnClick.AddPersistentListener(() => stats.OnBtnClick_ShowItemStats(index));

        return row.AddComponent<Item_Template>(t =>
        {
            t.titleText = title;
            t.levelText = level;
            t.costText = price;
            t.costTextGO = cost;
            t.UpgradeText = UiKit.CaptionOf(upgrade);
            t.upgradeButton = upgrade;
            t.statsButton = info;
        });
    }

    /// <summary>The notice of a purchase that could not be saved: over everything, hidden until needed.</summary>
    private static Label BuildSaveError(SceneObject canvas)
    {
        var notice = UiKit.Panel(canvas, "Save_Error", UiKit.Bottom, new Vector2(0, -28), new Vector2(900, 56), Palette.ButtonDanger, blocksPointer: false);
        var label = notice.AddComponent<Label>(l =>
        {
            l.Text = "";
            l.FontSize = 22;
            l.Align = TextAlign.Center;
            l.Color = Palette.Text;
        });
        notice.SetActive(false);
        return label;
    }

    private static void BuildStatsPanel(SceneObject canvas, Items_Stats_Handler stats)
    {
        // From the tabs' top to the window's bottom, and from the list to the right edge.
        var panel = UiKit.Panel(canvas, "Stats_Panel", UiKit.TopLeft, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch(PanelLeft, TabsTop, Margin, Margin);
        Label Line(string name, string text, float size, float y, float height, Color? color = null)
        {
            var label = UiKit.Text(panel, name, text, size, UiKit.Top, Vector2.Zero, Vector2.Zero, TextAlign.Left, color);
            Across(label.GetComponent<UiRect>()!, y, height, 24);
            return label;
        }
        Line("Heading", "Statistics", 22, 18, 30, Palette.TextDim);
        // Two lines' room: the narrowest window leaves the panel too narrow for the longest name on one.
        stats.titleText = Line("Item_Name", "", 28, 50, 64);
        stats.titleText.Wrap = true;
        Across(UiKit.Shape(panel, "Rule", ImageShape.Rectangle, Palette.TextDim, UiKit.Top, Vector2.Zero, Vector2.Zero).GetComponent<UiRect>()!, 120, 2, 24);
        var lines = new Label[4];
        for (var k = 0; k < lines.Length; k++)
            lines[k] = Line("Attribute_" + (k + 1), "", 24, 134 + k * 50, 44);
        stats.attributeText_1 = lines[0];
        stats.attributeText_2 = lines[1];
        stats.attributeText_3 = lines[2];
        stats.attributeText_4 = lines[3];
        var hint = UiKit.Text(panel, "Hint", "At the item's current level", 22, UiKit.Bottom, Vector2.Zero, Vector2.Zero, TextAlign.Left, Palette.TextDim);
        var hintRect = hint.GetComponent<UiRect>()!;
        Across(hintRect, 0, 28, 24);
        hintRect.AnchorMin = new Vector2(0, 1);
        hintRect.AnchorMax = Vector2.One;
        hintRect.Pivot = new Vector2(0.5f, 1);
        hintRect.Position = new Vector2(0, -16);
    }

    /// <summary>Spans an element across its parent's width, inset on both sides, at a height from the parent's top.</summary>
    private static void Across(UiRect r, float top, float height, float inset)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.Position = new Vector2(0, top);
        r.Size = new Vector2(-2 * inset, height);
    }
}
