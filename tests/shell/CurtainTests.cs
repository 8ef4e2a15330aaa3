/*
 * Runs scene switches through AppSettings.LoadScene on a headless host and checks how the LoadPane
 * curtain, the scene events and the SceneReady actions follow one another. Most tests boot to
 * PackScene, subscribe or arrange windows, start a switch, and then pump frames until the target
 * scene is active with no curtain up. Subscriptions have to be made before LoadScene, because the
 * announcement is part of the switch. The last test needs no scene and checks the listener list of
 * EndAnimationListerner alone.
 */
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class CurtainTests
{
    /// <summary>
    /// Boot ends before PackScene is reached, so the helper pumps frames until it is active and
    /// uncovered; otherwise the start-up switch would mix with the one under test.
    /// </summary>
    static HeadlessHost AtPackList()
    {
        var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    [Fact]
    public void A_self_hiding_switch_announces_closes_loads_then_opens_and_reports_the_end_once()
    {
        using var host = AtPackList();
        var events = new List<string>();
        AppSettings.OnBeginLoadScene += () => events.Add("begin");
        LoadPane.OnEndAnim += () => events.Add("end:" + host.Engine.Scenes.ActiveScene.Name);
        // The curtain is sampled inside the load event itself, which proves that the new scene
        // arrives while Cover is at least 1 and the player sees no half-built scene.
        host.Engine.Scenes.SceneLoaded += s => events.Add("loaded:" + s.Name + (LoadPane.AnyUp()!.Cover >= 1 ? ":covered" : ":open"));

        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, false, true);
        ShellHost.SettleIn(host, "MiniGame");
        // The extra frames give a second end report time to appear, which would lengthen the list
        // and fail the comparison.
        host.RunFrames(30);
        Assert.Equal(new[] { "begin", "loaded:MiniGame:covered", "end:MiniGame" }, events);
    }

    [Fact]
    public void A_scene_that_never_hides_the_curtain_keeps_it_over_the_screen()
    {
        using var host = AtPackList();
        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, true, false);
        // With false as the last argument nothing hides the curtain by itself, so it must still be
        // at full cover after 300 frames, until Hide is called below.
        host.RunFrames(300);
        Assert.Equal("MiniGame", host.Engine.Scenes.ActiveScene.Name);
        var pane = LoadPane.Instance;
        Assert.NotNull(pane);
        Assert.Equal(1f, pane!.Cover);
        pane.Hide();
        ShellHost.SettleIn(host, "MiniGame");
    }

    [Theory]
    [InlineData(0)]   // while the curtain is still closing
    [InlineData(40)]  // after it closed, while the first scene waits to hide it
    public void A_second_switch_during_a_running_one_wins_and_leaves_no_curtain(int framesBetween)
    {
        using var host = AtPackList();
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        host.RunFrames(framesBetween);
        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, true, true);
        ShellHost.SettleIn(host, "MiniGame");
        host.RunFrames(30);
        Assert.Null(LoadPane.AnyUp());
        // The last journalled scene must be the second target, so the overtaken switch did not
        // load GameScene afterwards.
        Assert.Equal("MiniGame", ShellHost.Scenes(host).Last());
        // Inactive objects are searched too, because AnyUp alone would not tell a destroyed pane
        // from one that was merely switched off.
        Assert.Empty(host.Engine.FindComponents<LoadPane>(includeInactive: true));
    }

    [Fact]
    public void Ready_actions_run_at_once_outside_a_switch_and_after_the_curtain_within_one()
    {
        using var host = AtPackList();
        var ran = new List<string>();
        // No switch is running, so the action has to run inside this call; the assertion follows
        // without a frame between.
        SceneReady.SubscrOnce(() => ran.Add("now"));
        Assert.Equal(new[] { "now" }, ran);

        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, false, true);
        // The action records the scene and whether the curtain is gone at the moment it runs, so
        // running too early would give another text.
        SceneReady.SubscrOnce(() => ran.Add("after:" + host.Engine.Scenes.ActiveScene.Name + ":" + (LoadPane.AnyUp() == null)));
        ShellHost.SettleIn(host, "MiniGame");
        host.RunFrames(2);
        Assert.Equal(new[] { "now", "after:MiniGame:True" }, ran);
    }

    [Fact]
    public void Ready_actions_wait_for_the_last_window_when_one_is_open()
    {
        using var host = AtPackList();
        var ran = new List<string>();
        var leftBehind = MessageWindow.Create();
        MessageWindow? window = null;
        // The window is made during the load so that it belongs to the new scene, and ??= keeps a
        // later load from replacing it.
        host.Engine.Scenes.SceneLoaded += s => window ??= MessageWindow.Create();
        leftBehind.Close();
        host.RunFrames(1);
        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, false, true);
        SceneReady.SubscrOnce(() => ran.Add("ready"));
        // Opened in the old scene and not closed by the test: the switch must destroy it, and it
        // must not hold back the ready action once it is gone.
        var closedWithOldScene = MessageWindow.Create();
        ShellHost.SettleIn(host, "MiniGame");
        Assert.True(closedWithOldScene.IsDestroyed);
        // The curtain is already up and away here, so the window from the load is what still holds
        // the action back.
        host.RunFrames(5);
        Assert.Empty(ran);
        window!.Close();
        host.RunFrames(2);
        Assert.Equal(new[] { "ready" }, ran);
    }

    [Fact]
    public void The_loaders_own_load_by_name_has_no_curtain_and_no_announcement()
    {
        bool announced = false;
        // The listener is added once the first scene has loaded, in time to hear the loader's own
        // move to PackScene if that were announced.
        using var host = ShellHost.Start(e => e.Scenes.AfterFirstSceneLoad += () => AppSettings.OnBeginLoadScene += () => announced = true);
        ShellHost.SettleIn(host, "PackScene");
        Assert.False(announced);
        Assert.Empty(host.Engine.FindComponents<LoadPane>(includeInactive: true));
    }

    [Fact]
    public void Animation_ends_call_listeners_in_order_and_drop_one_shots()
    {
        using var host = new HeadlessHost();
        var l = new GameObject("l").AddComponent<EndAnimationListerner>();
        var calls = new List<string>();
        l.addEvent(new("finish", _ => calls.Add("a"), EndAnimationListerner.eventsType.always));
        l.addEvent(new("finish", _ => calls.Add("b"), EndAnimationListerner.eventsType.oneShot));
        l.addEvent(new("start", _ => calls.Add("c"), EndAnimationListerner.eventsType.oneShot));
        l.stateAnimation("finish");
        l.stateAnimation("finish");
        l.stateAnimation("nobody");
        // The first "finish" calls a and b and drops b, the second calls a alone. "start" is not
        // reported, so c stays out, and an unknown name calls nobody.
        Assert.Equal(new[] { "a", "b", "a" }, calls);
    }
}
