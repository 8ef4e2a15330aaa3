using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Browser;

/// <summary>
/// The small settings button of a pack cell: by the state the cell chose it breaks a running
/// download, removes a downloaded pack's pictures (after a question) or, for a pack that was never
/// downloaded, takes it off the list.
/// </summary>
public sealed class SettingsPack : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public enum stateSetting { hide = 0, downloading = 1, downloaded = 2, canRemove = 3 }

    public const string RemoveContentTerm = "Others/tryRemove2";
    public const string RemovePackTerm = "Others/tryRemove3";

    public Button? _setting;
    public Image? _img;
    public Sprite? _normalImg, _pressImg;
    int _idPack;
    stateSetting _state;

    public stateSetting State => _state;
    public int IdPack => _idPack;

    static VedurivStore? Catalogue => GameController.Instance?.VeduriVtore;

    protected override void OnCreate()
    {
        _setting ??= GetComponent<Button>();
        _setting?.Click.AddListener(Click);
    }

    public void ini(int id, stateSetting state)
    {
        _idPack = id;
        ChangeView(state);
    }

    public void ChangeView(stateSetting state)
    {
        _state = state;
        GameObject.SetActive(state != stateSetting.hide);
    }

    public void OnPointerDown(PointerEvent e) => Swap(_pressImg);
    public void OnPointerUp(PointerEvent e) => Swap(_normalImg);

    void Swap(Sprite? sprite)
    {
        if (_img == null || sprite == null) return;
        _img.Sprite = sprite;
        _img.RectTransform.SizeDelta = new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    void Click()
    {
        switch (_state)
        {
            case stateSetting.downloading: BreakDownload(); break;
            case stateSetting.downloaded: Ask(RemoveContentTerm, RemoveContent); break;
            case stateSetting.canRemove: Ask(RemovePackTerm, RemoveFromList); break;
        }
    }

    void BreakDownload()
    {
        Log.Info("click BreakDownload");
        SaveAndLoadPacks.BreakDownload(_idPack);
        DownloadedPacks.WaitOrder.RemoveWaitPack(_idPack);
        RemoveContent();
    }

    void Ask(string term, Action onYes)
    {
        var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        if (Catalogue?.GetByTitle(_idPack) is { } pack)
            window.SetText(Extension.Localize(term).Replace("{0}", Extension.Localize("packName/" + pack.LocalizeName)));
        window.OnClick += yes => { if (yes) onYes(); };
    }

    /// <summary>
    /// The pack's pictures, begun games, finished mark and saved boards go; the pack becomes
    /// downloadable again. Its preview and play time stay.
    /// </summary>
    public void RemoveContent()
    {
        var catalogue = Catalogue;
        var pack = catalogue?.Packs.FirstOrDefault(p => p.IdPack == _idPack);
        if (catalogue == null || pack == null) return;
        SaveAndLoadPacks.RemoveImages(_idPack);
        StoreBeginGame.Instance.Remove(_idPack);
        CellPack.SetSuccessMark(_idPack, false);
        RemoveSaves(pack);
        if (pack.TypePack == CellPack.TypePack.defaultPack)
        {
            // The built-in pack has no server folder to come back from: it stays built in, and
            // opening it copies its pictures again.
            pack.Fill(false, CellPack.TypePack.defaultPack);
            return;
        }
        ChangeView(stateSetting.canRemove);
        catalogue.MoveOrderTo(_idPack, false);
        pack.Fill(false, CellPack.TypePack.notDownloadedFree);
    }

    /// <summary>The pack leaves the list with its preview, saved boards and play time.</summary>
    public void RemoveFromList()
    {
        var catalogue = Catalogue;
        var pack = catalogue?.GetByTitle(_idPack);
        if (catalogue == null || pack == null) return;
        if (pack.PreviewDownloaded) SaveAndLoadPacks.RemovePreviewPack(_idPack);
        RemoveSaves(pack);
        LogPlayTime.HistoryStore.Instance.Remove(_idPack);
        LogPlayTime.HistoryStore.Dispose();
        catalogue.Remove(new[] { _idPack });
        ChangeView(stateSetting.hide);
    }

    static void RemoveSaves(PuzzlePack pack)
    {
        for (int n = 1; n <= pack.CountImages; n++)
        {
            SaveGameState.RemoveSave(pack.IdPack, n);
            MonitoringProgress.RemoveState(pack.IdPack, n);
        }
    }
}

/// <summary>A pane that a button shows and hides; a press outside it hides it too.</summary>
public sealed class ContentSetting : LostFocusController
{
    protected override void OnCreate() => OnLostFocus += () => GameObject.SetActive(false);

    public void Click()
    {
        bool show = !GameObject.ActiveSelf;
        GameObject.SetActive(show);
        if (show) StartWait();
    }
}
