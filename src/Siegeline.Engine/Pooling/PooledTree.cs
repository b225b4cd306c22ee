namespace Siegeline.Engine;

/// <summary>
/// One object tree of a pooled template, with the state each of its objects, transforms and
/// components had when the template built it. Restoring puts all of it back, so the tree
/// comes out of the pool exactly as a freshly built one would: template values, counters,
/// animator state, empty contact and hit lists, and new identities for its objects and
/// colliders (so whatever orders by identity sees it as the newest, as it would a new one).
/// </summary>
internal sealed class PooledTree
{
    private readonly SceneObject[] _objects;        // in the order their identities were given
    private readonly object[] _objectStates;
    private readonly object[] _transformStates;
    private readonly Transform[][] _children;
    private readonly Behaviour[][] _components;
    private readonly Behaviour[] _allComponents;
    private readonly object[] _componentStates;
    private readonly Collider[] _colliders;         // in the order their identities were given

    private PooledTree(TemplatePool pool, SceneObject root, List<SceneObject> objects)
    {
        Pool = pool;
        Root = root;
        objects.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        _objects = objects.ToArray();
        _objectStates = new object[_objects.Length];
        _transformStates = new object[_objects.Length];
        _children = new Transform[_objects.Length][];
        _components = new Behaviour[_objects.Length][];
        var all = new List<Behaviour>();
        if (_objects.Length > 0)
        {
            FieldCopier.Prepare(typeof(SceneObject));
            FieldCopier.Prepare(typeof(Transform));
        }
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            _objectStates[i] = FieldCopier.Snapshot(o);
            _transformStates[i] = FieldCopier.Snapshot(o.Transform);
            _children[i] = o.Transform.ChildList.ToArray();
            _components[i] = o.ComponentList.ToArray();
            all.AddRange(_components[i]);
        }
        _allComponents = all.ToArray();
        _componentStates = new object[_allComponents.Length];
        for (var i = 0; i < _allComponents.Length; i++)
        {
            _componentStates[i] = FieldCopier.Snapshot(_allComponents[i]);
            FieldCopier.Prepare(_allComponents[i].GetType());
        }
        _colliders = all.OfType<Collider>().OrderBy(c => c.Id).ToArray();
        root.PoolTree = this;
    }

    public TemplatePool Pool { get; }
    public SceneObject Root { get; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Behaviour> Components => _allComponents;
    /// <summary>When it was destroyed: it waits a while before it is handed out again (see <see cref="TemplatePool"/>).</summary>
    public int DestroyedFrame;
    public float DestroyedAt;

    /// <summary>Takes the state of a tree that its template has just built; null (with the reason) when it cannot be brought back.</summary>
    public static PooledTree? Capture(TemplatePool pool, SceneObject root, out string? reason)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                reason = FieldCopier.FindFilledCollection(c);
                if (reason != null) return null;
            }
        reason = null;
        return new PooledTree(pool, root, objects);
    }

    /// <summary>
    /// Whether another build of the same template made a tree of the same shape whose
    /// components hold collections of their own: a restore empties them, which must never
    /// reach a list that other objects share.
    /// </summary>
    public string? DiffersFrom(PooledTree other)
    {
        if (other._allComponents.Length != _allComponents.Length) return "two builds made different numbers of components";
        var mine = new List<object>();
        var theirs = new List<object>();
        for (var i = 0; i < _allComponents.Length; i++)
        {
            var a = _allComponents[i];
            var b = other._allComponents[i];
            if (a.GetType() != b.GetType()) return "two builds made different components";
            mine.Clear();
            theirs.Clear();
            FieldCopier.CollectCollections(a, mine);
            FieldCopier.CollectCollections(b, theirs);
            if (mine.Count != theirs.Count) return $"{a.GetType().Name} holds collections in one build and not in another";
            for (var k = 0; k < mine.Count; k++)
                if (ReferenceEquals(mine[k], theirs[k])) return $"{a.GetType().Name} holds a collection that every build shares";
        }
        return null;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    /// <summary>Whether the whole tree went with its root: a part that was taken out and lives on elsewhere cannot be reused.</summary>
    public bool WhollyDestroyed()
    {
        for (var i = 0; i < _objects.Length; i++)
            if (!_objects[i].IsDestroyed) return false;
        return true;
    }

    /// <summary>Back to the state the template built, detached and inactive, with new identities.</summary>
    public void Restore()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            FieldCopier.Restore(_objectStates[i], o);
            FieldCopier.Restore(_transformStates[i], o.Transform);
            var kids = o.Transform.ChildList;
            foreach (var k in _children[i]) kids.Add(k);
            var comps = o.ComponentList;
            foreach (var c in _components[i]) comps.Add(c);
        }
        for (var i = 0; i < _allComponents.Length; i++) FieldCopier.Restore(_componentStates[i], _allComponents[i]);
        for (var i = 0; i < _objects.Length; i++)
        {
            _objects[i].TakeNewId();
            // The colours went back to the template's without a word to the objects.
            _objects[i].TintChanged();
        }
        for (var i = 0; i < _colliders.Length; i++) _colliders[i].TakeNewId();
    }
}
