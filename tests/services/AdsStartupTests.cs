/*
 * Runs the shell's start-up queue with fake ad networks and checks that it gets to its end.
 * Networks ties two fakes to their steps in OrderActionController, ShellHost.Start registers them,
 * and both tests first wait in real time for the analytics step that precedes the ads. From there
 * they run frames and follow CurrentStep, QueuedCount and the journal. A step may end by a result,
 * a failure or the lack of anything to load, but it must end, or the steps behind it would wait.
 */
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Orvessa.OrderAction;
using NameOrder = Orvessa.OrderAction.OrderActionController.NameOrder;

namespace Jigsaw.Game.Tests.Services;

public class AdsStartupTests
{
    public enum Network { Failing, Slow, AlreadyLoaded, SendsNone, Absent }

    /// <summary>
    /// AdMob's pairs name the banner last, yet AllSteps expects its banner step first: the run
    /// order does not follow the order given here.
    /// </summary>
    static (FakeAds, FakeAds) Networks()
    {
        var admob = new FakeAds(Ads.AdMob, NameOrder.IniAdmob,
            (NameOrder.reqAdmobInt, AdKind.Interstitial), (NameOrder.reqAdmobReward, AdKind.Rewarded), (NameOrder.reqAdmobBan, AdKind.Banner));
        var appodeal = new FakeAds(Ads.Appodeal, NameOrder.IniAppod,
            (NameOrder.reqAppodBan, AdKind.Banner), (NameOrder.reqAppodInt, AdKind.Interstitial), (NameOrder.reqAppodReward, AdKind.Rewarded));
        return (admob, appodeal);
    }

    static bool AnalyticsSetUpDone(HeadlessHost h) =>
        h.Engine.Journal.OfKind("startup-step").Any(e => e.Text("step") == "IniFirebase" && e.Text("event") == "finished");

    /// <summary>
    /// The exact order in which steps have to finish, not just the set of them.
    /// </summary>
    static readonly string[] AllSteps =
        { "IniFirebase", "IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward", "IniAppod", "reqAppodBan", "reqAppodInt", "reqAppodReward" };

    [Theory]
    [InlineData(Network.Failing)]
    [InlineData(Network.Slow)]
    [InlineData(Network.AlreadyLoaded)]
    [InlineData(Network.SendsNone)]
    [InlineData(Network.Absent)]
    public void The_start_up_sequence_runs_through_whatever_the_networks_do(Network network)
    {
        var (admob, appodeal) = Networks();
        foreach (var fake in new[] { admob, appodeal })
            foreach (var kind in Enum.GetValues<AdKind>())
            {
                // AlreadyLoaded falls to the default, Loads; what sets it apart is the Ready call
                // below.
                fake.Fills[kind] = network switch { Network.Failing => Fill.Fails, Network.Slow => Fill.Holds, Network.SendsNone => Fill.SendsNone, _ => Fill.Loads };
                // Loaded before its step came: automatic caching got there first.
                if (network == Network.AlreadyLoaded) fake.Ready(kind);
            }
        using var host = ShellHost.Start(_ =>
        {
            if (network == Network.Absent)
            {
                // A null factory leaves the name without a network, so none of its steps are
                // expected to finish.
                AdsController.RegisterWrapper("AdMob", null);
                AdsController.RegisterWrapper("Appodeal", null);
                return;
            }
            AdsController.RegisterWrapper("AdMob", _ => admob);
            AdsController.RegisterWrapper("Appodeal", _ => appodeal);
        });
        // The analytics set-up step ahead of the ads answers from a worker.
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => AnalyticsSetUpDone(host)));
        // At most 40 rounds of 30 frames, 20 s of game time, so a stuck queue fails the assertions
        // below instead of looping forever.
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(30);
            // Both conditions are needed: no step may be running, and none may be waiting in the
            // queue.
            if (OrderActionController.CurrentStep == NameOrder.empty && OrderActionController.QueuedCount == 0) break;
            // Answers go just to requests that are pending, so a step that has not asked yet gets
            // nothing early.
            if (network != Network.Slow) continue;
            // Slow networks answer half a second after each request.
            foreach (var fake in new[] { admob, appodeal })
                foreach (var kind in Enum.GetValues<AdKind>())
                    if (kind == AdKind.Banner ? fake.IsWaitBanner(BannerPos.top) : kind == AdKind.Interstitial ? fake.IsWaitInterst : fake.IsWaitRewarded)
                        fake.Deliver(kind, true);
        }
        var finished = host.Engine.Journal.OfKind("startup-step").Where(e => e.Text("event") == "finished").Select(e => e.Text("step"));
        // Failed loads finish their steps too, so the full list is expected for all but the absent
        // networks.
        Assert.Equal(network == Network.Absent ? new[] { "IniFirebase" } : AllSteps, finished);
        Assert.Equal(NameOrder.empty, OrderActionController.CurrentStep);
        Assert.Equal(0, OrderActionController.QueuedCount);
        if (network is Network.AlreadyLoaded or Network.SendsNone)
            Assert.All(host.Engine.Journal.OfKind("ads-step"), e => Assert.Equal("no load", e.Text("ended")));
    }

    [Fact]
    public void A_result_that_arrives_before_its_step_runs_does_not_end_a_later_step()
    {
        var (admob, appodeal) = Networks();
        // Keeps IniAdmob running until the test ends it by hand, which leaves time for a result to
        // come too early.
        admob.IniReports = false;
        appodeal.Fills[AdKind.Banner] = Fill.Holds;
        using var host = ShellHost.Start(_ =>
        {
            AdsController.RegisterWrapper("AdMob", _ => admob);
            AdsController.RegisterWrapper("Appodeal", _ => appodeal);
        });
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => AnalyticsSetUpDone(host)));
        host.RunFrames(10);
        Assert.Equal(NameOrder.IniAdmob, OrderActionController.CurrentStep);
        appodeal.Deliver(AdKind.Banner, true);   // early, and for a step that is not running
        // Releases the queue, and the remaining steps have to run out within ten frames.
        OrderActionController.FinishStep(NameOrder.IniAdmob);
        host.RunFrames(10);
        Assert.Equal(NameOrder.empty, OrderActionController.CurrentStep);
        // The banner had already arrived, so its step ends with nothing to load once its turn
        // comes, and it ends once.
        Assert.Equal(new[] { "no load" }, host.Engine.Journal.OfKind("ads-step").Where(e => e.Text("step") == "reqAppodBan").Select(e => e.Text("ended")));
    }
}
