/*
 * Drives the carousel's scrollbar with pointer events: first the bar's fading around a drag of the
 * row, read from the handle's alpha, then a drag of the bar itself. The frame counts are tuned to
 * the fader's 0.5 s delay and 0.25 s fade that Carousel sets, so they must change together with
 * those values.
 */
namespace Jigsaw.Game.Tests.Browser;

public class HorizontalScrollTests
{
    [Fact]
    public void The_bar_shows_while_a_drag_lasts_fades_out_after_the_delay_and_a_new_drag_shows_it_fully_at_once()
    {
        using var c = new Carousel(5);
        float Alpha() => c.BarHandle.Color.A;
        Assert.Equal(0, Alpha());
        var (x, y) = c.Centre;
        c.Host.PointerDown(x, y); c.Host.RunFrame();
        for (int i = 1; i <= 5; i++) { c.Host.PointerMove(x - 10 * i, y); c.Host.RunFrame(); }
        Assert.Equal(1, Alpha());
        // The pointer is still down, so the hide delay has not begun to run.
        c.Host.RunFrames(60);
        Assert.Equal(1, Alpha());
        c.Host.PointerUp(x - 50, y); c.Host.RunFrame();
        c.Host.RunFrames(27);                          // the delay is 0.5 s
        Assert.Equal(1, Alpha());
        // Enough to pass the delay without ending the fade.
        c.Host.RunFrames(8);
        Assert.InRange(Alpha(), 0.05f, 0.95f);          // fading
        Assert.Equal(c.BarHandle.Color, c.Bar.GetComponent<Jigsaw.Platform.Image>()!.Color);

        c.Host.PointerDown(x, y); c.Host.RunFrame();
        for (int i = 1; i <= 3; i++) { c.Host.PointerMove(x + 10 * i, y); c.Host.RunFrame(); }
        Assert.Equal(1, Alpha());
        c.Host.PointerUp(x + 30, y);
        c.Host.RunFrames(60);
        Assert.Equal(0, Alpha());
    }

    [Fact]
    public void Dragging_the_bar_scrolls_the_carousel_which_snaps_only_after_the_bar_is_let_go()
    {
        using var c = new Carousel(5);
        var bar = c.Bar.GetComponent<Jigsaw.Platform.RectTransform>()!.WorldRect;
        float y = c.Host.Engine.Screen.Height - bar.Center.Y;
        float x0 = bar.X + bar.Width * 0.1f;
        c.Host.PointerDown(x0, y); c.Host.RunFrame();
        Assert.True(c.Slots.isDraggin);
        // Ten steps of 6% of the bar's width carry the grip from 10% to 70% of it.
        for (int i = 1; i <= 10; i++) { c.Host.PointerMove(x0 + bar.Width * 0.06f * i, y); c.Host.RunFrame(); }
        c.Host.RunFrames(30);
        Assert.True(c.Slots.isDraggin);
        Assert.InRange(c.Position, 0.5f, 0.9f);
        Assert.Equal(1, c.BarHandle.Color.A);
        c.Host.PointerUp(x0 + bar.Width * 0.6f, y); c.Host.RunFrame();
        c.Settle();
        // Five items leave four steps between rest positions, so a snapped position is a multiple
        // of 0.25.
        Assert.Equal(MathF.Round(c.Position * 4) / 4, c.Position, 4);
        Assert.StartsWith("focused:item", c.Events[^1]);
    }
}
