using System.Globalization;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The pre-game window: the piece count, turned pieces and two-picture mode for a new game on one
/// picture. Play writes the choice into the state of play and keeps it for the next window, drops
/// the picture's old saved board, lists the picture first among the begun puzzles and opens the
/// puzzle. The picture list opens it and listens to <see cref="OnClickPlay"/>.
/// </summary>
public sealed class SettingsGameController : CloseWindow, IOverBanner
{
    public static readonly string _pathPref = "settingsGame";

    public CountPartsBtn[] _countParts = Array.Empty<CountPartsBtn>();
    public ToggleBtnsGroup? _countItems;
    public Slider? _rotate, _modeGame;
    public Image? _playBtn;
    public Button? _closeBg;
    public RectTransform? _size;
    int _idPack, _indexImages;

    public event Action? OnClickPlay;

    public int IdPack => _idPack;
    public int IndexImage => _indexImages;

    public static SettingsGameController Create() => Orvessa.LoadFromResource.Create<SettingsGameController>(_pathPref);

    protected override void OnCreate()
    {
        _closeBg?.Click.AddListener(Close);
        WindowController.Registrate(this, WindowController.typeWindow.settingsGame);
    }

    protected override void OnStart() => _playBtn?.SetNativeSize();

    static GameState? State => GameController.Instance?.GameState;

    public void ini(int idPack, int indexImage)
    {
        _idPack = idPack;
        _indexImages = indexImage;
        if (_countParts.Length == 0) return;
        var last = SaveGameState.GetLastSettingState();
        if (last == null)
        {
            SetSwitch(_rotate, false);
            SetSwitch(_modeGame, false);
            var first = _countItems is { CountBtns: > 0 } g ? g.ToggleBtns[0] : null;
            int firstCount = _countParts.FirstOrDefault(b => ReferenceEquals(b._toogle, first))?.Count ?? _countParts[0].Count;
            var match = _countParts.FirstOrDefault(b => b.Count == firstCount);
            if (match != null) match.IsOn = true;
            SetRotate(false);
            _countParts[Math.Min(1, _countParts.Length - 1)].IsOn = true;
            return;
        }
        int count = Math.Max(last.coutnParts, _countParts[0].Count);
        var button = _countParts.FirstOrDefault(b => b.Count == count);
        if (button != null) button.IsOn = true;
        SetSwitch(_rotate, last.canRotate);
        SetSwitch(_modeGame, last.twoImages);
    }

    /// <summary>The same as <see cref="ini"/>.</summary>
    public void Ini(int idPack, int indexImage) => ini(idPack, indexImage);

    static void SetSwitch(Slider? s, bool on) { if (s != null) s.Value = on ? 1 : 0; }
    static bool IsOn(Slider? s) => s != null && s.Value != 0;

    /// <summary>The count of the first button that is on, else the smallest offered.</summary>
    public int CountItem => _countParts.FirstOrDefault(b => b.IsOn)?.Count ?? (_countParts.Length > 0 ? _countParts[0].Count : 0);

    public bool RotateOn => IsOn(_rotate);
    public bool TwoImagesOn => IsOn(_modeGame);

    public void SetRotate(bool val)
    {
        if (State is { } s) s.CanRotate = val;
    }

    public void SaveState()
    {
        bool rotate = RotateOn, two = TwoImagesOn;
        int count = CountItem;
        var state = State;
        if (state != null)
        {
            state.CanRotate = rotate;
            state.CountItem = count;
            state.TwoImages = two;
        }
        SaveGameState.SaveLastSettingState(count, rotate, two);
        LogEvent.Create("ChoiseSettings").Param("CanRotate", rotate).Param("CountPiece", count).Param("TwoImageMode", two).Send();
        GameAnalytics.NewDesignEvent("StartImg:CanRotate_" + rotate);
        GameAnalytics.NewDesignEvent("StartImg:CountPiece_" + count.ToString(CultureInfo.InvariantCulture));
        GameAnalytics.NewDesignEvent("StartImg:TwoImageMode_" + two);
        GameAnalytics.NewDesignEvent("StartImg:UsePane_" + (state?.PiecePaneCurrent ?? false));
        GameAnalytics.NewProgressionEvent(GameAnalytics.ProgressionStatus.Start, "PlayImageAtPack", _idPack);
    }

    /// <summary>The Play button.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        LogEvent.Create("PlayImage").Param("PlayImageIdPack", _idPack).Param("PlayImageIdImg", _indexImages).Send();
        State?.SetCurrImage(_idPack, _indexImages);
        SaveState();
        SaveGameState.RemoveSave(_idPack, _indexImages, CountItem, RotateOn, TwoImagesOn);
        StoreBeginGame.Instance.Add(_idPack, _indexImages);
        StoreBeginGame.Instance.Save();
        GameObject.Destroy(GameObject);
        OnClickPlay?.Invoke();
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
    }

    /// <summary>The background button: the window goes without a game.</summary>
    public void Close()
    {
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    /// <summary>Continuing a saved game: its own settings become the state of play.</summary>
    public static void FillGameState(SaveGameState saved)
    {
        var state = State;
        if (state == null) return;
        state.CanRotate = saved.CanRotate;
        state.CountItem = saved.CountParts;
        state.TwoImages = saved.TwoImage;
    }

    public Rect GetSize() => _size?.WorldRect ?? default;
}
