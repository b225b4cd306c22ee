using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Each enemy kind's small icon in the interface: a shape of its own in the colour of its body.</summary>
public static class EnemyIcons
{
    /// <summary>
    /// The name a player reads for an enemy kind, as the prompts and the README call it (the
    /// level files' own word for a carrier is shorter).
    /// </summary>
    public static string NameOf(string kind) => kind == EnemyTemplates.Carrier ? "Shield Carrier" : kind;

    public static Color ColourOf(string kind) => kind switch
    {
        EnemyTemplates.Walker => Color.FromHex("#d8453b"),
        EnemyTemplates.Runner => Color.FromHex("#f2c230"),
        EnemyTemplates.Brute => Color.FromHex("#a9a2bb"),
        EnemyTemplates.Carrier => Color.FromHex("#9b4fd1"),
        _ => Palette.TextDim,
    };

    public static ImageShape ShapeOf(string kind) => kind switch
    {
        EnemyTemplates.Runner => ImageShape.Triangle,
        EnemyTemplates.Brute => ImageShape.RoundedRectangle,
        EnemyTemplates.Carrier => ImageShape.Diamond,
        _ => ImageShape.Circle,
    };

    /// <summary>Gives <paramref name="icon"/> the look of <paramref name="kind"/>; a carrier gets its shield's rim.</summary>
    public static void Style(Image icon, string kind)
    {
        icon.Shape = ShapeOf(kind);
        icon.Color = ColourOf(kind);
        icon.CornerRadius = 4;
        icon.OutlineColor = kind == EnemyTemplates.Carrier ? Palette.Shield : Color.FromHex("#00000066");
        icon.OutlineWidth = kind == EnemyTemplates.Carrier ? 2.5f : 1.5f;
    }

    /// <summary>An icon and its count, as a pair the wave views restyle every frame.</summary>
    public static (Image Icon, Label Count) Slot(SceneObject parent, string name, Vector2 position, float size, float fontSize)
    {
        var group = UiKit.Group(parent, name, UiKit.Left, position, new Vector2(size * 2.4f, size + 4));
        var icon = UiKit.Shape(group, "Icon", ImageShape.Circle, Palette.TextDim, UiKit.Left, Vector2.Zero, new Vector2(size, size));
        var count = UiKit.Text(group, "Count", "", fontSize, UiKit.Left, new Vector2(size + 4, 0), new Vector2(size * 1.4f, size + 4), TextAlign.Left);
        return (icon, count);
    }
}
