/*
 * Shows one pack and turns clicks into opening or downloading it. The list fills a cell through
 * ini, which stores the pack's data and calls ShowState to set the marks and buttons; later,
 * visibility events load or release the preview, and download events, matched by pack id, switch
 * the downloading look. Preview loading tries the data folder first and falls back to the server.
 * The selected cell, the click lock and the view event are shared by the cells of one engine.
 * Callbacks can outlive a filling, so they compare ids before touching the cell.
 */
using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// One cell of the pack list: the pack's preview, name and picture count, the waiting and
/// no-connection marks, the week badge, the download progress, the settings and preview buttons.
/// A click opens the pack, starts its download road or does nothing. Previews come and go with the
/// cell's visibility band; a cell only ever breaks or reorders its own preview downloads.
/// </summary>
public sealed class CellPack : Component
{
    /// <summary>
    /// The kind decides what a click does: the first four can open, notDownloadedFree and
    /// loseShowPack ask for a download, and reservePlace does neither and hides the info pane.
    /// </summary>
    public enum TypePack
    {
        BeginPuzzle = -2,
        CustomImg = -1,
        defaultPack = 0,
        downloaded = 1,
        notDownloadedFree = 2,
        loseShowPack = 4,
        reservePlace = 5,
    }

    public const string FirstOpenKey = "FIRST_OPEN";

    public RectTransform? _infoPane;
    public DisableImage? _disableImage;
    public RawImage? _image;
    int _title;
    TypePack _typePack;
    bool _isCurrWeekpack;
    bool _isWeekpack;
    public WaitAnim? _waitImage;
    public GameObject? _waitInternet;
    public GameObject? _downLoadAnim;
    public GameObject? _weekPack;
    public DownloadProcess? _process;
    public Button? _previewBtn;
    public SettingsPack? _setting;
    public Label? _name, _count;
    /// <summary>The count's backing, hidden with an empty count.</summary>
    public GameObject? _countPill;
    public Template? _previewPackPref;
    public ShowImageAnim? _showMainImageAnim;
    uint _groupId;
    bool _downloadNow;
    /// <summary>
    /// True while the picture count is still unknown (0) for a pack other than CustomImg; a click
    /// then does nothing except report a missing connection.
    /// </summary>
    bool _packNotIni;
    public ClickImage? _clickImage;
    public int countImages;
    /// <summary>
    /// True while a read of the preview from the data folder is under way. It blocks a second read
    /// and keeps the visibility handlers from interfering until the callback arrives.
    /// </summary>
    bool _loadPreviewFormmemory;
    /// <summary>
    /// Decides ownership of the texture: true means shared, so the cell must not dispose it.
    /// </summary>
    bool _previewFromResources = true;
    string _nameKey = "";
    /// <summary>
    /// Set once a click has started opening the pack, and cleared only if copying the built-in
    /// bundle fails.
    /// </summary>
    bool _opening;

    sealed class Shared
    {
        public CellPack? LastSelect;
        public bool LockInteract;
        public Action<CellPack>? ChangeView;
    }

    /// <summary>
    /// Held in the engine's services rather than in static fields, so two engines don't share a
    /// selection, a lock or subscribers.
    /// </summary>
    static Shared S => Engine.Current.Services.GetOrAdd<Shared>();

    /// <summary>Clicks on cells are ignored while the carousel moves.</summary>
    public static bool LockInteract { get => S.LockInteract; set => S.LockInteract = value; }

    /// <summary>Raised after every state display.</summary>
    public static event Action<CellPack>? OnChangeView { add => S.ChangeView += value; remove => S.ChangeView -= value; }

    public int Title => _title;
    public TypePack TypePackVal { get => _typePack; set => _typePack = value; }
    public uint GroupId => _groupId;
    public bool IsWeek => _isWeekpack;
    public bool IsCurrWeekPack => _isCurrWeekpack;
    public bool DownloadNow => _downloadNow;
    public bool ExistMainImage => _image?.Texture != null;
    public Texture2D? MainTexture => _image?.Texture;
    public DisableImage? DisableImage => _disableImage;
    public bool PackNotIni => _packNotIni;
    public string NameText => _name?.Text ?? "";

    static VedurivStore? Catalogue => GameController.Instance?.VeduriVtore;
    static GameState? State => GameController.Instance?.GameState;

    /// <summary>The token of this cell's preview download: never the pack id, which the bundle download carries.</summary>
    object PreviewTokenOf => new PreviewToken(_title);

    protected override void OnCreate()
    {
        if (_disableImage != null)
        {
            _disableImage.OnEnable += OnBandContent;
            _disableImage.OnInCamera += OnInCamera;
        }
        SetDownloadAnim(false);
        if (_clickImage != null)
        {
            // Starts disabled; SetCurrent enables it for the selected cell.
            _clickImage.Enable = false;
            _clickImage.OnClick += OnClickButton;
        }
        _previewBtn?.Click.AddListener(OpenPreview);
        SaveAndLoadPacks.OnDownloaded += OnDownloaded;
        SaveAndLoadPacks.OnBreakDownload += OnBreakDownload;
    }

    protected override void OnDestroyed()
    {
        if (_disableImage != null)
        {
            _disableImage.OnEnable -= OnBandContent;
            _disableImage.OnInCamera -= OnInCamera;
        }
        // These events are static: without unsubscribing they would keep the destroyed cell alive
        // and go on calling it.
        SaveAndLoadPacks.OnDownloaded -= OnDownloaded;
        SaveAndLoadPacks.OnBreakDownload -= OnBreakDownload;
        if (ReferenceEquals(S.LastSelect, this)) S.LastSelect = null;
        DropTexture();
    }

    // ---- filling ----

    public void ini(int title, TypePack type, bool isWeek, string localizeName, int count, bool previewFromResources, uint groupId)
    {
        _groupId = groupId;
        _previewFromResources = previewFromResources;
        _nameKey = localizeName ?? "";
        if (_nameKey.Length > 0 && _name != null)
        {
            string term = "packName/" + _nameKey;
            Extension.LocalizeText(term, Transform, () => { if (_name != null) _name.Text = Extension.Localize(term); });
        }
        else if (_name != null) _name.Text = "";
        SetCount(count);
        // The && binds first: an empty CustomImg pack waits even with a picture, and other cells
        // wait only while they have none.
        ShowWait(type == TypePack.CustomImg && count == 0 || !ExistMainImage);
        _packNotIni = type != TypePack.CustomImg && count == 0;
        // Title and type must be stored before ShowState, which reads the _typePack field as well
        // as its own arguments.
        _title = title;
        _typePack = type;
        _isWeekpack = isWeek;
        if (isWeek) _isCurrWeekpack = title == (State?.IdWeekPack ?? 0);
        ShowState(type, isWeek, title, ExistMainImage);
        // A cell can be refilled while its pack is still in the download queue; the wait list, not
        // the cell, remembers that, so the progress look is restored from it.
        if (DownloadedPacks.WaitOrder.IsWaitPack(title)) ReconectedToDownloadAnim();
        else SetDownloadAnim(false);
    }

    public void ini(Texture2D? picture, int title, TypePack type, bool isWeek, string localizeName, int count, bool previewFromResources, uint groupId)
    {
        // Read before the fill, so the fade plays only when a picture appears in a cell that had
        // none, and only if the cell is shown.
        bool had = ExistMainImage;
        ini(title, type, isWeek, localizeName, count, previewFromResources, groupId);
        SetImage(picture);
        // The first ini displayed the state before this picture was set; a second pass corrects
        // the waiting mark and raises the view event again.
        ShowState(type, isWeek, title, ExistMainImage);
        if (!_packNotIni && !had && picture != null && (_disableImage?.IsShow ?? true)) _showMainImageAnim?.Play();
    }

    void SetImage(Texture2D? texture)
    {
        if (_image == null) return;
        // Setting the same texture again must not release it, or the cell would show a disposed
        // picture.
        if (!ReferenceEquals(_image.Texture, texture)) DropTexture();
        _image.Texture = texture;
        _image.GameObject.SetActive(texture != null);
    }

    void ShowWait(bool on) => _waitImage?.SetWait(on);

    void ShowState(TypePack type, bool isWeek, int title, bool existImage)
    {
        bool placeholder = title == 0 || _typePack == TypePack.reservePlace;
        _infoPane?.GameObject.SetActive(!placeholder);
        bool online = InternetConnection.IsExist();
        if (_waitInternet != null && title != -1 && title != -2)
        {
            // The no-connection mark is needed only when the preview would have to come from the
            // server. Offline, pack 12 with a downloaded preview shows no mark, while without one
            // it does. Titles -1 and -2 leave the mark as it was.
            bool previewHeld = title > 0 && Catalogue?.GetByTitle(title) is { PreviewDownloaded: true };
            _waitInternet.SetActive(!online && !previewHeld);
        }
        if (type == TypePack.CustomImg) ShowWait(countImages == 0 || !existImage);
        else ShowWait(online && !existImage);

        bool weekNow = isWeek && title == (State?.IdWeekPack ?? 0);
        if (placeholder)
        {
            _previewBtn?.GameObject.SetActive(false);
            _setting?.GameObject.SetActive(false);
        }
        else
        {
            switch (type)
            {
                case TypePack.defaultPack:
                case TypePack.downloaded:
                    _setting?.ini(title, SettingsPack.stateSetting.downloaded);
                    _previewBtn?.GameObject.SetActive(false);
                    break;
                case TypePack.notDownloadedFree:
                case TypePack.loseShowPack:
                    // The current week's pack can't be removed from the list, so its settings
                    // button is hidden.
                    _setting?.ini(title, weekNow ? SettingsPack.stateSetting.hide : SettingsPack.stateSetting.canRemove);
                    _previewBtn?.GameObject.SetActive(true);
                    break;
                default:
                    _setting?.ini(title, SettingsPack.stateSetting.hide);
                    _previewBtn?.GameObject.SetActive(false);
                    break;
            }
        }
        _weekPack?.SetActive(weekNow);
        // Raised last, so that listeners see the cell with its marks and buttons already set.
        S.ChangeView?.Invoke(this);
    }

    /// <summary>The settings button after a download ended.</summary>
    public void SettingState()
    {
        switch (_typePack)
        {
            case TypePack.downloaded:
                _setting?.ini(_title, SettingsPack.stateSetting.downloaded);
                _previewBtn?.GameObject.SetActive(false);
                break;
            case TypePack.notDownloadedFree:
            case TypePack.loseShowPack:
                if (_weekPack != null) _setting?.ini(_title, SettingsPack.stateSetting.hide);
                _previewBtn?.GameObject.SetActive(true);
                break;
            default:
                _setting?.ini(_title, SettingsPack.stateSetting.hide);
                _previewBtn?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Used both when the player starts a download and when a refilled cell finds its pack already
    /// waiting.
    /// </summary>
    void ReconectedToDownloadAnim()
    {
        _setting?.ini(_title, SettingsPack.stateSetting.downloading);
        _previewBtn?.GameObject.SetActive(false);
        SetDownloadAnim(true);
        _process?.ini(_title);
    }

    public void SetDownloadAnim(bool on)
    {
        _downloadNow = on;
        _downLoadAnim?.SetActive(on);
    }

    void OnBreakDownload(int id)
    {
        if (id != _title) return;
        SetDownloadAnim(false);
        // Restores the buttons that the downloading look had replaced.
        ShowState(_typePack, _isCurrWeekpack, _title, ExistMainImage);
    }

    void OnDownloaded(int id, bool ok)
    {
        if (id != _title) return;
        // Goes by the catalogue's AllDownloaded flag rather than by ok, so an event for a pack
        // that is still incomplete leaves the progress showing.
        if (Catalogue?.GetByTitle(id) is { AllDownloaded: true }) SetDownloadAnim(false);
    }

    // ---- pictures ----

    public void UpdateImage(bool immediately)
    {
        if (immediately)
        {
            // Takes the picture the catalogue already holds in memory, without a fade, and asks
            // the server only if there is none.
            if (Catalogue?.GetByTitle(_title) is { } pack) SetMainImage(pack.PreviewImage, false);
            if (!ExistMainImage && _title > 0) Catalogue?.DownloadViewPackFromServerIfNeed(new[] { _title });
            UpdateView();
        }
        else LoadPreviewIfNeed();
        _disableImage?.Show();
    }

    void LoadPreviewIfNeed()
    {
        if (_loadPreviewFormmemory || ExistMainImage || _title == 0) return;
        var catalogue = Catalogue;
        if (catalogue?.GetByTitle(_title) is not { } pack) return;
        if (pack.PreviewDownloaded)
        {
            _loadPreviewFormmemory = true;
            // The cell may be given another pack during the read. The callback compares this title
            // with the current one and disposes a late texture, which nobody else would own.
            int asked = _title;
            pack.LoadPreview(this, texture =>
            {
                _loadPreviewFormmemory = false;
                if (IsDestroyed || asked != _title) { texture?.Dispose(); return; }
                // An unreadable saved preview is requested from the server instead.
                if (texture == null) catalogue.DownloadViewPackFromServerIfNeed(new[] { _title });
                else
                {
                    SetMainImage(texture, true);
                    UpdateView();
                }
            });
            return;
        }
        _loadPreviewFormmemory = false;
        // A pack waiting for its full download gets no separate preview request.
        if (!DownloadedPacks.WaitOrder.IsWaitPack(_title)) catalogue.DownloadViewPackFromServerIfNeed(new[] { _title });
    }

    void UpdateView() => ShowWait(_typePack == TypePack.CustomImg && countImages == 0 || !ExistMainImage);

    public void SetMainImage(Texture2D? texture, bool showAnim, bool? needWait = null)
    {
        SetImage(texture);
        if (showAnim && texture != null && _showMainImageAnim != null)
        {
            // The picture fades in over the blank, so the waiting ring must not stay on top of it.
            ShowWait(false);
            _showMainImageAnim.Play();
            return;
        }
        // An empty CustomImg or BeginPuzzle cell keeps the ring even with a picture; needWait set
        // to true forces it for any type.
        if ((_typePack is TypePack.CustomImg or TypePack.BeginPuzzle) && countImages == 0 || needWait == true) ShowWait(true);
        else ShowWait(texture == null);
    }

    public void SetCount(int count)
    {
        countImages = count;
        if (_count != null) _count.Text = count == 0 ? "" : count.ToString(CultureInfo.InvariantCulture);
        _countPill?.SetActive(count != 0);
    }

    /// <summary>A preview read from the data folder belongs to this cell alone; a built-in one is shared.</summary>
    void DropTexture()
    {
        var tex = _image?.Texture;
        if (tex == null || _previewFromResources) return;
        // The reference is cleared before the dispose, so the image never points at a released
        // texture.
        if (_image != null) _image.Texture = null;
        tex.Dispose();
    }

    // ---- visibility ----

    void OnBandContent(bool shown)
    {
        if (shown)
        {
            if (!ExistMainImage) LoadPreviewIfNeed();
            return;
        }
        // Built-in previews cost nothing to keep, and a running read delivers its texture through
        // its own callback.
        if (_previewFromResources || _loadPreviewFormmemory) return;
        if (ExistMainImage)
        {
            // Frees the texture of a cell outside the band; coming back loads it again through
            // LoadPreviewIfNeed.
            DropTexture();
            _image?.GameObject.SetActive(false);
            ShowWait(true);
            return;
        }
        // Only this cell's own preview download: the player's bundle download of the pack goes on.
        if (!FTPConnect.IsDownloadNow(PreviewTokenOf)) FTPConnect.BreakDownload(PreviewTokenOf);
    }

    void OnInCamera(bool inside)
    {
        // Leaving the camera only lowers the priority of a missing preview, a milder step than
        // leaving the band.
        if (inside || _previewFromResources || _loadPreviewFormmemory || ExistMainImage) return;
        FTPConnect.SetLowPriority(PreviewTokenOf);
    }

    // ---- selection and clicks ----

    public void SetCurrent()
    {
        var last = S.LastSelect;
        // At most one cell should accept clicks, so the previous one is disabled before this one
        // is enabled.
        if (last != null && !ReferenceEquals(last, this) && last._clickImage != null) last._clickImage.Enable = false;
        if (_clickImage != null) _clickImage.Enable = true;
        S.LastSelect = this;
    }

    public static void DeselectCurrent()
    {
        // LastSelect is kept, so a later SetCurrent can still find the cell.
        if (S.LastSelect?._clickImage is { } click) click.Enable = false;
    }

    public void OnClickButton()
    {
        if (_packNotIni)
        {
            if (!InternetConnection.IsExist()) ShowMessage("Others/internetNotFound");
            return;
        }
        if (_downloadNow || LockInteract) return;
        switch (_typePack)
        {
            case TypePack.BeginPuzzle:
                // With no saved games there is nothing to continue, so the click is ignored.
                if (StoreBeginGame.Instance.CountRec > 0) ClickDownloaded();
                break;
            case TypePack.CustomImg:
            case TypePack.defaultPack:
            case TypePack.downloaded:
                ClickDownloaded();
                break;
            case TypePack.notDownloadedFree:
            case TypePack.loseShowPack:
                PackDownloadRoad.Ask(this);
                break;
        }
    }

    /// <summary>The player said yes to the download: the downloading look, the wait list, the request.</summary>
    public void OnClickFreePack()
    {
        // The look goes on before the request, so a break reported during the request can still
        // switch it off.
        ReconectedToDownloadAnim();
        DownloadedPacks.WaitOrder.WaitPack(_title);
        Catalogue?.DownLoadImages(_title);
        if (Catalogue?.IsExist(_title) == true)
        {
            Analytics.LogEvent.Create("ClickDownloadPack").Param("DownlPackId", _title).Send();
            GameAnalytics.NewDesignEvent("ClickDownloadPack:DownlPackId", _title);
        }
    }

    void ClickDownloaded()
    {
        // A second tap while the built-in bundle is first copied must not start a second copy and switch.
        if (_opening) return;
        var state = State;
        if (state != null) state.CurrTitle = _title;
        // Removes the mark that SetSuccessMark stores, since the pack is now being opened.
        Prefs.DeleteKey(FirstOpenKey + _title.ToString(CultureInfo.InvariantCulture));
        bool copying = false;
        if (_typePack == TypePack.defaultPack && !SaveAndLoadPacks.IsExist(_title))
        {
            copying = true;
            // Set before the routine starts, because its callback may clear the flag again.
            _opening = true;
            if (Catalogue?.GetByTitle(_title) is { } builtIn) builtIn.AllDownloaded = true;
            // A failed copy opens nothing (a list without its pictures); the next tap tries again.
            StartRoutine(SaveAndLoadAssets.Resave(_title, ok =>
            {
                if (ok) AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
                else _opening = false;
            }));
        }
        else if (_title > 0 && !SaveAndLoadPacks.IsExist(_title))
        {
            Catalogue?.GetByTitle(_title)?.SetAsLostCashedPack();
            return;
        }
        Analytics.LogEvent.Create("OpenPack").Param("OpenPackId", _title).Send();
        GameAnalytics.NewDesignEvent("OpenPack:OpenPackId", _title);
        // While copying, the routine's callback switches the scene instead, after the files are in
        // place.
        if (!copying)
        {
            _opening = true;
            AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
        }
    }

    void OpenPreview()
    {
        // The preview window is opened only with a connection; otherwise the player gets a
        // message.
        if (!InternetConnection.IsExist())
        {
            ShowMessage("Others/internetNotFound");
            return;
        }
        var window = PreviewPackController.Create(_previewPackPref);
        window.Ini(_title, NameText, countImages);
    }

    static void ShowMessage(string term)
    {
        // Falls back to a window of its own when no window store exists.
        var window = WindowsStore.Instance?.CreateMessage() ?? MessageWindow.Create();
        window.Ini(Extension.Localize(term), true, false);
    }

    /// <summary>On stores 1 under "FIRST_OPEN" + pack id; off deletes the key.</summary>
    public static void SetSuccessMark(int idPack, bool on)
    {
        // Pack 12 gives "FIRST_OPEN12". ClickDownloaded builds the same key, so the two must
        // change together.
        string key = FirstOpenKey + idPack.ToString(CultureInfo.InvariantCulture);
        if (on) Prefs.SetInt(key, 1);
        else Prefs.DeleteKey(key);
    }
}
