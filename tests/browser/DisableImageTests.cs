using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Browser;

public class DisableImageTests
{
    /// <summary>A 200-unit-wide cell on a 540 × 960 screen (canvas 1080 wide, 100 pixels of cell), its centre at pixel x.</summary>
    static (HeadlessHost, DisableImage, RectTransform, GameObject, List<string>) Cell(float x)
    {
        var host = new HeadlessHost(width: 540, height: 960);
        var canvas = new GameObject("canvas", host.Engine).AddComponent<Canvas>();
        var cell = UiKit.Rect(canvas.Transform, "cell", new Vector2(200, 300));
        var content = UiKit.Rect(cell.Transform, "content", new Vector2(200, 300));
        var band = (DisableImage)cell.GameObject.AddComponent(new DisableImage { _containerHide = content.GameObject });
        band.Ini(canvas);
        cell.AnchoredPosition = new Vector2((x - 270) * 2, 0);
        var seen = new List<string>();
        band.OnEnable += on => seen.Add("content " + on);
        band.OnInCamera += on => seen.Add("camera " + on);
        return (host, band, cell, content.GameObject, seen);
    }

    [Theory]
    // pixel x of the centre: in the band, in the central part, far
    [InlineData(270f, true, true, false)]
    [InlineData(-40f, true, true, false)]   // half on screen
    [InlineData(-60f, true, false, false)]  // less than half on screen, within a width of the edge
    [InlineData(-99f, true, false, false)]
    [InlineData(-101f, false, false, false)]
    [InlineData(-199f, false, false, false)]
    [InlineData(-200f, false, false, true)] // two widths off
    [InlineData(639f, true, false, false)]
    [InlineData(641f, false, false, false)]
    [InlineData(740f, false, false, true)]
    public void The_band_reaches_one_cell_width_past_the_edges(float x, bool band, bool central, bool far)
    {
        var (host, b, _, _, _) = Cell(x);
        using var _h = host;
        Assert.Equal(band, b.IsNeedShow);
        Assert.Equal(central, b.IsInCamera);
        Assert.Equal(far, b.IsFar);
        Assert.Equal(!band && !far, b.IsNear);
    }

    [Fact]
    public void Refresh_shows_and_hides_the_content_once_per_change_and_reports_the_central_part_only_while_shown()
    {
        var (host, band, cell, content, seen) = Cell(270);
        using var _h = host;
        band.Refresh();
        Assert.Equal(new[] { "camera True" }, seen);           // the content was already active
        void At(float x) { cell.AnchoredPosition = new Vector2((x - 270) * 2, 0); band.Refresh(); }
        At(-60); At(-70); At(-150); At(-160); At(-60); At(270);
        Assert.Equal(new[] { "camera True", "camera False", "content False", "content True", "camera True" }, seen);
        Assert.True(content.ActiveSelf);

        seen.Clear();
        band.Hide();
        band.Hide();
        Assert.Equal(new[] { "content False" }, seen);
        band.Show();
        Assert.True(band.IsShow);
        band.Refresh();
        Assert.Equal(new[] { "content False" }, seen);         // Show takes the central state without events

        cell.GameObject.SetActive(false);
        At(-500);
        Assert.True(content.ActiveSelf);                       // an inactive cell is left alone
    }
}
