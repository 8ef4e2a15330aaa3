/*
 * Builds the card in code and links a tap on it to the custom picture flow. Build stacks the
 * card's layers and gives OnClick to the button; OnClick hands OnPicked to the gallery as its
 * callback, and OnPicked starts the routine that opens the framing window with the chosen path.
 * The component keeps no state besides its button reference.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using CustomImg;

namespace Jigsaw.Browser;

/// <summary>
/// The first item of the photo list: the card that opens the gallery; the picture chosen there
/// opens in the framing window on the next frame.
/// </summary>
public sealed class AddPhotoBtn : Component
{
    public const string BackgroundPath = "pictures/addPhotoBKGR";
    public const string CaptionTerm = "Others/addPhoto";

    public Button? _btn;

    public void OnClick() => CreateCustomImgWnd.Load(OnPicked);

    void OnPicked(string path)
    {
        // An empty path leaves nothing to open. The callback can also arrive after the list is
        // gone, and a destroyed component must not start a routine.
        if (string.IsNullOrEmpty(path) || IsDestroyed) return;
        StartRoutine(OpenNextFrame(path));
    }

    static System.Collections.IEnumerator OpenNextFrame(string path)
    {
        // Waits one frame, so the window is created outside the gallery's callback.
        yield return null;
        CreateCustomImgWnd.Create().Ini(path);
    }

    /// <summary>The template "Prefabs/CustomImg/AddPhotoBtn": a card as wide as a picture cell.</summary>
    public static GameObject Build(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        // Without a parent the card becomes a root object of the given engine, as a template
        // needs.
        var rt = parent != null ? UiKit.Rect(parent, "AddPhotoBtn") : new GameObject("AddPhotoBtn", engine).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PictureListLayout.CellWidth, PictureListLayout.CellHeight);
        rt.GameObject.AddComponent(new LayoutElement { PreferredWidth = PictureListLayout.CellWidth });
        var btn = rt.GameObject.AddComponent<AddPhotoBtn>();

        var card = UiKit.Rect(rt.Transform, "Card");
        card.SizeDelta = new Vector2(PictureListLayout.CardWidth, PictureListLayout.CardHeight);
        Ui.Shadow(card.Transform, PictureListLayout.CardRadius, 8);
        var frame = UiKit.Image(card.Transform, "Frame", ShellArt.Rounded(PictureListLayout.CardRadius), style.Panel, sliced: true);
        frame.RectTransform.Stretch();
        float b = PictureListLayout.Border;
        var pic = UiKit.Rect(card.Transform, "Background");
        pic.Stretch(b, b, b, b);
        var back = pic.GameObject.AddComponent<RawImage>();
        back.Texture = Resources.LoadTexture(BackgroundPath);
        back.RaycastTarget = false;
        // Lies over the picture in the panel colour, so the picture's corners look rounded without
        // its texture being cut.
        var corners = UiKit.Image(pic.Transform, "Corners", ShellArt.RoundedMask(PictureListLayout.PictureRadius), style.Panel, sliced: true);
        corners.RaycastTarget = false;
        corners.RectTransform.Stretch();

        var plus = UiKit.Rect(card.Transform, "Plus");
        plus.SizeDelta = new Vector2(190, 190);
        plus.AnchoredPosition = new Vector2(0, 50);
        Ui.Shadow(plus.Transform, 95, 8);
        var disc = UiKit.Image(plus.Transform, "Disc", ShellArt.Circle, style.Panel);
        disc.RaycastTarget = false;
        disc.RectTransform.Stretch();
        var cross = UiKit.Image(plus.Transform, "Icon", ShellArt.CrossIcon, style.Accent);
        cross.RaycastTarget = false;
        // Insets of 44 on the 190 disc leave an icon 102 wide; the 45 degree turn below makes the
        // diagonal cross a plus.
        cross.RectTransform.Stretch(44, 44, 44, 44);
        cross.Transform.LocalRotation = 45;

        var caption = UiKit.Text(card.Transform, "Caption", Extension.Localize(CaptionTerm), 52, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        caption.GameObject.AddComponent(new I2LocText { key = CaptionTerm });
        caption.RectTransform.SizeDelta = new Vector2(PictureListLayout.CardWidth - 80, 90);
        caption.RectTransform.AnchoredPosition = new Vector2(0, -130);

        btn._btn = Ui.MakeButton(card.GameObject, btn.OnClick);
        // The button sits on the card but tints the frame. The picture, corners, disc and icon
        // have raycasts off, so they don't catch the tap in front of it.
        btn._btn.TargetGraphic = frame;
        return rt.GameObject;
    }
}
