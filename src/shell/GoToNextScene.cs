/*
 * Turns the stored record into a state of play and one scene to open. Open reads the pack first,
 * because the scene, picture and begin flag are taken only when that pack can be used, then the
 * puzzle settings. Values go into the controller's GameState as they are read, while sceneName,
 * malformed and resumable collect what the final checks need. The controller must already exist
 * for the choices to reach the next scene.
 */
using System.Globalization;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace Jigsaw.Shell;

/// <summary>
/// The loader's choice of the first scene: keeps the loader's objects alive, then opens the pack
/// list for a pushed pack, else the place of the closed-position record, else the pack list.
/// Consumed keys leave the stored record at once, so an interrupted start does not repeat them.
/// </summary>
public sealed class GoToNextScene : Component
{
    public List<GameObject> _dontDestroy = new();

    protected override void OnStart()
    {
        // Must come before Open, which may load another scene.
        foreach (var go in _dontDestroy) if (go != null && !go.IsDestroyed) GameObject.KeepAcrossLoads(go);
        Open();
    }

    void Open()
    {
        var position = new ClosedPosition();
        // A pushed pack wins: the record is deleted unread, so the old place does not come back at
        // a later start.
        if (ExtraPackAlertInfo.ExistMark())
        {
            ExtraPackAlertInfo.GoToPackScene(true);
            position.Clear();
            return;
        }

        var controller = GameController.Instance;
        var state = controller?.GameState ?? new GameState();
        var catalogue = controller?.VeduriVtore ?? new VedurivStore();

        position.Load();
        string sceneName = nameof(AppSettings.Scenes.PackScene);
        // A bad value does not stop the reading, so later keys are still consumed; it only rules
        // out the puzzle and picture scenes at the end.
        bool malformed = false;

        if (position.ContainsKey(nameof(ClosedPosition.MainKey.PackId)))
        {
            string raw = position.TakeAway(nameof(ClosedPosition.MainKey.PackId)) ?? "";
            if (!TryInt(raw, out int id))
            {
                malformed = true;
                id = 0;
            }
            // The ids -1 and -2 are accepted without a catalogue lookup. An id such as 7 that the
            // catalogue lacks becomes 0, which skips the block below. A stored "0" or "abc" clears
            // the whole record, so no later key is found either.
            if (id == -1 || id == -2) state.CurrTitle = id;
            else if (id != 0) state.CurrTitle = catalogue.GetByTitle(id) == null ? 0 : id;
            else position.Clear();
        }

        int current = state.CurrTitle;
        if (current != 0)
        {
            // Negative ids have no device check. A positive one missing from the device stays
            // current, but sceneName remains the pack list.
            if (current < 0 || SaveAndLoadAssets.IsExist(current))
            {
                if (position.ContainsKey(nameof(ClosedPosition.MainKey.Scene)))
                    sceneName = position.TakeAway(nameof(ClosedPosition.MainKey.Scene)) ?? sceneName;
                if (position.ContainsKey(nameof(ClosedPosition.MainKey.ImgId)))
                {
                    if (TryInt(position.TakeAway(nameof(ClosedPosition.MainKey.ImgId)), out int img)) state.CurrIndexImage = img;
                    else malformed = true;
                }
                if (position.ContainsKey(nameof(ClosedPosition.MainKey.FromBeginPack)))
                {
                    if (bool.TryParse(position.TakeAway(nameof(ClosedPosition.MainKey.FromBeginPack)), out bool fromBegin)) state.FromBeginPuzzle = fromBegin;
                    else malformed = true;
                }
            }
            else
            {
                Log.Exception(new InvalidOperationException("pack " + current + " not exist at device, but try load."));
            }
        }

        bool resumable = false;
        if (position.ContainsKey("CountItem"))
        {
            // The &= operator does not short-circuit, so all three keys leave the record even when
            // the first fails to parse. A missing key gives null, which fails too.
            bool ok = TryInt(position.TakeAway("CountItem"), out int count);
            ok &= bool.TryParse(position.TakeAway("CanRotate"), out bool rotate);
            ok &= bool.TryParse(position.TakeAway("TwoImages"), out bool two);
            if (ok)
            {
                state.CountItem = count;
                state.CanRotate = rotate;
                state.TwoImages = two;
                // A zero count or picture index cannot be resumed: count 100 with index 0 ends at
                // the pack list.
                resumable = state.CountItem != 0 && state.CurrIndexImage != 0;
            }
            else malformed = true;
        }

        if (!malformed && sceneName == nameof(AppSettings.Scenes.GameScene) && resumable)
        {
            AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
            return;
        }
        if (!malformed && sceneName == nameof(AppSettings.Scenes.MainMenuScene))
        {
            SaveLastImg.CanGetSave = false;
            AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
            return;
        }

        if (FirstRunData.IsFirstSession)
        {
            // The first default pack in catalogue order becomes current; with none, CurrTitle
            // stays as it was.
            foreach (var pack in catalogue.Packs)
                if (pack.TypePack == CellPack.TypePack.defaultPack) { state.CurrTitle = pack.IdPack; break; }
        }
        // Only the pack list can be opened without state: a puzzle that cannot be resumed, a
        // damaged value or an unknown scene name all land here.
        Engine.Scenes.LoadScene(nameof(AppSettings.Scenes.PackScene));
    }

    /// <summary>
    /// Accepts "-1" but rejects null, " 5" and "1,000", whatever the current culture.
    /// </summary>
    static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
