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

    protected override void Start()
    {
        Gold = startGold;
        Lives = startLives;
    }
}
