using System.Globalization;
using Siegeline.Engine;

/// <summary>
/// The end of a level as the player sees it: the game-over and game-won screens, the trophy
/// earned by the lives left, the conversion of the level's gold into the stored total, the
/// on-screen controls that go away while paused or once the level is over, and the signal
/// that stops the battle theme.
/// </summary>
public class GameManager : Behaviour
{
    public SceneObject gameOverUI;
    public SceneObject gameWonUI;
    public Label secondsSuvivedText;
    public SceneObject TouchButtons_GO;
    public Label current_Gold_Text;
    public Label total_Gold_Text;
    public SceneObject nextLevelButton_Blocker;
    public int setCurrentGoldToZero;
    public static event Action OnClick_PlayGoldConversion;
    public SceneObject _BronzeTrophy;
    public SceneObject _SilverTrophy;
    public SceneObject _GoldTrophy;
    public readonly int _MaxHealth = 10;
    public readonly int _MidHealth = 5;
    public readonly int _NoHealth = 0;
    public static event Action OnGameEnds_StopThemeTrack;

    private const string TotalGoldKey = "TotalGoldCount";

    protected override void Start()
    {
        PlayerStats._TotalGold = PlayerStats.GetStoredTotalGold();
        SetGameOver_GameWonToNotVisible();
        OnGameStarts_SetTrophiesToNotVisible();
        nextLevelButton_Blocker?.SetActive(true);
        TouchButtons_GO?.SetActive(true);
    }

    protected override void Update()
    {
        var over = GamePlay_Manager.gameOver;
        var won = GamePlay_Manager.gameWon;

        if (over) SetGameOverUI();
        else if (won) SetGameWonUI();

        OnGamePauses_DeactivateTouchButtonsUI();
        if (over || won) OnGameEnds_DeactivateTouchButtonsUI();

        SetGoldTextsValues();

        if (over || won) OnGameEnds_StopMusicTrack();
    }

    /// <summary>Bound to the conversion button of the game-won screen.</summary>
    public void OnGameWon_SetCurrentGoldToTotalGoldConversion()
    {
        PlayerStats._TotalGold = MathX.AddSaturating(PlayerStats._TotalGold, PlayerStats.Gold);
        PlayerStats.Gold = setCurrentGoldToZero;
        PlayGoldConversion_SFX();
        SaveTotalGoldCount();
        SetNextLevelButtonInteractable();
    }

    private void SetGameOver_GameWonToNotVisible()
    {
        gameOverUI?.SetActive(false);
        gameWonUI?.SetActive(false);
    }

    private void SetGameOverUI()
    {
        gameOverUI?.SetActive(true);
        if (secondsSuvivedText != null)
            secondsSuvivedText.Text = GamePlay_Manager.GetSurvivalTimerResults().ToString("F2", CultureInfo.InvariantCulture);
    }

    private void SetGameWonUI()
    {
        gameWonUI?.SetActive(true);
        OnGameWon_SetTrophiesVisibility();
    }

    private void OnGameEnds_DeactivateTouchButtonsUI() => TouchButtons_GO?.SetActive(false);

    private void OnGamePauses_DeactivateTouchButtonsUI()
    {
        // Only the two time scales the level flow uses mean anything here; any other value
        // (a slow-motion effect, say) leaves the controls as they are.
        var scale = Time.TimeScale;
        if (scale == 0f) TouchButtons_GO?.SetActive(false);
        else if (scale == 1f) TouchButtons_GO?.SetActive(true);
    }

    private void SetGoldTextsValues()
    {
        ShowCount(current_Gold_Text, PlayerStats.Gold);
        ShowCount(total_Gold_Text, PlayerStats._TotalGold);
    }

    // Written into the label's own characters, which only change when the value does: this
    // runs in every frame of a battle, and a string a frame was garbage a frame.
    private static void ShowCount(Label label, int value)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[16];
        value.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        label.SetText(text[..n]);
    }

    private void PlayGoldConversion_SFX() => OnClick_PlayGoldConversion?.Invoke();

    private void SetNextLevelButtonInteractable() => nextLevelButton_Blocker?.SetActive(false);

    private void SaveTotalGoldCount()
    {
        Preferences.SetInt(TotalGoldKey, PlayerStats._TotalGold);
        PlayerStats._TotalGold = PlayerStats.GetStoredTotalGold();
        Preferences.Flush();
    }

    private void OnGameStarts_SetTrophiesToNotVisible()
    {
        _BronzeTrophy?.SetActive(false);
        _SilverTrophy?.SetActive(false);
        _GoldTrophy?.SetActive(false);
    }

    private void OnGameWon_SetTrophiesVisibility()
    {
        var lives = PlayerStats.Lives;
        if (lives == _MaxHealth) _GoldTrophy?.SetActive(true);
        else if (lives >= _MidHealth && lives < _MaxHealth) _SilverTrophy?.SetActive(true);
        else if (lives > _NoHealth && lives < _MidHealth) _BronzeTrophy?.SetActive(true);
    }

    private void OnGameEnds_StopMusicTrack() => OnGameEnds_StopThemeTrack?.Invoke();
}
