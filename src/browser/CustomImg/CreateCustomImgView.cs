/*
 * Builds the picture framing window in code and registers that builder under the path the window
 * is created by. Build makes the frame and photo first, then masks, lines, texts, buttons and the
 * waiting layer, and last adds the CreateCustomImgWnd component, handing it references to these
 * parts. The tree has almost no behaviour of its own: its buttons start with empty handlers, and
 * the window's OnCreate attaches the real ones, sizes the masks and hides the waiting layer.
 * Offsets assume a canvas 1920 units high.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace CustomImg;

/// <summary>The template "Prefabs/Windows/CreateCustomImgWnd": a dark screen, the frame with its masks, a title and three buttons.</summary>
public static class CreateCustomImgView
{
    /// <summary>
    /// Side of the square frame in canvas units. It is also handed to the window as _widht and
    /// _height, so it sets the pixel size of the cut picture as well.
    /// </summary>
    public const int FrameSize = 1024;
    const float Line = 6;

    public static void Register(Engine engine) => engine.Resources.RegisterTemplate(CreateCustomImgWnd._pathWndPref, Build);

    /// <summary>
    /// Makes a fresh tree on each call; with a null parent the root is left unparented.
    /// </summary>
    public static GameObject Build(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var root = new GameObject("CreateCustomImgWnd", engine);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.AddComponent<RectTransform>();
        // One below WindowOrder, so canvases at that order draw over this one.
        root.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder - 1 });
        var rootRt = root.GetComponent<RectTransform>()!;

        var back = UiKit.Image(root.Transform, "Background", null, Color.FromHex("#1E1A2E"));
        back.RectTransform.Stretch();

        var frame = UiKit.Rect(root.Transform, "Frame", new Vector2(FrameSize, FrameSize));
        var photoRt = UiKit.Rect(frame.Transform, "Photo", new Vector2(FrameSize, FrameSize));
        var photo = photoRt.GameObject.AddComponent<RawImage>();
        // The gesture components share the photo's object and change the same transform: drag its
        // position, zoom its scale, rotate its angle. Drag measures in the frame, which stays
        // still while the photo moves.
        var drag = (DragCustomImg)photoRt.GameObject.AddComponent(new DragCustomImg { _space = frame });
        var zoom = (ZoomCustomImg)photoRt.GameObject.AddComponent(new ZoomCustomImg { _zoomObj = photoRt.Transform });
        var rotate = (RotateCustomImg)photoRt.GameObject.AddComponent(new RotateCustomImg { _image = photoRt.Transform });
        var fit = photoRt.GameObject.AddComponent<SetFoolSizeCustomImg>();
        // Hidden until the window opens a picture and gives the RawImage its texture.
        photoRt.GameObject.SetActive(false);

        var shade = Color.FromHex("#1E1A2E") with { A = 0.78f };
        var left = Mask(root.Transform, "BorderL", new Vector2(0, 0.5f), shade);
        var right = Mask(root.Transform, "BorderR", new Vector2(1, 0.5f), shade);
        var top = Mask(root.Transform, "BorderT", new Vector2(0.5f, 1), shade);
        var bottom = Mask(root.Transform, "BorderB", new Vector2(0.5f, 0), shade);
        FrameLines(root.Transform);

        // Height left above and below the frame: (1920 - 1024) / 2 = 448. The title lands 244
        // units below the top edge and the two buttons 224 above the bottom one.
        float band = (1920 - FrameSize) / 2f;
        var header = UiKit.Text(root.Transform, "Header", Extension.Localize(CreateCustomImgWnd.HeaderTerm), 50, Color.White, TextAlign.MiddleCenter, bold: true);
        header.GameObject.AddComponent(new I2LocText { key = CreateCustomImgWnd.HeaderTerm });
        header.RaycastTarget = false;
        header.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        header.RectTransform.SizeDelta = new Vector2(FrameSize - 220, 160);
        header.RectTransform.AnchoredPosition = new Vector2(0, -band / 2 - 20);

        var open = Ui.PillButton(root.Transform, "Open", Extension.Localize("Others/anotherPhoto"), ShellArt.PictureIcon, style.Panel, style.Text, () => { });
        var apply = Ui.PillButton(root.Transform, "Apply", Extension.Localize("Others/usePhoto"), ShellArt.CheckIcon, style.Positive, style.ButtonText, () => { });
        foreach (var (rt, x) in new[] { (open, -210f), (apply, 210f) })
        {
            rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            rt.AnchoredPosition = new Vector2(x, band / 2);
        }
        var close = Ui.CloseButton(rootRt, () => { });
        // The button sits inside a parent object, so the parent is what gets moved here and hidden
        // during the capture.
        close.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-40, -60);

        // Stretched over the whole window and added after the other visuals; the window switches
        // it on while the picture is cut and stored.
        var lockRt = UiKit.Rect(root.Transform, "Lock");
        lockRt.Stretch();
        var dim = lockRt.GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#1E1A2E") with { A = 0.6f };
        var spinner = UiKit.Image(lockRt.Transform, "Spinner", ShellArt.PieceIcon, Color.White);
        spinner.RaycastTarget = false;
        spinner.RectTransform.SizeDelta = new Vector2(160, 160);
        spinner.GameObject.AddComponent<Spin>();

        // The initializer fills the fields before AddComponent receives the window, so OnCreate
        // finds its parts in place.
        root.AddComponent(new CreateCustomImgWnd
        {
            _widht = FrameSize, _height = FrameSize, _frame = frame,
            _dragImg = drag, _zoomCustomImg = zoom, _rotateCustomImg = rotate, _foolSize = fit, _image = photo,
            _lock = lockRt.GameObject,
            _applyBtn = apply.GameObject.GetComponent<Button>(), _openBtn = open.GameObject.GetComponent<Button>(), _closeBtn = close,
            _hideObjsOnRender = new[] { header.GameObject, open.GameObject, apply.GameObject, close.Transform.Parent!.GameObject },
            _borderL = left, _borderR = right, _borderT = top, _borderB = bottom,
        });
        return root;
    }

    /// <summary>
    /// Anchor and pivot are the same edge point, so the mask grows inward from that edge once
    /// SetMasks gives it a size. It takes no raycasts, which leaves a drag begun over it to the
    /// photo.
    /// </summary>
    static RectTransform Mask(Transform parent, string name, Vector2 edge, Color colour)
    {
        var img = UiKit.Image(parent, name, null, colour);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.SetAnchors(edge, edge);
        rt.Pivot = edge;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    // A thin light line just outside the frame, so its edge reads against any picture.
    static void FrameLines(Transform parent)
    {
        // Distance from the centre to a line's middle: 512 + 3 = 515, so a line covers 512 to 518
        // and hides none of the picture. The vertical lines are 1036 long to fill the corners, the
        // horizontal ones 1024 so the translucent ends do not overlap.
        float h = FrameSize / 2f + Line / 2;
        foreach (var (name, pos, size) in new[]
        {
            ("LineL", new Vector2(-h, 0), new Vector2(Line, FrameSize + 2 * Line)),
            ("LineR", new Vector2(h, 0), new Vector2(Line, FrameSize + 2 * Line)),
            ("LineT", new Vector2(0, h), new Vector2(FrameSize, Line)),
            ("LineB", new Vector2(0, -h), new Vector2(FrameSize, Line)),
        })
        {
            var line = UiKit.Image(parent, name, null, Color.White with { A = 0.85f });
            line.RaycastTarget = false;
            line.RectTransform.SizeDelta = size;
            line.RectTransform.AnchoredPosition = pos;
        }
    }

    /// <summary>Turns the waiting mark while the photo is stored.</summary>
    sealed class Spin : Component
    {
        /// <summary>
        /// Half a turn per second, on unscaled time so a changed time scale does not affect it.
        /// </summary>
        protected override void OnUpdate() => Transform.LocalRotation -= 180f * Engine.Time.UnscaledDelta;
    }
}
