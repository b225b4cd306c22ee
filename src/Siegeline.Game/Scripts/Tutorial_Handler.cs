using Siegeline.Engine;

/// <summary>
/// Shows the tutorial prompts of a level on a fixed timetable of running (scaled) time, so a
/// pause holds the current prompt, and blanks the label between windows and once the level
/// is over.
/// </summary>
public class Tutorial_Handler : Behaviour
{
    public Label visibleText;
    public string[] tutorialTexts;
    public int indexPointer;
    public float timerDelay;
    public float timerDelayThreshold;

    // Entry i is shown strictly between After[i] and Before[i] seconds.
    private static readonly float[] s_after = { 1f, 8f, 16f, 24f, 32f, 40f, 50f, 60f, 70f, 80f, 90f, 100f, 110f, 120f };
    private static readonly float[] s_before = { 7.99f, 15.99f, 23.99f, 31.99f, 39.99f, 49.99f, 59.99f, 69.99f, 79.99f, 89.99f, 99.99f, 109.99f, 119.99f, 129.99f };

    protected override void Start()
    {
        timerDelay = timerDelayThreshold;
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameWon || GamePlay_Manager.gameOver)
        {
            timerDelay = timerDelayThreshold;
            SetText("");
        }
        PlayTutorial();
    }

    private void PlayTutorial()
    {
        timerDelay += Time.DeltaTime;
        for (var window = 0; window < s_after.Length; window++)
        {
            if (timerDelay > s_after[window] && timerDelay < s_before[window])
            {
                var entry = window + indexPointer;
                // A window without a prompt shows none: keeping the label as it was would hold
                // the last prompt on through a window a frame had stepped into over the gap.
                SetText(tutorialTexts != null && entry >= 0 && entry < tutorialTexts.Length ? tutorialTexts[entry] : "");
                return;
            }
        }
        SetText("");
    }

    private void SetText(string text)
    {
        if (visibleText != null) visibleText.Text = text ?? "";
    }
}
