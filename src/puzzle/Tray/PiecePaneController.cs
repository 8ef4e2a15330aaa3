using System.Collections;
using System.Numerics;
using Analytics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The piece tray: a scrolling strip at the bottom of the puzzle scene that holds loose single pieces
/// side by side at the strip's height. Pieces in the tray stay world sprites (the UI draws over every
/// camera); they hang under <see cref="_worldContent"/>, which follows the content rectangle on screen
/// with one canvas unit per local unit, so tray positions read in canvas units.
/// </summary>
public sealed partial class PiecePaneController : Component
{
    /// <summary>The sorting layer of pieces in the tray and over it, drawn after the board's.</summary>
    public const string PaneLayer = "PiecePane";
    public const string InteractKey = "PicePaneInTeract";

    public ScrollRect? _scroll;
    public Button? _modeButton;
    public ViewBtn? _modeViewBtn;
    public PiecePaneShowBtn? _showHeightBtn;
    public PuzzleController? _puzzleController;
    /// <summary>The tray's content rectangle on the canvas; its height is the tray's piece height.</summary>
    public RectTransform? _parentAtPane;
    /// <summary>The world object that follows <see cref="_parentAtPane"/>: the parent of tray pieces.</summary>
    public Transform? _worldContent;
    public Transform? _parentAtScene;
    /// <summary>The strip's backdrop, a world sprite so that tray pieces draw over it.</summary>
    public SpriteView? _backdrop;
    public CatchDrag? _catchDrag;
    public SingleDradAndDropController? _singleDragAndDrop;
    public CheckPieceAtPaneZone? _checkPiecesAtPane;
    public SetAtPanePosition? _setAtPanePos;
    public MixPieceAnim? _mixAnim;
    public BlockZonesController? _blockZone;
    public float _space = 30;
    public float _dragPartScale = 1.3f;
    public float _secAnim = 1;

    static float _canvasYResolHaf = 960;

    bool _isEnable;
    readonly List<PieceAtPaneInfo> _pieceAtPane = new();
    IDisposable? _scaleAnim;
    PieceAtPaneInfo? _pieceMoveAtPane;
    bool _isDrag, _doAnim;
    Routine? _clearAnimCorut, _moveTopane;
    // The running fill's pieces in their tray order, and the running empty's plan: what a save goes by meanwhile.
    List<PuzzlePieceInfo>? _filling;
    EmptyPlan? _emptying;

    /// <summary>Canvas units per world unit at the camera's current zoom.</summary>
    public static float WorldToCanvas => _canvasYResolHaf / MathF.Max(1e-4f, Camera.Main?.OrthographicSize ?? 1);

    public bool IsPaneActive => _isEnable;
    public bool IsHidePane => _showHeightBtn?.IsHeight == true;
    public int CountItemsAtPane => _pieceAtPane.Count;
    public PieceAtPaneInfo[] PieceAtPane => _pieceAtPane.ToArray();
    public RectTransform? PaneViewport => _scroll?.Viewport;
    /// <summary>A fill or empty animation is running.</summary>
    public bool IsAnimating => _doAnim;
    public bool IsShown => _scroll != null && _scroll.GameObject.ActiveSelf;

    /// <summary>The viewport in world units.</summary>
    public Rect ViewportWorld => WorldRect(PaneViewport);
    /// <summary>The content rectangle in world units.</summary>
    public Rect ContentWorld => WorldRect(_parentAtPane);

    float Hc => _parentAtPane?.Rect.Height ?? 0;

    /// <summary>A rectangle of the screen canvas in world units, through the main camera.</summary>
    public static Rect WorldRect(RectTransform? rt)
    {
        if (rt == null || Camera.Main is not { } cam) return default;
        var r = rt.WorldRect;
        var a = cam.ScreenToWorldPoint(r.Min);
        var b = cam.ScreenToWorldPoint(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether the board should treat this piece as the tray's (it lies in the tray or is dragged over it).</summary>
    public static bool IsInPane(DragAndDrop obj) => obj.GetComponent<PieceAtPaneInfo>() is { OutOfPaneRect: false };

    protected override void OnCreate()
    {
        ConnectItem.OnBeforeAddConnect += OnBeforeAddConnect;
    }

    /// <summary>Takes the wiring in: the canvas half height, the tray hidden, the button bound.</summary>
    public void Ini()
    {
        if (_parentAtPane?.GameObject.GetComponentInParent<Canvas>() is { } canvas)
            _canvasYResolHaf = canvas.RootCanvas.ReferenceResolution.Y / 2;
        _scroll?.GameObject.SetActive(false);
        _showHeightBtn?.GameObject.SetActive(false);
        _modeButton?.Click.AddListener(ChangeState);
        _modeViewBtn?.Highligted();
    }

    protected override void OnDestroyed()
    {
        ConnectItem.OnBeforeAddConnect -= OnBeforeAddConnect;
        Unsubscribe();
        StopRoutine(_clearAnimCorut);
        StopRoutine(_moveTopane);
    }

    // ---- switching on and off ----

    /// <summary>Shows the tray switched on and empty, before a fresh board is poured into it.</summary>
    public void ShowOnly()
    {
        _scroll?.GameObject.SetActive(true);
        Enable(false);
    }

    public void Enable(bool anim)
    {
        if (_isEnable) return;
        _isEnable = true;
        _showHeightBtn?.GameObject.SetActive(true);
        if (anim)
        {
            _showHeightBtn?.SetClosedPos();
            _showHeightBtn?.UpView(null);
        }
        else _showHeightBtn?.SetDefaltView();
        _checkPiecesAtPane?.Enable();
        Subscribe();
        _setAtPanePos?.Ini(_space);
        _modeViewBtn?.Pressed();
    }

    public void Disable()
    {
        Unsubscribe();
        _showHeightBtn?.SetDefaltView();
        _showHeightBtn?.GameObject.SetActive(false);
        _checkPiecesAtPane?.Disable();
        _modeViewBtn?.Highligted();
    }

    bool _subscribed;

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        DragAndDrop.OnDragObj += OnDragObj;
        DragAndDrop.OnBeginDragObj += OnBeginDragObj;
        DragAndDrop.OnEndDragObj += OnEndDrag;
        if (_catchDrag != null) { _catchDrag.OnBegind += BeginDrag; _catchDrag.OnEnd += CatchDrag_OnEnd; }
        if (_checkPiecesAtPane != null) { _checkPiecesAtPane.OnIn += CheckPiecesAtPane_OnIn; _checkPiecesAtPane.OnOut += CheckPiecesAtPane_OnOut; }
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        DragAndDrop.OnDragObj -= OnDragObj;
        DragAndDrop.OnBeginDragObj -= OnBeginDragObj;
        DragAndDrop.OnEndDragObj -= OnEndDrag;
        if (_catchDrag != null) { _catchDrag.OnBegind -= BeginDrag; _catchDrag.OnEnd -= CatchDrag_OnEnd; }
        if (_checkPiecesAtPane != null) { _checkPiecesAtPane.OnIn -= CheckPiecesAtPane_OnIn; _checkPiecesAtPane.OnOut -= CheckPiecesAtPane_OnOut; }
    }

    /// <summary>The tray button.</summary>
    public void ChangeState()
    {
        if (!Prefs.HasKey(InteractKey)) Prefs.SetInt(InteractKey, 1);
        if (_doAnim) return;
        bool requested = !_isEnable;
        LogEvent.Create("PicePane").Param("PicePaneClickShow", requested).Send();
        GameAnalytics.NewDesignEvent("PicePane:PicePaneClickShow_" + (requested ? "true" : "false"));
        if (_isEnable)
        {
            if (_pieceAtPane.Count > 0) ClearPaneAnim();
            else if (!FillPaneAnim()) ClearPaneAnim();
        }
        else FillPaneAnim();
        var state = GameController.Instance?.GameState ?? new GameState();
        state.PiecePaneCurrent = _isEnable;
        state.PiecePaneLastSet = _isEnable;
    }

    public void ScrollToStart()
    {
        if (_scroll != null) _scroll.HorizontalNormalizedPosition = 0;
    }

    // ---- measuring and placing ----

    /// <summary>Measures a piece for the tray at the tray's current height (again whenever it enters, so a turned piece is measured turned).</summary>
    public void RecalculateScale(PuzzlePieceInfo piece)
    {
        if (piece.GetComponent<PieceAtPaneInfo>() is not { } rec) return;
        var board = piece.ScaleAtWorld;
        var hole = piece.setRotateon % 180 != 0 ? new Vector2(board.Y, board.X) : board;
        float f = Hc * 100 / (PuzzlePieceInfo.MaxStandartWidth * MathF.Max(1e-6f, hole.Y));
        // Size and offset are read as drawn now; rescaled to the board scale first, they do not depend on where the piece is.
        float lossy = MathF.Abs(piece.Transform.LossyScale.X);
        float r = lossy > 1e-9f ? MathF.Abs(board.X) / lossy : 1;
        rec.Ini2(piece, piece.Size * f * r, board * f, piece.ImageOffsetGlobal * f * r);
    }

    /// <summary>Measures a piece again where it lies drawn in the tray's layer, keeping the board layer it returns to.</summary>
    public void Remeasure(PuzzlePieceInfo piece)
    {
        if (piece.GetComponent<PieceAtPaneInfo>() is not { } rec) return;
        string layer = rec._layerAtScene;
        RecalculateScale(piece);
        rec._layerAtScene = layer;
    }

    /// <summary>The local position of a tray piece whose image centre lies at x in the content.</summary>
    Vector3 RowPosition(PieceAtPaneInfo rec, float centreX) =>
        new(centreX - rec._offsetImageAtCanvas.X, -Hc / 2 - rec._offsetImageAtCanvas.Y, 0);

    // The image centre of the piece after prev (null: the first) by the row rule.
    float NextCentre(PieceAtPaneInfo? prev, float prevCentre, PieceAtPaneInfo rec) =>
        prev == null ? _space + rec._sizeAtCanvas.X / 2 : prevCentre + prev._sizeAtCanvas.X / 2 + _space + rec._sizeAtCanvas.X / 2;

    /// <summary>Hangs a piece in the tray: under the world content, at its tray scale, as a tray piece.</summary>
    void PutInTray(PieceAtPaneInfo rec)
    {
        var t = rec.Transform;
        t.SetParent(_worldContent, true);
        t.LocalScale = new Vector3(rec._scaleAtPane, 1);
        rec.ChangeState(false, false);
        rec.OutOfPaneRect = false;
        rec.DisableColliders(true);
        if (rec.GetComponent<Colliders>() is { } c) c.Enable = false;
    }

    /// <summary>Lays every tray piece out by the row rule in list order; returns the last image centre.</summary>
    void LayOutRow()
    {
        PieceAtPaneInfo? prev = null;
        float x = 0;
        foreach (var rec in _pieceAtPane)
        {
            x = NextCentre(prev, x, rec);
            rec.Transform.LocalPosition = RowPosition(rec, x);
            prev = rec;
        }
    }

    /// <summary>Restores a saved tray: the pieces in stored order, lowered when the save says so.</summary>
    public void FillPane(IReadOnlyList<PuzzlePieceInfo> pieces, bool needHide)
    {
        _scroll?.GameObject.SetActive(true);
        Enable(false);
        SyncWorldContent();
        foreach (var p in pieces)
        {
            if (p.GetComponent<PieceAtPaneInfo>() is not { } rec) continue;
            _pieceAtPane.Add(rec);
            RecalculateScale(p);
            PutInTray(rec);
            rec.Transform.SetSiblingIndex(_pieceAtPane.Count - 1);
        }
        LayOutRow();
        if (_parentAtPane != null)
        {
            float width = _space;
            if (_pieceAtPane.Count > 0)
            {
                var last = _pieceAtPane[^1];
                width = last.Transform.LocalPosition.X + last._offsetImageAtCanvas.X + last._sizeAtCanvas.X / 2 + _space;
            }
            _parentAtPane.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
        if (needHide) _showHeightBtn?.SetClosedPos();
    }

    /// <summary>Fills the tray with every loose single piece of the board, in random order.</summary>
    public bool FillPaneAnim() => FillPaneAnim(null, null);

    /// <summary>Flies the pieces (all loose single ones when none are given) into the tray; false when there is nothing to fill.</summary>
    public bool FillPaneAnim(IReadOnlyList<PuzzlePieceInfo>? pieces, Action? callback)
    {
        ZoomingTouch.BlockAll = true;
        DragAndDrop.blockDrag = true;
        _doAnim = true;
        var list = new List<PuzzlePieceInfo>();
        if (pieces != null)
        {
            foreach (var p in pieces)
            {
                if (p.GetComponent<PieceAtPaneInfo>() is not { } rec) continue;
                if (rec.atScene) SetPieceAtPane(rec, p);
                list.Add(p);
            }
        }
        else if (_puzzleController != null)
        {
            var keys = new List<(float Key, PuzzlePieceInfo Piece)>();
            foreach (var p in _puzzleController.AllPieces())
            {
                if (p.GetComponent<ConnectItem>() is not { CountConnect: 1 } || p.GetComponent<PieceAtPaneInfo>() is not { } rec) continue;
                if (rec.atScene) SetPieceAtPane(rec, p);
                keys.Add((Engine.Random.Range(0f, 1f), p));
            }
            foreach (var k in keys.OrderBy(k => k.Key)) list.Add(k.Piece);
        }
        if (list.Count == 0)
        {
            ZoomingTouch.BlockAll = false;
            DragAndDrop.blockDrag = false;
            _doAnim = false;
            return false;
        }
        void FillStep()
        {
            if (_mixAnim != null && _parentAtPane != null)
                _moveTopane = StartRoutine(_mixAnim.MoveToPane(list, _parentAtPane, true, () => { OnEndAnimMoveToPane(); callback?.Invoke(); }));
            if (!_isEnable)
            {
                _scroll?.GameObject.SetActive(true);
                Enable(true);
            }
        }
        _filling = list;
        if (_isEnable && IsHidePane)
        {
            DragAndDrop.blockDrag = true;
            _showHeightBtn!.UpView(() => { DragAndDrop.blockDrag = false; FillStep(); });
        }
        else FillStep();
        return true;
    }

    void OnEndAnimMoveToPane()
    {
        _filling = null;
        ZoomingTouch.BlockAll = false;
        DragAndDrop.blockDrag = false;
        _doAnim = false;
    }

    /// <summary>Gets a board piece ready for its flight into the tray; it stays a board piece until it lands.</summary>
    void SetPieceAtPane(PieceAtPaneInfo rec, PuzzlePieceInfo piece)
    {
        var p = piece.Transform.Position;
        rec._posAtScene = new Vector2(p.X, p.Y);
        RecalculateScale(piece);
        rec.ChangeLayer(false);
        rec.DisableColliders(true);
        if (piece.GetComponent<Colliders>() is { } c) c.Enable = false;
        rec.OutOfPaneRect = false;
    }

    // ---- services of the flights ----

    /// <summary>Gives a piece back to the board during a flight: board parent and layer, side markers on, out of the tray list.</summary>
    public void SetAtSceneParent(PieceAtPaneInfo rec)
    {
        rec.Transform.SetParent(_parentAtScene, true);
        rec.ChangeState(true, false);
        rec.OutOfPaneRect = true;
        rec.DisableColliders(false);
        _pieceAtPane.Remove(rec);
    }

    /// <summary>Empties the list without touching the pieces.</summary>
    public void ClearItemList() => _pieceAtPane.Clear();

    /// <summary>Hands the pieces to the tray in this order and lays them out by the row rule.</summary>
    public void Reorder(IReadOnlyList<PieceAtPaneInfo> records)
    {
        SyncWorldContent();
        _pieceAtPane.Clear();
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec == null || rec.IsDestroyed) continue;
            _pieceAtPane.Add(rec);
            PutInTray(rec);
            rec.Transform.SetSiblingIndex(_pieceAtPane.Count - 1);
        }
        LayOutRow();
    }

    /// <summary>Refits the content's width to its last piece (never narrower than the viewport).</summary>
    public void UpdatePaneWidth()
    {
        if (_parentAtPane == null) return;
        float view = PaneViewport?.Rect.Width ?? 0;
        float width = view;
        if (_worldContent is { ChildCount: > 0 } wc)
        {
            var last = wc.GetChild(wc.ChildCount - 1);
            var rec = last.GameObject.GetComponent<PieceAtPaneInfo>();
            width = MathF.Max(view, last.LocalPosition.X + (rec?._sizeAtCanvas.X ?? 0) + _space);
        }
        if (width < 0) Log.Exception(new InvalidOperationException("Width<0"));
        _parentAtPane.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
    }

    /// <summary>World x of the image centre of the slot at index i, whose row offset (widths before it plus half its own) is given.</summary>
    public float GetPosXAtWorldSpaceByIndex(float offset, float w, int index) => ContentWorld.XMin + (_space * (index + 1) + offset) / w;

    /// <summary>World x of the next free slot in arrival order; last carries the previous arrival's right edge (NaN for none).</summary>
    public float GetFreePosXAtWorlSpace(PieceAtPaneInfo rec, float w, ref float last)
    {
        float from = float.IsNaN(last) ? ViewportWorld.XMin : last;
        float x = from + (_space + rec._sizeAtCanvas.X / 2) / w;
        last = x + rec._sizeAtCanvas.X / 2 / w;
        return x;
    }

    /// <summary>Puts the world content where the content rectangle is on screen, at the camera's current zoom.</summary>
    public void SyncWorldContent()
    {
        if (_worldContent == null || _parentAtPane == null || Camera.Main is not { } cam) return;
        var screen = _parentAtPane.Transform.Position;
        var w = cam.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        _worldContent.Position = new Vector3(w, _worldContent.Position.Z);
        float s = 1 / WorldToCanvas;
        _worldContent.LocalScale = new Vector3(s, s, 1);
    }

    protected override void OnLateUpdate()
    {
        SyncWorldContent();
        SyncBackdrop();
    }

    void SyncBackdrop()
    {
        if (_backdrop == null) return;
        bool shown = IsShown;
        if (_backdrop.GameObject.ActiveSelf != shown) _backdrop.GameObject.SetActive(shown);
        if (!shown || _backdrop.Sprite is not { } sprite) return;
        var r = WorldRect(_scroll!.GetComponent<RectTransform>());
        var size = sprite.Bounds;
        var t = _backdrop.Transform;
        t.Position = new Vector3(r.Center, 0);
        t.LocalScale = new Vector3(r.Width / MathF.Max(1e-6f, size.X), r.Height / MathF.Max(1e-6f, size.Y), 1);
    }

    /// <summary>The piece lies in the tray's list.</summary>
    public bool Holds(PieceAtPaneInfo rec) => _pieceAtPane.Contains(rec);

    /// <summary>
    /// Where a save puts the piece: its tray place from 0, or -1 for the board at boardPos. A flight cannot
    /// be picked up halfway, so a running fill or empty is saved as if it had ended.
    /// </summary>
    public int SavePlace(PuzzlePieceInfo piece, ref Vector2 boardPos)
    {
        // The flight has emptied the list already; the fill's order is the tray's next order.
        if (_filling != null) return _filling.IndexOf(piece);
        if (_emptying != null && _emptying.Pieces.IndexOf(piece) is var k and >= 0)
        {
            boardPos = _emptying.BoardTargets[k];
            return -1;
        }
        return piece.GetComponent<PieceAtPaneInfo>() is { } rec && _pieceAtPane.Contains(rec) ? rec.Transform.GetSiblingIndex() : -1;
    }

    // ---- emptying ----

    /// <summary>Empties the tray onto the board with its animation and switches it off.</summary>
    public void ClearPaneAnim()
    {
        _doAnim = true;
        if (_pieceAtPane.Count == 0)
        {
            ClearPane(true);
            _doAnim = false;
            _isEnable = false;
            return;
        }
        var plan = PlanEmpty();
        for (int k = 0; k < plan.Pieces.Count; k++)
        {
            if (plan.Pieces[k] == null) { Log.Exception(new InvalidOperationException("pieceAtPane is null :" + k)); continue; }
            plan.Pieces[k].GetComponent<OrderIndex>()?.SetMaxIndex();
        }
        _emptying = plan;
        _clearAnimCorut = StartRoutine(ClearRoutine(plan));
        _isEnable = false;
    }

    internal sealed record EmptyPlan(List<PuzzlePieceInfo> Pieces, Vector2[] TrayTargets, Vector2[] BoardTargets, float[] Rotations);

    /// <summary>Where the tray's pieces go when it is emptied: into view first, then to their board places.</summary>
    internal EmptyPlan PlanEmpty()
    {
        var first = _pieceAtPane[0];
        float d = MathF.Max(first.Piece!.Size.X * first._scaleAtScene.X, first.Piece.Size.Y * first._scaleAtScene.Y);
        // Size is as drawn: back to the sprite's own size before the board scale is applied.
        float lossy = MathF.Abs(first.Transform.LossyScale.X);
        if (lossy > 1e-9f) d /= lossy;
        float h = d / 2;
        var cam = Camera.Main!;
        float q = cam.OrthographicSize, a = cam.Aspect;
        var c = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
        var box = new Rect(c.X - (2 * q * a - h) / 2, c.Y - (2 * q - h) / 2, 2 * q * a - h, 2 * q - h);
        var view = ViewportWorld;

        var taken = new TakenPlaces(MathF.Max(1e-3f, d * 0.7f));
        var pieces = new List<PuzzlePieceInfo>();
        var tray = new List<Vector2>();
        var known = new List<Vector2?>();
        var rot = new List<float>();
        foreach (var p in _puzzleController!.AllPieces())
        {
            var rec = p.GetComponent<PieceAtPaneInfo>()!;
            var pos = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
            if (!_pieceAtPane.Contains(rec)) { taken.Add(pos); continue; }
            pieces.Add(p);
            rot.Add(p.Transform.Rotation);
            tray.Add(pos.X > view.XMin && pos.X < view.XMax ? pos : new Vector2(Engine.Random.Range(view.XMin + h, view.XMax - h), pos.Y));
            known.Add(rec.HasPosAtScene ? rec._posAtScene : null);
        }
        var board = new Vector2[pieces.Count];
        for (int k = 0; k < pieces.Count; k++)
        {
            if (known[k] is { } at) { board[k] = at; taken.Add(at); continue; }
            var place = FreePlace(taken, box, h, c);
            taken.Add(place);
            board[k] = place;
        }
        _blockZone?.CorrectPos(board);
        return new EmptyPlan(pieces, tray.ToArray(), board, rot.ToArray());
    }

    // A drawn place walked clear of the taken ones; when the walk finds no room, the roomiest of a few fresh draws.
    Vector2 FreePlace(TakenPlaces taken, Rect box, float h, Vector2 centre)
    {
        Vector2 best = default;
        float bestRoom = -1;
        for (int draw = 0; draw < 9; draw++)
        {
            var p = centre + MixPieceAnim.GetRandRountPos(box.Width, box.Height, h, Engine.Random);
            for (int moves = 0; moves < 100 && taken.TooClose(p); moves++)
            {
                p.X += h;
                if (p.X > box.XMax) { p.X -= box.Width; p.Y += h; }
                if (p.X < box.XMin) p.X += box.Width;
                if (p.Y > box.YMax) p.Y -= box.Height;
                if (p.Y < box.YMin) p.Y += box.Height;
                if (p.X > box.XMin + box.Width / 7 && p.X < box.XMax - box.Width / 7
                    && p.Y > box.YMin + box.Height / 5 && p.Y < box.YMax - box.Height / 5)
                    p.X = box.XMax - box.Width / 7;
            }
            p = new Vector2(Math.Clamp(p.X, box.XMin, box.XMax), Math.Clamp(p.Y, box.YMin, box.YMax));
            float room = taken.Room(p);
            if (room >= taken.MinDistance) return p;
            if (room > bestRoom) { bestRoom = room; best = p; }
        }
        return best;
    }

    IEnumerator ClearRoutine(EmptyPlan plan)
    {
        var pieces = plan.Pieces;
        if (IsHidePane && _pieceAtPane.Count > 0)
        {
            bool up = false;
            _showHeightBtn!.UpView(() => up = true);
            while (!up) yield return null;
            for (int k = 0; k < pieces.Count; k++) plan.TrayTargets[k].Y = pieces[k].Transform.Position.Y;
        }
        if (_mixAnim != null)
        {
            yield return _mixAnim.Move(pieces, plan.TrayTargets, plan.Rotations, MixPieceAnim.MixMoveSeconds);
            _showHeightBtn?.DownView(null);
            yield return _mixAnim.MoveFromPane(pieces, plan.BoardTargets, 3, _parentAtPane!);
        }
        foreach (var p in pieces)
        {
            p.ActivateSideParts(true);
            if (p.GetComponent<Colliders>() is { } c) c.Enable = true;
        }
        ClearPane(false);
        _emptying = null;
        _doAnim = false;
    }

    /// <summary>Switches the tray off at once; pieces still in it go back onto the board where they are.</summary>
    public void ClearPane(bool hidePaneWithAnim)
    {
        if (hidePaneWithAnim && _showHeightBtn != null)
            _showHeightBtn.DownView(() => { _scroll?.GameObject.SetActive(false); Disable(); });
        else
        {
            _scroll?.GameObject.SetActive(false);
            Disable();
        }
        _scaleAnim?.Dispose();
        _scaleAnim = null;
        _setAtPanePos?.BreakMoveAnim();
        foreach (var rec in _pieceAtPane)
        {
            rec.Transform.SetParent(_parentAtScene, true);
            rec.OutOfPaneRect = true;
            rec.ChangeState(true, false);
            rec.DisableColliders(false);
            rec._orderindex?.UpdateOrderPos();
            if (rec.GetComponent<Colliders>() is { } c) c.Enable = true;
        }
        _pieceAtPane.Clear();
    }

    /// <summary>Taken board places in a grid of min-distance cells, so a check looks at nine cells, not every place.</summary>
    internal sealed class TakenPlaces(float minDistance)
    {
        readonly Dictionary<(int, int), List<Vector2>> _cells = new();
        public float MinDistance => minDistance;

        (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / minDistance), (int)MathF.Floor(p.Y / minDistance));

        public void Add(Vector2 p)
        {
            var c = Cell(p);
            if (!_cells.TryGetValue(c, out var list)) _cells[c] = list = new List<Vector2>(2);
            list.Add(p);
        }

        public bool TooClose(Vector2 p) => Room(p) < minDistance;

        /// <summary>The distance to the nearest taken place, capped at the minimum distance.</summary>
        public float Room(Vector2 p)
        {
            var (cx, cy) = Cell(p);
            float best = minDistance * minDistance;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (!_cells.TryGetValue((cx + dx, cy + dy), out var list)) continue;
                foreach (var q in list) best = MathF.Min(best, Vector2.DistanceSquared(p, q));
            }
            return MathF.Sqrt(best);
        }
    }
}
