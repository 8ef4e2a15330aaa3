/*
 * Checks that a wall clock set to follow real time advances with the host's frames even at time
 * scale 0: 120 frames of 1/60 s move it two seconds.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class WallClockTests
{
    [Fact]
    public void A_clock_following_real_time_moves_with_frames_also_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        WallClock.Of(host.Engine).FollowRealTime(host.Engine, start);
        host.Engine.Time.Scale = 0;
        host.RunFrames(120);
        Assert.Equal(start.AddSeconds(2), WallClock.Now, TimeSpan.FromMilliseconds(1));
        // Adding time must keep the kind of the start value.
        Assert.Equal(DateTimeKind.Utc, WallClock.Now.Kind);
    }
}
