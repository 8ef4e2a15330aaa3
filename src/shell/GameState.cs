using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The state of play: what the player has chosen. Owned by <see cref="GameController"/>; read and
/// written by the scenes. Only the tray choice, the week pack and the download-tried mark are stored.
/// </summary>
public sealed class GameState
{
    const string PiecePaneKey = "usePiecePane";
    const string WeekPackKey = "idWeekpack";
    const string TryLoadPacksKey = "tryLoadPacks";

    sealed class Events { public Action<int>? ChangeWeekPack; }

    /// <summary>Raised with the new id after the week pack was written.</summary>
    public static event Action<int>? OnChangeweekPack
    {
        add => Engine.Current.Services.GetOrAdd<Events>().ChangeWeekPack += value;
        remove => Engine.Current.Services.GetOrAdd<Events>().ChangeWeekPack -= value;
    }

    public bool FromBeginPuzzle { get; set; }
    public int CurrTitle { get; set; }
    public int CurrIndexImage { get; set; }
    public bool CanRotate { get; set; }
    public int CountItem { get; set; }
    public bool TwoImages { get; set; }
    public bool PiecePaneCurrent { get; set; }

    public bool PiecePaneLastSet
    {
        get => Prefs.GetInt(PiecePaneKey, 0) == 1;
        set => Prefs.SetInt(PiecePaneKey, value ? 1 : 0);
    }

    public int IdWeekPack
    {
        get => Prefs.GetInt(WeekPackKey, 0);
        set
        {
            Prefs.SetInt(WeekPackKey, value);
            Engine.Current.Services.GetOrAdd<Events>().ChangeWeekPack?.Invoke(value);
        }
    }

    public void SetCurrImage(int title, int indexImage)
    {
        CurrTitle = title;
        CurrIndexImage = indexImage;
    }

    public static void SetTryDownloadPack() => Prefs.SetInt(TryLoadPacksKey, 1);
    public static bool IsTriedDownloadPack() => Prefs.HasKey(TryLoadPacksKey);
    public static void ClearTryDownloadPack() => Prefs.DeleteKey(TryLoadPacksKey);
}
