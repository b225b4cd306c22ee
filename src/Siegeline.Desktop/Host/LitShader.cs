using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The lighting every mesh is drawn with: a directional light, hemispheric ambient, up to
/// <see cref="MaxPointLights"/> point lights, a faint highlight and exponential distance fog.
/// One fragment stage, two ways in: per object through uniforms — the colour (alpha is the
/// opacity) and, in the specular colour's red channel, the emission, so Raylib's own
/// DrawMesh can feed it too — or per instance, many objects of one shape in one draw.
/// Each way in is built for a few fixed numbers of point lights (<see cref="LightCounts"/>):
/// a software renderer runs a loop of varying length at the cost of its longest pass and
/// fetches its lights the slow way, so a draw takes the smallest program that holds its
/// lights and fills the rest with dark ones, which add exactly nothing.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    /// <summary>The point-light counts there is a program for, smallest first; the last is <see cref="MaxPointLights"/>.</summary>
    public static readonly int[] LightCounts = { 0, 1, 2, 4, MaxPointLights };

    // One object per draw: its matrices and colour are uniforms (Raylib's DrawMesh sets them).
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 colSpecular;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out float fragEmission;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = colDiffuse;
            fragEmission = colSpecular.r;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many objects of one shape per draw. Each brings the three rows of its affine model
    // matrix and its colour with the emission in alpha (instanced objects are opaque). The
    // normal matrix of a rotation-and-scale transform is the model matrix with each axis
    // divided by its squared length, which costs far less than fetching one per vertex; the
    // renderer draws sheared transforms one by one with their exact normal matrix.
    private const string InstancedVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out float fragEmission;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            vec3 axes = instanceRow0.xyz * instanceRow0.xyz + instanceRow1.xyz * instanceRow1.xyz + instanceRow2.xyz * instanceRow2.xyz;
            vec3 m = vertexNormal / axes;
            fragNormal = vec3(dot(instanceRow0.xyz, m), dot(instanceRow1.xyz, m), dot(instanceRow2.xyz, m));
            fragPosition = world;
            fragColor = vec4(instanceColor.rgb, 1.0);
            fragEmission = instanceColor.a;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        #define POINT_LIGHTS 0
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in float fragEmission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec4 pointPosition[8];
        uniform vec4 pointColor[8];
        out vec4 finalColor;
        // Light adds up past white where sun and sky meet; roll the top off softly instead
        // of clipping, so bright faces keep their hue.
        vec3 shoulder(vec3 c)
        {
            const float knee = 0.78;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            // Sky light from above, a darker bounce from below: shapes read even in shadow.
            vec3 light = ambientColor * (0.78 + 0.22 * n.y) + lightColor * max(dot(n, toLight), 0.0);
            // Each light's w is one over its range. The count is fixed per program, so the
            // loop unrolls and reads its lights directly; a software renderer runs it for
            // every pixel, so it is kept to square roots and products.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosition[i].xyz - fragPosition;
                float dd = max(dot(d, d), 1e-8);
                float inv = inversesqrt(dd);
                float fall = clamp(1.0 - dd * inv * pointPosition[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * (fall * fall * max(dot(n, d) * inv, 0.0));
            }
            vec3 toEye = viewPosition - fragPosition;
            float eyeDistance = length(toEye);
            vec3 h = normalize(toLight + toEye / max(eyeDistance, 0.0001));
            float emission = clamp(fragEmission, 0.0, 1.0);
            // The highlight's power of 24 as products: x^16 * x^8.
            float s2 = max(dot(n, h), 0.0);
            s2 *= s2;
            float s8 = s2 * s2;
            s8 *= s8;
            float s24 = s8 * s8 * s8;
            vec3 lit = shoulder(fragColor.rgb * light + lightColor * (0.16 * s24));
            vec3 color = mix(lit, fragColor.rgb, emission);
            float fog = 1.0 - exp(-fogDensity * eyeDistance);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a);
        }
        """;

    /// <summary>One compiled program and where its uniforms are.</summary>
    public sealed class Program
    {
        internal Program(Shader shader, int lights)
        {
            Shader = shader;
            Lights = lights;
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            PointPosition = Raylib.GetShaderLocation(shader, "pointPosition");
            PointColor = Raylib.GetShaderLocation(shader, "pointColor");
            Mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            Model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            Color = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            // Raylib does not look this one up by itself; DrawMesh uploads it once it is known.
            Emission = Raylib.GetShaderLocation(shader, "colSpecular");
            shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Emission;
            ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        }

        public Shader Shader { get; }
        /// <summary>Which of the frame's lights it holds now (a renderer's bits), -1 when none are known.</summary>
        internal int UploadedLights { get; set; } = -1;
        /// <summary>The point lights it lights with, always this many.</summary>
        public int Lights { get; }
        internal int LightDirection { get; }
        internal int LightColor { get; }
        internal int Ambient { get; }
        internal int FogColor { get; }
        internal int FogDensity { get; }
        internal int ViewPosition { get; }
        internal int PointPosition { get; }
        internal int PointColor { get; }
        public int Mvp { get; }
        public int Model { get; }
        public int Normal { get; }
        public int Color { get; }
        public int Emission { get; }
        public int ViewProjection { get; }
    }

    /// <summary>First of the four instance attribute locations (three model rows, the colour).</summary>
    public const int InstanceLocation = 8;
    public const int InstanceAttributes = 4;
    public const int InstanceFloats = InstanceAttributes * 4;

    private readonly Program[] _single = new Program[LightCounts.Length];
    private readonly Program[] _instanced = new Program[LightCounts.Length];
    private readonly Vector4[] _positions = new Vector4[MaxPointLights];
    private readonly Vector4[] _colors = new Vector4[MaxPointLights];

    /// <summary>One object per draw through uniforms, with no point lights; what a Raylib DrawMesh loop uses.</summary>
    public Shader Shader => _single[0].Shader;

    public LitShader()
    {
        try
        {
            for (var i = 0; i < LightCounts.Length; i++)
            {
                _single[i] = Load(VertexCode, LightCounts[i], "mesh shader");
                _instanced[i] = Load(InstancedVertexCode, LightCounts[i], "instanced mesh shader");
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private static Program Load(string vertex, int lights, string what)
    {
        var fragment = FragmentCode.Replace("#define POINT_LIGHTS 0", $"#define POINT_LIGHTS {lights}", StringComparison.Ordinal);
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} did not compile on this OpenGL driver.");
        return new Program(s, lights);
    }

    /// <summary>The program for this many point lights (at most <see cref="MaxPointLights"/>): the smallest that holds them.</summary>
    public Program For(int lights, bool instanced)
    {
        var i = 0;
        while (LightCounts[i] < lights && i < LightCounts.Length - 1) i++;
        return instanced ? _instanced[i] : _single[i];
    }

    /// <summary>Uploads the scene-wide values to every program and forgets which lights each had; leaves no program enabled.</summary>
    public void SetScene(RenderSettings settings, Vector3 eye)
    {
        for (var i = 0; i < LightCounts.Length; i++)
        {
            SetScene(_single[i], settings, eye);
            SetScene(_instanced[i], settings, eye);
        }
        Rlgl.DisableShader();
    }

    private static void SetScene(Program p, RenderSettings settings, Vector3 eye)
    {
        var dir = settings.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        var density = MathF.Max(0f, settings.FogDensity);
        Rlgl.EnableShader(p.Shader.Id);
        SetVec3(p.LightDirection, dir);
        SetVec3(p.LightColor, Rgb(settings.LightColor));
        SetVec3(p.Ambient, Rgb(settings.AmbientColor));
        SetVec3(p.FogColor, Rgb(settings.FogColor));
        Rlgl.SetUniform(p.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(p.ViewPosition, eye);
        p.UploadedLights = -1;
    }

    /// <summary>
    /// Gives the enabled program (which must be <paramref name="program"/>) its point lights:
    /// positions with the range in w, and colours; the program's places beyond them get dark lights.
    /// </summary>
    public void SetPointLights(Program program, ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector4> pointColors)
    {
        var count = program.Lights;
        if (count == 0) return;
        var n = Math.Min(Math.Min(pointPositions.Length, pointColors.Length), count);
        for (var i = 0; i < count; i++)
        {
            // The shader takes one over the range, a product per pixel instead of a quotient.
            var p = i < n ? pointPositions[i] : new Vector4(0f, -1e4f, 0f, 1f);
            _positions[i] = p with { W = p.W > 0f ? 1f / p.W : 0f };
            _colors[i] = i < n ? pointColors[i] : Vector4.Zero;
        }
        fixed (Vector4* p = _positions) Rlgl.SetUniform(program.PointPosition, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = _colors) Rlgl.SetUniform(program.PointColor, c, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The same scene values through Raylib's shader calls, for a loop that draws with DrawMesh through <see cref="Shader"/>.</summary>
    public void SetSceneForDrawMesh(RenderSettings settings, Vector3 eye) => SetScene(settings, eye);

    private static Vector3 Rgb(Siegeline.Engine.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        foreach (var programs in new[] { _single, _instanced })
        {
            for (var i = 0; i < programs.Length; i++)
            {
                if (programs[i] != null) Raylib.UnloadShader(programs[i].Shader);
                programs[i] = null!;
            }
        }
    }
}
