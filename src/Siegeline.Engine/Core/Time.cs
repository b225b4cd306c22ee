namespace Siegeline.Engine;

/// <summary>The ambient world's clock.</summary>
public static class Time
{
    /// <summary>Scaled frame time: 0 while the game is paused.</summary>
    public static float DeltaTime => World.Require().DeltaTime;
    public static float UnscaledDeltaTime => World.Require().UnscaledDeltaTime;
    public static float GameTime => World.Require().GameTime;
    public static float RealTime => World.Require().RealTime;
    public static int FrameCount => World.Require().FrameCount;

    public static float TimeScale
    {
        get => World.Require().TimeScale;
        set => World.Require().TimeScale = value;
    }
}
