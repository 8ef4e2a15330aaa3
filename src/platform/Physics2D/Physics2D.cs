using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>One collider met by a cast.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance, float Fraction)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>The enabled colliders of one engine, in the order they were enabled.</summary>
internal sealed class Physics2DWorld
{
    readonly List<Collider2D> _colliders = new();
    public static Physics2DWorld Of(Engine e) => e.Services.GetOrAdd(() => new Physics2DWorld());
    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public void Add(Collider2D c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    public void Remove(Collider2D c) => _colliders.Remove(c);
}

/// <summary>
/// Hit queries against 2D colliders. Results are ordered by distance along the ray, then by depth
/// (smaller z, nearer the camera, first), then by the order the colliders were enabled.
/// A layer mask of -1 takes every layer.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    static Engine E => Engine.Current;

    static bool InMask(Collider2D c, int mask) => c.IsActiveAndEnabled && (mask & (1 << c.Layer)) != 0;

    /// <summary>Every collider the ray from origin along direction (up to distance) meets; a zero direction tests the origin only.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        RaycastAll(E, origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Engine engine, Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        bool point = direction == Vector2.Zero || distance <= 0;
        var dir = point ? Vector2.Zero : Vector2.Normalize(direction);
        // An endless ray is cut at a length far past any scene.
        float len = point ? 0 : (float.IsPositiveInfinity(distance) ? 1e6f : distance);
        var delta = dir * len;
        foreach (var c in Physics2DWorld.Of(engine).Colliders)
        {
            if (!InMask(c, layerMask)) continue;
            if (point)
            {
                if (c.OverlapPoint(origin)) hits.Add(new RaycastHit2D(c, origin, 0, 0));
                continue;
            }
            if (c.CastSegment(origin, delta) is { } t)
                hits.Add(new RaycastHit2D(c, origin + delta * t, t * len, t));
        }
        Sort(hits);
        return hits.ToArray();
    }

    /// <summary>The first collider met, or null.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var all = RaycastAll(origin, direction, distance, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => Raycast(point, Vector2.Zero, 0, layerMask)?.Collider;

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        RaycastAll(point, Vector2.Zero, 0, layerMask).Select(h => h.Collider).ToArray();

    /// <summary>Colliders touching the circle, nearest centre first, then by depth and enable order.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) =>
        OverlapCircleAll(E, center, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Engine engine, Vector2 center, float radius, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        foreach (var c in Physics2DWorld.Of(engine).Colliders)
        {
            if (!InMask(c, layerMask) || !c.OverlapCircle(center, radius)) continue;
            var p = c.Transform.Position;
            hits.Add(new RaycastHit2D(c, center, c.OverlapPoint(center) ? 0 : Vector2.Distance(center, new Vector2(p.X, p.Y)), 0));
        }
        Sort(hits);
        return hits.Select(h => h.Collider).ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var all = OverlapCircleAll(center, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    static void Sort(List<RaycastHit2D> hits) => hits.Sort(static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        if (d != 0) return d;
        int z = a.Collider.Transform.Position.Z.CompareTo(b.Collider.Transform.Position.Z);
        return z != 0 ? z : a.Collider.Serial.CompareTo(b.Collider.Serial);
    });
}
