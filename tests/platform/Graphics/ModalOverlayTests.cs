/*
 * Checks how a modal overlay stacks with immediate-mode drawing and whether it holds back clicks.
 * Setup puts three layers on one screen: a Strip that draws and listens over the whole area, a
 * window canvas, and the overlay, then runs a frame. The tests read the pass order or the strip's
 * click count, and dispose the host themselves.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class ModalOverlayTests
{
    sealed class Strip : GuiComponent
    {
        public Texture2D Picture = null!;
        public int Clicks;
        public override void OnGui(GuiPass gui)
        {
            var place = new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight);
            gui.DrawTexture(place, Picture);
            if (gui.Button(place)) Clicks++;
        }
    }

    static (HeadlessHost, Strip, Canvas) Setup(bool blocking)
    {
        var h = new HeadlessHost(width: 600, height: 1000);
        var strip = new GameObject("strip", h.Engine).AddComponent<Strip>();
        strip.Picture = new Texture2D(4, 4);
        var window = new GameObject("window", h.Engine).AddComponent<Canvas>();
        // Even an order this high leaves the window beneath the immediate pass; only the overlay
        // comes after it.
        window.SortingOrder = 31000;
        var overlay = ModalOverlay.Open(h.Engine, "overlay", blocking, new Color(0, 0, 0, 0.5f));
        h.RunFrame();
        return (h, strip, overlay);
    }

    [Fact]
    public void An_overlay_is_drawn_after_the_immediate_pass_and_ordinary_canvases_before_it()
    {
        var (h, _, overlay) = Setup(blocking: true);
        using (h)
        {
            // With camera passes left out, the last three entries are the window, the immediate
            // pass and the overlay, in that order.
            var kinds = h.Renderer.LastFrame!.Passes.Where(p => p.Kind != FramePassKind.Camera).Select(p => p.Kind).ToArray();
            Assert.Equal(FramePassKind.Gui, kinds[^2]);
            Assert.Equal(FramePassKind.Screen, kinds[^1]);
            Assert.NotEmpty(h.Renderer.LastFrame.Passes.Last().List.Quads);
            Assert.Equal(FramePassKind.Screen, kinds[^3]); // the window canvas, beneath the pass
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_blocking_overlay_keeps_presses_from_the_invisible_buttons_beneath(bool blocking, int clicks)
    {
        var (h, strip, _) = Setup(blocking);
        using (h)
        {
            // The middle of the 600 by 1000 screen lies inside the strip, so the overlay alone
            // decides whether the click counts.
            h.Click(300, 500);
            h.RunFrames(2);
            Assert.Equal(clicks, strip.Clicks);
            // IsUp reports a blocking overlay only: with blocking false the overlay is open and
            // IsUp is still false.
            Assert.Equal(blocking, ModalOverlay.Of(h.Engine).IsUp);
        }
    }

    [Fact]
    public void Once_the_overlay_is_gone_the_buttons_beneath_work_again()
    {
        var (h, strip, overlay) = Setup(blocking: true);
        using (h)
        {
            GameObject.Destroy(overlay.GameObject);
            // The overlay's removal is checked after a full frame, not straight after Destroy.
            h.RunFrame();
            Assert.False(ModalOverlay.Of(h.Engine).IsUp);
            h.Click(300, 500);
            h.RunFrames(2);
            Assert.Equal(1, strip.Clicks);
        }
    }
}
