using System.Numerics;
using CsCheck;
using Siegeline.Desktop.Host;
using Siegeline.Engine;

public sealed class MeshDataTests
{
    /// <summary>
    /// Every triangle must face the camera counter-clockwise through the left-handed view, or
    /// back-face culling hides the outside of the shape: its winding normal points inward,
    /// against the vertex normals. And each shape fills the unit box it is documented to.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Cube, 1f, 1f)]
    [InlineData(MeshShape.Sphere, 1f, 1f)]
    [InlineData(MeshShape.Cylinder, 1f, 1f)]
    [InlineData(MeshShape.Cone, 1f, 1f)]
    [InlineData(MeshShape.Plane, 1f, 0f)]
    [InlineData(MeshShape.Capsule, 0.5f, 1f)]
    [InlineData(MeshShape.Ring, 1f, 1f)]
    public void Shapes_are_wound_for_the_left_handed_view_and_unit_sized(MeshShape shape, float width, float height)
    {
        for (var detail = 0; detail < MeshLibrary.Details; detail++) Check(MeshData.Build(shape, detail), shape, detail, width, height);
    }

    /// <summary>
    /// A coarser mesh stands in for a finer one only where nobody can tell: at the largest
    /// size the renderer draws it, its outline strays from the true curve by at most half a
    /// pixel, measured from the mesh's own vertices round the axis and, on spheres and
    /// capsules, from pole to equator; and each level really is lighter than the one before.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Ring)]
    public void Each_coarser_level_is_lighter_and_strays_under_half_a_pixel_where_it_is_drawn(MeshShape shape)
    {
        Assert.True(MeshData.HasDetail(shape));
        for (var detail = 1; detail < MeshLibrary.Details; detail++)
        {
            var m = MeshData.Build(shape, detail);
            Assert.True(m.TriangleCount < MeshData.Build(shape, detail - 1).TriangleCount, $"{shape} level {detail} is no lighter");
            // Seen from above, the outline is the circle of the vertices farthest from the axis;
            // the renderer must size the shape by that circle.
            var outline = m.Positions.Max(p => new Vector2(p.X, p.Z).Length());
            Assert.Equal(outline, MeshData.OutlineRadius(shape, Vector3.One), 3);
            var gap = WidestGap(m.Positions.Where(p => new Vector2(p.X, p.Z).Length() > outline - 1e-4f).Select(p => MathF.Atan2(p.Z, p.X)), wraps: true);
            // Down a meridian: round the sphere's centre, or round the centre of a capsule's end.
            var meridian = m.Positions.Where(p => MathF.Abs(p.Z) < 1e-4f && p.X >= -1e-4f).ToList();
            if (shape == MeshShape.Sphere) gap = MathF.Max(gap, WidestGap(meridian.Select(p => MathF.Atan2(MathF.Max(p.X, 0f), p.Y)), wraps: false));
            if (shape == MeshShape.Capsule)
            {
                var centre = 0.5f - outline;
                gap = MathF.Max(gap, WidestGap(meridian.Where(p => p.Y >= centre - 1e-4f).Select(p => MathF.Atan2(MathF.Max(p.X, 0f), p.Y - centre)), wraps: false));
            }
            var strayPixels = (1f - MathF.Cos(gap / 2f)) * SceneRenderer.DetailUpTo(shape, detail);
            Assert.True(strayPixels <= 0.5f * 1.001f, $"{shape} level {detail} strays {strayPixels:0.000} px");
        }
    }

    private static float WidestGap(IEnumerable<float> angles, bool wraps)
    {
        var sorted = angles.Select(a => MathF.Round(a, 4)).Distinct().Order().ToList();
        var widest = wraps ? sorted[0] + MathF.Tau - sorted[^1] : 0f;
        for (var i = 1; i < sorted.Count; i++) widest = MathF.Max(widest, sorted[i] - sorted[i - 1]);
        return widest;
    }

    /// <summary>
    /// The level follows the size of the curve that shows, not of the object: a thin post is
    /// as coarse as its circle allows however tall it is, a capsule's ends grow with its
    /// height, and a box has one mesh at any size.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Cylinder, 0.2f, 3f, 0.2f, 100f, 3)]   // a post: a 10 px circle
    [InlineData(MeshShape.Cylinder, 3f, 0.1f, 3f, 10f, 1)]      // a disc: a 15 px circle
    [InlineData(MeshShape.Cylinder, 1f, 1f, 1f, 10f, 4)]
    [InlineData(MeshShape.Sphere, 1f, 1f, 1f, 20f, 3)]          // a 10 px pebble: ten slices
    [InlineData(MeshShape.Sphere, 1f, 1f, 1f, 24f, 2)]          // 12 px: too large for ten
    [InlineData(MeshShape.Sphere, 1f, 1f, 1f, 60f, 0)]
    [InlineData(MeshShape.Capsule, 1f, 1f, 1f, 20f, 4)]         // 5 px ends
    [InlineData(MeshShape.Capsule, 1f, 1f, 1f, 40f, 3)]         // 10 px ends
    [InlineData(MeshShape.Capsule, 1f, 4f, 1f, 20f, 1)]         // stretched ends, 20 px
    [InlineData(MeshShape.Ring, 2f, 0.1f, 2f, 20f, 4)]
    [InlineData(MeshShape.Cube, 0.1f, 0.1f, 0.1f, 1f, 0)]
    public void The_level_of_detail_follows_the_round_outline(MeshShape shape, float x, float y, float z, float pixelsPerUnit, int expected)
    {
        Assert.Equal(expected, SceneRenderer.DetailFor(shape, new Vector3(x, y, z), pixelsPerUnit));
    }

    /// <summary>Whatever the shape's proportions and size, the level chosen strays under half a pixel and the next coarser one would not.</summary>
    [Fact]
    public void The_chosen_level_is_the_coarsest_that_strays_under_half_a_pixel()
    {
        var shapes = new[] { MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule, MeshShape.Ring };
        Gen.Select(Gen.Int[0, shapes.Length - 1], Gen.Single[0.02f, 6f], Gen.Single[0.02f, 6f], Gen.Single[0.02f, 6f], Gen.Single[0.5f, 600f])
            .Sample((k, x, y, z, ppu) =>
            {
                var shape = shapes[k];
                var axes = new Vector3(x, y, z);
                var pixels = MeshData.OutlineRadius(shape, axes) * ppu;
                var detail = SceneRenderer.DetailFor(shape, axes, ppu);
                if (detail > 0 && MeshData.OutlineStray(shape, detail) * pixels > 0.5f) return false;
                for (var coarser = detail + 1; coarser < MeshLibrary.Details; coarser++)
                    if (MeshData.OutlineStray(shape, coarser) * pixels <= 0.5f * 0.999f) return false;
                return true;
            });
    }

    private static void Check(MeshData m, MeshShape shape, int detail, float width, float height)
    {
        Assert.True(m.TriangleCount > 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Every level has a vertex at either end of the x axis, so it spans the full width
        // there; a polygon whose sides are not a multiple of four has none at the ends of the
        // z axis and falls short across it, by no more than its outline strays.
        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        var shortBy = width * MeshData.OutlineStray(shape, detail) + 0.005f;
        Assert.InRange(max.Z - min.Z, width - shortBy, width + 0.005f);
        Assert.Equal(0f, (min.Y + max.Y) / 2, 3);

        for (var t = 0; t < m.TriangleCount; t++)
        {
            int a = m.Indices[t * 3], b = m.Indices[t * 3 + 1], c = m.Indices[t * 3 + 2];
            var winding = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (winding.LengthSquared() < 1e-12f) continue; // a sliver at a pole
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(winding, normal) < 0f, $"{shape} triangle {t} is wound the wrong way");
        }
    }
}
