/*
 * Checks immediate-mode drawing by running a headless frame and reading the quads of its GUI pass.
 * Components draw in OnGui with rectangles measured from the top left, while the recorded quads
 * count y from the bottom, so in a window 1000 high each expected y is 1000 minus the given one.
 * The first class keeps one component alive over several frames to test clicks and disabling. The
 * second runs a drawing delegate for one frame and inspects the list it leaves.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class ImmediateGuiTests
{
    /// <summary>
    /// Draws the picture and places a button without a look of its own on the same rectangle, so
    /// the visible area and the clickable area cannot drift apart.
    /// </summary>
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

    /// <summary>
    /// Picture is set before the first frame because OnGui uses it at once. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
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
            // P0 is the bottom-left corner and P2 the top-right. The rectangle spans 50 to 150
            // from the top, which is 850 to 950 from the bottom.
            Assert.Equal(new Vector2(100, 1000 - 150), q.P0);
            Assert.Equal(new Vector2(300, 1000 - 50), q.P2);
        }
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 50 to 150. Moving within it between press and release
    /// still counts as a click.
    /// </summary>
    [Theory]
    [InlineData(150, 80, 250, 120, 1)]   // pressed and released inside
    [InlineData(10, 10, 250, 120, 0)]    // pressed outside
    [InlineData(150, 80, 500, 500, 0)]   // released outside
    public void The_invisible_button_clicks_when_pressed_and_released_inside(float x1, float y1, float x2, float y2, int clicks)
    {
        var (h, b) = Setup();
        using (h)
        {
            // Press, move and release each get a frame of their own, so the button sees them as
            // separate states.
            h.PointerDown(x1, y1); h.RunFrame();
            h.PointerMove(x2, y2); h.RunFrame();
            h.PointerUp(x2, y2); h.RunFrame();
            // Two further frames would reveal a click that is counted again after the release.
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
            // Setup has already run a frame with the component enabled, so this also shows that
            // nothing is carried over. The pass itself is missing, not merely empty.
            Assert.DoesNotContain(h.Renderer.LastFrame!.Passes, p => p.Kind == FramePassKind.Gui);
        }
    }
}

public class ImmediateGuiDrawingTests
{
    sealed class Drawer : GuiComponent
    {
        public Action<GuiPass>? Draw;
        public override void OnGui(GuiPass gui) => Draw?.Invoke(gui);
    }

    /// <summary>
    /// The delegate is assigned before the only frame runs. Single requires one GUI pass, and its
    /// list is read after the host has been disposed.
    /// </summary>
    static DrawList Pass(Action<GuiPass> draw)
    {
        using var h = new HeadlessHost(width: 600, height: 1000);
        new GameObject("drawer", h.Engine).AddComponent<Drawer>().Draw = draw;
        h.RunFrame();
        return h.Renderer.LastFrame!.Passes.Single(p => p.Kind == FramePassKind.Gui).List;
    }

    [Fact]
    public void A_fill_and_a_line_become_untextured_quads_measured_from_the_top_left()
    {
        var list = Pass(g =>
        {
            g.FillRect(new Rect(10, 20, 100, 50), Color.Red);
            g.Line(new Vector2(100, 100), new Vector2(200, 100), 4, Color.Blue);
        });
        Assert.Equal(2, list.Quads.Count);
        var fill = list.Quads[0];
        Assert.Null(fill.Texture);
        // The fill spans 20 to 70 from the top, so its bottom is 1000 - 70 = 930 and its top 1000
        // - 20 = 980.
        Assert.Equal((new Vector2(10, 930), new Vector2(110, 980)), (fill.P0, fill.P2));
        var line = list.Quads[1];
        Assert.Null(line.Texture);
        // A thickness of 4 is split evenly around y 900, giving 898 to 902. Taking the minimum and
        // maximum avoids relying on which corners are the lower ones.
        var ys = new[] { line.P0.Y, line.P1.Y, line.P2.Y, line.P3.Y };
        Assert.Equal(898, ys.Min(), 3);
        Assert.Equal(902, ys.Max(), 3);
        Assert.Equal(100, MathF.Min(line.P0.X, line.P3.X), 3);
        Assert.Equal(200, MathF.Max(line.P1.X, line.P2.X), 3);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft)]
    [InlineData(TextAlign.MiddleCenter)]
    public void A_label_draws_one_glyph_quad_per_visible_character_in_its_colour_clipped_to_its_rectangle(TextAlign align)
    {
        var rect = new Rect(20, 40, 300, 60);
        var colour = new Color(0, 0, 0.5f, 1);
        var list = Pass(g => g.Label(rect, "12.5 ms (80 fps)", 30, colour, align));
        // The three spaces produce no quads, which leaves 13 of the 16 characters.
        Assert.Equal("12.5ms(80fps)".Length, list.Quads.Count);
        Assert.All(list.Quads, q => Assert.Equal((Color32)colour, q.Color));
        Assert.All(list.Quads, q => Assert.NotNull(q.Texture));
        // Quads hold an index into the list's clip rectangles, and the whole label must share one.
        var clip = list.Clips[Assert.Single(list.Quads.Select(q => q.Clip).Distinct())];
        Assert.Equal(new Rect(20, 1000 - 100, 300, 60), clip);
        // The text lies inside the rectangle, its width as measured.
        float left = list.Quads.Min(q => q.P0.X), right = list.Quads.Max(q => q.P2.X);
        Assert.InRange(left, 20, 320);
        Assert.InRange(right, left, 320);
        var size = GuiPass.MeasureText("12.5 ms (80 fps)", 30);
        // The drawn glyphs may be somewhat narrower than the measured width, so 80 percent is
        // accepted, with one pixel of slack above.
        Assert.InRange(right - left, size.X * 0.8f, size.X + 1);
        // The rectangle's middle is 20 + 150 = 170, with three pixels allowed either way.
        if (align == TextAlign.MiddleCenter) Assert.InRange((left + right) / 2, 167, 173);
    }
}
