using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace Jigsaw.Game.Tests.Puzzle.Windows;

/// <summary>The pane that closes on a press outside it.</summary>
public class LostFocusTests
{
    sealed class Rig
    {
        public required HeadlessHost Host;
        public required LostFocusController Watch;
        public int Lost, Got;
    }

    // Screen 600 x 1000. Pane at the top left (0..300, 0..300 in screen pixels, y down) with a child
    // button inside; an extra object at the bottom right; a plain backdrop image over the middle band.
    static Rig Make()
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("canvas", host.Engine);
        canvas.AddComponent<Canvas>();
        var root = canvas.GetComponent<RectTransform>()!;
        Vector2 topLeft = new(0, 1), pivot = new(0, 1);
        var other = UiKit.Image(root.Transform, "other", new Vector2(1080, 400), topLeft, pivot, new Vector2(0, -800));
        var pane = UiKit.Image(root.Transform, "pane", new Vector2(540, 540), topLeft, pivot, Vector2.Zero);
        UiKit.Image(pane.Transform, "child", new Vector2(200, 200), topLeft, pivot, new Vector2(100, -100));
        var extra = UiKit.Image(root.Transform, "extra", new Vector2(300, 300), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero);
        var watch = pane.GameObject.AddComponent<LostFocusController>();
        watch._extraObj = new[] { extra.GameObject };
        var rig = new Rig { Host = host, Watch = watch };
        watch.OnLostFocus += () => rig.Lost++;
        watch.OnGetFocus += () => rig.Got++;
        host.RunFrame();
        return rig;
    }

    [Theory]
    [InlineData(150, 250, 0)]   // on the pane's own backdrop
    [InlineData(120, 90, 0)]    // on a child, over the backdrop
    [InlineData(550, 950, 0)]   // on the extra object
    [InlineData(300, 550, 1)]   // on another element
    [InlineData(450, 350, 1)]   // on nothing at all
    public void A_press_counts_as_outside_only_when_neither_the_pane_nor_an_extra_object_is_under_it(float x, float y, int lost)
    {
        var r = Make();
        using var _ = r.Host;
        r.Host.Click(x, y);
        Assert.Equal(lost, r.Lost);
        Assert.Equal(lost == 0, r.Watch.Enabled);
    }

    [Fact]
    public void Focus_is_lost_once_until_the_wait_starts_again_and_a_paused_wait_hears_nothing()
    {
        var r = Make();
        using var _ = r.Host;
        r.Host.Click(450, 350);
        r.Host.Click(450, 350);
        Assert.Equal(1, r.Lost);

        r.Watch.StartWait();
        Assert.Equal(1, r.Got);
        r.Host.PointerDown(450, 350);
        r.Host.RunFrames(3);        // a held press is one press
        r.Host.PointerUp(450, 350);
        r.Host.RunFrame();
        Assert.Equal(2, r.Lost);

        r.Watch.StartWait();
        r.Watch.PauseWait(true);
        r.Host.Click(450, 350);
        Assert.Equal(2, r.Lost);
        r.Watch.PauseWait(false);
        Assert.Equal(2, r.Got);
        r.Host.Click(450, 350);
        Assert.Equal(3, r.Lost);
    }
}
