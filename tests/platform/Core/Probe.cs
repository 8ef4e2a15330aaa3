/*
 * Gives the platform tests two recorders that turn callbacks into short strings, so a test can
 * compare order and counts as plain text. The component logs its own life cycle, while the game
 * logs scene builds and load hooks and lets a test fill the scenes through a delegate.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared list.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Can be replaced, so several probes may write into one list and show their relative order.
    /// Label then tells them apart, as in "p:start" or "p:pause:True".
    /// </summary>
    public List<string> Calls { get; set; } = new();
    public string Label { get; set; } = "p";
    void Add(string what) => Calls.Add(Label + ":" + what);
    protected override void OnCreate() => Add("create");
    protected override void OnEnabled() => Add("enable");
    protected override void OnDisabled() => Add("disable");
    protected override void OnStart() => Add("start");
    protected override void OnUpdate() => Add("update");
    protected override void OnLateUpdate() => Add("late");
    protected override void OnFixedStep() => Add("fixed");
    protected override void OnPause(bool paused) => Add("pause:" + paused);
    protected override void OnFocus(bool focused) => Add("focus:" + focused);
    protected override void OnDestroyed() => Add("destroy");
}

/// <summary>A game that registers plain scenes and remembers the hook order.</summary>
internal sealed class ScenesGame : IGame
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// Runs for each scene built, so it must look at the scene's name to treat them differently.
    /// Set it before creating the host, which builds Boot at once; left null, the scenes stay
    /// empty.
    /// </summary>
    public Action<Engine, Scene>? Build;

    public void Configure(Engine engine)
    {
        foreach (var (i, name) in new[] { (0, "Boot"), (1, "Menu"), (2, "Play") })
            engine.Scenes.Register(i, name, s =>
            {
                // Logged before the delegate runs, so the entry stands even if the delegate
                // throws.
                Events.Add("build:" + s.Name);
                Build?.Invoke(engine, s);
            });
        engine.Scenes.BeforeFirstSceneLoad += () => Events.Add("before-first");
        engine.Scenes.AfterFirstSceneLoad += () => Events.Add("after-first");
        engine.Scenes.SceneLoaded += s => Events.Add("loaded:" + s.Name);
    }
}
