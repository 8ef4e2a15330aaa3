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
    /// The sprite as a caster, then its shadow as a quad of its own that covers only the shadow: the
    /// caster's outline mask read at the point moved back by the shadow's offset.
    /// </summary>
    void EmitWithShadow(DrawList list, Sprite s, in Matrix3x2 m, Rect view, Vector2 uvMin, Vector2 uvMax, ref FrameStats stats)
    {
        LocalCorners(s, out var c0, out var c1, out var c2, out var c3);
        var color = (Color32)Color;
        list.Casting = true;
        EmitQuad(list, s.Texture, Shadow.Caster ?? SharedMaterial, m, view, c0, c1, c2, c3, uvMin, uvMax, color, ref stats);
        list.Casting = false;

        // Work in the sprite's unflipped frame, where texture coordinates run with x and y.
        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float x0 = -s.Pivot.X * w, y0 = -s.Pivot.Y * h;
        float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
        var world = Transform.LocalToWorld;
        var toLocal = Matrix3x2.Invert(world, out var inv) ? inv : Matrix3x2.Identity;
        var off = Vector2.TransformNormal(Shadow.Offset, toLocal);
        off = new Vector2(off.X * fx, off.Y * fy);
        float sx = new Vector2(world.M11, world.M12).Length(), sy = new Vector2(world.M21, world.M22).Length();
        float bx = sx > 0 ? Shadow.Blur / sx : 0, by = sy > 0 ? Shadow.Blur / sy : 0;
        // The shadow reaches one blur beyond the moved outline; the mask is mapped from its centre.
        float ex0 = x0 + off.X - bx, ex1 = x0 + w + off.X + bx, ey0 = y0 + off.Y - by, ey1 = y0 + h + off.Y + by;
        var centre = new Vector2(x0 + w / 2, y0 + h / 2) + off;
        var p0 = Vector2.Transform(new Vector2(ex0 * fx, ey0 * fy), m); var p1 = Vector2.Transform(new Vector2(ex1 * fx, ey0 * fy), m);
        var p2 = Vector2.Transform(new Vector2(ex1 * fx, ey1 * fy), m); var p3 = Vector2.Transform(new Vector2(ex0 * fx, ey1 * fy), m);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (maxX < view.X || minX > view.XMax || maxY < view.Y || minY > view.YMax) { stats.Culled++; return; }
        var k = Shadow.Mask;
        list.Add(new DrawQuad
        {
            Texture = Shadow.MaskTexture, Material = Shadow.Material, Depth = QuadDepth.Shadow, ShadowSoftness = Shadow.Softness,
            Color = new Color32(color.R, color.G, color.B, (byte)Math.Clamp((int)MathF.Round(color.A * Shadow.Opacity), 0, 255)),
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            Uv0 = Vector2.Transform(new Vector2(ex0, ey0) - centre, k), Uv1 = Vector2.Transform(new Vector2(ex1, ey0) - centre, k),
            Uv2 = Vector2.Transform(new Vector2(ex1, ey1) - centre, k), Uv3 = Vector2.Transform(new Vector2(ex0, ey1) - centre, k),
        });
    }
}

/// <summary>
/// A soft drop shadow: the caster's outline moved by <see cref="Offset"/> (world units), reaching
/// <see cref="Blur"/> (world units) beyond it, darkened by <see cref="Opacity"/> (0 draws none). Its
/// shape is <see cref="MaskTexture"/>, drawn by <see cref="Material"/>'s shader; <see cref="Mask"/>
/// maps the sprite's frame (centred on its rectangle, unflipped) to the mask's texture coordinates,
/// and <see cref="Softness"/> (0 to 1) chooses between the mask's two blurs. While it casts, the
/// sprite draws with <see cref="Caster"/> (else its own material), whose shader must discard its
/// clear pixels so they hide no shadow below.
/// </summary>
public readonly record struct SpriteShadow(Vector2 Offset, float Blur, float Opacity, float Softness,
    Texture2D? MaskTexture, Matrix3x2 Mask, Material? Material, Material? Caster);
