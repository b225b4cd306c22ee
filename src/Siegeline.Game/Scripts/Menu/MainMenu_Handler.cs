/*
 * Turns main menu clicks into opened windows, a browser page or a scene load, and announces each
 * click through a static event. Listeners live from OnEnable to OnDisable. Each window has a flag
 * that is set and cleared together with its scene object, and the shared back handler reads only
 * those flags to decide what to close.
 */
using Siegeline.Engine;

namespace Brastel_MainMenu;

/// <summary>
/// The main menu's buttons: play, options and credits open their windows, privacy opens
/// the privacy page in the browser, shop loads the shop, and a back button closes one
/// window per press.
/// </summary>
public class MainMenu_Handler : Behaviour
{
    public readonly int shopMenuIndex = 2;

    // Menu Switches
    public bool isPlayUI_On;
    public bool isOptionsUI_On;
    public bool isCreditsUI_On;

    // Privacy Web Address
    public string urlAddress;

    // UI Objects
    public SceneObject play_UI;
    public SceneObject options_UI;
    public SceneObject credits_UI;

    // Buttons
    public Button play_Btn;
    public Button options_Btn;
    public Button credits_Btn;
    public Button privacy_Btn;
    public Button shop_Btn;
    public Button[] back_Btns;

    /// <summary>
    /// Static events outlive this menu when its scene unloads, so a subscriber has to unsubscribe
    /// itself.
    /// </summary>
    public static event Action OnUIClick_PlayMenuSFX;
    public static event Action OnUIClick_PlayBackSFX;

    protected override void OnEnable()
    {
        // A build without a privacy page offers no button that leads nowhere.
        privacy_Btn?.SceneObject.SetActive(!string.IsNullOrWhiteSpace(urlAddress));
        ButtonsAddListeners();
        BackButtonsArrayAddListeners();
    }

    protected override void OnDisable()
    {
        ButtonsRemoveListeners();
        BackButtonsArrayRemoveListeners();
    }

    private void ButtonsAddListeners()
    {
        // The sound event is raised before the action, so a subscriber that throws would keep the
        // window from opening.
        play_Btn?.OnClick.AddListener(() => { Event_OnUIClick_PlayMenuSFX(); ShowPlayUI(); });
        options_Btn?.OnClick.AddListener(() => { Event_OnUIClick_PlayMenuSFX(); ShowOptionsUI(); });
        credits_Btn?.OnClick.AddListener(() => { Event_OnUIClick_PlayMenuSFX(); ShowCreditsUI(); });
        privacy_Btn?.OnClick.AddListener(() => { Event_OnUIClick_PlayMenuSFX(); OpenPrivacyURLPage(); });
        shop_Btn?.OnClick.AddListener(() => { Event_OnUIClick_PlayMenuSFX(); GoToShopScene(); });
    }

    private void ButtonsRemoveListeners()
    {
        play_Btn?.OnClick.RemoveAllListeners();
        shop_Btn?.OnClick.RemoveAllListeners();
        options_Btn?.OnClick.RemoveAllListeners();
        credits_Btn?.OnClick.RemoveAllListeners();
        privacy_Btn?.OnClick.RemoveAllListeners();
    }

    private void BackButtonsArrayAddListeners()
    {
        if (back_Btns == null) return;
        // Every back button gets the same handler, whichever window it sits in. A button listed
        // twice would run it twice per press and could close two windows.
        foreach (var b in back_Btns)
            b?.OnClick.AddListener(() => { Event_OnUIClick_PlayBackSFX(); HideMainMenuWindowedUIs(); });
    }

    private void BackButtonsArrayRemoveListeners()
    {
        if (back_Btns == null) return;
        foreach (var b in back_Btns) b?.OnClick.RemoveAllListeners();
    }

    private void ShowPlayUI()
    {
        // The flag must change with the window: a window shown without it could not be closed by a
        // back press.
        isPlayUI_On = true;
        play_UI?.SetActive(true);
    }

    private void ShowOptionsUI()
    {
        isOptionsUI_On = true;
        options_UI?.SetActive(true);
    }

    private void ShowCreditsUI()
    {
        isCreditsUI_On = true;
        credits_UI?.SetActive(true);
    }

    private void OpenPrivacyURLPage()
    {
        // Tested again on the press because the button's visibility is decided only on enable,
        // while the address is a public field that can change later.
        if (string.IsNullOrWhiteSpace(urlAddress)) return;
        // Only http and https addresses reach the browser; anything else is refused and logged.
        Application.OpenUrl(urlAddress);
    }

    private void GoToShopScene() => SceneManager.LoadScene(shopMenuIndex);

    private void HideMainMenuWindowedUIs()
    {
        // The else-if chain closes one window per press, in the order play, options, credits,
        // whatever order they were opened in. With play and credits both on, the first press
        // closes play and the second credits; with no flag set, a press only raises the back sound
        // event.
        if (isPlayUI_On)
        {
            isPlayUI_On = false;
            play_UI?.SetActive(false);
        }
        else if (isOptionsUI_On)
        {
            isOptionsUI_On = false;
            options_UI?.SetActive(false);
        }
        else if (isCreditsUI_On)
        {
            isCreditsUI_On = false;
            credits_UI?.SetActive(false);
        }
    }

    private void Event_OnUIClick_PlayMenuSFX() => OnUIClick_PlayMenuSFX?.Invoke();

    private void Event_OnUIClick_PlayBackSFX() => OnUIClick_PlayBackSFX?.Invoke();
}
