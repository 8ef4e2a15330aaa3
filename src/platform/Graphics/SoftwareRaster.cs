using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// The headless stand-in for drawing into render textures: clears and textured quads, alpha over,
/// so read-back without a GPU shows what was drawn. A quad whose shader has a CPU version
/// (<see cref="ShaderLibrary.SetCpuVersion"/>) runs it per pixel; any other is drawn as
/// "Sprites/Default" would (nearest texel times tint). Rows are painted in parallel, quads in order.
/// </summary>
internal static class SoftwareRaster
{
    sealed class NoGpu : IDisposable { public static readonly NoGpu Instance = new(); public void Dispose() { } }

    const int BandRows = 16;

    public static void RenderTargets(FrameCommands frame, ShaderLibrary shaders)
    {
        foreach (var pass in frame.Passes)
            if (pass.Target != null) RenderPass(pass, shaders);
    }

    /// <summary>One quad ready to paint: its pixel box, its parameterisation and its fragment function.</summary>
    readonly struct Prepared
    {
        public readonly int X0, X1, Y0, Y1;
        public readonly Vector2 P0, E1, E2, Uv0, Du, Dv;
        public readonly float Det;
        public readonly Rect? Clip;
        public readonly Color32 Tint;
        public readonly CpuFragment Fragment;

        public Prepared(in DrawQuad q, int w, int h, Rect? clip, ShaderLibrary shaders)
        {
            P0 = q.P0; E1 = q.P1 - q.P0; E2 = q.P3 - q.P0;
            Det = E1.X * E2.Y - E1.Y * E2.X;
            Uv0 = q.Uv0; Du = q.Uv1 - q.Uv0; Dv = q.Uv3 - q.Uv0;
            Clip = clip; Tint = q.Color;
            float minX = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
            float maxX = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            float minY = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
            float maxY = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            X0 = Math.Max(0, (int)MathF.Floor(minX)); X1 = Math.Min(w - 1, (int)MathF.Ceiling(maxX));
            Y0 = Math.Max(0, (int)MathF.Floor(minY)); Y1 = Math.Min(h - 1, (int)MathF.Ceiling(maxY));
            var cpu = shaders.CpuVersion(q.Material?.ShaderName);
            if (cpu != null && MathF.Abs(Det) >= 1e-8f)
            {
                // Texture coordinates per target pixel, as the GPU's derivatives give them.
                var dx = (Du * E2.Y - Dv * E1.Y) / Det;
                var dy = (Dv * E1.X - Du * E2.X) / Det;
                Fragment = cpu(q.Material, q.Texture, dx, dy);
            }
            else Fragment = Plain(q.Texture);
        }

        public bool Drawable => MathF.Abs(Det) >= 1e-8f && X1 >= X0 && Y1 >= Y0;
    }

    static CpuFragment Plain(Texture2D? tex) => tex == null
        ? static (_, tint) => tint
        : (uv, tint) => (Color32)((Color)tex.GetPixel((int)MathF.Floor(uv.X * tex.Width), (int)MathF.Floor(uv.Y * tex.Height)) * (Color)tint);

    /// <summary>Draws one render-texture pass into the target's CPU pixels.</summary>
    public static void RenderPass(FramePass pass, ShaderLibrary shaders)
    {
        if (pass.Target is not { } rt) return;
        rt.Attach(NoGpu.Instance);
        int w = rt.Width, h = rt.Height;
        var px = rt.CpuPixels;
        if (px == null || px.Length != w * h) rt.CpuPixels = px = new Color32[w * h];
        if (pass.Clear) Array.Fill(px, (Color32)pass.ClearColor);
        var quads = pass.List.Quads;
        var ready = new List<Prepared>(quads.Count);
        foreach (var q in quads)
        {
            if (q.Texture is { IsReleased: true }) continue;
            var p = new Prepared(q, w, h, q.Clip >= 0 ? pass.List.Clips[q.Clip] : null, shaders);
            if (p.Drawable) ready.Add(p);
        }
        if (ready.Count == 0) return;
        int bands = (h + BandRows - 1) / BandRows;
        void Band(int band)
        {
            int y0 = band * BandRows, y1 = Math.Min(h - 1, y0 + BandRows - 1);
            foreach (var q in ready)
                if (q.Y0 <= y1 && q.Y1 >= y0) Paint(px, w, q, Math.Max(y0, q.Y0), Math.Min(y1, q.Y1));
        }
        if ((long)w * h < ParallelPixels) { for (int b = 0; b < bands; b++) Band(b); return; }
        InBands(bands, Band);
    }

    /// <summary>Targets this large are painted by several threads.</summary>
    const long ParallelPixels = 1 << 18;

    /// <summary>
    /// Runs the bands on threads of their own and this one. Not on the thread pool: a long paint there
    /// would hold up every awaited call of the process behind it.
    /// </summary>
    static void InBands(int bands, Action<int> band)
    {
        int next = -1;
        Exception? failure = null;
        void Work()
        {
            try { for (int b; (b = Interlocked.Increment(ref next)) < bands;) band(b); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); Volatile.Write(ref next, bands); }
        }
        var helpers = new Thread[Math.Min(bands, Environment.ProcessorCount) - 1];
        for (int i = 0; i < helpers.Length; i++) (helpers[i] = new Thread(Work) { IsBackground = true, Name = "raster" }).Start();
        Work();
        foreach (var t in helpers) t.Join();
        if (failure != null) throw new InvalidOperationException("painting a render texture failed", failure);
    }

    static void Paint(Color32[] px, int w, in Prepared q, int y0, int y1)
    {
        for (int y = y0; y <= y1; y++)
        for (int x = q.X0; x <= q.X1; x++)
        {
            var c = new Vector2(x + 0.5f, y + 0.5f);
            if (q.Clip is { } r && !r.Contains(c)) continue;
            var d = c - q.P0;
            float s = (d.X * q.E2.Y - d.Y * q.E2.X) / q.Det, t = (q.E1.X * d.Y - q.E1.Y * d.X) / q.Det;
            if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
            var src = q.Fragment(q.Uv0 + s * q.Du + t * q.Dv, q.Tint);
            if (src.A == 0) continue;
            ref var dst = ref px[y * w + x];
            dst = src.A == 255 || dst.A == 0 ? src : (Color32)Over((Color)src, (Color)dst);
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
