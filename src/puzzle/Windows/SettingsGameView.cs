/*
 * Builds the pre-game window in code and wires it to a SettingsGameController. Build lays out the
 * frame, a three-column grid of tiles made by Tile, two switch rows and the Play pill, then hands
 * the parts to the controller and hooks the buttons to it. The root is inactive while it is put
 * together and is switched on last. Each tile carries two linked components: a toggle that joins
 * the radio group, and a CountPartsBtn with the number that the controller reads.
 */
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Toogle;

namespace Jigsaw.Puzzle;

/// <summary>Builds the pre-game window ("settingsGame"): the piece-count tiles, the two switches and Play.</summary>
public static class SettingsGameView
{
    /// <summary>The counts offered, smallest first; the second is chosen on first use.</summary>
    public static readonly int[] Counts = { 6, 24, 54, 96, 150, 216 };

    /// <summary>
    /// The grid fills the width exactly: three tiles and two gaps take 3 * 272 + 2 * 28 = 872, and
    /// a Margin of 44 on both sides makes 960. Changing one of these means changing another.
    /// </summary>
    const float Width = 960, Height = 1330, TileW = 272, TileH = 236, TileGap = 28, Margin = 44;

    public const string TitleTerm = "Windows/newPuzzle", CountsTerm = "Windows/choosePieces",
        RotateTerm = "Windows/rotatePieces", TwoTerm = "Windows/twoPictures", PlayTerm = "Windows/play";

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var go = new GameObject("SettingsGameWindow", engine, parent);
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), Extension.Localize(CountsTerm));
        var box = frame.Box;
        var close = WindowLook.CloseButton(box);

        var group = go.AddComponent<ToggleBtnsGroup>();
        var tiles = new CountPartsBtn[Counts.Length];
        float gridW = 3 * TileW + 2 * TileGap;
        for (int i = 0; i < Counts.Length; i++)
        {
            int col = i % 3, row = i / 3;
            // Offsets from the box's top centre: columns fall at x = -300, 0 and 300, rows at y =
            // -348 and -612. The fifth count, 96, has i = 4, so column 1 and row 1, and lands at
            // (0, -612).
            var pos = new Vector2(-gridW / 2 + TileW / 2 + col * (TileW + TileGap), -230 - TileH / 2 - row * (TileH + TileGap));
            tiles[i] = Tile(box, Counts[i], pos, group);
        }

        // The grid ends 230 + 2 * 236 + 28 = 730 below the top, and 48 of space puts the first
        // switch at 778. This counts on two rows of tiles; a seventh entry in Counts would start a
        // third.
        float y = 230 + 2 * TileH + TileGap + 48;
        var rotate = WindowLook.SwitchRow(box, "Rotate", WindowArt.RotateIcon, Extension.Localize(RotateTerm), y, Margin);
        var two = WindowLook.SwitchRow(box, "TwoPictures", WindowArt.TwoPicturesIcon, Extension.Localize(TwoTerm), y + WindowLook.RowHeight + 16, Margin);

        var playIcon = WindowArt.AtSize(ShellArt.PlayIcon, 72);
        var play = Ui.PillButton(box.Transform, "Play", Extension.Localize(PlayTerm), playIcon, style.Positive, style.ButtonText, static () => { });
        play.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        play.Pivot = new Vector2(0.5f, 0);
        play.SizeDelta = new Vector2(580, 150);
        play.AnchoredPosition = new Vector2(0, 60);
        // The children are found by name, so PillButton has to call them Caption and Icon; a
        // missing one would stop the build here with a null reference.
        var caption = play.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        caption.FontSize = 60;
        var icon = play.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        // The caption's width depends on its font size, so it is read after that is set. A caption
        // 200 wide puts the icon at -(200 + 24) / 2 - 12 = -124, and a longer translation pushes
        // it further left.
        icon.RectTransform.AnchoredPosition = new Vector2(-(caption.PreferredWidth + 24) / 2 - 12, 0);
        caption.RectTransform.AnchoredPosition = new Vector2(48, 0);

        var window = new SettingsGameController
        {
            _countParts = tiles, _countItems = group, _rotate = rotate, _modeGame = two,
            _playBtn = icon, _closeBg = frame.Background, _size = box,
        };
        // Added with its fields already filled: OnCreate attaches Close to _closeBg and silently
        // passes over a null one.
        go.AddComponent(window);
        // The controller's _playBtn is only the icon, so the pill's click has to be joined here.
        play.GameObject.GetComponent<Button>()!.Click.AddListener(window.Play);
        close.Click.AddListener(window.Close);
        go.SetActive(true);
        return go;
    }

    // A tile with the picture of its cut and its count; a ring and a tick mark the chosen one.
    static CountPartsBtn Tile(RectTransform box, int count, Vector2 pos, ToggleBtnsGroup group)
    {
        var style = Style.Current;
        var tile = UiKit.Rect(box.Transform, "Count" + count.ToString(CultureInfo.InvariantCulture), new Vector2(TileW, TileH), new Vector2(0.5f, 1), null, pos);
        var back = UiKit.Image(tile.Transform, "Back", ShellArt.Rounded(36), style.Backdrop, sliced: true);
        back.RectTransform.Stretch();

        var picture = UiKit.Rect(tile.Transform, "Picture", new Vector2(210, 140), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20));
        var fill = UiKit.Image(picture.Transform, "Fill", ShellArt.Rounded(14), style.Accent, sliced: true);
        fill.RectTransform.Stretch();
        // The picture layers and marks ignore raycasts, so a press on them goes to the tile's
        // button.
        fill.RaycastTarget = false;
        var cut = UiKit.Image(picture.Transform, "Cut", WindowArt.Cut(count), Color.White);
        cut.RectTransform.Stretch(3, 3, 3, 3);
        cut.RaycastTarget = false;

        var label = UiKit.Text(tile.Transform, "Count", count.ToString(CultureInfo.InvariantCulture), 56, style.Text, TextAlign.MiddleCenter, bold: true);
        label.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        label.RectTransform.Pivot = new Vector2(0.5f, 0);
        label.RectTransform.SizeDelta = new Vector2(0, 70);
        label.RectTransform.AnchoredPosition = new Vector2(0, 6);

        var ring = UiKit.Image(tile.Transform, "Chosen", WindowArt.Ring, style.Accent, sliced: true);
        // Negative insets carry the ring 8 past the tile on each side.
        ring.RectTransform.Stretch(-8, -8, -8, -8);
        ring.RaycastTarget = false;
        var tick = UiKit.Image(ring.Transform, "Tick", ShellArt.Circle, style.Accent);
        tick.RectTransform.SetAnchors(Vector2.One, Vector2.One);
        tick.RectTransform.SizeDelta = new Vector2(60, 60);
        tick.RectTransform.AnchoredPosition = new Vector2(-14, -14);
        tick.RaycastTarget = false;
        var check = UiKit.Image(tick.Transform, "Check", ShellArt.CheckIcon, Color.White);
        check.RectTransform.Stretch(12, 12, 12, 12);
        check.RaycastTarget = false;
        // Starts hidden to agree with the toggle's initial off state; ToogleClassic later shows or
        // hides this object, and the tick inside goes with it.
        ring.GameObject.SetActive(false);

        var button = Ui.MakeButton(tile.GameObject, static () => { });
        button.PressedScale = 0.95f;
        button.TargetGraphic = back;
        // The toggle's own OnCreate adds it to the group and makes a click turn it on, so nothing
        // more is connected here.
        var toggle = (ToogleClassic)tile.GameObject.AddComponent(new ToogleClassic { _btnsGroup = group, _checkIco = ring, _btn = button });
        return (CountPartsBtn)tile.GameObject.AddComponent(new CountPartsBtn { _count = count, _toogle = toggle });
    }
}
