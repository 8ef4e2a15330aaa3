using System.Collections;
using System.Numerics;
using Analytics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Services;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The hint: on the button's click it picks a piece that fits the largest assembled group, widens
/// the camera when the piece or its place lies off screen, and shows the glow until the hinted join
/// or a second other join.
/// </summary>
public sealed class HelpFindPart : Component
{
    public PuzzleController? puzzleController, _puzzleController;
    public Button? _revardButton;
    public GlowCreator? _glowCrteator;
    public ZoomScene? _zoomScene;
    public ZoomingTouch? _zoomingTouch;
    public GameSceneController? _gameSceneController;
    public MixPieceAnim? _mixAnim;
    public ScrollRect? _piecePane;
    public TipCountBtn? _tipBtn;
    public OpenSettingsAnim? _menuPane;
    public int _countOtherConnectToReset = 1;
    public float _zoomingSec = 1;

    SidePart? _bigPart, _smallPart;
    int _countOtherConnect;
    bool _helpNow;
    Routine? _zoomCorout;
    bool _blockZoom;
    bool _subscribed;

    public bool HelpNow => _helpNow;
    public SidePart? BigPart => _bigPart;
    public SidePart? SmallPart => _smallPart;
    public bool Widening => _zoomCorout is { IsRunning: true };

    protected override void OnStart()
    {
        _revardButton?.Click.AddListener(OnClick);
        ConnectItem.OnAddConnect += OnConnect;
        if (puzzleController != null) puzzleController.OnFinishGame += ResetHelp;
        if (_mixAnim != null)
        {
            _mixAnim.OnStartMix += MixStarted;
            _mixAnim.OnEndMix += MixEnded;
            // A mix that began before this start keeps the button off until it ends.
            if (_mixAnim.PlayMixAnim && _revardButton != null) _revardButton.Interactable = false;
        }
        if (_gameSceneController != null) _gameSceneController.OnRecreateLvl += MixStarted;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        ConnectItem.OnAddConnect -= OnConnect;
        if (puzzleController != null) puzzleController.OnFinishGame -= ResetHelp;
        if (_mixAnim != null) { _mixAnim.OnStartMix -= MixStarted; _mixAnim.OnEndMix -= MixEnded; }
        if (_gameSceneController != null) _gameSceneController.OnRecreateLvl -= MixStarted;
    }

    void MixStarted()
    {
        if (_revardButton != null) _revardButton.Interactable = false;
        ResetHelp();
    }

    void MixEnded()
    {
        if (_revardButton != null) _revardButton.Interactable = true;
    }

    /// <summary>The hint button.</summary>
    public void OnClick()
    {
        LogEvent.Create("UseHelp_Invoke").Send();
        GameAnalytics.NewDesignEvent("UseHelp_Invoke");
        // Nothing to show (the board is one group): no stored hint is spent and no ad is offered.
        if (!FindPart(out _, out _)) return;
        if (_tipBtn == null) { BeginHelp(); return; }
        _tipBtn.NeedBeginHelp(BeginHelp, from => _gameSceneController?.SaveVeduriVtate(from));
    }

    void BeginHelp() => StartHelp();

    /// <summary>Shows a hint; false when no piece can be hinted.</summary>
    public bool StartHelp()
    {
        var menu = _menuPane ?? _gameSceneController?._settingAnim;
        if (menu is { IsOpen: true }) menu.OpenAnim(false);
        ResetHelp();
        _helpNow = true;
        if (!FindPart(out _bigPart, out _smallPart))
        {
            _helpNow = false;
            return false;
        }
        Zooming(!HintTray.OnBoard(_smallPart!._thisObj!), !HintTray.OnBoard(_bigPart!._thisObj!));
        _glowCrteator?.CreateAllGlow(_smallPart, _bigPart);
        return true;
    }

    public bool FindPart(out SidePart? big, out SidePart? small) =>
        FindPart(Board, Engine.Random, HintTray.OnBoard, out big, out small);

    PuzzleController? Board => _puzzleController ?? puzzleController;

    /// <summary>
    /// The side of the largest group (first met in row-major order) whose missing neighbour has the
    /// smallest group, among the group's open sides in random order, and that neighbour's side facing
    /// back. With no group of two, a random piece on the board (any piece when none lies there) starts.
    /// </summary>
    public static bool FindPart(PuzzleController? board, RandomSource random, Func<PuzzlePieceInfo, bool> onBoard, out SidePart? big, out SidePart? small)
    {
        big = small = null;
        if (board == null || board.Rows == 0 || board.Columns == 0) return false;
        var parts = board.Parts;
        int rows = board.Rows, cols = board.Columns, total = rows * cols;
        PuzzlePieceInfo? start = null;
        int best = 0;
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < cols; j++)
        {
            int count = Count(parts[i, j]);
            if (count > 1 && count > best) { best = count; start = parts[i, j]; }
        }
        if (start == null)
        {
            int r = random.Range(0, total);
            for (int k = 0; k < total && start == null; k++)
            {
                int at = (r + k) % total;
                var p = parts[at / cols, at % cols];
                if (onBoard(p)) start = p;
            }
            if (start == null)
            {
                int at = random.Range(0, total);
                start = parts[at / cols, at % cols];
            }
        }

        var sides = new List<(float Key, SidePart Side)>();
        foreach (var m in ConnectItem.GetConnectedParts(start.GetComponent<ConnectItem>()!))
            foreach (var s in m.PuzzlePieceInfo.ActiveSidePart) sides.Add((random.Range(0f, 1f), s));
        sides.Sort((a, b) => a.Key.CompareTo(b.Key));

        int smallest = int.MaxValue;
        foreach (var (_, s) in sides)
        {
            if (s._number < 0 || s._number >= total) continue;
            int count = Count(parts[s._number / cols, s._number % cols]);
            if (count < smallest) { smallest = count; big = s; }
        }
        if (big == null) return false;
        var neighbour = parts[big._number / cols, big._number % cols];
        int own = big._thisObj!.NumberPart;
        foreach (var s in neighbour.ActiveSidePart)
            if (s._number == own) { small = s; break; }
        if (small == null) { big = null; return false; }
        return true;
    }

    static int Count(PuzzlePieceInfo p) => p.GetComponent<ConnectItem>()?.count ?? 1;

    /// <summary>Widens the camera so that the piece and its place both show; a piece in the tray scrolls the tray instead.</summary>
    public void Zooming(bool smallInPane, bool bigInPane)
    {
        var cam = _zoomScene?._mainCamera ?? Camera.Main;
        if (cam == null || _bigPart?._thisObj is not { } bigPiece || _smallPart?._thisObj is not { } smallPiece) return;
        var centre = bigPiece.Transform.Position;
        var side = _bigPart.Transform.Position;
        var dir = new Vector2(side.X - centre.X, side.Y - centre.Y);
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        var target = new Vector2(side.X, side.Y) + dir * (bigPiece.SizeRotated.X / 2);
        var sp = smallPiece.Transform.Position;
        var s = cam.WorldToScreenPoint(new Vector2(sp.X, sp.Y));
        var t = cam.WorldToScreenPoint(target);
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        if (smallInPane)
        {
            if (s.X < 0 || s.X > w) ScrollPaneTo(smallPiece);
            s = Vector2.Zero;
            if (bigInPane) t = Vector2.Zero;
        }
        else if (bigInPane)
        {
            if (t.X < 0 || t.X > w) ScrollPaneTo(bigPiece);
            t = Vector2.Zero;
        }
        float over = MathF.Max(0, MathF.Max(MathF.Max(MathF.Max(-s.X, s.X - w), MathF.Max(-t.X, t.X - w)),
                                            MathF.Max(MathF.Max(-s.Y, s.Y - h), MathF.Max(-t.Y, t.Y - h))));
        if (over <= 0 || h <= 0) return;
        if (_zoomingTouch != null)
        {
            _blockZoom = _zoomingTouch.BlockZoom;
            _zoomingTouch.BlockZoom = true;
        }
        float world = over / (h / (2 * cam.OrthographicSize));
        StopZoom();
        _zoomCorout = StartRoutine(Widen(cam.OrthographicSize, world));
    }

    // Tray pieces are world objects laid over the tray's content: their place along it is measured in world units.
    void ScrollPaneTo(PuzzlePieceInfo piece)
    {
        if (_piecePane?.Content is not { } content) return;
        var r = PiecePaneController.WorldRect(content);
        if (r.Width <= 0) return;
        _piecePane.HorizontalNormalizedPosition = (piece.Transform.Position.X - r.XMin) / r.Width;
    }

    IEnumerator Widen(float from, float by)
    {
        float clock = 0;
        while (clock < _zoomingSec)
        {
            yield return null;
            clock += Engine.Time.Delta;
            float want = from + by * Math.Clamp(_zoomingSec > 0 ? clock / _zoomingSec : 1, 0, 1);
            _zoomScene?.AddZoomVal(want - (_zoomScene?.OrthographicSize ?? want));
        }
        if (_zoomingTouch != null) _zoomingTouch.BlockZoom = _blockZoom;
        _zoomCorout = null;
    }

    void StopZoom()
    {
        if (_zoomCorout == null) return;
        _zoomCorout.Stop();
        _zoomCorout = null;
        if (_zoomingTouch != null) _zoomingTouch.BlockZoom = _blockZoom;
    }

    void OnConnect(ConnectItem _)
    {
        if (!_helpNow || _bigPart?._thisObj is not { } a || _smallPart?._thisObj is not { } b) return;
        var ca = a.GetComponent<ConnectItem>();
        var cb = b.GetComponent<ConnectItem>();
        if (ca != null && cb != null && ca.IsConnected(cb)) { ResetHelp(); return; }
        _countOtherConnect++;
        if (_countOtherConnect > _countOtherConnectToReset) ResetHelp();
    }

    public void ResetHelp()
    {
        _countOtherConnect = 0;
        _glowCrteator?.RemoveGlow();
        _helpNow = false;
        StopZoom();
    }
}

/// <summary>Where the hint asks the tray about a piece.</summary>
public static class HintTray
{
    /// <summary>The piece lies on the board: it has no tray record, or its record says it is on the board.</summary>
    public static bool OnBoard(PuzzlePieceInfo p) => p.GetComponent<PieceAtPaneInfo>() is not { atScene: false };
}
