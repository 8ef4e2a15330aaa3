/*
 * Checks immediate-mode drawing and hit testing on a headless host 600 wide and 1000 high. Setup
 * attaches a Banner, gives it a picture and runs one frame, so a test starts with a finished frame
 * to inspect. From there a test either reads the passes of the last frame or feeds pointer input
 * and reads the banner's click count. The caller owns the returned host and must dispose it.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class ImmediateGuiTests
{
    sealed class Banner : GuiComponent
    {
        public Texture2D Picture = null!;
        public Rect Place = new(100, 50, 200, 100); // top-left origin
        public int Clicks;
        public override void OnGui(GuiPass gui)
        {
            gui.DrawTexture(Place, Picture);
            if (gui.Button(Place)) Clicks++;
        }
    }

    static (HeadlessHost, Banner) Setup()
    {
        var h = new HeadlessHost(width: 600, height: 1000);
        var b = new GameObject("banner", h.Engine).AddComponent<Banner>();
        b.Picture = new Texture2D(4, 4);
        h.RunFrame();
        return (h, b);
    }

    [Fact]
    public void The_texture_is_drawn_into_the_rectangle_measured_from_the_top_left()
    {
        var (h, _) = Setup();
        using (h)
        {
            var pass = h.Renderer.LastFrame!.Passes.Last();
            Assert.Equal(FramePassKind.Gui, pass.Kind);
            var q = Assert.Single(pass.List.Quads);
            // Rect y grows downwards and quad y grows upwards, so the rectangle's lower edge, 50 +
            // 100 = 150, becomes 1000 - 150 = 850, and its upper edge becomes 950.
            Assert.Equal(new Vector2(100, 1000 - 150), q.P0);
            Assert.Equal(new Vector2(300, 1000 - 50), q.P2);
        }
    }

    [Theory]
    [InlineData(150, 80, 250, 120, 1)]   // pressed and released inside
    [InlineData(10, 10, 250, 120, 0)]    // pressed outside
    [InlineData(150, 80, 500, 500, 0)]   // released outside
    public void The_invisible_button_clicks_when_pressed_and_released_inside(float x1, float y1, float x2, float y2, int clicks)
    {
        var (h, b) = Setup();
        using (h)
        {
            // A frame runs after each pointer step so that OnGui sees press, move and release
            // separately.
            h.PointerDown(x1, y1); h.RunFrame();
            h.PointerMove(x2, y2); h.RunFrame();
            h.PointerUp(x2, y2); h.RunFrame();
            h.RunFrames(2);
            Assert.Equal(clicks, b.Clicks);
        }
    }

    [Fact]
    public void A_disabled_drawer_draws_nothing()
    {
        var (h, b) = Setup();
        using (h)
        {
            b.Enabled = false;
            h.RunFrame();
            Assert.DoesNotContain(h.Renderer.LastFrame!.Passes, p => p.Kind == FramePassKind.Gui);
        }
    }
}
