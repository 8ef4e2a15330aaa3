namespace Jigsaw.Platform;

/// <summary>The game as a host sees it: it registers its scenes, templates and start-up hooks.</summary>
public interface IGame
{
    void Configure(Engine engine);

    /// <summary>Optional work done while the window opens, after the first scene was built: bake what the first screens draw.</summary>
    void Warm(Engine engine) { }
}
