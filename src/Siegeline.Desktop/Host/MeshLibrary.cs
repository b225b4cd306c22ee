using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>The unit primitives at each level of detail on the GPU, made once and shared by every renderer.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    public static readonly int Details = MeshData.Slices.Length;

    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        var shapes = Enum.GetValues<MeshShape>();
        _meshes = new Mesh[shapes.Length * Details];
        foreach (var shape in shapes)
            for (var d = 0; d < Details; d++)
                _meshes[(int)shape * Details + d] = Upload(MeshData.Build(shape, d));
    }

    /// <summary>The detailed mesh of a shape.</summary>
    public ref readonly Mesh this[MeshShape shape] => ref _meshes[(int)shape * Details];

    public ref readonly Mesh this[MeshShape shape, int detail] => ref _meshes[(int)shape * Details + detail];

    /// <summary>Meshes by group index (shape times <see cref="Details"/> plus detail).</summary>
    public ref readonly Mesh Group(int group) => ref _meshes[group];

    public int ShapeCount => _meshes.Length / Details;
    public int GroupCount => _meshes.Length;

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
