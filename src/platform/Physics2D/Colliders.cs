using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// A 2D shape on its object's layer for hit queries. The shape is given in the object's local
/// space and follows its transform, flips and non-uniform scale included.
/// </summary>
public abstract class Collider2D : Component
{
    static long _serials;
    internal long Serial;

    /// <summary>Shift of the shape in local space.</summary>
    public Vector2 Offset { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>Whether a world point lies inside the shape.</summary>
    public virtual bool OverlapPoint(Vector2 world) => ContainsLocal(Transform.InverseTransformPoint(world));

    /// <summary>Whether a world circle touches the shape.</summary>
    public abstract bool OverlapCircle(Vector2 center, float radius);

    /// <summary>
    /// Fraction 0..1 along the segment origin→origin+delta where it first meets the shape, 0 when
    /// the origin is inside; null when it misses.
    /// </summary>
    public abstract float? CastSegment(Vector2 origin, Vector2 delta);

    /// <summary>The shape's world-space bounding rectangle.</summary>
    public abstract Rect WorldBounds { get; }

    internal abstract bool ContainsLocal(Vector2 local);

    protected override void OnEnabled()
    {
        Serial = Interlocked.Increment(ref _serials);
        Physics2DWorld.Of(Engine).Add(this);
    }
    protected override void OnDisabled() => Physics2DWorld.Of(Engine).Remove(this);
    protected override void OnDestroyed() => Physics2DWorld.Of(Engine).Remove(this);
}

/// <summary>Polygon-based colliders share their tests; the shape is one or more closed local paths.</summary>
public abstract class PathCollider2D : Collider2D
{
    internal abstract IReadOnlyList<Vector2[]> LocalPaths { get; }

    internal override bool ContainsLocal(Vector2 p) => Geometry2D.InsidePaths(LocalPaths, p - Offset);

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        if (OverlapPoint(center)) return true;
        var m = Transform.LocalToWorld;
        float r2 = radius * radius;
        foreach (var path in LocalPaths)
            for (int i = 0; i < path.Length; i++)
            {
                var a = Vector2.Transform(path[i] + Offset, m);
                var b = Vector2.Transform(path[(i + 1) % path.Length] + Offset, m);
                if (Geometry2D.SegmentDistanceSquared(center, a, b) <= r2) return true;
            }
        return false;
    }

    public override float? CastSegment(Vector2 origin, Vector2 delta)
    {
        // Fractions along a segment survive affine maps, so the test runs in local space.
        var inv = Transform.WorldToLocal;
        var o = Vector2.Transform(origin, inv) - Offset;
        var d = Vector2.TransformNormal(delta, inv);
        if (Geometry2D.InsidePaths(LocalPaths, o)) return 0f;
        float? best = null;
        foreach (var path in LocalPaths)
            for (int i = 0; i < path.Length; i++)
            {
                var t = Geometry2D.SegmentHit(o, d, path[i], path[(i + 1) % path.Length]);
                if (t is { } v && (best == null || v < best)) best = v;
            }
        return best;
    }

    public override Rect WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var path in LocalPaths)
                foreach (var p in path)
                {
                    var w = Vector2.Transform(p + Offset, m);
                    min = Vector2.Min(min, w); max = Vector2.Max(max, w);
                }
            return min.X > max.X ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0) : Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>An axis-aligned box in local space, centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : PathCollider2D
{
    Vector2 _size = Vector2.One;
    Vector2[][] _paths = Array.Empty<Vector2[]>();
    Vector2 _builtFor = new(float.NaN);

    public Vector2 Size { get => _size; set => _size = value; }

    internal override IReadOnlyList<Vector2[]> LocalPaths
    {
        get
        {
            if (_builtFor != _size)
            {
                var h = _size / 2;
                _paths = new[] { new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) } };
                _builtFor = _size;
            }
            return _paths;
        }
    }

    protected override void OnCloned(Component original) => _builtFor = new(float.NaN);
}

/// <summary>A polygon of one or more closed paths in local space (even-odd fill, so holes work).</summary>
public sealed class PolygonCollider2D : PathCollider2D
{
    Vector2[][] _paths = Array.Empty<Vector2[]>();

    public IReadOnlyList<Vector2[]> Paths => _paths;
    internal override IReadOnlyList<Vector2[]> LocalPaths => _paths;

    public void SetPaths(IEnumerable<Vector2[]> paths) => _paths = paths.Where(p => p.Length >= 3).Select(p => (Vector2[])p.Clone()).ToArray();
    public void SetPath(params Vector2[] points) => SetPaths(new[] { points });

    /// <summary>Takes the sprite's traced outline (cached per sprite) as the shape.</summary>
    public void SetFromSprite(Sprite sprite) => _paths = SpriteOutline.Of(sprite).ToArray();

    protected override void OnCloned(Component original) => _paths = _paths.Select(p => (Vector2[])p.Clone()).ToArray();
}

/// <summary>A circle; its radius scales with the larger of the object's two scale axes.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    Vector2 WorldCenter => Transform.TransformPoint(Offset);
    float WorldRadius
    {
        get
        {
            var m = Transform.LocalToWorld;
            float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
            return Radius * MathF.Max(sx, sy);
        }
    }

    internal override bool ContainsLocal(Vector2 local) => OverlapCircle(Transform.TransformPoint(local), 0);
    public override bool OverlapPoint(Vector2 world) => OverlapCircle(world, 0);

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        float r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    public override float? CastSegment(Vector2 origin, Vector2 delta)
    {
        var c = WorldCenter; float r = WorldRadius;
        var f = origin - c;
        float cc = Vector2.Dot(f, f) - r * r;
        if (cc <= 0) return 0f;
        float a = Vector2.Dot(delta, delta);
        if (a == 0) return null;
        float b = 2 * Vector2.Dot(f, delta);
        float disc = b * b - 4 * a * cc;
        if (disc < 0) return null;
        float t = (-b - MathF.Sqrt(disc)) / (2 * a);
        return t is >= 0 and <= 1 ? t : null;
    }

    public override Rect WorldBounds
    {
        get { var c = WorldCenter; float r = WorldRadius; return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r); }
    }
}

internal static class Geometry2D
{
    /// <summary>Even-odd test over all paths.</summary>
    public static bool InsidePaths(IReadOnlyList<Vector2[]> paths, Vector2 p)
    {
        bool inside = false;
        foreach (var path in paths)
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i]; var b = path[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
        return inside;
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Fraction along o→o+d where it crosses segment a-b, or null.</summary>
    public static float? SegmentHit(Vector2 o, Vector2 d, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float den = Cross(d, e);
        if (den == 0) return null;
        var ao = a - o;
        float t = Cross(ao, e) / den, u = Cross(ao, d) / den;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1 ? t : null;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
