/*
 * Builds the puzzle's corner panel, the background chooser and the layered board background
 * entirely in code. Build is the way in: it makes the background first, because the chooser takes
 * its painters from there, then the panes and buttons, and last the components that drive them.
 * The panel's root stays inactive until those references are set. From then on PanelFit places the
 * panes from the canvas width in each late update and hands the free room to FitLeftOf, which
 * scales the chooser. The panel's buttons start with empty handlers, and their actions are
 * attached afterwards through Click.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// Builds the puzzle's corner panel (the panel button, the column of buttons that drops under it and
/// the side pane with the settings window button), the background chooser and the board's background.
/// </summary>
public static class SettingsPanelView
{
    // Canvas units: the corner buttons' size and margin (as the scene's layout), the panel's buttons.
    const float Corner = 140, Margin = 40, ItemSize = 116, Gap = 14, Icon = 70;
    const float CellSize = 150, CellGap = 18, PanePad = 30, PaneTitle = 72;
    /// <summary>
    /// Comes to 70 + 28 + 116 + 14 = 228. The first 70 lie hidden under the panel button, because
    /// the pane's right edge sits at that button's middle; the rest is a double gap, the menu
    /// button and the gap at the far end.
    /// </summary>
    const float SideWidth = Corner / 2 + 2 * Gap + ItemSize + Gap;
    public const string TitleTerm = "Windows/backgrounds";
    public const string CellPath = "Prefabs/Settings/ChangeBgCell";

    /// <summary>
    /// Sets the sequence of the chooser's previews, and its length sets the grid: six entries make
    /// two rows of three, while a seventh would make the pane one row (168 units) taller.
    /// </summary>
    static readonly BgCreator.MyColors[] Order =
    {
        BgCreator.MyColors.mainBg, BgCreator.MyColors.bg2, BgCreator.MyColors.bg3,
        BgCreator.MyColors.bg4, BgCreator.MyColors.bg1, BgCreator.MyColors.bgCustom,
    };

    /// <summary>What the scene keeps of the panel.</summary>
    public sealed record Parts(SmallSettingsController Panel, RectTransform Button, RectTransform BigImageButton, RectTransform BgButton,
        RectTransform LockButton, RectTransform TutorialButton, RectTransform MenuButton, ChangeBgPane Chooser, BgView Background);

    /// <summary>
    /// Slot counts corner positions inward from the right edge, each 160 units further: slot 0
    /// gives x = -40 and slot 1 gives x = -200, the panel button's right edge. A null bigImage
    /// leaves the picture button in the column without a click action.
    /// </summary>
    public static Parts Build(Transform canvas, GameSceneController ctl, PuzzleBoardBuilder board, BigImageWndContr? bigImage, int slot)
    {
        var engine = canvas.GameObject.Engine;
        var style = Style.Current;
        var background = BuildBackground(engine, board.Camera);

        float x = -(Margin + slot * (Corner + Margin / 2));
        var root = UiKit.Rect(canvas, "SmallSettings");
        root.Stretch();
        // Kept inactive while children and components are added, so the panel does not run half
        // wired; it is switched on near the end of this method.
        root.GameObject.SetActive(false);

        // The column under the panel button: its height opens from 0 to its content's.
        var column = UiKit.Rect(root.Transform, "Pane");
        column.SetAnchors(Vector2.One, Vector2.One);
        column.Pivot = new Vector2(0.5f, 1);
        column.SizeDelta = new Vector2(Corner, 0);
        // The column's top sits 110 units down, at the middle of the panel button, so it seems to
        // grow out from beneath it. PanelFit writes the same position again while the panel runs,
        // so the two formulas must agree.
        column.AnchoredPosition = new Vector2(x - Corner / 2, -(Margin + Corner - Corner / 2));
        column.GameObject.AddComponent<RectMask>();
        var columnBack = UiKit.Image(column.Transform, "Back", ShellArt.Rounded(Corner / 2), style.Panel, sliced: true);
        columnBack.RectTransform.Stretch();
        var content = UiKit.Rect(column.Transform, "Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        // 70 hidden behind the panel button, four buttons of 116 with a gap of 14 each, and a
        // closing gap: 70 + 520 + 14 = 604. The 4 must match the number of Item calls below, or
        // the last button is cut off or space is left over.
        float contentHeight = Corner / 2 + 4 * (ItemSize + Gap) + Gap;
        content.SizeDelta = new Vector2(0, contentHeight);

        var bgBtn = Item(content.Transform, "ChangeBg", 0, SettingsArt.PaletteIcon, SettingsArt.PaletteIcon, out var bgView, out var bgButton);
        var bigBtn = Item(content.Transform, "BigImageBtn", 1, ShellArt.PictureIcon, ShellArt.PictureIcon, out var bigView, out var bigButton);
        var lockBtn = Item(content.Transform, "BlockBg", 2, SettingsArt.UnlockIcon, SettingsArt.LockIcon, out var lockView, out var lockButton);
        var tutorialBtn = Item(content.Transform, "Tutorial", 3, SettingsArt.HelpIcon, SettingsArt.HelpIcon, out _, out var tutorialButton);
        // Asks the picture itself whether it is showing instead of keeping a flag here, so the
        // click still toggles correctly after the picture was opened or closed some other way.
        if (bigImage != null) bigButton.Click.AddListener(() => ctl.ShowBigImage(!bigImage.GameObject.ActiveSelf));
        tutorialBtn.GameObject.AddComponent(new TutorialBtn { _btn = tutorialButton, _gameScene = ctl });

        // The side pane beside the panel button (on narrow screens under it, beside the column): the settings
        // window. Drawn under the column, so that its end tucks under the column there.
        var side = UiKit.Rect(root.Transform, "SidePane");
        side.Transform.SetAsFirstSibling();
        side.SetAnchors(Vector2.One, Vector2.One);
        side.Pivot = new Vector2(1, 1);
        side.SizeDelta = new Vector2(SideWidth, Corner);
        side.AnchoredPosition = new Vector2(x - Corner + Corner / 2, -Margin);
        side.GameObject.AddComponent<RectMask>();
        var sideBack = UiKit.Image(side.Transform, "Back", ShellArt.Rounded(Corner / 2), style.Panel, sliced: true);
        sideBack.RectTransform.Stretch();
        var menu = UiKit.Rect(side.Transform, "Menu", new Vector2(ItemSize, ItemSize), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Gap, 0));
        var menuDisc = UiKit.Image(menu.Transform, "Disc", ShellArt.Circle, style.Backdrop);
        menuDisc.RectTransform.Stretch();
        var menuIcon = UiKit.Image(menuDisc.Transform, "Icon", BrowserArt.GearIcon, style.Accent);
        menuIcon.RectTransform.Stretch(26, 26, 26, 26);
        menuIcon.RaycastTarget = false;
        var menuButton = Ui.MakeButton(menuDisc.GameObject, static () => { });

        // The panel button itself, over both panes.
        var toggle = GameSceneLayout.CornerButton(root.Transform, "SettingsBtn", SettingsArt.SlidersIcon, left: false, static () => { }, slot: slot);
        // Takes the Button from the last child of what CornerButton returns, so this line depends
        // on the order in which CornerButton adds its children.
        var toggleButton = toggle.Transform.GetChild(toggle.Transform.ChildCount - 1).GameObject.GetComponent<Button>();

        var chooser = BuildChooser(root.Transform, x - Corner - Gap, -(Margin + Corner + Gap), board, background, bgBtn);

        // Must exist before the controller, which receives it as _openSettings. The same object is
        // also handed to the scene controller below.
        var anim = (OpenSettingsAnim)root.GameObject.AddComponent(new OpenSettingsAnim
        {
            _content = content, _animTransform = column, _animTransformLeft = side, _sec = 0.3f,
            _buttons = new[] { menuButton },
        });
        var panel = (SmallSettingsController)root.GameObject.AddComponent(new SmallSettingsController
        {
            _openSettings = anim, _button = toggleButton, _menuBtn = menuButton,
            _changeBg = bgButton, _changeBgView = bgView, _bgsPane = chooser,
            _bigImg = bigImage, _bigImgBtn = bigView,
            _blockBgBtn = lockButton, _blockBgView = lockView, _cameraZone = board.Pan,
        });
        // On enabling, this overwrites the positions given above to the column, the side pane and
        // the chooser. A layout change made in Build alone therefore does not last; change
        // PanelFit's formulas with it.
        root.GameObject.AddComponent(new PanelFit
        {
            _slot = slot, _column = column, _side = side, _sideBack = sideBack, _chooser = chooser.GetComponent<RectTransform>(),
            _fit = chooser.GetComponent<FitLeftOf>(),
        });
        root.GameObject.SetActive(true);
        ctl._settingAnim = anim;
        return new Parts(panel, toggle, bigBtn, bgBtn, lockBtn, tutorialBtn, menu, chooser, background);
    }

    /// <summary>
    /// Places the panes by the screen's width. The side pane slides out beside the panel button while the
    /// top row has room for it left of the panel button; on narrower screens it slides out under the row,
    /// level with the column's first button, and the chooser drops under it.
    /// </summary>
    internal sealed class PanelFit : Component
    {
        // The back, tray and hint buttons at the left corner.
        const int LeftSlots = 3;
        /// <summary>
        /// The narrow side pane is 116 + 14 = 130 high. The first column button's middle lies 40 +
        /// 140 + 14 + 58 = 252 down, which equals the column's top at 110 plus the item's offset of
        /// 84 plus half its size.
        /// </summary>
        const float NarrowHeight = ItemSize + Gap, FirstItemMiddle = Margin + Corner + Gap + ItemSize / 2;
        public int _slot;
        public RectTransform? _column, _side, _chooser;
        public Image? _sideBack;
        public FitLeftOf? _fit;
        /// <summary>
        /// Null until the first Fit, so that the first pass counts as a change and sets the height
        /// and the rounded back whichever layout applies.
        /// </summary>
        bool? _narrow;

        protected override void OnEnabled() => Fit();
        protected override void OnLateUpdate() => Fit();

        /// <summary>
        /// Runs in each late update, so a resized screen is followed without an event. Positions
        /// are rewritten every time, while the height and the back's sprite change only when the
        /// layout flips between wide and narrow.
        /// </summary>
        void Fit()
        {
            if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } canvas || _column == null || _side == null) return;
            float w = canvas.Size.X, x = -GameSceneLayout.SlotX(w, _slot);
            float leftRowEnd = GameSceneLayout.SlotX(w, LeftSlots - 1) + Corner;
            // Compares, measured from the canvas's left edge, the side pane's left end when fully
            // out with the end of the left button row plus half a margin. The pane's full width is
            // used here, not its current one, so the answer does not change during the slide.
            bool narrow = w + x - Corner / 2 - SideWidth < leftRowEnd + Margin / 2;
            _column.AnchoredPosition = new Vector2(x - Corner / 2, -(Margin + Corner / 2));
            // On narrow screens the top is 252 - 65 = 187, which centres the pane on the column's
            // first button; otherwise it shares the panel button's top at 40 and its height of
            // 140.
            float height = narrow ? NarrowHeight : Corner, top = narrow ? FirstItemMiddle - NarrowHeight / 2 : Margin;
            if (narrow != _narrow)
            {
                _narrow = narrow;
                // Only the height is set; the width is read back and kept, so a flip of the layout
                // does not disturb how far the pane is open.
                _side.SizeDelta = new Vector2(_side.SizeDelta.X, height);
                if (_sideBack != null) _sideBack.Sprite = ShellArt.Rounded(height / 2);
            }
            _side.AnchoredPosition = new Vector2(x - Corner / 2, -top);
            if (_chooser == null) return;
            float right = x - Corner - Gap;
            // The chooser's top is 187 + 130 + 14 = 331 down when narrow, clear of the side pane,
            // and 40 + 140 + 14 = 194 down when wide.
            _chooser.AnchoredPosition = new Vector2(right, -(narrow ? top + height + Gap : Margin + Corner + Gap));
            if (_fit == null) return;
            // The offset is negative leftward from the right edge, so its negation is the room
            // taken on the right. Calling Fit straight away makes the scale match the new position
            // in the same pass.
            _fit._room = -right;
            _fit.Fit();
        }
    }

    // One round button of the column; its pressed look adds a soft disc under the icon.
    static RectTransform Item(Transform content, string name, int index, Sprite normal, Sprite pressed, out ViewBtn view, out Button button)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(content, name, new Vector2(ItemSize, ItemSize), new Vector2(0.5f, 1), new Vector2(0.5f, 1),
            new Vector2(0, -(Corner / 2 + Gap + index * (ItemSize + Gap))));
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, style.Backdrop);
        disc.RectTransform.Stretch();
        // Starts disabled and without a sprite; the second ViewBtn entry below has a sprite for
        // the pressed look alone.
        var halo = UiKit.Image(disc.Transform, "Halo", null, style.Accent with { A = 0.22f });
        halo.RaycastTarget = false;
        halo.Enabled = false;
        var icon = UiKit.Image(disc.Transform, "Icon", WindowArt.AtSize(normal, Icon), style.Accent);
        icon.RaycastTarget = false;
        icon.SetNativeSize();
        button = Ui.MakeButton(disc.GameObject, static () => { });
        view = rt.GameObject.AddComponent<ViewBtn>();
        // Each entry pairs one image with its sprite for either look. Where normal and pressed are
        // the same icon, the halo alone tells the looks apart; the lock button also swaps its
        // icon.
        view._group = new[]
        {
            new ViewBtn.Entry { highligted = WindowArt.AtSize(normal, Icon), pressed = WindowArt.AtSize(pressed, Icon), image = icon },
            new ViewBtn.Entry { highligted = null, pressed = WindowArt.AtSize(SettingsArt.Halo, ItemSize), image = halo },
        };
        return rt;
    }

    /// <summary>
    /// Right and top are offsets from the parent's top-right corner, negative leftward and
    /// downward. The background must already carry both painter components, since they are looked
    /// up on its object here.
    /// </summary>
    static ChangeBgPane BuildChooser(Transform parent, float right, float top, PuzzleBoardBuilder board, BgView background, RectTransform bgBtn)
    {
        var style = Style.Current;
        var engine = parent.GameObject.Engine;
        // Rounds up to whole rows: (6 + 2) / 3 = 2. The pane then measures 60 + 450 + 36 = 546
        // wide and 72 + 60 + 300 + 18 = 450 high.
        int cols = 3, rows = (Order.Length + cols - 1) / cols;
        var size = new Vector2(2 * PanePad + cols * CellSize + (cols - 1) * CellGap, PaneTitle + 2 * PanePad + rows * CellSize + (rows - 1) * CellGap);
        var pane = UiKit.Rect(parent, "ChangeBgPane", size, Vector2.One, Vector2.One, new Vector2(right, top));
        pane.Pivot = new Vector2(1, 1);
        // Written again after the pivot moved, so that the point means the pane's top-right
        // corner. FitLeftOf relies on this pivot too: scaling leaves that corner in place.
        pane.AnchoredPosition = new Vector2(right, top);
        Ui.Shadow(pane.Transform, 40, 12);
        // The pane's own image: presses on it (and on the cells over it) keep the chooser open.
        var back = pane.GameObject.AddComponent<Image>();
        back.Sprite = ShellArt.Rounded(40);
        back.Type = ImageType.Sliced;
        back.Color = style.Panel;
        var title = UiKit.Text(pane.Transform, "Title", Extension.Localize(TitleTerm), 44, style.Text, TextAlign.MiddleCenter, bold: true);
        WindowLook.Top(title.RectTransform, PanePad - 6, PaneTitle, PanePad);
        title.RaycastTarget = false;
        var content = UiKit.Rect(pane.Transform, "Content");
        content.Stretch(PanePad, PanePad, PanePad, PanePad + PaneTitle);
        pane.GameObject.AddComponent(new FitLeftOf { _room = -right, _width = size.X });

        var controller = pane.GameObject.AddComponent(new ChangeBgController
        {
            _bgCreator = background.GameObject.GetComponent<BgCreatorSprite>(),
            _bgCustomImg = background.GameObject.GetComponent<BgCreatorCustom>(),
            _bgs = Order.Select(n => new ChangeBgController.Bg { _name = n, _preview = Resources.LoadSprite("backgrounds/preview-" + n) }).ToList(),
        }) as ChangeBgController;
        int next = 0;
        // Each run of the factory takes the next index, so cells fill the grid in the order they
        // are created. The counter is shared by the runs and is not reset.
        var cell = new Template(CellPath, (e, p) => BuildCell(e, p, next++, cols));
        var chooser = (ChangeBgPane)pane.GameObject.AddComponent(new ChangeBgPane
        {
            _bgController = controller, _content = content.Transform, _cellPref = cell,
            _extraObj = new[] { bgBtn.Transform.GetChild(0).GameObject },
        });
        _ = board; _ = engine;
        return chooser;
    }

    /// <summary>
    /// Places the cell by its index, left to right and then down, in steps of 168: with three
    /// columns, index 4 is column 1, row 1, at (168, -168). The parent must not be null here,
    /// although its type allows it.
    /// </summary>
    static GameObject BuildCell(Engine engine, Transform? parent, int index, int cols)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(parent!, "Cell" + index, new Vector2(CellSize, CellSize), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(index % cols * (CellSize + CellGap), -(index / cols) * (CellSize + CellGap)));
        rt.GameObject.SetActive(false);
        var ico = UiKit.Image(rt.Transform, "Ico", null, Color.White);
        ico.RectTransform.Stretch(10, 10, 10, 10);
        var border = UiKit.Image(rt.Transform, "Border", WindowArt.Ring, style.Accent, sliced: true);
        border.RectTransform.Stretch();
        border.RaycastTarget = false;
        border.Enabled = false;
        // The button sits on the picture, and the border drawn over it ignores presses, so the
        // whole picture stays clickable when the border shows.
        var button = ico.GameObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        rt.GameObject.AddComponent(new ChangeBgCell { _button = button, ico = ico, _border = border });
        rt.GameObject.SetActive(true);
        _ = engine;
        return rt.GameObject;
    }

    /// <summary>The board's background: ground, pattern and mask layers behind everything, with their painters.</summary>
    static BgView BuildBackground(Engine engine, Camera camera)
    {
        var go = new GameObject("BoardBackground", engine);
        go.SetActive(false);
        // Adds a child sprite at an offset from BgView.SortingOrder, so colour (0), pattern (1)
        // and mask (2) stack in that order.
        SpriteView Layer(string name, Sprite? sprite, int order)
        {
            var layer = new GameObject(name, engine, go.Transform);
            var view = layer.AddComponent<SpriteView>();
            view.Sprite = sprite;
            view.SortingOrder = BgView.SortingOrder + order;
            return view;
        }
        var pattern = Resources.LoadTexture("backgrounds/pattern");
        // Repeating lets the pattern tile past its own edges. If the texture is missing, the
        // pattern layer is still created, with no sprite, so the components below get their
        // reference.
        if (pattern != null) pattern.Wrap = WrapMode.Repeat;
        var color = Layer("Color", SettingsArt.White, 0);
        var tile = Layer("Pattern", pattern == null ? null : Sprite.Create(pattern, 1), 1);
        var mask = Layer("Mask", Resources.LoadSprite("backgrounds/mask"), 2);
        var view = (BgView)go.AddComponent(new BgView { _color = color, _pattern = tile, _mask = mask, _camera = camera });
        go.AddComponent(new BgCreatorSprite { _color = color, _pattern = tile, _mask = mask });
        // Both painters and the view share the same colour layer, so whichever painter writes to
        // it last decides what is seen there.
        go.AddComponent(new BgCreatorCustom { _img = color });
        go.SetActive(true);
        view.Follow();
        return view;
    }
}

/// <summary>
/// Shrinks a pane anchored at its top-right corner when a narrow screen leaves less room to the left
/// of that corner than the pane is wide, so none of it runs off the screen.
/// </summary>
internal sealed class FitLeftOf : Component
{
    const float Margin = 16;
    /// <summary>The pane's right edge, in canvas units from the screen's right edge.</summary>
    public float _room;
    public float _width;

    protected override void OnEnabled() => Fit();
    protected override void OnLateUpdate() => Fit();

    internal void Fit()
    {
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent || _width <= 0) return;
        // With a canvas 720 wide and 194 taken on the right, a pane of 546 gets (720 - 194 - 16) /
        // 546, about 0.93. The upper limit keeps the pane from growing on wide screens, and the
        // lower one keeps the scale from reaching zero or turning negative.
        float k = Math.Clamp((parent.Size.X - _room - Margin) / _width, 0.1f, 1);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
