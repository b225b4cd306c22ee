using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// A build pad: a stone disc with a coloured top that the node's animator tints for its three
/// looks (neutral, highlighted while the build panel is open, red while gold is short), and
/// the collider that catches the player's presses. Trap pads lie in the road: a flatter amber
/// hatch with dark chevrons around its rim, so a player tells them from the turret pads beside it.
/// </summary>
public static class NodeModel
{
    public const string Available = "Node_Available";
    public const string Unavailable = "Node_Unavailable";
    public const string StartEffect = "Node_Highlight";

    public static readonly Color Neutral = Color.FromHex("#6b7689");
    public static readonly Color TrapNeutral = Color.FromHex("#c9902e");
    public static readonly Color Highlight = Color.FromHex("#5ee08a");
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Short of gold, not the type.")]
    public static readonly Color Short = Color.FromHex("#e0523f");

    public static void Build(SceneObject node, PadKind kind = PadKind.Turret)
    {
        var trap = kind == PadKind.Trap;
        node.AddComponent<BoxCollider>(c => { c.Size = V(1.25f, 0.3f, 1.25f); c.Center = V(0, 0.12f, 0); });
        var pad = Pivot(node, "Pad", V(0, 0, 0), V(1.15f, 1f, 1.15f));
        Mesh(pad, "Base", MeshShape.Cylinder, Color.FromHex(trap ? "#3a3324" : "#4a4f5a"), V(0, 0.06f, 0), V(1.05f, 0.12f, 1.05f));
        Mesh(pad, "Top", MeshShape.Cylinder, trap ? TrapNeutral : Neutral, V(0, 0.125f, 0), V(0.86f, 0.02f, 0.86f), emission: 0.25f);
        Mesh(pad, "Core", MeshShape.Cylinder, Color.FromHex("#3a3f49"), V(0, 0.14f, 0), V(0.5f, 0.02f, 0.5f));
        if (trap)
        {
            // Four dark chevrons on the rim, like the marks on a hatch in the road.
            for (var i = 0; i < 4; i++)
                Mesh(pad, $"Mark_{i}", MeshShape.Cube, Color.FromHex("#221d14"), Vector3.Transform(V(0, 0.142f, 0.34f), Yaw(45f + 90f * i)), V(0.16f, 0.02f, 0.1f), euler: V(0, 45f + 90f * i, 0));
        }
        var ring = Pivot(pad, "Ring", V(0, 0.15f, 0));
        ring.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Color = Highlight.WithAlpha(0f); m.Emission = 1f; });
        ring.Transform.LocalScale = V(0.9f, 0.01f, 0.9f);
        node.AddComponent<Animator>(a => a.Controller = trap ? TrapController : Controller);
    }

    private static readonly AnimatorController Controller = Looks(Neutral);
    private static readonly AnimatorController TrapController = Looks(TrapNeutral);

    private static AnimatorController Looks(Color neutral) => new AnimatorController()
        .State(Available, new AnimationClip("Node_Neutral", 1f, loop: true)
            .Tint("Pad/Top", (0f, neutral), (1f, neutral))
            .Opacity("Pad/Ring", (0f, 0f), (1f, 0f)))
        .State(StartEffect, new AnimationClip("Node_Glow", 1.2f, loop: true)
            .Tint("Pad/Top", (0f, Highlight), (0.6f, Highlight.Scaled(0.75f)), (1.2f, Highlight))
            .Tint("Pad/Ring", (0f, Highlight.WithAlpha(0.7f)), (1.2f, Highlight.WithAlpha(0f)))
            .Scale("Pad/Ring", (0f, V(0.9f, 0.01f, 0.9f)), (1.2f, V(1.5f, 0.01f, 1.5f))))
        .State(Unavailable, new AnimationClip("Node_Short", 1.6f, loop: true)
            .Tint("Pad/Top", (0f, Short), (0.8f, Short.Scaled(0.7f)), (1.6f, Short))
            .Opacity("Pad/Ring", (0f, 0f), (1.6f, 0f)));
}
