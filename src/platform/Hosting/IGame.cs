namespace Jigsaw.Platform;

/// <summary>The game as a host sees it: it registers its scenes, templates and start-up hooks.</summary>
public interface IGame
{
    void Configure(Engine engine);
}
