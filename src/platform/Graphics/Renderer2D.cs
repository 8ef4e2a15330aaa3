using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Something a camera draws in the world: sprite views and particle systems. Drawing order inside a
/// camera is sorting layer, then <see cref="SortingOrder"/>, then creation order.
/// </summary>
public abstract class Renderer2D : Component
{
    static long _serials;
    string _sortingLayerName = "Default";
    int _sortingOrder;
    Material? _shared;
    bool _ownsInstance;

    protected Renderer2D() { Serial = Interlocked.Increment(ref _serials); }

    internal long Serial { get; }
    internal int LayerOrderCache;
    DrawableRegistry? _registry;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { if (_sortingLayerName == value) return; _sortingLayerName = value; _registry?.MarkDirty(); }
    }

    /// <summary>Higher orders draw later (on top) within a sorting layer.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; _registry?.MarkDirty(); }
    }

    /// <summary>The material drawn with; null draws with "Sprites/Default". Shared with whoever else holds it.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsInstance = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsInstance)
            {
                _shared = _shared != null ? new Material(_shared) : new Material(Shaders.DefaultName);
                _ownsInstance = true;
            }
            return _shared!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>What is drawn, in world units (z is the object's depth).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Adds this renderer's quads, mapped by worldToTarget into target pixels; quads wholly outside view are skipped.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 worldToTarget, Rect view, ref FrameStats stats);

    protected override void OnEnabled()
    {
        _registry = DrawableRegistry.Of(Engine);
        _registry.Add(this);
    }

    protected override void OnDisabled() { _registry?.Remove(this); }
    protected override void OnDestroyed() { _registry?.Remove(this); }

    /// <summary>Adds one quad unless it lies outside the view; corners in world space.</summary>
    internal static void EmitQuad(DrawList list, Texture2D? tex, Material? mat, in Matrix3x2 m, Rect view,
        Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, Vector2 uvMin, Vector2 uvMax, Color32 color, ref FrameStats stats)
    {
        var p0 = Vector2.Transform(c0, m); var p1 = Vector2.Transform(c1, m);
        var p2 = Vector2.Transform(c2, m); var p3 = Vector2.Transform(c3, m);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (maxX < view.X || minX > view.XMax || maxY < view.Y || minY > view.YMax) { stats.Culled++; return; }
        list.AddQuad(tex, p0, p1, p2, p3, uvMin, uvMax, color, mat);
    }
}

/// <summary>The world renderers of one engine, kept sorted; re-sorted only after an order changed.</summary>
internal sealed class DrawableRegistry
{
    readonly List<Renderer2D> _items = new();
    bool _dirty = true;
    int _layersVersion = -1;

    public static DrawableRegistry Of(Engine e) => e.Services.GetOrAdd(() => new DrawableRegistry());

    /// <summary>How many times the list was sorted (tests check it is not done every frame).</summary>
    public int SortCount { get; private set; }

    public void Add(Renderer2D r) { if (!_items.Contains(r)) { _items.Add(r); _dirty = true; } }
    public void Remove(Renderer2D r) { if (_items.Remove(r)) _dirty = true; }
    public void MarkDirty() => _dirty = true;

    public IReadOnlyList<Renderer2D> Sorted()
    {
        if (_dirty || _layersVersion != SortingLayers.Version)
        {
            foreach (var r in _items) r.LayerOrderCache = SortingLayers.OrderOf(r.SortingLayerName);
            _layersVersion = SortingLayers.Version;
            _items.Sort(static (a, b) =>
            {
                int c = a.LayerOrderCache.CompareTo(b.LayerOrderCache);
                if (c != 0) return c;
                c = a.SortingOrder.CompareTo(b.SortingOrder);
                return c != 0 ? c : a.Serial.CompareTo(b.Serial);
            });
            _dirty = false;
            SortCount++;
        }
        return _items;
    }
}
