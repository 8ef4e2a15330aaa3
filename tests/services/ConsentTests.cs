/*
 * Exercises the consent flow from its stored choice up to the windows a player answers. The
 * smaller tests set a region or choice directly, while the flow tests start UmpManager's check, or
 * reach it through the developer tools, and pump the host until a form shows or the step is
 * journalled. Regions, planned statuses and planned errors must be set before the check starts,
 * because it reads them as it runs. ConsentService holds the form and the resulting status, and
 * the engine's journal supplies the order of the calls made to it.
 */
using System.Numerics;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.TestSupport;
using Orvessa.Ads.ATTRequest;
using Orvessa.Ads.Networks;

namespace Jigsaw.Game.Tests.Services;

/// <summary>The consent flow: the stored choice, the region test, the scene-load relay and the check with its windows.</summary>
public class ConsentTests
{
    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("AT", true)]
    [InlineData("US", false)]
    [InlineData("RU", false)]
    public void Consent_is_needed_in_the_listed_regions_only(string region, bool need)
    {
        using var host = new HeadlessHost();
        DeviceInfo.Of(host.Engine).RegionCode = region;
        Assert.Equal(need, GDPRPermission.IsNeedRegion());
        // The size of the region list is pinned as well, so adding or dropping a region fails here
        // even if the sampled codes still pass.
        Assert.Equal(27, GDPRPermission.GDPR_KEYS.Length);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    [InlineData(null, 0)]
    public void The_choice_is_stored_as_one_minus_one_or_zero_and_listeners_hear_it(bool? choice, int stored)
    {
        using var host = new HeadlessHost();
        // Starts from a value that differs from the choice, so the later assignment is a real
        // change: true starts from false, false from true, and null from true, because !null stays
        // null and falls through to the right-hand side. It runs before the listener is attached,
        // so heard holds just the second assignment.
        GDPRPermission.AgreeTarget = !choice ?? true;
        var heard = new List<bool?>();
        GDPRPermission.OnChangeAgree += heard.Add;
        GDPRPermission.AgreeTarget = choice;
        Assert.Equal(stored, host.Engine.Prefs.GetInt(GDPRPermission.GDPR_FLAG));
        Assert.Equal(choice, GDPRPermission.AgreeTarget);
        Assert.Equal(new[] { choice }, heard);
    }

    [Fact]
    public void The_relay_waits_for_the_first_content_scene_then_runs_at_once_and_the_always_list_on_every_load()
    {
        int once = 0, always = 0;
        var host = ShellHost.Start(e =>
        {
            e.MakeCurrent();
            SwapSceneForWnd.SubscrOnSceneLoadOneShot(() => once++);
            SwapSceneForWnd.OnSceneLoadAlways += () => always++;
        });
        using var _h = host;
        Assert.Equal(0, once);   // only the loader so far
        ShellHost.SettleIn(host, "PackScene");
        Assert.False(SwapSceneForWnd.WaitScene);
        Assert.Equal((1, 1), (once, always));
        // With WaitScene already false the handler runs inside this call, taking once from 1 to
        // 11. The next scene load must leave it at 11 while always moves on to 2.
        SwapSceneForWnd.SubscrOnSceneLoadOneShot(() => once += 10);
        Assert.Equal(11, once);
        Jigsaw.Shell.AppSettings.LoadScene(Jigsaw.Shell.AppSettings.Scenes.MainMenuScene, true, false);
        ShellHost.SettleIn(host, "MainMenuScene");
        Assert.Equal((11, 2), (once, always));
    }

    /// <summary>
    /// Signals the end of the check by its journalled startup step; the tests poll it because the
    /// flow completes over several frames.
    /// </summary>
    static bool Finished(HeadlessHost host) =>
        host.Engine.Journal.OfKind("startup-step").Any(e => e.Text("step") == "checkGDPR");

    // The status an update finds and the service's failures → whether the form is loaded.
    [Theory]
    [InlineData(ConsentStatus.Required, "", "", true)]
    [InlineData(ConsentStatus.Unknown, "", "", true)]
    [InlineData(ConsentStatus.Obtained, "", "", false)]
    [InlineData(ConsentStatus.NotRequired, "", "", false)]
    [InlineData(ConsentStatus.Required, "offline", "", false)]
    [InlineData(ConsentStatus.Required, "", "no form", true)]
    // Left to the service: it asks where consent is needed.
    [InlineData(null, "", "", true, "PL")]
    [InlineData(null, "", "", false, "US")]
    public void The_check_asks_the_service_and_finishes_its_step_in_every_case(ConsentStatus? status, string updateError, string loadError, bool loads, string region = "US")
    {
        using var host = new HeadlessHost();
        DeviceInfo.Of(host.Engine).RegionCode = region;
        var service = ConsentService.Of(host.Engine);
        service.StatusOnUpdate = status;
        // Failures are planted ahead of the check and only for rows that carry a message; the
        // other rows leave the service's error unset.
        if (updateError.Length > 0) service.UpdateError = new FormError(1, updateError);
        if (loadError.Length > 0) service.LoadError = new FormError(2, loadError);
        var ump = new GameObject("ump", host.Engine).AddComponent<UmpManager>();
        ump.StartCheckGDPR();
        // The wait ends on either outcome, since some rows finish without a form. Where one is
        // showing it has to be answered before the second wait can expect the step.
        Assert.True(RealTimePump.PumpUntil(host, () => Finished(host) || service.Showing != null, 10));
        if (service.Showing != null) service.AnswerForm(agree: true);
        Assert.True(RealTimePump.PumpUntil(host, () => Finished(host), 10), "the step did not finish");
        var asked = host.Engine.Journal.Entries.Where(e => e.Kind.StartsWith("consent-", StringComparison.Ordinal)).Select(e => e.Kind).ToArray();
        Assert.Equal("consent-update", asked[0]);
        Assert.Equal("False", host.Engine.Journal.OfKind("consent-update").Single().Text("underAge"));
        // A load is expected even when it then fails: the "no form" row journals the load but no
        // show, while the "offline" row stops after the update although its status is Required.
        Assert.Equal(loads, asked.Contains("consent-load-form"));
        Assert.Equal(loads && loadError.Length == 0, asked.Contains("consent-show-form"));
    }

    /// <summary>
    /// Presses the middle of an object's rectangle. World y grows upwards and click y downwards,
    /// hence the flip: on a screen 1000 high, world y 950 is clicked at 50.
    /// </summary>
    static void Press(HeadlessHost host, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var world = Vector2.Transform(rt.Rect.Center, rt.Transform.LocalToWorld);
        host.Click(world.X, host.Engine.Screen.Height - world.Y);
    }

    [Fact]
    public void An_explanatory_window_set_after_the_first_content_scene_shows_first_and_the_form_follows_when_it_closes()
    {
        using var host = ShellHost.Start(e => DeviceInfo.Of(e).RegionCode = "FR");
        ShellHost.SettleIn(host, "PackScene");
        var service = ConsentService.Of(host.Engine);
        UmpManager.SetBeforeConsentWnd(GDPRWnd._path);
        var ump = new GameObject("ump", host.Engine).AddComponent<UmpManager>();
        ump.StartCheckGDPR();
        GDPRWnd? wnd = null;
        // The condition also assigns wnd, so the window is at hand once the wait succeeds. It is
        // looked up among the persistent roots, not in the active scene.
        Assert.True(RealTimePump.PumpUntil(host, () => (wnd = host.Engine.Scenes.Persistent.Roots.Select(r => r.GetComponent<GDPRWnd>()).FirstOrDefault(w => w != null)) != null, 10), "no window");
        // Leaves the flow time to go wrong: after 40 more frames with the window open there must
        // still be no form and no finished step.
        host.RunFrames(40);
        Assert.Null(service.Showing);
        Assert.False(Finished(host));
        Press(host, wnd!._nextBtn!.GameObject);
        Assert.True(wnd.IsDestroyed);
        Assert.True(RealTimePump.PumpUntil(host, () => service.Showing != null, 10), "no form after the window");
        // Refuses through the form's own button, where other tests call AnswerForm, so the
        // button's wiring is covered too.
        Press(host, host.Engine.Scenes.Persistent.Roots.First(r => r.Name == ConsentForm.ObjectName).Transform.Find("Panel/Refuse")!.GameObject);
        Assert.True(RealTimePump.PumpUntil(host, () => Finished(host), 10));
        // A refusal still counts as an obtained answer; what it changes is CanRequestAds, so the
        // status alone does not tell whether ads may be requested.
        Assert.Equal(ConsentStatus.Obtained, service.ConsentStatus);
        Assert.False(service.CanRequestAds());
    }

    [Fact]
    public void The_flow_is_reached_from_the_developer_tools()
    {
        var host = ShellHost.Start(e => DeviceInfo.Of(e).RegionCode = "DE", LaunchOptions.Parse(new[] { "--test-scene", "consent" }));
        using var _h = host;
        host.RunFrames(5);
        var service = ConsentService.Of(host.Engine);
        // Looks for the button beneath the scene roots and beneath their direct children, taking
        // the first match; a button nested deeper would not be found and First would throw.
        var check = host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => new[] { r.Transform }.Concat(r.Transform.Children.ToArray()))
            .Select(t => t.Find("Check")).First(t => t != null)!;
        Press(host, check.GameObject);
        Assert.True(RealTimePump.PumpUntil(host, () => service.Showing != null, 10), "no form");
        service.AnswerForm(agree: true);
        Assert.True(RealTimePump.PumpUntil(host, () => Finished(host), 10));
        Assert.True(service.CanRequestAds());
        // A normal run never asks the service.
        using var normal = ShellHost.Start();
        ShellHost.SettleIn(normal, "PackScene");
        // The journal belongs to the second host's engine, so the entries made by the tools run
        // above do not count here.
        Assert.DoesNotContain(normal.Engine.Journal.Entries, e => e.Kind.StartsWith("consent-", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_tools_the_explanatory_window_comes_first_and_the_form_when_it_closes()
    {
        var host = ShellHost.Start(e => DeviceInfo.Of(e).RegionCode = "DE", LaunchOptions.Parse(new[] { "--test-scene", "consent" }));
        using var _h = host;
        host.RunFrames(5);
        var service = ConsentService.Of(host.Engine);
        Transform Find(string name) => host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => new[] { r.Transform }.Concat(r.Transform.Children.ToArray()))
            .Select(t => t.Find(name)).First(t => t != null)!;
        // Window is pressed before Check because the explanatory window has to be chosen by the
        // time the check runs.
        Press(host, Find("Window").GameObject);
        Press(host, Find("Check").GameObject);
        GDPRWnd? wnd = null;
        Assert.True(RealTimePump.PumpUntil(host, () => (wnd = host.Engine.Scenes.Persistent.Roots.Select(r => r.GetComponent<GDPRWnd>()).FirstOrDefault(w => w != null)) != null, 10), "no window");
        host.RunFrames(40);
        Assert.Null(service.Showing);
        Press(host, wnd!._nextBtn!.GameObject);
        Assert.True(RealTimePump.PumpUntil(host, () => service.Showing != null, 10), "no form after the window");
        service.AnswerForm(agree: true);
        Assert.True(RealTimePump.PumpUntil(host, () => Finished(host), 10));
    }

    [Fact]
    public void The_tracking_view_hides_the_banner_and_tells_when_it_is_gone()
    {
        using var host = new HeadlessHost();
        int gone = 0;
        var go = new GameObject("att", host.Engine);
        // Kept inactive while the component is added, so the handler is attached before the view
        // becomes active.
        go.SetActive(false);
        var view = go.AddComponent<ATTWndView>();
        view.OnDestroyHandle += () => gone++;
        go.SetActive(true);
        view.RequestAuthorizationTracking();
        GameObject.Destroy(go);
        // The count is read after a further frame, and must be exactly one for the single Destroy.
        host.RunFrame();
        Assert.Equal(1, gone);
    }
}
