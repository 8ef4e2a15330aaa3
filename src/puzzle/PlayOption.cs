using System.Collections;
using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// Debug option `--play PACK:PICTURE:COUNT` (with `--play-rotate 1`, `--play-two 1`): after the normal
/// loader, fills the state of play and opens the puzzle scene as the picture list would, copying the
/// built-in bundle first when the pack's bundle file is missing. Until the picture list exists this is
/// the way to play a whole game.
/// </summary>
public sealed class PlayOption : Component
{
    public const string Option = "--play", RotateOption = "--play-rotate", TwoOption = "--play-two";
    public int Pack, Picture, Count;
    public bool Rotate, Two;

    public static void RegisterIfAsked(Engine engine)
    {
        var value = engine.Options.Get(Option);
        if (value == null) return;
        if (!TryParse(value, out int pack, out int picture, out int count))
        {
            Log.Error($"{Option} needs PACK:PICTURE:COUNT (a pack id, a picture from 1, a piece count of 1 or more), got '{value}'");
            return;
        }
        bool rotate = engine.Options.Get(RotateOption) is { } r && r != "0";
        bool two = engine.Options.Get(TwoOption) is { } t && t != "0";
        engine.Scenes.AfterFirstSceneLoad += () =>
        {
            var go = new GameObject("PlayOption", engine);
            GameObject.KeepAcrossLoads(go);
            go.AddComponent(new PlayOption { Pack = pack, Picture = picture, Count = count, Rotate = rotate, Two = two });
        };
    }

    public static bool TryParse(string value, out int pack, out int picture, out int count)
    {
        pack = picture = count = 0;
        var parts = value.Split(':');
        var c = CultureInfo.InvariantCulture;
        return parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, c, out pack) && pack >= 1
            && int.TryParse(parts[1], NumberStyles.None, c, out picture) && picture >= 1
            && int.TryParse(parts[2], NumberStyles.None, c, out count) && count >= 1;
    }

    protected override void OnStart() => StartRoutine(Open());

    IEnumerator Open()
    {
        // Let the loader make its own choice first; the puzzle then replaces it.
        while (GameController.Instance == null) yield return null;
        yield return null;
        if (!SaveAndLoadAssets.IsExist(Pack))
        {
            bool copied = false;
            yield return SaveAndLoadAssets.Resave(Pack, ok => copied = ok);
            if (!copied) Log.Error($"{Option}: pack {Pack} has no bundle and the built-in one could not be copied");
        }
        var state = GameController.Instance!.GameState;
        state.SetCurrImage(Pack, Picture);
        state.CountItem = Count;
        state.CanRotate = Rotate;
        state.TwoImages = Two;
        state.FromBeginPuzzle = false;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        GameObject.Destroy(GameObject);
    }
}
