/*
 * Switches the credits window between its category page and one of three sub-pages by turning
 * scene objects on and off. OnEnable wires the clicks: a category button swaps the main page for
 * its sub-page and shows the back button, and the back button undoes both. No field records the
 * open page, so the objects' own active state is all there is to go by, and OnDisable drops the
 * listeners but leaves that state as it stands.
 */
using Siegeline.Engine;

namespace Brastel_MainMenu;

/// <summary>The credits window: a page of categories and three sub-pages, with a back button between them.</summary>
public class Credits_Handler : Behaviour
{
    // Main Categories Menu
    public SceneObject _MainCategoriesMenu;
    public SceneObject _MeText;

    // Sub Categories Menus
    public SceneObject _AssetsMenu;
    public SceneObject _SFXMenu;
    public SceneObject _MusicMenu;

    // Buttons
    public Button creditsBack_Btn;
    public Button assets_Btn;
    public Button sfx_Btn;
    public Button music_Btn;

    protected override void OnEnable()
    {
        creditsBack_Btn?.OnClick.AddListener(() =>
        {
            // Which sub-page is open is not recorded, so back hides all three.
            HideAllSubCategoriesMenus();
            HideBackButton();
            ShowMainCategoriesMenu();
        });
        assets_Btn?.OnClick.AddListener(() => { HideMainCategoriesMenu(); ShowBackButton(); ShowAssetsMenu(); });
        sfx_Btn?.OnClick.AddListener(() => { HideMainCategoriesMenu(); ShowBackButton(); ShowSFXMenu(); });
        music_Btn?.OnClick.AddListener(() => { HideMainCategoriesMenu(); ShowBackButton(); ShowMusicMenu(); });
    }

    protected override void OnDisable()
    {
        // The lambdas are kept in no field and so cannot be removed singly; without this clearing,
        // each new enable would stack another copy on the button.
        creditsBack_Btn?.OnClick.RemoveAllListeners();
        assets_Btn?.OnClick.RemoveAllListeners();
        sfx_Btn?.OnClick.RemoveAllListeners();
        music_Btn?.OnClick.RemoveAllListeners();
    }

    private void ShowMainCategoriesMenu()
    {
        _MeText?.SetActive(true);
        _MainCategoriesMenu?.SetActive(true);
    }

    private void HideMainCategoriesMenu()
    {
        _MeText?.SetActive(false);
        _MainCategoriesMenu?.SetActive(false);
    }

    private void HideAllSubCategoriesMenus()
    {
        _AssetsMenu?.SetActive(false);
        _SFXMenu?.SetActive(false);
        _MusicMenu?.SetActive(false);
    }

    private void ShowAssetsMenu() => _AssetsMenu?.SetActive(true);

    private void ShowSFXMenu() => _SFXMenu?.SetActive(true);

    private void ShowMusicMenu() => _MusicMenu?.SetActive(true);

    private void HideBackButton() => creditsBack_Btn?.SceneObject.SetActive(false);

    private void ShowBackButton() => creditsBack_Btn?.SceneObject.SetActive(true);
}
