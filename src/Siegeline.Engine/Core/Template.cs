using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Builds a fresh, detached object tree with its tuning values set. Creating an object from
/// a template places the root and then activates the tree, so the components see their
/// creation and enabling calls with the template's values already in place.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Its destroyed objects are kept and handed out again by the next creation, reset to the
    /// state this template builds: for what a battle creates and destroys by the hundred.
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>
    /// Game time a destroyed object of a pooled template waits before it is handed out again.
    /// Game code learns that something it aims at is gone by asking whether it still exists,
    /// and a reused object exists again; the default outlasts the twice-a-second target
    /// searches. What nothing ever aims at or keeps (bullets, impact effects) can say 0.
    /// It always waits two frames, so its contacts have ended and its start calls have passed.
    /// </summary>
    public float ReuseAfterSeconds { get; init; } = 1f;

    /// <summary>The detached tree; nothing of it runs until it is attached to a world.</summary>
    public SceneObject Build()
    {
        var root = new SceneObject(Name);
        _build(root);
        return root;
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Require().Instantiate(this, position, rotation, parent);

    public override string ToString() => Name;
}
