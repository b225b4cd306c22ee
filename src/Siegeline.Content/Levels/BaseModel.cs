/*
 * Assembles the fortress from primitive meshes under a single pivot, so the whole model is sized
 * by one number taken from the given radius. The part measures are written for a size of 1 and
 * centred on the pivot.
 */
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content.Levels;

/// <summary>The player's fortress: walls, four towers with blue roofs and a banner, so the goal of the road is plain.</summary>
public static class BaseModel
{
    public static void Build(SceneObject parent, float radius)
    {
        // A radius below 0.8 is raised to it: 0.5 gives 0.8, while 2 stays 2.
        var s = MathF.Max(0.8f, radius);
        var model = Pivot(parent, "Fortress", V(0, 0, 0), S(s));
        var stone = Color.FromHex("#c9c2b4");
        var stoneDark = Color.FromHex("#938a7a");
        var roof = Color.FromHex("#2f6fd0");
        Mesh(model, "Plinth", MeshShape.Cylinder, stoneDark, V(0, 0.05f, 0), V(2.1f, 0.1f, 2.1f));
        Mesh(model, "Keep", MeshShape.Cube, stone, V(0, 0.5f, 0), V(1.0f, 1.0f, 1.0f));
        Mesh(model, "KeepRoof", MeshShape.Cone, roof, V(0, 1.25f, 0), V(1.1f, 0.55f, 1.1f));
        // Centred just beyond the keep's face at -0.5, so the door stands slightly proud instead
        // of lying flush with the wall.
        Mesh(model, "Door", MeshShape.Cube, Color.FromHex("#5a3b22"), V(0, 0.22f, -0.51f), V(0.3f, 0.44f, 0.04f));
        for (var i = 0; i < 4; i++)
        {
            // Parity picks the x side and the halves of the count pick the z side: 0 is (-0.7,
            // -0.7), 1 is (0.7, -0.7), 2 is (-0.7, 0.7) and 3 is (0.7, 0.7).
            var x = i % 2 == 0 ? -0.7f : 0.7f;
            var z = i < 2 ? -0.7f : 0.7f;
            Mesh(model, $"Tower_{i}", MeshShape.Cylinder, stone, V(x, 0.45f, z), V(0.42f, 0.9f, 0.42f));
            Mesh(model, $"TowerRoof_{i}", MeshShape.Cone, roof, V(x, 1.1f, z), V(0.5f, 0.42f, 0.5f));
        }
        // Each wall is 1.4 long, the distance between tower centres, so its ends are buried in the
        // towers; moving the towers means changing the walls too.
        Mesh(model, "WallN", MeshShape.Cube, stoneDark, V(0, 0.25f, 0.7f), V(1.4f, 0.5f, 0.16f));
        Mesh(model, "WallS", MeshShape.Cube, stoneDark, V(0, 0.25f, -0.7f), V(1.4f, 0.5f, 0.16f));
        Mesh(model, "WallE", MeshShape.Cube, stoneDark, V(0.7f, 0.25f, 0), V(0.16f, 0.5f, 1.4f));
        Mesh(model, "WallW", MeshShape.Cube, stoneDark, V(-0.7f, 0.25f, 0), V(0.16f, 0.5f, 1.4f));
        Mesh(model, "Pole", MeshShape.Cylinder, Color.FromHex("#3b3b3b"), V(0, 1.75f, 0), V(0.04f, 0.6f, 0.04f));
        Mesh(model, "Banner", MeshShape.Cube, Palette.Gold, V(0.16f, 1.92f, 0), V(0.3f, 0.18f, 0.02f), emission: 0.3f);
        var glow = Pivot(model, "Glow", V(0, 1.3f, 0));
        glow.AddComponent<PointLight>(l => { l.Color = Color.FromHex("#9cc7ff"); l.Intensity = 0.9f; l.Range = 3f; });
    }
}
