/*
 * Checks when the engine calls a component's callbacks: on creation, on enabling, in each frame,
 * in physics steps, on destruction and on closing the window. Probe components record each call as
 * text such as "p:update", and the tests compare the order or count of these records after running
 * a set number of frames. Two small components defined here destroy an object or throw during an
 * update.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_and_start_runs_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Create and enable run inside AddComponent, before any frame, while start waits for the
        // first frame.
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Calls);

        host.RunFrames(2);
        Assert.Equal(1, p.Calls.Count(c => c == "p:start"));
        int start = p.Calls.IndexOf("p:start");
        Assert.True(start < p.Calls.IndexOf("p:update"));
        Assert.True(p.Calls.IndexOf("p:update") < p.Calls.IndexOf("p:late"));
        Assert.Equal(2, p.Calls.Count(c => c == "p:update"));
    }

    [Fact]
    public void A_disabled_component_is_not_started_until_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        // Enabled is cleared before the component is attached, so attaching it gives the create
        // call but no enable call.
        var p = new Probe { Enabled = false };
        go.AddComponent(p);
        host.RunFrames(3);
        Assert.DoesNotContain("p:start", p.Calls);
        Assert.DoesNotContain("p:update", p.Calls);
        Assert.Equal(new[] { "p:create" }, p.Calls);

        p.Enabled = true;
        host.RunFrames(1);
        // Physics steps are filtered out because they follow accumulated game time, so their place
        // and number in a single frame are not what this test fixes.
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:update", "p:late" }, p.Calls.Where(c => c != "p:fixed"));
    }

    [Fact]
    public void Creation_on_an_inactive_object_waits_for_activation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", host.Engine, parent.Transform);
        var p = child.AddComponent<Probe>();
        // Even the create call is held back here, unlike for a disabled component on an active
        // object.
        Assert.Empty(p.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Calls);
        parent.SetActive(false);
        // Deactivating the parent reaches the child's component, although the child itself was not
        // touched.
        Assert.Equal("p:disable", p.Calls[^1]);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child", host.Engine, root.Transform);
        // Both probes write to one list under their own labels, so the calls of parent and child
        // can be checked together.
        root.AddComponent(new Probe { Calls = calls, Label = "root" });
        child.AddComponent(new Probe { Calls = calls, Label = "child" });
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Target = root;
        host.RunFrames(1);

        // Destroyed during update: the rest of the frame still ran for it.
        Assert.Contains("root:late", calls);
        Assert.True(calls.IndexOf("root:late") < calls.IndexOf("root:destroy"));
        Assert.Contains("child:destroy", calls);
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(root, host.Engine.Scenes.ActiveScene.Roots);

        // A further frame must add nothing, because destroyed objects get no more callbacks.
        int before = calls.Count;
        host.RunFrames(1);
        Assert.Equal(before, calls.Count);
    }

    sealed class Killer : Component
    {
        public GameObject? Target;
        /// <summary>
        /// Target is cleared after use, so on the next frame Destroy is called with null and has to
        /// accept it.
        /// </summary>
        protected override void OnUpdate() { GameObject.Destroy(Target); Target = null; }
    }

    sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// The count goes up before the throw, so it shows that the component is called again in
        /// the next frame.
        /// </summary>
        protected override void OnUpdate() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        host.Engine.LogSettings.Written += (level, msg) => { if (level == LogLevel.Exception) logged.Add(msg); };
        var t = new GameObject("t").AddComponent<Thrower>();
        var p = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(2);
        // Two frames give two updates of each component: the exception neither switches off its
        // thrower nor costs the probe its turn.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, p.Calls.Count(c => c == "p:update"));
        Assert.Equal(2, logged.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_fixed_delta()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(60); // one second
        // About one second of game time gives 49 or 50 steps, which fits a step of 0.02 seconds,
        // and the range allows for a last step that is not yet due.
        Assert.InRange(p.Calls.Count(c => c == "p:fixed"), 49, 50);
        // At scale 0 game time stands still, so the 30 frames below must add no physics step.
        host.Engine.Time.Scale = 0;
        int before = p.Calls.Count(c => c == "p:fixed");
        host.RunFrames(30);
        Assert.Equal(before, p.Calls.Count(c => c == "p:fixed"));
    }

    [Fact]
    public void Closing_raises_pause_and_focus_loss_before_destroying_and_then_saves()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        host.RunFrames(1);
        host.Engine.Prefs.SetInt("k", 7);
        var lifecycle = new WindowLifecycle(host.Engine);
        lifecycle.Close();

        // Drops everything before the pause call, so the comparison covers the closing sequence
        // exactly.
        var tail = p.Calls.SkipWhile(c => !c.StartsWith("p:pause")).ToArray();
        Assert.Equal(new[] { "p:pause:True", "p:focus:False", "p:disable", "p:destroy" }, tail);
        Assert.True(File.Exists(host.Engine.Prefs.FilePath));
        // The text is matched literally, so the file must be written with a space after the colon.
        Assert.Contains("\"k\": 7", File.ReadAllText(host.Engine.Prefs.FilePath));
    }

    /// <summary>
    /// In the second case the window loses focus and is minimised at once, and the pause call must
    /// come first.
    /// </summary>
    [Theory]
    [InlineData(false, true, "p:focus:False")]
    [InlineData(true, true, "p:pause:True")]
    public void Window_events_map_to_pause_and_focus(bool minimize, bool loseFocus, string expectedFirst)
    {
        using var host = new HeadlessHost();
        var p = new GameObject("a").AddComponent<Probe>();
        host.RunFrames(1);
        // Clears the start-up calls so that the first entry is the answer to the window event.
        p.Calls.Clear();
        var lifecycle = new WindowLifecycle(host.Engine);
        lifecycle.Observe(focused: !loseFocus, minimized: minimize);
        Assert.Equal(expectedFirst, p.Calls[0]);
        lifecycle.Observe(focused: true, minimized: false);
        Assert.Contains("p:focus:True", p.Calls);
        // A window that only lost focus was not paused by it, so the end of a pause is expected
        // just for the minimised case.
        if (minimize) Assert.Contains("p:pause:False", p.Calls);
    }
}
