using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.TestSupport;

namespace Jigsaw.Platform.Tests.UI;

public class CanvasSteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_a_nested_canvas_allocates_nothing()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        // Panels in a layout, each with an image and a label: the draw list, the layout pass and
        // the pointer routing walk every child and component of this tree each frame.
        var column = UiKit.Rect(canvas.Transform, "column", new Vector2(400, 800));
        column.GameObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 6; i++)
        {
            var panel = UiKit.Rect(column.Transform, "panel" + i, new Vector2(400, 120));
            panel.GameObject.AddComponent<HorizontalLayoutGroup>();
            for (int j = 0; j < 3; j++)
            {
                var cell = UiKit.Image(panel.Transform, "cell" + j, new Vector2(100, 100));
                UiKit.Text(cell.Transform, "label", "Cell " + j, 30, Color.White, TextAlign.MiddleCenter);
            }
        }
        host.RunFrames(30);

        long least = Allocations.LeastOverFrames(host);
        Assert.True(least == 0, $"{least / 60.0:F0} bytes per frame");
    }
}
