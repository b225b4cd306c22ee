using Siegeline.Engine;

/// <summary>
/// Pays a fixed amount of gold at a fixed interval while the level runs. Its countdown
/// runs from its first frame, through the build clip and a sale's removal clip, until the
/// object is gone; only the working animation waits for readiness.
/// </summary>
public class D_Trap_GoldGenerator : Anims_Template
{
    public static event Action OnUnitGG_ConstructedSFX_1;
    public static event Action OnUnitGG_ActivateSFX_1;
    public static event Action OnUnitGG_ActivateSFX_2;
    /// <summary>The gold of each payout, for the level's figures.</summary>
    public static event Action<int> OnUnitGG_GoldEarned;

    public float delayTimeThreshold;
    public float gold_DelayTime = 5f;
    public int goldToEarn = 10;

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Start()
    {
        delayTimeThreshold = gold_DelayTime;
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (isDefUnitReady) PlayState(anim_FireName);
        delayTimeThreshold -= Time.DeltaTime;
        if (delayTimeThreshold <= 0f)
        {
            PlayerStats.Gold = MathX.AddSaturating(PlayerStats.Gold, goldToEarn);
            OnUnitGG_GoldEarned?.Invoke(goldToEarn);
            delayTimeThreshold = gold_DelayTime;
        }
    }

    public void PlayTurretConstructionSFX_1() => OnUnitGG_ConstructedSFX_1?.Invoke();

    public void PlayGoldGeneratorActivateSFX_1() => OnUnitGG_ActivateSFX_1?.Invoke();

    public void PlayGoldGeneratorActivateSFX_2() => OnUnitGG_ActivateSFX_2?.Invoke();
}
