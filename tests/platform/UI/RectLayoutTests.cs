/*
 * Checks where rectangles end up: anchors and pivots, canvas scaling, stretching, moves made
 * through the transform, and the layout groups. Sizes and anchored positions are in canvas units,
 * while world corners are in screen pixels, so expected corners carry the canvas scale, 0.5 on the
 * fixture's 540 by 960 screen. Layout is brought up to date by running a frame or by calling
 * UpdateLayout, and tests that change a group or the screen do so before reading corners.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Second row: the anchor is the top right corner, (540, 960). The offset (-10, -20) halves to
    /// (-5, -10), so the pivot, also top right, lands on (535, 950). The size halves to 100 by 50,
    /// which puts the bottom left at (435, 900).
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position, size -> expected bottom-left and top-right in screen pixels (scale 0.5)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 320f, 505f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 435f, 900f, 535f, 950f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 0f, 0f, 50f, 50f)]
    [InlineData(0f, 1f, 0.5f, 1f, 40f, 0f, 200f, 60f, -30f, 930f, 70f, 960f)]
    public void Anchors_and_pivot_place_the_rectangle_on_a_height_matched_canvas(
        float ax, float ay, float px, float py, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        var rt = UiKit.Rect(canvas.Transform, "r", new Vector2(w, h), anchor: new Vector2(ax, ay), pivot: new Vector2(px, py), pos: new Vector2(x, y));
        var c = rt.WorldCorners;
        Assert.Equal(minX, c.BottomLeft.X, 2); Assert.Equal(minY, c.BottomLeft.Y, 2);
        Assert.Equal(maxX, c.TopRight.X, 2); Assert.Equal(maxY, c.TopRight.Y, 2);
    }

    /// <summary>
    /// The reference is 1080 by 1920. For 540 by 1920 the width ratio is 0.5 and the height ratio
    /// 1; halfway in log space is the square root of 0.5, 0.7071, where a plain average would give
    /// 0.75.
    /// </summary>
    [Theory]
    // screen, match (0 width, 1 height) -> pixels per reference unit, and the canvas size in units
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 960, 1f, 0.5f)]     // landscape, height matched: wide canvas
    [InlineData(1920, 960, 0f, 1.7778f)]  // width matched
    [InlineData(540, 1920, 0.5f, 0.7071f)] // halfway blends the two in log space
    public void The_canvas_scales_the_reference_resolution_to_the_screen(int w, int h, float match, float scale)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = UiFixture.Canvas(host);
        canvas.MatchWidthOrHeight = match;
        host.RunFrame();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // The expected scales are rounded to four decimals, so the size in units gets a wider
        // tolerance.
        Assert.Equal(new Vector2(w, h) / scale, canvas.RectTransform.Size, new Vector2Comparer(0.5f));
        var corner = UiKit.Rect(canvas.Transform, "corner", new Vector2(100, 100), anchor: Vector2.One, pivot: Vector2.One, pos: Vector2.Zero);
        Assert.Equal(new Vector2(w, h), corner.WorldCorners.TopRight, new Vector2Comparer(0.01f));
        Assert.Equal(100 * scale, corner.WorldRect.Width, 2);
    }

    [Fact]
    public void A_stretched_child_follows_a_resize_and_reports_its_new_size()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var rt = UiKit.Rect(canvas.Transform, "panel", Vector2.Zero);
        rt.Stretch(left: 100, bottom: 0, right: 100, top: 200);
        var sizes = new List<Vector2>();
        // Subscribed after Stretch, so the list holds just the changes caused by the resizes.
        rt.SizeChanged += () => sizes.Add(rt.Size);
        Assert.Equal(new Vector2(880, 1720), rt.Size);

        host.Resize(1080, 1920); // scale 1, reference size unchanged
        host.RunFrame();
        // Pixels double and so does the scale: the size in units stays 880 by 1720 and no event
        // may fire.
        Assert.Empty(sizes);
        Assert.Equal(new Vector2(100, 0), rt.WorldCorners.BottomLeft);

        host.Resize(1440, 1920); // wider screen: canvas is 1440 wide at scale 1
        host.RunFrame();
        // Height is matched, so the scale stays 1 and the canvas grows to 1440 units; less the two
        // margins of 100 that leaves 1240.
        Assert.Equal(new[] { new Vector2(1240, 1720) }, sizes);
        Assert.Equal(new Vector2(1340, 1720), rt.WorldCorners.TopRight);
    }

    [Fact]
    public void Moving_the_transform_directly_is_kept_as_anchored_position()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var parent = UiKit.Rect(canvas.Transform, "parent", new Vector2(400, 400));
        var rt = UiKit.Rect(parent.Transform, "child", new Vector2(50, 50), pos: new Vector2(10, 0));
        rt.Transform.LocalPosition += new Vector3(30, 5, 0);
        host.RunFrame();
        Assert.Equal(new Vector2(40, 5), rt.AnchoredPosition);
        // Resizing the parent places the child again from its anchored position. Had the move not
        // been written back there, x would return to 10.
        parent.SizeDelta = new Vector2(600, 400); // a parent change must not undo the move
        Assert.Equal(new Vector2(40, 5), rt.AnchoredPosition);
        Assert.Equal(40f, rt.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_a_fitted_content_size()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        // The left pivot keeps the left edge in place while the fitter widens the content from 10
        // units.
        var content = UiKit.Rect(canvas.Transform, "content", new Vector2(10, 100), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        var group = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(20, 30, 0, 0);
        group.Spacing = 5;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var a = UiKit.Rect(content.Transform, "a", new Vector2(100, 40));
        var b = UiKit.Rect(content.Transform, "b", new Vector2(60, 40));
        var hidden = UiKit.Rect(content.Transform, "hidden", new Vector2(500, 40));
        // An inactive child must add neither its 500 units nor another spacing to the fitted
        // width.
        hidden.GameObject.SetActive(false);
        canvas.UpdateLayout();

        Assert.Equal(20 + 100 + 5 + 60 + 30, content.Size.X, 3);
        float left = content.WorldCorners.BottomLeft.X;
        Assert.Equal(left + 20 * 0.5f, a.WorldCorners.BottomLeft.X, 3);
        // The second child starts after the left padding, the first child and one spacing: 125
        // units, or 62.5 pixels.
        Assert.Equal(left + (20 + 100 + 5) * 0.5f, b.WorldCorners.BottomLeft.X, 3);
        // Upper alignment: children hang from the top.
        Assert.Equal(content.WorldCorners.TopLeft.Y, a.WorldCorners.TopLeft.Y, 3);
    }

    [Fact]
    public void Grid_fills_rows_left_to_right_from_the_top()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        // Three cells and two gaps take 3 * 100 + 2 * 10 = 320 units, so the row is filled exactly
        // and must still hold three.
        var grid = UiKit.Rect(canvas.Transform, "grid", new Vector2(320, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Rect(grid.Transform, "c" + i, Vector2.One)).ToArray();
        canvas.UpdateLayout();
        var origin = grid.WorldCorners.TopLeft;
        // Pixels divided by the scale give canvas units from the grid's top left corner, so lower
        // rows have negative y.
        Vector2 TopLeftOf(int i) => (cells[i].WorldCorners.TopLeft - origin) / 0.5f;
        Assert.Equal(new Vector2(0, 0), TopLeftOf(0));
        Assert.Equal(new Vector2(220, 0), TopLeftOf(2));
        Assert.Equal(new Vector2(0, -60), TopLeftOf(3)); // three fit in 320
        // The cells were created one unit square; the grid overrides their size.
        Assert.Equal(new Vector2(100, 50), cells[4].Size);
    }
}
