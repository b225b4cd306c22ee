using Siegeline.Engine;

namespace Brastel_MainMenu;

/// <summary>
/// The level buttons of the play window: only the levels the player has unlocked
/// ("Level_At") can be pressed, and a press fades over to that level.
/// </summary>
public class LevelSelection : Behaviour
{
    public Animator animator;
    public Button[] lvlButtons;
    public int levelToSelect;
    public readonly int LevelSelectSceneIndexOffset = 3;

    public static event Action OnUIClick_Menu_SFX;
    public static event Action OnUIclick_SwapTracks_MenuToBattle;

    private const string FadeTrigger = "FadeScene";
    private const string LevelAtKey = "Level_At";

    protected override void Start()
    {
        if (lvlButtons == null) return;
        // A new player has no stored progress and may always enter the first level.
        var at = Preferences.GetInt(LevelAtKey, LevelSelectSceneIndexOffset);
        // A stored value below the first level (damaged, or written by hand) would lock every
        // level, the first included; the first level is always open.
        if (at < LevelSelectSceneIndexOffset)
        {
            Log.Info($"Preferences: {LevelAtKey} = {at} is below the first level's index {LevelSelectSceneIndexOffset}; read as {LevelSelectSceneIndexOffset}.");
            at = LevelSelectSceneIndexOffset;
        }
        for (var i = 0; i < lvlButtons.Length; i++)
        {
            var button = lvlButtons[i];
            if (button == null) continue;
            if (i + LevelSelectSceneIndexOffset > at) button.Interactable = false;
        }
        for (var i = 0; i < lvlButtons.Length; i++)
        {
            var button = lvlButtons[i];
            if (button == null || !button.Interactable) continue;
            var sceneIndex = i + LevelSelectSceneIndexOffset;
            button.OnClick.AddListener(() => GoToLevel(sceneIndex));
        }
    }

    /// <summary>Called by the fade animation when the screen is covered.</summary>
    public void OnFadeComplete()
    {
        SceneManager.LoadScene(levelToSelect);
        OnUIclick_SwapTracks_MenuToBattle?.Invoke();
    }

    private void GoToLevel(int currentSceneIndex)
    {
        levelToSelect = currentSceneIndex;
        animator?.SetTrigger(FadeTrigger);
        OnUIClick_Menu_SFX?.Invoke();
    }
}
