using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using static Jigsaw.Shell.ShellArt;

namespace Jigsaw.Puzzle;

/// <summary>The corner panel's line icons, drawn like the shell's (128 px, origin in the middle).</summary>
public static class SettingsArt
{
    /// <summary>Three sliders: the panel's own button.</summary>
    public static Sprite SlidersIcon => Icon("sliders", p =>
    {
        float d = float.MaxValue;
        float[] knob = { -16, 18, -4 };
        for (int i = 0; i < 3; i++)
        {
            float y = 30 - 30 * i;
            d = Min(d, Segment(p, new(-38, y), new(38, y)) - 5);
            d = Min(d, (p - new Vector2(knob[i], y)).Length() - 12);
        }
        return d;
    });

    /// <summary>A painter's palette: the background chooser.</summary>
    public static Sprite PaletteIcon => Icon("palette", p =>
    {
        float body = MathF.Abs((p / new Vector2(1.12f, 1)).Length() - 34) - 6;
        float thumb = (p - new Vector2(16, -18)).Length() - 9;
        float wells = Min(Min((p - new Vector2(-16, 14)).Length(), (p - new Vector2(4, 22)).Length()), (p - new Vector2(-20, -8)).Length()) - 6;
        return Min(MathF.Max(body, -thumb), wells);
    });

    static float Shackle(Vector2 p, float lift)
    {
        var q = p - new Vector2(0, 8 + lift);
        float arc = q.Y >= 0 ? MathF.Abs(q.Length() - 20) : MathF.Abs(MathF.Abs(q.X) - 20) + MathF.Max(0, -q.Y - 14);
        return arc - 5;
    }

    static float LockBody(Vector2 p) => MathF.Max(RoundedBox(p - new Vector2(0, -18), new Vector2(32, 24), 6), -((p - new Vector2(0, -16)).Length() - 6));

    /// <summary>A closed padlock: the board stands still.</summary>
    public static Sprite LockIcon => Icon("lock", p => Min(LockBody(p), Shackle(p, 0)));

    /// <summary>An open padlock: the board can be moved.</summary>
    public static Sprite UnlockIcon => Icon("unlock", p =>
    {
        // The shackle lifted and swung open: its left leg stays out of the body.
        var q = p - new Vector2(0, 8 + 14);
        float arc = q.Y >= 0 ? MathF.Abs(q.Length() - 20) : q.X > 0 ? MathF.Abs(q.X - 20) + MathF.Max(0, -q.Y - 28) : MathF.Abs(q.X + 20) + MathF.Max(0, -q.Y - 8);
        return Min(LockBody(p), arc - 5);
    });

    /// <summary>A question mark: the tutorial.</summary>
    public static Sprite HelpIcon => Icon("help", p =>
    {
        var c = new Vector2(0, 14);
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X);
        // The hook: most of a circle, open at the lower left, then a short stem.
        float hook = a > -MathF.PI / 2 || a < -MathF.PI * 0.95f ? MathF.Abs(q.Length() - 20) : float.MaxValue;
        float stem = Segment(p, new(0, -6), new(0, -16));
        float dot = (p - new Vector2(0, -34)).Length() - 8;
        return Min(Min(hook - 7, stem - 7), dot);
    });

    /// <summary>A soft disc behind an icon while its button is pressed.</summary>
    public static Sprite Halo => Circle;

    /// <summary>A white texture of one pixel, stretched into a flat layer.</summary>
    public static Sprite White => Cached("white px", () =>
    {
        var t = new Texture2D(2, 2) { Name = "white px" };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    });
}
