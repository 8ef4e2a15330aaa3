using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using static Jigsaw.Shell.ShellArt;

namespace Jigsaw.Puzzle;

/// <summary>
/// The pictures of the game's own windows, drawn once per run like the shell's: icons tinted by
/// the views, the selection ring, the two-look sound buttons and the cut of each piece count.
/// </summary>
public static class WindowArt
{
    /// <summary>A sprite of the same picture shown at <paramref name="size"/> units by its own size.</summary>
    public static Sprite AtSize(Sprite s, float size) =>
        new(s.Texture, s.Rect, s.Pivot, 100f * s.Rect.Width / size) { Name = s.Name + "@" + size };

    /// <summary>A sliced rounded outline, for the mark of a chosen tile.</summary>
    public static Sprite Ring
    {
        get
        {
            var s = Cached("win ring", () => Bake(128, 128, "ui ring", p => Coverage(MathF.Abs(RoundedBox(p, new Vector2(58), 44)) - 5)));
            return new Sprite(s.Texture, s.Rect, s.Pivot, 100) { Border = new Vector4(54), Name = "win ring sliced" };
        }
    }

    /// <summary>A turned piece inside a circular arrow: pieces start turned.</summary>
    public static Sprite RotateIcon => Icon("rotate", p =>
    {
        float c = MathF.Cos(0.3f), sn = MathF.Sin(0.3f);
        float piece = Piece(new Vector2(c * p.X + sn * p.Y, -sn * p.X + c * p.Y), 0.45f);
        float angle = MathF.Atan2(p.Y, p.X);
        // The ring is open at the top right; its ends are round and the arrow head sits on the upper one.
        float ring = angle > 0.45f && angle < 1.5f
            ? MathF.Min((p - new Vector2(MathF.Cos(0.45f), MathF.Sin(0.45f)) * 50).Length(), (p - new Vector2(MathF.Cos(1.5f), MathF.Sin(1.5f)) * 50).Length())
            : MathF.Abs(p.Length() - 50);
        var tip = new Vector2(MathF.Cos(1.5f), MathF.Sin(1.5f)) * 50 + new Vector2(14, 0);
        float head = Min(Segment(p, tip, tip + new Vector2(-14, 14)), Segment(p, tip, tip + new Vector2(-14, -14)));
        return Min(Min(ring, head) - 6, piece);
    });

    /// <summary>Two framed pictures, one over the other: two-picture mode.</summary>
    public static Sprite TwoPicturesIcon => Icon("two pictures", p =>
    {
        float back = MathF.Abs(RoundedBox(p - new Vector2(-12, 12), new Vector2(36, 28), 6)) - 5;
        // The front frame hides the back one where they overlap.
        float front = RoundedBox(p - new Vector2(12, -12), new Vector2(36, 28), 6);
        if (front < -5) back = float.MaxValue;
        float hill = Min(Segment(p, new(-12, -28), new(6, -6)), Segment(p, new(6, -6), new(32, -30)));
        return Min(Min(back, MathF.Abs(front) - 5), hill - 4.5f);
    });

    /// <summary>A magnifying glass with a plus: zoom.</summary>
    public static Sprite ZoomIcon => Icon("zoom", p =>
    {
        var c = new Vector2(-10, 10);
        float lens = MathF.Abs((p - c).Length() - 30) - 6;
        float handle = Segment(p, new(13, -13), new(40, -40)) - 9;
        float plus = Min(Segment(p, c + new Vector2(-14, 0), c + new Vector2(14, 0)), Segment(p, c + new Vector2(0, -14), c + new Vector2(0, 14))) - 5;
        return Min(Min(lens, handle), plus);
    });

    public static Sprite MailIcon => Icon("mail", p =>
    {
        float box = MathF.Abs(RoundedBox(p, new Vector2(44, 32), 6)) - 5;
        float flap = Min(Segment(p, new(-40, 28), new(0, -4)), Segment(p, new(0, -4), new(40, 28))) - 5;
        return Min(box, flap);
    });

    public static Sprite StarIcon => Icon("star", p => Star(p / 1.0f, 46, 0.45f) - 2);

    public static Sprite ShareIcon => Icon("share", p =>
    {
        var a = new Vector2(-28, 0); var b = new Vector2(26, 30); var c = new Vector2(26, -30);
        float dots = Min(Min((p - a).Length() - 14, (p - b).Length() - 14), (p - c).Length() - 14);
        float lines = Min(Segment(p, a, b), Segment(p, a, c)) - 5;
        return Min(dots, lines);
    });

    // A five-pointed star of outer radius r; rf sets how deep the points go.
    static float Star(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    static float Note(Vector2 p)
    {
        float head = (new Vector2((p.X + 14) * 0.8f + p.Y * 0.3f, p.Y + 30)).Length() - 16;
        float stem = Segment(p, new(2, -26), new(2, 40)) - 5;
        float flag = Min(Segment(p, new(2, 40), new(30, 22)), Segment(p, new(30, 22), new(28, 4))) - 5;
        return Min(Min(head, stem), flag);
    }

    static float Speaker(Vector2 p)
    {
        float box = RoundedBox(p - new Vector2(-30, 0), new Vector2(12, 16), 3);
        // The cone: a trapezium from the box to the mouth.
        float t = Math.Clamp((p.X + 18) / 28, 0, 1);
        float half = 16 + t * 20;
        float cone = MathF.Max(MathF.Max(-(p.X + 20), p.X - 10), MathF.Abs(p.Y) - half);
        return Min(box, cone);
    }

    static float SlashLine(Vector2 p) => Segment(p, new(-40, 40), new(40, -40));

    // The icon with a slash through it, cleared a little on each side so the slash reads.
    static float Struck(Vector2 p, Func<Vector2, float> icon) => Min(MathF.Max(icon(p), -(SlashLine(p) - 13)), SlashLine(p) - 6);

    static float Waves(Vector2 p)
    {
        var q = p - new Vector2(4, 0);
        if (q.X <= 6 || MathF.Abs(MathF.Atan2(q.Y, q.X)) > 0.85f) return float.MaxValue;
        float len = q.Length();
        return Min(MathF.Abs(len - 24), MathF.Abs(len - 40)) - 5;
    }

    /// <summary>A button face: a disc with an icon, in colour, for looks that swap whole sprites.</summary>
    static Sprite Face(string name, Color disc, Color ink, Func<Vector2, float> icon) => Cached("face " + name, () =>
        BakeColour(160, 160, "ui face " + name, p =>
        {
            float d = Coverage(p.Length() - 78);
            float i = Coverage(icon(p * 1.15f) / 1.15f);
            var c = Color.Lerp(disc, ink, i);
            return new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(d * disc.A * 255));
        }));

    public static Sprite MusicOn => Face("music on", Style.Current.Accent, Color.White, Note);
    public static Sprite MusicOff => Face("music off", Style.Current.Backdrop, Style.Current.SubText, p => Struck(p, Note));
    public static Sprite SoundOn => Face("sound on", Style.Current.Accent, Color.White, p => Min(Speaker(p), Waves(p)));
    public static Sprite SoundOff => Face("sound off", Style.Current.Backdrop, Style.Current.SubText, p => Struck(p, Speaker));

    /// <summary>Columns and rows of the cut drawn for a piece count (a 3:2 picture).</summary>
    public static (int Cols, int Rows) Grid(int count)
    {
        int rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count / 1.5f)));
        int cols = Math.Max(1, (int)MathF.Round(count / (float)rows));
        return (cols, rows);
    }

    /// <summary>White cut lines with their tabs over a 3:2 picture of the given count, to lay over a fill or the picture itself.</summary>
    public static Sprite Cut(int count) => Cached("cut " + count, () =>
    {
        const int w = 240, h = 160;
        var (cols, rows) = Grid(count);
        float cw = w / (float)cols, ch = h / (float)rows, r = MathF.Min(cw, ch) * 0.2f;
        float stroke = count > 100 ? 0.75f : 1.1f;
        return Bake(w, h, "ui cut " + count, p =>
        {
            float x = p.X + w / 2f, y = p.Y + h / 2f;
            float d = float.MaxValue;
            if (cols > 1)
            {
                int k = Math.Clamp((int)MathF.Round(x / cw), 1, cols - 1);
                int j = Math.Clamp((int)(y / ch), 0, rows - 1);
                d = Edge(x - k * cw, y - (j + 0.5f) * ch, ((k + j) & 1) == 0 ? 1 : -1, r);
            }
            if (rows > 1)
            {
                int k = Math.Clamp((int)MathF.Round(y / ch), 1, rows - 1);
                int j = Math.Clamp((int)(x / cw), 0, cols - 1);
                d = Min(d, Edge(y - k * ch, x - (j + 0.5f) * cw, ((k + j) & 1) == 0 ? -1 : 1, r));
            }
            return Coverage(d - stroke) * 0.95f;
        });
    });

    // Distance to one edge of a piece with its tab: across the edge, along it from the tab's middle, the tab's side.
    static float Edge(float across, float along, float side, float r)
    {
        float neck = r * 0.7f;
        float line = MathF.Abs(along) > neck ? MathF.Abs(across) : new Vector2(across, MathF.Abs(along) - neck).Length();
        float c = r * 1.15f;
        var q = new Vector2((across - side * c) * side, along);
        float arc = q.X > -0.55f * r ? MathF.Abs(q.Length() - r) : new Vector2(q.X + 0.55f * r, MathF.Abs(q.Y) - 0.83f * r).Length();
        float joint = Segment(new Vector2(across * side, MathF.Abs(along)), new Vector2(0, neck), new Vector2(c - 0.55f * r, 0.83f * r));
        return Min(Min(line, arc), joint);
    }
}
