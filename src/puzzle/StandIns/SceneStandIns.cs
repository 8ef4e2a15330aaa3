using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Puzzle;

// Smallest forms of what the puzzle scene calls before their own parts exist: each keeps the name
// and the call, and journals what the full one would do.

/// <summary>The tutorial window: not built yet, so it never needs showing.</summary>
public static class TutorialWindow
{
    public static bool IsNeedShow() => false;
    public static void ShowTutorial(Action? callback) => callback?.Invoke();
}

/// <summary>Background sizing of the in-game settings: the board's background is the camera's own colour for now.</summary>
public sealed class BgSizeController : Component
{
    public void Ini() => Journal.Write("puzzle-bg", ("call", "Ini"));
}

/// <summary>The play-time log: new and continued games, and the finished game's time bucket.</summary>
public sealed class LogPlayTime
{
    public void NewGame(int pack, int picture) => Journal.Write("play-time", ("call", "NewGame"), ("pack", pack), ("picture", picture));
    public void ContinueGame(int pack, int picture) => Journal.Write("play-time", ("call", "ContinueGame"), ("pack", pack), ("picture", picture));
    public string GetTimeAndRemove() => "0";
}

/// <summary>The rating prompt's points: journaled; the prompt itself is never due yet. The player can switch it off.</summary>
public static class Rate
{
    public const string NotShowKey = "notShowRate";
    public static bool IsSetNotShow() => Prefs.GetInt(NotShowKey, 0) != 0;
    public static void SetNotShow() => Prefs.SetInt(NotShowKey, 1);
    public static void IncVal(int points) => Journal.Write("rate", ("call", "IncVal"), ("points", points));
    public static bool NeedShow() => false;
}

/// <summary>The photo store: no photo puzzles yet, so no photo can be read.</summary>
public static class CustomImgStore
{
    public static IReadOnlyList<int>? Ids => null;

    public static Texture2D? LoadImg(int id)
    {
        Log.Error("photo " + id.ToString(CultureInfo.InvariantCulture) + " cannot be read: photo puzzles are not built yet");
        return null;
    }
}

/// <summary>The finish overlay's set-up; the overlay itself is the scene layout's plain finish view for now.</summary>
public static class ExplosionController
{
    public sealed record Setup(bool MaySave, string FileName, Action Replay, Texture2D Picture, Sprite? Second, Vector2 Size, bool Rate);
}
