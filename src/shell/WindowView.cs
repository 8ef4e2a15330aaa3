/*
 * Builds a window's object tree, ties it to the window's WindowParts and keeps it laid out while
 * it is open. Build creates the canvas, background, panel, badge and text, then fills the
 * delegates of WindowParts, so callers set text, tint buttons and read the frame without touching
 * the view. AddButton extends Row afterwards, and Fit sizes the panel and places that row.
 * OnUpdate plays the opening, changing only alpha and scale, so it does not disturb the sizes Fit
 * sets.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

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
    /// <summary>
    /// Fit places the buttons from left to right in this order, and ButtonTinter finds them here by
    /// name.
    /// </summary>
    public readonly List<(string Name, RectTransform Rect)> Row = new();
    Canvas _canvas = null!;

    public static WindowView Build(GameObject root, WindowParts parts, bool closeButton)
    {
        var style = Style.Current;
        var canvas = (Canvas)root.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder });
        var view = root.AddComponent<WindowView>();
        view._canvas = canvas;

        var bg = UiKit.Image(root.Transform, "Background", null, style.Overlay);
        bg.RectTransform.Stretch();
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.Transition = Transition.None;
        // Press ignores a name without actions, so a tap on the dimmed area does nothing until
        // something is bound to "background".
        bgButton.Click.AddListener(() => parts.Press("background"));

        var box = UiKit.Rect(root.Transform, "Window");
        box.SizeDelta = new Vector2(MaxWidth, 600);
        view.Box = box;
        Ui.Shadow(box.Transform, 56, 20);
        var panel = UiKit.Image(box.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true);
        panel.RectTransform.Stretch();
        panel.GameObject.AddComponent(new SetColorImg { _key = "UiPanel", _img = panel });

        var badge = UiKit.Rect(box.Transform, "Badge");
        badge.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        badge.SizeDelta = new Vector2(170, 170);
        badge.AnchoredPosition = new Vector2(0, 0);
        Ui.Shadow(badge.Transform, 85, 6).Color = Style.Current.Shadow with { A = Style.Current.Shadow.A * 0.6f };
        var ring = UiKit.Image(badge.Transform, "Ring", ShellArt.Circle, style.Panel);
        ring.RectTransform.Stretch();
        var disc = UiKit.Image(badge.Transform, "Disc", ShellArt.Circle, style.Accent);
        disc.RectTransform.Stretch(12, 12, 12, 12);
        var mark = UiKit.Image(badge.Transform, "Mark", ShellArt.PieceIcon, Color.White);
        mark.RectTransform.Stretch(34, 34, 34, 34);
        foreach (var g in new Graphic[] { ring, disc, mark }) g.RaycastTarget = false;

        var text = UiKit.Text(box.Transform, "Text", "", 52, style.Text, TextAlign.UpperLeft, bold: false);
        text.GameObject.AddComponent(new SetColor { _key = "UiText", _text = text });
        text.RaycastTarget = true;
        text.LineSpacing = 1.1f;
        text.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        text.RectTransform.Pivot = new Vector2(0.5f, 1);
        view.Text = text;

        if (closeButton) Ui.CloseButton(box, () => parts.Press("close"));

        // Fitting at once gives the panel its new height before the next late update, so a caller
        // that reads the frame right after setting the text gets the new size.
        parts.TextSetter = s => { text.Text = s; view.Fit(); };
        parts.TextCenterer = () => text.Alignment = TextAlign.MiddleCenter;
        parts.ButtonTinter = (name, colour) =>
        {
            // For an unknown name FirstOrDefault yields a tuple with a null Rect, and the tint is
            // skipped. With duplicate names only the first button is coloured.
            var rect = view.Row.FirstOrDefault(r => r.Name == name).Rect;
            if (rect?.Transform.Find("Back")?.GameObject.GetComponent<Image>() is { } back) back.Color = colour;
        };
        parts.Frame = () => box.WorldRect;
        view._group = root.AddComponent<CanvasGroup>();
        // Alpha 0 and scale 0.88 are the values OnUpdate starts from, so the first animated frame
        // does not jump.
        view._group.Alpha = 0;
        box.Transform.LocalScale = new Vector3(0.88f, 0.88f, 1);
        return view;
    }

    const float OpenSeconds = 0.18f;
    CanvasGroup? _group;
    float _opened;

    // The window grows a little and fades in as it opens, in real time so a stopped clock cannot hold it.
    protected override void OnUpdate()
    {
        if (_opened >= OpenSeconds || _group == null) return;
        // Capping at OpenSeconds makes the last step run with t exactly 1, which leaves full alpha
        // and scale 1; after that the method returns early.
        _opened = MathF.Min(OpenSeconds, _opened + Engine.Time.UnscaledDelta);
        float t = _opened / OpenSeconds;
        _group.Alpha = Easing.Apply(Ease.OutQuad, t);
        // OutBack overshoots 1 before settling, so the panel briefly grows past its full size.
        float k = 0.88f + 0.12f * Easing.Apply(Ease.OutBack, t);
        Box.Transform.LocalScale = new Vector3(k, k, 1);
    }

    public RectTransform AddButton(string name, string caption, Sprite icon, Color fill)
    {
        // The WindowParts must sit on the same GameObject as this view. The button only presses
        // its name, so its actions can be bound before or after this call.
        var parts = GetComponent<WindowParts>()!;
        var b = Ui.PillButton(Box.Transform, name, caption, icon, fill, Style.Current.ButtonText, () => parts.Press(name));
        Row.Add((name, b));
        return b;
    }


    /// <summary>
    /// Refitting every frame picks up canvas resizes, text changes and newly added buttons without
    /// any notification.
    /// </summary>
    protected override void OnLateUpdate() => Fit();

    /// <summary>Lays the panel out for the canvas width and the text's height.</summary>
    public void Fit()
    {
        // Before the canvas is switched on it has no rectangle yet: lay out for the reference width.
        float canvasWidth = _canvas.RectTransform is { } root && root.Rect.Width > 0 ? root.Rect.Width : 1080;
        // A 1080 canvas leaves 1080 - 112 = 968, capped to 900; an 800 canvas gives 688. Below 592
        // the width stays at 480 and the side margins shrink instead.
        float width = MathF.Min(MaxWidth, MathF.Max(480, canvasWidth - 2 * SideMargin));
        float textWidth = width - 2 * Pad;
        // The width must be set before PreferredHeight is read, because the height of wrapped text
        // depends on it.
        Text.RectTransform.SizeDelta = new Vector2(textWidth, Text.RectTransform.SizeDelta.Y);
        float textHeight = MathF.Max(Text.PreferredHeight, 120);
        Text.RectTransform.SizeDelta = new Vector2(textWidth, textHeight);
        Text.RectTransform.AnchoredPosition = new Vector2(0, -TopPad);
        float height = TopPad + textHeight + TextGap + ButtonHeight + BottomPad;
        Box.SizeDelta = new Vector2(width, height);

        int n = Row.Count;
        if (n == 0) return;
        // A lone button is at most 460 wide. Two buttons on a 900 panel get (900 - 112 - 36) / 2 =
        // 376 each.
        float buttonWidth = n == 1 ? MathF.Min(460, width - 2 * Pad) : (width - 2 * SideMargin - (n - 1) * ButtonGap) / n;
        // This is the centre of the first button, chosen so the row is symmetric about the panel's
        // middle: two buttons of 376 sit at -206 and 206.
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
