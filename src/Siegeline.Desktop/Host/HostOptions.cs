namespace Siegeline.Desktop.Host;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public int Scene { get; set; }
    public string? DataDirectory { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>The size came from --windowed: it wins over the stored window options.</summary>
    public bool SizeGiven { get; set; }
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last drawn frame here (PNG).</summary>
    public string? Screenshot { get; set; }
    /// <summary>Write the frame statistics here, once a second.</summary>
    public string? FrameStats { get; set; }
    public int Seed { get; set; } = 1;
    public bool DevKeys { get; set; }
    /// <summary>One of the host's own scenes (<see cref="TestScenes"/>) instead of the game's scene list.</summary>
    public string? TestScene { get; set; }
    /// <summary>Save the game's icon at every size into this directory instead of playing.</summary>
    public string? RenderIcon { get; set; }
}
