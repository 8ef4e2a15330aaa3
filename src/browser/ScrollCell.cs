using CustomImg;
using System.Globalization;
using System.Runtime.InteropServices;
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
/// One picture of the picture list: its picture (asked from the list's loader when the cell comes
/// near the screen), the progress badge or the finished mark, and the play action that continues a
/// saved game or opens the game-settings window.
/// </summary>
public sealed class ScrollCell : SelectableCell
{
    /// <summary>Side of the begun-picture snapshot the begun list reads back.</summary>
    public const int SnapshotSize = 512;

    public RawImage? _mainImg;
    public GameObject? _emptyImgParent;
    public Image? _mark;
    public ProgressMark? _preogressMark;
    public DisableImage? _disableImage;
    public CellImageAnim? _cellAnim;

    public readonly List<Func<int, int, bool>> OnClick = new();

    int _indexTitle, _indexImages;
    bool _isIni;
    ILoadCellImage? _loadCellImage;
    int _gameProgress = -1;
    public PlayBtnView? _playBtn;
    bool _ownsTexture;

    sealed class Events { public Action<bool>? OpenSettings; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>The game-settings window was opened (true) or closed (false) from a cell.</summary>
    public static event Action<bool>? OnOpenSettings { add => E.OpenSettings += value; remove => E.OpenSettings -= value; }

    public int PackId => _indexTitle;
    public int IndexImage { get => _indexImages; set => _indexImages = value; }
    public bool IsIni => _isIni;
    public RawImage? Main => _mainImg;
    public DisableImage? DisableImages => _disableImage;
    public int GameProgress => _gameProgress;

    protected override void OnCreate()
    {
        if (_clickImage != null)
        {
            _clickImage.OnClick += InvokePlayBtn;
            _clickImage.Enable = false;
        }
        _mark?.GameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_clickImage != null) _clickImage.OnClick -= InvokePlayBtn;
        // Snapshots are made for this cell; a bundle's previews belong to the bundle.
        if (_ownsTexture) _mainImg?.Texture?.Dispose();
    }

    void InvokePlayBtn() => _playBtn?.Button?.Click.Invoke();

    public void ini(int idPack, int indexImage, ILoadCellImage loader)
    {
        _gameProgress = MonitoringProgress.LoadState(idPack, indexImage, out int percent, out _) ? percent : -1;
        _indexTitle = idPack;
        _indexImages = indexImage;
        _loadCellImage = loader;
        _preogressMark?.Ini(_gameProgress);
        if (_mark != null) _mark.Enabled = _gameProgress <= 0;
    }

    /// <summary>The finished mark; it gives way to the badge while the picture has stored progress.</summary>
    public void FinishMark(bool on)
    {
        if (_mark == null) return;
        _mark.GameObject.SetActive(on && _gameProgress == -1);
    }

    public void AddOnClick(Func<int, int, bool> filter) => OnClick.Add(filter);
    public void RemoveONClick(Func<int, int, bool> filter) => OnClick.Remove(filter);

    public void LoadImage()
    {
        if (_mainImg?.Texture != null || _loadCellImage == null) return;
        _isIni = true;
        _ownsTexture = _loadCellImage is not LoadCellImageFromMem;
        _loadCellImage.LoadImage(_indexTitle, _indexImages, texture =>
        {
            // An answer for a cell that has gone meanwhile is dropped.
            if (IsDestroyed)
            {
                if (_ownsTexture) texture?.Dispose();
                return;
            }
            if (_mainImg != null) _mainImg.GameObject.Name += _indexTitle.ToString(CultureInfo.InvariantCulture);
            SetImg(texture);
        });
    }

    public void SetImg(Texture2D? texture)
    {
        if (_mainImg != null)
        {
            _mainImg.GameObject.SetActive(texture != null);
            _mainImg.Texture = texture;
        }
        if (texture == null)
        {
            _playBtn?.Hide(true);
            _preogressMark?.GameObject.SetActive(false);
        }
        _emptyImgParent?.SetActive(texture == null);
    }

    /// <summary>Drops the picture, so the cell asks for it again.</summary>
    public void Dispose()
    {
        if (_mainImg?.Texture == null) return;
        var texture = _mainImg.Texture;
        SetImg(null);
        if (_ownsTexture) texture.Dispose();
        _isIni = false;
    }

    /// <summary>Every filter runs, even after a refusal; the cell plays only when all agree.</summary>
    bool InvokeOnClick()
    {
        bool ok = true;
        foreach (var filter in OnClick.ToArray()) ok &= filter(_indexTitle, _indexImages);
        return ok;
    }

    /// <summary>The play action: continue the saved game after a question, or choose the settings of a new one.</summary>
    public void ClikcPlay()
    {
        if (!InvokeOnClick() || !_isIni) return;
        SetSelected();

        var state = GameController.Instance?.GameState;
        if (state?.FromBeginPuzzle == true)
        {
            Analytics.LogEvent.Create("PlayFromBeginPuzzle").Send();
            GameAnalytics.NewDesignEvent("PlayFromBeginPuzzle");
        }
        else if (_indexTitle == -1)
        {
            Analytics.LogEvent.Create("MyPhoto").Param("StateMyPhoto", "openPuzzle").Send();
            GameAnalytics.NewDesignEvent("MyPhoto:StateMyPhoto_openPuzzle");
        }

        if (_indexTitle > 0 && !SaveAndLoadPacks.IsExist(_indexTitle)) { Message("Others/PackNotFoundCell"); return; }
        if (_indexTitle == -1 && !CustomImgStore.Instance.IsExist(_indexImages)) { Message("Others/CustomImgNotFoundCell"); return; }

        var saved = SaveGameState.GetLastSave(_indexTitle, _indexImages);
        if (saved == null) { OpenGameSettings(); return; }

        var question = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        question.SetText(Extension.Localize("Others/continue"));
        question.SetYesAsGreen();
        question.OnClick += yes =>
        {
            if (IsDestroyed) return;
            if (!yes) { OpenGameSettings(); return; }
            Continue(saved);
        };
    }

    void Continue(SaveGameState saved)
    {
        if (!CashBeginPuzzle.IsExist(_indexTitle, _indexImages)) SaveSnapshot();
        var controller = GameController.Instance;
        if (controller == null) return;
        SettingsGameController.FillGameState(saved);
        StoreBeginGame.Instance.Add(_indexTitle, _indexImages);
        StoreBeginGame.Instance.Save();
        controller.GameState.CurrTitle = _indexTitle;
        controller.GameState.CurrIndexImage = _indexImages;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
    }

    void OpenGameSettings()
    {
        var window = WindowsStore.Instance?.CreateSettingsGame() ?? SettingsGameController.Create();
        window.ini(_indexTitle, _indexImages);
        window.OnClickPlay += SaveSnapshot;
        E.OpenSettings?.Invoke(true);
        window.OnClose += _ => E.OpenSettings?.Invoke(false);
    }

    static void Message(string term)
    {
        var window = WindowsStore.Instance?.CreateMessage() ?? MessageWindow.Create();
        window.Ini(Extension.Localize(term), true, false);
    }

    /// <summary>
    /// The begun list shows this picture from a snapshot file: a readable copy of the cell's picture
    /// at the snapshot's square size, written on a worker.
    /// </summary>
    public void SaveSnapshot()
    {
        var texture = _mainImg?.Texture;
        if (texture == null) return;
        byte[] bytes = SnapshotBytes(texture);
        _ = CashBeginPuzzle.SaveAsync(_indexTitle, _indexImages, bytes);
    }

    /// <summary>The raw pixels (RGBA, bottom row first) of the picture at <see cref="SnapshotSize"/> square.</summary>
    public static byte[] SnapshotBytes(Texture2D texture)
    {
        var copy = CashBeginPuzzle.DuplicateTexture(texture);
        try
        {
            if (copy.Width != SnapshotSize || copy.Height != SnapshotSize) copy.Resize(SnapshotSize, SnapshotSize);
            return MemoryMarshal.AsBytes(copy.Pixels).ToArray();
        }
        finally { copy.Dispose(); }
    }
}
