using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored about the pivot.</summary>
public sealed class SpriteView : Renderer2D
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The sprite's corners in local space (bottom-left, bottom-right, top-right, top-left), flips applied.</summary>
    void LocalCorners(Sprite s, out Vector2 c0, out Vector2 c1, out Vector2 c2, out Vector2 c3)
    {
        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float x0 = -s.Pivot.X * w, y0 = -s.Pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
        c0 = new(x0 * fx, y0 * fy); c1 = new(x1 * fx, y0 * fy);
        c2 = new(x1 * fx, y1 * fy); c3 = new(x0 * fx, y1 * fy);
    }

    public override Bounds Bounds
    {
        get
        {
            var pos = Transform.Position;
            if (Sprite is not { } s) return new Bounds(pos, Vector3.Zero);
            LocalCorners(s, out var c0, out var c1, out var c2, out var c3);
            var m = Transform.LocalToWorld;
            var p0 = Vector2.Transform(c0, m); var p1 = Vector2.Transform(c1, m);
            var p2 = Vector2.Transform(c2, m); var p3 = Vector2.Transform(c3, m);
            var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return Bounds.FromMinMax(new Vector3(min, pos.Z), new Vector3(max, pos.Z));
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToTarget, Rect view, ref FrameStats stats)
    {
        if (Sprite is not { } s || s.Texture.IsReleased) return;
        LocalCorners(s, out var c0, out var c1, out var c2, out var c3);
        var m = Transform.LocalToWorld * worldToTarget;
        var (uvMin, uvMax) = s.Uv;
        EmitQuad(list, s.Texture, SharedMaterial, m, view, c0, c1, c2, c3, uvMin, uvMax, (Color32)Color, ref stats);
    }
}
