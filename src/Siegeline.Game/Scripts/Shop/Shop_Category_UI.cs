using Siegeline.Engine;

namespace ShopSystem;

/// <summary>The shop's three category pages and the way back to the main menu.</summary>
public class Shop_Category_UI : Behaviour
{
    public static event Action OnUIClick_Ingame_SFX;
    public static event Action OnUIClick_Back_SFX;

    public SceneObject items_TurretCategory;
    public SceneObject items_Traps_Category;
    public SceneObject items_Arsenal_Category;
    public int mainMenuSceneIndex = 1;

    // The shop always opens on the turrets, whatever page it was left on.
    protected override void Start() => ShowPages(true, false, false);

    public void OnTurretsCategoryClick()
    {
        ShowPages(true, false, false);
        OnUIClick_Ingame_SFX?.Invoke();
    }

    public void OnTrapsCategoryClick()
    {
        ShowPages(false, true, false);
        OnUIClick_Ingame_SFX?.Invoke();
    }

    public void OnArsenalCategoryClick()
    {
        ShowPages(false, false, true);
        OnUIClick_Ingame_SFX?.Invoke();
    }

    public void ReturnToMainMenu()
    {
        SceneManager.LoadScene(mainMenuSceneIndex);
        OnUIClick_Back_SFX?.Invoke();
    }

    private void ShowPages(bool turrets, bool traps, bool arsenal)
    {
        items_TurretCategory?.SetActive(turrets);
        items_Traps_Category?.SetActive(traps);
        items_Arsenal_Category?.SetActive(arsenal);
    }
}
