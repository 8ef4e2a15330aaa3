using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>The pack list's line icons, drawn like the shell's from distance fields (128 px, origin in the middle).</summary>
public static class BrowserArt
{
    const float Line = 7;

    public static Sprite GearIcon => ShellArt.Icon("gear", p =>
    {
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // Eight teeth: the outer radius steps between 44 and 56 around the circle.
        float tooth = MathF.Cos(a * 8) > 0.25f ? 54 : 42;
        float outer = r - tooth;
        float hole = 16 - r;
        return MathF.Max(outer, hole);
    });

    public static Sprite EyeIcon => ShellArt.Icon("eye", p =>
    {
        // Two arcs meeting at the corners, and the pupil.
        float upper = MathF.Abs((p - new Vector2(0, -44)).Length() - 74) - Line;
        float lower = MathF.Abs((p - new Vector2(0, 44)).Length() - 74) - Line;
        float lids = MathF.Max(MathF.Min(upper, lower), MathF.Abs(p.X) - 52);
        float pupil = p.Length() - 17;
        return MathF.Min(lids, pupil);
    });

    public static Sprite FilterIcon => ShellArt.Icon("filter", p =>
    {
        float top = ShellArt.Segment(p, new(-44, 36), new(44, 36)) - Line;
        float left = ShellArt.Segment(p, new(-44, 36), new(-8, -4)) - Line;
        float right = ShellArt.Segment(p, new(44, 36), new(8, -4)) - Line;
        float stem = ShellArt.Segment(p, new(-8, -4), new(-8, -44)) - Line;
        float stem2 = ShellArt.Segment(p, new(8, -4), new(8, -32)) - Line;
        return MathF.Min(MathF.Min(top, MathF.Min(left, right)), MathF.Min(stem, stem2));
    });

    /// <summary>A cloud crossed out: the content server cannot be reached.</summary>
    public static Sprite OfflineIcon => ShellArt.Icon("offline", p =>
    {
        float c1 = (p - new Vector2(-22, -4)).Length() - 24;
        float c2 = (p - new Vector2(8, 10)).Length() - 30;
        float c3 = (p - new Vector2(34, -8)).Length() - 20;
        float body = ShellArt.RoundedBox(p - new Vector2(6, -18), new Vector2(46, 14), 12);
        float cloud = MathF.Min(MathF.Min(c1, c2), MathF.Min(c3, body));
        float ring = MathF.Abs(cloud) - Line * 0.8f;
        float slash = ShellArt.Segment(p, new(-50, -48), new(50, 48)) - Line;
        return MathF.Min(ring, slash);
    });

    /// <summary>Three quarters of a ring, turned by a spinner while something loads.</summary>
    public static Sprite WaitRing => ShellArt.Icon("wait ring", p =>
    {
        float ring = MathF.Abs(p.Length() - 46) - 9;
        float a = MathF.Atan2(p.Y, p.X);
        float gap = a > 0 && a < MathF.PI / 2 ? 1 : -1;
        return MathF.Max(ring, gap * 60);
    });

    public static Sprite StarIcon => ShellArt.Icon("star", p =>
    {
        float a = MathF.Atan2(p.Y, p.X) - MathF.PI / 2, r = p.Length();
        float k = MathF.Cos(a * 5);
        float radius = 26 + 30 * MathF.Max(k, 0) * MathF.Max(k, 0) * MathF.Max(k, 0) + 8 * k;
        return r - radius;
    });

    /// <summary>An arrow down onto a tray.</summary>
    public static Sprite DownloadIcon => ShellArt.Icon("download", p =>
    {
        float stem = ShellArt.Segment(p, new(0, 48), new(0, -14)) - Line;
        float head = MathF.Min(ShellArt.Segment(p, new(-26, 10), new(0, -16)), ShellArt.Segment(p, new(26, 10), new(0, -16))) - Line;
        float tray = MathF.Min(ShellArt.Segment(p, new(-44, -26), new(-44, -46)),
            MathF.Min(ShellArt.Segment(p, new(-44, -46), new(44, -46)), ShellArt.Segment(p, new(44, -46), new(44, -26)))) - Line;
        return MathF.Min(stem, MathF.Min(head, tray));
    });

    /// <summary>Two chevrons to the left: back to the first cell.</summary>
    public static Sprite StartIcon => ShellArt.Icon("start", p =>
    {
        float a = MathF.Min(ShellArt.Segment(p, new(-6, 36), new(-40, 0)), ShellArt.Segment(p, new(-40, 0), new(-6, -36))) - Line;
        float b = MathF.Min(ShellArt.Segment(p, new(34, 36), new(0, 0)), ShellArt.Segment(p, new(0, 0), new(34, -36))) - Line;
        return MathF.Min(a, b);
    });

    public static Sprite PieceIcon => ShellArt.PieceIcon;
}
