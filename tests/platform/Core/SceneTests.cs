/*
 * Checks when scenes are built, swapped and reported, using a headless host whose frames advance
 * only when the test asks. A ScenesGame supplies Boot, Menu and Play under indexes 0 to 2, and the
 * host's constructor already builds Boot. Loads are then requested from the test or from small
 * loader components, and the outcome is read from the active scene, the probes' call lists and the
 * load operation.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Start_up_hooks_wrap_the_first_scene_build()
    {
        var game = new ScenesGame();
        string? startedDuring = null;
        // Must be assigned before the host is created, because the constructor builds the first
        // scene and would otherwise find no delegate.
        game.Build = (e, s) => new GameObject("x", e).AddComponent(new Probe());
        using var host = new HeadlessHost(game);
        // Taken before a frame has run, so the four entries come from the constructor alone.
        startedDuring = string.Join(",", game.Events);
        Assert.Equal("before-first,build:Boot,after-first,loaded:Boot", startedDuring);
        // No component has started before the hooks ran: starts come with the first frame.
        var probe = host.Engine.FindComponent<Probe>()!;
        Assert.DoesNotContain("p:start", probe.Calls);
        host.RunFrames(1);
        Assert.Contains("p:start", probe.Calls);
    }

    [Fact]
    public void Loading_during_a_frame_happens_at_its_end_and_swaps_the_objects()
    {
        var game = new ScenesGame();
        using var host = new HeadlessHost(game);
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild", host.Engine, kept.Transform);
        // Only the child is named here, yet the checks below are made on its parent: keeping a
        // child has to carry the whole tree over.
        GameObject.KeepAcrossLoads(keptChild); // the root goes with it
        var keptProbe = kept.AddComponent<Probe>();
        var gone = new GameObject("gone");
        var goneProbe = gone.AddComponent<Probe>();
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        loader.Scene = "Menu";
        // The loader asks for Menu during this frame's update, and the swap must be over when the
        // frame returns.
        host.RunFrames(1);

        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.True(gone.IsDestroyed);
        Assert.Contains("p:destroy", goneProbe.Calls);
        Assert.False(kept.IsDestroyed);
        Assert.DoesNotContain("p:destroy", keptProbe.Calls);
        // Surviving is not enough: the object must also have moved out of the scene that was
        // unloaded.
        Assert.Same(host.Engine.Scenes.Persistent, kept.Scene);
        Assert.Contains(host.Engine.Journal.OfKind("scene"), e => e.Text("name") == "Menu");
    }

    sealed class LoadOnStart : Component
    {
        /// <summary>
        /// Requests the load from a start callback, so the first scene is replaced before it has
        /// had an update.
        /// </summary>
        protected override void OnStart() => Engine.Scenes.LoadScene("Menu");
    }

    [Fact]
    public void Starting_before_the_first_frame_builds_and_starts_the_scene_the_first_one_loads()
    {
        var game = new ScenesGame();
        Probe? menu = null;
        game.Build = (e, s) =>
        {
            // Only Boot gets the loader. If Menu had one as well, starting it would ask for Menu
            // again.
            if (s.Name == "Boot") new GameObject("loader", e).AddComponent<LoadOnStart>();
            else menu = new GameObject("menu", e).AddComponent<Probe>();
        };
        using var host = new HeadlessHost(game);

        host.Engine.StartBeforeFirstFrame();

        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        // The load was carried out and Menu's components were started without a frame being
        // counted, so no update may have been seen yet.
        Assert.Equal(0, host.Engine.Time.FrameCount);
        Assert.Contains("p:start", menu!.Calls);
        Assert.DoesNotContain("p:update", menu.Calls);
        host.RunFrames(1);
        Assert.Contains("p:update", menu.Calls);
        // Running the real first frame must not start the component a second time.
        Assert.Single(menu.Calls, "p:start");
    }

    sealed class LoadOnUpdate : Component
    {
        public string Scene = "";
        protected override void OnUpdate()
        {
            Engine.Scenes.LoadScene(Scene);
            // Turns itself off after one request, so a later update cannot ask for the scene
            // again.
            Enabled = false;
        }
    }

    [Fact]
    public void Async_load_reports_progress_then_completes_once()
    {
        var game = new ScenesGame();
        using var host = new HeadlessHost(game);
        var op = host.Engine.Scenes.LoadSceneAsync(2);
        int completed = 0;
        // Subscribed before a frame runs, so the completion cannot be missed. The three extra
        // frames at the end would expose a repeated call.
        op.Completed += _ => completed++;
        Assert.False(op.IsDone);
        host.RunFrames(1);
        // After one frame the load is under way but not finished, and the old scene is still the
        // active one. The range leaves the exact step open.
        Assert.InRange(op.Progress, 0.01f, 0.95f);
        Assert.Equal("Boot", host.Engine.Scenes.ActiveScene.Name);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.Equal("Play", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1f, op.Progress);
        host.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Async_load_waits_while_activation_is_held()
    {
        using var host = new HeadlessHost(new ScenesGame());
        var op = host.Engine.Scenes.LoadSceneAsync("Menu");
        op.AllowActivation = false;
        host.RunFrames(5);
        // Progress stops at 0.9 while activation is held, however many frames pass. The last tenth
        // comes with activation, which needs one frame once it is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        using var host = new HeadlessHost(new ScenesGame());
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nowhere"));
        // The registered indexes are 0, 1 and 2, so 9 is refused just as an unknown name is.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene(9));
    }

    [Fact]
    public void Time_since_scene_load_restarts_with_each_load()
    {
        using var host = new HeadlessHost(new ScenesGame());
        host.RunFrames(60);
        // Sixty frames make about one second, which means a headless frame lasts 1/60 s. The range
        // allows for rounding in the sum.
        Assert.InRange(host.Engine.Time.TimeSinceSceneLoad, 0.99, 1.01);
        host.Engine.Scenes.LoadScene(1);
        // No frame is run after the load, so the clock must already read zero when LoadScene
        // returns.
        Assert.Equal(0, host.Engine.Time.TimeSinceSceneLoad, 6);
    }
}
