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
