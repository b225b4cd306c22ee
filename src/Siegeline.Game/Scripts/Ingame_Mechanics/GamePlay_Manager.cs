using System.Globalization;
using Siegeline.Engine;

/// <summary>
/// The session clock: counts the level down and the survival time up, writes the gold,
/// lives and countdown labels, and decides once per frame whether the level is won or lost.
/// </summary>
public class GamePlay_Manager : Behaviour
{
    public Label GoldCountText;
    public Label healthCountText;
    public Label TimerCountText;
    public SceneObject notEnoughGold;
    public float masterTimer;
    public float masterTimerThreshold;
    public static float survivalTimer;
    public float survivalTimerThreshold;
    public static bool gameOver;
    public static bool gameWon;
    public float timeElapsed;
    public float timeElapsedthreshold = 2f;
    public static bool isNotEnoughGoldTextOn;

    // The display reads the same on every machine: a decimal point, and a plain minus
    // when several enemies at once take the lives below zero. The text is written into the
    // label's own characters, which only change (and are only measured again) when the value
    // does, so a battle frame makes no strings.
    private static void ShowCount(Label label, int value)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[16];
        value.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        label.SetText(text[..n]);
    }

    public static bool GetGameOver() => gameOver;
    public static bool GetGameWon() => gameWon;
    public static float GetSurvivalTimerResults() => survivalTimer;

    public static bool Get_NotEnoughGoldText()
    {
        isNotEnoughGoldTextOn = true;
        return true;
    }

    protected override void Start()
    {
        gameOver = false;
        gameWon = false;
        isNotEnoughGoldTextOn = false;
        masterTimer = masterTimerThreshold;
        survivalTimer = survivalTimerThreshold;
        // A request in the level's very first frame comes before the first timer step, so
        // the display time has to be full already or that notice would vanish unseen.
        timeElapsed = timeElapsedthreshold;
    }

    protected override void Update()
    {
        if (gameOver || gameWon)
        {
            isNotEnoughGoldTextOn = false;
            notEnoughGold?.SetActive(false);
            // The top bar stays in view over the won screen, whose conversion empties the
            // gold: it has to say the same as the screen.
            ShowCount(GoldCountText, PlayerStats.Gold);
            return;
        }

        // The countdown stops at zero: the frame that ends it may overshoot.
        ShowCount(GoldCountText, PlayerStats.Gold);
        ShowCount(healthCountText, PlayerStats.Lives);
        if (TimerCountText != null)
        {
            // Room for the longest number a float can hold.
            Span<char> text = stackalloc char[64];
            MathF.Max(0f, masterTimer).TryFormat(text, out var n, "00.00", CultureInfo.InvariantCulture);
            TimerCountText.SetText(text[..n]);
        }

        if (masterTimer <= 0f) gameWon = true;
        else if (PlayerStats.Lives <= 0) gameOver = true;
        // The two test keys would end a level by accident on a desktop keyboard: only with --dev-keys.
        else if (Application.DevKeys && Input.GetKeyDown(Key.N)) gameOver = true;
        else if (Application.DevKeys && Input.GetKeyDown(Key.B)) gameWon = true;

        var dt = Time.DeltaTime;
        masterTimer -= dt;
        survivalTimer += dt;

        if (isNotEnoughGoldTextOn)
        {
            timeElapsed -= dt;
            if (timeElapsed <= 0f)
            {
                isNotEnoughGoldTextOn = false;
                // Full again at once: a request in the very next frame would otherwise find
                // the spent time and be taken down unseen.
                timeElapsed = timeElapsedthreshold;
            }
        }
        else
        {
            timeElapsed = timeElapsedthreshold;
        }

        notEnoughGold?.SetActive(isNotEnoughGoldTextOn);
    }
}
