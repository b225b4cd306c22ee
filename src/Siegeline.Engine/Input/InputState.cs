using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Keys and pointer as the host (or a test) reports them for the coming frame. The host
/// feeds it before each step; the per-frame "went down" flags are cleared after the step.
/// Pointer positions are window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; set; }

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The characters typed this frame, in order (for text fields; keys stay in <see cref="GetKeyDown"/>).</summary>
    public string TypedText => _typed.ToString();

    public bool HasTypedText => _typed.Length > 0;

    public void TypeText(string text) => _typed.Append(text);

    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);

    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>A key pressed and released within one frame, as a test taps it.</summary>
    public void TapKey(Key key)
    {
        _down.Add(key);
        _up.Add(key);
    }

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerPressed = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerReleased = true;
    }

    public void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0;
        _typed.Clear();
    }
}
