using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content.Levels;

/// <summary>
/// Draws a level's map from its file: the ground as a raised slab, the roads with their
/// verges and rounded bends, the spawn gates, the base fortress and scattered props that keep
/// clear of the roads, pads and base. Everything here is scenery; the game's components are
/// wired by <see cref="LevelBuilder"/>.
/// </summary>
public static class MapBuilder
{
    public const float RoadWidth = LevelValidator.RoadHalfWidth * 2f;

    public static SceneObject Build(LevelDefinition level, LevelTheme theme)
    {
        var map = new SceneObject("Map");
        BuildGround(map, level, theme);
        for (var r = 0; r < level.Routes.Count; r++) BuildRoad(map, level.Routes[r], theme, r);
        for (var i = 0; i < level.SpawnPoints.Count; i++) BuildGate(map, level, i, theme);
        BuildProps(map, level, theme);
        return map;
    }

    private static void BuildGround(SceneObject map, LevelDefinition level, LevelTheme theme)
    {
        var w = level.MapWidth;
        var d = level.MapDepth;
        Mesh(map, "Ground", MeshShape.Cube, theme.Ground, V(0, -0.25f, 0), V(w, 0.5f, d));
        Mesh(map, "Cliff", MeshShape.Cube, theme.GroundEdge, V(0, -1.1f, 0), V(w - 0.2f, 1.2f, d - 0.2f));
        // A darker rim lets the slab's edge read against the sky.
        Mesh(map, "RimN", MeshShape.Cube, theme.GroundEdge, V(0, 0.01f, d / 2 - 0.1f), V(w, 0.04f, 0.2f));
        Mesh(map, "RimS", MeshShape.Cube, theme.GroundEdge, V(0, 0.01f, -d / 2 + 0.1f), V(w, 0.04f, 0.2f));
        Mesh(map, "RimE", MeshShape.Cube, theme.GroundEdge, V(w / 2 - 0.1f, 0.01f, 0), V(0.2f, 0.04f, d));
        Mesh(map, "RimW", MeshShape.Cube, theme.GroundEdge, V(-w / 2 + 0.1f, 0.01f, 0), V(0.2f, 0.04f, d));
    }

    private static void BuildRoad(SceneObject map, IReadOnlyList<Vector2> route, LevelTheme theme, int index)
    {
        var road = map.AddChild($"Road_{index}");
        // Roads that share legs overlap exactly; lifting each a hair keeps them from flickering.
        var lift = 0.005f * index;
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var mid = (a + b) / 2f;
            var len = Vector2.Distance(a, b);
            var yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * MathX.Rad2Deg;
            Mesh(road, $"Verge_{i}", MeshShape.Cube, theme.RoadEdge, V(mid.X, 0.012f + lift, mid.Y), V(RoadWidth + 0.22f, 0.024f, len), euler: V(0, yaw, 0));
            Mesh(road, $"Leg_{i}", MeshShape.Cube, theme.Road, V(mid.X, 0.03f + lift, mid.Y), V(RoadWidth, 0.02f, len), euler: V(0, yaw, 0));
            // Wheel ruts: two darker stripes along the leg.
            var side = Vector3.Transform(V(0.22f, 0, 0), Yaw(yaw));
            Mesh(road, $"RutL_{i}", MeshShape.Cube, theme.RoadEdge.WithAlpha(1f), V(mid.X - side.X, 0.042f + lift, mid.Y - side.Z), V(0.06f, 0.005f, len * 0.96f), euler: V(0, yaw, 0));
            Mesh(road, $"RutR_{i}", MeshShape.Cube, theme.RoadEdge.WithAlpha(1f), V(mid.X + side.X, 0.042f + lift, mid.Y + side.Z), V(0.06f, 0.005f, len * 0.96f), euler: V(0, yaw, 0));
        }
        for (var i = 0; i < route.Count; i++)
        {
            var p = route[i];
            Mesh(road, $"BendVerge_{i}", MeshShape.Cylinder, theme.RoadEdge, V(p.X, 0.012f + lift, p.Y), V(RoadWidth + 0.22f, 0.024f, RoadWidth + 0.22f));
            Mesh(road, $"Bend_{i}", MeshShape.Cylinder, theme.Road, V(p.X, 0.031f + lift, p.Y), V(RoadWidth, 0.02f, RoadWidth));
        }
    }

    private static void BuildGate(SceneObject map, LevelDefinition level, int index, LevelTheme theme)
    {
        var p = level.SpawnPoints[index];
        // The gate faces along the first leg of the route that starts nearest to it.
        var dir = Vector2.UnitX;
        var best = float.MaxValue;
        foreach (var r in level.Routes)
        {
            var d = Vector2.Distance(r[0], p);
            if (d < best && r.Count > 1) { best = d; dir = Vector2.Normalize(r[1] - r[0]); }
        }
        var gate = map.AddChild($"SpawnGate_{index}");
        // Spawn points may lie just off the slab; the gate stands on its edge.
        var edge = new Vector2(level.MapWidth / 2 - 0.4f, level.MapDepth / 2 - 0.4f);
        var at = Vector2.Clamp(p, -edge, edge);
        gate.Transform.LocalPosition = V(at.X, 0, at.Y);
        gate.Transform.LocalRotation = MathX.LookRotation(V(dir.X, 0, dir.Y));
        var stone = Color.FromHex("#4a4452");
        Mesh(gate, "PillarL", MeshShape.Cube, stone, V(-0.85f, 0.7f, 0), V(0.35f, 1.4f, 0.4f));
        Mesh(gate, "PillarR", MeshShape.Cube, stone, V(0.85f, 0.7f, 0), V(0.35f, 1.4f, 0.4f));
        Mesh(gate, "Lintel", MeshShape.Cube, stone, V(0, 1.5f, 0), V(2.1f, 0.3f, 0.45f));
        Mesh(gate, "Portal", MeshShape.Cube, Color.FromHex("#c04dff").WithAlpha(0.55f), V(0, 0.68f, 0), V(1.35f, 1.3f, 0.05f), emission: 0.9f);
        Mesh(gate, "RuneL", MeshShape.Cube, Color.FromHex("#e79bff"), V(-0.85f, 1.0f, 0.21f), V(0.12f, 0.12f, 0.02f), emission: 1f);
        Mesh(gate, "RuneR", MeshShape.Cube, Color.FromHex("#e79bff"), V(0.85f, 1.0f, 0.21f), V(0.12f, 0.12f, 0.02f), emission: 1f);
        var glow = Pivot(gate, "Glow", V(0, 0.7f, 0.3f));
        glow.AddComponent<PointLight>(l => { l.Color = Color.FromHex("#c04dff"); l.Intensity = 1.2f; l.Range = 2.5f; });
    }

    /// <summary>Trees, bushes and rocks, placed from the map's seed so a level always looks the same.</summary>
    /// <summary>
    /// The props a level without hand-placed ones scatters from its seed, in order, so the
    /// editor can hand them to the player as placed props the moment one is first edited.
    /// </summary>
    public static List<PropDefinition> ScatteredProps(LevelDefinition level)
    {
        var scattered = new List<PropDefinition>();
        BuildProps(new SceneObject("Scratch"), level with { Props = null }, LevelThemes.Get(level.Theme), scattered);
        return scattered;
    }

    private static void BuildProps(SceneObject map, LevelDefinition level, LevelTheme theme, List<PropDefinition>? scattered = null)
    {
        var props = map.AddChild("Props");
        var rng = new Random(level.Seed);
        if (level.Props != null)
        {
            // Placed by hand: each where its maker put it, sized and shaded from the seed.
            for (var i = 0; i < level.Props.Count; i++)
            {
                var byHand = level.Props[i];
                var prop = Pivot(props, $"Prop_{i + 1}", V(byHand.Position.X, 0, byHand.Position.Y), S(0.85f + rng.NextSingle() * 0.3f));
                prop.Transform.LocalRotation = Yaw(byHand.Yaw);
                Prop(prop, byHand.Kind, theme, rng);
            }
            return;
        }
        var count = (int)(level.MapWidth * level.MapDepth / 7f);
        var placed = new List<Vector2>();
        for (var tries = 0; tries < count * 8 && placed.Count < count; tries++)
        {
            var p = new Vector2((rng.NextSingle() - 0.5f) * (level.MapWidth - 1f), (rng.NextSingle() - 0.5f) * (level.MapDepth - 1f));
            if (!IsClear(level, p, placed)) continue;
            placed.Add(p);
            var kind = rng.NextSingle();
            var yaw = rng.NextSingle() * 360f;
            var s = 0.75f + rng.NextSingle() * 0.5f;
            var prop = Pivot(props, $"Prop_{placed.Count}", V(p.X, 0, p.Y), S(s));
            prop.Transform.LocalRotation = Yaw(yaw);
            var which = kind < 0.5f ? PropKinds.Tree : kind < 0.78f ? PropKinds.Bush : kind < 0.86f ? PropKinds.Stump : PropKinds.Rock;
            Prop(prop, which, theme, rng);
            scattered?.Add(new PropDefinition(which, p, yaw));
        }
    }

    /// <summary>One prop of a kind under its pivot.</summary>
    public static void Prop(SceneObject prop, string kind, LevelTheme theme, Random rng)
    {
        switch (kind)
        {
            case PropKinds.Tree: Tree(prop, theme, rng); break;
            case PropKinds.Bush: Bush(prop, theme); break;
            case PropKinds.Stump: Stump(prop, theme, rng); break;
            case PropKinds.Cone: Cone(prop, theme); break;
            default: Rock(prop, theme, rng); break;
        }
    }

    // A standing stone: a spire that marks a crossing or a gate from afar.
    private static void Cone(SceneObject prop, LevelTheme theme)
    {
        Mesh(prop, "Spire", MeshShape.Cone, theme.Rock, V(0, 0.45f, 0), V(0.4f, 0.9f, 0.4f));
        Mesh(prop, "Foot", MeshShape.Cylinder, theme.Rock.Scaled(0.8f), V(0, 0.05f, 0), V(0.5f, 0.1f, 0.5f));
    }

    private static bool IsClear(LevelDefinition level, Vector2 p, List<Vector2> placed)
    {
        foreach (var r in level.Routes)
            if (LevelValidator.DistanceToRoute(p, r) < 1.3f) return false;
        foreach (var n in level.Nodes)
            if (Vector2.Distance(n, p) < 1.1f) return false;
        if (Vector2.Distance(level.BasePosition, p) < 2.6f) return false;
        foreach (var s in level.SpawnPoints)
            if (Vector2.Distance(s, p) < 2.2f) return false;
        foreach (var q in placed)
            if (Vector2.Distance(q, p) < 0.9f) return false;
        return true;
    }

    private static void Tree(SceneObject prop, LevelTheme theme, Random rng)
    {
        var trunk = Color.FromHex("#6b4a2f");
        Mesh(prop, "Trunk", MeshShape.Cylinder, trunk, V(0, 0.25f, 0), V(0.14f, 0.5f, 0.14f));
        if (theme.Name is "desert")
        {
            // A cactus: a column with two arms.
            Mesh(prop, "Stem", MeshShape.Capsule, theme.Prop, V(0, 0.55f, 0), V(0.26f, 1.1f, 0.26f));
            Mesh(prop, "ArmL", MeshShape.Capsule, theme.Prop, V(-0.22f, 0.7f, 0), V(0.14f, 0.4f, 0.14f));
            Mesh(prop, "ArmR", MeshShape.Capsule, theme.Prop, V(0.22f, 0.55f, 0), V(0.14f, 0.34f, 0.14f));
            return;
        }
        var leaf = rng.NextSingle() < 0.5f ? theme.Prop : theme.PropAlt;
        if (theme.Name is "autumn" or "meadow" && rng.NextSingle() < 0.5f)
        {
            Mesh(prop, "Crown", MeshShape.Sphere, leaf, V(0, 0.85f, 0), V(0.8f, 0.75f, 0.8f));
            Mesh(prop, "Crown2", MeshShape.Sphere, leaf.Scaled(0.9f), V(0.2f, 1.1f, 0.1f), S(0.45f));
            return;
        }
        Mesh(prop, "Cone1", MeshShape.Cone, leaf, V(0, 0.65f, 0), V(0.8f, 0.7f, 0.8f));
        Mesh(prop, "Cone2", MeshShape.Cone, leaf.Scaled(0.92f), V(0, 1.05f, 0), V(0.6f, 0.6f, 0.6f));
        if (theme.Name is "snow") Mesh(prop, "Snowcap", MeshShape.Cone, Color.FromHex("#f4f8fb"), V(0, 1.28f, 0), V(0.3f, 0.26f, 0.3f));
    }

    private static void Bush(SceneObject prop, LevelTheme theme)
    {
        Mesh(prop, "Bush", MeshShape.Sphere, theme.PropAlt, V(0, 0.15f, 0), V(0.55f, 0.35f, 0.5f));
        Mesh(prop, "Bush2", MeshShape.Sphere, theme.Prop, V(0.2f, 0.12f, 0.1f), V(0.35f, 0.26f, 0.35f));
    }

    // A felled tree: breaks up the rocks with something of the trees' own colour. It draws one
    // number as a rock does, so the props after it stay where they were.
    private static void Stump(SceneObject prop, LevelTheme theme, Random rng)
    {
        var wood = Color.FromHex("#6b4a2f");
        var height = 0.16f + rng.NextSingle() * 0.1f;
        Mesh(prop, "Stump", MeshShape.Cylinder, wood, V(0, height / 2f, 0), V(0.3f, height, 0.3f));
        Mesh(prop, "Rings", MeshShape.Cylinder, Color.FromHex("#c9a36b"), V(0, height + 0.005f, 0), V(0.24f, 0.01f, 0.24f));
        Mesh(prop, "Moss", MeshShape.Sphere, theme.PropAlt, V(0.14f, 0.04f, 0.06f), V(0.16f, 0.08f, 0.14f));
    }

    private static void Rock(SceneObject prop, LevelTheme theme, Random rng)
    {
        Mesh(prop, "Rock", MeshShape.Sphere, theme.Rock, V(0, 0.12f, 0), V(0.6f, 0.32f + rng.NextSingle() * 0.2f, 0.45f));
        Mesh(prop, "Pebble", MeshShape.Sphere, theme.Rock.Scaled(0.85f), V(0.32f, 0.06f, 0.15f), V(0.22f, 0.14f, 0.2f));
    }
}
