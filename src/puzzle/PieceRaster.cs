using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// What the piece shader and the default sprite shader draw for one piece image, computed on the
/// CPU. The baker uses it where there is no GPU (the headless host), so a bake gives the same
/// atlases there; the shader files do the same sums per fragment.
/// </summary>
public static class PieceRaster
{
    /// <summary>Picture coordinates (0..1) that a texel of the template shows, as the piece shader maps it.</summary>
    public static Vector2 PictureUv(Vector2 uv, Vector2 offset, Vector2 scale, bool flipX, bool flipY, float turnClockwise)
    {
        var c = uv - new Vector2(0.5f);
        if (flipX) c.X = -c.X;
        if (flipY) c.Y = -c.Y;
        float a = turnClockwise * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        c = new Vector2(c.X * cos + c.Y * sin, -c.X * sin + c.Y * cos);
        return offset + (c + new Vector2(0.5f)) * scale;
    }

    /// <summary>Paints the image into the atlas (origin = world point of its lower-left corner), over what is there.</summary>
    public static void Paint(Texture2D atlas, Vector2 origin, float pixelsPerUnit, SpriteView image, PuzzlePieceInfo piece, bool relief)
    {
        if (image.Sprite is not { } s) return;
        var b = image.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - origin.X) * pixelsPerUnit));
        int y0 = Math.Max(0, (int)MathF.Floor((b.Min.Y - origin.Y) * pixelsPerUnit));
        int x1 = Math.Min(atlas.Width, (int)MathF.Ceiling((b.Max.X - origin.X) * pixelsPerUnit));
        int y1 = Math.Min(atlas.Height, (int)MathF.Ceiling((b.Max.Y - origin.Y) * pixelsPerUnit));
        var toLocal = image.Transform.WorldToLocal;
        var tex = s.Texture;
        var mat = piece.material;
        var fill = relief ? null : mat?.GetTexture("_FillTex");
        var off = mat != null ? mat.GetVector("_offset") : default;
        var scl = mat != null ? mat.GetVector("_scale") : default;
        bool fx = mat != null && mat.GetFloat("_ScaleX") > 0.5f, fy = mat != null && mat.GetFloat("_ScaleY") > 0.5f;
        float turn = mat?.GetFloat("_TexRatation") ?? 0;
        var px = atlas.Pixels;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var world = origin + new Vector2(x + 0.5f, y + 0.5f) / pixelsPerUnit;
            var local = Vector2.Transform(world, toLocal);
            if (image.FlipX) local.X = -local.X;
            if (image.FlipY) local.Y = -local.Y;
            float sx = local.X * s.PixelsPerUnit + s.Pivot.X * s.Rect.Width;
            float sy = local.Y * s.PixelsPerUnit + s.Pivot.Y * s.Rect.Height;
            if (sx < 0 || sy < 0 || sx >= s.Rect.Width || sy >= s.Rect.Height) continue;
            var texel = tex.GetPixel((int)(s.Rect.X + sx), (int)(s.Rect.Y + sy));
            if (texel.A == 0) continue;
            Color32 c;
            if (relief || fill == null) c = texel;
            else
            {
                var uv = new Vector2((s.Rect.X + sx) / tex.Width, (s.Rect.Y + sy) / tex.Height);
                var p = PictureUv(uv, new Vector2(off.X, off.Y), new Vector2(scl.X, scl.Y), fx, fy, turn);
                var col = (Color32)fill.GetPixelBilinear(p.X, p.Y);
                c = col with { A = (byte)(col.A * texel.A / 255) };
            }
            px[y * atlas.Width + x] = Over(c, px[y * atlas.Width + x]);
        }
    }

    static Color32 Over(Color32 src, Color32 dst)
    {
        if (src.A == 255 || dst.A == 0) return src;
        float a = src.A / 255f, da = dst.A / 255f, oa = a + da * (1 - a);
        byte Mix(byte s, byte d) => (byte)Math.Clamp(MathF.Round((s * a + d * da * (1 - a)) / oa), 0, 255);
        return new Color32(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), (byte)MathF.Round(oa * 255));
    }
}
