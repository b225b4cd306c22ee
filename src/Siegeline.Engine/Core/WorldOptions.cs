namespace Siegeline.Engine;

/// <summary>How a world is set up. Everything has a headless default, so a test needs none of it.</summary>
public sealed class WorldOptions
{
    public SceneList? Scenes { get; init; }
    /// <summary>Where preferences and save files live; null keeps the preferences in memory only.</summary>
    public string? DataDirectory { get; init; }
    public int Seed { get; init; } = 1;
    public IAudioDevice? AudioDevice { get; init; }
    public IJavaBridge? JavaBridge { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public IWebTransport? WebTransport { get; init; }
    public string AppIdentifier { get; init; } = "com.siegeline.game";
    /// <summary>Test keys that end a level at once; off unless the game runs with --dev-keys.</summary>
    public bool DevKeys { get; init; }
    public IEnumerable<ILogSink>? LogSinks { get; init; }
}
