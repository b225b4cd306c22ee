using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The geometry of one unit primitive, before it goes to the GPU. Triangles are wound so
/// that they face the camera counter-clockwise on screen through the world's left-handed
/// view; that is the reverse of the usual right-handed order, so the builders below state
/// each triangle in the familiar outward order and <see cref="Tri"/> swaps it.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        return Positions.Count - 1;
    }

    /// <summary>A triangle given in outward (right-handed counter-clockwise) order.</summary>
    private void Tri(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)c);
        Indices.Add((ushort)b);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>
    /// Round shapes' slices around their axis at each level of detail, finest first. The ten
    /// slices between twelve and eight are there because most small things on screen (pebbles,
    /// posts, heads of 6 to 10 px) are too large for eight and far too small for twelve.
    /// Spheres keep an even number of rings, so a row lies on the equator and the outline
    /// seen from above strays no further than the slices do.
    /// </summary>
    public static readonly int[] Slices = { 24, 16, 12, 10, 8 };
    private static readonly int[] SphereRings = { 14, 10, 6, 6, 4 };
    private static readonly int[] CapsuleHalfRings = { 7, 4, 3, 3, 2 };
    private static readonly int[] CapsuleSlices = { 20, 16, 12, 10, 8 };
    private static readonly int[] RingSlices = { 64, 40, 24, 20, 16 };

    /// <summary>Whether the shape has coarser meshes than its finest (boxes and planes have nothing to spare).</summary>
    public static bool HasDetail(MeshShape shape) => shape is not (MeshShape.Cube or MeshShape.Plane);

    /// <summary>
    /// The radius of a round shape's curved outline under a transform whose axes have these
    /// lengths: what its facets stray from, so what decides how fine it must be on screen. A
    /// post or a flat disc is sized by its circle, not by its length; a capsule's ends are
    /// stretched by its height as well as its width.
    /// </summary>
    public static float OutlineRadius(MeshShape shape, Vector3 axes) => shape switch
    {
        MeshShape.Sphere => 0.5f * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z)),
        MeshShape.Capsule => 0.25f * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z)),
        MeshShape.Cylinder or MeshShape.Cone or MeshShape.Ring => 0.5f * MathF.Max(axes.X, axes.Z),
        // Boxes and planes have no curve; the half diagonal bounds them.
        _ => BoundingRadius(axes),
    };

    /// <summary>
    /// The radius of a sphere round any unit primitive (sqrt(3)/2, a unit cube's half
    /// diagonal) under a transform whose axes have these lengths.
    /// </summary>
    public static float BoundingRadius(Vector3 axes) => 0.8661f * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));

    /// <summary>
    /// How far a level's outline strays inside the true curve at most, as a share of the
    /// outline's radius: a chord whose ends are the angle a apart falls r (1 - cos(a / 2))
    /// short of the arc, taken for the widest angle around the axis and, on spheres and
    /// capsules, from pole to equator.
    /// </summary>
    public static float OutlineStray(MeshShape shape, int detail)
    {
        if (!HasDetail(shape)) return 0f;
        var d = Math.Clamp(detail, 0, Slices.Length - 1);
        var step = shape switch
        {
            MeshShape.Sphere => MathF.Max(MathF.Tau / Slices[d], MathF.PI / SphereRings[d]),
            MeshShape.Capsule => MathF.Max(MathF.Tau / CapsuleSlices[d], MathF.PI * 0.5f / CapsuleHalfRings[d]),
            MeshShape.Ring => MathF.Tau / RingSlices[d],
            _ => MathF.Tau / Slices[d],
        };
        return 1f - MathF.Cos(step * 0.5f);
    }

    /// <summary>
    /// A shape at a level of detail: 0 for objects large on screen, higher for smaller ones,
    /// where a software renderer spends its time on triangles nobody can tell apart. Spheres
    /// and capsules take rings in step with their slices, so their facets stay about square.
    /// </summary>
    public static MeshData Build(MeshShape shape, int detail = 0)
    {
        var d = Math.Clamp(detail, 0, Slices.Length - 1);
        var slices = Slices[d];
        return shape switch
        {
            MeshShape.Cube => Cube(),
            MeshShape.Sphere => Sphere(0.5f, SphereRings[d], slices),
            MeshShape.Cylinder => Cylinder(slices),
            MeshShape.Cone => Cone(slices),
            MeshShape.Plane => Plane(),
            MeshShape.Capsule => Capsule(0.25f, 1f, CapsuleHalfRings[d], CapsuleSlices[d]),
            MeshShape.Ring => Ring(0.46f, RingSlices[d]),
            _ => Cube(),
        };
    }

    private static MeshData Cube()
    {
        var m = new MeshData();
        // Each face: its normal and two in-plane axes whose cross product is the normal.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            var a = m.Vertex(c - u * 0.5f - v * 0.5f, n);
            var b = m.Vertex(c + u * 0.5f - v * 0.5f, n);
            var d = m.Vertex(c + u * 0.5f + v * 0.5f, n);
            var e = m.Vertex(c - u * 0.5f + v * 0.5f, n);
            m.Quad(a, b, d, e);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        var a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        var b = m.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        var c = m.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        var d = m.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        m.Quad(a, b, c, d);
        return m;
    }

    private static Vector3 Around(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static MeshData Sphere(float radius, int rings, int slices)
    {
        var m = new MeshData();
        Span<(float Phi, float Shift)> rows = stackalloc (float, float)[rings + 1];
        for (var r = 0; r <= rings; r++) rows[r] = (MathF.PI * r / rings, 0f);
        AddRings(m, radius, slices, rows);
        return m;
    }

    /// <summary>
    /// Rows of a UV sphere from the top pole (phi 0) down, each raised by its shift, joined
    /// into one strip. Two rows at the same angle with different shifts make a straight band.
    /// </summary>
    private static void AddRings(MeshData m, float radius, int slices, ReadOnlySpan<(float Phi, float Shift)> rows)
    {
        var start = m.VertexCount;
        foreach (var (phi, shift) in rows)
        {
            var y = MathF.Cos(phi);
            var ringRadius = MathF.Sin(phi);
            for (var s = 0; s <= slices; s++)
            {
                var theta = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Cos(theta) * ringRadius, y, MathF.Sin(theta) * ringRadius);
                m.Vertex(n * radius + new Vector3(0, shift, 0), n);
            }
        }
        var stride = slices + 1;
        for (var r = 0; r < rows.Length - 1; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = start + r * stride + s;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                // Round with the angle, then down a row: outward order. At a pole one
                // row is a single point, so half of each quad would be a sliver.
                if (rows[r].Phi <= 0f) m.Tri(a, c, d);
                else if (rows[r + 1].Phi >= MathF.PI - 1e-5f) m.Tri(a, b, c);
                else m.Quad(a, b, c, d);
            }
        }
    }

    private static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        var start = m.VertexCount;
        for (var s = 0; s <= slices; s++)
        {
            var t = MathF.Tau * s / slices;
            var n = Around(t, 1f, 0f);
            m.Vertex(Around(t, 0.5f, 0.5f), n);
            m.Vertex(Around(t, 0.5f, -0.5f), n);
        }
        for (var s = 0; s < slices; s++)
        {
            var top0 = start + s * 2;
            m.Quad(top0, top0 + 2, top0 + 3, top0 + 1);
        }
        AddCap(m, 0.5f, 0.5f, slices, up: true);
        AddCap(m, 0.5f, -0.5f, slices, up: false);
        return m;
    }

    /// <summary>A tube: the cylinder's outer wall, an inner wall facing in, and flat rims top and bottom.</summary>
    private static MeshData Ring(float inner, int slices)
    {
        var m = new MeshData();
        var outerWall = m.VertexCount;
        for (var s = 0; s <= slices; s++)
        {
            var t = MathF.Tau * s / slices;
            var n = Around(t, 1f, 0f);
            m.Vertex(Around(t, 0.5f, 0.5f), n);
            m.Vertex(Around(t, 0.5f, -0.5f), n);
        }
        for (var s = 0; s < slices; s++)
        {
            var top0 = outerWall + s * 2;
            m.Quad(top0, top0 + 2, top0 + 3, top0 + 1);
        }
        var innerWall = m.VertexCount;
        for (var s = 0; s <= slices; s++)
        {
            var t = MathF.Tau * s / slices;
            var n = Around(t, -1f, 0f);
            m.Vertex(Around(t, inner, 0.5f), n);
            m.Vertex(Around(t, inner, -0.5f), n);
        }
        for (var s = 0; s < slices; s++)
        {
            var top0 = innerWall + s * 2;
            m.Quad(top0 + 1, top0 + 3, top0 + 2, top0);
        }
        AddRim(m, inner, 0.5f, slices, up: true);
        AddRim(m, inner, -0.5f, slices, up: false);
        return m;
    }

    private static void AddRim(MeshData m, float inner, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var start = m.VertexCount;
        for (var s = 0; s <= slices; s++)
        {
            var t = MathF.Tau * s / slices;
            m.Vertex(Around(t, inner, y), n);
            m.Vertex(Around(t, 0.5f, y), n);
        }
        for (var s = 0; s < slices; s++)
        {
            int i0 = start + s * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            if (up) m.Quad(i0, i1, o1, o0);
            else m.Quad(o0, o1, i1, i0);
        }
    }

    /// <summary>
    /// A flat disc as a fan from its first rim vertex: two triangles fewer than a fan from the
    /// centre, covering the same pixels with the same light, since nothing varies across a
    /// flat face but the position, which every triangle of a plane interpolates alike.
    /// </summary>
    private static void AddCap(MeshData m, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var ring = m.VertexCount;
        for (var s = 0; s < slices; s++) m.Vertex(Around(MathF.Tau * s / slices, radius, y), n);
        for (var s = 1; s < slices - 1; s++)
        {
            if (up) m.Tri(ring, ring + s + 1, ring + s);
            else m.Tri(ring, ring + s, ring + s + 1);
        }
    }

    private static MeshData Cone(int slices)
    {
        var m = new MeshData();
        // The side's normal leans up by radius / height.
        for (var s = 0; s < slices; s++)
        {
            var t0 = MathF.Tau * s / slices;
            var t1 = MathF.Tau * (s + 1) / slices;
            var tm = (t0 + t1) * 0.5f;
            var apex = m.Vertex(new Vector3(0, 0.5f, 0), Around(tm, 1f, 0.5f));
            var b0 = m.Vertex(Around(t0, 0.5f, -0.5f), Around(t0, 1f, 0.5f));
            var b1 = m.Vertex(Around(t1, 0.5f, -0.5f), Around(t1, 1f, 0.5f));
            m.Tri(apex, b1, b0);
        }
        AddCap(m, 0.5f, -0.5f, slices, up: false);
        return m;
    }

    private static MeshData Capsule(float radius, float height, int halfRings, int slices)
    {
        var m = new MeshData();
        // Two hemispheres: the upper rows raised, the lower rows lowered, the equator row
        // doubled so the strip between the two copies is the straight middle.
        var half = height * 0.5f - radius;
        Span<(float Phi, float Shift)> rows = stackalloc (float, float)[halfRings * 2 + 2];
        var i = 0;
        for (var r = 0; r <= halfRings; r++) rows[i++] = (MathF.PI * 0.5f * r / halfRings, half);
        for (var r = 0; r <= halfRings; r++) rows[i++] = (MathF.PI * 0.5f * (1f + (float)r / halfRings), -half);
        AddRings(m, radius, slices, rows);
        return m;
    }
}
