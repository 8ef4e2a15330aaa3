/*
 * Tests how mouse input is presented as touches. A wheel turn or a right-button drag becomes a
 * two-finger gesture, while the left button is a single touch. Input is queued on the headless
 * host and takes effect when a frame runs, so each step is followed by RunFrame before the touches
 * are read. Pointer positions count from the top and touch positions from the bottom, so in a
 * 1000-pixel window y = 300 becomes 700.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Input;

public class PinchStandInTests
{
    static float Spread(InputState s) => Vector2.Distance(s.GetTouch(0).Position, s.GetTouch(1).Position);
    static Vector2 Mid(InputState s) => (s.GetTouch(0).Position + s.GetTouch(1).Position) / 2;

    [Fact]
    public void A_wheel_turn_opens_a_two_finger_gesture_on_the_pointer_that_widens_next_frame_and_ends_when_idle()
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        var input = host.Engine.Input;
        host.Wheel(100, 300, 1); host.RunFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // The fingers begin 200 apart; the turn itself shows one frame later.
        Assert.Equal(200, Spread(input), 3);
        Assert.Equal(new Vector2(100, 700), Mid(input)); // bottom-left origin

        host.RunFrame();
        Assert.Equal(240, Spread(input), 3);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(1).Phase);
        // One notch is worth 40 pixels of spread: 200 + 40 = 240 before, then 240 - 2 * 40 = 160.
        host.Wheel(100, 300, -2); host.RunFrame(); host.RunFrame();
        Assert.Equal(160, Spread(input), 3);

        int frames = 0;
        // The bound of 100 frames keeps a gesture that never ends from hanging the test.
        while (input.TouchCount == 2 && frames < 100) { host.RunFrame(); frames++; }
        Assert.Equal(0, input.TouchCount);
        Assert.InRange(frames, 10, 14);
    }

    [Fact]
    public void A_right_drag_widens_with_upward_travel_around_the_press_point_and_ends_on_release()
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        var input = host.Engine.Input;
        host.RightDown(300, 500); host.RunFrame();
        Assert.Equal(200, Spread(input), 3);
        host.PointerMove(320, 450); host.RunFrame(); // 50 px up
        Assert.Equal(250, Spread(input), 3);
        // The midpoint stays at the press point although the pointer has moved. The 20 pixels
        // sideways turn the fingers without changing their distance.
        Assert.Equal(new Vector2(300, 500), Mid(input));
        host.RightUp(320, 450); host.RunFrame();
        // The touches stay listed for one frame with the Ended phase, and are gone in the next.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Degrees of the line from touch 0 to touch 1, counter-clockwise positive because y grows
    /// upwards.
    /// </summary>
    static float Angle(InputState s)
    {
        var d = s.GetTouch(1).Position - s.GetTouch(0).Position;
        return MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
    }

    /// <summary>
    /// Half a degree per pixel, with the sign reversed: -180 gives 90 and 60 gives -30.
    /// </summary>
    [Theory]
    [InlineData(-180, 0, 90)]    // leftwards: counter-clockwise
    [InlineData(60, 0, -30)]     // rightwards: clockwise
    [InlineData(-100, -40, 50)]  // turned and widened at once
    public void A_right_drag_sideways_turns_the_fingers_about_the_press_point_keeping_their_spread(int dx, int dy, float degrees)
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        var input = host.Engine.Input;
        host.RightDown(300, 500); host.RunFrame();
        Assert.Equal(0, Angle(input), 3);
        host.PointerMove(300 + dx, 500 + dy); host.RunFrame();
        Assert.Equal(degrees, Angle(input), 2);
        // Upward travel is a negative dy, so dy = -40 widens the spread to 240.
        Assert.Equal(200 - dy, Spread(input), 2);
        var mid = Mid(input);
        Assert.Equal(300, mid.X, 2);
        Assert.Equal(500, mid.Y, 2);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);

        // A new gesture starts level again.
        host.RightUp(300 + dx, 500 + dy); host.RunFrames(2);
        host.RightDown(200, 200); host.RunFrame();
        Assert.Equal(0, Angle(input), 3);
    }

    [Fact]
    public void The_left_button_is_touch_zero_and_no_pinch_runs_with_it()
    {
        using var host = new HeadlessHost(width: 600, height: 1000);
        var input = host.Engine.Input;
        // Press and wheel arrive in the same frame, and the press wins.
        host.PointerDown(10, 10); host.Wheel(10, 10, 1); host.RunFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(10, 990), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.False(input.TouchSupported);
    }
}
