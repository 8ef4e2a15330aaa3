/*
 * Builds and runs the carousel of pictures for a catalogue pack, the begun puzzles or the photos.
 * OnCreate hooks the carousel events, then OnStart runs StartList, which picks the record and the
 * loader by pack id, makes the cells, lets Place settle the carousel and lifts the curtain. From
 * then on carousel events drive the counter, play button, shadow and picture loading, while store
 * events add or remove cells. The handlers share allObjs, _countImages and the game state's
 * CurrIndexImage, which is stored when the scene goes or the app loses focus.
 */
using CustomImg;
using System.Collections;
using System.Globalization;
using System.Numerics;
using BtnView;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using LoadCellImage;
using PuzzlePart;

namespace Jigsaw.Browser;

/// <summary>
/// The picture list ("MainMenuScene"): the pictures of one pack, the begun puzzles (-2) or the
/// photos (-1) in the snapping carousel, with the header, the counter, the shadow under the settled
/// cell and the play button. It remembers the last picture of the pack and where the app was left.
/// </summary>
public sealed class MainMenuSceneController : Component
{
    /// <summary>
    /// Both are negative, which sets them apart from the catalogue packs: GoToPackScene unloads a
    /// bundle only for an id above 0.
    /// </summary>
    public const int BeginPuzzleId = -2, CustomImgId = -1;
    public const string AddPhotoPath = "Prefabs/CustomImg/AddPhotoBtn";

    public Canvas? _canvas;
    public SlotsmenuController? _slotsMenu;
    public ScrollCell? _scrollCell;
    public GameObject? _shadow;
    public PlayBtnView? _playBtn;
    public Label? _count;
    public Label? _header;
    public ListMusicConfig? _bgSoudn;

    /// <summary>
    /// Picture cells only, without the add-photo button. A photo added later goes to the end here
    /// but to the front on screen, so cells are looked up by pack and picture, not by screen
    /// position.
    /// </summary>
    public readonly List<ScrollCell> allObjs = new();
    /// <summary>
    /// Lets one OnChangeValue pass without hiding the shadow; OnFocused sets it again each time a
    /// selectable item settles.
    /// </summary>
    bool _shadowNextFrame = true;
    int _packId;
    ILoadCellImage? _loadCellImage;
    /// <summary>
    /// Counts carousel items, not pictures: the photo list includes the add-photo button, so 3
    /// photos give 4.
    /// </summary>
    int _countImages;
    AdsShowCatcher? showCatcher;
    /// <summary>
    /// Set through the callback given to showCatcher; while it is true, losing focus does not store
    /// the position.
    /// </summary>
    bool _ignoreChnageFocus;
    bool _subscribedBegin, _subscribedPhotos;
    PuzzlePack? _record;

    /// <summary>The carousel's content: the items, in screen order.</summary>
    Transform? Items => _slotsMenu?.Content?.Transform;

    public int PackId => _packId;
    public int CountImages => _countImages;
    public ILoadCellImage? Loader => _loadCellImage;
    /// <summary>The list has built its cells and placed the carousel.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// Throws without a game controller, so code that must survive its absence, such as
    /// OnDestroyed, reads GameController.Instance itself.
    /// </summary>
    static GameState State => GameController.Instance?.GameState ?? throw new InvalidOperationException("the picture list needs the game controller");

    protected override void OnCreate()
    {
        showCatcher = new AdsShowCatcher(v => _ignoreChnageFocus = v);
        if (_slotsMenu != null)
        {
            if (_scrollCell?.GetComponent<RectTransform>() is { } template) _slotsMenu._widthScroll = template.Rect.Width;
            _slotsMenu.Updatelayout();
            SlotsmenuController.OnFocused += OnFocused;
            SlotsmenuController.OnChangePosition += OnChangePosition;
            _slotsMenu.OnChangeValue += OnChangeValue;
        }
        _packId = State.CurrTitle;
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Scene", "MainMenu" + Engine.Time.RealTime.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnStart() => StartRoutine(StartList());

    /// <summary>
    /// A routine, because a catalogue pack's bundle may take several frames to load. The pack id
    /// must be final before the record, loader and cells are chosen, and the cells need their
    /// pictures' ids before Place searches them.
    /// </summary>
    IEnumerator StartList()
    {
        var state = State;
        // A false CanGetSave makes this one list open at its start and is then set back to true.
        // Index 0 stands for no remembered picture, which is also what a stored answer of -1
        // becomes.
        if (SaveLastImg.CanGetSave)
        {
            int last = SaveLastImg.GetId(state.CurrTitle);
            state.CurrIndexImage = last == -1 ? 0 : last;
        }
        else
        {
            state.CurrIndexImage = 0;
            SaveLastImg.CanGetSave = true;
        }

        // The flag outranks the current title, so the finished pictures are asked for only after
        // it has been applied.
        if (state.FromBeginPuzzle) _packId = BeginPuzzleId;
        int[] finished = SaveFinishGame.Instance.FinishedImgs(_packId);

        if (_packId == BeginPuzzleId)
        {
            StoreBeginGame.Instance.OnRemove += OnRemoveBeginImg;
            _subscribedBegin = true;
            state.FromBeginPuzzle = true;
            _record = SpecialPack(BeginPuzzleId, "BeginPuzzle", CellPack.TypePack.BeginPuzzle, StoreBeginGame.Instance.CountRec);
            _loadCellImage = new LoadCellBeginPuzzle();
        }
        else if (_packId == CustomImgId)
        {
            CustomImgStore.Instance.OnAdditem += OnAddCustomImg;
            CustomImgStore.Instance.OnRemove += OnRemoveCustomImg;
            _subscribedPhotos = true;
            // The add-photo button's own place; the photos are added to it further down.
            _countImages += 1;
            _loadCellImage = new LoadCellImagePhoto();
            _record = SpecialPack(CustomImgId, "MyPhoto", CellPack.TypePack.CustomImg, CustomImgStore.Instance.Ids.Count);
            // The button goes in before any cell is made and takes index 0, so photos start at
            // carousel position 1.
            if (Items is { } items && Resources.LoadTemplate(AddPhotoPath) is { } addPhoto)
                addPhoto.Instantiate(items).Transform.SetSiblingIndex(0);
        }
        else
        {
            state.FromBeginPuzzle = false;
            _loadCellImage = new LoadCellImageFromMem();
            _record = GameController.Instance?.VeduriVtore.GetByTitle(_packId);
            if (_record == null)
            {
                // A pack the catalogue no longer holds (a removed pack named by a stored record):
                // back to the pack list, and the curtain never stays over the screen.
                Log.Warning("picture list: pack " + _packId.ToString(CultureInfo.InvariantCulture) + " is not in the catalogue, back to the pack list");
                AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
                yield break;
            }
        }

        string term = "packName/" + _record.LocalizeName;
        Extension.LocalizeText(term, Transform, () => { if (_header != null) _header.Text = Extension.Localize(term); });

        _countImages += _record.CountImages;
        // The cells are numbered from 1 for now; the branches below give each its real pack,
        // picture and loader.
        CreateCells(_record.CountImages);

        if (_packId == BeginPuzzleId)
        {
            var recs = StoreBeginGame.Instance.Recs;
            for (int k = 0; k < allObjs.Count && k < recs.Length; k++)
                allObjs[k].ini(recs[k].idPack, recs[k].idImg, _loadCellImage);
        }
        else if (_packId == CustomImgId)
        {
            var ids = CustomImgStore.Instance.Ids;
            for (int k = 0; k < allObjs.Count && k < ids.Count; k++)
            {
                // Walks the ids backwards, so the last one stands first, where OnAddCustomImg also
                // puts a new photo: ids 4, 7, 9 give cells 9, 7, 4.
                int id = ids[ids.Count - 1 - k];
                allObjs[k].ini(CustomImgId, id, _loadCellImage);
                allObjs[k].FinishMark(finished.Contains(id));
            }
        }
        else
        {
            // LoadCellImageFromMem answers at once from the loaded bundle, so the bundle has to be
            // there before the cells ask. Picture numbers start at 1, hence k + 1 below.
            yield return SaveAndLoadPacks.LoadIfNeed(_packId);
            for (int k = 0; k < allObjs.Count; k++)
            {
                allObjs[k].ini(_packId, k + 1, _loadCellImage);
                allObjs[k].FinishMark(finished.Contains(k + 1));
            }
        }

        bool atCurrent;
        // Place is an ordinary method because an iterator may not yield return inside a try that
        // has a catch. The finally lifts the curtain on success and on failure alike.
        try { atCurrent = Place(state); }
        catch (Exception ex)
        {
            // A failing step still lets the player see the list; the funnel step is not recorded.
            Log.Exception(ex, "picture list start");
            yield break;
        }
        finally { HideCurtain(); }
        if (!atCurrent) FirstProgressAnalytics.SetState(FirstProgressAnalytics.State.OpenPack);
    }

    /// <summary>Music, counts, the carousel at the current picture; true when it found that picture.</summary>
    bool Place(GameState state)
    {
        PlayMusic();
        var slots = _slotsMenu!;
        slots.SetCountObj(_countImages, true);
        if (_packId != CustomImgId) _playBtn?.ChangeView(_record!.TypePack, false);
        slots.Updatelayout();
        SetCount(1);
        // A static event, so it outlives this scene unless removed. OnDestroyed removes it even
        // when StartList ended before this line, which does nothing then.
        ScrollCell.OnOpenSettings += OnOpenGameSettings;
        if (WindowController.CanOpenWindow()) AdsController.ShowInterst();

        if (state.CurrIndexImage > 0)
        {
            // Both numbers must match, since begun puzzles from different packs can share a
            // picture number.
            int i = allObjs.FindIndex(c => c.IndexImage == state.CurrIndexImage && c.PackId == state.CurrTitle);
            if (i >= 0)
            {
                // The add-photo button holds position 0, so the photo at allObjs[2] stands at
                // position 3.
                slots.GoToItemImidiatly(_packId == CustomImgId ? i + 1 : i);
                Settle(allObjs[i]);
                return true;
            }
        }
        slots.GoToItemImidiatly(0);
        // Position 0 of the photo list is the add-photo button, which has no picture cell; null
        // makes Settle hide the play button.
        Settle(_packId == CustomImgId ? null : allObjs.FirstOrDefault());
        return false;
    }

    /// <summary>
    /// Loads what is in view, then shows the play button exactly when the settled cell has its
    /// picture (the settled cell, not the list's first: opened at a later picture, the first is out
    /// of view and has none, which would leave the list without its play button).
    /// </summary>
    void Settle(ScrollCell? settled)
    {
        // Must come before the texture is tested: the bundle and snapshot loaders can call back
        // within the request, so the settled cell may already have its picture on the next line.
        UpdateIni();
        if (allObjs.Count > 0) ShowPlayWithPicture(settled);
        Ready = true;
    }

    /// <summary>
    /// Goes up with every OnChangePosition; a waiting routine compares it with the value it started
    /// from to learn that the carousel has moved.
    /// </summary>
    int _moves;

    /// <summary>
    /// The play button shows with the settled cell's picture. A photo's preview comes from a worker a
    /// few frames later, so the button follows it then, unless the carousel has moved meanwhile.
    /// </summary>
    void ShowPlayWithPicture(ScrollCell? cell)
    {
        // A null cell or a missing image also counts as no picture, so the button hides.
        bool has = cell?.Main?.Texture != null;
        _playBtn?.Hide(!has);
        if (!has && cell != null && _loadCellImage is LoadCellImagePhoto) StartRoutine(PlayWhenPictured(cell, _moves));
    }

    /// <summary>
    /// Started with, say, moves at 4, it gives up as soon as _moves reaches 5. The loop can end for
    /// several reasons, so the conditions are tested again before the button is shown.
    /// </summary>
    IEnumerator PlayWhenPictured(ScrollCell cell, int moves)
    {
        while (!cell.IsDestroyed && moves == _moves && cell.Main?.Texture == null && cell.IsIni) yield return null;
        if (!cell.IsDestroyed && moves == _moves && cell.Main?.Texture != null) _playBtn?.Hide(false);
    }

    static void HideCurtain() => LoadPane.Instance?.Hide();

    void PlayMusic()
    {
        if (_bgSoudn == null) return;
        // Clearing the flag makes the fade run once per request; with the sound off the flag stays
        // set and the list starts directly.
        if (AudioController.isSoundOn && AudioController.NeedDumping)
        {
            AudioController.NeedDumping = false;
            StartRoutine(FadeInMusic(_bgSoudn));
        }
        else AudioController.PlayListMusic(_bgSoudn);
    }

    /// <summary>
    /// The volume goes back to 1 after the fade and before the new list starts, which would
    /// otherwise begin silent.
    /// </summary>
    static IEnumerator FadeInMusic(ListMusicConfig music)
    {
        yield return AudioController.SoundVolume(1, 0, 0.02f);
        AudioController.setSoundVolume(1);
        AudioController.PlayListMusic(music);
    }

    /// <summary>
    /// The begun puzzles and the photos have no catalogue record, so one is made in memory, marked
    /// as downloaded. The header, count and play button code can then treat all three lists alike.
    /// </summary>
    static PuzzlePack SpecialPack(int id, string key, CellPack.TypePack type, int count) =>
        new(id)
        {
            localizeName = key, _typePack = (int)type, _countImages = count, isWeek = false, _sizeMByte = 0,
            packFolderAtServer = "", namePreview = "", _groupId = 0, allDownloaded = true, previewDownloaded = true,
        };

    void CreateCells(int count)
    {
        for (int k = 1; k <= count; k++) allObjs.Add(CreateCell(k));
    }

    /// <summary>
    /// Clones the template under the carousel content and switches the copy on, as the template
    /// itself may be inactive. The caller still has to call ini and, except for a new photo, add
    /// nothing but the list entry.
    /// </summary>
    ScrollCell CreateCell(int indexImage)
    {
        var go = GameObject.Instantiate(_scrollCell!.GameObject, Items);
        go.Name = "Cell" + indexImage.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var cell = go.GetComponent<ScrollCell>()!;
        cell._playBtn = _playBtn;
        cell.IndexImage = indexImage;
        if (_canvas != null) cell.DisableImages?.Ini(_canvas);
        return cell;
    }

    /// <summary>Asks the pictures of the cells that came into the band, then refreshes every band.</summary>
    public void UpdateIni()
    {
        foreach (var cell in allObjs)
        {
            if (cell.IsDestroyed) continue;
            var band = cell.DisableImages;
            // Cells with IsIni set are passed over, so repeated scroll steps do not ask for their
            // pictures again.
            if (!cell.IsIni && band != null && band.IsNeedShow) cell.LoadImage();
            band?.Refresh();
        }
    }

    // ---- carousel events ----

    void OnChangePosition()
    {
        // Ends any PlayWhenPictured still waiting, so a late preview cannot bring the button back
        // while the carousel moves.
        _moves++;
        _playBtn?.Hide(true);
        _shadow?.SetActive(false);
        SelectableCell.DeSelected();
    }

    void OnChangeValue(Vector2 position)
    {
        if (!_shadowNextFrame) _shadow?.SetActive(false);
        _shadowNextFrame = false;
        int n = _slotsMenu?.CountActiveObj ?? 0;
        // Turns the 0 to 1 scroll position into an item number. With n = 5, position 0 gives
        // ceiling(0.2) = 1, 0.5 gives ceiling(2.7) = 3, and 1 gives ceiling(5.2) = 6, which Min
        // cuts to 5. The added 1/n keeps the start from reading 0.
        if (n > 0) SetCount(Math.Min(n, (int)MathF.Ceiling(position.X * n + 1f / n)));
        UpdateIni();
    }

    void OnFocused(Transform item)
    {
        SetCount(item.GetSiblingIndex() + 1);
        var selectable = item.GameObject.GetComponent<SelectableCell>();
        if (selectable == null) return;
        _shadowNextFrame = true;
        if (selectable is ScrollCell cell)
        {
            // Only picture cells set this. Settling on another selectable item leaves the previous
            // picture's number in place, and that is what gets stored on leaving.
            State.CurrIndexImage = cell.IndexImage;
            ShowPlayWithPicture(cell);
            _playBtn?.SetOnClick(cell.ClikcPlay);
        }
        else _playBtn?.Hide(true);
        StartRoutine(SelectNextFrame(selectable));
        _shadow?.SetActive(true);
    }

    static IEnumerator SelectNextFrame(SelectableCell cell)
    {
        // The cell can be removed during this frame, hence the test after it.
        yield return null;
        if (!cell.IsDestroyed) cell.SetSelected();
    }

    /// <summary>The counter "current/total"; the add-photo button does not count.</summary>
    public void SetCount(int current)
    {
        if (_count == null) return;
        int total = _countImages;
        bool show;
        if (_packId == CustomImgId)
        {
            // Position 1 is the add-photo button, where the counter hides. With 3 photos,
            // _countImages is 4 and the second photo calls SetCount(3), which reads "2/3".
            show = current != 1;
            current -= 1;
            total -= 1;
        }
        else show = _countImages > 1;
        _count.GameObject.SetActive(show);
        _count.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, total);
    }

    void OnOpenGameSettings(bool open) => _playBtn?.Hide(open);

    // ---- removals ----

    void OnRemoveBeginImg(int idPack, int indexImage)
    {
        SaveGameState.RemoveSave(idPack, indexImage, 0, false, false);
        MonitoringProgress.RemoveState(idPack, indexImage);
        // Steps away while the cell is still in the carousel; RemoveCell then destroys it.
        _slotsMenu?.GoToRightSlot(false);
        RemoveCell(idPack, indexImage);
        // The destroyed cell is still counted among the children at this point, so one is taken
        // off: 4 children give 3.
        _countImages = (Items?.ChildCount ?? 1) - 1;
    }

    void OnRemoveCustomImg(CustomImgStore store, int photo)
    {
        SaveGameState.RemoveSave(CustomImgId, photo, 0, false, false);
        MonitoringProgress.RemoveState(CustomImgId, photo);
        RemoveCell(CustomImgId, photo);
        // The add-photo button stays in this number, as everywhere in _countImages.
        _countImages = (Items?.ChildCount ?? 1) - 1;
    }

    void OnAddCustomImg(CustomImgStore store, int photo)
    {
        if (_slotsMenu == null || Items is not { } items) return;
        var cell = CreateCell(photo);
        allObjs.Add(cell);
        cell.ini(CustomImgId, photo, _loadCellImage!);
        cell.FinishMark(false);
        // Index 1 is the place right after the add-photo button.
        cell.Transform.SetSiblingIndex(1);
        // Asks for the preview directly instead of waiting for a scroll step to reach UpdateIni.
        cell.LoadImage();
        _slotsMenu.SetCountObj(items.ChildCount, true);
        _countImages = items.ChildCount;
        StartRoutine(SettleNewPhoto(cell));
    }

    IEnumerator SettleNewPhoto(ScrollCell cell)
    {
        yield return null;
        foreach (var c in allObjs) if (!c.IsDestroyed) c.DisableImages?.Refresh();
        if (_slotsMenu == null || cell.IsDestroyed) yield break;
        // With the add-photo button nearest, the new photo is one step to the right, so the
        // carousel goes there. Otherwise no move is made and the new cell is handled as the
        // settled one, which updates the counter, the play button and CurrIndexImage.
        if (_slotsMenu.GetNearTransform() is { } near && near.GetSiblingIndex() != 0) OnFocused(cell.Transform);
        else _slotsMenu.GoToRightSlot(true);
    }

    /// <summary>
    /// Does nothing when no cell matches. The child count is read before the destroy, so before
    /// equal to 1 means the last item is going and there is no position left to move to.
    /// </summary>
    public void RemoveCell(int idPack, int indexImage)
    {
        int at = allObjs.FindIndex(c => c.IndexImage == indexImage && c.PackId == idPack);
        if (at < 0 || _slotsMenu == null || Items is not { } items) return;
        int before = items.ChildCount;
        GameObject.Destroy(allObjs[at].GameObject);
        allObjs.RemoveAt(at);
        _slotsMenu.Updatelayout();
        _slotsMenu.SetCountObj(items.ChildCount - 1, true);
        if (before != 1) _slotsMenu.MoveToValidPos();
    }

    // ---- leaving ----

    /// <summary>The back button: to the pack list.</summary>
    public void GoToPackScene()
    {
        // Left set, it would make StartList open the begun puzzles whatever pack is chosen next.
        State.FromBeginPuzzle = false;
        CacheAssets.UnloadAll();
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
        if (_packId > 0) SaveAndLoadPacks.UnloadFromMemory(_packId);
    }

    protected override void OnFocus(bool focused)
    {
        // Stores the place only when focus is lost, since the app may not come back.
        if (focused || _ignoreChnageFocus) return;
        var s = State;
        var c = CultureInfo.InvariantCulture;
        var record = new ClosedPosition();
        record.Load();
        // Names and values alternate; the numbers are written in the invariant culture so the
        // stored text does not depend on the device's language.
        record.AddNoAlloc(
            nameof(ClosedPosition.MainKey.Scene), Engine.Scenes.ActiveScene.Name,
            nameof(ClosedPosition.MainKey.PackId), s.CurrTitle.ToString(c),
            nameof(ClosedPosition.MainKey.ImgId), s.CurrIndexImage.ToString(c),
            nameof(ClosedPosition.MainKey.FromBeginPack), s.FromBeginPuzzle.ToString());
    }

    protected override void OnDestroyed()
    {
        showCatcher?.Dispose();
        if (_subscribedBegin) StoreBeginGame.Instance.OnRemove -= OnRemoveBeginImg;
        if (_subscribedPhotos)
        {
            CustomImgStore.Instance.OnAdditem -= OnAddCustomImg;
            CustomImgStore.Instance.OnRemove -= OnRemoveCustomImg;
        }
        ScrollCell.OnOpenSettings -= OnOpenGameSettings;
        SlotsmenuController.OnFocused -= OnFocused;
        SlotsmenuController.OnChangePosition -= OnChangePosition;
        if (_slotsMenu != null) _slotsMenu.OnChangeValue -= OnChangeValue;
        // Kept under CurrTitle, the same key StartList reads the last picture back by.
        if (GameController.Instance?.GameState is { } s) SaveLastImg.Add(s.CurrTitle, s.CurrIndexImage);
    }
}
