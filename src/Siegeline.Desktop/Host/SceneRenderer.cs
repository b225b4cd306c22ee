using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;
using EColor = Siegeline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Draws the 3D part of a frame from what the scene graph holds: every live mesh renderer
/// as a lit primitive (opaque ones grouped by shape, translucent ones after them from far to
/// near without depth writes), line renderers as glowing beams, particle effects and point
/// lights as soft glows, all through the main camera's own view and projection. Nothing
/// here allocates once the scratch arrays have grown to the scene's size.
/// </summary>
/// <remarks>
/// On a software renderer the frame is mostly the lighting of each pixel, and most of that is
/// the point lights. A point light adds nothing past its range, so each draw is given only the
/// lights that can reach it: a mesh those of the lights whose range meets its bounding sphere,
/// and a mesh that fills much of the screen (the ground) is drawn once per band of screen
/// tiles with the lights that reach into that band. What is left out would have added exactly
/// zero, so the picture is the one every light drawn everywhere would give. Opaque meshes go
/// out nearest first within each draw, and the screen-filling ones last, so the ground under
/// a tower or an enemy fails the depth test before it is lit.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private struct Item
    {
        public Matrix4x4 World;
        public Vector4 Color;
        public float Emission;
        public int Group;
        public bool Mirrored;
        /// <summary>The point lights (bits, in the order they were collected) whose range meets the mesh.</summary>
        public int Lights;
        /// <summary>Large on the screen: drawn tile band by tile band after the rest.</summary>
        public bool Large;
    }

    /// <summary>
    /// The camera's projection maps depth to 0..1; OpenGL clips depth at -1..1. This turns the
    /// one into the other after the projection, leaving x and y (the picture) untouched.
    /// </summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private const int CullFront = 0, CullBack = 1;
    private const int GlFloat = 0x1406;
    /// <summary>
    /// For each shape and level of detail, the largest radius on screen (pixels, of the
    /// shape's round outline) it is drawn at: where its facets stray from the true curve by
    /// at most <see cref="AllowedStrayPixels"/>, so a coarser level only replaces a finer one
    /// where nobody can see the difference. The finest is used at any size.
    /// </summary>
    private static readonly float[] DetailUpToPixels = DetailLimits();
    /// <summary>How far (pixels) a coarse outline may stray inside the true one: half a pixel, what the twelve-slice meshes always showed.</summary>
    private const float AllowedStrayPixels = 0.5f;
    /// <summary>From this radius on screen (pixels) a mesh is lit tile band by tile band.</summary>
    private const float LargeFromPixels = 200f;
    /// <summary>The screen's tiles for lighting large meshes.</summary>
    private const int TileColumns = 8, TileRows = 6;
    /// <summary>Rows of the sort key: a mesh group with each set of lights, then the large meshes by group.</summary>
    private const int LightSets = 1 << LitShader.MaxPointLights;

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly bool _ownsResources;
    private readonly Texture2D _glow;
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly Vector4[] _pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pointColors = new Vector4[LitShader.MaxPointLights];
    private readonly float[] _pointDistances = new float[LitShader.MaxPointLights];
    private readonly Vector4[] _lightRects = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _subsetPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _subsetColors = new Vector4[LitShader.MaxPointLights];
    private readonly int[] _tileLights = new int[TileColumns];
    private int _lightCount;
    private LitShader.Program? _program;
    private Matrix4x4 _viewProjection;
    private Item[] _opaque = new Item[256];
    private double[] _opaqueKeys = new double[256];
    private Item[] _single = new Item[16];
    private Item[] _translucent = new Item[64];
    private float[] _translucentKeys = new float[64];
    private float[] _instanceData = new float[256 * LitShader.InstanceFloats];
    private uint _instanceBuffer;
    private int _instanceCapacity;

    public SceneRenderer() : this(new LitShader(), new MeshLibrary(), ownsResources: true)
    {
    }

    /// <summary>A renderer on a shader and meshes the caller keeps (the render benchmark shares them).</summary>
    public SceneRenderer(LitShader shader, MeshLibrary meshes, bool ownsResources = false)
    {
        _shader = shader;
        _meshes = meshes;
        _ownsResources = ownsResources;
        _glow = MakeGlowTexture(64);
    }

    public LitShader Shader => _shader;
    public MeshLibrary Meshes => _meshes;

    /// <summary>Opaque meshes of one shape go out in one instanced draw (off: one draw per mesh, as DrawMesh does).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Small shapes on screen use their coarse meshes.</summary>
    public bool LevelsOfDetail { get; set; } = true;

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Triangles sent in the last frame, counting a large mesh once however many tile bands it took.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Draw calls of the last frame's meshes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Clears the window to the camera's background and draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main;
        Raylib.ClearBackground(cam != null ? ToRaylib(cam.Background) : new RColor(12, 14, 20, 255));
        DrawnMeshes = DrawnTriangles = DrawCalls = 0;
        if (cam == null || width <= 0 || height <= 0) return;

        var view = cam.ViewMatrix;
        var projection = cam.ProjectionMatrix(width / (float)height);
        ExtractFrustum(view * projection);
        var glProjection = projection * DepthToGl;
        var viewProjection = view * glProjection;
        var eye = cam.Transform.Position;
        // Pixels per world unit at unit distance along the view axis, for choosing detail.
        var pixelsAtUnit = height * 0.5f / MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);

        Rlgl.DrawRenderBatchActive();
        var savedModelView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        // Raylib's matrices are column-major: the transposes of System.Numerics' row-vector ones.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
        Rlgl.EnableDepthTest();

        _lightCount = CollectPointLights(world, eye);
        _shader.SetScene(world.RenderSettings, eye);
        _program = null;
        _viewProjection = Matrix4x4.Transpose(viewProjection);
        var opaque = CollectMeshes(world, eye, cam.Transform.Forward, pixelsAtUnit, out var singles, out var translucent);

        // Opaque meshes cover what is behind them whole: blending them would only read the
        // framebuffer back for nothing.
        Rlgl.DisableColorBlend();
        var large = Instancing ? DrawInstanced(opaque) : DrawOneByOne(opaque, viewProjection);
        // Most of the frame's triangles are out: let a software renderer shade them while the
        // rest (the ground, the see-through meshes, the glows, the interface) is prepared.
        GlFlush.Now();
        for (var i = 0; i < singles; i++) DrawSingle(ref _single[i], viewProjection);
        if (large < opaque) DrawLarge(large, opaque, viewProjection, width, height);
        Rlgl.EnableColorBlend();
        if (translucent > 0)
        {
            Array.Sort(_translucentKeys, _translucent, 0, translucent);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < translucent; i++) DrawSingle(ref _translucent[i], viewProjection);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawnMeshes = opaque + singles + translucent;

        DrawGlows(world, cam, eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.DisableDepthTest();
    }

    private int CollectMeshes(World world, Vector3 eye, Vector3 forward, float pixelsAtUnit, out int singles, out int translucent)
    {
        var renderers = world.Registry<MeshRenderer>();
        var opaque = 0;
        singles = 0;
        translucent = 0;
        if (_opaque.Length < renderers.Count)
        {
            var size = Math.Max(renderers.Count, _opaque.Length * 2);
            _opaque = new Item[size];
            _opaqueKeys = new double[size];
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.SceneObject.ActiveInHierarchy) continue;
            var c = r.Color;
            if (c.A <= 0.002f) continue;
            var m = r.Transform.WorldMatrix;
            var axes = new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
            var radius = MeshData.BoundingRadius(axes);
            var centre = m.Translation;
            if (radius <= 0f || !IsVisible(centre, radius)) continue;
            var det = m.GetDeterminant();
            if (MathF.Abs(det) < 1e-12f) continue;
            var depth = Vector3.Dot(centre - eye, forward);
            var detail = LevelsOfDetail && depth > radius ? DetailFor(r.Shape, axes, pixelsAtUnit / depth) : 0;
            var item = new Item
            {
                World = m,
                Color = new Vector4(c.R, c.G, c.B, c.A),
                Emission = r.Emission,
                Group = (int)r.Shape * MeshLibrary.Details + detail,
                Mirrored = det < 0f,
                Lights = LightsReaching(centre, radius),
            };
            if (r.IsTranslucent)
            {
                if (translucent == _translucent.Length)
                {
                    Array.Resize(ref _translucent, _translucent.Length * 2);
                    Array.Resize(ref _translucentKeys, _translucent.Length);
                }
                _translucentKeys[translucent] = -Vector3.DistanceSquared(eye, centre);
                _translucent[translucent++] = item;
            }
            else if (item.Mirrored || IsSheared(m))
            {
                // A mirroring transform turns the winding round: drawn alone with the other face
                // culled. A sheared one needs its exact normal matrix, which instances do without.
                if (singles == _single.Length) Array.Resize(ref _single, _single.Length * 2);
                _single[singles++] = item;
            }
            else
            {
                item.Large = depth <= radius || radius * pixelsAtUnit / depth >= LargeFromPixels;
                // By group and lights (one draw each), nearest first; the large ones after all the rest.
                var row = item.Large ? _meshes.GroupCount * LightSets + item.Group : item.Group * LightSets + item.Lights;
                _opaqueKeys[opaque] = row * 1e7 + Math.Clamp(depth, 0f, 1e6f);
                _opaque[opaque++] = item;
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, opaque);
        return opaque;
    }

    /// <summary>The largest radius on screen (pixels, of the shape's round outline) a level of detail is drawn at.</summary>
    public static float DetailUpTo(MeshShape shape, int detail) => DetailUpToPixels[(int)shape * MeshLibrary.Details + detail];

    /// <summary>
    /// The coarsest level of detail that still looks true for a shape whose transform has axes
    /// of these lengths, at this many pixels per world unit where it stands.
    /// </summary>
    public static int DetailFor(MeshShape shape, Vector3 axes, float pixelsPerUnit)
    {
        if (!MeshData.HasDetail(shape)) return 0;
        var pixels = MeshData.OutlineRadius(shape, axes) * pixelsPerUnit;
        var row = (int)shape * MeshLibrary.Details;
        var detail = 0;
        while (detail + 1 < MeshLibrary.Details && pixels < DetailUpToPixels[row + detail + 1]) detail++;
        return detail;
    }

    private static float[] DetailLimits()
    {
        var shapes = Enum.GetValues<MeshShape>();
        var limits = new float[shapes.Length * MeshLibrary.Details];
        foreach (var shape in shapes)
        {
            var row = (int)shape * MeshLibrary.Details;
            limits[row] = float.MaxValue;
            for (var d = 1; d < MeshLibrary.Details; d++)
            {
                var stray = MeshData.OutlineStray(shape, d);
                limits[row + d] = stray > 0f ? AllowedStrayPixels / stray : float.MaxValue;
            }
        }
        return limits;
    }

    /// <summary>The collected point lights whose range meets a sphere, as bits.</summary>
    private int LightsReaching(Vector3 centre, float radius)
    {
        var mask = 0;
        for (var i = 0; i < _lightCount; i++)
        {
            var p = _pointPositions[i];
            // A little slack for the rounding of the positions the pixels are lit at.
            var reach = (radius + p.W) * 1.01f + 0.01f;
            if (Vector3.DistanceSquared(centre, new Vector3(p.X, p.Y, p.Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Enables the program for the lights in the mask and gives it those lights, in their collected order.</summary>
    private LitShader.Program UseLights(int mask, bool instanced)
    {
        var program = _shader.For(BitOperations.PopCount((uint)mask), instanced);
        if (program != _program)
        {
            _program = program;
            Rlgl.EnableShader(program.Shader.Id);
            if (instanced) Rlgl.SetUniformMatrix(program.ViewProjection, _viewProjection);
        }
        if (program.UploadedLights == mask) return program;
        program.UploadedLights = mask;
        var n = 0;
        for (var i = 0; i < _lightCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _subsetPositions[n] = _pointPositions[i];
            _subsetColors[n++] = _pointColors[i];
        }
        _shader.SetPointLights(program, _subsetPositions.AsSpan(0, n), _subsetColors.AsSpan(0, n));
        return program;
    }

    /// <summary>Axes that are not at right angles (a rotated child of a stretched parent).</summary>
    private static bool IsSheared(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tolerance = 1e-3f;
        return MathF.Abs(Vector3.Dot(x, y)) > tolerance * MathF.Sqrt(x.LengthSquared() * y.LengthSquared())
               || MathF.Abs(Vector3.Dot(y, z)) > tolerance * MathF.Sqrt(y.LengthSquared() * z.LengthSquared())
               || MathF.Abs(Vector3.Dot(x, z)) > tolerance * MathF.Sqrt(x.LengthSquared() * z.LengthSquared());
    }

    /// <summary>Draws the meshes before the large ones, a draw per shape and set of lights; returns where the large ones start.</summary>
    private int DrawInstanced(int count)
    {
        if (count == 0) return 0;
        var floats = count * LitShader.InstanceFloats;
        if (_instanceData.Length < floats) _instanceData = new float[Math.Max(floats, _instanceData.Length * 2)];
        fixed (float* data = _instanceData)
        {
            for (var i = 0; i < count; i++)
            {
                ref var item = ref _opaque[i];
                ref readonly var w = ref item.World;
                var o = data + i * LitShader.InstanceFloats;
                // OpenGL's model matrix is the transpose of System.Numerics' row-vector one: its rows are our columns.
                o[0] = w.M11; o[1] = w.M21; o[2] = w.M31; o[3] = w.M41;
                o[4] = w.M12; o[5] = w.M22; o[6] = w.M32; o[7] = w.M42;
                o[8] = w.M13; o[9] = w.M23; o[10] = w.M33; o[11] = w.M43;
                o[12] = item.Color.X; o[13] = item.Color.Y; o[14] = item.Color.Z; o[15] = item.Emission;
            }
            var bytes = floats * sizeof(float);
            if (_instanceCapacity < bytes)
            {
                if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceCapacity = Math.Max(bytes, _instanceCapacity * 2);
                _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, bytes, 0);
        }

        var first = 0;
        while (first < count && !_opaque[first].Large)
        {
            var group = _opaque[first].Group;
            var lights = _opaque[first].Lights;
            var end = first + 1;
            while (end < count && !_opaque[end].Large && _opaque[end].Group == group && _opaque[end].Lights == lights) end++;
            UseLights(lights, instanced: true);
            DrawInstances(group, first, end - first);
            first = end;
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        return first;
    }

    private void DrawInstances(int group, int first, int n)
    {
        ref readonly var mesh = ref _meshes.Group(group);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        const int stride = LitShader.InstanceFloats * sizeof(float);
        for (var a = 0; a < LitShader.InstanceAttributes; a++)
        {
            var location = (uint)(LitShader.InstanceLocation + a);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, first * stride + a * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
        // Leave the mesh's vertex array as Raylib made it, for anyone drawing it with DrawMesh.
        for (var a = 0; a < LitShader.InstanceAttributes; a++) Rlgl.DisableVertexAttribute((uint)(LitShader.InstanceLocation + a));
        DrawCalls++;
        DrawnTriangles += mesh.TriangleCount * n;
    }

    private int DrawOneByOne(int count, in Matrix4x4 viewProjection)
    {
        var i = 0;
        for (; i < count && !_opaque[i].Large; i++) DrawSingle(ref _opaque[i], viewProjection);
        return i;
    }

    /// <summary>
    /// The meshes that fill much of the screen, once per run of screen tiles that the same
    /// lights reach, cut to that run; a large mesh is in every run, so its pixels are lit
    /// once each, by the lights that can reach them.
    /// </summary>
    private void DrawLarge(int from, int to, in Matrix4x4 viewProjection, int width, int height)
    {
        // The viewport is the size drawn to (the window, or a texture being drawn into); rlgl's
        // own framebuffer size is not restored after drawing into a texture, so it is not asked.
        var (fbWidth, fbHeight) = (width, height);
        for (var i = 0; i < _lightCount; i++) _lightRects[i] = ScreenRect(_pointPositions[i], viewProjection, fbWidth, fbHeight);
        var instanced = Instancing;
        var triangles = DrawnTriangles;
        Rlgl.EnableScissorTest();
        for (var row = 0; row < TileRows; row++)
        {
            var y0 = row * fbHeight / TileRows;
            var y1 = (row + 1) * fbHeight / TileRows;
            for (var col = 0; col < TileColumns; col++)
            {
                var x0 = col * fbWidth / TileColumns;
                var x1 = (col + 1) * fbWidth / TileColumns;
                var mask = 0;
                for (var l = 0; l < _lightCount; l++)
                {
                    var r = _lightRects[l];
                    if (r.X < x1 && r.Z > x0 && r.Y < y1 && r.W > y0) mask |= 1 << l;
                }
                _tileLights[col] = mask;
            }
            var start = 0;
            while (start < TileColumns)
            {
                var end = start + 1;
                while (end < TileColumns && _tileLights[end] == _tileLights[start]) end++;
                var x0 = start * fbWidth / TileColumns;
                var x1 = end * fbWidth / TileColumns;
                // Scissor boxes count from the bottom row of the framebuffer up, as the light rectangles do.
                Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
                DrawLargeIn(_tileLights[start], from, to, instanced, viewProjection);
                start = end;
            }
        }
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        // Each large mesh's triangles went out once per run of tiles, but each was drawn once.
        DrawnTriangles = triangles;
        for (var i = from; i < to; i++) DrawnTriangles += _meshes.Group(_opaque[i].Group).TriangleCount;
    }

    private void DrawLargeIn(int tileLights, int from, int to, bool instanced, in Matrix4x4 viewProjection)
    {
        if (!instanced)
        {
            for (var i = from; i < to; i++)
            {
                DrawSingle(ref _opaque[i], viewProjection, tileLights & _opaque[i].Lights);
            }
            return;
        }
        var first = from;
        while (first < to)
        {
            var group = _opaque[first].Group;
            var end = first + 1;
            var lights = _opaque[first].Lights;
            while (end < to && _opaque[end].Group == group)
                lights |= _opaque[end++].Lights;
            UseLights(tileLights & lights, instanced: true);
            DrawInstances(group, first, end - first);
            first = end;
        }
    }

    /// <summary>Where a point light's reach can show, in framebuffer pixels from the bottom left (x0, y0, x1, y1).</summary>
    private static Vector4 ScreenRect(Vector4 light, in Matrix4x4 viewProjection, int fbWidth, int fbHeight)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3(light.X, light.Y, light.Z) + light.W * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            // A reach that crosses the camera's plane can show anywhere.
            if (clip.W < 1e-3f) return new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        const float slack = 2f;
        return new Vector4(
            (min.X * 0.5f + 0.5f) * fbWidth - slack, (min.Y * 0.5f + 0.5f) * fbHeight - slack,
            (max.X * 0.5f + 0.5f) * fbWidth + slack, (max.Y * 0.5f + 0.5f) * fbHeight + slack);
    }

    private void DrawSingle(ref Item item, in Matrix4x4 viewProjection) => DrawSingle(ref item, viewProjection, item.Lights);

    private void DrawSingle(ref Item item, in Matrix4x4 viewProjection, int lights)
    {
        ref readonly var mesh = ref _meshes.Group(item.Group);
        var program = UseLights(lights, instanced: false);
        Rlgl.EnableVertexArray(mesh.VaoId);
        DrawItem(program, ref item, viewProjection, mesh.TriangleCount * 3);
        DrawCalls++;
        DrawnTriangles += mesh.TriangleCount;
    }

    private static void DrawItem(LitShader.Program program, ref Item item, in Matrix4x4 viewProjection, int elements)
    {
        Matrix4x4.Invert(item.World, out var inverse);
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(item.World * viewProjection));
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(item.World));
        // Normals go through the inverse transpose; in column-major terms that is the inverse itself.
        Rlgl.SetUniformMatrix(program.Normal, inverse);
        fixed (Vector4* color = &item.Color) Rlgl.SetUniform(program.Color, color, (int)ShaderUniformDataType.Vec4, 1);
        var emission = new Vector4(item.Emission, 0, 0, 0);
        Rlgl.SetUniform(program.Emission, &emission, (int)ShaderUniformDataType.Vec4, 1);
        if (item.Mirrored) Rlgl.SetCullFace(CullFront);
        Rlgl.DrawVertexArrayElements(0, elements, null);
        if (item.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        // Planes of the clip volume of a row-vector projection with depth 0..1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c3;
        _frustum[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0) _frustum[i] = p / len;
        }
    }

    private bool IsVisible(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>The point lights nearest the camera go into the shader; every one is drawn as a glow.</summary>
    private int CollectPointLights(World world, Vector3 eye)
    {
        var count = 0;
        foreach (var light in world.Registry<PointLight>())
        {
            if (!light.SceneObject.ActiveInHierarchy || light.Intensity <= 0f || light.Range <= 0f) continue;
            var pos = light.Transform.Position;
            var d = Vector3.DistanceSquared(pos, eye);
            var slot = count;
            if (count == LitShader.MaxPointLights)
            {
                slot = -1;
                var farthest = d;
                for (var i = 0; i < count; i++)
                {
                    if (_pointDistances[i] > farthest)
                    {
                        farthest = _pointDistances[i];
                        slot = i;
                    }
                }
                if (slot < 0) continue;
            }
            else
            {
                count++;
            }
            var c = light.Color;
            _pointDistances[slot] = d;
            _pointPositions[slot] = new Vector4(pos, light.Range);
            _pointColors[slot] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, 1f);
        }
        return count;
    }

    private void DrawGlows(World world, Camera cam, Vector3 eye)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        // Smoke and other dark effects cover what is behind them; bright ones add light.
        Rlgl.SetTexture(_glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var fx in world.Registry<ParticleEffect>())
            if (fx.ParticleCount > 0 && fx.SceneObject.ActiveInHierarchy && IsDark(fx.StartColor)) DrawParticles(fx, right, up);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var fx in world.Registry<ParticleEffect>())
            if (fx.ParticleCount > 0 && fx.SceneObject.ActiveInHierarchy && !IsDark(fx.StartColor)) DrawParticles(fx, right, up);
        foreach (var light in world.Registry<PointLight>())
        {
            if (!light.SceneObject.ActiveInHierarchy || light.Intensity <= 0f) continue;
            var size = Math.Clamp(light.Range * 0.3f, 0.25f, 2.5f) * (0.6f + 0.4f * MathF.Min(light.Intensity, 2f));
            var c = light.Color;
            Quad(light.Transform.Position, right * size, up * size, ToRaylib(c with { A = Math.Clamp(0.55f * light.Intensity, 0f, 0.9f) }));
        }
        foreach (var line in world.Registry<LineRenderer>())
            if (line.SceneObject.ActiveInHierarchy) DrawBeam(line, eye, right);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool IsDark(EColor c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B < 0.3f;

    private static void DrawParticles(ParticleEffect fx, Vector3 right, Vector3 up)
    {
        foreach (ref readonly var p in fx.Particles)
        {
            // The soft texture fades well inside its square: draw it larger than the particle.
            var half = fx.SizeAt(p) * 0.8f;
            if (half <= 0f) continue;
            var c = fx.ColorAt(p);
            if (c.A <= 0.004f) continue;
            Quad(p.Position, right * half, up * half, ToRaylib(c));
        }
    }

    private static void DrawBeam(LineRenderer line, Vector3 eye, Vector3 cameraRight)
    {
        var a = line.GetPosition(0);
        var b = line.GetPosition(1);
        var axis = b - a;
        if (axis.LengthSquared() < 1e-8f || line.Width <= 0f) return;
        var side = Vector3.Cross(axis, eye - (a + b) * 0.5f);
        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : cameraRight;
        var c = line.Color;
        // A wide faint halo, then a narrow core pulled towards white.
        Strip(a, b, side * (line.Width * 1.6f), ToRaylib(c with { A = c.A * 0.45f }));
        var core = EColor.Lerp(c, EColor.White, 0.45f) with { A = c.A };
        Strip(a, b, side * (line.Width * 0.55f), ToRaylib(core));
    }

    private static void Strip(Vector3 a, Vector3 b, Vector3 halfSide, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Across the strip the texture's middle row fades from the centre line out.
        Rlgl.TexCoord2f(0f, 0.5f);
        Vertex(a + halfSide);
        Rlgl.TexCoord2f(1f, 0.5f);
        Vertex(a - halfSide);
        Rlgl.TexCoord2f(1f, 0.5f);
        Vertex(b - halfSide);
        Rlgl.TexCoord2f(0f, 0.5f);
        Vertex(b + halfSide);
    }

    private static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(centre - halfRight + halfUp);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(centre - halfRight - halfUp);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(centre + halfRight - halfUp);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(centre + halfRight + halfUp);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public static RColor ToRaylib(EColor c)
    {
        static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>A white disc whose alpha falls off smoothly to nothing at the edge.</summary>
    private static Texture2D MakeGlowTexture(int size)
    {
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                var a = (1f - r) * (1f - r);
                a = a * 0.75f + (r < 0.35f ? (0.35f - r) / 0.35f * 0.25f : 0f);
                var o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
            }
        }
        var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_glow);
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        if (!_ownsResources) return;
        _meshes.Dispose();
        _shader.Dispose();
    }
}
