/*
 * Turns a level file that may be half finished into a LevelDefinition that can be drawn. Of goes
 * through the file's parts in turn: Read accepts or rejects each position, Points applies it to a
 * whole list, and Colour vets the ground and road colours. Input that fails a check is skipped or
 * replaced by a fixed value, and no problem is reported from here. No state is kept between calls.
 */
using System.Numerics;
using Siegeline.Content.Levels;

namespace Siegeline.Content.Editor;

/// <summary>
/// The level as far as it can be drawn while it still has problems: every position that
/// reads is kept, everything else is left out, so the editor always shows what is there.
/// </summary>
public static class EditorDraft
{
    /// <summary>
    /// A wrong length or a missing # gives null at once; seven characters with bad digits are left
    /// to FromHex, whose FormatException also becomes null.
    /// </summary>
    private static Siegeline.Engine.Color? Colour(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#') return null;
        try { return Siegeline.Engine.Color.FromHex(hex); }
        catch (FormatException) { return null; }
    }

    public static LevelDefinition Of(LevelFile f)
    {
        static bool Read(float[]? p, out Vector2 v)
        {
            v = default;
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) return false;
            v = new Vector2(p[0], p[1]);
            return true;
        }
        static List<Vector2> Points(IEnumerable<float[]?>? list)
        {
            var points = new List<Vector2>();
            foreach (var p in list ?? Array.Empty<float[]?>()) if (Read(p, out var v)) points.Add(v);
            return points;
        }
        // A size out of range takes the default instead of being clamped: 500 is kept, 501 is not.
        var width = f.Map?.Width is > 0 and <= 500 ? f.Map.Width.Value : LevelDocument.DefaultWidth;
        var depth = f.Map?.Depth is > 0 and <= 500 ? f.Map.Depth.Value : LevelDocument.DefaultDepth;
        // These two lists run in parallel, so an entry must be added to both or to neither.
        var nodes = new List<Vector2>();
        var kinds = new List<PadKind>();
        foreach (var n in f.Nodes ?? new())
        {
            if (n == null || !Read(n.Position, out var p)) continue;
            nodes.Add(p);
            kinds.Add(n.Kind == NodeFileConverter.TrapKind ? PadKind.Trap : PadKind.Turret);
        }
        var props = new List<PropDefinition>();
        foreach (var p in f.Props ?? new())
        {
            if (p?.Kind == null || !Read(p.Position, out var at)) continue;
            props.Add(new PropDefinition(p.Kind, at, p.Yaw is { } y && float.IsFinite(y) ? y : 0f));
        }
        // The result is ignored on purpose of the default: an unreadable base sits at (0, 0).
        Read(f.Base?.Position, out var basePos);
        // A null route still yields an empty list, so routes keep their indices.
        return new LevelDefinition
        {
            File = "draft",
            Name = f.Name ?? "",
            MasterTimerThreshold = 1f,
            StartGold = 0,
            StartLives = 1,
            MapWidth = width,
            MapDepth = depth,
            Theme = f.Map?.Theme is { } t && LevelThemes.Names.Contains(t) ? t : "meadow",
            Seed = f.Map?.Seed ?? 1,
            Routes = (f.Routes ?? new()).Select(r => (IReadOnlyList<Vector2>)Points(r?.Waypoints)).ToArray(),
            SpawnPoints = Points(f.SpawnPoints),
            BasePosition = basePos,
            BaseRadius = f.Base?.Radius is > 0 and < 10 ? f.Base.Radius.Value : 1.2f,
            Nodes = nodes,
            NodeKinds = kinds,
            Spawners = Array.Empty<SpawnerDefinition>(),
            Camera = new CameraDefinition(Vector2.Zero, -width / 2, width / 2, -depth / 2, depth / 2),
            Props = f.Props == null ? null : props,
            GroundColor = Colour(f.Map?.GroundColor),
            RoadColor = Colour(f.Map?.RoadColor),
        };
    }
}
