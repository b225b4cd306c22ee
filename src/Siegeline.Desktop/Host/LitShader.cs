using System.Numerics;
using Raylib_cs;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The one shader every mesh is drawn with: a directional light, hemispheric ambient, up to
/// <see cref="MaxPointLights"/> point lights, a faint highlight and exponential distance fog.
/// Per object it takes the colour (alpha is the opacity) and, in the specular colour's red
/// channel, the emission, so Raylib's own DrawMesh can feed it too (the render benchmark
/// draws the same meshes through both paths).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 colSpecular;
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
            float emission = clamp(colSpecular.r, 0.0, 1.0);
            vec3 lit = shoulder(colDiffuse.rgb * light + lightColor * (0.16 * pow(max(dot(n, h), 0.0), 24.0)));
            vec3 color = mix(lit, colDiffuse.rgb, emission);
            float fog = 1.0 - exp(-fogDensity * eyeDistance);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambient, _fogColor, _fogDensity, _viewPosition;
    private readonly int _pointCount, _pointPosition, _pointColor;

    public Shader Shader { get; }
    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }
    public int Color { get; }
    public int Emission { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile on this OpenGL driver.");
        Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        Color = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        // Raylib does not look this one up by itself; DrawMesh uploads it once it is known.
        Emission = Raylib.GetShaderLocation(Shader, "colSpecular");
        Shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Emission;
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
    }

    /// <summary>Uploads the scene-wide values; the shader must be enabled.</summary>
    public void SetScene(RenderSettings settings, Vector3 eye, ReadOnlySpan<Vector4> pointPositions, ReadOnlySpan<Vector4> pointColors)
    {
        var dir = settings.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        SetVec3(_lightDirection, dir);
        SetVec3(_lightColor, Rgb(settings.LightColor));
        SetVec3(_ambient, Rgb(settings.AmbientColor));
        SetVec3(_fogColor, Rgb(settings.FogColor));
        var density = MathF.Max(0f, settings.FogDensity);
        Rlgl.SetUniform(_fogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(_viewPosition, eye);
        var count = Math.Min(pointPositions.Length, MaxPointLights);
        Rlgl.SetUniform(_pointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0) return;
        fixed (Vector4* p = pointPositions) Rlgl.SetUniform(_pointPosition, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = pointColors) Rlgl.SetUniform(_pointColor, c, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The same scene values through Raylib's shader calls, for a loop that draws with DrawMesh.</summary>
    public void SetSceneForDrawMesh(RenderSettings settings, Vector3 eye)
    {
        Rlgl.EnableShader(Shader.Id);
        SetScene(settings, eye, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty);
        Rlgl.DisableShader();
    }

    private static Vector3 Rgb(Siegeline.Engine.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
