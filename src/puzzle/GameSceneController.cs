using CustomImg;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Analytics;
using GameScene;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Services;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Drives the puzzle scene: reads the chosen picture, builds a fresh board (and mixes it) or restores
/// the saved one, plays the piece sounds, saves the board when the app is paused, and keeps the
/// bookkeeping of a finished picture. Also the scene's back and restart buttons.
/// </summary>
public sealed class GameSceneController : Component
{
    /// <summary>
    /// The name under which this class holds and releases the block pane. A release must use the
    /// same name as its hold.
    /// </summary>
    public const string GameHold = "gameS";
    public const string RestartTerm = "Others/restartGame";
    public const string UnreadableTerm = "Notices/pictureNotRead";

    // Scene objects (set by the scene's layout; the board's objects are made once the picture is read).
    public PuzzleController? _puzzleController;
    public BigImageWndContr? _bigImageWnd;
    public MoveCamera? _moveCamera;
    public BlockPane? _blockPane;
    public ZoomScene? _zoom;
    public SoundGameScene? _soundGameScene;
    public SingleDradAndDropController? _singleDragAndDr;
    public BgSizeController? _bgSizeController;
    public LogPlayTime _logPlayTime = new();
    public MixPieceAnim? _mixAnim;
    public MonitoringProgress? _monitoringProgress;
    public Template? _tutorialPref;
    public OpenSettingsAnim? _settingAnim;
    public PiecePaneController? _piecePaneContr;
    public GameSceneLayout? _layout;
    /// <summary>Resource paths of the finish overlay and of the rating window shown inside it.</summary>
    public string _finishPath = ExplosionController.TemplatePath, _rateWndPath = "Prefabs/Windows/RateWnd";
    ExplosionController? _finish;
    public AudioClip? _endDrag, _connect, _finalConnect;
    /// <summary>The board's pause before a fresh board is mixed, seconds.</summary>
    public float _delayBeforeMix = 2;

    /// <summary>
    /// The first and second picture. The second stays null outside two-picture mode, and also when
    /// no second one could be found, in which case the board is built from one picture.
    /// </summary>
    public Texture2D? images, nexImage;
    /// <summary>
    /// The pack of the picture; -1 stands for the player's own pictures, which come from
    /// CustomImgStore. Together with _indexImage it is the key for saves, progress and play time.
    /// </summary>
    public int _currTitle;
    /// <summary>
    /// Set through the AdsShowCatcher made in OnCreate. While it is true OnPause returns at once,
    /// so such a pause neither saves the board nor records a closed position.
    /// </summary>
    bool _ignoreFocus;
    AdsShowCatcher? _showCatcher;
    PuzzleBoardBuilder? _board;

    int _countItem, _indexImage;
    bool _canRotate, _twoImages;
    /// <summary>
    /// The camera read from a save. Zeros mean that there is none: FinishStart takes a size below 1
    /// as a request for the normal zoom.
    /// </summary>
    float _camX, _camY, _camSize;
    bool _paneHide;
    // The board can be saved once the mix of a fresh game has ended or a saved one is laid out again;
    // before that a pause keeps the save already stored.
    bool _boardReady;
    /// <summary>
    /// True once the start routine has attached its handlers, so that OnDestroyed leaves the shared
    /// state alone in a scene that never started.
    /// </summary>
    bool _subscribed;

    /// <summary>Raised whenever the board has been rebuilt for a fresh game.</summary>
    public event Action? OnRecreateLvl;
    public void RaiseRecreateLvl() => OnRecreateLvl?.Invoke();

    public ZoomScene? Zoom => _zoom;
    public PuzzleBoardBuilder? Board => _board;
    public bool BoardReady => _boardReady;
    public int PictureIndex => _indexImage;

    protected override void OnCreate() => _showCatcher = new AdsShowCatcher(v => _ignoreFocus = v);

    protected override void OnStart()
    {
        // Without a game controller there is no chosen picture to play, so the scene stays idle
        // and subscribes to nothing.
        if (GameController.Instance == null) return;
        StartRoutine(StartRoutineSteps());
    }

    /// <summary>The second picture of two-picture mode; another picture than the first whenever the pack has more than one.</summary>
    public static int SecondPicture(int picture, int count)
    {
        // An empty pack gives the same picture back and avoids a division by zero. Otherwise the
        // choice lies four pictures ahead, wrapped into 1 to count: picture 2 of 10 gives 5 % 10 +
        // 1 = 6, and picture 8 gives 2. In a pack of 4 that lands on the picture itself (2 gives
        // 2), so the next one is taken, 3.
        if (count <= 0) return picture;
        int n = (picture + 3) % count + 1;
        if (n == picture && count > 1) n = picture % count + 1;
        return n;
    }

    /// <summary>
    /// The second photo of a two-picture game: the one at (photo id + 3) mod count of the id list;
    /// never the photo itself while there are others.
    /// </summary>
    public static int SecondPhoto(int photo, IReadOnlyList<int> ids)
    {
        if (ids.Count == 0) return photo;
        int at = (int)(((long)photo + 3) % ids.Count);
        if (at < 0) at += ids.Count;
        int other = ids[at];
        if (other == photo && ids.Count > 1) other = ids[(at + 1) % ids.Count];
        return other;
    }

    IEnumerator StartRoutineSteps()
    {
        WindowController.OnOpen += OnWindowOpen;
        WindowController.OnClose += OnWindowClose;
        DragAndDrop.OnEndDragObj += StopDrag;
        _subscribed = true;
        // The debug scene's own turn choice must not carry into a real game.
        GameStateAccess.CanRotateOverride = null;

        var state = GameController.Instance!.GameState;
        _countItem = state.CountItem;
        _canRotate = state.CanRotate;
        _twoImages = state.TwoImages;
        _currTitle = state.CurrTitle;
        _indexImage = state.CurrIndexImage;
        _camX = _camY = _camSize = 0;
        _paneHide = false;
        nexImage = null;

        if (_currTitle != -1)
        {
            yield return SaveAndLoadPacks.ReadAsync(_currTitle, _indexImage, t => images = t);
        }
        else
        {
            var photos = CustomImgStore.Instance;
            images = photos.LoadImg(_indexImage);
            if (_twoImages && photos.Ids.Count > 0)
                nexImage = photos.LoadImg(SecondPhoto(_indexImage, photos.Ids));
        }
        if (_currTitle >= 1) SaveAndLoadPacks.UnloadFromMemory(_currTitle);
        if (images == null)
        {
            Unreadable();
            yield break;
        }
        if (_twoImages && _currTitle != -1)
        {
            var pack = GameController.Instance.VeduriVtore?.GetByTitle(_currTitle);
            int count = pack?.CountImages ?? 0;
            if (count > 0)
                yield return SaveAndLoadPacks.ReadAsync(_currTitle, SecondPicture(_indexImage, count), t => nexImage = t);
            else Log.Error("two-picture mode: pack " + _currTitle + " is not in the catalogue; one picture is played");
        }

        bool restoring;
        try { restoring = BuildBoard(state); }
        catch (Exception ex) { Log.Exception(ex, "puzzle scene start"); HideCurtain(); yield break; }
        if (_board == null) { HideCurtain(); yield break; }

        try { FinishStart(restoring); }
        catch (Exception ex) { Log.Exception(ex, "puzzle scene start"); }
        yield return Music();
    }

    // Hands the pictures to the board and starts a restore or a fresh game; true when restoring.
    bool BuildBoard(GameState state)
    {
        _board = PuzzleBoardBuilder.Create(Engine, images!, nexImage, scene: this, centred: true);
        if (_board == null) { Log.Error("puzzle scene: no shape library"); return false; }
        _puzzleController = _board.Board;
        _moveCamera = _board.Pan;
        _blockPane = _board.Blocker;
        _zoom = _board.Zoom;
        _singleDragAndDr = _board.Drag;
        _mixAnim = _board.MixAnim;
        _monitoringProgress = _board.Progress;
        _puzzleController.ini(images!, nexImage, state.CountItem);
        _puzzleController.delayBeforeMix = _delayBeforeMix;
        _layout?.Attach(this, _board);
        _bigImageWnd?.ini(images, _twoImages ? nexImage : null);

        if (SaveGameState.IsExistSave(_currTitle, _indexImage))
        {
            var saved = SaveGameState.Load(_currTitle, _indexImage, _countItem, _canRotate, _twoImages,
                out bool atPane, out _camX, out _camY, out _camSize, out _paneHide, out var help);
            state.PiecePaneCurrent = atPane;
            // A saved board that cannot be rebuilt is dropped (the board store removes it) and a fresh game follows.
            if (saved.Length > 0 && _puzzleController.CreateFromSave(saved, _currTitle, _indexImage))
            {
                _puzzleController.ReplaceToOneTexture(() => RestoreCompletion(saved));
                _logPlayTime.ContinueGame(_currTitle, _indexImage);
                if (help.IsValid && _bigImageWnd != null)
                {
                    _bigImageWnd.ScaleVal = help.scale;
                    _bigImageWnd.WndPos = (help.pos.x, help.pos.y);
                    ShowBigImage(true);
                }
                return true;
            }
            if (saved.Length == 0) SaveGameState.Discard(_currTitle, _indexImage, "the saved board holds no pieces");
            _camX = _camY = _camSize = 0;
        }

        bool tray = state.PiecePaneLastSet;
        if (tray) _piecePaneContr?.ShowOnly();
        if (Prefs.HasKey("PicePaneInTeract"))
        {
            LogEvent.Create("PicePane").Param("NewGameNotDefault", tray).Send();
            GameAnalytics.NewDesignEvent("PicePane:NewGameNotDefault_" + tray);
        }
        LogEvent.Create("PicePane").Param("PicePaneNewGame", tray).Send();
        GameAnalytics.NewDesignEvent("PicePane:PicePaneNewGame_" + tray);
        _puzzleController.countItems = _countItem;
        if (!RestartAction(true, HideCurtain)) { Unbuildable(); return false; }
        if (_mixAnim != null) _mixAnim.OnEndMix += ShowTutorialOnEndMix;
        _logPlayTime.NewGame(_currTitle, _indexImage);
        ConnectItem.OnAddConnect += OnConnect;
        _monitoringProgress.Ini(_currTitle, _indexImage, _puzzleController.Rows, _puzzleController.Columns, 0);
        FirstProgressAnalytics.SetStateProgress(FirstProgressAnalytics.State.StartGame, _countItem);
        return false;
    }

    void FinishStart(bool restoring)
    {
        _layout?.FitCamera();
        _bgSizeController?.Ini();
        _puzzleController!.OnFinishGame += OnFinishGame;
        AdsController.HideBanner();
        Rotate.OnRotate += OnRotate;
        if (WindowController.CanOpenWindow()) AdsController.ShowInterst();
        // The saved position and zoom are applied after FitCamera, so that they have the last word
        // over the layout's own fit.
        _moveCamera!.SetPos(_camX, _camY);
        if (_camSize < 1) _zoom!.SetNormalZoom(); else _zoom!.SetZoom(_camSize);
        OnRecreateLvl += RecreateLvl;
        _ = restoring;
    }

    IEnumerator Music()
    {
        if (AudioController.isSoundOn)
        {
            AudioController.NeedDumping = false;
            // Fades the volume out by 0.02 a frame, which takes about 50 frames, or somewhat under
            // a second at 60 frames a second. The volume then returns to full before the scene's
            // own sound is started.
            for (float v = 1; v > 0; v -= 0.02f)
            {
                AudioListener.Volume = Math.Max(0, v);
                yield return null;
            }
            AudioListener.Volume = 1;
        }
        _soundGameScene?.Ini();
    }

    // The picture cannot be read: the player is told and taken back, never left behind the curtain.
    void Unreadable()
    {
        Log.Error($"puzzle scene: picture {_indexImage} of pack {_currTitle} cannot be read");
        HideCurtain();
        Engine.Notices.Post("puzzle-unreadable", UnreadableTerm, NoticeKind.Passing);
        // Holds the board while the menu loads. The curtain is already up at this point, so the
        // player could otherwise reach it.
        _blockPane?.Set(GameHold, true);
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
    }

    void Unbuildable()
    {
        // Logs the board's own reason first, since Unreadable reports just the picture and the
        // pack.
        Log.Error("puzzle scene: the board cannot be built: " + _puzzleController?.LastError);
        Unreadable();
    }

    static void HideCurtain() => LoadPane.Instance?.Hide();

    /// <summary>Builds fresh pieces, bakes them, then mixes; false when the board cannot be built.</summary>
    bool RestartAction(bool fresh, Action? completion)
    {
        // Cleared before the old pieces are replaced, so a pause during the rebuild or the mix
        // cannot overwrite the stored save with a half-made board.
        _boardReady = false;
        var grid = _puzzleController!.CreatePuzzl(null);
        if (grid.Length == 0) return false;
        _board!.Progress.Ini(_currTitle, _indexImage, _puzzleController.Rows, _puzzleController.Columns, 0);
        _puzzleController.ReplaceToOneTexture(() =>
        {
            // MixDelay waits, mixes and then calls Callback, which releases the hold and the zoom
            // block set just below. The completion and the event run when the mix has been
            // scheduled, not when it has ended.
            _puzzleController.MixDelay(Callback);
            _puzzleController.RecreateOrderIndexController();
            _blockPane!.Set(GameHold, true);
            ZoomingTouch.BlockAll = true;
            completion?.Invoke();
            OnRecreateLvl?.Invoke();
        });
        _ = fresh;
        return true;
    }

    // End of a mix: the board belongs to the player.
    void Callback()
    {
        _blockPane?.Set(GameHold, false);
        ZoomingTouch.BlockAll = false;
        _puzzleController?.OrederIndexController.MoveDownOther();
        // Set last, when the pieces are mixed and input is free: from here on the board may be
        // saved and restarted.
        _boardReady = true;
    }

    void RestoreCompletion(PuzzlePieceInfo.SaveState[,] saved)
    {
        _puzzleController!.PlaceSaved(saved, _monitoringProgress!, _currTitle, _indexImage,
            GameController.Instance?.GameState.PiecePaneCurrent == true, _paneHide);
        ConnectItem.OnAddConnect += OnConnect;
        _boardReady = true;
        HideCurtain();
        if (TutorialWindow.IsNeedShow()) ShowTutorial(null);
    }

    void ShowTutorialOnEndMix()
    {
        if (_mixAnim != null) _mixAnim.OnEndMix -= ShowTutorialOnEndMix;
        if (TutorialWindow.IsNeedShow()) ShowTutorial(null);
    }

    /// <summary>Shows or hides the reference-picture window.</summary>
    public void ShowBigImage(bool show) => _bigImageWnd?.GameObject.SetActive(show);

    /// <summary>The tutorial over the board; the callback runs when it has been put away.</summary>
    public void ShowTutorial(Action? callback)
    {
        // Without the corner panel (no board yet) a panel-less animator stands in.
        _settingAnim ??= GameObject.AddComponent<OpenSettingsAnim>();
        // A template set on the scene wins over the one loaded by path. If neither exists the
        // callback runs at once, so a caller that waits for the tutorial to end is not left
        // hanging.
        var tutorial = (_tutorialPref ?? Resources.LoadTemplate(TutorialWindow._path))?.Instantiate<TutorialWindow>();
        if (tutorial != null) tutorial.Ini(_settingAnim, callback);
        else callback?.Invoke();
    }

    /// <summary>
    /// Dragging may still be off, since OnFinishGame disables it, and the view may be zoomed in
    /// from the last game; a new one starts with both reset.
    /// </summary>
    void RecreateLvl()
    {
        _singleDragAndDr?.Active(true);
        _zoom?.SetNormalZoom();
    }

    void OnWindowOpen(WindowController.typeWindow type, CloseWindow? w) => _singleDragAndDr?.Active(false);
    void OnWindowClose(WindowController.typeWindow type, CloseWindow? w) => _singleDragAndDr?.Active(true);
    void StopDrag(DragAndDrop _) => AudioController.PlaySound(_endDrag, 1.2f);
    void OnRotate(Rotate r, float angle, Vector2 pos) => AudioController.PlaySound(_endDrag, 1.2f);
    void OnConnect(ConnectItem _) => AudioController.PlaySound(_connect, 1.2f);

    /// <summary>Saves the board (unless finished) with the camera, then the picture's progress.</summary>
    public bool SaveVeduriVtate(string from)
    {
        // Returns false and leaves the stored save untouched when there is no board, when the
        // picture is finished, or while pieces are being built, mixed or flown home.
        if (_puzzleController == null || _puzzleController.IsFinishGame || !_boardReady) return false;
        var cam = _moveCamera!.mainCam!;
        bool ok = _puzzleController.SaveState(from, cam.Transform.Position.X, cam.Transform.Position.Y, cam.OrthographicSize);
        _monitoringProgress!.SaveSatate(_currTitle, _indexImage);
        return ok;
    }

    protected override void OnPause(bool paused)
    {
        // Returning to the app needs no work, and neither does a pause during which _ignoreFocus
        // is set.
        if (_ignoreFocus || !paused) return;
        if (GameController.Instance == null) return;
        bool saved = false;
        bool finished = _puzzleController?.IsFinishGame == true;
        // Besides the conditions of SaveVeduriVtate, a running mix animation also rules out a
        // save, as the pieces are then between places.
        if (!finished && _mixAnim?.PlayMixAnim != true && _boardReady && _puzzleController != null)
        {
            _monitoringProgress!.SaveSatate(_currTitle, _indexImage);
            var cam = _moveCamera!.mainCam!;
            saved = _puzzleController.SaveState("focus", cam.Transform.Position.X, cam.Transform.Position.Y, cam.OrthographicSize);
        }
        if (finished) return;
        // The exception is logged, not thrown: it marks a pause without a saved board, and the
        // closed position below is still recorded.
        if (!saved) Log.Exception(new InvalidOperationException("Save close pos, but not saved"));
        var state = GameController.Instance.GameState;
        var c = CultureInfo.InvariantCulture;
        // Names and values alternate, and numbers are written with the invariant culture so that
        // they read the same under any device language. OnFinishGame clears these records.
        new ClosedPosition().AddNoAlloc(
            "Scene", Engine.Scenes.ActiveScene.Name,
            "PackId", _currTitle.ToString(c),
            "ImgId", _indexImage.ToString(c),
            "FromBeginPack", state.FromBeginPuzzle.ToString(),
            "CountItem", _countItem.ToString(c),
            "CanRotate", _canRotate.ToString(),
            "TwoImages", _twoImages.ToString());
    }

    /// <summary>Back to the picture list; the board is saved first.</summary>
    public void GoToMenu()
    {
        // Saved before the scene is left, while board and camera still exist. If the board is not
        // ready this does nothing, and the earlier save remains.
        SaveVeduriVtate("menu");
        _blockPane?.Set(GameHold, true);
        AppSettings.LoadScene(AppSettings.Scenes.MainMenuScene, true, false);
    }

    /// <summary>The restart button: asks first, then brings the pieces home and mixes again.</summary>
    public void RectreateLvl()
    {
        if (_puzzleController == null || !_boardReady) return;
        var w = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        w.SetText(Extension.Localize(RestartTerm));
        // Nothing is touched until the player answers yes. The pieces then fly home, and
        // ResetForRecreate runs after they have arrived.
        w.OnClick += yes => { if (yes) MoveToCenter(ResetForRecreate); };
    }

    /// <summary>Every piece flies to its solved place and the camera to the board centre; then the callback.</summary>
    public void MoveToCenter(Action? callback)
    {
        var board = _puzzleController!;
        // Blocks saving from the first moment, or a pause during the flight would store pieces
        // that are on their way home.
        _boardReady = false;
        board.DisableColliders(true);
        board.RotateToStartPos();
        _blockPane!.Set(GameHold, true);
        ZoomingTouch.BlockAll = true;
        // Pieces and camera move in two parallel routines, and the callback waits for the pieces
        // alone. The zoom block is not lifted here; that is done by Callback after the next mix,
        // or by OnDestroyed.
        StartRoutine(Then(board.MovePuzzleToStartPosition(), () =>
        {
            callback?.Invoke();
            _blockPane.Set(GameHold, false);
        }));
        StartRoutine(CameraHome());
    }

    IEnumerator CameraHome()
    {
        var cam = _moveCamera?.mainCam;
        if (cam == null) yield break;
        while (true)
        {
            var p = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            // The camera travels 10 units a second, so from 5 units away it needs half a second.
            // The last bit, shorter than one step, is covered by setting the centre exactly.
            // Leaving the loop there also keeps Normalize from being given a zero vector.
            float step = 10 * Engine.Time.Delta;
            if (p.Length() <= step) break;
            p -= Vector2.Normalize(p) * step;
            cam.Transform.Position = new Vector3(p, cam.Transform.Position.Z);
            yield return null;
        }
        cam.Transform.Position = new Vector3(0, 0, cam.Transform.Position.Z);
    }

    static IEnumerator Then(IEnumerator routine, Action then)
    {
        // Waits until the inner routine has run to its end, and only then calls the action.
        yield return routine;
        then();
    }

    /// <summary>A fresh game on the same picture: joins cleared, mixed again.</summary>
    public void ResetForRecreate()
    {
        // Unlike RestartAction this keeps the existing pieces and their baked texture: they are
        // reset and mixed again. It serves the restart button and is also handed to the finish
        // overlay as its replay action.
        var board = _puzzleController!;
        _boardReady = false;
        board.ResetForRecreate();
        board.MixDelay(Callback);
        board.RecreateOrderIndexController();
        StoreBeginGame.Instance.Add(_currTitle, _indexImage);
        _blockPane!.Set(GameHold, true);
        ZoomingTouch.BlockAll = true;
        _monitoringProgress!.ResetState();
        // Lets listeners prepare for the new game; RecreateLvl, for one, turns dragging back on
        // and resets the zoom.
        OnRecreateLvl?.Invoke();
    }

    /// <summary>The finish overlay while it shows.</summary>
    public ExplosionController? Finish => _finish is { IsDestroyed: false } f ? f : null;

    void ShowFinish(bool maySave, string file, Sprite? second, Vector2 size, bool rate)
    {
        var template = Resources.LoadTemplate(_finishPath);
        // A missing overlay is logged and skipped, and the rest of OnFinishGame still runs, so the
        // finish is recorded either way.
        if (template == null) { Log.Error("no finish overlay at " + _finishPath); return; }
        // The rating window comes hidden with the finish, which shows it between the picture and the cup.
        IIntermediateWindow? window = rate && Resources.LoadTemplate(_rateWndPath) is { } rateWnd ? rateWnd.Instantiate<IIntermediateWindow>() : null;
        _finish = template.Instantiate<ExplosionController>();
        _finish.ini(maySave, file, ResetForRecreate, images!, second, size, window);
        // Passed as a function and not as a rectangle, because MoveToCenter moves the camera
        // afterwards and each call has to work with the view of that moment.
        _finish.PictureOnScreen = PictureOnScreen;
    }

    // The board's picture in screen pixels, where the finished picture lifts off from.
    Rect? PictureOnScreen()
    {
        // Null when there is no main image or no camera, so the overlay must be able to start
        // without a place on the screen.
        if (_puzzleController?._mainImage is not { } target || _moveCamera?.mainCam is not { } cam) return null;
        var half = _puzzleController.TargetSize / 2;
        var c = target.Transform.Position;
        var a = cam.WorldToScreenPoint(new Vector2(c.X - half.X, c.Y - half.Y));
        var b = cam.WorldToScreenPoint(new Vector2(c.X + half.X, c.Y + half.Y));
        // Minimum and absolute difference give a proper rectangle whichever way the screen's axes
        // run: corners at y 900 and 300 give a top or bottom at 300 and a height of 600.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    void OnFinishGame()
    {
        if (_piecePaneContr is { IsPaneActive: true, IsHidePane: false } tray) tray.ClearPaneAnim();
        _singleDragAndDr?.Active(false);
        var size = _puzzleController!.PosTargetImage;
        var finishSize = new Vector2Int((int)MathF.Ceiling(size.X * 100), (int)MathF.Ceiling(size.Y * 100));
        if (!Rate.IsSetNotShow())
            Rate.IncVal(Rate.PointsFor(_countItem, _canRotate));
        bool rate = Rate.NeedShow();
        string name = "";
        bool maySave = false;
        if (_currTitle == -1) { name = "Img"; maySave = true; }
        else if (GameController.Instance?.VeduriVtore?.GetByTitle(_currTitle) is { } pack)
        {
            // The catalogue's keys are terms of their own; "packName/" ones win where they exist.
            name = Jigsaw.Platform.Localization.LocalizationService.Current.TryGetTranslation("packName/" + pack.LocalizeName, out var own)
                ? own : Extension.Localize(pack.LocalizeName);
            maySave = pack.IsPackFromServer;
        }
        string file = name + (_indexImage + 1).ToString(CultureInfo.InvariantCulture);
        ClosedPosition.ClearSaves();
        // The second picture's sprite takes that picture's own size.
        var second = _twoImages && nexImage != null
            ? new Sprite(nexImage, new Rect(0, 0, nexImage.Width, nexImage.Height), new Vector2(0.5f, 0.5f), 100) : null;
        ShowFinish(maySave, file, second, new Vector2(finishSize.x, finishSize.y), rate);
        _puzzleController.RemoveState();
        ShowBigImage(false);
        AudioController.PlaySound(_finalConnect, 1.0f);
        MoveToCenter(null);
        SaveFinishGame.Instance.Add(_currTitle, _indexImage);
        SaveFinishGame.Instance.Save();
        string bucket = _logPlayTime.GetTimeAndRemove();
        MonitoringProgress.RemoveState(_currTitle, _indexImage);
        bool pane = GameController.Instance?.GameState.PiecePaneCurrent ?? false;
        LogEvent.Create("Finish").Param("CanRotate", _canRotate).Param("CountItem", _countItem).Param("TwoImageMode", _twoImages)
            .Param("LoostTime", bucket).Param("UsePane", pane).Send();
        GameAnalytics.NewDesignEvent("FinishImg:CanRotate_" + _canRotate);
        GameAnalytics.NewDesignEvent("FinishImg:CountPiece_" + _countItem.ToString(CultureInfo.InvariantCulture));
        GameAnalytics.NewDesignEvent("FinishImg:TwoImageMode_" + _twoImages);
        GameAnalytics.NewDesignEvent("FinishImg:LoostTime_" + bucket);
        GameAnalytics.NewDesignEvent("FinishImg:UsePane_" + pane);
        GameAnalytics.NewProgressionEvent(GameAnalytics.ProgressionStatus.Complete, "PlayImageAtPack", _currTitle);
        FirstProgressAnalytics.SetStateProgress(FirstProgressAnalytics.State.FinishGame, _countItem);
    }

    protected override void OnDestroyed()
    {
        // Both flags are static. Left set, they would carry over and block dragging or zooming in
        // the next scene.
        DragAndDrop.blockDrag = false;
        ZoomingTouch.BlockAll = false;
        _showCatcher?.Dispose();
        if (_subscribed)
        {
            WindowController.OnOpen -= OnWindowOpen;
            WindowController.OnClose -= OnWindowClose;
            DragAndDrop.OnEndDragObj -= StopDrag;
            // The hooks of later steps are removed here too, even if the start ended early: in C#,
            // removing a handler that was never added does nothing.
            ConnectItem.OnAddConnect -= OnConnect;
            Rotate.OnRotate -= OnRotate;
            OnRecreateLvl -= RecreateLvl;
            if (_mixAnim != null) _mixAnim.OnEndMix -= ShowTutorialOnEndMix;
            AudioController.NeedDumping = true;
        }
        if (GameController.Instance == null) return;
        // A finished picture no longer counts as begun. ResetForRecreate adds it back when the
        // player replays it, so one left in mid-game stays on the list.
        if (_puzzleController?.IsFinishGame == true) StoreBeginGame.Instance.Remove(_currTitle, _indexImage);
        if (GameController.Instance.GameState.FromBeginPuzzle) SaveAndLoadPacks.UnloadFromMemory(_currTitle);
    }
}
