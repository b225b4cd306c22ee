using System.Numerics;
using System.Runtime.InteropServices;

namespace Siegeline.Engine;

/// <summary>
/// Position, rotation, scale and place in the hierarchy of one scene object. The world
/// matrix is cached and invalidated down the subtree whenever a local value changes, so
/// the many reads per frame (physics, rendering, targeting) cost one matrix at most.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;

    /// <summary>
    /// The object's registered colliders, in the order of its components. A move reaches
    /// the physics grid from here, where it used to type-test every component of the object
    /// on each move of a crowd; and the count, kept beside the dirty flag, spares the walk a
    /// look at the object of every transform it passes.
    /// </summary>
    [KeptWhenPooled]
    internal Collider[] Colliders = Array.Empty<Collider>();
    internal int ColliderCount;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Counts the changes of shape below this transform: a child added, taken away or
    /// renamed at any depth. Whoever looked a path up below it can keep the answer while
    /// the count stands.
    /// </summary>
    internal int ShapeRevision;

    internal void ShapeChanged()
    {
        for (var t = this; t != null; t = t._parent) t.ShapeRevision++;
    }
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Position among the parent's children; for a root, among the world's roots.</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            return SceneObject.World?.RootIndexOf(SceneObject) ?? 0;
        }
        set
        {
            if (_parent == null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        // A root's world position is its local one; no matrix needs to be built for it.
        get
        {
            if (_parent == null) return _localPosition;
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent == null
                ? value
                : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (rotations ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(WorldMatrix, out var inv)) return Vector3.Transform(world, inv);
        // Scaled to nothing on some axis (a build animation starts at scale 0): no inverse
        // exists, and NaN would stick to the child for good. Such an axis counts as scale 1,
        // so the point is right again once the scale has grown.
        var s = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            s.X == 0f ? local.X : local.X / s.X,
            s.Y == 0f ? local.Y : local.Y / s.Y,
            s.Z == 0f ? local.Z : local.Z / s.Z);
    }

    /// <summary>Turns the forward axis towards a world point, keeping world up as up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>A descendant by a path of names separated by '/'. Allocates nothing: animators look up their curves' targets every frame.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var children = t._children;
            for (var i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].SceneObject.Name)) { next = children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this object under a new parent (or to the top level). By default the local
    /// values are kept, which is what building scenes and templates wants.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        oldParent?.ShapeChanged();
        _parent = parent;
        parent?._children.Add(this);
        parent?.ShapeChanged();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        MarkDirty();
        SceneObject.OnReparented(oldParent);
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent?.ShapeChanged();
        _parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants, so the walk can stop early.
        if (_dirty) return;
        _dirty = true;
        if (ColliderCount > 0) SceneObject.World?.Physics.OnMoved(this);
        // Most children of a moving object are dirty still (drawn parts nothing reads headless,
        // bars laid out from their canvas): the flag is looked at here, without a call for each.
        var children = CollectionsMarshal.AsSpan(_children);
        for (var i = 0; i < children.Length; i++)
            if (!children[i]._dirty) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale, then rotation, then translation, written out: the two full products gave the
        // same numbers for a dozen times the work, and every moving object pays it each frame.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var sc = _localScale;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _dirty = false;
    }
}
