using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Home of the game's "static" state. Each run (engine) gets its own copy, so that test runs side
/// by side never see each other's windows, steps or flags; the static facades reach it here.
/// </summary>
public static class RunState
{
    public static T Of<T>() where T : class, new() => Engine.Current.Services.GetOrAdd(() => new T());

    public static T Of<T>(Engine engine) where T : class, new() => engine.Services.GetOrAdd(() => new T());
}
