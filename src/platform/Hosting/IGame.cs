namespace Jigsaw.Platform;

/// <summary>The game as a host sees it: it registers its scenes, templates and start-up hooks.</summary>
public interface IGame
{
    void Configure(Engine engine);

    /// <summary>Optional work done while the window opens, after the first scene was built: bake what the first screens draw.</summary>
    void Warm(Engine engine) { }

    /// <summary>
    /// Optional work that needs no engine, run on a spare thread from the host's first moment:
    /// prepare what the start will read (say, the type information of its records) so the start
    /// does not wait for it. Must be safe beside everything else the start does.
    /// </summary>
    void WarmUp(LaunchOptions options) { }
}
