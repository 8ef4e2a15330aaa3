using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The pack announced by a push message (0: none). Set by the push listener, read by the loader
/// and the pack list, which clears it once it has placed the pack.
/// </summary>
public static class ExtraPackAlertInfo
{
    sealed class State { public volatile int Id; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool ExistMark() => S.Id != 0;
    public static int GetId() => S.Id;
    public static void SetWaitPack(int id) => S.Id = id;
    public static void ClearMark() => S.Id = 0;

    /// <summary>Makes the announced pack current and opens the pack list (at once on a cold start).</summary>
    public static void GoToPackScene(bool coldStart)
    {
        var controller = GameController.Instance;
        if (controller != null) controller.GameState.CurrTitle = S.Id;
        if (coldStart)
        {
            Engine.Current.Scenes.LoadScene(nameof(AppSettings.Scenes.PackScene));
            return;
        }
        if (Engine.Current.Scenes.ActiveScene.BuildIndex == (int)AppSettings.Scenes.GameScene) return;
        Jigsaw.Content.CheckPuzzleUpdateFromServer.Find()?.Request();
        if (controller != null) controller.GameState.CurrTitle = S.Id;
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
    }
}
