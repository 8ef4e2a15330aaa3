/*
 * Drives a horizontal ScrollRect on a headless host with scripted pointer input and checks
 * gliding, springing back, clamping and which presses still count as clicks. The tests take their
 * view from Horizontal, send pointer positions in screen pixels and read the outcome from the
 * content's anchored position in canvas units, two to a pixel. Motion advances by frames, so
 * glides and springs are given frames to settle before their end state is checked.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400x400 view (200 px on screen) with 1000 units of content to the right, at the left end.</summary>
    static (HeadlessHost, ScrollRect, RectTransform) Horizontal(MovementType type = MovementType.Elastic)
    {
        var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var view = UiKit.Image(canvas.Transform, "view", new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask>();
        // Anchor and pivot both sit on the left edge, so AnchoredPosition.X is the offset between
        // the two left edges: 0 at the start and 400 - 1000 = -600 at the far end.
        var content = UiKit.Rect(view.Transform, "content", new Vector2(1000, 400), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), pos: Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Vertical = false; scroll.MovementType = type;
        host.RunFrame();
        return (host, scroll, content);
    }

    [Fact]
    public void A_fling_glides_on_and_slows_to_a_stop_inside_the_ends()
    {
        var (host, scroll, content) = Horizontal();
        using var _ = host;
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 4);
        // Five steps of 20 px move the content about 40 units a frame, which is what leaves it a
        // high velocity at the release.
        host.Drag(300, 480, 200, 480, steps: 5); // 100 px = 200 units to the left, fast
        float released = content.AnchoredPosition.X;
        Assert.InRange(released, -201, -150);
        Assert.True(scroll.Velocity.X < -1000);

        var positions = new List<float>();
        for (int i = 0; i < 240; i++) { host.RunFrame(); positions.Add(content.AnchoredPosition.X); }
        Assert.True(positions[10] < released - 50, "keeps moving after the release");
        // Exact zero is expected, so the glide has to be cut off at some point and not merely fade
        // towards zero.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float final = content.AnchoredPosition.X;
        Assert.InRange(final, -600.01f, released);
        // Steps shrink: the glide decelerates.
        Assert.True(MathF.Abs(positions[2] - positions[1]) > MathF.Abs(positions[30] - positions[29]));
    }

    [Fact]
    public void Dragged_past_the_start_the_content_stretches_less_than_the_finger_and_springs_back()
    {
        var (host, scroll, content) = Horizontal();
        using var _ = host;
        host.PointerDown(200, 480); host.RunFrame();
        // Ten moves of 10 px to the right make 200 units of finger travel while the content
        // already rests at its start, so whatever it moves is overstretch.
        for (int i = 1; i <= 10; i++) { host.PointerMove(200 + 10 * i, 480); host.RunFrame(); }
        float stretched = content.AnchoredPosition.X;
        Assert.InRange(stretched, 1, 199); // the finger went 200 units
        host.PointerUp(300, 480); host.RunFrame();
        host.RunFrames(120);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_the_end()
    {
        var (host, _, content) = Horizontal(MovementType.Clamped);
        using var __ = host;
        // The pull is 400 units to the right from the left end, where clamped content has no room
        // to give.
        host.Drag(200, 480, 400, 480, steps: 5);
        host.RunFrames(30);
        Assert.Equal(0, content.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -600f)]
    [InlineData(0.5f, -300f)]
    public void Normalised_position_maps_zero_to_the_left_end_and_one_to_the_right(float normalised, float x)
    {
        var (host, scroll, content) = Horizontal();
        using var _ = host;
        scroll.HorizontalNormalizedPosition = normalised;
        // Read without running a frame: the setter must place the content at once. Half of the 600
        // units of travel gives -300.
        Assert.Equal(x, content.AnchoredPosition.X, 2);
        Assert.Equal(normalised, scroll.HorizontalNormalizedPosition, 3);
        var seen = new List<Vector2>();
        // Subscribed after the first assignment, so the single entry expected below also shows
        // that the earlier change is not reported late in the next frame.
        scroll.ValueChanged.AddListener(seen.Add);
        scroll.HorizontalNormalizedPosition = 0.25f;
        host.RunFrame();
        Assert.Equal(0.25f, Assert.Single(seen).X, 3);
    }

    [Fact]
    public void A_forced_end_of_drag_stops_following_the_pointer_and_reports_the_end_once()
    {
        var (host, scroll, content) = Horizontal();
        using var _ = host;
        int ended = 0;
        scroll.DragEnded.AddListener(_ => ended++);
        host.PointerDown(300, 480); host.RunFrame();
        host.PointerMove(280, 480); host.RunFrame();
        host.PointerMove(260, 480); host.RunFrame();
        Assert.True(scroll.IsDragging);
        // The pointer is still down here. StopMovement follows so that leftover velocity cannot
        // move the content after its position is noted.
        scroll.EndDrag();
        scroll.StopMovement();
        float at = content.AnchoredPosition.X;
        // Another 60 px would shift the content by 120 units if it still followed, and the release
        // after it must not raise DragEnded a second time.
        host.PointerMove(200, 480); host.RunFrame();
        host.PointerUp(200, 480); host.RunFrame();
        Assert.Equal(at, content.AnchoredPosition.X, 3);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_button_in_the_content_gets_no_click_when_the_press_becomes_a_scroll()
    {
        var (host, scroll, content) = Horizontal();
        using var _ = host;
        var item = UiKit.Image(content.Transform, "item", new Vector2(200, 200));
        item.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        item.RectTransform.AnchoredPosition = new Vector2(300, 0);
        int clicks = 0;
        item.GameObject.AddComponent<Button>().Click.AddListener(() => clicks++);
        host.RunFrame();
        var p = item.RectTransform.WorldRect.Center;
        var (x, y) = UiFixture.TopLeft(host, p);
        // The drag covers 80 units at most, in slow 2 px steps that keep the glide short enough
        // for the item to stay in view.
        host.Drag(x, y, x - 40, y, steps: 20);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -50);
        // The glide must be over before the item's new centre is measured. The old spot was the
        // centre of an item 200 units wide, so it misses the item only once the content has
        // travelled more than 100 units.
        host.RunFrames(200);
        host.Click(x, y);
        Assert.Equal(0, clicks); // the item moved away from that spot
        var moved = item.RectTransform.WorldRect.Center;
        Assert.True(scroll.GetComponent<RectTransform>()!.WorldRect.Contains(moved));
        var (mx, my) = UiFixture.TopLeft(host, moved);
        host.Click(mx, my);
        Assert.Equal(1, clicks);
    }
}
