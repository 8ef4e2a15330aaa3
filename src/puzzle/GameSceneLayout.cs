using System.Numerics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The puzzle scene on the desktop: the scene's objects, the two corner buttons (back and restart)
/// that the zone controller keeps free, and the camera fit to the window (again after every resize).
/// </summary>
public sealed class GameSceneLayout : Component
{
    // Corner buttons in canvas units (1080 × 1920 reference, matched on height).
    const float ButtonSize = 140, ButtonMargin = 40;
    // The reference window: its longer side at full scale, the scale it first opens at, its frame.
    const float WndLongSide = 760, WndOpenScale = 0.8f, WndPad = 22, WndCloseSize = 120;
    static readonly Color Table = Color.FromHex("#2F4A5C");

    public GameSceneController? _controller;
    public RectTransform? _backBtn, _restartBtn, _bigImgBtn;
    public BigImageWndContr? _bigImageWnd;
    public Canvas? _canvas;
    public SettingsPanelView.Parts? _settings;
    public Button? _hintBtn;
    public TipCountBtn? _tipBtn;
    PuzzleBoardBuilder? _board;

    /// <summary>Builds the puzzle scene ("GameScene"); the board follows once the picture is read.</summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var root = new GameObject("GameScene", engine);
        root.AddComponent<WindowsStore>();
        var layout = root.AddComponent<GameSceneLayout>();
        var ctl = root.AddComponent<GameSceneController>();
        layout._controller = ctl;
        ctl._layout = layout;
        ctl._endDrag = AudioController.Sound("drop");
        ctl._connect = AudioController.Sound("join");
        ctl._finalConnect = AudioController.Sound("finish");
        ctl._soundGameScene = root.AddComponent(new SoundGameScene { _data = MusicLists.Get("game") }) as SoundGameScene;
        ctl._bgSizeController = root.AddComponent<BgSizeController>();
        SolveKey.AttachIfAsked(root, ctl);
        root.AddComponent(ctl._logPlayTime);

        var canvasGo = new GameObject("Canvas", engine, root.Transform);
        var canvas = (Canvas)canvasGo.AddComponent(new Canvas { SortingOrder = ShellViews.SceneOrder });
        layout._canvas = canvas;
        // Drawn under the buttons, over the board.
        var wnd = BuildBigImage(canvasGo.Transform);
        layout._bigImageWnd = ctl._bigImageWnd = wnd;
        layout._backBtn = CornerButton(canvasGo.Transform, "Back", ShellArt.ExitIcon, left: true, ctl.GoToMenu);
        layout._restartBtn = CornerButton(canvasGo.Transform, "Restart", ShellArt.RestartIcon, left: false, ctl.RectreateLvl);
        HintViews.BuildButton(canvasGo.Transform, layout);
    }

    /// <summary>The reference-picture window: a framed picture (and the second one) that is dragged by its frame, pinched to scale, closed by its button.</summary>
    static BigImageWndContr BuildBigImage(Transform parent)
    {
        var style = Style.Current;
        var root = UiKit.Rect(parent, "BigImageWnd");
        root.Stretch();
        var wnd = root.GameObject.AddComponent<BigImageWndContr>();
        var scaling = UiKit.Rect(root.Transform, "BigImage");
        scaling.GameObject.Tag = BlockZonesController.BigImageTag;
        scaling.SizeDelta = new Vector2(WndLongSide, WndLongSide);
        Ui.Shadow(scaling.Transform, 24, 10);
        var frame = UiKit.Image(scaling.Transform, "Frame", ShellArt.Rounded(24), style.Panel, sliced: true);
        frame.RectTransform.Stretch();
        frame.GameObject.Tag = DragAndDrop.DragZoneTag;
        wnd._image = PictureImage(scaling.Transform, "Main");
        wnd._secondImage = PictureImage(scaling.Transform, "Second");
        wnd._secondImage.GameObject.SetActive(false);

        var close = UiKit.Rect(scaling.Transform, "Close");
        close.SetAnchors(Vector2.One, Vector2.One);
        close.SizeDelta = new Vector2(WndCloseSize, WndCloseSize);
        close.AnchoredPosition = new Vector2(-WndCloseSize / 4, -WndCloseSize / 4);
        var disc = UiKit.Image(close.Transform, "Disc", ShellArt.Circle, style.Accent);
        disc.RectTransform.Stretch();
        var cross = UiKit.Image(disc.Transform, "Icon", ShellArt.CloseIcon, style.Panel);
        cross.RectTransform.Stretch(30, 30, 30, 30);
        cross.RaycastTarget = false;
        // The window binds its own close when it starts.
        wnd._closeBtn = Ui.MakeButton(disc.GameObject, static () => { });

        wnd._scalingObj = scaling.Transform;
        wnd._dAndD = scaling.GameObject.AddComponent<DragAndDrop>();
        wnd._dAndD._IgnoreEventSystemHandler = false;
        wnd._zoomingTouch = scaling.GameObject.AddComponent<ZoomingTouch>();
        wnd.ScaleVal = WndOpenScale;
        root.GameObject.SetActive(false);
        return wnd;
    }

    static Image PictureImage(Transform parent, string name)
    {
        var img = UiKit.Image(parent, name, null, Color.White);
        img.RectTransform.Stretch(WndPad, WndPad, WndPad, WndPad);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Sizes the window's frame to the first picture's shape.</summary>
    public void FitBigImage(Texture2D picture)
    {
        if (_bigImageWnd?._scalingObj?.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        float k = WndLongSide / MathF.Max(1, MathF.Max(picture.Width, picture.Height));
        rt.SizeDelta = new Vector2(picture.Width * k + 2 * WndPad, picture.Height * k + 2 * WndPad);
    }

    // The top row: three buttons at the left corner, two at the right, a slot's gap between the corners.
    const int RowButtons = 5, RowGaps = 4;

    /// <summary>
    /// A corner button's distance from its side of a canvas this wide (reference units); on a screen too
    /// narrow for the whole row the edge margin shrinks first.
    /// </summary>
    internal static float SlotX(float canvasWidth, int slot)
    {
        float margin = Math.Clamp((canvasWidth - RowButtons * ButtonSize - RowGaps * ButtonMargin / 2) / 2, ButtonMargin / 2, ButtonMargin);
        return margin + slot * (ButtonSize + ButtonMargin / 2);
    }

    internal static RectTransform CornerButton(Transform parent, string name, Sprite icon, bool left, Action onClick, int slot = 0)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(parent, name);
        var corner = new Vector2(left ? 0 : 1, 1);
        rt.SetAnchors(corner, corner);
        rt.Pivot = corner;
        rt.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        float x = ButtonMargin + slot * (ButtonSize + ButtonMargin / 2);
        rt.AnchoredPosition = new Vector2(left ? x : -x, -ButtonMargin);
        rt.GameObject.AddComponent(new CornerSlot { _slot = slot, _left = left });
        Ui.Shadow(rt.Transform, ButtonSize / 2, 8);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Panel);
        disc.RectTransform.Stretch();
        var img = UiKit.Image(disc.Transform, "Icon", icon, style.Accent);
        img.RectTransform.Stretch(34, 34, 34, 34);
        img.RaycastTarget = false;
        Ui.MakeButton(disc.GameObject, onClick);
        return rt;
    }

    /// <summary>Takes the board in: its camera colour, the zone controller's buttons, the resize watch.</summary>
    public void Attach(GameSceneController ctl, PuzzleBoardBuilder board)
    {
        _board = board;
        board.Camera.BackgroundColor = Table;
        board.MixAnim._blockZone = board.Zones;
        board.Board._bigImage = _bigImageWnd;
        if (_canvas != null) ctl._piecePaneContr = TrayLayout.Build(_canvas.Transform, board);
        if (ctl.images != null) FitBigImage(ctl.images);
        if (_canvas != null)
        {
            // The corner panel sits beside the restart button; the reference picture's button is in it.
            _settings = SettingsPanelView.Build(_canvas.Transform, ctl, board, _bigImageWnd, slot: 1);
            _bigImgBtn = _settings.BigImageButton;
            if (ctl._bgSizeController is { } size)
            {
                size._scaler = _canvas; size._bg = _settings.Background; size._cameraZone = board.PlayAreaCollider;
            }
        }
        HintViews.Attach(ctl, board, _hintBtn, _tipBtn);
        if (_canvas != null) BuildBlocker(_canvas.Transform, board.Blocker);
        UpdateButtonZones();
        Engine.Screen.Resized += Resized;
    }

    /// <summary>
    /// The input blocker's object: a clear full-screen catcher over the scene's buttons, the tray and the
    /// board, so that nothing takes a press while the scene holds it (a mix, a flight, the way home).
    /// </summary>
    static void BuildBlocker(Transform canvas, BlockPane blocker)
    {
        var catcher = UiKit.Image(canvas, "BlockPane", null, Color.Clear);
        catcher.RectTransform.Stretch();
        var old = blocker._blockPane;
        blocker._blockPane = catcher.GameObject;
        catcher.GameObject.SetActive(blocker.IsBlocked);
        GameObject.Destroy(old);
    }

    protected override void OnDestroyed() => Engine.Screen.Resized -= Resized;

    void Resized()
    {
        if (_board == null) return;
        FitCamera();
        _controller?._bgSizeController?.Ini();
        _board.Zoom.SetNormalZoom();
        KeepPiecesInView();
    }

    // The two buttons' rectangles in screen pixels (origin bottom left), as the zone controller takes them.
    void UpdateButtonZones()
    {
        if (_board == null || _canvas == null) return;
        float k = _canvas.ScaleFactor, size = ButtonSize * k, margin = ButtonMargin * k;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        // The left zone holds the back button, the tray button and the hint button beside them.
        float left = 3 * size + 3 * margin;
        _board.Zones.UILeftBtn = new Rect(0, h - size - 2 * margin, left, size + 2 * margin);
        // The right zone holds the restart button and the corner panel's button beside it.
        float right = 2 * size + 2.5f * margin;
        _board.Zones.UIRigntBtn = new Rect(w - right, h - size - 2 * margin, right, size + 2 * margin);
        _board.Zones.UpdateCorners();
    }

    /// <summary>Fits the camera to this window (see <see cref="Fit"/>) and measures the corner buttons again.</summary>
    public void FitCamera()
    {
        if (_board == null) return;
        Fit(_board, Vector2.Zero);
        UpdateButtonZones();
    }

    /// <summary>
    /// The normal zoom for the window: the picture fits the mix's free middle, with room around it for
    /// the scattered pieces; the play area is that view, centred on the board's centre. The debug scene
    /// uses it too.
    /// </summary>
    public static void Fit(PuzzleBoardBuilder board, Vector2 centre)
    {
        var cam = board.Camera;
        var size = board.Board.TargetSize;
        float s = PieceHalfSize(board);
        float aspect = MathF.Max(0.1f, cam.Aspect);
        float height = MathF.Max(2 * size.Y, (1.5f * size.X + 6 * s) / aspect);
        float ortho = height / 2;
        var zoom = board.Zoom;
        zoom.normalSize = ortho;
        zoom.maxSize = MathF.Max(1f, ortho / 6);
        zoom.posCameraBefore = new Vector3(centre, cam.Transform.Position.Z);
        cam.OrthographicSize = ortho;
        board.SetPlayArea(new Rect(centre.X - ortho * aspect, centre.Y - ortho, 2 * ortho * aspect, 2 * ortho));
    }

    static float PieceHalfSize(PuzzleBoardBuilder board)
    {
        var first = board.Board.Rows > 0 ? board.Board.Parts[0, 0] : null;
        if (first == null) return 0;
        var std = PuzzlePieceInfo.StandatrSize;
        // The board scale, not the local one: a piece lying in the tray is drawn at the tray's size.
        var k = first.ScaleAtWorld;
        var hole = first.DeafaultRotation % 180 != 0 ? new Vector2(k.Y, k.X) : k;
        return MathF.Max(std.X * hole.X, std.Y * hole.Y) / 100 / 2;
    }

    /// <summary>Moves every group that lies partly outside the view back in, clear of the window edges.</summary>
    public void KeepPiecesInView()
    {
        if (_board == null) return;
        var view = _board.Camera.WorldView;
        float reach = PieceHalfSize(_board) * MathF.Max(1, PuzzlePieceInfo.MaxStandartWidth / MathF.Max(1, PuzzlePieceInfo.StandatrSize.X));
        float limX = MathF.Max(0, view.Width / 2 - reach), limY = MathF.Max(0, view.Height / 2 - reach);
        var c = view.Center;
        foreach (var p in _board.Board.AllPieces())
        {
            // Tray pieces keep their places in the tray, which follows the window by itself.
            if (p.GetComponent<PieceAtPaneInfo>() is { atScene: false }) continue;
            var pos = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
            var inside = new Vector2(Math.Clamp(pos.X, c.X - limX, c.X + limX), Math.Clamp(pos.Y, c.Y - limY, c.Y + limY));
            if (inside != pos && p.GetComponent<DragAndDrop>() is { } d) ConnectItem.MoveToPos(d, inside);
        }
    }
}
