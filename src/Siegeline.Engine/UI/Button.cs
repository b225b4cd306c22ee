namespace Siegeline.Engine;

/// <summary>
/// A pressable element: a press that starts and ends on it calls its listeners. Its look
/// tints the <see cref="Image"/> on the same object by its state.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;
    public UiEvent OnClick { get; } = new();
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.45f, 0.45f, 0.45f, 0.8f);

    internal bool Hovered;
    internal bool Pressed;

    /// <summary>The pointer rests on it (as of the last layout): tooltips read it.</summary>
    public bool IsHovered => Hovered;

    public ButtonState State => !Interactable ? ButtonState.Disabled
        : Pressed ? ButtonState.Pressed
        : Hovered ? ButtonState.Hover
        : ButtonState.Normal;

    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Hover => HoverTint,
        _ => NormalTint,
    };

    /// <summary>Presses the button as the pointer would: nothing happens unless it is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }
}
