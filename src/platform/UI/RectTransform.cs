using System.Numerics;

namespace Jigsaw.Platform;

public enum RectAxis { Horizontal, Vertical }

/// <summary>The four corners of a rectangle in world space (screen pixels for canvases).</summary>
public readonly record struct Corners(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    /// <summary>The axis-aligned box around the corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>
/// A UI rectangle laid out inside its parent's: anchors (fractions of the parent), a pivot (fraction
/// of itself), the pivot's offset from the anchor point and a size delta on top of the anchored
/// span. It writes the object's <see cref="Transform"/> local position, so drawing and hit tests
/// read world corners; rotation and scale stay on the transform. A move made directly on the
/// transform is kept as a change of <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    Rect _rect;
    Vector2 _written;
    bool _hasWritten;
    internal bool DrivenByCanvas;

    /// <summary>Raised after the rectangle's size changed.</summary>
    public event Action? SizeChanged;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }

    public Vector2 AnchoredPosition
    {
        get { AdoptOutsideMove(); return _anchoredPosition; }
        set { AdoptOutsideMove(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; Apply(); }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        Apply();
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect { get { Refresh(); return _rect; } }
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect();
        int i = (int)axis;
        float span = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parent.Size, i);
        _sizeDelta = Set(_sizeDelta, i, size - span);
        Apply();
    }

    public void SetSize(Vector2 size)
    {
        var parent = ParentRect();
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent.Size;
        Apply();
    }

    public Corners WorldCorners
    {
        get
        {
            var r = Rect; var m = Transform.LocalToWorld;
            return new Corners(Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
                               Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m));
        }
    }

    /// <summary>The world (screen) box around the rectangle.</summary>
    public Rect WorldRect => WorldCorners.Bounds;

    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(Transform.InverseTransformPoint(world));

    /// <summary>A world point in this rectangle's local space (origin at the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world) => Transform.InverseTransformPoint(world);

    internal RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    Rect ParentRect() => ParentRectTransform?.Rect ?? default;

    // ---- layout ----

    protected override void OnCreate() => Apply();

    void AdoptOutsideMove()
    {
        if (!_hasWritten || DrivenByCanvas) return;
        var now = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        if (now != _written) { _anchoredPosition += now - _written; _written = now; }
    }

    void Refresh()
    {
        // Parents may have changed since the last pass; recompute cheaply when asked.
        if (!DrivenByCanvas) Compute(out _, out _);
    }

    void Compute(out Vector2 localPos, out Rect rect)
    {
        var parent = ParentRect();
        var aMin = parent.Min + _anchorMin * parent.Size;
        var aMax = parent.Min + _anchorMax * parent.Size;
        var size = aMax - aMin + _sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * _pivot;
        localPos = anchorRef + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        SetRect(rect);
    }

    void SetRect(Rect rect)
    {
        bool sizeChanged = rect.Size != _rect.Size;
        bool changed = rect != _rect;
        _rect = rect;
        if (sizeChanged) Raise();
        if (changed) foreach (var c in Transform.Children) c.GameObject.GetComponent<RectTransform>()?.Apply();
    }

    void Raise()
    {
        if (SizeChanged == null) return;
        try { SizeChanged(); } catch (Exception ex) { Log.Exception(ex, "size changed"); }
    }

    /// <summary>Recomputes this rectangle from its parent and writes the transform; children follow when it changed.</summary>
    internal void Apply()
    {
        if (GameObject == null || DrivenByCanvas) return;
        AdoptOutsideMove();
        Compute(out var pos, out _);
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos, lp.Z);
        _written = pos; _hasWritten = true;
    }

    /// <summary>The canvas sets its root rectangle to the screen.</summary>
    internal void SetRootRect(Vector2 size, Vector2 centre, float scale)
    {
        _pivot = new Vector2(0.5f); _anchorMin = _anchorMax = new Vector2(0.5f);
        _sizeDelta = size; _anchoredPosition = Vector2.Zero;
        var lp = Transform.LocalPosition;
        if (lp.X != centre.X || lp.Y != centre.Y) Transform.LocalPosition = new Vector3(centre, lp.Z);
        var ls = Transform.LocalScale;
        if (ls.X != scale || ls.Y != scale) Transform.LocalScale = new Vector3(scale, scale, ls.Z);
        SetRect(new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y));
    }

    static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int i, float x) => i == 0 ? v with { X = x } : v with { Y = x };
}
