/*
 * Builds the whole widget gallery in one host and works through it as a user would: button, list
 * drag, then the wheel over the list and over the sprite field. The steps share one scene, so
 * their order matters: each comparison starts from the state the previous step left.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class GalleryTests
{
    [Fact]
    public void The_gallery_builds_its_widgets_and_answers_clicks_scrolls_and_pinches()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        WidgetGallery.Build(host.Engine);
        host.RunFrames(2);
        var e = host.Engine;
        var content = e.FindByName("Content")!;
        Assert.Equal(50, content.Transform.ChildCount);

        var button = e.FindByName("Button")!.GetComponent<RectTransform>()!;
        // World rectangles count y from the bottom, while the host's pointer calls count from the
        // top, hence the conversion.
        var (x, y) = UiFixture.TopLeft(host, button.WorldRect.Center);
        host.Click(x, y);
        Assert.Equal("Clicks: 1", e.FindByName("Status")!.GetComponent<Label>()!.Text);
        Assert.True(e.FindComponent<ParticleSystem>()!.ParticleCount > 0);

        var scroll = e.FindByName("List")!.GetComponent<ScrollRect>()!;
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3); // the top in view
        var list = e.FindByName("List")!.GetComponent<RectTransform>()!.WorldRect.Center;
        var (lx, ly) = UiFixture.TopLeft(host, list);
        host.Drag(lx, ly, lx, ly - 100, steps: 10);
        // The extra frames give the list time to settle before its position is read and later
        // compared.
        host.RunFrames(60);
        Assert.True(scroll.VerticalNormalizedPosition < 0.95f);

        var cam = e.FindComponent<Camera>()!;
        float size = cam.OrthographicSize;
        // Taken after the drag, so the wheel has to move the list further by itself.
        float before = scroll.VerticalNormalizedPosition;
        host.Wheel(270, 800, -2); host.RunFrames(30); // over the list: it scrolls, nothing zooms
        Assert.True(scroll.VerticalNormalizedPosition < before - 0.01f);
        Assert.Equal(size, cam.OrthographicSize);
        host.Wheel(270, 420, 2); host.RunFrames(3);   // over the sprite field: the pinch zooms
        Assert.True(cam.OrthographicSize < size);

        var drawn = new DrawList();
        e.FindComponent<Canvas>()!.BuildDrawList(drawn, e.Screen);
        Assert.True(drawn.Count > 100);
        Assert.Contains(drawn.Clips, c => c.Width > 0);
    }
}
