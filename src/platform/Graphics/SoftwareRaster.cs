using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// The headless stand-in for drawing into render textures: clears and plain textured quads (nearest
/// texel, tint, alpha over), so read-back without a GPU shows where things were drawn. Shaders are
/// not run: every material draws as "Sprites/Default".
/// </summary>
internal static class SoftwareRaster
{
    sealed class NoGpu : IDisposable { public static readonly NoGpu Instance = new(); public void Dispose() { } }

    public static void RenderTargets(FrameCommands frame)
    {
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is not { } rt) continue;
            rt.Attach(NoGpu.Instance);
            var px = rt.CpuPixels;
            if (px == null || px.Length != rt.Width * rt.Height) rt.CpuPixels = px = new Color32[rt.Width * rt.Height];
            if (pass.Clear) Array.Fill(px, (Color32)pass.ClearColor);
            foreach (var q in pass.List.Quads) Quad(px, rt.Width, rt.Height, q, q.Clip >= 0 ? pass.List.Clips[q.Clip] : null);
        }
    }

    static void Quad(Color32[] px, int w, int h, in DrawQuad q, Rect? clip)
    {
        var tex = q.Texture;
        if (tex != null && tex.IsReleased) return;
        Vector2 e1 = q.P1 - q.P0, e2 = q.P3 - q.P0;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-8f) return;
        float minX = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        float maxX = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float minY = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        float maxY = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(maxY));
        var tint = (Color)q.Color;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var c = new Vector2(x + 0.5f, y + 0.5f);
            if (clip is { } r && !r.Contains(c)) continue;
            var d = c - q.P0;
            float s = (d.X * e2.Y - d.Y * e2.X) / det, t = (e1.X * d.Y - e1.Y * d.X) / det;
            if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
            Color src = tint;
            if (tex != null)
            {
                var uv = q.Uv0 + s * (q.Uv1 - q.Uv0) + t * (q.Uv3 - q.Uv0);
                src = (Color)tex.GetPixel((int)MathF.Floor(uv.X * tex.Width), (int)MathF.Floor(uv.Y * tex.Height)) * tint;
            }
            ref var dst = ref px[y * w + x];
            dst = (Color32)Over(src, (Color)dst);
        }
    }

    static Color Over(Color s, Color d)
    {
        float a = s.A + d.A * (1 - s.A);
        if (a <= 0) return Color.Clear;
        float k = d.A * (1 - s.A);
        return new((s.R * s.A + d.R * k) / a, (s.G * s.A + d.G * k) / a, (s.B * s.A + d.B * k) / a, a);
    }
}
