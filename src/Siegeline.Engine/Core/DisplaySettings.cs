namespace Siegeline.Engine;

/// <summary>
/// What the game asks of the window: full screen or not, the window's size and a frame-rate
/// cap. The game only states them; the host that owns the window applies them whenever
/// <see cref="Revision"/> moves on, so a change takes effect in the next drawn frame.
/// </summary>
public sealed class DisplaySettings
{
    private bool _fullscreen;
    private int _width = 1280, _height = 720;
    private int _frameRateCap = -1;

    /// <summary>Counts every change, so the host can tell whether there is anything to apply.</summary>
    public int Revision { get; private set; }

    public bool Fullscreen
    {
        get => _fullscreen;
        set { if (_fullscreen != value) { _fullscreen = value; Revision++; } }
    }

    public int WindowWidth => _width;
    public int WindowHeight => _height;

    /// <summary>The size of the window when it is not full screen.</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, 320, 16384);
        height = Math.Clamp(height, 180, 16384);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Revision++;
    }

    /// <summary>Frames per second the host may draw at most: 0 for no cap, -1 to leave it to the game's target frame rate.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set { value = Math.Max(value, -1); if (_frameRateCap != value) { _frameRateCap = value; Revision++; } }
    }
}
