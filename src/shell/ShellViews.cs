using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Builds the shell's template objects: behaviour and their drawn view.</summary>
public static class ShellViews
{
    /// <summary>Canvas orders: scenes below, windows above them, toasts above windows, the curtain over all.</summary>
    public const int SceneOrder = 0, WindowOrder = 100, ToastOrder = 200, CurtainOrder = 1000;

    const float CurtainSeconds = 0.45f;
    /// <summary>Where the curtain waits, above the screen (reference height plus its edge shadow).</summary>
    const float CurtainAway = 1920 + 120;

    public static GameObject BuildLoadPane(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var go = new GameObject("LoadPane", engine, parent);
        go.SetActive(false);
        go.AddComponent(new Canvas { SortingOrder = CurtainOrder });
        var events = go.AddComponent<EndAnimationListerner>();

        var panel = Ui.Rect(go.Transform, "Panel");
        panel.Stretch();
        panel.AnchoredPosition = new Vector2(0, CurtainAway);
        // The full-screen image takes every press while the curtain is over the screen.
        Ui.Image(panel.Transform, "Fill", null, style.Curtain).RectTransform.Stretch();
        var pattern = Ui.Rect(panel.Transform, "Pattern");
        pattern.SizeDelta = new Vector2(3200, 1920);
        var tile = pattern.GameObject.AddComponent<RawImage>();
        tile.Texture = ShellArt.Pattern;
        tile.UvRect = new Rect(0, 0, 3200 / 300f, 1920 / 300f);
        tile.Color = style.CurtainPattern;
        tile.RaycastTarget = false;
        var edge = Ui.Image(panel.Transform, "Edge", ShellArt.Gradient, Color.Black with { A = 0.38f });
        edge.RaycastTarget = false;
        edge.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        edge.RectTransform.Pivot = new Vector2(0.5f, 1);
        edge.RectTransform.SizeDelta = new Vector2(0, 110);
        edge.RectTransform.AnchoredPosition = Vector2.Zero;

        var logo = Ui.Rect(panel.Transform, "Logo");
        logo.SizeDelta = new Vector2(300, 300);
        logo.AnchoredPosition = new Vector2(0, 90);
        Ui.Shadow(logo.Transform, 150, 18);
        var disc = Ui.Image(logo.Transform, "Disc", ShellArt.Circle, Color.White);
        disc.RectTransform.Stretch();
        disc.RaycastTarget = false;
        var mark = Ui.Image(logo.Transform, "Mark", ShellArt.PieceIcon, style.Curtain);
        mark.RectTransform.Stretch(40, 40, 40, 40);
        mark.RaycastTarget = false;

        var wait = Ui.Text(panel.Transform, "Loading", "", 60, Color.White, TextAlign.MiddleCenter, bold: true);
        wait.RectTransform.SizeDelta = new Vector2(900, 100);
        wait.RectTransform.AnchoredPosition = new Vector2(0, -170);
        wait.GameObject.AddComponent(new I2LocText { key = "Others/loading" });
        wait.GameObject.AddComponent(new WaitTextAnim { _text = wait, _sec = 0.35f });

        var anim = go.AddComponent<Animator>();
        anim.UseRealTime = true;
        anim.AddState("idle", new AnimationClip("idle", 0).Track("Panel", TrackProperty.AnchoredPosition, new Keyframe(0, new Vector4(0, CurtainAway, 0, 0))));
        anim.AddState("show", new AnimationClip("show", CurtainSeconds)
            .Track("Panel", TrackProperty.AnchoredPosition, new Vector4(0, CurtainAway, 0, 0), Vector4.Zero, Ease.OutCubic)
            .Track("Panel/Logo", TrackProperty.Scale,
                new Keyframe(0, new Vector4(0.6f, 0.6f, 1, 0)), new Keyframe(CurtainSeconds * 0.4f, new Vector4(0.6f, 0.6f, 1, 0), Ease.OutBack), new Keyframe(CurtainSeconds, Vector4.One))
            .Event(CurtainSeconds, nameof(EndAnimationListerner.stateAnimation), "finish"));
        anim.AddState("hide", new AnimationClip("hide", CurtainSeconds)
            .Track("Panel", TrackProperty.AnchoredPosition, Vector4.Zero, new Vector4(0, CurtainAway, 0, 0), Ease.InCubic)
            .Event(CurtainSeconds, nameof(EndAnimationListerner.stateAnimation), "start"));
        anim.AddAnyStateTransition("show", "show");
        anim.AddAnyStateTransition("hide", "hide");

        go.AddComponent(new LoadPane { _anim = anim, _endAnim = events, _canvas = go });
        go.SetActive(true);
        return go;
    }

    public static GameObject BuildMessageWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("MessageWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var view = WindowView.Build(go, parts, closeButton: false);
        view.AddButton("ok", Extension.Localize("Others/ok"), ShellArt.CheckIcon, Style.Current.Accent);
        view.Fit();

        var link = view.Text.GameObject.AddComponent<TextLink>();
        var clickable = view.Text.GameObject.AddComponent<ClickableText>();
        clickable._text = view.Text;
        link._clicable = clickable;
        link.Enabled = false;
        clickable.Enabled = false;
        go.AddComponent(new MessageWindow { _parts = parts, _textLink = link, _clikableText = clickable });
        go.SetActive(true);
        return go;
    }

    public static GameObject BuildYesNoWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("YesNowWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var view = WindowView.Build(go, parts, closeButton: true);
        view.Text.Alignment = TextAlign.MiddleCenter;
        var style = Style.Current;
        view.AddButton("no", Extension.Localize("Others/no"), ShellArt.CrossIcon, style.SubText);
        view.AddButton("yes", Extension.Localize("Others/yes"), ShellArt.CheckIcon, style.Accent);
        view.Fit();
        var colors = go.AddComponent<ExitBtnColors>();
        colors.Yes = style.Negative;
        colors.No = style.Positive;
        go.AddComponent(new YesNoWindow { _parts = parts, _exitBtnsColor = colors });
        go.SetActive(true);
        return go;
    }

    public static GameObject BuildToast(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var go = new GameObject("Toas", engine, parent);
        go.SetActive(false);
        go.AddComponent(new Canvas { SortingOrder = ToastOrder });
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var frame = Ui.Rect(go.Transform, "Frame");
        frame.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        frame.Pivot = new Vector2(0.5f, 0);
        frame.SizeDelta = new Vector2(260, 104);
        frame.AnchoredPosition = new Vector2(0, 63);
        Ui.Shadow(frame.Transform, 40, 8);
        Ui.Image(frame.Transform, "Back", ShellArt.Rounded(40), style.Toast, sliced: true).RectTransform.Stretch();
        var text = Ui.Text(frame.Transform, "Text", "", 40, Color.White, TextAlign.MiddleCenter, bold: false);
        text.RectTransform.SizeDelta = new Vector2(208, 56);

        go.AddComponent(new Orvessa.Toast.ToastMessage { _message = text, _messageRect = frame, _layout = group, _minWidht = 160, _maxWidth = 820 });
        go.SetActive(true);
        return go;
    }
}

/// <summary>
/// The common look of the message and yes/no windows: a dimmed background that counts as a button,
/// a rounded panel with a soft shadow and the game's badge on top, the text and a row of buttons.
/// The panel follows the canvas width and the text's height, so it stays readable when resized.
/// </summary>
public sealed class WindowView : Component
{
    const float MaxWidth = 900, SideMargin = 56, Pad = 72, TopPad = 130, ButtonHeight = 132, ButtonGap = 36, TextGap = 64, BottomPad = 64;

    public RectTransform Box = null!;
    public Label Text = null!;
    public readonly List<(string Name, RectTransform Rect)> Row = new();
    Canvas _canvas = null!;

    public static WindowView Build(GameObject root, WindowParts parts, bool closeButton)
    {
        var style = Style.Current;
        var canvas = (Canvas)root.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder });
        var view = root.AddComponent<WindowView>();
        view._canvas = canvas;

        var bg = Ui.Image(root.Transform, "Background", null, style.Overlay);
        bg.RectTransform.Stretch();
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.Transition = Transition.None;
        bgButton.Click.AddListener(() => parts.Press("background"));

        var box = Ui.Rect(root.Transform, "Window");
        box.SizeDelta = new Vector2(MaxWidth, 600);
        view.Box = box;
        Ui.Shadow(box.Transform, 56, 20);
        var panel = Ui.Image(box.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true);
        panel.RectTransform.Stretch();
        panel.GameObject.AddComponent(new SetColorImg { _key = "UiPanel", _img = panel });

        var badge = Ui.Rect(box.Transform, "Badge");
        badge.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        badge.SizeDelta = new Vector2(170, 170);
        badge.AnchoredPosition = new Vector2(0, 0);
        Ui.Shadow(badge.Transform, 85, 6).Color = Style.Current.Shadow with { A = Style.Current.Shadow.A * 0.6f };
        var ring = Ui.Image(badge.Transform, "Ring", ShellArt.Circle, style.Panel);
        ring.RectTransform.Stretch();
        var disc = Ui.Image(badge.Transform, "Disc", ShellArt.Circle, style.Accent);
        disc.RectTransform.Stretch(12, 12, 12, 12);
        var mark = Ui.Image(badge.Transform, "Mark", ShellArt.PieceIcon, Color.White);
        mark.RectTransform.Stretch(34, 34, 34, 34);
        foreach (var g in new Graphic[] { ring, disc, mark }) g.RaycastTarget = false;

        var text = Ui.Text(box.Transform, "Text", "", 52, style.Text, TextAlign.UpperLeft, bold: false);
        text.GameObject.AddComponent(new SetColor { _key = "UiText", _text = text });
        text.RaycastTarget = true;
        text.LineSpacing = 1.1f;
        text.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        text.RectTransform.Pivot = new Vector2(0.5f, 1);
        view.Text = text;

        if (closeButton)
        {
            var close = Ui.Rect(box.Transform, "Close");
            close.SetAnchors(Vector2.One, Vector2.One);
            close.Pivot = Vector2.One;
            close.SizeDelta = new Vector2(96, 96);
            close.AnchoredPosition = new Vector2(-28, -28);
            var disk = Ui.Image(close.Transform, "Disc", ShellArt.Circle, style.Backdrop);
            disk.RectTransform.Stretch();
            var icon = Ui.Image(close.Transform, "Icon", ShellArt.CloseIcon, style.SubText);
            icon.RectTransform.Stretch(24, 24, 24, 24);
            icon.RaycastTarget = false;
            Ui.MakeButton(disk.GameObject, () => parts.Press("close"));
        }

        parts.TextSetter = s => { text.Text = s; view.Fit(); };
        parts.TextCenterer = () => text.Alignment = TextAlign.MiddleCenter;
        parts.ButtonTinter = (name, colour) =>
        {
            var rect = view.Row.FirstOrDefault(r => r.Name == name).Rect;
            if (rect?.Transform.Find("Back")?.GameObject.GetComponent<Image>() is { } back) back.Color = colour;
        };
        parts.Frame = () => box.WorldRect;
        return view;
    }

    public RectTransform AddButton(string name, string caption, Sprite icon, Color fill)
    {
        var parts = GetComponent<WindowParts>()!;
        var b = Ui.PillButton(Box.Transform, name, caption, icon, fill, Style.Current.ButtonText, () => parts.Press(name));
        Row.Add((name, b));
        return b;
    }


    protected override void OnLateUpdate() => Fit();

    /// <summary>Lays the panel out for the canvas width and the text's height.</summary>
    public void Fit()
    {
        // Before the canvas is switched on it has no rectangle yet: lay out for the reference width.
        float canvasWidth = _canvas.RectTransform is { } root && root.Rect.Width > 0 ? root.Rect.Width : 1080;
        float width = MathF.Min(MaxWidth, MathF.Max(480, canvasWidth - 2 * SideMargin));
        float textWidth = width - 2 * Pad;
        Text.RectTransform.SizeDelta = new Vector2(textWidth, Text.RectTransform.SizeDelta.Y);
        float textHeight = MathF.Max(Text.PreferredHeight, 120);
        Text.RectTransform.SizeDelta = new Vector2(textWidth, textHeight);
        Text.RectTransform.AnchoredPosition = new Vector2(0, -TopPad);
        float height = TopPad + textHeight + TextGap + ButtonHeight + BottomPad;
        Box.SizeDelta = new Vector2(width, height);

        int n = Row.Count;
        if (n == 0) return;
        float buttonWidth = n == 1 ? MathF.Min(460, width - 2 * Pad) : (width - 2 * SideMargin - (n - 1) * ButtonGap) / n;
        float x = -((n - 1) * (buttonWidth + ButtonGap)) / 2;
        foreach (var (_, rect) in Row)
        {
            rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            rect.Pivot = new Vector2(0.5f, 0);
            rect.SizeDelta = new Vector2(buttonWidth, ButtonHeight);
            rect.AnchoredPosition = new Vector2(x, BottomPad);
            x += buttonWidth + ButtonGap;
        }
    }
}

/// <summary>The drawn look of the content placeholders: a backdrop, a header with the scene's title and a card of what comes.</summary>
/// <summary>
/// A placeholder scene root that "builds" for a frame and then hides the curtain, as the real scene
/// does once its contents exist; it also gives the keys that place the player in the closed-position record.
/// </summary>
public abstract class PlaceholderScene : Component
{
    protected override void OnStart() => StartRoutine(Ready());

    System.Collections.IEnumerator Ready()
    {
        yield return null;
        LoadPane.Instance?.Hide();
    }

    /// <summary>Scene, pack, picture and whether it came from the begun list, then any further pairs.</summary>
    protected static string[] PlaceKeys(string scene, GameState s, params string[] more)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return new[]
        {
            nameof(ClosedPosition.MainKey.Scene), scene,
            nameof(ClosedPosition.MainKey.PackId), s.CurrTitle.ToString(c),
            nameof(ClosedPosition.MainKey.ImgId), s.CurrIndexImage.ToString(c),
            nameof(ClosedPosition.MainKey.FromBeginPack), s.FromBeginPuzzle.ToString(c),
        }.Concat(more).ToArray();
    }
}

public static class PlaceholderView
{
    const float HeaderHeight = 220;

    /// <summary>Builds the view under <paramref name="root"/>; <paramref name="onExit"/>, when given, gets an exit button in the header.</summary>
    public static Canvas Build(GameObject root, string sceneName, string titleTerm, Action? onExit)
    {
        var style = Style.Current;
        var go = new GameObject("Canvas", root.Engine, root.Transform);
        var canvas = (Canvas)go.AddComponent(new Canvas { SortingOrder = ShellViews.SceneOrder });

        var back = Ui.Image(go.Transform, "Backdrop", null, style.Backdrop);
        back.RectTransform.Stretch();
        back.GameObject.AddComponent(new SetColorImg { _key = "UiBackdrop", _img = back });
        var pattern = Ui.Rect(go.Transform, "Pattern");
        pattern.SizeDelta = new Vector2(3200, 1920);
        var tile = pattern.GameObject.AddComponent<RawImage>();
        tile.Texture = ShellArt.Pattern;
        tile.UvRect = new Rect(0.3f, 0.1f, 3200 / 520f, 1920 / 520f);
        tile.Color = style.SubText with { A = 0.07f };
        tile.RaycastTarget = false;

        string title = Extension.Localize(titleTerm);

        // The card of what comes, under the header.
        var card = Ui.Rect(go.Transform, "Card");
        card.SizeDelta = new Vector2(860, 1000);
        card.AnchoredPosition = new Vector2(0, -110);
        Ui.Shadow(card.Transform, 56, 22);
        Ui.Image(card.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true).RectTransform.Stretch();
        var preview = Ui.Rect(card.Transform, "Preview");
        preview.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        preview.Pivot = new Vector2(0.5f, 1);
        preview.SizeDelta = new Vector2(740, 600);
        preview.AnchoredPosition = new Vector2(0, -70);
        Preview(preview, sceneName, style);
        var heading = Ui.Text(card.Transform, "Title", title, 64, style.Text, TextAlign.MiddleCenter, bold: true);
        heading.GameObject.AddComponent(new I2LocText { key = titleTerm });
        Top(heading.RectTransform, new Vector2(760, 90), -690);
        var hint = Ui.Text(card.Transform, "Hint", "", 44, style.SubText, TextAlign.UpperCenter, bold: false);
        hint.GameObject.AddComponent(new I2LocText { key = "Others/comingSoon" });
        Top(hint.RectTransform, new Vector2(720, 160), -800);

        // Header over the card: a coloured band with rounded lower corners.
        var header = Ui.Rect(go.Transform, "Header");
        header.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, HeaderHeight + 60);
        header.AnchoredPosition = new Vector2(0, 60);
        Ui.Shadow(header.Transform, 48, 14);
        var band = Ui.Image(header.Transform, "Band", ShellArt.Rounded(48), style.Accent, sliced: true);
        band.RectTransform.Stretch();
        var caption = Ui.Text(header.Transform, "Title", title, 66, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        caption.GameObject.AddComponent(new I2LocText { key = titleTerm });
        caption.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        caption.RectTransform.Pivot = new Vector2(0.5f, 0);
        caption.RectTransform.SizeDelta = new Vector2(-360, HeaderHeight);
        caption.RectTransform.AnchoredPosition = Vector2.Zero;
        if (onExit != null)
        {
            var exit = Ui.Rect(header.Transform, "Exit");
            exit.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
            exit.Pivot = new Vector2(0, 0.5f);
            exit.SizeDelta = new Vector2(130, 130);
            exit.AnchoredPosition = new Vector2(44, HeaderHeight / 2);
            var disc = Ui.Image(exit.Transform, "Disc", ShellArt.Circle, Color.White with { A = 0.22f });
            disc.RectTransform.Stretch();
            var icon = Ui.Image(disc.Transform, "Icon", ShellArt.ExitIcon, style.ButtonText);
            icon.RectTransform.Stretch(30, 30, 30, 30);
            icon.RaycastTarget = false;
            Ui.MakeButton(disc.GameObject, onExit);
        }
        return canvas;
    }

    static void Top(RectTransform rt, Vector2 size, float y)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>A quiet sketch of what the scene will hold.</summary>
    static void Preview(RectTransform area, string sceneName, Style style)
    {
        var soft = Color.Lerp(style.Backdrop, style.Accent, 0.16f);
        var softer = Color.Lerp(style.Backdrop, style.Accent, 0.08f);
        switch (sceneName)
        {
            case "PackScene":
                // A carousel of pack cards with a play button under the centred one.
                Tile(area, "Left", new Vector2(-300, -40), new Vector2(200, 280), softer);
                Tile(area, "Right", new Vector2(300, -40), new Vector2(200, 280), softer);
                Tile(area, "Centre", new Vector2(0, -10), new Vector2(330, 360), soft);
                Mark(area, new Vector2(0, -190), 150, style.Accent);
                var play = Tile(area, "Play", new Vector2(0, -440), new Vector2(300, 100), style.Positive);
                play.GetComponent<Image>()!.Sprite = ShellArt.Rounded(50);
                var triangle = Ui.Image(play.Transform, "Icon", ShellArt.PlayIcon, style.ButtonText);
                triangle.RaycastTarget = false;
                triangle.RectTransform.SizeDelta = new Vector2(64, 64);
                break;
            case "MainMenuScene":
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 3; c++)
                        Tile(area, $"Cell{r}{c}", new Vector2((c - 1) * 200, -10 - r * 170), new Vector2(180, 150), (r + c) % 2 == 0 ? soft : softer);
                Mark(area, new Vector2(0, -255), 110, style.Accent);
                break;
            case "GameScene":
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        Mark(area, new Vector2((c - 1.5f) * 165, -120 - r * 165), 170, (r + c) % 2 == 0 ? soft : softer);
                break;
            default:
                Mark(area, new Vector2(0, -270), 400, soft);
                Mark(area, new Vector2(0, -270), 150, style.Accent);
                break;
        }
    }

    static GameObject Tile(RectTransform area, string name, Vector2 topCentre, Vector2 size, Color colour)
    {
        var img = Ui.Image(area.Transform, name, ShellArt.Rounded(28), colour, sliced: true);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = topCentre;
        return img.GameObject;
    }

    static void Mark(RectTransform area, Vector2 centre, float size, Color colour)
    {
        var img = Ui.Image(area.Transform, "Piece", ShellArt.PieceIcon, colour);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = centre;
    }
}

/// <summary>Small builders shared by the shell's views.</summary>
internal static class Ui
{
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, parent.GameObject.Engine, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color colour, bool sliced = false)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAlign align, bool bold)
    {
        var label = Rect(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.RaycastTarget = false;
        if (bold) label.Font = Font.Default.Bold;
        return label;
    }

    /// <summary>A soft shadow under the shape that the parent's rectangle holds (drawn first, so it lies beneath).</summary>
    public static Image Shadow(Transform parent, float radius, float drop)
    {
        var img = Image(parent, "Shadow", ShellArt.Shadow, Style.Current.Shadow, sliced: true);
        img.RaycastTarget = false;
        float spread = ShellArt.ShadowSpread * MathF.Min(1, radius / 40f + 0.3f);
        img.RectTransform.Stretch(-spread, -spread - drop, -spread, -spread + drop);
        return img;
    }

    /// <summary>Makes an object a button that shrinks a little under the finger and clicks.</summary>
    public static Button MakeButton(GameObject go, Action onClick)
    {
        var button = go.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.PressedScale = 0.93f;
        go.AddComponent(new PlaySoundOnClickButton { _sound = AudioController.Sound("click1") });
        button.Click.AddListener(() => onClick());
        return button;
    }

    /// <summary>A pill button with an icon before its caption; its "Back" image carries the fill colour.</summary>
    public static RectTransform PillButton(Transform parent, string name, string caption, Sprite icon, Color fill, Color ink, Action onClick)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(360, 132);
        var shade = Image(rt.Transform, "Shade", ShellArt.Rounded(66), Color.Black with { A = 0.16f }, sliced: true);
        shade.RaycastTarget = false;
        shade.RectTransform.Stretch(0, -8, 0, 8);
        var back = Image(rt.Transform, "Back", ShellArt.Rounded(66), fill, sliced: true);
        back.RectTransform.Stretch();
        var label = Text(rt.Transform, "Caption", caption, 50, ink, TextAlign.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        float iconSize = 56, gap = 18;
        float textWidth = label.PreferredWidth;
        label.RectTransform.AnchoredPosition = new Vector2((iconSize + gap) / 2, 0);
        var mark = Image(rt.Transform, "Icon", icon, ink);
        mark.RaycastTarget = false;
        mark.RectTransform.SizeDelta = new Vector2(iconSize, iconSize);
        mark.RectTransform.AnchoredPosition = new Vector2(-(textWidth + gap) / 2, 0);
        MakeButton(rt.GameObject, onClick).TargetGraphic = back;
        return rt;
    }
}
