/*
 * Checks game time, routines, timers, streams and the hand-over of work to the main thread. The
 * host moves time only when frames are run, at 1/60 s each, so waits in seconds turn into frame
 * counts that can be predicted. Most checks start a routine or subscription, run a known number of
 * frames, and then compare a list of labels to prove both what ran and in which order. The
 * exception is the await test, where a real worker needs real time.
 */
using System.Collections;
using System.Reactive.Linq;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Runner : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// The label is logged only after the wait is over, so a missing label means the routine is
        /// still waiting or was stopped.
        /// </summary>
        public IEnumerator Waits(Wait w, string label)
        {
            yield return w;
            Log.Add(label);
        }
    }

    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    static (HeadlessHost, Runner) Make()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        return (host, r);
    }

    [Fact]
    public void Time_scale_zero_stops_game_waits_but_not_real_ones()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Engine.Time.Scale = 0;
        r.StartRoutine(r.Waits(Wait.Seconds(0.5), "game"));
        r.StartRoutine(r.Waits(Wait.RealSeconds(0.5), "real"));
        // Sixty frames are a full second, twice the wait, so the game wait is shown to be stopped
        // and not merely late.
        host.RunFrames(60);
        Assert.Equal(new[] { "real" }, r.Log);
        host.Engine.Time.Scale = 1;
        // Half a second is 30 frames; the one extra absorbs rounding in the summed time.
        host.RunFrames(31);
        Assert.Equal(new[] { "real", "game" }, r.Log);
    }

    [Fact]
    public void Nested_routines_run_in_order_and_a_handle_can_be_awaited()
    {
        var (host, r) = Make();
        using var _ = host;
        IEnumerator Inner() { r.Log.Add("inner1"); yield return null; r.Log.Add("inner2"); }
        IEnumerator Outer()
        {
            r.Log.Add("outer1");
            yield return Inner();
            r.Log.Add("outer2");
            // Started as a routine of its own and then awaited by its handle, whereas Inner is run
            // by yielding its enumerator directly. Both forms must hold the outer routine back
            // until they finish.
            var other = r.StartRoutine(r.Waits(Wait.Frames(3), "other"));
            yield return other;
            r.Log.Add("outer3");
        }
        r.StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, r.Log); // runs to its first wait at once
        host.RunFrames(10);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "other", "outer3" }, r.Log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("handle")]
    public void Routines_stop_with_their_owner_or_handle(string how)
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(r.Waits(Wait.Seconds(0.2), "done"));
        switch (how)
        {
            case "destroy": GameObject.Destroy(r.GameObject); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            default: routine.Stop(); break;
        }
        host.RunFrames(30);
        // Switching the owner back on must not revive the routine. The wait of 0.2 s is 12 frames,
        // so 30 more would be enough for it to log if it did.
        if (how == "deactivate") r.GameObject.SetActive(true);
        host.RunFrames(30);
        Assert.Empty(r.Log);
        Assert.False(routine.IsRunning);
        // The engine must also let go of the routine, not just stop stepping it.
        Assert.Equal(0, host.Engine.RoutineCount);
    }

    [Fact]
    public void End_of_frame_wait_runs_after_drawing_in_the_same_frame()
    {
        var (host, r) = Make();
        using var _ = host;
        var order = new List<string>();
        host.Renderer.Rendering += _ => order.Add("draw");
        // Started outside a frame, the body runs to its first yield at once, so the single frame
        // below covers the resume, the drawing and the end-of-frame step.
        IEnumerator Body() { yield return null; order.Add("routine"); yield return Wait.EndOfFrame; order.Add("end"); }
        r.StartRoutine(Body());
        host.RunFrames(1);
        Assert.Equal(new[] { "routine", "draw", "end" }, order);
    }

    [Fact]
    public void A_post_from_a_worker_runs_on_the_main_thread_next_frame()
    {
        using var host = new HeadlessHost();
        int mainId = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining makes sure the post has been made before the check, so the -1 proves that it was
        // queued and not run on the worker.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.RunFrames(1);
        Assert.Equal(mainId, ranOn);
    }

    [Fact]
    public async Task Await_on_the_loop_resumes_on_the_loop()
    {
        using var host = new HeadlessHost();
        int mainId = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task Work()
        {
            // The work runs on a pool thread, and the line after it must come back through the
            // loop. That needs frames to run, so blocking on the task here would hang.
            await Task.Run(() => 1);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var work = Work();
        // The worker finishes in real time; step frames until its continuation has been posted and run.
        Assert.True(host.RunUntil(() => { if (!work.IsCompleted) Thread.Sleep(1); return work.IsCompleted; }, 5000));
        // Already finished by now, so this does not wait; it brings out an exception that Work may
        // have thrown.
        await work;
        Assert.Equal(mainId, resumedOn);
    }

    [Fact]
    public void Timers_count_game_or_real_time()
    {
        using var host = new HeadlessHost();
        var fired = new List<string>();
        Streams.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired.Add("game"));
        Streams.Timer(TimeSpan.FromSeconds(0.5), realTime: true).Subscribe(_ => fired.Add("real"));
        host.Engine.Time.Scale = 0;
        // Forty frames are about 0.67 s, past the half second, so only the real timer fires while
        // the scale is 0.
        host.RunFrames(40);
        Assert.Equal(new[] { "real" }, fired);
        host.Engine.Time.Scale = 1;
        host.RunFrames(40);
        Assert.Equal(new[] { "real", "game" }, fired);
    }

    [Fact]
    public void Next_frame_and_end_of_life_streams()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("watched");
        int frames = 0, ended = 0;
        Streams.NextFrame().Subscribe(_ => frames++);
        Streams.OnDestroyed(go).Subscribe(_ => ended++);
        host.RunFrames(3);
        // Three frames have passed but the stream gave one value: it fires for the next frame
        // only.
        Assert.Equal(1, frames);
        GameObject.Destroy(go);
        host.RunFrames(1);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Routine_streams_complete_with_the_routine()
    {
        using var host = new HeadlessHost();
        IEnumerator Body() { yield return Wait.Frames(2); }
        bool done = false;
        // Values are ignored, since completion is what is being tested. It must not come after one
        // frame, because the body waits for two.
        Streams.FromRoutine(Body).Subscribe(_ => { }, () => done = true);
        host.RunFrames(1);
        Assert.False(done);
        host.RunFrames(3);
        Assert.True(done);
    }
}
