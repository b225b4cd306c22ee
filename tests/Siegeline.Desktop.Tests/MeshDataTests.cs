using System.Numerics;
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
        for (var detail = 0; detail < MeshLibrary.Details; detail++) Check(MeshData.Build(shape, detail), shape, width, height);
    }

    /// <summary>
    /// A coarser mesh stands in for a finer one only where nobody can tell: at the largest
    /// size the renderer draws it, its outline strays from the true circle by at most half a
    /// pixel, and each level really is lighter than the one before (or there is no point).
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
            // Seen from above, the outline is the circle of the vertices farthest from the axis.
            var outline = m.Positions.Max(p => new Vector2(p.X, p.Z).Length());
            var corners = m.Positions.Where(p => new Vector2(p.X, p.Z).Length() > outline - 1e-4f)
                .Select(p => MathF.Round(MathF.Atan2(p.Z, p.X), 4)).Distinct().Count();
            var stray = outline * (1f - MathF.Cos(MathF.PI / corners));
            // The renderer sizes by the bounding sphere of the unit box, sqrt(3)/2 of a side.
            var pixelsPerUnit = SceneRenderer.DetailUpTo(detail) / 0.866f;
            Assert.True(stray * pixelsPerUnit <= 0.5f, $"{shape} level {detail} strays {stray * pixelsPerUnit:0.00} px");
        }
    }

    private static void Check(MeshData m, MeshShape shape, float width, float height)
    {
        Assert.True(m.TriangleCount > 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        Assert.Equal(width, max.Z - min.Z, 2);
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
