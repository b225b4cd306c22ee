using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// A perspective camera at its object's transform. The view and projection are
/// left-handed like the world; the host draws with exactly these matrices, so what the
/// engine projects (world-space interface, pointer rays) matches the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 300f;
    public Color Background { get; set; } = new(0.55f, 0.65f, 0.75f);

    protected override void OnEnable() => World.Registry<Camera>().Add(this);
    protected override void OnDisable() => World.Registry<Camera>().Remove(this);

    /// <summary>The camera the host draws through: the first enabled one.</summary>
    public static Camera? Main => World.Current is { } w && w.Registry<Camera>().Count > 0 ? w.Registry<Camera>()[0] : null;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathX.Deg2Rad, MathF.Max(aspect, 1e-3f), Near, Far);

    /// <summary>Window pixels (origin top-left) and depth; a negative depth is behind the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
        => WorldToScreen(world, screenSize, ViewProjection(screenSize));

    internal Matrix4x4 ViewProjection(Vector2 screenSize) => ViewMatrix * ProjectionMatrix(screenSize.X / screenSize.Y);

    /// <summary>The same with the camera's matrices worked out once, for the many points of one layout.</summary>
    internal static Vector3 WorldToScreen(Vector3 world, Vector2 screenSize, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1, -1, -1);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * screenSize.X, (1f - ndc.Y) * 0.5f * screenSize.Y, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var ndcX = screen.X / screenSize.X * 2f - 1f;
        var ndcY = 1f - screen.Y / screenSize.Y * 2f;
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var aspect = screenSize.X / screenSize.Y;
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, dir);
    }
}
