using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The shell's own pieces on top of the UI kit: soft shadows and pressable buttons.</summary>
internal static class Ui
{
    /// <summary>A soft shadow under the shape that the parent's rectangle holds (drawn first, so it lies beneath).</summary>
    public static Image Shadow(Transform parent, float radius, float drop)
    {
        var img = UiKit.Image(parent, "Shadow", ShellArt.Shadow, Style.Current.Shadow, sliced: true);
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

    /// <summary>The round close button in a window box's top-right corner.</summary>
    public static Button CloseButton(RectTransform box, Action onClick)
    {
        var style = Style.Current;
        var close = UiKit.Rect(box.Transform, "Close");
        close.SetAnchors(Vector2.One, Vector2.One);
        close.Pivot = Vector2.One;
        close.SizeDelta = new Vector2(96, 96);
        close.AnchoredPosition = new Vector2(-28, -28);
        var disk = UiKit.Image(close.Transform, "Disc", ShellArt.Circle, style.Backdrop);
        disk.RectTransform.Stretch();
        var icon = UiKit.Image(close.Transform, "Icon", ShellArt.CloseIcon, style.SubText);
        icon.RectTransform.Stretch(24, 24, 24, 24);
        icon.RaycastTarget = false;
        return MakeButton(disk.GameObject, onClick);
    }

    /// <summary>A pill button with an icon before its caption; its "Back" image carries the fill colour.</summary>
    public static RectTransform PillButton(Transform parent, string name, string caption, Sprite icon, Color fill, Color ink, Action onClick)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SizeDelta = new Vector2(360, 132);
        var shade = UiKit.Image(rt.Transform, "Shade", ShellArt.Rounded(66), Color.Black with { A = 0.16f }, sliced: true);
        shade.RaycastTarget = false;
        shade.RectTransform.Stretch(0, -8, 0, 8);
        var back = UiKit.Image(rt.Transform, "Back", ShellArt.Rounded(66), fill, sliced: true);
        back.RectTransform.Stretch();
        var label = UiKit.Text(rt.Transform, "Caption", caption, 50, ink, TextAlign.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        float iconSize = 56, gap = 18;
        float textWidth = label.PreferredWidth;
        label.RectTransform.AnchoredPosition = new Vector2((iconSize + gap) / 2, 0);
        var mark = UiKit.Image(rt.Transform, "Icon", icon, ink);
        mark.RaycastTarget = false;
        mark.RectTransform.SizeDelta = new Vector2(iconSize, iconSize);
        mark.RectTransform.AnchoredPosition = new Vector2(-(textWidth + gap) / 2, 0);
        MakeButton(rt.GameObject, onClick).TargetGraphic = back;
        return rt;
    }
}
