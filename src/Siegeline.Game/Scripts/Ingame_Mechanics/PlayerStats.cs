using Siegeline.Engine;

/// <summary>Gold, lives and the persistent total of the running level, shared by everything through class-level fields.</summary>
public class PlayerStats : Behaviour
{
    public static int Gold;
    public int startGold;
    public static int notEnoughGoldThreshold = 200;
    public static int _TotalGold;
    public static int Lives;
    public int startLives = 20;

    private static int? _loggedBadTotal;

    protected override void Start()
    {
        Gold = startGold;
        Lives = startLives;
    }

    /// <summary>
    /// The stored total gold ("TotalGoldCount", 0 when absent); a negative one, which no
    /// play can produce, reads as 0, said once per value rather than every frame it is read.
    /// </summary>
    public static int GetStoredTotalGold()
    {
        var stored = Preferences.GetInt("TotalGoldCount", 0);
        if (stored >= 0) return stored;
        if (_loggedBadTotal != stored)
        {
            _loggedBadTotal = stored;
            Log.Info($"Preferences: TotalGoldCount = {stored} is not a total of gold; read as 0.");
        }
        return 0;
    }
}
