using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>The finish overlay's pictures: the cup, its button icons and the confetti, white shapes tinted by the views.</summary>
public static class FinishArt
{
    /// <summary>The game's colours the confetti is cut from.</summary>
    public static Color[] Confetti(Style style) => new[]
    {
        style.Accent, style.Positive, style.Negative, Gold, style.Curtain, style.CurtainPattern, Color.FromHex("#F29BC2"), Color.White,
    };

    public static readonly Color Gold = Color.FromHex("#F5B935");
    public static readonly Color GoldLight = Color.FromHex("#FFE08A");

    static float Seg(Vector2 p, float ax, float ay, float bx, float by) => ShellArt.Segment(p, new Vector2(ax, ay), new Vector2(bx, by));

    /// <summary>A trophy: a bowl with two handles on a stem and a stepped base.</summary>
    public static Sprite Cup => ShellArt.Shape("cup", 384, p =>
    {
        // The bowl: a half disc under a flat rim.
        float bowl = MathF.Max((p - new Vector2(0, 22)).Length() - 36, p.Y - 42);
        float handles = MathF.Min(MathF.Abs((p - new Vector2(-36, 22)).Length() - 13) - 5, MathF.Abs((p - new Vector2(36, 22)).Length() - 13) - 5);
        // Only the outer halves of the rings show beside the bowl.
        handles = MathF.Max(handles, 30 - MathF.Abs(p.X));
        float stem = ShellArt.RoundedBox(p - new Vector2(0, -24), new Vector2(7, 14), 3);
        float neck = ShellArt.RoundedBox(p - new Vector2(0, -10), new Vector2(14, 5), 4);
        float plinth = ShellArt.RoundedBox(p - new Vector2(0, -42), new Vector2(26, 6), 3);
        float foot = ShellArt.RoundedBox(p - new Vector2(0, -52), new Vector2(34, 6), 3);
        return MathF.Min(MathF.Min(MathF.Min(bowl, handles), MathF.Min(stem, neck)), MathF.Min(plinth, foot));
    });

    /// <summary>The light on the cup's bowl: a crescent on its left.</summary>
    public static Sprite CupShine => ShellArt.Shape("cup shine", 384, p =>
        MathF.Max(MathF.Max((p - new Vector2(0, 22)).Length() - 30, -((p - new Vector2(6, 24)).Length() - 29)), p.Y - 36));

    /// <summary>A round glow, full in the middle and fading to nothing at its edge.</summary>
    public static Sprite Glow => ShellArt.Shape("glow", 256, p => 0.5f * (p.Length() / 60f - 0.5f));

    /// <summary>A five-pointed star, for the cup and the sparkles.</summary>
    public static Sprite Star => ShellArt.Shape("star", 256, p =>
    {
        // Distance to a star by folding the plane into one of its ten wedges.
        float a = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5;
        a = ((a % sector) + sector) % sector - sector / 2;
        var q = new Vector2(MathF.Abs(MathF.Sin(a)), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0, 56);
        var inner = new Vector2(MathF.Sin(sector / 2), MathF.Cos(sector / 2)) * 24;
        float d = ShellArt.Segment(q, tip, inner);
        bool inside = (tip.X - inner.X) * (q.Y - inner.Y) - (tip.Y - inner.Y) * (q.X - inner.X) > 0;
        return inside ? -d : d;
    });

    /// <summary>Three dots joined by two lines.</summary>
    public static Sprite ShareIcon => ShellArt.Shape("share", 128, p =>
    {
        float dots = MathF.Min(MathF.Min((p - new Vector2(-26, 0)).Length(), (p - new Vector2(26, 28)).Length()), (p - new Vector2(26, -28)).Length()) - 12;
        float lines = MathF.Min(Seg(p, -26, 0, 26, 28), Seg(p, -26, 0, 26, -28)) - 5;
        return MathF.Min(dots, lines);
    });

    /// <summary>An arrow down into a tray: save to the gallery.</summary>
    public static Sprite SaveIcon => ShellArt.Shape("save", 128, p =>
    {
        float arrow = MathF.Min(Seg(p, 0, 40, 0, -12), MathF.Min(Seg(p, -20, 8, 0, -12), Seg(p, 20, 8, 0, -12)));
        float tray = MathF.Min(Seg(p, -36, -14, -36, -36), MathF.Min(Seg(p, -36, -36, 36, -36), Seg(p, 36, -36, 36, -14)));
        return MathF.Min(arrow, tray) - 7;
    });

    /// <summary>A bold arrow pointing right: on to the next picture.</summary>
    public static Sprite Arrow => ShellArt.Shape("arrow", 128, p =>
        MathF.Min(Seg(p, -34, 0, 30, 0), MathF.Min(Seg(p, 8, 24, 32, 0), Seg(p, 8, -24, 32, 0))) - 9);

    /// <summary>A paper strip twice as long as wide, for the confetti.</summary>
    public static Sprite Strip => ShellArt.Shape("strip", 64, p => ShellArt.RoundedBox(p, new Vector2(52, 24), 8));
}
