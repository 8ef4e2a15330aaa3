using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored about the pivot.</summary>
public sealed class SpriteView : Renderer2D
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>A soft shadow under the sprite, drawn by cameras that draw shadows; its material's shader must draw it.</summary>
    public SpriteShadow Shadow { get; set; }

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
        if (Shadow.Opacity > 0 && list.ShadowsAllowed) { EmitWithShadow(list, s, m, view, uvMin, uvMax, ref stats); return; }
        EmitQuad(list, s.Texture, SharedMaterial, m, view, c0, c1, c2, c3, uvMin, uvMax, (Color32)Color, ref stats);
    }

    /// <summary>
    /// One quad grown to hold the sprite and its shadow: the shader draws the sprite inside its
    /// texture window and, where the sprite is clear, the shadow's mask read at the point moved back
    /// by the shadow's offset.
    /// </summary>
    void EmitWithShadow(DrawList list, Sprite s, in Matrix3x2 m, Rect view, Vector2 uvMin, Vector2 uvMax, ref FrameStats stats)
    {
        // Work in the sprite's unflipped frame, where texture coordinates run with x and y.
        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float x0 = -s.Pivot.X * w, y0 = -s.Pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
        var world = Transform.LocalToWorld;
        var toLocal = Matrix3x2.Invert(world, out var inv) ? inv : Matrix3x2.Identity;
        var off = Vector2.TransformNormal(Shadow.Offset, toLocal);
        off = new Vector2(off.X * fx, off.Y * fy);
        float sx = new Vector2(world.M11, world.M12).Length(), sy = new Vector2(world.M21, world.M22).Length();
        float bx = sx > 0 ? Shadow.Blur / sx : 0, by = sy > 0 ? Shadow.Blur / sy : 0;
        float ex0 = MathF.Min(x0, x0 + off.X - bx), ex1 = MathF.Max(x1, x1 + off.X + bx);
        float ey0 = MathF.Min(y0, y0 + off.Y - by), ey1 = MathF.Max(y1, y1 + off.Y + by);
        var du = (uvMax - uvMin) / new Vector2(w, h);
        var uv0 = uvMin + new Vector2(ex0 - x0, ey0 - y0) * du;
        var uv1 = uvMax + new Vector2(ex1 - x1, ey1 - y1) * du;
        int before = list.Count;
        EmitQuad(list, s.Texture, Shadow.Material ?? SharedMaterial, m, view,
            new Vector2(ex0 * fx, ey0 * fy), new Vector2(ex1 * fx, ey0 * fy), new Vector2(ex1 * fx, ey1 * fy), new Vector2(ex0 * fx, ey1 * fy),
            uv0, uv1, (Color32)Color, ref stats);
        if (list.Count == before) return;
        // The mask is mapped from the frame centred on the sprite's rectangle.
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2) + off;
        var k = Shadow.Mask;
        list.SetLastShadow(new Vector4(uvMin, uvMax.X, uvMax.Y), Shadow.Opacity, Shadow.Softness,
            Vector2.Transform(new Vector2(ex0, ey0) - centre, k), Vector2.Transform(new Vector2(ex1, ey0) - centre, k),
            Vector2.Transform(new Vector2(ex1, ey1) - centre, k), Vector2.Transform(new Vector2(ex0, ey1) - centre, k));
    }
}

/// <summary>
/// A soft drop shadow: the caster's outline moved by <see cref="Offset"/> (world units), reaching
/// <see cref="Blur"/> (world units) beyond it, darkened by <see cref="Opacity"/> (0 draws none). Its
/// shape is a mask texture that <see cref="Material"/> holds; <see cref="Mask"/> maps the sprite's
/// frame (centred on its rectangle, unflipped) to the mask's texture coordinates, and
/// <see cref="Softness"/> (0 to 1) chooses between the mask's two blurs.
/// </summary>
public readonly record struct SpriteShadow(Vector2 Offset, float Blur, float Opacity, float Softness, Matrix3x2 Mask, Material? Material);
