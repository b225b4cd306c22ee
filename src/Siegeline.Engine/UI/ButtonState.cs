/*
 * Names the look Button picks its tint by; Disabled outranks Pressed, then Hover.
 */
namespace Siegeline.Engine;

public enum ButtonState { Normal, Hover, Pressed, Disabled }
