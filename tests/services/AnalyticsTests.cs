using Analytics;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.TestSupport;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Jigsaw.Game.Tests.Services;

public class AnalyticsGateTests
{
    /// <summary>
    /// Three of these calls are gated by the set-up flag and the last, a design event, is not. One
    /// run therefore tells a closed gate from a host that journals nothing.
    /// </summary>
    static void SendOneOfEach()
    {
        LogEvent.Create("OpenPack").Param("OpenPackId", 3).Send();
        CrashReport.SetCustomKey("Scene", "PackScene1");
        CrashReport.LogException(new InvalidOperationException("probe"));
        GameAnalytics.DesignUse("OpenPack:OpenPackId");
    }

    static string[] Finished(HeadlessHost h) =>
        h.Engine.Journal.OfKind("startup-step").Where(e => e.Text("event") == "finished").Select(e => e.Text("step")!).ToArray();

    // The set-up step has ended and the sequencer has gone past it.
    static bool PastSetUp(HeadlessHost h) =>
        Finished(h).Contains("IniFirebase") && Orvessa.OrderAction.OrderActionController.CurrentStep != NameOrder.IniFirebase;

    /// <summary>
    /// Holds the check open, sends, lets the check succeed and sends again, so both sides of the
    /// gate are seen in one run.
    /// </summary>
    [Fact]
    public void Nothing_reaches_the_first_service_or_the_crash_reporter_until_the_set_up_step_succeeds()
    {
        var release = new TaskCompletionSource();
        using var host = ShellHost.Start(e => AnalyticsServiceStandIn.Of(e).HoldCheck = release.Task);
        host.RunFrames(10);
        Assert.Equal(NameOrder.IniFirebase, Orvessa.OrderAction.OrderActionController.CurrentStep);
        SendOneOfEach();
        var j = host.Engine.Journal;
        Assert.Empty(j.OfKind("analytics-event"));
        Assert.Empty(j.OfKind("crash-key"));
        Assert.Empty(j.OfKind("crash-report"));
        // The second service is not gated.
        Assert.Contains(j.OfKind("analytics-design"), e => e.Text("name") == "OpenPack:OpenPackId");

        release.SetResult();
        Assert.True(RealTimePump.PumpUntil(host, () => PastSetUp(host)));
        Assert.True(FirebaseIni.Isini);
        // Each set-up call journals its result under a different field, so the first one present
        // is taken: status for the dependency check, enabled for the collection switch, minutes
        // for the session timeout. The array then fixes the order of the three calls.
        var setup = j.OfKind("analytics").Select(e => e.Text("call") + " " + (e.Text("status") ?? e.Text("enabled") ?? e.Text("minutes"))).ToArray();
        Assert.Equal(new[] { "CheckAndFixDependencies Available", "SetAnalyticsCollectionEnabled True", "SetSessionTimeoutDuration 50" }, setup);
        // The sequencer's breadcrumbs follow the flag from the set-up step's own end on.
        Assert.Equal("finish IniFirebase curr IniFirebase", j.OfKind("crash-key").First(e => e.Text("key") == "Orders").Text("value"));

        // The single matches below also prove that the calls made before the flag were dropped and
        // not queued: a replay would give two OpenPack events and two probe reports.
        SendOneOfEach();
        var ev = Assert.Single(j.OfKind("analytics-event"), e => e.Text("name") == "OpenPack");
        // The int 3 is journalled as a long, hence the 3L.
        Assert.Equal(3L, ev["OpenPackId"]);
        Assert.Contains(j.OfKind("crash-key"), e => e.Text("key") == "Scene" && e.Text("value") == "PackScene1");
        Assert.Equal("probe", Assert.Single(j.OfKind("crash-report")).Text("message"));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    public void Unavailable_dependencies_keep_both_gated_for_the_run_and_the_sequence_goes_on(DependencyStatus status)
    {
        bool next = false;
        using var host = ShellHost.Start(e =>
        {
            AnalyticsServiceStandIn.Of(e).CheckAnswer = status;
            // IniAdmob comes after IniFirebase, so this callback runs only if the sequencer goes
            // on past the failed check. It has to be registered before the first scene loads.
            e.Scenes.BeforeFirstSceneLoad += () => Orvessa.OrderAction.OrderActionController.AddToOrderOnIni(NameOrder.IniAdmob, () => next = true);
        });
        Assert.True(RealTimePump.PumpUntil(host, () => PastSetUp(host) && next));
        Assert.False(FirebaseIni.Isini);
        Assert.False(FirebaseTools.FirebaseWrap._ini);
        SendOneOfEach();
        // The scenes' own events and keys are dropped as well.
        AppSettings_LoadPictureList(host);
        var j = host.Engine.Journal;
        Assert.Empty(j.OfKind("analytics-event"));
        Assert.Empty(j.OfKind("crash-key"));
        Assert.Empty(j.OfKind("crash-report"));
        Assert.DoesNotContain(j.OfKind("analytics"), e => e.Text("call") == "SetAnalyticsCollectionEnabled");
        // Design events still arrive, so the empty lists above are the gate's doing and not a
        // silent journal.
        Assert.NotEmpty(j.OfKind("analytics-design"));
    }

    /// <summary>
    /// Loads the main menu so that a real scene sends its own events. The load gets up to 300
    /// frames, then five more for what the scene does once it is active.
    /// </summary>
    static void AppSettings_LoadPictureList(HeadlessHost host)
    {
        Jigsaw.Shell.AppSettings.LoadScene(Jigsaw.Shell.AppSettings.Scenes.MainMenuScene, true, false);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 300));
        host.RunFrames(5);
    }

    [Fact]
    public void Waiting_callbacks_run_once_when_the_flag_comes_up_and_at_once_after()
    {
        var release = new TaskCompletionSource();
        using var host = ShellHost.Start(e => AnalyticsServiceStandIn.Of(e).HoldCheck = release.Task);
        host.RunFrames(3);
        int ran = 0;
        // The callback may run on another thread than the test, so the counter is raised with
        // Interlocked and read with Volatile.
        FirebaseIni.WaitIni(() => Interlocked.Increment(ref ran));
        Assert.Equal(0, ran);
        release.SetResult();
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        // Waited for separately, because the flag can be up a moment before the waiting callback
        // has run.
        Assert.True(RealTimePump.PumpUntil(host, () => Volatile.Read(ref ran) == 1));
        // With the flag up, WaitIni runs the callback before it returns: the count is 2 with no
        // frame in between. The three frames after it show that neither callback runs a second
        // time.
        FirebaseIni.WaitIni(() => Interlocked.Increment(ref ran));
        Assert.Equal(2, ran);
        host.RunFrames(3);
        Assert.Equal(2, ran);
    }
}

public class LogEventTests
{
    /// <summary>
    /// Parameters added before the flag are lost, so tests of what an event carries start from
    /// here. The caller disposes the host.
    /// </summary>
    static HeadlessHost Ready()
    {
        var host = ShellHost.Start();
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        return host;
    }

    [Fact]
    public void Int_and_bool_names_take_R_for_colons_bools_go_as_1_or_0_texts_and_floats_keep_their_names()
    {
        using var host = Ready();
        LogEvent.Create("RateWnd").Param("Rate:Count", 4).Param("Was:Shown", true).Param("Not:Shown", false)
            .Param("Rate:Event", "Show").Param("Rate:Share", 0.5).Send();
        var e = Assert.Single(host.Engine.Journal.OfKind("analytics-event"), x => x.Text("name") == "RateWnd");
        // The colon in the name turns into R, so Rate:Count is sent as RateRCount; the text and
        // the fraction below keep their colons.
        Assert.Equal(4L, e["RateRCount"]);
        Assert.Equal(1L, e["WasRShown"]);
        Assert.Equal(0L, e["NotRShown"]);
        Assert.Equal("Show", e["Rate:Event"]);
        Assert.Equal(0.5, e["Rate:Share"]);
        // Five parameters and the name make six fields, so no parameter is sent under both
        // spellings.
        Assert.Equal(6, e.Fields.Count);
    }

    [Fact]
    public void An_event_without_parameters_goes_bare_and_parameters_added_before_the_flag_are_lost()
    {
        var release = new TaskCompletionSource();
        using var host = ShellHost.Start(e => AnalyticsServiceStandIn.Of(e).HoldCheck = release.Task);
        host.RunFrames(3);
        // Param stores nothing while the flag is down, but the event object stays usable: Late,
        // added to it after the flag, is sent, and Early is gone.
        var early = LogEvent.Create("ClickExit").Param("Early", 1);
        release.SetResult();
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        early.Param("Late", 2).Send();
        LogEvent.Create("ClickCloseApp").Send();
        var j = host.Engine.Journal.OfKind("analytics-event");
        Assert.Equal(new[] { "name", "Late" }, j.Single(e => e.Text("name") == "ClickExit").Fields.Keys);
        Assert.Equal(new[] { "name" }, j.Single(e => e.Text("name") == "ClickCloseApp").Fields.Keys);
    }
}

public class ProbeTests
{
    [Fact]
    public void The_internet_probe_sends_reachability_at_start_and_at_quit_when_asked_for()
    {
        using var host = ShellHost.Start();
        Assert.True(RealTimePump.PumpUntil(host, () => FirebaseIni.Isini));
        var net = Jigsaw.Platform.Net.Reachability.Of(host.Engine);
        net.Override = true;
        // The probe is started by hand, since a plain start does not run it. The override is set
        // first so that its first reading finds the network.
        CheckPlayWithInternet.Ini();
        host.RunFrames(6 * 60);
        net.Override = false;
        host.Engine.Shutdown();
        var e = Assert.Single(host.Engine.Journal.OfKind("analytics-event"), x => x.Text("name") == "InternetExist");
        // The text joins the reading at the start, True, to the one at quit, False. The event goes
        // out during Shutdown, so the journal is read only after that.
        Assert.Equal("TrueFalse", e.Text("StateInternet"));
    }

    [Fact]
    public void Neither_probe_runs_in_a_plain_start()
    {
        using var host = ShellHost.Start();
        host.RunFrames(10);
        Assert.DoesNotContain(host.Engine.Scenes.Persistent.Roots, r => r.Name is "Internet analytics" or "waitANR");
        CatchANR.ini();
        host.RunFrames(2);
        // A single entry also shows that the plain start had armed no watchdog before ini was
        // called.
        Assert.Equal(4000, Assert.Single(host.Engine.Journal.OfKind("anr-watchdog"))["timeoutMs"]);
    }
}
