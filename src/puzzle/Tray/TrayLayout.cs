using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Builds the tray's objects the way the scene's editor data would: the strip at the bottom of the canvas
/// (scroll view, viewport, content, the lower/raise arrow, the border-piece button), the tray button in
/// the top-left corner, and the world side (the strip's backdrop and the parent of tray pieces).
/// </summary>
public static class TrayLayout
{
    // Canvas units (1080 × 1920 reference, matched on height).
    public const float StripHeight = 300, Inset = 22, SmallButton = 112;
    static readonly Color Backdrop = new(0.07f, 0.11f, 0.15f, 0.62f);

    /// <summary>The tray on a canvas over the board; with a corner button when <paramref name="modeButton"/> is set.</summary>
    public static PiecePaneController Build(Transform canvas, PuzzleBoardBuilder board, bool modeButton = true)
    {
        var engine = board.Board.GameObject.Engine;
        var style = Style.Current;

        var strip = UiKit.Rect(canvas, "PiecePane");
        strip.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = new Vector2(0, StripHeight);
        strip.AnchoredPosition = new Vector2(0, StripHeight);

        var scrollRt = UiKit.Rect(strip.Transform, "PiecePaneScroll");
        scrollRt.Stretch();
        // An invisible hit target: presses on the strip belong to the tray, not to the board under it.
        var hit = scrollRt.GameObject.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        var scroll = scrollRt.GameObject.AddComponent<ScrollRect>();
        var catchDrag = scrollRt.GameObject.AddComponent<CatchDrag>();
        var viewport = UiKit.Rect(scrollRt.Transform, "PiecePaneViewport");
        viewport.Pivot = new Vector2(0, 0.5f);
        viewport.Stretch(0, Inset, 0, Inset);
        var content = UiKit.Rect(viewport.Transform, "PiecePaneContent");
        content.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(30, 0);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var worldRoot = new GameObject("PiecePaneWorld", engine);
        var backGo = new GameObject("PiecePaneBackdrop", engine, worldRoot.Transform);
        var back = backGo.AddComponent<SpriteView>();
        back.Sprite = Sprite.Create(White(engine), 1);
        back.Color = Backdrop;
        back.SortingLayerName = PiecePaneController.PaneLayer;
        back.SortingOrder = -100;
        var worldContent = new GameObject("PiecePaneItems", engine, worldRoot.Transform);

        var tray = worldRoot.AddComponent<PiecePaneController>();
        tray._scroll = scroll;
        tray._parentAtPane = content;
        tray._worldContent = worldContent.Transform;
        tray._backdrop = back;
        tray._parentAtScene = board.Board._partsContent;
        tray._puzzleController = board.Board;
        tray._catchDrag = catchDrag;
        tray._singleDragAndDrop = board.Drag;
        tray._mixAnim = board.MixAnim;
        tray._blockZone = board.Zones;

        var watch = worldRoot.AddComponent<CheckPieceAtPaneZone>();
        watch.scrollView = viewport;
        tray._checkPiecesAtPane = watch;
        var gap = worldRoot.AddComponent<SetAtPanePosition>();
        gap._scroll = scroll;
        gap._parentPieceContent = content;
        tray._setAtPanePos = gap;

        // The arrow sits on the strip's top edge, so it still shows when the strip is lowered.
        var arrowRt = SmallRoundButton(strip.Transform, "PiecePaneShowBtn", ArrowIcon, right: true, out var arrowBtn, out var arrowIco);
        var show = arrowRt.GameObject.AddComponent<PiecePaneShowBtn>();
        show._btn = arrowBtn;
        show._ico = arrowIco;
        show._piecePaneRect = strip;
        show._pieceAtPane = watch;
        show.Ini();
        tray._showHeightBtn = show;

        var borderRt = SmallRoundButton(scrollRt.Transform, "BorderPiecesBtn", BorderIcon, right: false, out var borderBtn, out _);
        var border = borderRt.GameObject.AddComponent<FindBorderPieces>();
        border._puzzleController = board.Board;
        border._picePane = tray;
        borderBtn.Click.AddListener(border.FindItems);

        if (modeButton)
        {
            var corner = GameSceneLayout.CornerButton(canvas, "PiecePaneBtn", TrayIcon, left: true, static () => { }, slot: 1);
            var disc = corner.Transform.GetChild(corner.Transform.ChildCount - 1);
            tray._modeButton = disc.GameObject.GetComponent<Button>();
            // The corner button's own icon gives way to one the two-look view sizes natively.
            disc.GetChild(0).GameObject.SetActive(false);
            var icon = UiKit.Image(disc, "TrayIcon", TrayIcon, style.Accent);
            icon.RectTransform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            icon.RectTransform.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
            icon.RaycastTarget = false;
            var view = corner.GameObject.AddComponent<ViewBtn>();
            view._group = new[] { new ViewBtn.Entry { image = icon, highligted = TrayIcon, pressed = TrayIconOn } };
            tray._modeViewBtn = view;
        }

        board.Board._piecePane = tray;
        board.MixAnim._piecePane = tray;
        tray.Ini();
        return tray;
    }

    static RectTransform SmallRoundButton(Transform parent, string name, Sprite icon, bool right, out Button button, out Image ico)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(parent, name);
        var anchor = new Vector2(right ? 1 : 0, 1);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(right ? 1 : 0, 0);
        rt.SizeDelta = new Vector2(SmallButton, SmallButton);
        rt.AnchoredPosition = new Vector2(right ? -36 : 36, 14);
        Ui.Shadow(rt.Transform, SmallButton / 2, 6);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Panel);
        disc.RectTransform.Stretch();
        ico = UiKit.Image(disc.Transform, "Icon", icon, style.Accent);
        ico.RectTransform.Stretch(26, 26, 26, 26);
        ico.RaycastTarget = false;
        button = Ui.MakeButton(disc.GameObject, static () => { });
        return rt;
    }

    static Texture2D White(Engine engine)
    {
        var t = new Texture2D(4, 4);
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(255, 255, 255, 255);
        t.Apply();
        _ = engine;
        return t;
    }

    /// <summary>A strip holding three pieces' squares: the tray button.</summary>
    public static Sprite TrayIcon => ShellArt.Icon("tray", p =>
    {
        float strip = MathF.Abs(ShellArt.RoundedBox(p - new Vector2(0, -6), new Vector2(46, 24), 8)) - 5;
        float tiles = ShellArt.Min(ShellArt.RoundedBox(p - new Vector2(-26, -6), new Vector2(9, 9), 3),
            ShellArt.Min(ShellArt.RoundedBox(p - new Vector2(0, -6), new Vector2(9, 9), 3), ShellArt.RoundedBox(p - new Vector2(26, -6), new Vector2(9, 9), 3)));
        return ShellArt.Min(strip, tiles);
    });

    /// <summary>The tray button's look while the tray is on: the strip filled.</summary>
    public static Sprite TrayIconOn => ShellArt.Icon("tray on", p =>
    {
        float strip = ShellArt.RoundedBox(p - new Vector2(0, -6), new Vector2(50, 28), 10);
        float tiles = ShellArt.Min(ShellArt.RoundedBox(p - new Vector2(-26, -6), new Vector2(9, 9), 3),
            ShellArt.Min(ShellArt.RoundedBox(p - new Vector2(0, -6), new Vector2(9, 9), 3), ShellArt.RoundedBox(p - new Vector2(26, -6), new Vector2(9, 9), 3)));
        return MathF.Max(strip, -tiles);
    });

    /// <summary>A chevron pointing down (flipped while the strip is lowered).</summary>
    public static Sprite ArrowIcon => ShellArt.Icon("tray arrow", p =>
        ShellArt.Min(ShellArt.Segment(p, new Vector2(-28, 12), new Vector2(0, -14)), ShellArt.Segment(p, new Vector2(0, -14), new Vector2(28, 12))) - 9);

    /// <summary>A square frame: the border pieces.</summary>
    public static Sprite BorderIcon => ShellArt.Icon("tray border", p => MathF.Abs(ShellArt.RoundedBox(p, new Vector2(30, 30), 4)) - 8);
}
