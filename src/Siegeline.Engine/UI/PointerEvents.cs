namespace Siegeline.Engine;

/// <summary>Pointer-down and pointer-up listeners of an element (held buttons such as zoom).</summary>
public sealed class PointerEvents : Behaviour
{
    public UiEvent Down { get; } = new();
    public UiEvent Up { get; } = new();
    public bool IsHeld { get; internal set; }
}
