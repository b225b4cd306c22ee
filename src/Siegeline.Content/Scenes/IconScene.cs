using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// The game's icon as a scene: a cannon turret on its build pad aiming at a walker on the road,
/// on a round patch of meadow seen from above against nothing, so the picture has a transparent
/// surround. The turret and the walker are the shipped templates' own models, so the icon
/// changes when they do.
/// </summary>
public static class IconScene
{
    public static void Build(World world)
    {
        var settings = world.RenderSettings;
        settings.FogDensity = 0f;
        settings.AmbientColor = new Color(0.45f, 0.47f, 0.55f);
        settings.LightDirection = Vector3.Normalize(new Vector3(-0.6f, -1f, 0.45f));

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 3.9f, -3.9f);
        cam.Transform.LookAt(new Vector3(0.05f, 0.32f, 0f));
        cam.AddComponent<Camera>(c => { c.Background = new Color(0f, 0f, 0f, 0f); c.FieldOfView = 31f; });
        world.Add(cam);

        var island = new SceneObject("Island");
        Mesh(island, "Soil", MeshShape.Cylinder, Color.FromHex("#6b4f35"), V(0, -0.25f, 0), V(2.25f, 0.34f, 2.25f));
        Mesh(island, "Meadow", MeshShape.Cylinder, Palette.Ground, V(0, -0.05f, 0), V(2.35f, 0.1f, 2.35f));
        // A chord short enough that the road's corners stay on the meadow.
        var road = Pivot(island, "Road", V(0, 0, 0));
        road.Transform.LocalRotation = Yaw(-35f);
        Mesh(road, "Strip", MeshShape.Cube, Palette.Path, V(0.62f, -0.005f, 0), V(0.36f, 0.02f, 1.5f));
        world.Add(island);

        var node = new SceneObject("Node");
        NodeModel.Build(node);
        // The pad's animator would tint it, the turret's scripts would look for enemies and the
        // walker's would walk: the icon takes only their looks.
        var pad = CopyLooks(node, "Pad");
        pad.Transform.Position = new Vector3(-0.36f, 0f, 0.12f);
        var turret = CopyLooks(UnitTemplates.For(Catalogue.Cannon).Build(), "Turret");
        turret.Transform.SetParent(pad.Transform);
        turret.Transform.LocalPosition = UnitTemplates.NodeOffset;
        world.Add(pad);

        var walker = CopyLooks(EnemyTemplates.Create(EnemyTemplates.Walker, null).Build(), "Walker");
        walker.Transform.Position = Vector3.Transform(V(0.62f, 0f, -0.4f), Yaw(-35f));
        walker.Transform.LocalScale *= 0.8f;
        world.Add(walker);
        // The turret has the walker in its sights.
        var aim = walker.Transform.Position - (pad.Transform.Position + turret.Transform.LocalPosition);
        turret.Transform.LocalRotation = Yaw(MathF.Atan2(aim.X, aim.Z) * MathX.Rad2Deg);
    }

    /// <summary>
    /// A copy of what an object tree shows (the meshes of its active objects, in place) and
    /// nothing that runs: the unit's scripts, its animator and its hidden range disc stay out.
    /// </summary>
    private static SceneObject CopyLooks(SceneObject from, string name)
    {
        var to = new SceneObject(name);
        CopyInto(from, to);
        return to;
    }

    private static void CopyInto(SceneObject from, SceneObject to)
    {
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
            if (c is MeshRenderer m) to.AddComponent<MeshRenderer>(r => { r.Shape = m.Shape; r.Color = m.Color; r.Emission = m.Emission; });
        foreach (var child in from.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            CopyInto(child.SceneObject, to.AddChild(child.SceneObject.Name));
        }
    }
}
