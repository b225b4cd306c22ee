using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Hands the window's mouse, keys and wheel to the world's input before each frame's
/// steps. F11 and F12 are the host's own and are not passed on.
/// </summary>
public sealed class InputBridge
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyMap();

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

    /// <summary>Feeds this frame's input to the world.</summary>
    public void Feed(World world, int width, int height)
    {
        var input = world.Input;
        input.ScreenSize = new Vector2(width, height);
        var mouse = Raylib.GetMousePosition();
        var onScreen = Raylib.IsCursorOnScreen() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
        // Off the window the pointer is nowhere, so nothing stays hovered.
        input.PointerPosition = onScreen || input.PointerHeld ? mouse : new Vector2(-1, -1);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && onScreen) input.PressPointer(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(mouse);
        input.WheelDelta += Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127) input.TypeText(char.ConvertFromUtf32(c));
        }

        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from)) input.PressKey(to);
            if (Raylib.IsKeyReleased(from)) input.ReleaseKey(to);
        }
    }

    /// <summary>Esc reaches whatever screen names a button "PauseButton" as a press of it.</summary>
    public static bool PressPauseButton(World world)
    {
        var obj = world.FindByName("PauseButton");
        var button = obj?.GetComponent<Button>();
        return button != null && button.Click();
    }
}
