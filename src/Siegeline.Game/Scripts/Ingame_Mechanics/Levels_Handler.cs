using Siegeline.Engine;

/// <summary>
/// Moves the player between scenes from a level (restart, next level, main menu), always
/// through the full-screen fade, and pauses the game by stopping the global clock.
/// </summary>
public class Levels_Handler : Behaviour
{
    public const float pauseGame = 0f;
    public const float ResumeGame = 1f;
    public const int main_Menu_Index = 1;

    // Where the ways out of a level lead: the main menu, unless the level was opened from
    // elsewhere (the level editor's test) and should return there.
    public int returnSceneIndex = main_Menu_Index;
    public int levelToLoad;
    public int currentSceneIndex;
    public int NextSceneIndex;
    public Animator animator;
    public SceneObject pauseMenu_UI;
    public SceneObject gameOver_UI;
    public SceneObject gameWon_UI;
    public bool gameIsPaused;
    public static event Action OnUIClick_Menu_SFX;
    public static event Action OnUIClick_Ingame_SFX;
    public static event Action OnGameEnds_PlayBattleThemeOnNextLevel;
    public static event Action OnThemeSwap_BattleToMenu;

    // From the fade's trigger until its scene is loaded: a pause pressed then would carry a
    // stopped clock into the next scene.
    private bool _isFading;
    // A win unlocks the next level at once, whichever button the player presses after it.
    private bool _winKept;

    private const string FadeTrigger = "FadeScene";
    private const string LevelAtKey = "Level_At";

    public static float GetPauseGame() => pauseGame;
    public static float GetResumeGame() => ResumeGame;

    protected override void Start()
    {
        RefreshSceneIndices();
        pauseMenu_UI?.SetActive(false);
        // Every level starts running, whatever the clock was left at by the scene before.
        Time.TimeScale = ResumeGame;
    }

    protected override void Update()
    {
        RefreshSceneIndices();
        if (GamePlay_Manager.gameWon && !_winKept)
        {
            _winKept = true;
            UnlockNextLevel();
        }
    }

    private void RefreshSceneIndices()
    {
        currentSceneIndex = SceneManager.ActiveSceneIndex;
        NextSceneIndex = currentSceneIndex + 1;
    }

    /// <summary>The in-level menu button: pauses or resumes by its own flag.</summary>
    public void IngameMenuFunction()
    {
        if (_isFading) return;
        if (gameIsPaused)
        {
            ResumeGameSession();
            gameIsPaused = false;
        }
        else
        {
            PauseGameSession();
            gameIsPaused = true;
        }
    }

    public void PauseGameSession()
    {
        OnUIClick_Ingame_SFX?.Invoke();
        Time.TimeScale = pauseGame;
        pauseMenu_UI?.SetActive(true);
    }

    public void ResumeGameSession()
    {
        Time.TimeScale = ResumeGame;
        OnUIClick_Ingame_SFX?.Invoke();
        pauseMenu_UI?.SetActive(false);
    }

    public void RestartGameSession()
    {
        Time.TimeScale = ResumeGame;
        OnUIClick_Menu_SFX?.Invoke();
        pauseMenu_UI?.SetActive(false);
        FadeLevel(currentSceneIndex);
    }

    public void ReturnToMainMenu()
    {
        Time.TimeScale = ResumeGame;
        OnUIClick_Menu_SFX?.Invoke();
        pauseMenu_UI?.SetActive(false);
        FadeLevel(returnSceneIndex);
    }

    public void ReturnToMainMenuFromGameOver()
    {
        gameOver_UI?.SetActive(false);
        OnUIClick_Menu_SFX?.Invoke();
        FadeLevel(returnSceneIndex);
    }

    public void ReturnToMainMenuFromGameWon()
    {
        OnUIClick_Menu_SFX?.Invoke();
        gameWon_UI?.SetActive(false);
        FadeLevel(returnSceneIndex);
    }

    public void GoToNextLevel()
    {
        TopOnAd.ShowRandomAd();
        OnUIClick_Menu_SFX?.Invoke();
        gameWon_UI?.SetActive(false);

        // After the last level there is no scene to fade to; the campaign ends in the main menu.
        var next = currentSceneIndex + 1;
        FadeLevel(next < SceneManager.SceneCount ? next : returnSceneIndex);

        UnlockNextLevel();
    }

    // The stored value never goes down, and a scene outside the campaign's numbered list (a
    // player's own level) unlocks nothing.
    private void UnlockNextLevel()
    {
        if (currentSceneIndex >= SceneManager.SceneCount) return;
        if (Preferences.GetInt(LevelAtKey, 0) < NextSceneIndex) Preferences.SetInt(LevelAtKey, NextSceneIndex);
    }

    /// <summary>Called by the fade animation when the screen is covered.</summary>
    public void OnFadeComplete()
    {
        Time.TimeScale = ResumeGame;
        SceneManager.LoadScene(levelToLoad);
        if (levelToLoad == main_Menu_Index || levelToLoad == returnSceneIndex) OnThemeSwap_BattleToMenu?.Invoke();
        else OnGameEnds_PlayBattleThemeOnNextLevel?.Invoke();
    }

    private void FadeLevel(int currentSceneIndex)
    {
        levelToLoad = currentSceneIndex;
        _isFading = true;
        animator?.SetTrigger(FadeTrigger);
    }
}
