using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The hint's pictures, drawn once per run: the glow bands laid along a group's outer sides (in piece
/// template pixels, so the piece's own scale fits them), the corner glow, the star of the sparkles,
/// and the hint button's bulb and the watch button's two faces.
/// </summary>
public static class HintArt
{
    /// <summary>How far the glow reaches out of a side, template pixels.</summary>
    public const float Reach = 44;
    const int Body = 256, Tab = 64;

    public static readonly Color GlowColor = Color.FromHex("#FFA51F");

    // Bright at the line, gone at the reach.
    static float Falloff(float d)
    {
        float k = Math.Clamp(1 - MathF.Abs(d) / Reach, 0, 1);
        return k * MathF.Sqrt(k);
    }

    static Sprite Pivoted(string key, Func<Texture2D> make, Vector2 pivot) =>
        ShellArt.Cached(key, () => make()) is { } s ? new Sprite(s.Texture, s.Rect, pivot, 100) { Name = key } : throw new InvalidOperationException(key);

    /// <summary>A flat side at its quarter angle 0: the top side, along x, centred on the side's middle.</summary>
    public static Sprite FlatGlow => Pivoted("hint flat glow", () => ShellArt.Bake(Body, (int)(2 * Reach), "hint flat glow", p => Falloff(p.Y)), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// A side with a tab or a blank at its quarter angle 0: the outline runs along y with the knob
    /// towards −x, the glow on both sides of it (the piece hides the part under it).
    /// </summary>
    public static Sprite KnobGlow
    {
        get
        {
            int w = (int)(Tab + 2 * Reach);
            float left = Tab + Reach;
            return Pivoted("hint knob glow", () => ShellArt.Bake(w, Body, "hint knob glow", p =>
            {
                var q = new Vector2(p.X + w / 2f - left, p.Y);
                return Falloff(KnobOutline(q));
            }), new Vector2(left / w, 0.5f));
        }
    }

    // Signed distance to the side's outline: the body (x ≥ 0) with a knob of the shapes' size towards −x.
    internal static float KnobOutline(Vector2 p)
    {
        float body = -p.X;
        var c = new Vector2(-33, 0);
        var r = new Vector2(28, 35);
        float head = ((p - c) / r).Length() - 1;
        head *= MathF.Min(r.X, r.Y);
        var n = Vector2.Abs(p - new Vector2(-7, 0)) - new Vector2(8, 17);
        float neck = Vector2.Max(n, Vector2.Zero).Length() + MathF.Min(MathF.Max(n.X, n.Y), 0);
        return MathF.Min(body, MathF.Min(head, neck));
    }

    /// <summary>A corner at its quarter angle 0: the top-left one, the glow up and to the left of the corner point.</summary>
    public static Sprite CornerGlow
    {
        get
        {
            int s = (int)Reach;
            return Pivoted("hint corner glow", () => ShellArt.Bake(s, s, "hint corner glow", p =>
                Falloff((p - new Vector2(s / 2f, -s / 2f)).Length())), new Vector2(1, 0));
        }
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Star => ShellArt.Cached("hint star", () => ShellArt.Bake(64, 64, "hint star", p =>
    {
        var a = Vector2.Abs(p);
        float d = MathF.Pow(a.X / 30, 0.5f) + MathF.Pow(a.Y / 30, 0.5f);
        return Math.Clamp((1.05f - d) * 6, 0, 1);
    }));

    /// <summary>A light bulb: the hint button's icon.</summary>
    public static Sprite BulbIcon => ShellArt.Icon("bulb", p =>
    {
        float glass = (p - new Vector2(0, 12)).Length() - 30;
        float neck = ShellArt.RoundedBox(p - new Vector2(0, -22), new Vector2(14, 10), 3);
        float cap = ShellArt.RoundedBox(p - new Vector2(0, -40), new Vector2(11, 5), 3);
        float gap = MathF.Abs(p.Y + 33) - 1.5f;
        return ShellArt.Min(ShellArt.Min(glass, MathF.Max(neck, -gap)), cap);
    });

    /// <summary>The watch button's face: a play mark on a disc, bright when a video is ready and grey when not.</summary>
    public static Sprite WatchFace(bool ready) => ShellArt.Cached("hint watch " + ready, () =>
    {
        var style = Style.Current;
        var disc = ready ? style.Positive : style.Backdrop;
        var ink = ready ? Color.White : style.SubText;
        return ShellArt.BakeColour(220, 220, "hint watch " + ready, p =>
        {
            float d = ShellArt.Coverage(p.Length() - 106);
            var t = p - new Vector2(10, 0);
            float play = ShellArt.Coverage(MathF.Max(-t.X - 34, t.X * 0.5f + MathF.Abs(t.Y) * 0.866f - 26));
            var c = Color.Lerp(disc, ink, play);
            return new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(d * disc.A * 255));
        });
    });
}
