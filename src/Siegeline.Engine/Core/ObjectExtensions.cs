namespace Siegeline.Engine;

/// <summary>
/// "Still exists" tests that are safe on null references: a destroyed object lingers as a
/// C# reference, so game code asks whether the object behind a reference is still there.
/// </summary>
public static class ObjectExtensions
{
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;
    public static bool Exists(this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
    public static bool Exists(this Behaviour? c) => c != null && c.SceneObject != null && !c.SceneObject.IsDestroyed;
}
