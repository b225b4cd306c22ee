using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// One object of the scene graph: a name, a tag, an active flag, a transform and the
/// components attached to it. An object is either detached (being built by a template or
/// a scene builder, no lifecycle calls yet) or attached to a world.
/// </summary>
public sealed class SceneObject
{
    private static int s_nextId;
    private readonly List<Behaviour> _components = new();
    private string _tag = "Untagged";

    public SceneObject(string name = "Object")
    {
        _name = name;
        Id = Interlocked.Increment(ref s_nextId);
        Transform = new Transform(this);
    }

    /// <summary>Creates a detached child of <paramref name="parent"/>, or attaches it if the parent is attached.</summary>
    public SceneObject(string name, SceneObject parent) : this(name)
    {
        Transform.SetParent(parent.Transform);
    }

    public int Id { get; private set; }
    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            // Paths through this object now lead elsewhere (it is null while the object is built).
            Transform?.Parent?.ShapeChanged();
        }
    }

    private string _name;
    public Transform Transform { get; }
    public World? World { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; internal set; }
    public bool KeepAcrossLoads { get; internal set; }
    internal bool DestroyRequested;
    /// <summary>In its world's list of top-level objects.</summary>
    internal bool IsRoot;
    internal int RootSlot = -1;
    internal int TagSlot = -1;
    /// <summary>The pooled tree this object is the root of; it survives the object's resets.</summary>
    [KeptWhenPooled]
    internal PooledTree? PoolTree;

    internal List<Behaviour> ComponentList => _components;

    /// <summary>
    /// Counts the changes that could undo what colour and opacity curves wrote to this object:
    /// a colour set on one of its components, a component added, the tree restored from its
    /// pool. An animation that has finished holds its last values without writing them again
    /// while the count stands. Never reset, so no count seen before comes back.
    /// </summary>
    [KeptWhenPooled]
    internal int TintRevision;

    /// <summary>A component whose colour can change unseen (its type does not report it), so no held colour is trusted here.</summary>
    internal bool UntrackedTint;

    internal void TintChanged() => TintRevision++;

    private void Added(Behaviour c)
    {
        TintChanged();
        if (c is ITintable and not ITintReporting) UntrackedTint = true;
        if (c is Collider)
        {
            // Room on the transform for every collider the object has, made as it is built, so
            // one taken out of a pool in the battle registers without allocating.
            var n = 0;
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is Collider) n++;
            if (Transform.Colliders.Length < n) Array.Resize(ref Transform.Colliders, n);
        }
    }

    /// <summary>A reused object is a new one to everything that tells objects apart by identity.</summary>
    internal void TakeNewId() => Id = Interlocked.Increment(ref s_nextId);

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (ActiveInHierarchy) World?.Retag(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public IReadOnlyList<Behaviour> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>Adds a component. On an active attached object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Behaviour, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component and sets its values before any lifecycle call sees it.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Behaviour, new()
    {
        var c = new T();
        c.Bind(this);
        configure(c);
        _components.Add(c);
        Added(c);
        World?.OnComponentAdded(c);
        return c;
    }

    public void AddComponent(Behaviour c)
    {
        if (c.SceneObject != null && c.SceneObject != this)
            throw new InvalidOperationException("A component belongs to one object.");
        c.Bind(this);
        _components.Add(c);
        Added(c);
        World?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && World != null && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Creates a child object (attached and activated at once when this object is attached).</summary>
    public SceneObject AddChild(string name) => new(name, this);

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        World?.RefreshActivation(this);
    }

    internal void OnReparented(Transform? oldParent)
    {
        var parentWorld = Transform.Parent?.SceneObject.World;
        if (World == null && parentWorld != null)
            parentWorld.AttachSubtree(this);
        else if (World != null)
            World.OnReparented(this, oldParent);
    }

    public override string ToString() => Name;

    // Ambient-world shortcuts, for components that do not hold a world reference.

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Require().Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template) => World.Require().Instantiate(template);

    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) World.Require().Destroy(obj, delay); }

    public static IReadOnlyList<SceneObject> FindAllWithTag(string tag) => World.Require().FindAllWithTag(tag);

    public static SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first active object with this name.</summary>
    public static SceneObject? FindByName(string name) => World.Require().FindByName(name);

    public static void KeepOnLoad(SceneObject obj) => World.Require().KeepAcrossLoads(obj);
}
