using System.Numerics;
using HorizontalScrollUI;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The carousel's arrows and fading scroll bar as both lists show them: round chevron buttons at the
/// screen's edges that move one item (hidden at the ends and while the carousel moves), and a thin
/// bar under the band that shows while the carousel is dragged. A list layout adds them in one call
/// once its carousel exists.
/// </summary>
public static class CarouselChrome
{
    /// <summary>Glide speed that the lists give the carousel: about three items a second, eased.</summary>
    public const float ListSpeed = 3;

    /// <param name="arrows">False for a list that draws its own arrows: only the bar is added.</param>
    public static HorizontalScroll Add(SlotsmenuController slots, Transform parent, float bandHeight, Color ink, bool arrows = true)
    {
        var scroll = slots._scrollRect ?? throw new InvalidOperationException("the carousel has no scroll view");
        if (slots.speedScroll1 == 1) slots.speedScroll1 = ListSpeed;

        if (arrows)
        {
            var pair = UiKit.Rect(parent, "Arrows");
            pair.Stretch();
            Arrow(pair.Transform, "arrowLeft", left: true, ink, () => slots.GoToRightSlot(false));
            Arrow(pair.Transform, "arrowRight", left: false, ink, () => slots.GoToRightSlot(true));
            slots.UseArrows(pair.GameObject);
        }

        // The bar fades as one colour (its track takes the handle's colour), so the two differ by shape:
        // a thin line under a taller pill.
        var track = UiKit.Image(parent, "ScrollBar", ShellArt.Rounded(3), ink, sliced: true);
        track.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(560, 6);
        var band = scroll.GetComponent<RectTransform>()!;
        track.RectTransform.AnchoredPosition = new Vector2(0, band.AnchoredPosition.Y - bandHeight / 2 - 10);
        var handle = UiKit.Image(track.Transform, "Handle", ShellArt.Rounded(11), ink, sliced: true);
        handle.RectTransform.Stretch(0, -8, 0, -8);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.Transition = Transition.None;
        scroll.HorizontalScrollbar = bar;
        var relay = track.GameObject.AddComponent<BarController>();
        return (HorizontalScroll)parent.GameObject.AddComponent(new HorizontalScroll
        {
            _scrollRect = scroll, _scroll = bar, _barController = relay, _slotMenuController = slots,
            _hideScrollDelaySec = 0.7f, _hideScrollAnimSec = 0.3f,
        });
    }

    static void Arrow(Transform parent, string name, bool left, Color ink, Action click)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(112, 112));
        rt.SetAnchors(new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 0 : 1, 0.5f));
        rt.AnchoredPosition = new Vector2(left ? 76 : -76, 10);
        var disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = ShellArt.Circle;
        disc.Color = Color.White with { A = 0.85f };
        var icon = UiKit.Image(rt.Transform, "Icon", Chevron(left), ink);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(56, 56);
        Ui.MakeButton(rt.GameObject, click).TargetGraphic = disc;
    }

    static Sprite Chevron(bool left)
    {
        float k = left ? -1 : 1;
        return ShellArt.Icon(left ? "chevron left" : "chevron right", p =>
            MathF.Min(ShellArt.Segment(p, new(-16 * k, 40), new(20 * k, 0)), ShellArt.Segment(p, new(20 * k, 0), new(-16 * k, -40))) - 9);
    }
}
