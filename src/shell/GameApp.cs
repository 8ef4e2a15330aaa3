using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The game as the hosts see it: its scenes by build index and its start-up hooks.</summary>
public sealed class GameApp : IGame
{
    public static readonly string[] SceneNames = { "LoadScene", "MainMenuScene", "GameScene", "PackScene", "MiniGame" };

    public void Configure(Engine engine)
    {
        for (int i = 0; i < SceneNames.Length; i++)
        {
            string name = SceneNames[i];
            engine.Scenes.Register(i, name, scene => new GameObject(name + "Root", engine));
        }
    }
}
