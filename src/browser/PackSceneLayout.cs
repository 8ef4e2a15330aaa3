/*
 * Builds the objects of the pack list scene in code and supplies the templates for its cards and
 * filter entries. Build makes the canvas, the carousel, the play button and the header, then hands
 * these to the scene's controllers through their fields. It switches the root on only after that,
 * so the controllers start with their references filled. PackSceneController is constructed before
 * the header because the header's buttons call it, and the filter pane comes back from the header
 * to be stored in it. BuildCell makes both kinds of card, and a PressScale on each shrinks the
 * card's content while its click button is held.
 */
using System.Numerics;
using BtnView;
using FindPane.UI;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The pack list scene ("PackScene") on the desktop: a header with the exit, filter, start and
/// settings buttons, the carousel of pack cards across the window, the play button under the
/// centred card; and the card templates.
/// </summary>
public static class PackSceneLayout
{
    /// <summary>
    /// The carousel band, the play button's position and the inner layout of a card are worked out
    /// from these sizes, so a changed card size carries through to them.
    /// </summary>
    public const float CellWidth = 640, CellHeight = 980, CellSpacing = 72, HeaderHeight = PlaceholderView.HeaderHeight;
    /// <summary>
    /// Picture with an Inset on both sides, 576 + 2 × 32, is exactly CellWidth 640. Change one of
    /// the three and the side margins no longer match the top one.
    /// </summary>
    const float Picture = 576, Inset = 32;

    /// <summary>
    /// The delegate calls BuildCell when it is invoked, so Style.Current is read at that moment and
    /// not when this field is initialised. The photos flag changes just the object's name and its
    /// waiting mark.
    /// </summary>
    public static readonly Template CellTemplate = new("Prefabs/CellPack", (e, parent) => BuildCell(e, parent, photos: false));
    public static readonly Template PhotoCellTemplate = new("Prefabs/CellPackPhotoCustom", (e, parent) => BuildCell(e, parent, photos: true));
    public static readonly Template FilterItemTemplate = new("Prefabs/FindPaneItem", BuildFilterItem);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var style = Style.Current;
        var (root, canvasGo, canvas) = PlaceholderView.SceneRoot(engine, "PackScene");
        var back = root.AddComponent<DeviceBackBtn>();

        // The carousel: a full-width band whose content is a row of cards.
        var scrollRt = UiKit.Rect(canvasGo.Transform, "Scroll");
        // Anchored to both sides of the canvas, so the zero width in SizeDelta means the full
        // canvas width, whatever the window size. The extra 120 in height leaves 60 above and
        // below a card for shadows and the week badge.
        scrollRt.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        scrollRt.SizeDelta = new Vector2(0, CellHeight + 120);
        scrollRt.AnchoredPosition = new Vector2(0, 10);
        // A fully clear image still takes pointer hits, so a drag can begin in the gaps between
        // cards as well as on them.
        var hit = scrollRt.GameObject.AddComponent<Image>();
        hit.Color = Color.White with { A = 0 };
        var contentRt = UiKit.Rect(scrollRt.Transform, "Content");
        // Anchor and pivot are both on the left edge, so the row grows to the right from a fixed
        // start when the size fitter widens it.
        contentRt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        contentRt.Pivot = new Vector2(0, 0.5f);
        contentRt.SizeDelta = new Vector2(CellWidth, CellHeight);
        var row = contentRt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CellSpacing;
        row.ChildAlignment = TextAlign.MiddleLeft;
        // The fitter takes the row's width from the cards' LayoutElements and the spacing: three
        // cards need at least 3 × 640 + 2 × 72 = 2064. The size set above is only the starting
        // value.
        contentRt.GameObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        var scrollRect = (UI.CustomUI.ScrollRect)scrollRt.GameObject.AddComponent(new UI.CustomUI.ScrollRect
        {
            Content = contentRt, Horizontal = true, Vertical = false, MovementType = MovementType.Elastic, Inertia = true, m_SoothTime = 0.45f,
        });
        // The scroll step must equal the distance between two neighbouring cards, 640 + 72 = 712.
        // It has to follow CellWidth and row.Spacing, or the carousel would settle beside a card's
        // centre.
        var slots = (SlotsmenuController)scrollRt.GameObject.AddComponent(new SlotsmenuController { _scrollRect = scrollRect, _widthScroll = CellWidth + CellSpacing });
        CarouselChrome.Add(slots, canvasGo.Transform, CellHeight + 120, style.Accent);

        // The play button under the centred card.
        var buttons = UiKit.Rect(canvasGo.Transform, "Buttons");
        buttons.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        buttons.SizeDelta = new Vector2(600, 200);
        // Half a card height and 150 more below the canvas centre: -490 - 150 = -640. The 150 high
        // button then begins 25 below the lower end of the scroll band at -540.
        buttons.AnchoredPosition = new Vector2(0, -CellHeight / 2 - 150);
        PlayButton(buttons.Transform, style);
        // Where banners go: under the list, clear of the play button.
        BannerController.AddPlace(canvasGo.Transform, BannerPos.bottom);

        // Constructed here but added to the root further down: the header's click handlers capture
        // this object, and its _findPaneUI can be filled only once the header has returned the
        // pane.
        var controller = new PackSceneController
        {
            _deviceBackBtn = back, _cellPackPref = CellTemplate, _cellPackPhotoCustomPref = PhotoCellTemplate,
            _scroll = slots, _buttonsParent = buttons.Transform, _canvas = canvas, _bgSound = MusicLists.Get("menu"),
        };
        var pane = Header(canvasGo.Transform, style, controller);
        controller._findPaneUI = pane;
        root.AddComponent(controller);
        // These three are created in the order they refer to each other: FilterCountPackUpdate
        // needs both the AddExtraPackToScene and the FilterPacks made just before it.
        var extra = (AddExtraPackToScene)root.AddComponent(new AddExtraPackToScene { _packSceneController = controller, _slotsMenu = slots });
        var filter = (FilterPacks)root.AddComponent(new FilterPacks { _packScene = controller, _findPane = pane });
        root.AddComponent(new FilterCountPackUpdate { _filterPacks = filter, _slotsMenu = slots, _addExtraPackTOScene = extra });
        // Switched on after the components above are attached and linked. Anything they look up on
        // start must therefore be set before this line.
        root.SetActive(true);
        // After the list, so that the week step starts once the list has placed the week slot.
        OrderRequest.OrderDownloadPackFromServer.Build(scene);
    }

    static FindPaneUI Header(Transform parent, Style style, PackSceneController controller)
    {
        var header = PlaceholderView.HeaderBand(parent, style);
        // The key appears twice, once to fill the text now and once on the I2LocText component.
        // Both must name the same entry, or the caption and its component would disagree.
        var caption = UiKit.Text(header.Transform, "Title", Extension.Localize("Others/titlePacks"), 60, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        caption.GameObject.AddComponent(new I2LocText { key = "Others/titlePacks" });
        caption.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        caption.RectTransform.Pivot = new Vector2(0.5f, 0);
        // Takes 350 off each side of the header's width. The inner buttons end at 204 + 130 = 334
        // from the edge, so the title stays 16 clear of them and remains centred.
        caption.RectTransform.SizeDelta = new Vector2(-700, HeaderHeight);

        // Insets are counted from the nearer window edge. The outer button covers 44 to 174 and
        // the inner one, 160 further in, covers 204 to 334, which leaves 30 between them.
        HeaderButton(header.Transform, "Exit", ShellArt.ExitIcon, 44, left: true, () => controller.GoToDiffMenu());
        HeaderButton(header.Transform, "Start", BrowserArt.StartIcon, 44 + 160, left: true, () => controller.GoToStartScrollPos());
        HeaderButton(header.Transform, "Settings", BrowserArt.GearIcon, 44, left: false, () => controller.OpenSettingsWindow());
        // The click given here does nothing by itself. The button is passed on to FilterPane,
        // which hands it to FindPaneUI as _findBtn.
        var filterBtn = HeaderButton(header.Transform, "Filter", BrowserArt.FilterIcon, 44 + 160, left: false, () => { });
        // The pane is placed under the canvas and not under the header. As a later sibling it is
        // drawn over the header and its buttons.
        return FilterPane(parent, filterBtn, style);
    }

    static Button HeaderButton(Transform header, string name, Sprite icon, float inset, bool left, Action click)
    {
        var rt = UiKit.Rect(header, name);
        // Anchor and pivot share the same side, so inset is the distance from the window edge to
        // the button's near edge, and for a right-hand button it is negated to point inwards.
        rt.SetAnchors(new Vector2(left ? 0 : 1, 0), new Vector2(left ? 0 : 1, 0));
        rt.Pivot = new Vector2(left ? 0 : 1, 0.5f);
        rt.SizeDelta = new Vector2(130, 130);
        rt.AnchoredPosition = new Vector2(left ? inset : -inset, HeaderHeight / 2);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, Color.White with { A = 0.22f });
        disc.RectTransform.Stretch();
        var mark = UiKit.Image(disc.Transform, "Icon", icon, Style.Current.ButtonText);
        mark.RectTransform.Stretch(30, 30, 30, 30);
        mark.RaycastTarget = false;
        // The button component sits on the disc and not on rt, with the icon as the disc's child.
        // FilterPane relies on this when it searches the button's children for the object named
        // "Icon" and reads TargetGraphic as the background.
        var button = Ui.MakeButton(disc.GameObject, click);
        button.TargetGraphic = disc;
        return button;
    }

    /// <summary>
    /// PaneMargin is clear space on both sides of the 560 wide panel. It belongs to the masked
    /// area, so the mask leaves the panel's side shadows room to show.
    /// </summary>
    const float PaneWidth = 560, PaneMargin = 40;

    // The drop-down hangs from the header's top right corner, over the filter button it hides while open.
    static FindPaneUI FilterPane(Transform canvas, Button filterBtn, Style style)
    {
        var root = UiKit.Rect(canvas, "FindPane");
        root.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        root.Pivot = new Vector2(1, 1);
        root.SizeDelta = new Vector2(PaneWidth + 2 * PaneMargin, 0);
        // The margin is subtracted because the visible panel starts PaneMargin inside this rect.
        // The rect ends 144 from the right edge and the panel 144 + 40 = 184, which is 20 beyond
        // the filter button's own right edge at 204.
        root.AnchoredPosition = new Vector2(-(44 + 160 - 20 - PaneMargin), -12);

        var scroll = UiKit.Rect(root.Transform, "Scroll");
        scroll.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        scroll.Pivot = new Vector2(0.5f, 1);
        // The height starts at zero, and the mask clips to this rect, so nothing of the pane shows
        // at first. The same rect is given to PaneShowAnim below.
        scroll.SizeDelta = new Vector2(0, 0);
        scroll.GameObject.AddComponent<RectMask>();
        var scrollHit = scroll.GameObject.AddComponent<Image>();
        scrollHit.Color = Color.White with { A = 0 };

        var content = UiKit.Rect(scroll.Transform, "Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        // Anchored to the full width and narrowed by both margins: 640 - 80 = 560, the panel's
        // width. The height is left to the size fitter, which follows the number of entries.
        content.SizeDelta = new Vector2(-2 * PaneMargin, 0);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 4, Padding = new Padding(16, 16, 16, 16), ControlChildWidth = true, ForceExpandWidth = true,
        });
        content.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var shadow = Ui.Shadow(content.Transform, 40, 16);
        // Shadow and panel are children of the layout group, so they must opt out of it, or they
        // would be stacked as if they were entries. Being added before the entries, they are drawn
        // behind them.
        shadow.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        var panel = UiKit.Image(content.Transform, "Panel", ShellArt.Rounded(40), style.Panel, sliced: true);
        panel.RectTransform.Stretch();
        panel.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        // A press on the panel or its entries keeps the pane; anything else closes it.
        var focus = panel.GameObject.AddComponent<Jigsaw.Puzzle.LostFocusController>();

        scroll.GameObject.AddComponent(new UI.CustomUI.ScrollRect
        {
            Content = content, Viewport = scroll, Horizontal = false, Vertical = true, MovementType = MovementType.Clamped, Inertia = true,
        });
        var ui = new FindPaneUI
        {
            _findPaneItemPref = FilterItemTemplate, _cellParent = content.Transform, _scroll = scroll.GameObject, _findBtn = filterBtn,
            _btnIco = filterBtn.GameObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.Name == "Icon"),
            _btnBg = filterBtn.TargetGraphic as Image, _selectBtnBg = style.Positive with { A = 0.9f }, _lostFocus = focus,
        };
        // Set before ui is added to the object, so the pane already has its animation when it is
        // attached.
        ui._paneShowAnim = (PaneShowAnim)root.GameObject.AddComponent(new PaneShowAnim { _rect = scroll });
        root.GameObject.AddComponent(ui);
        root.GameObject.AddComponent(new FindPane.FindPaneFill { _findPane = ui });
        return ui;
    }

    static GameObject BuildFilterItem(Engine e, Transform? parent)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(parent!, "FindPaneItem");
        // Kept inactive until its components are attached and linked, then switched on just before
        // it is returned.
        rt.GameObject.SetActive(false);
        // The panel's width less its 16 padding on both sides, 560 - 32 = 528. The group controls
        // the width of its children, while the height of 100 comes from the LayoutElement.
        rt.SizeDelta = new Vector2(PaneWidth - 32, 100);
        rt.GameObject.AddComponent(new LayoutElement { PreferredHeight = 100 });
        var bg = UiKit.Image(rt.Transform, "Bg", ShellArt.Rounded(30), style.Panel, sliced: true);
        bg.RectTransform.Stretch();
        var ico = UiKit.Image(rt.Transform, "Ico", null, style.Accent);
        ico.RaycastTarget = false;
        ico.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        ico.RectTransform.SizeDelta = new Vector2(72, 72);
        ico.RectTransform.AnchoredPosition = new Vector2(66, 0);
        // There is no sprite yet, so the icon stays off until an entry provides one.
        ico.Enabled = false;
        var text = UiKit.Text(rt.Transform, "Text", "", 44, style.Text, TextAlign.MiddleLeft);
        // The icon is 72 wide around 66, so it ends at 102, and the text begins 24 after it.
        text.RectTransform.Stretch(126, 0, 20, 0);
        var button = rt.GameObject.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.PressedScale = 0.96f;
        button.TargetGraphic = bg;
        rt.GameObject.AddComponent(new PlaySoundOnClickButton { _sound = AudioController.Sound("click1") });
        // The selected background is the panel colour moved 28% towards the positive colour, so it
        // follows whichever style is current.
        rt.GameObject.AddComponent(new FindPaneItemUI { _btn = button, _text = text, _ico = ico, _bg = bg, _selectbg = Color.Lerp(style.Panel, style.Positive, 0.28f) });
        rt.GameObject.SetActive(true);
        return rt.GameObject;
    }

    static void PlayButton(Transform parent, Style style)
    {
        var rt = UiKit.Rect(parent, "PlayBtn");
        rt.SizeDelta = new Vector2(460, 150);
        rt.GameObject.SetActive(false);
        // Shade and back hang from the plate while the icon hangs from the button itself.
        // Switching the plate off therefore leaves the icon visible.
        var plate = UiKit.Rect(rt.Transform, "Plate");
        plate.Stretch();
        var shade = UiKit.Image(plate.Transform, "Shade", ShellArt.Rounded(75), Color.Black with { A = 0.16f }, sliced: true);
        shade.RaycastTarget = false;
        // Opposite values on two facing sides shift the shade by 10 without changing its size, so
        // it shows as an edge along the button.
        shade.RectTransform.Stretch(0, -10, 0, 10);
        var back = UiKit.Image(plate.Transform, "Back", ShellArt.Rounded(75), style.Positive, sliced: true);
        back.RectTransform.Stretch();
        var icon = UiKit.Image(rt.Transform, "Icon", ShellArt.PlayIcon, style.ButtonText);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(84, 84);
        var button = rt.GameObject.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.PressedScale = 0.93f;
        button.TargetGraphic = back;
        var play = ShellArt.PlayIcon;
        var download = BrowserArt.DownloadIcon;
        var sound = AudioController.Sound("click1");
        // Pairs one pack type with the picture its button shows; the click sound is the same for
        // every row.
        PlayBtnView.View Row(CellPack.TypePack type, Sprite sprite) => new() { _typePack = type, _image = sprite, _clickSound = sound };
        rt.GameObject.AddComponent(new PlayBtnView
        {
            _image = icon,
            _plate = plate.GameObject,
            _views = new List<PlayBtnView.View>
            {
                Row(CellPack.TypePack.defaultPack, play), Row(CellPack.TypePack.downloaded, play), Row(CellPack.TypePack.CustomImg, play),
                Row(CellPack.TypePack.BeginPuzzle, play), Row(CellPack.TypePack.notDownloadedFree, download), Row(CellPack.TypePack.loseShowPack, download),
            },
        });
        rt.GameObject.SetActive(true);
        // The button is left inactive, so it stays hidden until other code switches it on.
        rt.GameObject.SetActive(false);
    }

    // ---- the card ----

    static GameObject BuildCell(Engine engine, Transform? parent, bool photos)
    {
        var style = Style.Current;
        var rootRt = UiKit.Rect(parent!, photos ? "CellPackPhoto" : "CellPack");
        var go = rootRt.GameObject;
        // Inactive while it is put together, so CellPack and the other components on it are not
        // started with half of their references missing.
        go.SetActive(false);
        rootRt.SizeDelta = new Vector2(CellWidth, CellHeight);
        // The row reads the card's size from this element on the root. Everything visible is under
        // Content, so hiding or scaling that does not move the neighbouring cards.
        go.AddComponent(new LayoutElement { PreferredWidth = CellWidth, PreferredHeight = CellHeight });

        var content = UiKit.Rect(go.Transform, "Content");
        content.Stretch();
        Ui.Shadow(content.Transform, 48, 18);
        UiKit.Image(content.Transform, "Card", ShellArt.Rounded(48), style.Panel, sliced: true).RectTransform.Stretch();

        // The picture place: a blank tile under the picture, the click catcher over it.
        var frame = UiKit.Rect(content.Transform, "Frame");
        // Children added to the frame later are drawn over earlier ones: blank, picture, fade,
        // corners, click catcher, then the waiting, offline and download marks. The marks lie
        // above the catcher, so their graphics must not take hits, or they would swallow the tap.
        frame.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        frame.Pivot = new Vector2(0.5f, 1);
        frame.SizeDelta = new Vector2(Picture, Picture);
        frame.AnchoredPosition = new Vector2(0, -Inset);
        var blank = UiKit.Image(frame.Transform, "Blank", ShellArt.Rounded(32), Color.White, sliced: true);
        blank.RectTransform.Stretch();
        blank.RaycastTarget = false;
        var blankTint = UiKit.Image(frame.Transform, "BlankTint", ShellArt.Rounded(32), Color.Lerp(style.Backdrop, style.Accent, 0.14f), sliced: true);
        blankTint.RectTransform.Stretch();
        blankTint.RaycastTarget = false;
        var holder = UiKit.Rect(frame.Transform, "Picture");
        holder.Stretch();
        var picture = holder.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        // Starts hidden, as there is no texture yet; the blank tile beneath is what shows. Picture
        // and fade are both handed to ShowImageAnim below.
        holder.GameObject.SetActive(false);
        var fade = UiKit.Image(frame.Transform, "Fade", ShellArt.Rounded(32), Color.White, sliced: true);
        fade.RectTransform.Stretch();
        fade.RaycastTarget = false;
        fade.GameObject.SetActive(false);
        // Corners of the card colour over the picture's square corners.
        foreach (var (cornerName, anchor) in new[] { ("TL", new Vector2(0, 1)), ("TR", new Vector2(1, 1)), ("BL", new Vector2(0, 0)), ("BR", new Vector2(1, 0)) })
        {
            // The RawImage has square corners while the tile has a radius of 32. Each of these
            // pieces paints the card colour outside that curve, so its size has to match the
            // radius.
            var corner = UiKit.Image(frame.Transform, "Corner" + cornerName, CornerSprite(anchor), style.Panel);
            corner.RaycastTarget = false;
            corner.RectTransform.SetAnchors(anchor, anchor);
            // With pivot and anchor on the same point, the piece lies inside the frame, flush with
            // its corner.
            corner.RectTransform.Pivot = anchor;
            corner.RectTransform.SizeDelta = new Vector2(32, 32);
        }
        var catcher = UiKit.Rect(frame.Transform, "Click");
        catcher.Stretch();
        var catcherHit = catcher.GameObject.AddComponent<Image>();
        catcherHit.Color = Color.White with { A = 0 };
        var clickButton = catcher.GameObject.AddComponent<Button>();
        // The button shows no effect of its own because it is invisible; PressScale on the content
        // reads its pressed state instead.
        clickButton.Transition = Transition.None;
        var click = catcher.GameObject.AddComponent<ClickImage>();
        click._button = clickButton;
        // The whole card gives the press feedback.
        var cardPress = content.GameObject.AddComponent<PressScale>();
        cardPress._button = clickButton;

        // Both marks come back as a WaitAnim on the card's root, so CellPack handles the two kinds
        // of card in the same way.
        var wait = photos ? PhotosMark(frame.Transform, style, go) : WaitMark(frame.Transform, style, go);

        // No connection: a crossed cloud over the picture place.
        var offline = UiKit.Rect(frame.Transform, "NoInternet", new Vector2(170, 170));
        UiKit.Image(offline.Transform, "Disc", ShellArt.Circle, style.Panel).RectTransform.Stretch();
        var offIcon = UiKit.Image(offline.Transform, "Icon", BrowserArt.OfflineIcon, style.SubText);
        offIcon.RectTransform.Stretch(26, 26, 26, 26);
        foreach (var g in offline.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        offline.GameObject.SetActive(false);

        // Downloading: a dark veil with the arrow and the percent.
        var veil = UiKit.Image(frame.Transform, "Download", ShellArt.Rounded(32), Color.FromHex("#1E1A2EA6"), sliced: true);
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        var arrowIcon = UiKit.Image(veil.Transform, "Arrow", BrowserArt.DownloadIcon, Color.White);
        arrowIcon.RaycastTarget = false;
        arrowIcon.RectTransform.SizeDelta = new Vector2(130, 130);
        arrowIcon.RectTransform.AnchoredPosition = new Vector2(0, 60);
        // A darker copy of the percent text, offset by 3 to the right and 3 down. It is added
        // first so that it lies behind the white one, and DownloadArrow gets both labels so they
        // can show the same text.
        var percentShade = UiKit.Text(veil.Transform, "Percent2", "", 60, Color.Black with { A = 0.35f }, TextAlign.MiddleCenter, bold: true);
        percentShade.RectTransform.SizeDelta = new Vector2(Picture, 90);
        percentShade.RectTransform.AnchoredPosition = new Vector2(3, -83);
        var percent = UiKit.Text(veil.Transform, "Percent", "", 60, Color.White, TextAlign.MiddleCenter, bold: true);
        percent.RectTransform.SizeDelta = new Vector2(Picture, 90);
        percent.RectTransform.AnchoredPosition = new Vector2(0, -80);
        var arrow = (DownloadArrow)veil.GameObject.AddComponent(new DownloadArrow { _text = percent, _text2 = percentShade });
        var process = (DownloadProcess)veil.GameObject.AddComponent(new DownloadProcess { _downloadArrow = arrow });
        veil.GameObject.SetActive(false);

        // The week badge over the picture's top-left corner.
        var week = UiKit.Rect(content.Transform, "WeekPack");
        week.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        week.Pivot = new Vector2(0, 1);
        week.SizeDelta = new Vector2(360, 84);
        // The pivot is the badge's top left corner, so it sticks out 12 above the card and reaches
        // 72 below its top edge, covering 40 of the picture's height.
        week.AnchoredPosition = new Vector2(12, 12);
        Ui.Shadow(week.Transform, 42, 6);
        UiKit.Image(week.Transform, "Back", ShellArt.Rounded(42), Color.FromHex("#F2A93B"), sliced: true).RectTransform.Stretch();
        var star = UiKit.Image(week.Transform, "Star", BrowserArt.StarIcon, Color.White);
        star.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        star.RectTransform.SizeDelta = new Vector2(56, 56);
        star.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var weekText = UiKit.Text(week.Transform, "Text", Extension.Localize("Others/weekPack"), 36, Color.White, TextAlign.MiddleLeft, bold: true);
        weekText.GameObject.AddComponent(new I2LocText { key = "Others/weekPack" });
        weekText.RectTransform.Stretch(88, 0, 16, 0);
        weekText.Wrap = false;
        // Clears hits on every graphic under the badge, so a tap on it goes through to the click
        // catcher below.
        foreach (var g in week.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        week.GameObject.SetActive(false);

        // Name and count under the picture.
        var info = UiKit.Rect(content.Transform, "Info");
        info.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        info.Pivot = new Vector2(0.5f, 0);
        // What is left under the picture: 980 - 576 - 64 - 16 = 324. Standing 32 above the card's
        // bottom, it ends at 356, 16 short of the picture's lower edge at 372.
        info.SizeDelta = new Vector2(-2 * Inset, CellHeight - Picture - 2 * Inset - 16);
        info.AnchoredPosition = new Vector2(0, Inset);
        var name = UiKit.Text(info.Transform, "Name", "", 54, style.Text, TextAlign.MiddleCenter, bold: true);
        name.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        name.RectTransform.Pivot = new Vector2(0.5f, 1);
        name.RectTransform.SizeDelta = new Vector2(0, 150);
        name.RectTransform.AnchoredPosition = new Vector2(0, -10);
        var countRow = UiKit.Rect(info.Transform, "CountRow");
        countRow.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        countRow.Pivot = new Vector2(0.5f, 0);
        countRow.SizeDelta = new Vector2(260, 84);
        countRow.AnchoredPosition = new Vector2(0, 30);
        UiKit.Image(countRow.Transform, "Pill", ShellArt.Rounded(42), Color.Lerp(style.Panel, style.Accent, 0.12f), sliced: true).RectTransform.Stretch();
        var piece = UiKit.Image(countRow.Transform, "Piece", ShellArt.PieceIcon, style.Accent);
        piece.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        piece.RectTransform.SizeDelta = new Vector2(58, 58);
        piece.RectTransform.AnchoredPosition = new Vector2(58, 0);
        var count = UiKit.Text(countRow.Transform, "Count", "", 46, style.Text, TextAlign.MiddleCenter, bold: true);
        count.RectTransform.Stretch(90, 0, 20, 0);
        foreach (var g in info.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;

        // The settings and preview buttons over the picture's right corners, clear of the name.
        var settingRt = CornerButton(content.Transform, "Setting", BrowserArt.GearIcon, new Vector2(1, 1), style.SubText, out var settingButton);
        var setting = (SettingsPack)settingRt.GameObject.AddComponent(new SettingsPack { _setting = settingButton });
        settingRt.GameObject.SetActive(false);
        CornerButton(content.Transform, "Preview", BrowserArt.EyeIcon, new Vector2(1, 0), style.Accent, out var previewButton)
            .AnchoredPosition = new Vector2(-14, CellHeight - Inset - Picture - 18 + 104);
        previewButton.GameObject.SetActive(false);

        var show = (ShowImageAnim)go.AddComponent(new ShowImageAnim { _main = picture, _blank = fade, _secAnim = 0.35f });
        // Hides the content and not the root, so a card that is switched off this way still keeps
        // its place in the row.
        var band = (DisableImage)go.AddComponent(new DisableImage { _containerHide = content.GameObject });
        go.AddComponent(new CellPack
        {
            _infoPane = info, _disableImage = band, _image = picture, _waitImage = wait, _waitInternet = offline.GameObject,
            _downLoadAnim = veil.GameObject, _weekPack = week.GameObject, _process = process, _previewBtn = previewButton,
            _setting = setting, _name = name, _count = count, _countPill = countRow.GameObject, _showMainImageAnim = show, _clickImage = click,
            _previewPackPref = null,
        });
        go.SetActive(true);
        return go;
    }

    // Waiting: a soft border and a turning ring.
    static WaitAnim WaitMark(Transform frame, Style style, GameObject cell)
    {
        var border = UiKit.Image(frame, "WaitBorder", ShellArt.Rounded(32), Color.Lerp(style.Backdrop, style.Accent, 0.10f), sliced: true);
        border.RectTransform.Stretch();
        border.RaycastTarget = false;
        var ringRt = UiKit.Rect(frame, "WaitRing", new Vector2(150, 150));
        var ring = ringRt.GameObject.AddComponent<Image>();
        // The ring is a plain image turned by its Spinner. It takes no hits, as it lies over the
        // click catcher.
        ring.Sprite = BrowserArt.WaitRing;
        ring.Color = style.Accent;
        ring.RaycastTarget = false;
        ringRt.GameObject.AddComponent<Spinner>();
        return (WaitAnim)cell.AddComponent(new WaitAnim { _anim = ringRt.GameObject, _border = border.GameObject });
    }

    // The photos cell "waits" whenever it has no photo to show, so its mark is the add-photo sign
    // over the add-photo picture: a ring over a blank would turn for ever.
    static WaitAnim PhotosMark(Transform frame, Style style, GameObject cell)
    {
        var plus = UiKit.Rect(frame, "AddMark", new Vector2(170, 170));
        Ui.Shadow(plus.Transform, 85, 8);
        UiKit.Image(plus.Transform, "Disc", ShellArt.Circle, style.Panel).RectTransform.Stretch();
        var cross = UiKit.Image(plus.Transform, "Icon", ShellArt.CrossIcon, style.Accent);
        cross.RectTransform.Stretch(40, 40, 40, 40);
        // The cross icon turned by 45 degrees reads as a plus sign.
        cross.Transform.LocalRotation = 45;
        foreach (var g in plus.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        // No border is passed here; only the ring version in WaitMark has one.
        return (WaitAnim)cell.AddComponent(new WaitAnim { _anim = plus.GameObject });
    }

    static RectTransform CornerButton(Transform parent, string name, Sprite icon, Vector2 anchor, Color ink, out Button button)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SetAnchors(anchor, anchor);
        // The pivot is the top right corner whatever the anchor, so a caller that anchors to the
        // bottom must add the button's height of 104 to its offset. The rect is returned to allow
        // that.
        rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(104, 104);
        rt.AnchoredPosition = new Vector2(-14, -14);
        var style = Style.Current;
        Ui.Shadow(rt.Transform, 52, 6).Color = style.Shadow with { A = style.Shadow.A * 0.7f };
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Panel);
        disc.RectTransform.Stretch();
        var mark = UiKit.Image(rt.Transform, "Icon", icon, ink);
        mark.RectTransform.Stretch(24, 24, 24, 24);
        mark.RaycastTarget = false;
        button = rt.GameObject.AddComponent<Button>();
        button.Transition = Transition.Scale;
        button.PressedScale = 0.88f;
        button.TargetGraphic = disc;
        rt.GameObject.AddComponent(new PlaySoundOnClickButton { _sound = AudioController.Sound("click1") });
        return rt;
    }

    /// <summary>
    /// The anchor is part of the name, so each corner has its own, such as corner01 for the top
    /// left and corner10 for the bottom right.
    /// </summary>
    static Sprite CornerSprite(Vector2 anchor) => ShellArt.Icon("corner" + anchor.X + anchor.Y, p =>
    {
        // The outside of a quarter circle of radius 32 px in a 128 px field scaled onto 32 units.
        var c = new Vector2(anchor.X == 0 ? 64 : -64, anchor.Y == 0 ? 64 : -64);
        return 128 - (p - c).Length();
    });
}

/// <summary>Shrinks its object a little while the given button is held, for the press feedback of a whole card.</summary>
public sealed class PressScale : Component
{
    public Button? _button;
    public float _pressed = 0.97f;
    /// <summary>
    /// The scale last written to the transform. It starts at 1, so an object that is not pressed is
    /// left alone.
    /// </summary>
    float _scale = 1;

    protected override void OnUpdate()
    {
        // A missing button, or one that cannot be used at the moment, counts as released, so the
        // card eases back to full size.
        float target = _button is { IsPressed: true, IsInteractable: true } ? _pressed : 1;
        // Stops the work once the scale is close enough, so an idle card writes nothing. The scale
        // may rest up to 0.0005 away from the target.
        if (MathF.Abs(_scale - target) < 0.0005f) return;
        // Moves a share of the remaining distance each frame: at 60 frames a second the share is
        // 0.3, so a press goes 1, 0.991, 0.985 and settles in about 12 frames. The limit of 1
        // prevents overshooting on frames longer than 1/18 second, and unscaled time keeps it
        // running when game time is slowed.
        _scale += (target - _scale) * MathF.Min(1, GameTime.UnscaledDelta * 18);
        Transform.LocalScale = new Vector3(_scale, _scale, 1);
    }
}
