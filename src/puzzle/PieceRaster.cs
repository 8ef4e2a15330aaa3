using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The CPU versions of the bake's two shaders, which the platform runs where there is no GPU (the
/// headless host), so a bake gives the same atlases there. They do the sums of
/// assets/shaders/Puzzle/Piece.fs and Relief.fs per pixel.
/// </summary>
public static class PieceRaster
{
    /// <summary>How far (target pixels) both shaders grow a piece's outline, so that neighbours overlap.</summary>
    public const float Grow = 2f;

    public static void Register(ShaderLibrary shaders)
    {
        shaders.SetCpuVersion(PuzzlePieceInfo.PieceShader, Piece);
        shaders.SetCpuVersion(CreateMeshes.ReliefShader, Relief);
    }

    /// <summary>Picture coordinates (0..1) that a texel of the template shows, as the piece shader maps it.</summary>
    public static Vector2 PictureUv(Vector2 uv, Vector2 offset, Vector2 scale, bool flipX, bool flipY, float turnClockwise)
    {
        float a = turnClockwise * MathF.PI / 180f;
        return PictureUv(uv, offset, scale, flipX, flipY, MathF.Cos(a), MathF.Sin(a));
    }

    static Vector2 PictureUv(Vector2 uv, Vector2 offset, Vector2 scale, bool flipX, bool flipY, float cos, float sin)
    {
        var c = uv - new Vector2(0.5f);
        if (flipX) c.X = -c.X;
        if (flipY) c.Y = -c.Y;
        c = new Vector2(c.X * cos + c.Y * sin, -c.X * sin + c.Y * cos);
        return offset + (c + new Vector2(0.5f)) * scale;
    }

    /// <summary>The eight places around a pixel, <see cref="Grow"/> pixels away, in texture coordinates.</summary>
    static Vector2[] Around(Vector2 perPixelX, Vector2 perPixelY)
    {
        Vector2 x = perPixelX * Grow, y = perPixelY * Grow;
        const float d = 0.70710677f;
        return new[] { x, -x, y, -y, (x + y) * d, -(x + y) * d, (x - y) * d, -(x - y) * d };
    }

    static Color32 Texel(Texture2D t, Vector2 uv) => t.GetPixel((int)MathF.Floor(uv.X * t.Width), (int)MathF.Floor(uv.Y * t.Height));

    /// <summary>The texel here, or where the template is least transparent among the places around it.</summary>
    static Color32 Grown(Texture2D t, Vector2 uv, Vector2[] around)
    {
        var best = Texel(t, uv);
        if (best.A == 255) return best;
        foreach (var o in around)
        {
            var c = Texel(t, uv + o);
            if (c.A > best.A) best = c;
        }
        return best;
    }

    static Color32 Tinted(Color32 c, Color32 tint) => tint.Equals(new Color32(255, 255, 255, 255)) ? c : (Color32)((Color)c * (Color)tint);

    /// <summary>The piece shader: the template's (grown) alpha cuts the piece's window out of the picture.</summary>
    static CpuFragment Piece(Material? m, Texture2D? template, Vector2 perPixelX, Vector2 perPixelY)
    {
        var fill = m?.GetTexture("_FillTex");
        if (template == null || fill == null || fill.IsReleased) return (_, _) => default;
        var off = m!.GetVector("_offset"); var scl = m.GetVector("_scale");
        bool fx = m.GetFloat("_ScaleX") > 0.5f, fy = m.GetFloat("_ScaleY") > 0.5f;
        float a = m.GetFloat("_TexRatation") * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var around = Around(perPixelX, perPixelY);
        return (uv, tint) =>
        {
            int alpha = Grown(template, uv, around).A;
            if (alpha == 0) return default;
            var p = PictureUv(uv, new Vector2(off.X, off.Y), new Vector2(scl.X, scl.Y), fx, fy, cos, sin);
            var col = (Color32)fill.GetPixelBilinear(p.X, p.Y);
            return Tinted(col with { A = (byte)(col.A * alpha / 255) }, tint);
        };
    }

    /// <summary>The relief pass: the template's normal-map colours (grown), corrected for the piece's turn and flips.</summary>
    static CpuFragment Relief(Material? m, Texture2D? template, Vector2 perPixelX, Vector2 perPixelY)
    {
        if (template == null) return (_, _) => default;
        int angle = (int)MathF.Round(m?.GetFloat("_Angle") ?? 0);
        bool fx = m != null && m.GetFloat("_FlipX") > 0.5f, fy = m != null && m.GetFloat("_FlipY") > 0.5f;
        var around = Around(perPixelX, perPixelY);
        return (uv, tint) =>
        {
            var c = Texel(template, uv);
            if (c.A == 0) c = Grown(template, uv, around);
            return c.A == 0 ? default : Tinted(CreateMeshes.Corrected(c, angle, fx, fy), tint);
        };
    }
}
