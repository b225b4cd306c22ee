/*
 * Parses each shared colour from its hex text once, when the class is initialised, and keeps it in
 * a read-only field that other classes read directly, so a changed value recolours every place
 * using that field.
 */
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The game's colours, so every screen and unit reads as one game.</summary>
public static class Palette
{
    public static readonly Color Panel = Color.FromHex("#1b2333e6");
    public static readonly Color PanelLight = Color.FromHex("#2c3850f0");
    public static readonly Color Backdrop = Color.FromHex("#0d1220d0");
    public static readonly Color Text = Color.FromHex("#f2efe6");
    public static readonly Color TextDim = Color.FromHex("#a9b1c2");
    public static readonly Color Gold = Color.FromHex("#f5c542");
    public static readonly Color Silver = Color.FromHex("#c9d1dc");
    public static readonly Color Bronze = Color.FromHex("#c7844a");
    /// <summary>
    /// Colours the "Off" of a mute toggle as well as lost lives; Good is its "On" counterpart.
    /// </summary>
    public static readonly Color Life = Color.FromHex("#e5484d");
    public static readonly Color Shield = Color.FromHex("#4cc3ff");
    public static readonly Color Good = Color.FromHex("#46c46a");
    public static readonly Color Warning = Color.FromHex("#ff9f1c");
    /// <summary>
    /// Also fills the volume bars, drawn over PanelLight, so the two must stay distinguishable.
    /// </summary>
    public static readonly Color Button = Color.FromHex("#3d6fd8");
    public static readonly Color ButtonAlt = Color.FromHex("#5a6478");
    public static readonly Color ButtonDanger = Color.FromHex("#c0392b");
    public static readonly Color Ground = Color.FromHex("#5d7a45");
    public static readonly Color Path = Color.FromHex("#b59a6a");
}
