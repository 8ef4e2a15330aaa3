using System.Collections;
using System.Globalization;
using System.Numerics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Services;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The board of the puzzle scene: works out the grid, gives every cell its shape, creates and
/// places the pieces, hosts the join step, the finish test and the drawing order, and starts the
/// bake. The scene controller drives it; the input components reach it through static events.
/// </summary>
public sealed partial class PuzzleController : Component
{
    public const string PieceTag = "PuzzlePiece";

    public SpriteView? _mainImage;
    public int countItems;
    public Sprite? _partWidth, _partMaxWidth;
    public float _secSwapImagesMode = 6;
    public float delayBeforeMix = 2;
    public List<PuzzlePart> _dictionaryParts = new();
    public Template? _puzzlePieceInfo;
    public Transform? _partsContent;
    public CreateMeshes? _createMeshes;
    /// <summary>The piece tray, when the scene has one.</summary>
    public PiecePaneController? _piecePane;
    MixPieceAnim? _mixAnimation;

    /// <summary>The mixing animation; the board follows its start and end events.</summary>
    public MixPieceAnim? _mixAnim
    {
        get => _mixAnimation;
        set
        {
            if (_mixAnimation != null) { _mixAnimation.OnStartMix -= MixStarted; _mixAnimation.OnEndMix -= MixEnded; }
            _mixAnimation = value;
            if (value != null) { value.OnStartMix += MixStarted; value.OnEndMix += MixEnded; }
        }
    }

    public Texture2D? _mainTexture, _secondImage;
    public SwapTextures? _swapTextures;
    public bool _isFinishGame;
    public event Action? OnFinishGame;
    PuzzlePieceInfo[,] _parts = new PuzzlePieceInfo[0, 0];
    OrderIndexController? _orederIndexController;
    static readonly Direction[] _directions = { Direction.right, Direction.down, Direction.left, Direction.up };

    /// <summary>Why the last build failed (no template for a cell, no picture); empty when it did not.</summary>
    public string LastError { get; private set; } = "";

    public PuzzlePieceInfo[,] Parts => _parts;
    public int Rows => _parts.GetLength(0);
    public int Columns => _parts.GetLength(1);
    public int CountItems => countItems;
    public bool IsFinishGame => _isFinishGame;
    /// <summary>The target picture's frame on the board, world units (the finish takes it as its picture size).</summary>
    public Vector2 PosTargetImage => TargetSize;

    public OrderIndexController OrederIndexController =>
        _orederIndexController ??= new OrderIndexController(AllPieces().Select(p => p.GetComponent<OrderIndex>()!));

    public void RecreateOrderIndexController() => _orederIndexController = null;

    public IEnumerable<PuzzlePieceInfo> AllPieces()
    {
        for (int i = 0; i < Rows; i++) for (int j = 0; j < Columns; j++) yield return _parts[i, j];
    }

    protected override void OnCreate()
    {
        DragAndDrop.OnBeginDragObj += BeginDrag;
        DragAndDrop.OnPointerDownObj += PointerDown;
        DragAndDrop.OnPointerUpObj += PointerUp;
        Rotate.OnRotate += Rotated;
    }

    /// <summary>Sets the size sprites (and so the body size every piece reads).</summary>
    public void SetSizeSprites(Sprite partWidth, Sprite partMaxWidth)
    {
        _partWidth = partWidth; _partMaxWidth = partMaxWidth;
        PuzzlePieceInfo.StandatrSize = partWidth.Rect.Size;
        PuzzlePieceInfo.MaxStandartWidth = partMaxWidth.Rect.Width;
    }

    protected override void OnStart()
    {
        if (GameStateAccess.TwoImages)
        {
            _swapTextures = new SwapTextures(_secSwapImagesMode);
            SwapTextures.OnNeedChange += SwapChanged;
        }
        SetSceneKey("Scene");
    }

    void SetSceneKey(string key)
    {
        if (FirebaseIni.Isini)
            CrashReport.SetCustomKey(key, "GameScene" + Engine.Time.RealTime.ToString("0.##", CultureInfo.InvariantCulture));
    }

    protected override void OnDestroyed()
    {
        DragAndDrop.OnBeginDragObj -= BeginDrag;
        DragAndDrop.OnPointerDownObj -= PointerDown;
        DragAndDrop.OnPointerUpObj -= PointerUp;
        Rotate.OnRotate -= Rotated;
        SwapTextures.OnNeedChange -= SwapChanged;
        _swapTextures?.Stop();
        _swapTextures = null;
        _mixAnim = null;
        SetSceneKey("SceneClose");
    }

    void SwapChanged(bool main)
    {
        foreach (var p in AllPieces()) p.SetMainTexture(main);
        // The reference window shows the picture the pieces show.
        _bigImage?.ShowMain(main);
    }

    public void ini(Texture2D first, Texture2D? second, int count)
    {
        _mainTexture = first; _secondImage = second; countItems = count;
    }

    /// <summary>Builds the board, new (states null) or from a saved grid; an empty grid with <see cref="LastError"/> set when it cannot.</summary>
    public PuzzlePieceInfo[,] CreatePuzzl(VedurivState[,]? saved)
    {
        LastError = "";
        if (_mainTexture == null) return Fail("no picture was given to the board");
        if (_dictionaryParts.Count == 0) return Fail("the piece shape library is empty");
        VedurivState[,] states;
        if (saved != null) states = saved;
        else
        {
            var (r, c) = CalculateCountItem(countItems);
            states = FillStateArray(r, c, _dictionaryParts, Engine.Random);
        }
        int rows = states.GetLength(0), columns = states.GetLength(1);
        if (rows == 0 || columns == 0) return Fail($"a count of {countItems} gives no cells");

        // Every cell must have a template before any piece is made, so a gap in the library is a clear error.
        var templates = new PuzzlePart[rows, columns];
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
        {
            var st = states[i, j];
            var t = st == null || st.IsEmpty ? null : FindTemplate(_dictionaryParts, st.id!);
            if (t == null)
                return Fail($"no piece template fits the cell in row {i}, column {j}" +
                            (st?.id != null ? $" (sides {ShapeLibrary.Describe(new[] { st.GetChangedSide })})" : "") +
                            "; the shape library does not cover every case");
            templates[i, j] = t;
        }

        var target = TargetSize;
        float cellW = target.X * 100 / columns, cellH = target.Y * 100 / rows;
        float u = _partWidth!.PixelsPerUnit;
        var content = _partsContent!;
        foreach (var child in content.Children.ToArray()) GameObject.Destroy(child.GameObject);

        _parts = new PuzzlePieceInfo[rows, columns];
        _orederIndexController = null;
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
        {
            int n = j + i * columns;
            var go = _puzzlePieceInfo!.Instantiate(content);
            go.Name = _puzzlePieceInfo.Path + n;
            var piece = go.GetComponent<PuzzlePieceInfo>()!;
            go.GetComponent<OrderIndex>()!.ini(n, rows * columns);
            go.Transform.LocalPosition = new Vector3((cellW / 2 + cellW * j) / u, (cellH * i + cellH / 2) / u, 0);
            piece.Fill(states[i, j].Clone(), templates[i, j], cellW / _partWidth.Rect.Width, cellH / _partWidth.Rect.Height);
            piece._numberPart = n;
            _parts[i, j] = piece;
            if (j > 0)
            {
                var l = _parts[i, j - 1];
                piece.iniPart(Direction.left, l.NumberPart, l.setRotateon, l._sidePart[(int)Direction.right]);
                l.iniPart(Direction.right, n, piece.setRotateon, piece._sidePart[(int)Direction.left]);
            }
            if (i > 0)
            {
                var d = _parts[i - 1, j];
                piece.iniPart(Direction.down, d.NumberPart, d.setRotateon, d._sidePart[(int)Direction.up]);
                d.iniPart(Direction.up, n, piece.setRotateon, piece._sidePart[(int)Direction.down]);
            }
        }
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
            _parts[i, j].SetImage(i, j, rows, columns, _mainTexture);
        return _parts;
    }

    PuzzlePieceInfo[,] Fail(string why)
    {
        LastError = why;
        Log.Error("board not built: " + why);
        _parts = new PuzzlePieceInfo[0, 0];
        return _parts;
    }

    /// <summary>Drawn size of the target picture in world units.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (_mainImage?.Sprite is { } s)
            {
                var ls = _mainImage.Transform.LossyScale;
                return s.Bounds * new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
            }
            return _mainTexture == null ? Vector2.Zero : new Vector2(_mainTexture.Width, _mainTexture.Height) / 100f;
        }
    }

    /// <summary>Bakes every piece image into one atlas; the callback follows the end of the bake.</summary>
    public void ReplaceToOneTexture(Action? callback)
    {
        var images = AllPieces().Select(p => p.Image).ToList();
        float maxX = 0, maxY = 0;
        foreach (var p in AllPieces())
        {
            maxX = MathF.Max(maxX, p.ScaleHole.X * p.SizeHoleSprite.X);
            maxY = MathF.Max(maxY, p.ScaleHole.Y * p.SizeHoleSprite.Y);
        }
        var slot = new Vector2(MathF.Ceiling(maxX + 2), MathF.Ceiling(maxY + 2));
        // Run by the board, so the callback never comes once the board is gone.
        StartRoutine(Then(_createMeshes!.CreateParts(images, slot, _secondImage), callback));
    }

    /// <summary>Mixes a fresh board (into the tray when it is in use); the callback follows the end of the mix.</summary>
    public void MixDelay(Action? callback)
    {
        var pieces = AllPieces().ToList();
        bool rotate = GameStateAccess.CanRotate;
        var mix = TrayInUse
            ? _mixAnim!.MixPane(pieces, delayBeforeMix, rotate, _piecePane!.PaneViewport!)
            : _mixAnim!.MixItems(TargetSize, pieces, delayBeforeMix, rotate);
        StartRoutine(Then(mix, callback));
    }

    static IEnumerator Then(IEnumerator routine, Action? callback)
    {
        yield return routine;
        callback?.Invoke();
    }

    /// <summary>Brings every piece to its solved place at its default rotation; ends when the move ends.</summary>
    public IEnumerator MovePuzzleToStartPosition()
    {
        var pieces = AllPieces().ToList();
        var targets = new Vector2[pieces.Count];
        for (int i = 0; i < Rows; i++)
        for (int j = 0; j < Columns; j++)
            targets[j + i * Columns] = SolvedPosition(i, j);
        RotateToStartPos();
        if (TrayInUse && _piecePane!.CountItemsAtPane > 0)
            yield return _mixAnim!.MoveFromPane(pieces, targets, 1, _piecePane.PaneViewport!);
        else
            yield return _mixAnim!.Move(pieces, targets, null, MixPieceAnim.MixMoveSeconds);
    }

    void MixStarted() => DisableColliders(true);

    void MixEnded()
    {
        // With the tray in use the tray decides which colliders come back.
        if (!TrayInUse) DisableColliders(false);
    }

    bool TrayInUse => _piecePane != null && _piecePane.IsPaneActive;

    /// <summary>Turns every piece to its default rotation and returns those rotations.</summary>
    public float[,] RotateToStartPos()
    {
        var r = new float[Rows, Columns];
        for (int i = 0; i < Rows; i++)
        for (int j = 0; j < Columns; j++)
        {
            var p = _parts[i, j];
            p.Transform.Rotation = -p.setRotateon;
            r[i, j] = p.Transform.Rotation;
        }
        return r;
    }

    /// <summary>World position of a piece's solved place.</summary>
    public Vector2 SolvedPosition(int i, int j)
    {
        var size = TargetSize;
        var o = _partsContent!.Position;
        return new Vector2(o.X + size.X / Columns * (j + 0.5f), o.Y + size.Y / Rows * (i + 0.5f));
    }

    public void ResetForRecreate()
    {
        foreach (var p in AllPieces())
        {
            p.Reset();
            p.GetComponent<ConnectItem>()!.ClearConnects();
            p.GetComponent<DragAndDrop>()!.blockThisDrag = false;
        }
        _isFinishGame = false;
    }

    public void DisableColliders(bool off)
    {
        foreach (var p in AllPieces()) if (p.GetComponent<Colliders>() is { } c) c.Enable = !off;
    }

    // ---- input events (begin drag, press, release, turn) ----

    void BeginDrag(DragAndDrop obj)
    {
        if (obj.GameObject.Tag != PieceTag || obj.GetComponent<ConnectItem>() is not { } ci) return;
        var members = ConnectItem.Members(ci);
        foreach (var m in members) if (m.PieceColliders is { } c) c.Enable = false;
        members.Clear();
    }

    void PointerDown(DragAndDrop obj)
    {
        if (obj.GameObject.Tag != PieceTag || obj.GetComponent<OrderIndex>() is not { } oi) return;
        OrederIndexController.MoveTopPart(oi);
    }

    void PointerUp(DragAndDrop obj)
    {
        if (obj.GameObject.Tag != PieceTag || obj.GetComponent<ConnectItem>() is not { } ci) return;
        if (PiecePaneController.IsInPane(obj)) return;
        // One walk of the dropped group serves the colliders and the join step.
        ConnectItem.GetConnectedParts(ci, _dropped);
        foreach (var m in _dropped) if (m.PieceColliders is { } c) c.Enable = true;
        JoinDropped(ci);
    }

    void Rotated(Rotate r, float angle, Vector2 pos) => ChangePartState(r.GameObject);
}
