/*
 * Builds the rating window in code: Register ties Build to the path RateWnd._path. Build lays out
 * the box from top to bottom, then hands the buttons, the tick image and its two sprites to a
 * RateWnd component, which supplies the click behaviour. The icons are drawn from distance
 * functions, where a value below zero lies inside the shape.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>Builds the rating window ("Prefabs/Windows/RateWnd"): five stars, the rate pill, "Later" and the "don't show again" box.</summary>
public static class RateWndView
{
    const float Width = 900, Height = 1000;

    public const string TitleTerm = "RateWnd/title", TextTerm = "RateWnd/text", RateTerm = "RateWnd/rate",
        LaterTerm = "RateWnd/later", NotShowTerm = "RateWnd/notShow";

    public static void Register(Engine engine) => engine.Resources.RegisterTemplate(RateWnd._path, (e, parent) => Build(e, parent));

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var go = new GameObject("RateWnd", engine, parent);
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), null);
        var box = frame.Box;

        // A row of gold stars: what the store page will ask for.
        var stars = UiKit.Rect(box.Transform, "Stars", new Vector2(700, 130), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190));
        for (int i = 0; i < 5; i++)
        {
            var star = UiKit.Image(stars.Transform, "Star" + (i + 1), WindowArt.StarIcon, SettingsWindowView.Gold);
            star.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            // Centres run from -260 to 260 in steps of 130. The middle star is 130 wide and the
            // others 110, so the row spans 630 of the 700 available.
            float size = i == 2 ? 130 : 110;
            star.RectTransform.SizeDelta = new Vector2(size, size);
            star.RectTransform.AnchoredPosition = new Vector2((i - 2) * 130, 0);
            star.RaycastTarget = false;
        }

        var text = UiKit.Text(box.Transform, "Text", Extension.Localize(TextTerm), 44, style.SubText, TextAlign.MiddleCenter);
        text.Wrap = true;
        WindowLook.Top(text.RectTransform, 350, 150, 90);

        // The click action passed here does nothing; RateWnd.OnStart adds the real one to the
        // Button found on this object.
        var rate = Ui.PillButton(box.Transform, "Rate", Extension.Localize(RateTerm), WindowArt.StarIcon, SettingsWindowView.Gold, style.ButtonText, static () => { });
        Place(rate, 540, new Vector2(660, 132));
        var later = Ui.PillButton(box.Transform, "Later", Extension.Localize(LaterTerm), ClockIcon, style.Backdrop, style.Text, static () => { });
        Place(later, 700, new Vector2(660, 132));

        // The check box and its caption are one button.
        var check = UiKit.Rect(box.Transform, "NotShow", new Vector2(660, 90), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -870));
        var hit = check.GameObject.AddComponent<Image>();
        // Fully transparent, it catches clicks over the whole row; the tick and the caption have
        // RaycastTarget off so that they don't take them.
        hit.Color = Color.White with { A = 0 };
        var tick = UiKit.Image(check.Transform, "Box", NotCheckedSprite, style.Accent);
        tick.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        tick.RectTransform.Pivot = new Vector2(0, 0.5f);
        tick.RectTransform.SizeDelta = new Vector2(72, 72);
        tick.RectTransform.AnchoredPosition = new Vector2(60, 0);
        tick.RaycastTarget = false;
        var caption = UiKit.Text(check.Transform, "Caption", Extension.Localize(NotShowTerm), 40, style.SubText, TextAlign.MiddleLeft);
        // The tick ends at 60 + 72 = 132, so an inset of 156 leaves a gap of 24.
        caption.RectTransform.Stretch(156, 0, 0, 0);
        caption.RaycastTarget = false;
        var checkBtn = check.GameObject.AddComponent<Button>();
        checkBtn.Transition = Transition.None;

        go.AddComponent(new RateWnd
        {
            _closeBtn = later.GameObject.GetComponent<Button>(), _ratebtn = rate.GameObject.GetComponent<Button>(), notShowbtn = checkBtn,
            _checkBox = tick, _checkImg = CheckedSprite, _notCheckImg = NotCheckedSprite, _size = box,
        });
        // RateWnd.OnCreate switches the object off again, so the window stays hidden until Show is
        // called.
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Hangs a rect from the top centre of its parent; the offset is negated because y grows
    /// upward. Rate covers 540 to 672 and Later 700 to 832, which leaves 28 between them.
    /// </summary>
    static void Place(RectTransform rt, float fromTop, Vector2 size)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, -fromTop);
    }

    // A clock face for "later".
    static Sprite ClockIcon => ShellArt.Icon("clock", p =>
        ShellArt.Min(MathF.Abs(p.Length() - 38) - 6, ShellArt.Min(ShellArt.Segment(p, Vector2.Zero, new(0, 24)), ShellArt.Segment(p, Vector2.Zero, new(18, -10))) - 6));

    /// <summary>
    /// Taking 6 from the absolute distance to the box's edge leaves an outline 12 thick, 6 to each
    /// side.
    /// </summary>
    static float Frame(Vector2 p) => MathF.Abs(ShellArt.RoundedBox(p, new Vector2(50), 16)) - 6;

    public static Sprite NotCheckedSprite => ShellArt.Icon("box empty", Frame);

    /// <summary>
    /// Min joins the frame with two strokes that meet at (-8, -20). Taking 8 from the distance to
    /// the strokes makes them 16 thick.
    /// </summary>
    public static Sprite CheckedSprite => ShellArt.Icon("box ticked", p =>
        ShellArt.Min(Frame(p), ShellArt.Min(ShellArt.Segment(p, new(-28, 2), new(-8, -20)), ShellArt.Segment(p, new(-8, -20), new(30, 22))) - 8));
}
