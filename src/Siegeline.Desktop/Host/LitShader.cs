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
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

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
        uniform int pointCount;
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
            vec3 toLight = normalize(-lightDirection);
            // Sky light from above, a darker bounce from below: shapes read even in shadow.
            vec3 light = ambientColor * (0.78 + 0.22 * n.y) + lightColor * max(dot(n, toLight), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i].xyz - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPosition[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 toEye = viewPosition - fragPosition;
            float eyeDistance = length(toEye);
            vec3 h = normalize(toLight + toEye / max(eyeDistance, 0.0001));
            float emission = clamp(fragEmission, 0.0, 1.0);
            vec3 lit = shoulder(fragColor.rgb * light + lightColor * (0.16 * pow(max(dot(n, h), 0.0), 24.0)));
            vec3 color = mix(lit, fragColor.rgb, emission);
            float fog = 1.0 - exp(-fogDensity * eyeDistance);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragColor.a);
        }
        """;

    /// <summary>The uniforms every program shares, found once per program.</summary>
    private readonly struct SceneLocations
    {
        public readonly int LightDirection, LightColor, Ambient, FogColor, FogDensity, ViewPosition, PointCount, PointPosition, PointColor;

        public SceneLocations(Shader s)
        {
            LightDirection = Raylib.GetShaderLocation(s, "lightDirection");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
            PointCount = Raylib.GetShaderLocation(s, "pointCount");
            PointPosition = Raylib.GetShaderLocation(s, "pointPosition");
            PointColor = Raylib.GetShaderLocation(s, "pointColor");
        }
    }

    /// <summary>First of the four instance attribute locations (three model rows, the colour).</summary>
    public const int InstanceLocation = 8;
    public const int InstanceAttributes = 4;
    public const int InstanceFloats = InstanceAttributes * 4;

    private readonly SceneLocations _single, _instanced;

    /// <summary>One object per draw, through uniforms; what Raylib's DrawMesh drives.</summary>
    public Shader Shader { get; }
    /// <summary>The same lighting for many objects of one shape per draw.</summary>
    public Shader Instanced { get; }
    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }
    public int Color { get; }
    public int Emission { get; }
    public int ViewProjection { get; }

    public LitShader()
    {
        Shader = Load(VertexCode, "mesh shader");
        try
        {
            Instanced = Load(InstancedVertexCode, "instanced mesh shader");
        }
        catch
        {
            Raylib.UnloadShader(Shader);
            throw;
        }
        Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        Color = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        // Raylib does not look this one up by itself; DrawMesh uploads it once it is known.
        Emission = Raylib.GetShaderLocation(Shader, "colSpecular");
        Shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Emission;
        ViewProjection = Raylib.GetShaderLocation(Instanced, "viewProjection");
        _single = new SceneLocations(Shader);
        _instanced = new SceneLocations(Instanced);
    }

    private static Shader Load(string vertex, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, FragmentCode);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} did not compile on this OpenGL driver.");
        return s;
    }

    /// <summary>Uploads the scene-wide values to both programs; leaves no program enabled.</summary>
    public void SetScene(RenderSettings settings, Vector3 eye, ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector4> pointColors)
    {
        Rlgl.EnableShader(Shader.Id);
        SetScene(_single, settings, eye, pointPositions, pointColors);
        Rlgl.EnableShader(Instanced.Id);
        SetScene(_instanced, settings, eye, pointPositions, pointColors);
        Rlgl.DisableShader();
    }

    private static void SetScene(in SceneLocations l, RenderSettings settings, Vector3 eye, ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector4> pointColors)
    {
        var dir = settings.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        SetVec3(l.LightDirection, dir);
        SetVec3(l.LightColor, Rgb(settings.LightColor));
        SetVec3(l.Ambient, Rgb(settings.AmbientColor));
        SetVec3(l.FogColor, Rgb(settings.FogColor));
        var density = MathF.Max(0f, settings.FogDensity);
        Rlgl.SetUniform(l.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(l.ViewPosition, eye);
        var count = Math.Min(pointPositions.Length, MaxPointLights);
        Rlgl.SetUniform(l.PointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0) return;
        fixed (Vector4* p = pointPositions) Rlgl.SetUniform(l.PointPosition, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = pointColors) Rlgl.SetUniform(l.PointColor, c, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The same scene values through Raylib's shader calls, for a loop that draws with DrawMesh.</summary>
    public void SetSceneForDrawMesh(RenderSettings settings, Vector3 eye)
        => SetScene(settings, eye, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty);

    private static Vector3 Rgb(Siegeline.Engine.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Shader);
    }
}
