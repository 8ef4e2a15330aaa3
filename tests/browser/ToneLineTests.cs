/*
 * Puts a ToneLine on a bar built by hand, sends it a press and a drag, and compares the value it
 * reports with the place of its mark. The last step sets a value from code through Ini.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Browser;

public class ToneLineTests
{
    /// <summary>
    /// The bar is 400 high and centred in 1000, so it spans screen y 300 to 700, counted downwards.
    /// The value is (700 - y) / 400: 400 gives 0.75, while 100 gives 1.5 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(500, 0.5f)]    // the middle of the bar
    [InlineData(400, 0.75f)]
    [InlineData(100, 1f)]      // dragged above the bar: the top
    [InlineData(900, 0f)]      // below it: the bottom
    public void A_press_and_drag_put_the_mark_there_and_report_its_height(float screenY, float value)
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        var canvasGo = new GameObject("canvas", host.Engine);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(600, 1000);
        var bar = UiKit.Image(canvasGo.Transform, "bar", new Vector2(40, 400));
        var mark = UiKit.Rect(bar.Transform, "mark", new Vector2(60, 10));
        // Anchored to the bar's bottom edge, so the mark's Y is the value times 400.
        mark.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var line = (ToneLine)bar.GameObject.AddComponent(new ToneLine { _img = bar, _rect = bar.RectTransform, _mark = mark });
        Assert.Equal(400, mark.AnchoredPosition.Y, 2);

        var heard = new List<float>();
        line.OnChange += heard.Add;
        host.RunFrame();
        host.PointerDown(300, 500); host.RunFrame();
        Assert.Equal(0.5f, Assert.Single(heard), 3);
        host.Drag(300, 500, 300, screenY, 8);
        Assert.Equal(value, heard[^1], 3);
        Assert.Equal(400 * value, mark.AnchoredPosition.Y, 1);

        line.Ini(0.25f);
        Assert.Equal(100, mark.AnchoredPosition.Y, 2);
    }
}
