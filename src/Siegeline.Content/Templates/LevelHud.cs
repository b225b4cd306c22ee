/*
 * Builds the in-level interface as a tree of scene objects and returns the handles other code
 * needs to drive it. Build works from top to bottom: the stats and notices go under hud, the build
 * panel and speed button under touchButtons, while the shop and the node menu become objects of
 * their own in the world. Small helpers make the repeated pieces, and UnitButton also appends to
 * two lists whose order the build panel's view relies on. Clicks are only forwarded here, to
 * ShopManager, LayoutVisibility, SpeedButtonView and NodeUI. The drawer, both notices and the node
 * menu are left inactive when Build returns.
 */
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>What <see cref="LevelHud.Build"/> made, for the level builder to wire and for autoplay and tests to press.</summary>
public sealed class LevelHudParts
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: a part that Build forgets to set still
    /// compiles and is null when first used, so a new property here needs its line in Build's
    /// return as well.
    /// </summary>
    public Label Gold { get; init; } = null!;
    public Label Lives { get; init; } = null!;
    public Label Timer { get; init; } = null!;
    public Label Title { get; init; } = null!;
    /// <summary>
    /// Inactive when handed over. Build only makes the panel and its text, so the code that
    /// receives it has to switch it on and off.
    /// </summary>
    public SceneObject NotEnoughGold { get; init; } = null!;
    /// <summary>The notice that the chosen unit does not go on the pad pressed.</summary>
    public SceneObject PadNotice { get; init; } = null!;
    public LayoutVisibility Panel { get; init; } = null!;
    /// <summary>
    /// Lives on its own Build_Shop object in the world, not under the build panel, so folding the
    /// drawer does not touch it.
    /// </summary>
    public ShopManager Shop { get; init; } = null!;
    public Button UnitsButton { get; init; } = null!;
    public Button TurretsTab { get; init; } = null!;
    public Button TrapsTab { get; init; } = null!;
    public SceneObject TurretsCatalog { get; init; } = null!;
    public SceneObject TrapsCatalog { get; init; } = null!;
    /// <summary>The unit buttons by catalogue item index (0 to 12).</summary>
    public IReadOnlyDictionary<int, Button> UnitButtons { get; init; } = null!;
    public Button SpeedButton { get; init; } = null!;
    /// <summary>
    /// Its ui object is the panel that opens and closes. LevelControls reads that object's active
    /// state to decide whether Esc, S and R have a menu to act on.
    /// </summary>
    public NodeUI NodeMenu { get; init; } = null!;
    public Button SellButton { get; init; } = null!;
    public Button RangeButton { get; init; } = null!;
    public Label SellPrice { get; init; } = null!;
    /// <summary>Shown for units that aim: cycles the unit's targeting rule.</summary>
    public Button TargetingButton { get; init; } = null!;
    public Label TargetingRule { get; init; } = null!;
    /// <summary>The name of the unit whose menu is open, on top of the menu.</summary>
    public Label NodeMenuTitle { get; init; } = null!;
}

/// <summary>
/// The in-level interface at 1280 x 720: gold, lives and the countdown with their icons at
/// the top left, the notice that gold is short, the build panel along the bottom (its units
/// button, the turret and trap tabs, one button per unit with its name, cost and key), the
/// speed button beside the pause button, and the node menu that opens above a built unit.
/// </summary>
public static class LevelHud
{
    /// <summary>
    /// These two strings name states in PanelController below. Code that plays the unfold or fold
    /// animation has to use the same names, so refer to the constants instead of repeating the
    /// text.
    /// </summary>
    public const string UnfoldState = "Anim_UnfoldPanel";
    public const string FoldState = "Anim_FoldPanel";

    /// <summary>
    /// One unit button and its gap take 108 units across. Both the drawer's width and each button's
    /// position come from these values, so changing them moves the two together.
    /// </summary>
    private const float ButtonW = 100, ButtonH = 84, Gap = 8;

    /// <summary>The node menu's order among world-space panels: above the health bars (0).</summary>
    public const int NodeMenuOrder = 10;

    /// <summary>
    /// Offsets run from the given anchor with y growing downwards, so things anchored at the bottom
    /// use a negative y to move up. Panels are made before the components that point at them, and
    /// each root is added to the world by this method only where it has no parent.
    /// </summary>
    public static LevelHudParts Build(World world, SceneObject hud, SceneObject touchButtons, string title)
    {
        // ---- Gold, lives, countdown ----
        var bar = UiKit.Panel(hud, "Stats_Bar", UiKit.TopLeft, new Vector2(16, 16), new Vector2(490, 60), blocksPointer: false);
        // The three stats share the 490-wide bar: gold covers 12 to 182, lives 190 to 310 and the
        // timer 318 to 483, which leaves 8 between neighbours. Widening one means moving those to
        // its right.
        var gold = Stat(bar, "Gold", 12, Palette.Gold, GoldIcon, 170);
        var lives = Stat(bar, "Lives", 190, Palette.Life, HeartIcon, 120);
        var timer = Stat(bar, "Timer", 318, Palette.Text, ClockIcon, 165);
        var titlePill = UiKit.Panel(hud, "Level_Title", UiKit.TopLeft, new Vector2(16, 80), new Vector2(300, 30), Palette.Panel.WithAlpha(0.75f), blocksPointer: false);
        var titleLabel = UiKit.Text(titlePill, "Text", title, 17, UiKit.Left, new Vector2(12, 0), new Vector2(280, 28), TextAlign.Left, Palette.Text);

        var notice = UiKit.Panel(hud, "NotEnoughGold", UiKit.Top, new Vector2(0, 200), new Vector2(420, 64), Palette.ButtonDanger.WithAlpha(0.92f), blocksPointer: false);
        UiKit.Shape(notice, "Icon", ImageShape.Circle, Palette.Gold, UiKit.Left, new Vector2(18, 0), new Vector2(30, 30));
        UiKit.Text(notice, "Text", "Not enough gold!", 28, UiKit.Middle, new Vector2(18, 0), new Vector2(360, 56));
        // Switched off only after its children exist, so the whole notice appears at once when it
        // is activated.
        notice.SetActive(false);

        var padNotice = UiKit.Panel(hud, "Pad_Notice", UiKit.Top, new Vector2(0, 270), new Vector2(560, 56), Palette.Panel.WithAlpha(0.92f), blocksPointer: false);
        var padNoticeText = UiKit.Text(padNotice, "Text", PadNotice.TurretText, 24, UiKit.Middle, Vector2.Zero, new Vector2(540, 50), color: Palette.Warning);
        // The component sits on hud and not on the panel it is given, because that panel is made
        // inactive on the next line.
        hud.AddComponent<PadNotice>(n => { n.Panel = padNotice; n.Text = padNoticeText; });
        padNotice.SetActive(false);

        // ---- Build panel ----
        var shopObj = new SceneObject("Build_Shop");
        // Made before the unit buttons, since each button's click listener captures this shop.
        var shop = shopObj.AddComponent<ShopManager>(s => s.defendingUnits = UnitTemplates.Blueprints());
        world.Add(shopObj);

        // The order of these arrays decides the left-to-right slots, the digit printed on each
        // button and the order of the arrays given to BuildPanelView.
        var turrets = UnitKinds.Turrets.ToArray();
        var traps = UnitKinds.Traps.ToArray();
        // One gap before each button and one after the last. Eight turrets, for example, give 8 *
        // 108 + 8 = 872. Only turrets are counted, so a longer list of traps would run past the
        // drawer's right edge.
        var drawerW = turrets.Length * (ButtonW + Gap) + Gap;
        // The 190 height holds the 134-high drawer at the top and the 50-high units button at the
        // bottom, with 6 between them. The two are siblings, so hiding the drawer leaves the
        // button to open it again.
        var panelObj = UiKit.Group(touchButtons, "Build_Panel", UiKit.Bottom, new Vector2(110, -10), new Vector2(drawerW, 190));
        var drawer = UiKit.Panel(panelObj, "Drawer", UiKit.Top, Vector2.Zero, new Vector2(drawerW, 134));
        var turretsTab = Tab(drawer, "Turrets_Tab", "Turrets", 10);
        var trapsTab = Tab(drawer, "Traps_Tab", "Traps", 124);
        var hint = UiKit.Text(drawer, "Hint", BuildPanelView.TurretHint, 16, UiKit.TopRight, new Vector2(-14, 8), new Vector2(500, 24), TextAlign.Right, Palette.TextDim);
        // Both catalogues take the same rectangle below the tabs, so they would overlap if shown
        // together. The choice between them belongs to LayoutVisibility, which the tabs call.
        var turretsCatalog = UiKit.Group(drawer, "Turrets_Catalog", UiKit.Top, new Vector2(0, 40), new Vector2(drawerW, ButtonH));
        var trapsCatalog = UiKit.Group(drawer, "Traps_Catalog", UiKit.Top, new Vector2(0, 40), new Vector2(drawerW, ButtonH));

        // Keyed by catalogue item and not by slot, as slots restart at 0 for the traps. Two units
        // with the same item would leave only the later button here.
        var buttons = new Dictionary<int, Button>();
        var costs = new List<Label>();
        var frames = new List<Image>();
        // Turrets must be added before traps: costs and frames are filled as a side effect, so the
        // first trap's label and frame land at index turrets.Length.
        for (var i = 0; i < turrets.Length; i++) buttons[turrets[i].Item] = UnitButton(turretsCatalog, turrets[i], i, shop, costs, frames);
        for (var i = 0; i < traps.Length; i++) buttons[traps[i].Item] = UnitButton(trapsCatalog, traps[i], i, shop, costs, frames);

        var unitsButton = UiKit.Button(panelObj, "Units_Button", "", UiKit.BottomLeft, new Vector2(0, 0), new Vector2(170, 50), color: Palette.Good);
        // A separate caption, moved 12 to the left of centre to make room for the arrow at the
        // right edge.
        UiKit.Text(unitsButton.SceneObject, "Caption", "UNITS", 24, UiKit.Middle, new Vector2(-12, 0), new Vector2(120, 44));
        var arrow = UiKit.Shape(unitsButton.SceneObject, "Arrow", ImageShape.Triangle, Palette.Text, UiKit.Right, new Vector2(-18, 0), new Vector2(18, 14));
        var tooltip = UnitTooltip.Build(drawer, drawerW);

        // The listeners capture the variable and not its present value, so they may be attached
        // before the component exists. It is assigned a few lines below, before Build returns and
        // a click can arrive.
        LayoutVisibility layout = null!;
        unitsButton.OnClick.AddPersistentListener(() => layout.OnClickShowOrHidePanel());
        turretsTab.OnClick.AddPersistentListener(() => layout.OnClickShowTurretsCatalog());
        trapsTab.OnClick.AddPersistentListener(() => layout.OnClickShowTrapsCatalog());
        panelObj.AddComponent<Animator>(a => a.Controller = PanelController);
        layout = panelObj.AddComponent<LayoutVisibility>(l =>
        {
            l.shopPanelGO = drawer;
            l.panelVisibility_Btn = unitsButton.SceneObject;
            l.turrets_Btn = turretsTab.SceneObject;
            l.traps_Btn = trapsTab.SceneObject;
            l.turrets_Catalog = turretsCatalog;
            l.traps_Catalog = trapsCatalog;
        });
        panelObj.AddComponent<BuildPanelView>(v =>
        {
            v.Panel = layout;
            v.Shop = shop;
            v.UnitsButton = unitsButton;
            v.TurretsCatalog = turretsCatalog;
            v.TrapsCatalog = trapsCatalog;
            // Buttons and items are parallel arrays: entry i of TurretButtons and of TurretItems
            // is the same unit, and likewise for traps. Build all four from the same source arrays
            // to keep them in step.
            v.TurretButtons = turrets.Select(k => buttons[k.Item]).ToArray();
            v.TrapButtons = traps.Select(k => buttons[k.Item]).ToArray();
            v.TurretItems = turrets.Select(k => k.Item).ToArray();
            v.TrapItems = traps.Select(k => k.Item).ToArray();
            // Unlike the arrays above, these two run over turrets and traps together, so trap i is
            // at turrets.Length + i.
            v.CostLabels = costs.ToArray();
            v.Frames = frames.ToArray();
            v.TurretsTab = turretsTab;
            v.TrapsTab = trapsTab;
            v.Arrow = arrow;
            v.Tooltip = tooltip;
            v.Hint = hint;
        });
        // The controller's opening Folded state has no clip, so nothing in it would hide the
        // drawer. This makes the scene agree with that state from the start.
        drawer.SetActive(false);

        // ---- Fast-forward, beside the pause button ----
        var speed = UiKit.Button(touchButtons, "Speed_Button", "", UiKit.TopRight, new Vector2(-96, 20), new Vector2(84, 64), color: Palette.ButtonAlt);
        var speedCaption = UiKit.Text(speed.SceneObject, "Caption", "1x", 28, UiKit.Middle, Vector2.Zero, new Vector2(80, 60));
        var speedView = speed.SceneObject.AddComponent<SpeedButtonView>(v => v.Caption = speedCaption);
        speed.OnClick.AddPersistentListener(() => speedView.Cycle());

        // ---- The node menu: a world-space panel that the menu moves to the node it opens at ----
        var menuRoot = new SceneObject("Node_Menu");
        // Its order keeps it over the enemies' health bars, however near the camera they pass.
        menuRoot.AddComponent<Canvas>(c => { c.Mode = CanvasMode.World; c.WorldOffset = new Vector3(0, 1.3f, 0); c.WorldScale = 1f; c.SortOrder = NodeMenuOrder; });
        // The unit's name on top, since a cannon and an anti-shield cannon look alike from above.
        menuRoot.AddComponent<UiRect>(r => { r.Size = new Vector2(250, 80); r.Pivot = new Vector2(0.5f, 1f); });
        var menu = UiKit.Panel(menuRoot, "Menu", UiKit.TopLeft, Vector2.Zero, new Vector2(250, 80), Palette.Panel);
        // Ties the panel to the root's rectangle, so the root's UiRect decides the size and the
        // 250 x 80 above is only a starting value.
        menu.GetComponent<UiRect>()!.Stretch();
        var unitName = UiKit.Text(menu, "Unit_Name", "", 17, UiKit.TopLeft, new Vector2(12, 3), new Vector2(226, 22), TextAlign.Left, Palette.TextDim);
        // Sell covers 8 to 132 across and range 140 to 242. Both begin 26 down, just under the
        // name, which ends at 25.
        var sell = UiKit.Button(menu, "Sell_Button", "", UiKit.BottomLeft, new Vector2(8, -6), new Vector2(124, 48), color: Palette.ButtonDanger);
        UiKit.Text(sell.SceneObject, "Caption", "SELL", 20, UiKit.Left, new Vector2(10, 0), new Vector2(56, 40), TextAlign.Left);
        var price = UiKit.Text(sell.SceneObject, "Price", "$0", 20, UiKit.Right, new Vector2(-8, 0), new Vector2(60, 40), TextAlign.Right, Palette.Gold);
        var range = UiKit.Button(menu, "Range_Button", "RANGE", UiKit.BottomRight, new Vector2(-8, -6), new Vector2(102, 48), color: Palette.Button, fontSize: 20);
        // Rides on top of the menu, so units without a rule keep the short menu.
        var targeting = UiKit.Button(menu, "Targeting_Button", "", UiKit.Top, new Vector2(0, -50), new Vector2(234, 44), color: Palette.ButtonAlt);
        // The button's y of -50 and height of 44 put it 6 above the menu's top edge. As a child of
        // the menu it still disappears when the menu closes.
        UiKit.Text(targeting.SceneObject, "Caption", "TARGET", 18, UiKit.Left, new Vector2(12, 0), new Vector2(90, 36), TextAlign.Left);
        var rule = UiKit.Text(targeting.SceneObject, "Rule", "Nearest", 20, UiKit.Right, new Vector2(-12, 0), new Vector2(130, 36), TextAlign.Right, Palette.Gold);
        // Captured before it is assigned, as with layout above: the listeners read it at the
        // click, by which time the component is there.
        NodeUI nodeUI = null!;
        targeting.OnClick.AddPersistentListener(() => nodeUI.CycleTargetingRule());
        sell.OnClick.AddPersistentListener(() => nodeUI.SellDefUnit());
        range.OnClick.AddPersistentListener(() => nodeUI.TemporarilyActivateTurretLOS());
        nodeUI = menuRoot.AddComponent<NodeUI>(n =>
        {
            n.ui = menu;
            n.sellingCost = price;
            n.targetingButton = targeting.SceneObject;
            n.targetingRuleText = rule;
        });
        menuRoot.AddComponent<NodeMenuPlacement>(p =>
        {
            p.Canvas = menuRoot.GetComponent<Canvas>();
            p.Rect = menuRoot.GetComponent<UiRect>();
            p.Menu = menu;
            p.TopRow = targeting.SceneObject;
        });
        // Has to come after nodeUI is assigned, because this copies the reference at once instead
        // of reading it later as the listeners do.
        menuRoot.AddComponent<NodeMenuTitle>(t => { t.Menu = nodeUI; t.Title = unitName; });
        // Only the inner panel is switched off. The root stays active with NodeUI, the placement
        // and the title on it, and LevelControls sees the menu as closed.
        menu.SetActive(false);
        world.Add(menuRoot);

        return new LevelHudParts
        {
            Gold = gold,
            Lives = lives,
            Timer = timer,
            Title = titleLabel,
            NotEnoughGold = notice,
            PadNotice = padNotice,
            Panel = layout,
            Shop = shop,
            UnitsButton = unitsButton,
            TurretsTab = turretsTab,
            TrapsTab = trapsTab,
            TurretsCatalog = turretsCatalog,
            TrapsCatalog = trapsCatalog,
            UnitButtons = buttons,
            SpeedButton = speed,
            NodeMenu = nodeUI,
            SellButton = sell,
            RangeButton = range,
            SellPrice = price,
            TargetingButton = targeting,
            TargetingRule = rule,
            NodeMenuTitle = unitName,
        };
    }

    /// <summary>
    /// The icon callback draws into a 40 x 40 holder at the left. The count starts at 46 and gets
    /// the rest of the width, so the gold stat's 170 leaves 124 for its digits.
    /// </summary>
    private static Label Stat(SceneObject bar, string name, float x, Color colour, Action<SceneObject> icon, float width = 130)
    {
        var group = UiKit.Group(bar, name, UiKit.Left, new Vector2(x, 0), new Vector2(width, 48));
        var holder = UiKit.Group(group, "Icon", UiKit.Left, Vector2.Zero, new Vector2(40, 40));
        icon(holder);
        return UiKit.Text(group, name + "_Count", "0", 30, UiKit.Left, new Vector2(46, 0), new Vector2(width - 46, 44), TextAlign.Left, colour);
    }

    private static void GoldIcon(SceneObject o)
    {
        UiKit.Shape(o, "Coin", ImageShape.Circle, Palette.Gold, UiKit.Middle, Vector2.Zero, new Vector2(34, 34));
        UiKit.Shape(o, "Inner", ImageShape.Circle, Palette.Gold.Scaled(0.75f), UiKit.Middle, Vector2.Zero, new Vector2(22, 22));
        UiKit.Shape(o, "Shine", ImageShape.Circle, Color.FromHex("#fff3c0"), UiKit.Middle, new Vector2(-6, -6), new Vector2(7, 7));
    }

    private static void HeartIcon(SceneObject o)
    {
        // Two lobes and a point: a heart from the kit's shapes.
        UiKit.Shape(o, "LobeL", ImageShape.Circle, Palette.Life, UiKit.Middle, new Vector2(-7, -5), new Vector2(20, 20));
        // The lobes are 20 across with centres 14 apart, so they overlap by 6 and leave no gap
        // between them.
        UiKit.Shape(o, "LobeR", ImageShape.Circle, Palette.Life, UiKit.Middle, new Vector2(7, -5), new Vector2(20, 20));
        UiKit.Shape(o, "Point", ImageShape.Diamond, Palette.Life, UiKit.Middle, new Vector2(0, 4), new Vector2(28, 28));
    }

    /// <summary>
    /// The upright hand spans -10.5 to 0.5 and the level one -0.5 to 8.5, so they meet at the
    /// centre and read as three o'clock. The 27-wide face over the 34-wide rim leaves a ring of
    /// 3.5.
    /// </summary>
    private static void ClockIcon(SceneObject o)
    {
        UiKit.Shape(o, "Rim", ImageShape.Circle, Palette.Text, UiKit.Middle, Vector2.Zero, new Vector2(34, 34));
        UiKit.Shape(o, "Face", ImageShape.Circle, Palette.PanelLight, UiKit.Middle, Vector2.Zero, new Vector2(27, 27));
        UiKit.Shape(o, "HandH", ImageShape.Rectangle, Palette.Text, UiKit.Middle, new Vector2(0, -5), new Vector2(3, 11));
        UiKit.Shape(o, "HandM", ImageShape.Rectangle, Palette.Warning, UiKit.Middle, new Vector2(4, 0), new Vector2(9, 3));
    }

    private static Button Tab(SceneObject drawer, string name, string caption, float x)
        => UiKit.Button(drawer, name, caption, UiKit.TopLeft, new Vector2(x, 6), new Vector2(106, 30), color: Palette.ButtonAlt, fontSize: 18);

    private static Button UnitButton(SceneObject catalog, UnitKind kind, int slot, ShopManager shop, List<Label> costs, List<Image> frames)
    {
        // Slot 0 starts at 8, slot 1 at 116 and slot 2 at 224.
        var x = Gap + slot * (ButtonW + Gap);
        var b = UiKit.Button(catalog, $"Unit_{kind.Name}", "", UiKit.TopLeft, new Vector2(x, 0), new Vector2(ButtonW, ButtonH), color: Palette.PanelLight);
        var item = kind.Item;
        // Each call has its own item variable, so each button keeps its own unit although the
        // callers make them in a loop.
        b.OnClick.AddPersistentListener(() => shop.SelectTurret(item));
        var o = b.SceneObject;
        var frame = UiKit.Group(o, "Chosen", UiKit.Middle, Vector2.Zero, new Vector2(ButtonW + 6, ButtonH + 6));
        var frameImage = frame.AddComponent<Image>(i =>
        {
            // Transparent and with no outline width, the frame is invisible until its outline is
            // widened. It is larger than the button and lies over it, so it must not be a raycast
            // target or it could take the button's presses.
            i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 12; i.Color = Color.Clear;
            i.OutlineColor = Palette.Gold; i.OutlineWidth = 0; i.RaycastTarget = false;
        });
        UiKit.Shape(o, "Icon", IconShape(kind), IconColour(kind), UiKit.Top, new Vector2(0, 4), new Vector2(20, 20));
        // Slot 0 shows 1. Numbering restarts in the traps catalogue, so the same digit appears
        // once in each.
        UiKit.Text(o, "Key", (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, UiKit.TopLeft, new Vector2(6, 3), new Vector2(18, 20), TextAlign.TopLeft, Palette.TextDim);
        // The full name, on two lines where it needs them: the panel, the shop and the
        // tooltips call every unit by one name.
        var name = UiKit.Text(o, "Name", kind.Caption, 16, UiKit.Top, new Vector2(0, 25), new Vector2(ButtonW - 4, 38));
        // The name's box runs from 25 to 63 down the button, between the icon, which ends at 24,
        // and the cost, which starts at 64. A third line would not fit.
        name.Wrap = true;
        var cost = UiKit.Text(o, "Cost", "$" + kind.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), 16, UiKit.Bottom, new Vector2(0, -2), new Vector2(ButtonW - 4, 18), color: Palette.Gold);
        // Add exactly one label and one frame per button, or every later index in both lists
        // points at the wrong unit.
        costs.Add(cost);
        frames.Add(frameImage);
        return b;
    }

    /// <summary>
    /// The arms are tried in order, so the anti-shield items become diamonds before the trap test
    /// is reached. The range covers every index between its two ends, so an item numbered in
    /// between becomes a diamond too.
    /// </summary>
    private static ImageShape IconShape(UnitKind k) => k.Item switch
    {
        >= Catalogue.AntiShieldCannon and <= Catalogue.ShieldDestroyer => ImageShape.Diamond,
        Catalogue.AntiShieldMine => ImageShape.Diamond,
        _ when k.IsTrap => ImageShape.Triangle,
        _ => ImageShape.Circle,
    };

    /// <summary>
    /// Items without an arm of their own fall through to the shield cyan, including any added to
    /// the catalogue later.
    /// </summary>
    public static Color IconColour(UnitKind k) => k.Item switch
    {
        Catalogue.Cannon => Color.FromHex("#9fb0c8"),
        Catalogue.AutoTurret => Color.FromHex("#e0c13a"),
        Catalogue.MissileLauncher => Color.FromHex("#8cc152"),
        Catalogue.LaserBeamer => Color.FromHex("#ff4a4a"),
        Catalogue.PlasmaCannon => Color.FromHex("#7dff6a"),
        Catalogue.Buffer => Color.FromHex("#f0a830"),
        Catalogue.Mine => Color.FromHex("#e0402a"),
        Catalogue.Binder => Color.FromHex("#6dffb0"),
        Catalogue.GoldGenerator => Palette.Gold,
        _ => BulletTemplates.ShieldCyan,
    };

    // The drawer fades in and out; the units button stays where it is.
    private static readonly AnimatorController PanelController = new AnimatorController("Folded")
        .State("Folded")
        .State(UnfoldState, new AnimationClip("Panel_Unfold", 0.18f)
            .Active("Drawer", (0f, true))
            .Opacity("Drawer", (0f, 0f), (0.18f, Palette.Panel.A)))
        .State(FoldState, new AnimationClip("Panel_Fold", 0.15f)
            .Opacity("Drawer", (0f, Palette.Panel.A), (0.14f, 0f))
            .Active("Drawer", (0f, true), (0.15f, false)));
}
