/*
 * Checks how a ScrollRect shares input with its surroundings: the mouse wheel against the
 * simulated pinch, a press on a button inside the list against a scroll, and a linked Scrollbar.
 * List builds the vertical view used by the wheel and press tests, while the scroll bar test
 * builds its own horizontal one. Input is given in screen pixels from the top left, and results
 * are read in canvas units, two to a pixel, after frames have run.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class ScrollWheelAndPressTests
{
    /// <summary>A vertical list (400 × 400 view, 1600 units of content, top in view) beside a world collider, on a 540 × 960 screen.</summary>
    static (HeadlessHost, ScrollRect, RectTransform, Button) List()
    {
        var host = UiFixture.Host();
        new GameObject("cam", host.Engine).AddComponent<FakeCamera>();
        var canvas = UiFixture.Canvas(host);
        var view = UiKit.Image(canvas.Transform, "view", new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the top edge, so AnchoredPosition.Y is 0 at the top and grows to
        // 1600 - 400 = 1200 as the list scrolls down.
        var content = UiKit.Rect(view.Transform, "content", new Vector2(400, 1600), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1), pos: Vector2.Zero);
        var item = UiKit.Image(content.Transform, "item", new Vector2(400, 300), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1), pos: Vector2.Zero);
        var button = item.GameObject.AddComponent<Button>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false;
        host.RunFrame();
        return (host, scroll, content, button);
    }

    [Fact]
    public void The_wheel_over_a_list_scrolls_it_smoothly_a_notch_at_a_time_and_pinches_nothing()
    {
        var (host, scroll, content, _) = List();
        using var _h = host;
        // The view covers x 170 to 370 and y 380 to 580 in pixels, so this point lies inside it.
        host.Wheel(270, 400, -1); host.RunFrame();
        Assert.False(host.Engine.Input.Pinch.Active);
        Assert.Equal(0, host.Engine.Input.TouchCount);
        var ys = new List<float>();
        for (int i = 0; i < 40; i++) { host.RunFrame(); ys.Add(content.AnchoredPosition.Y); }
        Assert.Equal(scroll.ScrollSensitivity, ys[^1], 1);       // one notch down shows what lies below
        // The first sample must still be over 10 units short of the last; a jump straight to the
        // target would fail here.
        Assert.True(ys[0] > 0 && ys[0] < ys[^1] - 10, "glides over frames");
        // Five notches up exceed the one notch scrolled down, so stopping at 0 shows the limit at
        // work.
        host.Wheel(270, 400, 5); host.RunFrames(60);             // back up, and no further than the top
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_beside_the_list_stays_the_pinch()
    {
        var (host, _, content, _) = List();
        using var _h = host;
        // This point is outside the view, so the same wheel input becomes a pinch made of two
        // touches and the list must stay put.
        host.Wheel(20, 900, 1); host.RunFrame();
        Assert.True(host.Engine.Input.Pinch.Active);
        Assert.Equal(2, host.Engine.Input.TouchCount);
        host.RunFrames(30);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_press_that_becomes_a_scroll_never_presses_the_item_and_a_still_press_does_after_the_delay()
    {
        var (host, scroll, content, button) = List();
        using var _h = host;
        int clicks = 0;
        button.Click.AddListener(() => clicks++);
        var (x, y) = UiFixture.TopLeft(host, button.GetComponent<RectTransform>()!.WorldRect.Center);
        bool pressed = false;
        host.PointerDown(x, y); host.RunFrame();
        // The state is gathered after each move, because a press that shows for a single frame
        // already counts as a failure. The eight moves add up to 48 px, or 96 units.
        for (int i = 1; i <= 8; i++) { host.PointerMove(x, y - 6 * i); host.RunFrame(); pressed |= button.IsPressed; }
        host.PointerUp(x, y - 48); host.RunFrame();
        Assert.False(pressed);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 20);
        host.RunFrames(120);

        // Held still: the press shows once the delay has passed, and the release clicks.
        scroll.VerticalNormalizedPosition = 1; host.RunFrame();
        // The coordinates were measured with the list at its top, and setting it back there has
        // put the button under them again.
        host.PointerDown(x, y); host.RunFrame();
        Assert.False(button.IsPressed);
        // Turns the delay from seconds into frames at 60 a second, rounded up, with one to spare:
        // 0.125 s would give 7.5, then 8, then 9 frames.
        host.RunFrames((int)MathF.Ceiling(scroll.PressDelay * 60) + 1);
        Assert.True(button.IsPressed);
        host.PointerUp(x, y); host.RunFrame();
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);

        // A quick tap clicks at the release.
        host.Click(x, y);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_linked_scroll_bar_follows_the_content_and_dragging_it_scrolls_the_view()
    {
        var host = UiFixture.Host();
        using var _h = host;
        var canvas = UiFixture.Canvas(host);
        var view = UiKit.Image(canvas.Transform, "view", new Vector2(400, 400));
        var content = UiKit.Rect(view.Transform, "content", new Vector2(1600, 400), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), pos: Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Vertical = false;
        var track = UiKit.Image(canvas.Transform, "bar", new Vector2(800, 40), pos: new Vector2(0, -600));
        var handle = UiKit.Image(track.Transform, "handle", Vector2.Zero);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        scroll.HorizontalScrollbar = bar;
        host.RunFrame();
        // The handle's share is the visible part of the content, 400 / 1600.
        Assert.Equal(0.25f, bar.Size, 3);
        scroll.HorizontalNormalizedPosition = 0.5f; host.RunFrame();
        Assert.Equal(0.5f, bar.Value, 3);
        // At half way the handle's centre must coincide with the track's, whatever the handle's
        // length.
        Assert.Equal(track.RectTransform.WorldRect.Center.X, handle.RectTransform.WorldRect.Center.X, 1);

        // Take the handle in its middle and pull it to the right end.
        var (x, y) = UiFixture.TopLeft(host, handle.RectTransform.WorldRect.Center);
        // A handle of a quarter of the 400 px track has 300 px of travel, 150 px of it right of
        // the middle. Pulling 400 px overshoots, so the value has to stop at 1.
        host.Drag(x, y, x + 400, y, steps: 8);
        host.RunFrame();
        Assert.Equal(1, bar.Value, 3);
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 3);
    }
}
