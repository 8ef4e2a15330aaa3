/*
 * Builds the picture list scene in code and keeps its layout right when the window is resized.
 * PictureListLayout.Build adds the visible parts to the canvas from back to front, then creates
 * the controllers on a separate "PictureList" object and gives them those parts through their
 * fields. The cell template is one of these parts: it stays inactive, and MainMenuSceneController
 * receives it as _scrollCell. The root is switched on last, when the links are complete. From then
 * on PictureListResize listens for window changes, measures the carousel and the cells again and
 * returns the list to the picture it was on.
 */
using System.Numerics;
using BtnView;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The picture list scene's objects ("MainMenuScene"): the backdrop, the header with the back button
/// and the list's name, the counter, the carousel of picture cards with the shadow under the settled
/// one, the arrows and the round play button. Built inactive and switched on at the end, so every
/// component sees its references set when it is created.
/// </summary>
public static class PictureListLayout
{
    // Canvas units (1080 × 1920 reference, matched on height).
    public const float CellWidth = 900, CellHeight = 760;
    /// <summary>
    /// The cell is 70 wider than the card, which makes the gap between two cards, since the row
    /// itself has no spacing. Border is the frame around the picture, so the picture is 830 - 40 =
    /// 790 by 632 - 40 = 592.
    /// </summary>
    public const float CardWidth = 830, CardHeight = 632, Border = 20, CardRadius = 44, PictureRadius = 28;
    /// <summary>
    /// CarouselY is shared by the carousel, the arrows, the settled card's shadow and the play
    /// button, so these move together when it changes.
    /// </summary>
    const float HeaderHeight = PlaceholderView.HeaderHeight, CarouselY = -10, PlaySize = 220, ArrowSize = 120;

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var style = Style.Current;
        var (root, canvasGo, canvas) = PlaceholderView.SceneRoot(engine, "MainMenuScene");

        // The shadow under the settled card lies beneath the carousel.
        var shadow = UiKit.Image(canvasGo.Transform, "Shadow", ShellArt.Shadow, style.Shadow with { A = style.Shadow.A * 1.15f }, sliced: true);
        // Purely visual, so it must not take presses or drags.
        shadow.RaycastTarget = false;
        float spread = ShellArt.ShadowSpread * 1.2f;
        // The soft edge is added on both sides of a body of 790 by 602, a little smaller than the
        // card. With the body centred 34 lower than the card, it ends 19 below the card and stays
        // 20 inside it at the sides.
        shadow.RectTransform.SizeDelta = new Vector2(CardWidth - 40 + 2 * spread, CardHeight - 30 + 2 * spread);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, CarouselY - 34);

        var (slots, scroll, content) = Carousel(canvasGo.Transform);
        var arrows = Arrows(canvasGo.Transform, style, slots);
        // The arrows need the carousel for their clicks and the carousel needs the arrows' parent,
        // so this link is closed after both exist.
        slots._arrawParent = arrows.GameObject;
        // Asks for no arrows here, because the scene has just built its own.
        CarouselChrome.Add(slots, canvasGo.Transform, CellHeight, style.Accent, arrows: false);

        var count = Counter(canvasGo.Transform, style);
        var (header, band) = Header(canvasGo.Transform, style);

        var play = PlayButton(canvasGo.Transform, style);

        // The template lives under the canvas but is inactive, so it is neither drawn nor counted
        // among the carousel's items.
        var template = CellTemplate(canvasGo.Transform, style);
        BannerController.AddPlace(canvasGo.Transform, BannerPos.bottom);

        // The scene's own components come after the canvas, so the canvas exists when they are created.
        var driver = new GameObject("PictureList", engine, root.Transform);
        var ctl = driver.AddComponent(new MainMenuSceneController
        {
            _canvas = canvas, _slotsMenu = slots, _scrollCell = template, _shadow = shadow.GameObject,
            _playBtn = play, _count = count, _header = header, _bgSoudn = MusicLists.Get("menu"),
        }) as MainMenuSceneController;
        // Made after the controller, because the click handler captures it; it is used only when
        // the button is pressed.
        PlaceholderView.HeaderButton(band.Transform, "Back", ShellArt.ExitIcon, () => ctl!.GoToPackScene());
        driver.AddComponent(new EmptyView
        {
            _scrollView = scroll, _parentItems = content.Transform, _shadow = shadow.GameObject, _playBtn = play.GameObject,
            _hideObj = new[] { count.GameObject, play.GameObject, arrows.GameObject },
        });
        driver.AddComponent(new FocusImage { _slotsMenuController = slots });
        // Receives the same controller and canvas as the rest, so a resize works on the live list.
        driver.AddComponent(new PictureListResize { _list = ctl, _canvas = canvas });
        root.SetActive(true);
    }

    static (Label Title, RectTransform Band) Header(Transform parent, Style style)
    {
        var header = PlaceholderView.HeaderBand(parent, style);
        var title = UiKit.Text(header.Transform, "Title", "", 66, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        title.Wrap = false;
        title.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        title.RectTransform.Pivot = new Vector2(0.5f, 0);
        // Takes 190 off each side of the header. The back button needs room on one side only, but
        // equal margins keep the title centred.
        title.RectTransform.SizeDelta = new Vector2(-380, HeaderHeight);

        return (title, header);
    }

    /// <summary>The counter pill: its rounded back and its text are one object, so showing the text shows the pill.</summary>
    static Label Counter(Transform parent, Style style)
    {
        var rt = UiKit.Rect(parent, "Counter");
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(230, 88);
        // Measured down from the canvas top. The pill is 88 high around this point, so 90 - 44 =
        // 46 stays free between it and the header.
        rt.AnchoredPosition = new Vector2(0, -HeaderHeight - 90);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = ShellArt.Rounded(44);
        back.Type = ImageType.Sliced;
        back.Color = style.Panel;
        // Neither the back nor the text takes hits, so the counter never blocks a press or drag
        // beneath it.
        back.RaycastTarget = false;
        var text = rt.GameObject.AddComponent<Label>();
        text.FontSize = 46;
        text.Color = style.Text;
        text.Alignment = TextAlign.MiddleCenter;
        text.Font = Font.Default.Bold;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    static (SlotsmenuController, UI.CustomUI.ScrollRect, RectTransform) Carousel(Transform parent)
    {
        var view = UiKit.Rect(parent, "Slots");
        view.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        view.SizeDelta = new Vector2(0, CellHeight);
        view.AnchoredPosition = new Vector2(0, CarouselY);
        // A clear image makes the whole band take drags, also between the cards.
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = Color.White with { A = 0 };

        var content = UiKit.Rect(view.Transform, "Content");
        // Stretched over the band's height and fixed to its left edge. Together with
        // ControlChildHeight this gives each cell the band's height, while the row grows only to
        // the right.
        content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(CellWidth, 0);
        content.GameObject.AddComponent(new HorizontalLayoutGroup { ChildAlignment = TextAlign.MiddleLeft, ControlChildHeight = true });
        // The width is the sum of the cells' preferred widths: ten pictures make 10 × 900 = 9000,
        // plus any padding.
        content.GameObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });

        var scroll = (UI.CustomUI.ScrollRect)view.GameObject.AddComponent(new UI.CustomUI.ScrollRect
        {
            Content = content, Horizontal = true, Vertical = false, MovementType = MovementType.Elastic, Inertia = true, m_SoothTime = 0.5f,
        });
        // About a quarter second an item: the glide to the nearest picture feels quick, not sluggish.
        var slots = (SlotsmenuController)view.GameObject.AddComponent(new SlotsmenuController { _scrollRect = scroll, speedScroll1 = 3.5f });
        return (slots, scroll, content);
    }

    static RectTransform Arrows(Transform parent, Style style, SlotsmenuController slots)
    {
        var rt = UiKit.Rect(parent, "Arrows");
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        rt.SizeDelta = new Vector2(0, ArrowSize);
        rt.AnchoredPosition = new Vector2(0, CarouselY);
        // The flag gives the direction: false goes one picture to the left, true one to the right.
        Arrow(rt.Transform, style, "arrowLeft", left: true, () => slots.GoToRightSlot(false));
        Arrow(rt.Transform, style, "arrowRight", left: false, () => slots.GoToRightSlot(true));
        return rt;
    }

    static void Arrow(Transform parent, Style style, string name, bool left, Action click)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SetAnchors(new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 0 : 1, 0.5f));
        rt.SizeDelta = new Vector2(ArrowSize, ArrowSize);
        // The centre lies 70 inside the window edge, so a 120 wide arrow keeps 10 clear of it.
        rt.AnchoredPosition = new Vector2(left ? 70 : -70, 0);
        Ui.Shadow(rt.Transform, ArrowSize / 2, 6);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Panel);
        disc.RectTransform.Stretch();
        var icon = UiKit.Image(rt.Transform, "Icon", ShellArt.PlayIcon, style.Accent);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(56, 56);
        // Moves the triangle 4 towards its tip, since its weight lies at its flat side and it
        // would look off centre in the disc.
        icon.RectTransform.AnchoredPosition = new Vector2(left ? -4 : 4, 0);
        // The play icon points right, so a negative horizontal scale mirrors it for the left
        // arrow.
        if (left) icon.Transform.LocalScale = new Vector3(-1, 1, 1);
        Ui.MakeButton(rt.GameObject, click).TargetGraphic = disc;
    }

    static PlayBtnView PlayButton(Transform parent, Style style)
    {
        var rt = UiKit.Rect(parent, "PlayBtn");
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(PlaySize, PlaySize);
        // Places the button's top edge 40 below the carousel: -10 - 380 - 110 - 40 = -540 is its
        // centre and -430 its top, while the band ends at -390.
        rt.AnchoredPosition = new Vector2(0, CarouselY - CellHeight / 2 - PlaySize / 2 - 40);
        Ui.Shadow(rt.Transform, PlaySize / 2, 12);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Positive);
        disc.RectTransform.Stretch();
        var ring = UiKit.Image(rt.Transform, "Ring", ShellArt.Circle, Color.White with { A = 0.16f });
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(14, 14, 14, 14);
        var icon = UiKit.Image(rt.Transform, "Icon", ShellArt.PlayIcon, style.ButtonText);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(96, 96);
        // The triangle is shifted to the right for the same optical reason as in the arrows.
        icon.RectTransform.AnchoredPosition = new Vector2(8, 0);
        var button = rt.GameObject.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.PressedScale = 0.92f;
        button.TargetGraphic = disc;
        // Added without a picture, plate or table of views, unlike the play button of the pack
        // list, so it keeps its one fixed look.
        return (PlayBtnView)rt.GameObject.AddComponent(new PlayBtnView());
    }

    /// <summary>The cell template: a framed picture card with its badge, finished mark and remove button; kept inactive.</summary>
    static ScrollCell CellTemplate(Transform parent, Style style)
    {
        var rt = UiKit.Rect(parent, "ScrollCell");
        rt.SizeDelta = new Vector2(CellWidth, CellHeight);
        rt.GameObject.SetActive(false);
        // Only the width is given, because the row controls the height. The element is on the
        // root, so hiding Content keeps the cell's place.
        rt.GameObject.AddComponent(new LayoutElement { PreferredWidth = CellWidth });

        var contentRt = UiKit.Rect(rt.Transform, "Content");
        contentRt.Stretch();

        var card = UiKit.Rect(contentRt.Transform, "Card");
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        Ui.Shadow(card.Transform, CardRadius, 8).Color = style.Shadow with { A = style.Shadow.A * 0.6f };
        var panel = UiKit.Image(card.Transform, "Frame", ShellArt.Rounded(CardRadius), style.Panel, sliced: true);
        panel.RectTransform.Stretch();

        var empty = UiKit.Rect(card.Transform, "Empty");
        // Placeholder and picture fill the same area inside the frame. Both start hidden, and the
        // cell receives both so that it can choose between them.
        empty.Stretch(Border, Border, Border, Border);
        var emptyBack = UiKit.Image(empty.Transform, "Back", ShellArt.Rounded(PictureRadius), Color.Lerp(style.Backdrop, style.Accent, 0.12f), sliced: true);
        emptyBack.RaycastTarget = false;
        emptyBack.RectTransform.Stretch();
        var emptyIcon = UiKit.Image(empty.Transform, "Icon", ShellArt.PictureIcon, Color.Lerp(style.Backdrop, style.Accent, 0.45f));
        emptyIcon.RaycastTarget = false;
        emptyIcon.RectTransform.SizeDelta = new Vector2(170, 170);
        empty.GameObject.SetActive(false);

        var picRt = UiKit.Rect(card.Transform, "Picture");
        picRt.Stretch(Border, Border, Border, Border);
        var picture = picRt.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        picRt.GameObject.SetActive(false);
        // The picture's texture has square corners, so a mask in the frame's colour is laid over
        // them. As a child of the picture it appears and disappears with it.
        var corners = UiKit.Image(picRt.Transform, "Corners", ShellArt.RoundedMask(PictureRadius), style.Panel, sliced: true);
        corners.RaycastTarget = false;
        corners.RectTransform.Stretch();

        var badge = Badge(card.Transform, style);
        var mark = FinishedMark(card.Transform, style);
        var remove = RemoveButton(card.Transform, style);

        // The button is on the card and not on the root, so a press scales the card with its badge
        // and marks while the cell's size in the row stays fixed.
        var clickButton = card.GameObject.AddComponent<Button>();
        clickButton.Transition = Transition.Scale;
        clickButton.PressedScale = 0.97f;
        clickButton.TargetGraphic = panel;
        var click = (ClickImage)card.GameObject.AddComponent(new ClickImage { _button = clickButton });

        // Hiding Content removes all that is drawn of the cell but leaves its root active, so the
        // components there keep running.
        var band = (DisableImage)rt.GameObject.AddComponent(new DisableImage { _containerHide = contentRt.GameObject });
        var anim = (CellImageAnim)rt.GameObject.AddComponent(new CellImageAnim { _img = picture, _sec = 0.3f });
        var cell = (ScrollCell)rt.GameObject.AddComponent(new ScrollCell
        {
            _clickImage = click, _mainImg = picture, _emptyImgParent = empty.GameObject, _mark = mark,
            _preogressMark = badge, _disableImage = band, _cellAnim = anim,
        });
        // This component and the next share one remove button and refer to the same cell, so a
        // change to the button affects both.
        rt.GameObject.AddComponent(new RemoveBeginPuzzleBtn { _removeBtn = remove, _cell = cell });
        rt.GameObject.AddComponent(new CustomImg.RemoveCustomImg { _remove = remove, _scrollCell = cell });
        return cell;
    }

    static ProgressMark Badge(Transform card, Style style)
    {
        var rt = UiKit.Rect(card, "Progress");
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(190, 84);
        // Sits 18 inside the picture's top right corner: the frame's 20 and 18 more make 38 from
        // the card's edges.
        rt.AnchoredPosition = new Vector2(-Border - 18, -Border - 18);
        Ui.Shadow(rt.Transform, 42, 4);
        var back = UiKit.Image(rt.Transform, "Back", ShellArt.Rounded(42), style.Accent, sliced: true);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var icon = UiKit.Image(rt.Transform, "Icon", ShellArt.PieceIcon, style.ButtonText);
        icon.RaycastTarget = false;
        icon.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.RectTransform.SizeDelta = new Vector2(50, 50);
        icon.RectTransform.AnchoredPosition = new Vector2(44, 0);
        var text = UiKit.Text(rt.Transform, "Percent", "", 44, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        text.Wrap = false;
        // The icon is 50 wide around 44 and ends at 69, so the text starts right after it at 70.
        text.RectTransform.Stretch(70, 0, 14, 0);
        // Hidden from the start; ProgressMark is what the cell uses to reach it.
        rt.GameObject.SetActive(false);
        return (ProgressMark)rt.GameObject.AddComponent(new ProgressMark { _markText = text });
    }

    /// <summary>The finished mark: a green disc with a check; the disc is the mark's own image, so hiding it hides all of it.</summary>
    static Image FinishedMark(Transform card, Style style)
    {
        var rt = UiKit.Rect(card, "Finished");
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.SizeDelta = new Vector2(116, 116);
        // The centre is 66 in from the card's corner and the disc reaches 58 from it, so it
        // overlaps the frame by 12. It shares this corner with the progress badge and is drawn
        // over it.
        rt.AnchoredPosition = new Vector2(-Border - 46, -Border - 46);
        var disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = ShellArt.Circle;
        disc.Color = style.Positive;
        disc.RaycastTarget = false;
        var ring = UiKit.Image(rt.Transform, "Ring", ShellArt.Circle, Color.White with { A = 0.18f });
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(10, 10, 10, 10);
        var check = UiKit.Image(rt.Transform, "Check", ShellArt.CheckIcon, style.ButtonText);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(22, 22, 22, 22);
        return disc;
    }

    static Button RemoveButton(Transform card, Style style)
    {
        var rt = UiKit.Rect(card, "Remove");
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(104, 104);
        // Mirrors the finished mark in the opposite corner: centred 62 in from the left and top
        // edges, it overlaps the frame by 10.
        rt.AnchoredPosition = new Vector2(Border + 42, -Border - 42);
        Ui.Shadow(rt.Transform, 52, 4);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Negative);
        disc.RectTransform.Stretch();
        var icon = UiKit.Image(rt.Transform, "Icon", ShellArt.CrossIcon, style.ButtonText);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(28, 28, 28, 28);
        rt.GameObject.SetActive(false);
        // The click is empty here; CellTemplate gives the button to the two remove components. It
        // starts inactive, so a cell shows it only after other code switches it on.
        return Ui.MakeButton(rt.GameObject, () => { });
    }
}

/// <summary>
/// A resized window changes the canvas width: the carousel's end paddings and the cells' bands are
/// measured again and the list stays on its picture.
/// </summary>
public sealed class PictureListResize : Component
{
    /// <summary>
    /// Both references are nullable and are checked on each resize, so an event that comes before
    /// the list is ready does nothing.
    /// </summary>
    public MainMenuSceneController? _list;
    public Canvas? _canvas;

    /// <summary>
    /// The handler must be taken off again when the component is destroyed, or the screen's event
    /// would keep it alive and call it after its scene is gone.
    /// </summary>
    protected override void OnCreate() => Engine.Screen.Resized += Resized;
    protected override void OnDestroyed() => Engine.Screen.Resized -= Resized;

    void Resized()
    {
        // Also waits for Ready, because the cells measured below exist only once the list has been
        // built.
        if (_list is not { Ready: true, _slotsMenu: { } slots } || _canvas == null) return;
        // The selected cell is the settled one; the position itself shifts with the new width.
        int at = SelectableCell._lastFocuset?.Transform.GetSiblingIndex() ?? slots.GetNearTransform()?.GetSiblingIndex() ?? 0;
        // The order matters: the canvas takes its new size first, the carousel then works out its
        // end paddings from it, and the second pass applies those paddings to the cells.
        _canvas.UpdateLayout();
        slots.Updatelayout();
        _canvas.UpdateLayout();
        // Must follow the layout passes, since each cell measures its band against the canvas as
        // it is now. Cells without a DisableImages are skipped.
        foreach (var cell in _list.allObjs) cell.DisableImages?.Ini(_canvas);
        // Jumps without a glide, so the resize does not show as a scroll. The index was read
        // before the layout changed, when the nearest cell was still the right one.
        slots.GoToItemImidiatly(at);
        _list.UpdateIni();
    }
}
