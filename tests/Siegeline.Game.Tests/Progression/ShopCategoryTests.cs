/*
 * Checks the shop's page switching: one of three pages is active at a time, and each button call
 * raises a static sound event. The constructor opens the third of three scenes, builds the pages
 * there and records the events in _heard, which the tests compare as an ordered list. Each test
 * runs one frame first, because the opening page is set by that frame and not by the constructor.
 */
using ShopSystem;
using Siegeline.Engine;

public sealed class ShopCategoryTests : GameTest
{
    private readonly SceneObject _turrets, _traps, _arsenal;
    private readonly Shop_Category_UI _category;
    private readonly List<string> _heard = new();

    public ShopCategoryTests() : base(new WorldOptions { Scenes = TwoScenes() })
    {
        // Starting in scene 2 makes the later arrival in scene 1 a real change.
        World.LoadSceneNow(2);
        var root = World.CreateObject("Shop");
        _turrets = root.AddChild("Turrets");
        _traps = root.AddChild("Traps");
        _arsenal = root.AddChild("Arsenal");
        // Left on the arsenal page: the shop must still open on the turrets.
        _turrets.SetActive(false);
        _category = root.AddComponent<Shop_Category_UI>(c =>
        {
            c.items_TurretCategory = _turrets;
            c.items_Traps_Category = _traps;
            c.items_Arsenal_Category = _arsenal;
        });
        Shop_Category_UI.OnUIClick_Ingame_SFX += () => _heard.Add("tab");
        // The pending load is read while the event is being raised, so the text says "load 1" only
        // if the request was made before the event.
        Shop_Category_UI.OnUIClick_Back_SFX += () => _heard.Add("back, load " + World.PendingSceneLoad);
    }

    private static SceneList TwoScenes()
    {
        var list = new SceneList();
        list.Add("Splash", _ => { });
        list.Add("MainMenu", _ => { });
        list.Add("Shop", _ => { });
        return list;
    }

    private bool[] Pages => new[] { _turrets.ActiveSelf, _traps.ActiveSelf, _arsenal.ActiveSelf };

    [Fact]
    public void The_pages_start_on_the_turrets()
    {
        Step();
        Assert.Equal(new[] { true, false, false }, Pages);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_tab_shows_its_page_alone_and_raises_the_click()
    {
        Step();

        _category.OnArsenalCategoryClick();
        Assert.Equal(new[] { false, false, true }, Pages);
        _category.OnTrapsCategoryClick();
        Assert.Equal(new[] { false, true, false }, Pages);
        _category.OnTurretsCategoryClick();
        Assert.Equal(new[] { true, false, false }, Pages);
        Assert.Equal(new[] { "tab", "tab", "tab" }, _heard);
    }

    [Fact]
    public void Back_requests_the_main_menu_first_then_raises_its_event()
    {
        Step();

        _category.ReturnToMainMenu();

        Assert.Equal(new[] { "back, load 1" }, _heard);
        // The click only requests the load; this frame carries it out.
        Step();
        Assert.Equal(1, World.ActiveSceneIndex);
    }
}
