using Siegeline.Engine;

/// <summary>
/// The trap form of the range display: the trigger radius and the explosion (or bind)
/// radius are shown and hidden together, and only when the template sets both.
/// </summary>
public class Units_Traps_LineOfSight : Behaviour
{
    public float timeElapsed;
    public float timerThreshold = 3f;
    public bool _LOS_On;
    public SceneObject trigger_LOS;
    public SceneObject explosion_LOS;

    protected override void Start()
    {
        SetShown(false);
    }

    protected override void Update()
    {
        if (!_LOS_On) return;
        timeElapsed -= Time.DeltaTime;
        if (timeElapsed <= 0f)
        {
            SetShown(false);
            _LOS_On = false;
        }
    }

    public void EnableLOS()
    {
        timeElapsed = timerThreshold;
        SetShown(true);
        _LOS_On = true;
    }

    private void SetShown(bool shown)
    {
        if (trigger_LOS == null || explosion_LOS == null) return;
        trigger_LOS.SetActive(shown);
        explosion_LOS.SetActive(shown);
    }
}
