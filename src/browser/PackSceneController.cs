/*
 * Turns the catalogue into a row of cells and then keeps that row current through events instead
 * of rebuilding it. OnCreate subscribes, Build makes the cells once, and OnDestroyed undoes the
 * subscriptions. Catalogue changes refresh matching cells first and then fill placeholders, which
 * are cells with title 0. Nearly everything about the centred cell goes through OnFocusedItem,
 * which stores its title in the game state; Build reads that title to return to the same cell, and
 * WritePosition saves it. Titles -1 and -2 are reserved for the photos cell and the begun puzzles.
 */
using CustomImg;
using System.Collections;
using System.Globalization;
using BtnView;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Browser;

/// <summary>
/// The pack list: a snapping carousel of pack cells (begun puzzles, the week slot, the photos, then
/// the catalogue's packs) with a play button under the centred cell. It keeps the cells in step
/// with the catalogue, the downloads and the wait list, writes where the app was closed, and asks
/// before it quits.
/// </summary>
public sealed class PackSceneController : Component
{
    public const string UnreadyTexture = "pictures/unreadyBkgr";
    public const string AddPhotoTexture = "pictures/addPhotoBKGR";

    public DeviceBackBtn? _deviceBackBtn;
    public Template? _cellPackPref;
    public Template? _cellPackPhotoCustomPref;
    public SlotsmenuController? _scroll;
    public Template? _settings;
    public FindPane.UI.FindPaneUI? _findPaneUI;
    public Transform? _buttonsParent;
    public Canvas? _canvas;
    public ListMusicConfig? _bgSound;
    PlayBtnView? _playBtn;
    /// <summary>
    /// Kept in the same order as the children of the scroll content, because Build finds a cell's
    /// index here and passes it to the carousel. Code that inserts, moves or removes a cell has to
    /// change both.
    /// </summary>
    readonly List<CellPack> _packs = new();
    /// <summary>
    /// Set by FilterPacks while it shows and hides cells and jumps to the start, and released at
    /// the end of that frame. Meanwhile scroll events do not refresh the bands at passing
    /// positions.
    /// </summary>
    bool _lockRefreshView;
    bool _built;
    YesNoWindow? _exitWindow;
    Action<int>? _onBeginWait;
    /// <summary>
    /// True once CreateBegunCell has subscribed to the begun-puzzle store, so that OnDestroyed
    /// unsubscribes only when the list got that far.
    /// </summary>
    bool _listensBegun;

    public List<CellPack> Packs => _packs;
    public bool LockRefreshView { set => _lockRefreshView = value; }
    public PlayBtnView? PlayBtn => _playBtn;

    static GameController? Controller => GameController.Instance;
    static VedurivStore Catalogue => Controller?.VeduriVtore ?? new VedurivStore();
    /// <summary>
    /// Without a controller every read makes a new object, so a value written through this property
    /// is not kept for the next read.
    /// </summary>
    static GameState State => Controller?.GameState ?? new GameState();

    /// <summary>
    /// The static events outlive this scene, so each subscription here needs its counterpart in
    /// OnDestroyed; otherwise a destroyed list would still be called and kept in memory.
    /// </summary>
    protected override void OnCreate()
    {
        if (_deviceBackBtn != null) _deviceBackBtn.OnClickEscape += OnBackKey;
        _playBtn = _buttonsParent?.Find("PlayBtn")?.GameObject.GetComponent<PlayBtnView>();
        VedurivStore.OnChangeState += OnChangeState;
        VedurivStore.OnRemovePack += OnRemovePack;
        SlotsmenuController.OnChangePosition += OnChangePosition;
        SlotsmenuController.OnFocused += OnFocusedItem;
        SaveAndLoadPacks.OnDownloaded += OnDownloaded;
        _onBeginWait = OnBeginWaitPack;
        WaitOrder.OnBeginWaitPack += _onBeginWait;
        CellPack.OnChangeView += OnChangeView;
        FTPConnect.OnInternetNotFound += OnInternetNotFound;
        if (_bgSound != null) AudioController.PlayListMusic(_bgSound);
        Engine.Screen.Resized += OnResized;
        SetSceneKey("Scene");
    }

    protected override void OnDestroyed()
    {
        if (_deviceBackBtn != null) _deviceBackBtn.OnClickEscape -= OnBackKey;
        VedurivStore.OnChangeState -= OnChangeState;
        VedurivStore.OnRemovePack -= OnRemovePack;
        SlotsmenuController.OnChangePosition -= OnChangePosition;
        SlotsmenuController.OnFocused -= OnFocusedItem;
        SaveAndLoadPacks.OnDownloaded -= OnDownloaded;
        if (_onBeginWait != null) WaitOrder.OnBeginWaitPack -= _onBeginWait;
        CellPack.OnChangeView -= OnChangeView;
        FTPConnect.OnInternetNotFound -= OnInternetNotFound;
        Engine.Screen.Resized -= OnResized;
        if (_listensBegun) StoreBeginGame.Instance.OnRemove -= OnBeginRemoved;
        _photoPreview?.Dispose();
        _photoPreview = null;
        if (_scroll != null) _scroll.OnChangeValue -= OnScrollValue;
        SetSceneKey("SceneClose");
    }

    /// <summary>
    /// The value joins the scene name and the engine's running time with at most two decimals: a
    /// time of 12.3456 gives "PackScene12.35". The invariant culture keeps the decimal point the
    /// same in every locale. Nothing is recorded until Firebase is initialised.
    /// </summary>
    void SetSceneKey(string key)
    {
        if (FirebaseIni.Isini)
            CrashReport.SetCustomKey(key, "PackScene" + Engine.Time.RealTime.ToString("0.##", CultureInfo.InvariantCulture));
    }

    protected override void OnStart() => Build();

    /// <summary>Builds the list once; the reserved cells of announced packs need it built first.</summary>
    public void Build()
    {
        // Build can be called before OnStart by code that adds cells, so the later call must do
        // nothing, or the row would be doubled.
        if (_built) return;
        _built = true;
        var catalogue = Catalogue;
        var state = State;
        var list = catalogue.Packs.ToList();
        var week = SetWeekPack(catalogue, state.IdWeekPack);
        // The week pack has its own slot, so it leaves the ordinary list, except when its type is
        // loseShowPack; then it stands in both places.
        if (state.IdWeekPack != 0) list.RemoveAll(p => p.IdPack == state.IdWeekPack && p.TypePack != Type.loseShowPack);
        if (_scroll != null) _scroll.OnChangeValue += OnScrollValue;

        foreach (var pack in OrderPacks(list))
        {
            var cell = NewCell(_cellPackPref);
            if (cell == null) continue;
            FillNoPicture(cell, pack);
            _packs.Add(cell);
        }
        // The inserts run in this order to match the sibling indexes set on the cells. With packs
        // p1 and p2 the list becomes week, p1, p2; then week, photos, p1, p2; then begun, week,
        // photos, p1, p2. The week slot thus ends at index 1, where FillPlaceholders looks for it.
        if (week != null) _packs.Insert(0, week);
        var photos = CreatePhotosCell();
        if (photos != null) _packs.Insert(Math.Min(1, _packs.Count), photos);
        var begun = CreateBegunCell();
        if (begun != null) _packs.Insert(0, begun);

        if (_scroll != null)
        {
            var content = _scroll.Content!.Transform;
            _scroll._widthScroll = content.ChildCount > 0 ? content.GetChild(0).GameObject.GetComponent<RectTransform>()?.Size.X ?? 0 : 0;
            _scroll.SetCountObj(content.ChildCount, true);
            _scroll.Updatelayout();
        }
        week?.Transform.SetSiblingIndex(1);
        // The row must have its padded width before a jump can find a cell's place.
        _canvas?.UpdateLayout();

        if (WindowController.CanOpenWindow()) AdsController.ShowInterst();

        int current = state.CurrTitle;
        if (_scroll != null)
        {
            // Title 0 means no remembered cell, so the row starts at its first item. The reserved
            // titles -1 and -2 are found like any pack, and a title that is no longer in the list
            // causes no jump.
            if (current == 0) _scroll.GoToItemImidiatly(0);
            else
            {
                int at = _packs.FindIndex(c => c.Title == current);
                if (at >= 0) _scroll.GoToItemImidiatly(at);
            }
        }
        _canvas?.UpdateLayout();
        bool now = LoadPane.Instance == null;
        foreach (var cell in _packs)
        {
            if (cell.DisableImage is not { } band) continue;
            if (band.IsNeedShow) cell.UpdateImage(now);
            else band.Hide();
        }
    }

    /// <summary>Three stable sorts: order index descending, then downloaded first, then today's announced pack first.</summary>
    public static List<PuzzlePack> OrderPacks(IEnumerable<PuzzlePack> packs)
    {
        // LINQ's ordering is stable, so each later sort outranks the earlier ones and keeps their
        // order among equals. Take A (index 5, not downloaded), B (3, downloaded) and C (1,
        // downloaded): the first sort gives A, B, C and the second B, C, A. If A was announced
        // today, the last sort gives A, B, C.
        var ordered = packs.OrderByDescending(p => p.OrderIndex)
            .OrderBy(p => p.TypePack is Type.defaultPack or Type.downloaded ? 0 : 1)
            .ToList();
        // GetPriorId deletes a record that is out of date or unreadable, so ordering the list can
        // also change the stored preferences. Its 0 leaves the order as it is.
        if (ExtraPackPriorityOrder.IsExist() && ExtraPackPriorityOrder.GetPriorId() is var prior and not 0)
            ordered = ordered.OrderBy(p => p.IdPack == prior ? 0 : 1).ToList();
        return ordered;
    }

    /// <summary>
    /// Gives null when the template or the carousel is missing, and callers then skip the cell. The
    /// new cell is only a child of the content: the caller fills it, sets its sibling index if
    /// needed and adds it to the list.
    /// </summary>
    CellPack? NewCell(Template? template)
    {
        if (template == null || _scroll == null) return null;
        var cell = template.Instantiate<CellPack>(_scroll.Content!.Transform);
        MeasureBand(cell);
        return cell;
    }

    /// <summary>
    /// Null until a first band has been measured, and null again after a resize. The two edges of
    /// each axis are kept as a start and a length: edges 100 and 900 are stored as 100 and 800, and
    /// XMax gives back 900.
    /// </summary>
    Rect? _canvasBounds;

    /// <summary>
    /// The band of a new cell against the canvas: the first cell is measured by the band itself, the
    /// others take the same edges and size, so a list of hundreds of cells lays the canvas out once.
    /// </summary>
    void MeasureBand(CellPack cell)
    {
        if (_canvas == null || cell.DisableImage is not { } band) return;
        if (_canvasBounds == null)
        {
            band.Ini(_canvas);
            _canvasBounds = new Rect(band.posX.X, band.posY.X, band.posX.Y - band.posX.X, band.posY.Y - band.posY.X);
            _bandSize = new System.Numerics.Vector2(band.width, band.height);
            return;
        }
        var c = _canvasBounds.Value;
        band.posX = new System.Numerics.Vector2(c.X, c.XMax);
        band.posY = new System.Numerics.Vector2(c.Y, c.YMax);
        band.width = _bandSize.X;
        band.height = _bandSize.Y;
    }

    /// <summary>
    /// Written together with _canvasBounds and meaningful only while that has a value.
    /// </summary>
    System.Numerics.Vector2 _bandSize;

    // A desktop window changes size: the bands take the new edges, and cells come and go by them.
    void OnResized()
    {
        // Clearing the cache first makes the first cell with a band measure the canvas again, and
        // the rest copy its result. Without this they would all get the edges of the old window
        // size.
        _canvasBounds = null;
        foreach (var cell in _packs) MeasureBand(cell);
        _scroll?.Updatelayout();
        RefreshAll();
    }

    /// <summary>
    /// The cell does not free a picture marked as built in, so this must be true only for previews
    /// that do not come from the server.
    /// </summary>
    static bool BuiltInPreview(PuzzlePack pack) => !string.IsNullOrEmpty(pack.NamePreview) && !pack.IsPackFromServer;

    /// <summary>
    /// Leaves the preview out, so filling a long list does not read a picture for every pack; Build
    /// then calls UpdateImage just for the cells whose band needs showing.
    /// </summary>
    static void FillNoPicture(CellPack cell, PuzzlePack pack) =>
        cell.ini(pack.IdPack, pack.TypePack, pack.IsWeek, pack.LocalizeName, pack.CountImages, BuiltInPreview(pack), pack.GroupId);

    static void FillWithPicture(CellPack cell, PuzzlePack pack) =>
        cell.ini(pack.PreviewImage, pack.IdPack, pack.TypePack, pack.IsWeek, pack.LocalizeName, pack.CountImages, BuiltInPreview(pack), pack.GroupId);

    /// <summary>
    /// The slot is made even when there is no week pack or the catalogue lacks it. It then has
    /// title 0 with the week flag set, and waits as a placeholder for a later catalogue change.
    /// </summary>
    CellPack? SetWeekPack(VedurivStore catalogue, int weekId)
    {
        var cell = NewCell(_cellPackPref);
        if (cell == null) return null;
        var pack = weekId != 0 ? catalogue.GetByTitle(weekId) : null;
        if (pack != null) FillWithPicture(cell, pack);
        else cell.ini(0, Type.notDownloadedFree, true, "", 0, false, 0);
        return cell;
    }

    CellPack? CreatePhotosCell()
    {
        var cell = NewCell(_cellPackPhotoCustomPref ?? _cellPackPref);
        if (cell == null) return null;
        var ids = CustomImgStore.Instance.Ids;
        int count = ids.Count;
        var picture = count == 0 ? Resources.LoadTexture(AddPhotoTexture) : null;
        cell.ini(picture, -1, Type.CustomImg, false, "MyPhoto", count, true, 0);
        if (count == 0 && picture == null) cell.SetMainImage(null, false, true);
        // Until the preview of the last id in the store arrives, the cell has no picture;
        // OnPhotoPreview supplies one or falls back to the add-photo picture.
        if (count > 0) CustomImgStore.Instance.LoadPreivew((uint)ids[^1], (_, bytes) => OnPhotoPreview(cell, bytes));
        cell.Transform.SetSiblingIndex(1);
        return cell;
    }

    // The photos cell counts as built in, so it never frees its picture: the list frees the photo's.
    Texture2D? _photoPreview;

    // The newest photo shows on the photos cell; without one the cell keeps its add-photo picture and waits.
    void OnPhotoPreview(CellPack cell, byte[]? bytes)
    {
        // The bytes can arrive after the cell or the whole list is gone. Leaving before a texture
        // is created means there is nothing to free.
        if (cell.IsDestroyed || IsDestroyed) return;
        Texture2D? t = null;
        if (bytes != null)
        {
            try { t = new LoadCellImage.LoadCellImagePhoto().CreateTexture(0, bytes); }
            catch (Exception ex) { Log.Exception(ex, "photos cell preview"); }
        }
        if (t != null)
        {
            // Only textures created here go into this field, so the shared add-photo resource is
            // never disposed by the list. If decoding fails, t stays null and the fallback picture
            // is shown.
            _photoPreview?.Dispose();
            _photoPreview = t;
            cell.SetMainImage(t, false);
        }
        else cell.SetMainImage(Resources.LoadTexture(AddPhotoTexture), false, true);
    }

    CellPack? CreateBegunCell()
    {
        var cell = NewCell(_cellPackPref);
        if (cell == null) return null;
        var store = StoreBeginGame.Instance;
        cell.ini(Resources.LoadTexture(UnreadyTexture), -2, Type.BeginPuzzle, false, "BeginPuzzle", store.CountRec, true, 0);
        cell.Transform.SetSiblingIndex(0);
        store.OnRemove += OnBeginRemoved;
        _listensBegun = true;
        return cell;
    }

    /// <summary>
    /// Both arguments are ignored: the count is read again from the store, so it stays right
    /// however many records were removed.
    /// </summary>
    void OnBeginRemoved(int pack, int picture)
    {
        var cell = _packs.FirstOrDefault(c => c.Title == -2);
        cell?.SetCount(StoreBeginGame.Instance.CountRec);
    }

    /// <summary>A placeholder at a sibling index (below 0: the end).</summary>
    public CellPack? AddEmptyPack(int index)
    {
        var cell = NewCell(_cellPackPref);
        if (cell == null) return null;
        // The count already includes the new cell. With five cells before the call it is 6: index
        // 2 stays 2, while -1 or 9 becomes 5, the end. The carousel's own counts are not changed
        // here; FilterCountPackUpdate renews them after extra packs are added.
        int count = _scroll!.Content!.Transform.ChildCount;
        int at = index < 0 || index >= count ? count - 1 : index;
        cell.Transform.SetSiblingIndex(at);
        cell.ini(0, Type.notDownloadedFree, false, "", 0, false, 0);
        _packs.Insert(Math.Min(at, _packs.Count), cell);
        return cell;
    }

    // ---- catalogue changes ----

    void OnChangeState(PuzzlePack[] packs)
    {
        if (packs.Length == 0 || _scroll == null) return;
        int weekId = State.IdWeekPack;
        var left = packs.ToList();
        var matched = new HashSet<PuzzlePack>();
        var placeholders = new List<CellPack>();
        int centre = _scroll.CenterChildIndex();
        foreach (var child in _scroll.Content!.Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<CellPack>() is not { } cell) continue;
            // Every cell that shows the pack is refreshed: the week pack may stand twice.
            var pack = left.FirstOrDefault(p => p.IdPack == cell.Title && cell.Title != 0
                || cell.IsCurrWeekPack && cell.IsWeek && p.IsWeek && p.IdPack == weekId && weekId != 0);
            // The cell is refilled without a picture, and a preview is loaded only if the cell has
            // none and the pack's preview is already downloaded. A texture that arrives after the
            // cell was destroyed is disposed in the callback, since nobody else holds it. A change
            // to the centred cell runs the focus step again so that the play button follows it.
            if (pack != null)
            {
                FillNoPicture(cell, pack);
                if (!cell.ExistMainImage && pack.PreviewDownloaded)
                    pack.LoadPreview(cell, t => { if (!cell.IsDestroyed && t != null) cell.SetMainImage(t, true); else t?.Dispose(); });
                matched.Add(pack);
                if (child.GetSiblingIndex() == centre) OnFocusedItem(child);
            }
            if (cell.Title == 0) placeholders.Add(cell);
        }
        // Matched packs are removed only after the loop, because one pack may match several cells.
        // What remains has no cell yet.
        left.RemoveAll(matched.Contains);
        FillPlaceholders(placeholders, left, centre);
    }

    /// <summary>
    /// The packs left over fill the placeholders from the last one back. The week slot takes only
    /// the week pack, and a pack that may not go there is kept for the next placeholder, never dropped.
    /// </summary>
    void FillPlaceholders(List<CellPack> placeholders, List<PuzzlePack> packs, int centre)
    {
        int weekId = State.IdWeekPack;
        // The week slot is recognised by sibling index 1 and leaves the placeholders even when no
        // week pack came, so an ordinary pack cannot land in it.
        var weekSlot = placeholders.FirstOrDefault(c => c.Transform.GetSiblingIndex() == 1);
        if (weekSlot != null)
        {
            placeholders.Remove(weekSlot);
            var weekPack = packs.FirstOrDefault(p => p.IsWeek && p.IdPack == weekId && weekId != 0);
            if (weekPack != null)
            {
                packs.Remove(weekPack);
                Fill(weekSlot, weekPack, centre);
            }
        }
        // The first n placeholders are filled in reverse. With placeholders a, b, c and packs p,
        // q, n is 2: p goes to b, q to a, and c stays empty for a later change. Packs beyond the
        // number of placeholders get no cell in this call.
        int n = Math.Min(placeholders.Count, packs.Count);
        for (int i = 0; i < n; i++) Fill(placeholders[n - 1 - i], packs[i], centre);
    }

    void Fill(CellPack cell, PuzzlePack pack, int centre)
    {
        FillWithPicture(cell, pack);
        if (cell.DisableImage is { IsShow: true }) cell.UpdateImage(false);
        if (cell.Transform.GetSiblingIndex() == centre) OnFocusedItem(cell.Transform);
    }

    void OnRemovePack(int id)
    {
        int at = _packs.FindIndex(c => c.Title == id);
        if (at < 0 || _scroll == null) return;
        var cell = _packs[at];
        // The new focus is chosen before the cell is destroyed, while its neighbours can still be
        // found from its index. The next active cell on the right wins, then the nearest active
        // one on the left; cells hidden by the filter are passed over. If there is none, the play
        // button is hidden.
        Transform? next = _packs.Skip(at + 1).FirstOrDefault(c => c.GameObject.ActiveSelf)?.Transform;
        if (next == null)
        {
            var content = _scroll.Content!.Transform;
            for (int i = cell.Transform.GetSiblingIndex() - 1; i >= 0 && next == null; i--)
                if (content.GetChild(i).GameObject.ActiveSelf) next = content.GetChild(i);
        }
        GameObject.Destroy(cell.GameObject);
        _packs.RemoveAt(at);
        _scroll.SetCountObj(_packs.Count, false);
        _scroll.SetCountActiveObj(_scroll.CountActiveObj - 1);
        RefreshAll();
        if (next != null) OnFocusedItem(next);
        else _playBtn?.Hide(true);
    }

    // ---- focus and the play button ----

    void OnScrollValue(System.Numerics.Vector2 _)
    {
        if (!_lockRefreshView) RefreshAll();
    }

    void RefreshAll()
    {
        foreach (var cell in _packs) cell.DisableImage?.Refresh();
    }

    /// <summary>
    /// The lock is static and so holds for all cells while the row moves. OnFocusedItem releases
    /// it, so every move has to end in a focus call.
    /// </summary>
    void OnChangePosition()
    {
        CellPack.LockInteract = true;
        _playBtn?.Hide(true);
        CellPack.DeselectCurrent();
    }

    /// <summary>
    /// Called by the carousel when it settles, and directly when the centred cell is refilled or
    /// its neighbour is removed. An item without a cell hides the button and leaves the remembered
    /// title unchanged.
    /// </summary>
    void OnFocusedItem(Transform? item)
    {
        CellPack.LockInteract = false;
        var cell = item?.GameObject.GetComponent<CellPack>();
        if (cell == null)
        {
            _playBtn?.Hide(true);
            return;
        }
        State.CurrTitle = cell.Title;
        ShowPlayButton(cell);
        StartRoutine(SelectNextFrame(cell));
    }

    IEnumerator SelectNextFrame(CellPack cell)
    {
        yield return null;
        // The cell may have been destroyed during the frame of waiting.
        if (!cell.IsDestroyed) cell.SetCurrent();
    }

    void ShowPlayButton(CellPack cell)
    {
        if (_playBtn == null) return;
        _playBtn.Hide(false);
        _playBtn.ChangeView(cell.TypePackVal, cell.DownloadNow);
        _playBtn._click = cell.OnClickButton;
        // This must stay last: it overrides the Hide(false) above, because an empty begun cell has
        // nothing to play.
        if (cell.Title == -2 && StoreBeginGame.Instance.CountRec == 0) _playBtn.Hide(true);
    }

    /// <summary>
    /// Raised for any cell, but only the one with the remembered title matters. Unlike
    /// ShowPlayButton this does not call Hide(false), so a change during scrolling does not ask for
    /// the hidden button to appear.
    /// </summary>
    void OnChangeView(CellPack cell)
    {
        if (_playBtn == null || cell.Title != State.CurrTitle) return;
        _playBtn.ChangeView(cell.TypePackVal, cell.DownloadNow);
        if (cell.Title == -2 && StoreBeginGame.Instance.CountRec == 0) _playBtn.Hide(true);
    }

    void OnBeginWaitPack(int id)
    {
        if (_scroll == null || _playBtn == null) return;
        int centre = _scroll.CenterChildIndex();
        // An empty row or an unsettled position may give an index with no child, and GetChild
        // needs a valid one.
        if (centre < 0 || centre >= _scroll.Content!.Transform.ChildCount) return;
        if (_scroll.Content!.Transform.GetChild(centre).GameObject.GetComponent<CellPack>() is { } cell && cell.Title == id)
            ShowPlayButton(cell);
    }

    /// <summary>A download ended: every cell of that pack stops its download look.</summary>
    void OnDownloaded(int id, bool ok)
    {
        int centre = _scroll?.CenterChildIndex() ?? -1;
        foreach (var cell in _packs.Where(c => c.Title == id).ToArray())
        {
            cell.SetDownloadAnim(false);
            cell.SettingState();
            if (_playBtn != null && cell.Transform.GetSiblingIndex() == centre) ShowPlayButton(cell);
        }
    }

    void OnInternetNotFound()
    {
        if (WindowController.CanOpenWindow()) { Message("Others/internetNotFound"); return; }
        // While another window blocks the message, it waits until all are closed. The user may
        // have left the pack list by then, so the scene is checked again before it is shown.
        WindowController.OnAllClose(() =>
        {
            if (Engine.Scenes.ActiveScene.Name == nameof(AppSettings.Scenes.PackScene)) Message("Others/internetNotFound");
        });
    }

    static void Message(string term) => (WindowsStore.Instance?.CreateMessage() ?? MessageWindow.Create()).Ini(Extension.Localize(term), true, false);

    // ---- buttons ----

    void OnBackKey()
    {
        // Locked before the window opens, or Escape would be reported again while the question
        // stands. Answering no releases the lock; after yes it stays, as the app is quitting.
        if (_deviceBackBtn != null) _deviceBackBtn.Lock = true;
        GoToDiffMenu();
    }

    /// <summary>The exit confirmation; yes breaks every download, writes where the app was and quits.</summary>
    public void GoToDiffMenu()
    {
        // Only a window that still exists blocks a second one; after a no has closed it, the
        // question can be asked again.
        if (_exitWindow is { IsDestroyed: false }) return;
        var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        window.SetExitView();
        window.SetText(Extension.Localize(DownloadedPacks.WaitOrder.IsWaitAny() ? "Others/exit2" : "Others/exit"));
        Analytics.LogEvent.Create("ClickCloseApp").Send();
        GameAnalytics.NewDesignEvent("ClickCloseApp");
        window.OnClick += yes =>
        {
            if (!yes)
            {
                if (_deviceBackBtn != null) _deviceBackBtn.Lock = false;
                return;
            }
            // Downloads are stopped and the position is written before the quit request, so both
            // are done by the time the engine shuts down.
            FTPConnect.BreakDownloadAll();
            WritePosition();
            Analytics.LogEvent.Create("ClickExit").Send();
            GameAnalytics.NewDesignEvent("ClickExit");
            Engine.RequestQuit();
        };
        _exitWindow = window;
    }

    public void OpenSettingsWindow()
    {
        // The template set on the component wins over the registered one; if neither exists, the
        // call only leaves a journal entry.
        var template = _settings ?? Resources.LoadTemplate(SettingsWindowPath);
        if (template != null) template.Instantiate();
        else Journal.Write("settings-window", ("call", "Open"));
    }

    /// <summary>Where the settings window's template is registered.</summary>
    public const string SettingsWindowPath = "Prefabs/Windows/SettingsWindow";

    public void GoToStartScrollPos() => _scroll?.GoToStartPos();

    /// <summary>
    /// The app may be closed from outside without the exit question, so the position is also saved
    /// whenever focus is lost.
    /// </summary>
    protected override void OnFocus(bool focused)
    {
        if (!focused) WritePosition();
    }

    /// <summary>
    /// The title is written with the invariant culture, so the reserved titles read "-1" and "-2"
    /// in every locale.
    /// </summary>
    void WritePosition()
    {
        var record = new ClosedPosition();
        record.Load();
        record.AddNoAlloc(nameof(ClosedPosition.MainKey.Scene), Engine.Scenes.ActiveScene.Name,
            nameof(ClosedPosition.MainKey.PackId), State.CurrTitle.ToString(CultureInfo.InvariantCulture));
    }
}
