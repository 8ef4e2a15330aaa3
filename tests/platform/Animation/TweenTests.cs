/*
 * Checks how tweens end: on time, by being stopped, by being replaced, or with their target. The
 * first three put the property at its end value and report completion, while destroying the target
 * does neither. Durations are counted in frames, 60 to the second.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void A_move_reaches_its_target_on_time_and_reports_completion_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        int done = 0;
        go.Transform.MoveTo(new Vector3(6, 0, 0), 0.5f, Ease.Linear, onComplete: () => done++);
        host.RunFrames(15);
        Assert.Equal(3, go.Transform.Position.X, 2);
        // Five frames beyond the 30 of the move, where a second completion call would show up.
        host.RunFrames(20);
        Assert.Equal(new Vector3(6, 0, 0), go.Transform.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Stopping_jumps_to_the_end_and_a_new_tween_on_the_same_property_stops_the_old()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        var done = new List<string>();
        var first = go.Transform.ScaleTo(new Vector3(2, 2, 1), 1f, onComplete: () => done.Add("first"));
        var rotate = go.Transform.RotateTo(90, 1f, onComplete: () => done.Add("rotate"));
        host.RunFrames(10);
        // The replaced tween jumps to its end and reports completion inside this call, before
        // another frame runs. The new tween therefore starts from 2.
        go.Transform.ScaleTo(new Vector3(3, 3, 1), 1f, Ease.Linear, onComplete: () => done.Add("second"));
        Assert.False(first.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale); // the old one ended at its end
        Assert.Equal(new[] { "first" }, done);
        Assert.True(rotate.IsPlaying); // another property keeps going

        rotate.Stop();
        Assert.Equal(90, go.Transform.LocalRotation);
        // Half of the second tween: from 2 towards 3 gives 2.5. It has not ended, so "second" is
        // missing from the list below.
        host.RunFrames(30);
        Assert.Equal(2.5f, go.Transform.LocalScale.X, 1);
        Assert.Equal(new[] { "first", "rotate" }, done);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Fades_run_in_game_time_or_real_time(bool realTime, float expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("toast");
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        host.Engine.Time.Scale = 0;
        group.FadeTo(1, 0.5f, realTime: realTime);
        // More than the 30 frames of the fade, so the game-time row stays at 0 because of the
        // stopped clock and not for lack of frames.
        host.RunFrames(40);
        Assert.Equal(expected, group.Alpha, 4);
    }

    [Fact]
    public void A_destroyed_target_drops_its_tween_without_completion()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("gone");
        bool done = false;
        var t = go.Transform.MoveTo(Vector3.One, 1f, onComplete: () => done = true);
        host.RunFrame();
        GameObject.Destroy(go);
        // Longer than the whole tween of 60 frames, so a completion that was merely delayed would
        // be noticed.
        host.RunFrames(70);
        Assert.False(t.IsPlaying);
        Assert.False(done);
    }
}
