using Siegeline.Engine;

/// <summary>Shows a unit's range on the ground for a few seconds when the node menu asks for it.</summary>
public class Units_LineOfSight : Behaviour
{
    public float timeElapsed;
    public float timerThreshold = 3f;
    public bool _LOS_On;
    public SceneObject LOS;

    protected override void Start()
    {
        LOS?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_LOS_On) return;
        timeElapsed -= Time.DeltaTime;
        if (timeElapsed <= 0f)
        {
            LOS?.SetActive(false);
            _LOS_On = false;
        }
    }

    public void EnableLOS()
    {
        timeElapsed = timerThreshold;
        LOS?.SetActive(true);
        _LOS_On = true;
    }
}
