using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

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
