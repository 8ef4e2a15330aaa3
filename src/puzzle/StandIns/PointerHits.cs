using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

// Stand-in for the platform's 2D colliders until they land: an area on its object's layer that a
// point query and a circle query can hit. A piece's area is its image's sprite alpha (the outline).
public sealed class HitArea : Component
{
    /// <summary>When set, the area is this sprite view's opaque pixels; else the rectangle below.</summary>
    public SpriteView? Outline;
    /// <summary>A fixed outline in this object's own frame (mirrored by a negative scale).</summary>
    public Sprite? OutlineSprite;
    public Vector2 Size = Vector2.One;

    static List<HitArea> All(Engine e) => e.Services.GetOrAdd(() => new Registry()).Items;
    sealed class Registry { public readonly List<HitArea> Items = new(); }

    protected override void OnEnabled() => All(Engine).Add(this);
    protected override void OnDisabled() => All(Engine).Remove(this);
    protected override void OnDestroyed() => All(Engine).Remove(this);

    public bool Contains(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var s = OutlineSprite ?? Outline?.Sprite;
        if (s == null)
            return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
        if (OutlineSprite == null && Outline != null)
        {
            if (Outline.FlipX) local.X = -local.X;
            if (Outline.FlipY) local.Y = -local.Y;
        }
        float px = local.X * s.PixelsPerUnit + s.Pivot.X * s.Rect.Width;
        float py = local.Y * s.PixelsPerUnit + s.Pivot.Y * s.Rect.Height;
        if (px < 0 || py < 0 || px >= s.Rect.Width || py >= s.Rect.Height) return false;
        return s.Texture.GetPixel((int)(s.Rect.X + px), (int)(s.Rect.Y + py)).A > 127;
    }

    /// <summary>Within r of the area: the point itself or one of eight points on the circle is inside.</summary>
    public bool Overlaps(Vector2 world, float r)
    {
        if (Contains(world)) return true;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            if (Contains(world + r * new Vector2(MathF.Cos(a), MathF.Sin(a)))) return true;
        }
        return false;
    }

    /// <summary>Areas under the point on the given layers, nearest (smallest depth) first.</summary>
    public static List<HitArea> RayAll(Vector2 world, int layerMask) =>
        All(Engine.Current).Where(h => (layerMask & (1 << h.GameObject.Layer)) != 0 && h.Contains(world))
            .OrderBy(h => h.Transform.Position.Z).ToList();

    public static List<HitArea> OverlapCircleAll(Vector2 world, float r, int layerMask) =>
        All(Engine.Current).Where(h => (layerMask & (1 << h.GameObject.Layer)) != 0 && h.Overlaps(world, r)).ToList();
}
