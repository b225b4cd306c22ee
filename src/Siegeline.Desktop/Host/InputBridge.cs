using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Hands the window's mouse, keys and wheel to the world's input before each frame's
/// steps. F11 and F12 are the host's own and are not passed on.
/// </summary>
/// <remarks>
/// Raylib compares the state after each event poll with the state before it, so a key or a
/// button pressed and let go between two polls never shows as pressed. Keys come from
/// Raylib's queue of presses instead, which keeps every one. The mouse has no such queue:
/// under X its buttons come from the X server's own events (<see cref="X11RawButtons"/>);
/// elsewhere the host polls several times while it waits for the next frame and
/// <see cref="Latch"/> keeps every press and release seen by any poll until the frame takes them.
/// </remarks>
public sealed class InputBridge : IDisposable
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Keys.GroupBy(k => k.From).ToDictionary(g => g.Key, g => g.First().To);

    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    // What the polls since the last frame saw.
    private readonly List<Key> _pressedKeys = new();
    private readonly List<int> _typed = new();
    private readonly bool[] _pressed = new bool[Buttons.Length];
    private readonly bool[] _released = new bool[Buttons.Length];
    private float _wheel;
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private readonly Action<int, bool> _onRawButton;

    public InputBridge() => _onRawButton = OnRawButton;

    /// <summary>Whether mouse buttons come from the X server's events rather than the window's states.</summary>
    public bool ReadsRawButtons => _raw != null;

    public void Dispose() => _raw?.Dispose();

    // X numbers the buttons 1 left, 2 middle, 3 right.
    private void OnRawButton(int button, bool pressed)
    {
        var i = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (i < 0) return;
        // Whether a press landed on the window is judged with the pointer's position in Feed.
        if (pressed) _pressed[i] = true;
        else _released[i] = true;
    }
    private readonly HashSet<KeyboardKey> _hostKeys = new();
    private readonly HashSet<KeyboardKey> _hostKeysTaken = new();

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i));
        }
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        // '+' shares its key with '=' on most layouts.
        map.Add((KeyboardKey.Equal, Key.Plus));
        map.Add((KeyboardKey.KpAdd, Key.Plus));
        map.Add((KeyboardKey.Minus, Key.Minus));
        map.Add((KeyboardKey.KpSubtract, Key.Minus));
        map.Add((KeyboardKey.LeftControl, Key.Control));
        map.Add((KeyboardKey.RightControl, Key.Control));
        map.Add((KeyboardKey.LeftShift, Key.Shift));
        map.Add((KeyboardKey.RightShift, Key.Shift));
        map.Add((KeyboardKey.Delete, Key.Delete));
        return map.ToArray();
    }

    /// <summary>Whether a key went down since the frame before this one's <see cref="Feed"/> (the host's own F11, F12 and Esc).</summary>
    public bool WasPressed(KeyboardKey key) => _hostKeysTaken.Contains(key);

    /// <summary>Keeps what the last event poll saw; call after every poll (Raylib polls at the end of each drawn frame).</summary>
    public void Latch()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Add(c);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            _hostKeys.Add(key);
            if (KeyOf.TryGetValue(key, out var to)) _pressedKeys.Add(to);
        }
        if (_raw != null) _raw.Drain(_onRawButton);
        else
        {
            for (var i = 0; i < Buttons.Length; i++)
            {
                if (Raylib.IsMouseButtonPressed(Buttons[i])) _pressed[i] = true;
                if (Raylib.IsMouseButtonReleased(Buttons[i])) _released[i] = true;
            }
        }
        _wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Feeds this frame's input to the world: every press latched since the last frame, then what is held now.</summary>
    public void Feed(World world, int width, int height)
    {
        // The window's events up to now, so the pointer stands where the latest click was made
        // (the click itself may have come from the X server after the last poll).
        Raylib.PollInputEvents();
        Latch();
        var input = world.Input;
        input.ScreenSize = new Vector2(width, height);
        var mouse = Raylib.GetMousePosition();
        var onScreen = Raylib.IsCursorOnScreen() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
        // Off the window the pointer is nowhere, so nothing stays hovered.
        var anyHeld = input.PointerHeld || input.SecondaryHeld || input.MiddleHeld;
        input.PointerPosition = onScreen || anyHeld ? mouse : new Vector2(-1, -1);
        // Typed text (a level's name in the editor), kept by every poll like the keys.
        foreach (var c in _typed) input.TypeText(char.ConvertFromUtf32(c));
        _typed.Clear();

        // A press and its release in the same frame reach the world as a tap: pressed, then let go.
        if (_pressed[0] && (onScreen || input.PointerHeld)) input.PressPointer(mouse);
        if (_released[0]) input.ReleasePointer(mouse);
        if (_pressed[1] && onScreen) input.PressSecondary(mouse);
        if (_released[1]) input.ReleaseSecondary(mouse);
        if (_pressed[2] && onScreen) input.PressMiddle();
        if (_released[2]) input.ReleaseMiddle();
        input.WheelDelta += _wheel;

        foreach (var key in _pressedKeys) input.PressKey(key);
        foreach (var (from, to) in Keys)
        {
            // A key pressed and let go since the last frame went down above; it is up again now.
            if (input.GetKey(to) && !Raylib.IsKeyDown(from) && !AnyDown(to)) input.ReleaseKey(to);
        }

        _hostKeysTaken.Clear();
        _hostKeysTaken.UnionWith(_hostKeys);
        _hostKeys.Clear();
        _pressedKeys.Clear();
        Array.Clear(_pressed);
        Array.Clear(_released);
        _wheel = 0f;
    }

    // A game key may come from two keys (the digit row and the keypad): up only when both are.
    private static bool AnyDown(Key to)
    {
        foreach (var (from, t) in Keys)
            if (t == to && Raylib.IsKeyDown(from)) return true;
        return false;
    }

    /// <summary>Esc reaches whatever screen names a button "PauseButton" as a press of it, unless the screen reads Esc itself.</summary>
    public static bool PressPauseButton(World world)
    {
        if (world.FindFirst<Siegeline.Content.LevelControls>() != null) return false;
        var obj = world.FindByName("PauseButton");
        var button = obj?.GetComponent<Button>();
        return button != null && button.Click();
    }
}
