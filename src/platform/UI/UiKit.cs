using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Builders for UI trees: a rectangle, an image or a text as a new child object. The device dialogs,
/// the game's views and the tests all build with these; a value left out keeps the rectangle's default.
/// </summary>
public static class UiKit
{
    public static RectTransform Rect(Transform parent, string name, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null, Vector2? pos = null)
    {
        var go = new GameObject(name, parent.GameObject.Engine, parent);
        var rt = go.AddComponent<RectTransform>();
        if (anchor is { } a) rt.SetAnchors(a, a);
        if (pivot is { } p) rt.Pivot = p;
        if (size is { } s) rt.SizeDelta = s;
        if (pos is { } at) rt.AnchoredPosition = at;
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color colour, bool sliced = false)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A plain white image of the given size.</summary>
    public static Image Image(Transform parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2? pos = null) =>
        Rect(parent, name, size, anchor, pivot, pos).GameObject.AddComponent<Image>();

    /// <summary>A text that lets presses through to what lies under it.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAlign align, bool bold = false)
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
}
