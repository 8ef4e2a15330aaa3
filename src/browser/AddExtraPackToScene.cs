/*
 * Keeps the open pack list in step with what the server announces by adding cells through the
 * scene controller. OnStart builds the scene and then subscribes to two events: one brings the
 * full pack list and tops up the placeholders, the other brings extra packs and fills a cell for
 * one of them. Both handlers raise OnAddExtraPacks once their cells are in. The count of reserved
 * placeholders carries over from OnStart to the full list, so that cells already added are not
 * added twice.
 */
using System.Collections;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Browser;

/// <summary>
/// Cells for packs the web service announces while the pack list is open: placeholders for the
/// full pack list, a reserved cell for a pushed pack, and a cell at once for the newest pack of
/// the update check.
/// </summary>
public sealed class AddExtraPackToScene : Component
{
    public PackSceneController? _packSceneController;
    public SlotsmenuController? _slotsMenu;
    int _reservEmptyPack;

    public event Action? OnAddExtraPacks;

    public int ReservedPlaceholders => _reservEmptyPack;

    VedurivStore Catalogue => GameController.Instance?.VeduriVtore ?? new VedurivStore();

    protected override void OnStart()
    {
        var scene = _packSceneController;
        if (scene == null) return;
        scene.Build();
        DownloadAllPackInfoFromServer.OnGetPacksFromServer += OnGetPacksFromServer;
        DownloadAllExtraPack.OnAddExtraPack += OnAddExtraPack;

        if (!DownloadAllPackInfoFromServer.WasGetAll && _reservEmptyPack == 0)
        {
            int n = Catalogue.CountExtraServerPack;
            for (int i = 0; i < n; i++) scene.AddEmptyPack(-1);
            _reservEmptyPack += n;
            OnAddExtraPacks?.Invoke();
        }

        if (ExtraPackAlertInfo.ExistMark())
        {
            int id = ExtraPackAlertInfo.GetId();
            if (Catalogue.IsExist(id)) ExtraPackAlertInfo.ClearMark();
            else if (scene.AddEmptyPack(3) is { } cell)
            {
                // Count 0 marks the cell as not initialised and reservePlace hides its info pane,
                // so it stays a placeholder. It already carries the pushed id, which lets
                // OnAddExtraPack find it by title.
                cell.ini(id, Type.reservePlace, false, "", 0, false, 0);
                cell.DisableImage?.Show();
                OnAddExtraPacks?.Invoke();
            }
        }
    }

    protected override void OnDestroyed()
    {
        DownloadAllPackInfoFromServer.OnGetPacksFromServer -= OnGetPacksFromServer;
        DownloadAllExtraPack.OnAddExtraPack -= OnAddExtraPack;
    }

    void OnGetPacksFromServer(PuzzlePack[] packs)
    {
        var scene = _packSceneController;
        if (scene == null) return;
        int weekId = GameController.Instance?.GameState.IdWeekPack ?? 0;
        if (weekId != 0 && packs.Any(p => p.IdPack == weekId)) _reservEmptyPack++;
        // Adds just the shortfall. With 10 packs announced, 6 cells reserved and the week pack
        // among the 10, the count rises to 7 and 3 cells follow; a negative result adds none.
        int add = packs.Length - _reservEmptyPack;
        for (int i = 0; i < add; i++) scene.AddEmptyPack(-1);
        OnAddExtraPacks?.Invoke();
    }

    void OnAddExtraPack(PuzzlePack[] packs)
    {
        var scene = _packSceneController;
        if (scene == null) return;
        Log.Info("try add emptyCell");
        var list = packs.ToList();
        if (ExtraPackAlertInfo.ExistMark())
        {
            int pushed = ExtraPackAlertInfo.GetId();
            if (list.RemoveAll(p => p.IdPack == pushed) > 0) ExtraPackAlertInfo.ClearMark();
        }
        // The catalogue change before this event may already have put a pack into a cell.
        list.RemoveAll(p => scene.Packs.Any(c => c.Title == p.IdPack));
        if (list.Count == 0) return;

        var added = new List<CellPack>();
        if (scene.AddEmptyPack(3) is { } first)
        {
            var last = list[^1];
            first.ini(last.IdPack, last.TypePack, last.IsWeek, last.LocalizeName, last.CountImages, false, last.GroupId);
            added.Add(first);
        }
        // The last pack already has the filled cell, so the loop stops one short: 4 packs ask for
        // one filled cell and 3 empty ones.
        for (int i = 0; i < list.Count - 1; i++)
            if (scene.AddEmptyPack(-1) is { } cell) added.Add(cell);
        StartRoutine(RefreshNextFrame(added));
    }

    IEnumerator RefreshNextFrame(List<CellPack> cells)
    {
        yield return null;
        // A frame has passed since the cells were added, so one may have been destroyed meanwhile
        // and is skipped.
        foreach (var cell in cells) if (!cell.IsDestroyed) cell.DisableImage?.Refresh();
        _slotsMenu?.Updatelayout();
        OnAddExtraPacks?.Invoke();
    }
}
