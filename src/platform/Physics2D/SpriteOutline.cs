using System.Numerics;
using System.Runtime.CompilerServices;

namespace Jigsaw.Platform;

/// <summary>
/// The physics outline of a sprite: closed paths around its opaque pixels, traced from the alpha
/// channel, simplified and given in the sprite's local units (pivot at the origin). Traced once per sprite.
/// </summary>
public static class SpriteOutline
{
    /// <summary>Pixels with at least this alpha count as solid.</summary>
    public const byte AlphaThreshold = 128;
    /// <summary>How far, in texture pixels, the simplified path may stray from the traced one.</summary>
    public const float Tolerance = 1f;

    static readonly ConditionalWeakTable<Sprite, Vector2[][]> Cache = new();

    public static IReadOnlyList<Vector2[]> Of(Sprite sprite) => Cache.GetValue(sprite, Trace);

    static Vector2[][] Trace(Sprite s)
    {
        var tex = s.Texture;
        int x0 = (int)MathF.Round(s.Rect.X), y0 = (int)MathF.Round(s.Rect.Y);
        int w = (int)MathF.Round(s.Rect.Width), h = (int)MathF.Round(s.Rect.Height);
        var loops = TracePixels(w, h, (x, y) => tex.GetPixel(x0 + x, y0 + y).A >= AlphaThreshold);
        var pivot = new Vector2(s.Pivot.X * w, s.Pivot.Y * h);
        return loops.Select(l => Simplify(l, Tolerance))
                    .Where(l => l.Count >= 3)
                    .Select(l => l.Select(p => (p - pivot) / s.PixelsPerUnit).ToArray())
                    .ToArray();
    }

    /// <summary>Closed loops along the borders between solid and empty pixels, solid on the left.</summary>
    internal static List<List<Vector2>> TracePixels(int w, int h, Func<int, int, bool> solid)
    {
        var mask = new bool[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) mask[y * w + x] = solid(x, y);
        bool S(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h && mask[y * w + x];

        // Outgoing edges keyed by their start corner; corners are (x, y) on the (w+1)x(h+1) grid.
        var next = new Dictionary<long, List<long>>();
        long Key(int x, int y) => (long)y * (w + 1) + x;
        void Edge(int ax, int ay, int bx, int by)
        {
            long a = Key(ax, ay);
            if (!next.TryGetValue(a, out var list)) next[a] = list = new List<long>(1);
            list.Add(Key(bx, by));
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!mask[y * w + x]) continue;
                if (!S(x, y - 1)) Edge(x, y, x + 1, y);
                if (!S(x + 1, y)) Edge(x + 1, y, x + 1, y + 1);
                if (!S(x, y + 1)) Edge(x + 1, y + 1, x, y + 1);
                if (!S(x - 1, y)) Edge(x, y + 1, x, y);
            }

        var loops = new List<List<Vector2>>();
        Vector2 Pt(long k) => new(k % (w + 1), k / (w + 1));
        while (next.Count > 0)
        {
            long start = next.Keys.First();
            var loop = new List<Vector2>();
            long cur = start;
            while (next.TryGetValue(cur, out var outs))
            {
                long to = outs[^1];
                outs.RemoveAt(outs.Count - 1);
                if (outs.Count == 0) next.Remove(cur);
                loop.Add(Pt(cur));
                cur = to;
                if (cur == start) break;
            }
            loops.Add(DropCollinear(loop));
        }
        return loops;
    }

    static List<Vector2> DropCollinear(List<Vector2> loop)
    {
        var r = new List<Vector2>(loop.Count);
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[(i - 1 + loop.Count) % loop.Count]; var b = loop[i]; var c = loop[(i + 1) % loop.Count];
            var ab = b - a; var bc = c - b;
            if (ab.X * bc.Y - ab.Y * bc.X != 0) r.Add(b);
        }
        return r;
    }

    /// <summary>Douglas-Peucker on a closed loop, split at the point farthest from the first.</summary>
    internal static List<Vector2> Simplify(List<Vector2> loop, float tolerance)
    {
        if (loop.Count <= 4) return loop;
        int far = 0; float best = -1;
        for (int i = 1; i < loop.Count; i++)
        {
            float d = Vector2.DistanceSquared(loop[0], loop[i]);
            if (d > best) { best = d; far = i; }
        }
        var keep = new bool[loop.Count];
        keep[0] = keep[far] = true;
        Mark(loop, 0, far, tolerance, keep);
        Mark(loop, far, loop.Count, tolerance, keep);
        var r = new List<Vector2>();
        for (int i = 0; i < loop.Count; i++) if (keep[i]) r.Add(loop[i]);
        return r;
    }

    static void Mark(List<Vector2> pts, int a, int b, float tol, bool[] keep)
    {
        if (b - a < 2) return;
        var pa = pts[a]; var pb = pts[b % pts.Count];
        int idx = -1; float max = tol * tol;
        for (int i = a + 1; i < b; i++)
        {
            float d = Geometry2D.SegmentDistanceSquared(pts[i], pa, pb);
            if (d > max) { max = d; idx = i; }
        }
        if (idx < 0) return;
        keep[idx] = true;
        Mark(pts, a, idx, tol, keep);
        Mark(pts, idx, b, tol, keep);
    }
}
