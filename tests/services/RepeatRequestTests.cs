/*
 * Checks how RepeatRequest schedules retries of failed requests under string keys, on a headless
 * host whose time the tests drive themselves. A test registers a key with Add, reports a failure
 * with Repeat, moves time on with AdsHost.Seconds and then looks at which callbacks ran. Due times
 * are read from WallClock, while the check that fires them depends on the engine's time scale. Add
 * has to come before Repeat, because a key that was not added is ignored.
 */
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Services;

public class RepeatRequestTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Ties WallClock to this engine from a fixed start, so the waits the tests measure move
        // with the host's simulated seconds.
        WallClock.Of(host.Engine).FollowRealTime(host.Engine, AdsHost.Now0);
        return host;
    }

    static double Since(DateTime t) => (WallClock.Now - t).TotalSeconds;

    [Fact]
    public void Failures_in_a_row_wait_60_then_72_then_86_4_seconds_and_a_success_brings_back_60()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Interst", 60, 1.2f);
        var waits = new List<double>();
        var failedAt = WallClock.Now;
        void Fail()
        {
            failedAt = WallClock.Now;
            retries.Repeat("Interst", true, Retry);
        }
        // Fails again from inside the callback until three waits are noted, so the chain ends by
        // itself after the third retry.
        void Retry()
        {
            waits.Add(Since(failedAt));
            if (waits.Count < 3) Fail();
        }
        Fail();
        // The three waits add up to 218.4 seconds. With up to about a second of check delay on
        // each, 240 is enough.
        AdsHost.Seconds(host, 240);
        Assert.Equal(3, waits.Count);
        foreach (var (wait, due) in waits.Zip(new[] { 60, 72, 86.4 }))
            Assert.InRange(wait, due, due + 1.01);
        // Three failures have grown the next wait by 1.2 each time: 60, 72, 86.4, then 103.68.
        // Stop puts it back to 60.
        Assert.Equal(103.68f, retries.Find("Interst")!.sec, 2);
        retries.Stop("Interst");
        Assert.Equal(60f, retries.Find("Interst")!.sec);
        Assert.Equal("RepeatRequest(AtCode)", retries.Name);
    }

    [Fact]
    public void A_failure_reported_while_pending_changes_neither_the_due_time_nor_the_callback()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Reward", 60, 1.2f);
        var ran = new List<string>();
        retries.Repeat("Reward", true, () => ran.Add("first"));
        var due = retries.Find("Reward")!.endTime;
        AdsHost.Seconds(host, 30);
        retries.Repeat("Reward", true, () => ran.Add("second"));
        Assert.Equal(due, retries.Find("Reward")!.endTime);
        // 61 seconds after the first failure. Had the second report restarted the wait, nothing
        // would have run yet.
        AdsHost.Seconds(host, 31);
        Assert.Equal(new[] { "first" }, ran);
    }

    [Fact]
    public void A_failure_reported_on_an_SDK_thread_is_retried_on_the_loop()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Appod_Reward", 60, 1.2f);
        int loopThread = Environment.CurrentManagedThreadId, ranOn = 0;
        var sdk = new Thread(() => retries.Repeat("Appod_Reward", true, () => ranOn = Environment.CurrentManagedThreadId));
        sdk.Start();
        sdk.Join();
        AdsHost.Seconds(host, 61.25);
        Assert.Equal(loopThread, ranOn);
    }

    [Fact]
    public void A_connection_makes_every_pending_retry_due_at_the_next_check_keeping_the_grown_waits()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Interst", 60, 1.2f);
        retries.Add("Reward", 60, 1.2f);
        var ran = new List<string>();
        retries.Repeat("Interst", true, () => ran.Add("Interst"));
        retries.Repeat("Reward", true, () => ran.Add("Reward"));
        AdsHost.Seconds(host, 5);
        Assert.True(retries.IsWork());
        retries.ResetIncTime();
        // Only 6 of the 60 seconds have passed, so these callbacks run because of ResetIncTime
        // alone.
        AdsHost.Seconds(host, 1);
        Assert.Equal(new[] { "Interst", "Reward" }, ran);
        Assert.False(retries.IsWork());
        Assert.Equal(72f, retries.Find("Reward")!.sec, 3);
    }

    [Fact]
    public void No_retry_falls_due_while_the_game_clock_is_stopped()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Appod_Interst", 60, 1.2f);
        int ran = 0;
        retries.Repeat("Appod_Interst", true, () => ran++);
        AdsHost.Seconds(host, 30);
        host.Engine.Time.Scale = 0;               // as while the own interstitial is up
        AdsHost.Seconds(host, 300);
        Assert.Equal(0, ran);
        Assert.True(retries.IsWork("Appod_Interst"));
        host.Engine.Time.Scale = 1;
        // Game time has moved only 31.25 seconds, yet the retry runs: its due time passed on the
        // wall clock during the stop, and only the check was held up.
        AdsHost.Seconds(host, 1.25);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void After_the_last_retry_the_check_ends_and_a_later_retry_starts_it_again_unknown_keys_do_nothing()
    {
        using var host = Host();
        var retries = RepeatRequest.Instance;
        retries.Add("Banner", 60, 1.2f);
        retries.Add("Banner", 5, 2f);             // a key already there is left as it is
        int ran = 0;
        retries.Repeat("Banner", true, () => ran++);
        // Adding 100 would make a callback run for the unregistered key stand out from Banner's
        // single steps.
        retries.Repeat("Interst", true, () => ran += 100);
        retries.Stop("Interst");
        AdsHost.Seconds(host, 62);
        Assert.Equal(1, ran);
        AdsHost.Seconds(host, 300);
        retries.Repeat("Banner", false, () => ran++);
        // Long enough even for the wait of 72 left by the first failure, plus one check.
        AdsHost.Seconds(host, 73);
        Assert.Equal(2, ran);
        Assert.False(retries.IsWork("Interst"));
        Assert.Same(retries, RepeatRequest.Instance);
    }
}
