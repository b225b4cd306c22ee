using System.Numerics;

namespace Siegeline.Engine;

/// <summary>The ambient world's input.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => World.Require().Input.GetKeyDown(key);
    public static bool GetKey(Key key) => World.Require().Input.GetKey(key);
    public static float WheelDelta => World.Require().Input.WheelDelta;
    public static Vector2 PointerPosition => World.Require().Input.PointerPosition;
    /// <summary>The pointer is over an element of the interface that catches presses.</summary>
    public static bool IsPointerOverUi => World.Require().Ui.IsPointerOverUi;
}
