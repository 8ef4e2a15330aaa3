using Jigsaw.Platform;
using Orvessa.OrderAction;
using static Orvessa.OrderAction.OrderActionController;

namespace Jigsaw.Game.Tests.Shell;

public class OrderActionControllerTests
{
    /// <summary>
    /// Boots with one action for each given name, which does no more than note that it ran. The
    /// actions do not report themselves finished, so the test decides when the queue moves.
    /// </summary>
    static HeadlessHost WithSteps(List<string> ran, params NameOrder[] names)
    {
        return ShellHost.Start(e =>
        {
            // Only this test's steps: the stand-in SDKs stay out of the sequence.
            Jigsaw.Services.SdkStandIns.Current.RegisterSteps = false;
            e.Scenes.BeforeFirstSceneLoad += () =>
            {
                // The loop variable is new on each pass, so each action keeps its own name. The
                // lock guards the plain list, which is not safe for use from several threads.
                foreach (var n in names) AddToOrderOnIni(n, () => { lock (ran) ran.Add(n.ToString()); });
            };
        });
    }

    [Fact]
    public void Steps_run_one_at_a_time_in_the_fixed_order_whatever_the_registration_order()
    {
        var ran = new List<string>();
        // The names are given out of order on purpose; the expected list below is the fixed order.
        using var host = WithSteps(ran, NameOrder.reqAppodReward, NameOrder.IniAppod, NameOrder.reqAdmobBan, NameOrder.IniAdmob, NameOrder.IniFirebase);
        host.RunFrames(3);
        Assert.Equal(new[] { "IniFirebase" }, ran);

        // Reports come from SDK threads, several at once, also for steps that are not running.
        foreach (var step in new[] { NameOrder.IniFirebase, NameOrder.IniAdmob, NameOrder.reqAdmobBan, NameOrder.IniAppod, NameOrder.reqAppodReward })
        {
            // Read once before the threads start. Read inside them, it could already name the
            // following step, and a late thread would finish that one by mistake.
            var current = CurrentStep;
            var threads = Enumerable.Range(0, 8)
                .Select(i => new Thread(() => FinishStep(i % 2 == 0 ? NameOrder.reqAppodInt : current))).ToArray();
            // Four of the eight threads report the running step and four report reqAppodInt, which
            // was not registered. The repeated reports must still advance the queue by one step.
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            // The next step starts from a frame and not inside FinishStep, so it needs frames
            // before CurrentStep is read again.
            host.RunFrames(2);
        }
        Assert.Equal(new[] { "IniFirebase", "IniAdmob", "reqAdmobBan", "IniAppod", "reqAppodReward" }, ran);
        Assert.Equal(NameOrder.empty, CurrentStep);
        var begun = host.Engine.Journal.OfKind("startup-step").Where(e => e.Text("event") == "begin").Select(e => e.Text("step"));
        // The journal must tell the same order as the actions did, with one "begin" entry for each
        // step.
        Assert.Equal(ran, begun);
    }

    [Fact]
    public void A_later_step_reported_early_is_ignored_and_starts_normally_afterwards()
    {
        var ran = new List<string>();
        using var host = WithSteps(ran, NameOrder.IniAdmob, NameOrder.reqAdmobBan);
        host.RunFrames(2);
        // IniAdmob is running, so this report names a waiting step. It must neither skip that step
        // nor be remembered for later.
        FinishStep(NameOrder.reqAdmobBan);
        host.RunFrames(5);
        Assert.Equal(new[] { "IniAdmob" }, ran);
        Assert.Equal(NameOrder.IniAdmob, CurrentStep);
        FinishStep(NameOrder.IniAdmob);
        host.RunFrames(2);
        Assert.Equal(new[] { "IniAdmob", "reqAdmobBan" }, ran);
    }

    [Fact]
    public void A_step_that_never_reports_holds_back_every_later_step()
    {
        var ran = new List<string>();
        using var host = WithSteps(ran, NameOrder.IniFirebase, NameOrder.IniAdmob);
        // Ten seconds at 60 frames a second: there is no time limit that would give up on a silent
        // step.
        host.RunFrames(600);
        Assert.Equal(new[] { "IniFirebase" }, ran);
        // The running step is not counted as queued, so what remains is IniAdmob.
        Assert.Equal(1, QueuedCount);
    }

    [Fact]
    public void Second_registration_replaces_the_action_and_unlisted_or_late_steps_never_run()
    {
        var ran = new List<string>();
        using var host = ShellHost.Start(e =>
        {
            Jigsaw.Services.SdkStandIns.Current.RegisterSteps = false;
            e.Scenes.BeforeFirstSceneLoad += () =>
            {
                AddToOrderOnIni(NameOrder.IniAppod, () => ran.Add("first"));
                // Registering a name again replaces its action but not its place, so "second" runs
                // and "first" does not.
                AddToOrderOnIni(NameOrder.IniAppod, () => ran.Add("second"));
                AddToOrderOnIni(NameOrder.checkGDPR, () => ran.Add("gdpr"));
            };
        });
        // The analytics set-up step ahead of it answers from a worker.
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => CurrentStep == NameOrder.IniAppod));
        // The queue is already running, so this registration comes too late, although the name
        // itself is one the order knows.
        AddToOrderOnIni(NameOrder.reqAppodBan, () => ran.Add("late"));
        FinishStep(NameOrder.IniAppod);
        host.RunFrames(5);
        Assert.Equal(new[] { "second" }, ran);
        // An empty current step shows that neither checkGDPR nor the late step is still waiting.
        Assert.Equal(NameOrder.empty, CurrentStep);
    }

    [Fact]
    public void No_step_registered_posts_nothing_and_the_first_scene_opens_anyway()
    {
        using var host = ShellHost.Start(_ => Jigsaw.Services.SdkStandIns.Current.RegisterSteps = false);
        host.RunFrames(3);
        // With no steps the journal stays empty, and the move to PackScene does not depend on the
        // queue.
        Assert.Empty(host.Engine.Journal.OfKind("startup-step"));
        Assert.Equal("PackScene", host.Engine.Scenes.ActiveScene.Name);
    }
}

public class StartupStepJournalTests
{
    [Fact]
    public void A_plain_start_runs_the_stand_in_steps_through_in_the_fixed_order()
    {
        using var host = ShellHost.Start();
        // Reads the journal anew on each call, since both waits below poll it until nine steps
        // have finished. The first counts frames; the second lets real time pass for the worker.
        string[] Finished() => host.Engine.Journal.OfKind("startup-step").Where(e => e.Text("event") == "finished").Select(e => e.Text("step")!).ToArray();
        // The analytics set-up answers from a worker and the stand-in ad SDKs after their latency.
        Assert.True(host.RunUntil(() => Finished().Length == 9, 900) || Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => Finished().Length == 9, 10));
        Assert.Equal(new[] { "IniFirebase", "IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" }, Finished());
        Assert.Equal(OrderActionController.NameOrder.empty, OrderActionController.CurrentStep);
        // The queue can only show that the step reported back; this shows that the set-up behind
        // it took place.
        Assert.True(Jigsaw.Services.FirebaseIni.Isini);
    }
}
