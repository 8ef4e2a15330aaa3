/*
 * Keeps a tree of placed objects, each storing local position, rotation and scale and working out
 * its world values only when they are read. Writes go through the local setters or SetParent,
 * which end in MarkDirty; that flags the node and passes down to its descendants. World getters
 * call Refresh first, which brings the parent chain up to date before combining it with the local
 * values. Sibling order lives in the parent's child list, or in the scene's root list for a
 * transform with no parent.
 */
using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Position (x, y, depth), rotation about the depth axis in degrees counter-clockwise, and scale,
/// relative to the parent. World values are cached and refreshed when anything above changes.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;

    /// <summary>
    /// Guards the cached world fields below. Refresh cleans the parent before the child, so a dirty
    /// parent implies dirty children, which lets marking stop at a node that is already dirty.
    /// </summary>
    bool _dirty = true;
    Matrix3x2 _world;
    float _worldZ, _worldRotation;
    Vector3 _lossyScale;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Raised after this transform or one above it moved, turned or scaled.</summary>
    internal int ChangeStamp { get; private set; }

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// The setter maps the world point through the parent's inverse, so only the local position is
    /// stored.
    /// </summary>
    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var local = _parent.InverseTransformPoint(value);
            LocalPosition = local;
        }
    }

    /// <summary>World rotation in degrees (counter-clockwise).</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is a plain sum down the chain: asking for 90 under a parent at 30 stores
        // 60.
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>Product of the scales down the chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>Local-to-world matrix of the x/y plane (row-vector convention).</summary>
    public Matrix3x2 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Refresh();
            // A zero x or y scale leaves the matrix without an inverse; identity then makes the
            // inverse methods pass x and y through unchanged.
            return Matrix3x2.Invert(_world, out var inv) ? inv : Matrix3x2.Identity;
        }
    }

    public Vector2 Right => Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, LocalToWorld));
    public Vector2 Up => Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitY, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        // Depth is only scaled and shifted, never rotated: world depth 5, depth scale 3 and local
        // z 2 give 11.
        return new Vector3(p, _worldZ + local.Z * _lossyScale.Z);
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal);
        // With zero depth scale every local z lands on the same world depth, so 0 is returned
        // instead of dividing by zero.
        float z = _lossyScale.Z == 0 ? 0 : (world.Z - _worldZ) / _lossyScale.Z;
        return new Vector3(p, z);
    }

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    public Vector2 TransformVector(Vector2 v) => Vector2.TransformNormal(v, LocalToWorld);
    public Vector2 InverseTransformVector(Vector2 v) => Vector2.TransformNormal(v, WorldToLocal);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Turns by degrees counter-clockwise.</summary>
    public void Rotate(float degrees) => LocalRotation += degrees;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to itself is refused too. A cycle
        // would keep Root and this loop from ending.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        // World values must be read before relinking, while the getters still resolve through the
        // old parent.
        Vector3 worldPos = default; float worldRot = 0; Vector3 lossy = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; lossy = LossyScale; }

        bool wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Runs once both child lists and the parent link are updated, but before the local values
        // are rewritten below.
        GameObject.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                // Fields are written directly so that the single MarkDirty at the end covers all
                // three.
                _localPosition = worldPos; _localRotation = worldRot; _localScale = lossy;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = worldRot - parent.Rotation;
                var ps = parent.LossyScale;
                // World scale 6 under a parent scale of 2 becomes local 3.
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }
        // Needed even when local values are kept, because the new parent changes the world result.
        MarkDirty();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    /// <summary>
    /// The index counts after removal, so it is the final position: moving A to 1 in A, B, C gives
    /// B, A, C. Out-of-range values are clamped, which SetAsLastSibling relies on.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        GameObject.Engine.NotifyOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Each step searches direct children only and takes the first match in sibling order; a
    /// missing step gives null.
    /// </summary>
    public Transform? Find(string name)
    {
        // "a/b/c" walks down by names.
        var t = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        ChangeStamp++;
        if (_dirty) { foreach (var c in _children) c.MarkDirtyFromParent(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        ChangeStamp++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    void Refresh()
    {
        if (!_dirty) return;
        float rad = _localRotation * (MathF.PI / 180f);
        // Row vectors apply the leftmost matrix first: scale, then rotate, then translate, and the
        // parent's matrix last. A child at (2, 0) under an unscaled root at (10, 0) turned 90
        // degrees ends at (10, 2).
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(rad)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z * _parent._lossyScale.Z;
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>
    /// Empties the list only; the former children keep their parent reference.
    /// </summary>
    internal void DetachChildrenListOnly() => _children.Clear();
}
