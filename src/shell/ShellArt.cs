using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The shell's pictures, drawn once per run from distance fields into white textures that the
/// views tint with the style's colours: rounded panels, soft shadows, circles and line icons.
/// </summary>
public static class ShellArt
{
    sealed class Cache
    {
        public Texture2D? Round, RoundMask, Shadow, Circle, Gradient, Pattern;
        public readonly Dictionary<string, Sprite> Sprites = new();
    }

    static Cache C => Engine.Current.Services.GetOrAdd<Cache>();

    /// <summary>Bakes every picture now, so the first screen does not wait for them.</summary>
    public static void Prepare()
    {
        _ = Rounded(RoundRadius); _ = Shadow; _ = Circle; _ = Gradient; _ = Pattern;
        _ = CloseIcon; _ = CheckIcon; _ = CrossIcon; _ = ExitIcon; _ = PlayIcon; _ = PieceIcon;
    }

    const int RoundSize = 128, RoundRadius = 60;
    const int ShadowSize = 160, ShadowBlur = 44;

    /// <summary>A nine-sliced rounded rectangle whose corners have the given radius in reference units.</summary>
    public static Sprite Rounded(float radius)
    {
        string key = "round" + radius;
        if (C.Sprites.TryGetValue(key, out var s)) return s;
        var tex = C.Round ??= Bake(RoundSize, RoundSize, "ui round", p => Coverage(RoundedBox(p, new Vector2(RoundSize / 2f - 1), RoundRadius)));
        int border = RoundRadius + 2;
        // Pixels per unit chosen so that the baked radius shows at the asked size.
        return C.Sprites[key] = new Sprite(tex, new Rect(0, 0, RoundSize, RoundSize), new Vector2(0.5f), 100f * RoundRadius / radius)
        { Border = new Vector4(border), Name = key };
    }

    /// <summary>
    /// The corners outside a rounded rectangle, nine-sliced like <see cref="Rounded"/>: laid over a
    /// picture in the colour of the frame around it, it rounds the picture's corners.
    /// </summary>
    public static Sprite RoundedMask(float radius)
    {
        string key = "roundmask" + radius;
        if (C.Sprites.TryGetValue(key, out var s)) return s;
        var tex = C.RoundMask ??= Bake(RoundSize, RoundSize, "ui round mask", p => 1 - Coverage(RoundedBox(p, new Vector2(RoundSize / 2f), RoundRadius)));
        int border = RoundRadius + 2;
        return C.Sprites[key] = new Sprite(tex, new Rect(0, 0, RoundSize, RoundSize), new Vector2(0.5f), 100f * RoundRadius / radius)
        { Border = new Vector4(border), Name = key };
    }

    /// <summary>
    /// A soft shadow for a rounded rectangle: sliced so that its inner edge follows the shape and the
    /// blur spreads <see cref="ShadowSpread"/> units outside it.
    /// </summary>
    public static Sprite Shadow
    {
        get
        {
            if (C.Sprites.TryGetValue("shadow", out var s)) return s;
            float half = ShadowSize / 2f;
            var tex = C.Shadow ??= Bake(ShadowSize, ShadowSize, "ui shadow", p =>
            {
                float d = RoundedBox(p, new Vector2(half - ShadowBlur), 36);
                float t = Math.Clamp((d + 14) / (ShadowBlur + 14), 0, 1);
                // A smooth, long tail reads as soft light rather than a hard outline.
                float a = 1 - t;
                return a * a * (3 - 2 * a);
            });
            return C.Sprites["shadow"] = new Sprite(tex, new Rect(0, 0, ShadowSize, ShadowSize), new Vector2(0.5f))
            { Border = new Vector4(ShadowSize / 2f - 2), Name = "shadow" };
        }
    }

    /// <summary>How far the shadow reaches outside the shape it lies under.</summary>
    public const float ShadowSpread = ShadowBlur;

    public static Sprite Circle => Cached("circle", () => C.Circle ??= Bake(128, 128, "ui circle", p => Coverage(p.Length() - 62)));

    /// <summary>A vertical fade from dark at the top to clear at the bottom, for edges that cast a shadow.</summary>
    public static Sprite Gradient => Cached("gradient", () => C.Gradient ??= Bake(4, 64, "ui gradient", p =>
    {
        float t = (p.Y + 32) / 64f;
        return t * t;
    }));

    public static Sprite CloseIcon => Icon("close", p => Min(Segment(p, new(-26, -26), new(26, 26)), Segment(p, new(-26, 26), new(26, -26))) - 9);
    public static Sprite CheckIcon => Icon("check", p => Min(Segment(p, new(-34, 2), new(-10, -22)), Segment(p, new(-10, -22), new(34, 24))) - 10);
    public static Sprite CrossIcon => Icon("cross", p => Min(Segment(p, new(-24, -24), new(24, 24)), Segment(p, new(-24, 24), new(24, -24))) - 10);

    /// <summary>A door frame with an arrow leaving it.</summary>
    public static Sprite ExitIcon => Icon("exit", p =>
    {
        float door = Min(Min(Segment(p, new(-6, -38), new(-36, -38)), Segment(p, new(-36, -38), new(-36, 38))), Segment(p, new(-36, 38), new(-6, 38)));
        float arrow = Min(Min(Segment(p, new(-14, 0), new(38, 0)), Segment(p, new(20, 18), new(38, 0))), Segment(p, new(20, -18), new(38, 0)));
        return Min(door, arrow) - 7;
    });

    /// <summary>A play triangle with rounded corners.</summary>
    public static Sprite PlayIcon => Icon("play", p =>
    {
        var a = new Vector2(-20, 32); var b = new Vector2(-20, -32); var c = new Vector2(34, 0);
        float edge = Min(Min(Segment(p, a, b), Segment(p, b, c)), Segment(p, c, a));
        bool inside = Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
        return (inside ? -edge : edge) - 6;
    });

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>A circular arrow: start again.</summary>
    public static Sprite RestartIcon => Icon("restart", p =>
    {
        float angle = MathF.Atan2(p.Y, p.X);
        // The ring is open between 30 and 90 degrees; its ends are round.
        float ring = angle > 0.52f && angle < 1.57f
            ? MathF.Min((p - new Vector2(26, 15)).Length(), (p - new Vector2(0, 30)).Length())
            : MathF.Abs(p.Length() - 30);
        float head = Min(Segment(p, new(-10, 44), new(4, 30)), Segment(p, new(4, 30), new(-10, 16)));
        return Min(ring, head) - 7;
    });

    /// <summary>A framed picture with a hill and a sun: the reference picture.</summary>
    public static Sprite PictureIcon => Icon("picture", p =>
    {
        float frame = MathF.Abs(RoundedBox(p, new Vector2(38, 30), 6));
        float hill = Min(Segment(p, new(-26, -18), new(-4, 8)), Segment(p, new(-4, 8), new(26, -18)));
        float sun = (p - new Vector2(16, 14)).Length() - 3;
        return Min(Min(frame, hill), sun) - 6;
    });

    /// <summary>A jigsaw piece with two tabs and two blanks, the game's mark.</summary>
    public static Sprite PieceIcon => Icon("piece", p => Piece(p, 1f));

    /// <summary>A tile of scattered pieces for backgrounds; its texture repeats.</summary>
    public static Texture2D Pattern => C.Pattern ??= MakePattern();

    internal static Sprite Icon(string name, Func<Vector2, float> distance) =>
        Cached("icon " + name, () => Bake(128, 128, "ui " + name, p => Coverage(distance(p))));

    /// <summary>
    /// A white shape from a distance field drawn in the icons' 128-pixel space, baked at
    /// <paramref name="size"/> pixels square so that it stays sharp when shown large.
    /// </summary>
    internal static Sprite Shape(string name, int size, Func<Vector2, float> distance)
    {
        float k = 128f / size;
        return Cached("shape " + name + size, () => Bake(size, size, "ui " + name, p => Coverage(distance(p * k) / k)));
    }

    internal static Sprite Cached(string key, Func<Texture2D> make)
    {
        if (C.Sprites.TryGetValue(key, out var s)) return s;
        var sprite = Sprite.Create(make());
        sprite.Name = key;
        return C.Sprites[key] = sprite;
    }

    /// <summary>A piece outline scaled by <paramref name="k"/> around the origin (pixels, 128 across at 1).</summary>
    internal static float Piece(Vector2 p, float k)
    {
        // Tabs on the top and right, blanks (the same circles mirrored inward) on the left and bottom;
        // the shape is shifted so its bounds sit centred.
        p = p / k + new Vector2(9, 9);
        float body = RoundedBox(p, new Vector2(30), 5);
        float tabTop = (p - new Vector2(0, 36)).Length() - 13;
        float tabRight = (p - new Vector2(36, 0)).Length() - 13;
        float blankLeft = (p - new Vector2(-24, 0)).Length() - 13;
        float blankBottom = (p - new Vector2(0, -24)).Length() - 13;
        float d = Min(Min(body, tabTop), tabRight);
        d = MathF.Max(d, -blankLeft);
        d = MathF.Max(d, -blankBottom);
        return d * k;
    }

    static Texture2D MakePattern()
    {
        const int size = 256;
        var centres = new[] { (new Vector2(-64, -64), 12f), (new Vector2(64, 64), 100f), (new Vector2(64, -64), 195f), (new Vector2(-64, 64), 280f) };
        var tex = Bake(size, size, "ui pattern", p =>
        {
            float best = float.MaxValue;
            foreach (var (c, deg) in centres)
            {
                // Wrap the offset so pieces cut by the tile's edge continue on the other side.
                var q = p - c;
                q.X -= size * MathF.Round(q.X / size);
                q.Y -= size * MathF.Round(q.Y / size);
                float r = deg * MathF.PI / 180f;
                var turned = new Vector2(q.X * MathF.Cos(r) + q.Y * MathF.Sin(r), -q.X * MathF.Sin(r) + q.Y * MathF.Cos(r));
                best = Min(best, Piece(turned, 0.78f));
            }
            return Coverage(best);
        });
        tex.Wrap = WrapMode.Repeat;
        return tex;
    }

    /// <summary>Fills a white texture whose alpha comes from <paramref name="alpha"/> at each pixel centre (origin at the middle, y up).</summary>
    internal static Texture2D Bake(int w, int h, string name, Func<Vector2, float> alpha) =>
        BakeColour(w, h, name, p => new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(alpha(p), 0, 1) * 255)));

    /// <summary>Fills a texture from <paramref name="colour"/> at each pixel centre (origin at the middle, y up).</summary>
    internal static Texture2D BakeColour(int w, int h, string name, Func<Vector2, Color32> colour)
    {
        var tex = new Texture2D(w, h) { Name = name };
        var px = new Color32[w * h];
        // Rows are independent; spreading them over the cores keeps start-up short.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
                px[y * w + x] = colour(new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f));
        });
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    internal static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * t).Length();
    }

    internal static float Min(float a, float b) => MathF.Min(a, b);
}
