/*
 * Builds the look shared by the developer tools out of UiKit parts. Open creates the canvas and
 * returns it in a Screen with a column, which stacks the controls put into it, and a status label
 * for the caller to fill. Button, Row and Field create controls under a given parent, and a Row
 * can itself be the parent of buttons. No state is kept between calls; the caller holds what it
 * gets back.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>The plain look of the developer tools: a canvas with a title, a column of buttons and a status text.</summary>
internal static class DevKit
{
    public static readonly Color Back = new(0.93f, 0.94f, 0.96f), Ink = new(0.12f, 0.13f, 0.16f),
        ButtonFill = new(0.22f, 0.42f, 0.78f), Muted = new(0.38f, 0.4f, 0.46f);

    public sealed record Screen(Canvas Canvas, RectTransform Column, Label Status);

    /// <summary>A canvas with the tool's title at the top, a column for its controls and a status text under them.</summary>
    public static Screen Open(Engine e, string title, bool backdrop = true, int order = 0)
    {
        var go = new GameObject("DevTools", e);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        if (backdrop)
        {
            // Kept out of raycasts, so the backdrop takes no pointer input from a control or the
            // scene.
            var back = UiKit.Image(canvas.Transform, "Backdrop", null, Back);
            back.RectTransform.Stretch();
            back.RaycastTarget = false;
        }
        // Over a world view the title is light, over the tools' own backdrop dark.
        var head = UiKit.Text(canvas.Transform, "Title", title, 54, backdrop ? Ink : Color.White, TextAlign.MiddleCenter, bold: true);
        head.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        head.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The anchors span the canvas width, so -80 is taken off that width and leaves 40 at each
        // side.
        head.RectTransform.SizeDelta = new Vector2(-80, 100);
        head.RectTransform.AnchoredPosition = new Vector2(0, -70);
        head.RaycastTarget = false;
        // The title covers 70 to 170 units below the top edge, so a column starting at 200 clears
        // it by 30.
        var column = UiKit.Rect(canvas.Transform, "Column", new Vector2(980, 1000), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 18; v.ChildAlignment = TextAlign.UpperCenter;
        var status = UiKit.Text(canvas.Transform, "Status", "", 38, backdrop ? Muted : new Color(0.9f, 0.91f, 0.94f), TextAlign.UpperLeft);
        status.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        status.RectTransform.Pivot = new Vector2(0.5f, 0);
        status.RectTransform.SizeDelta = new Vector2(-100, 260);
        status.RectTransform.AnchoredPosition = new Vector2(0, 150);
        status.RaycastTarget = false;
        // Status lines carry paths and error texts; with rich text off, markup characters in them
        // show as they are.
        status.RichText = false;
        return new Screen(canvas, column, status);
    }

    /// <summary>
    /// The image takes the press, and its label ignores raycasts so as not to catch it first.
    /// Callers whose component adds its own Click listener pass an empty action.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Action onClick, float width = 620, float height = 100)
    {
        var img = UiKit.Image(parent, name, new Vector2(width, height));
        img.Color = ButtonFill;
        var label = UiKit.Text(img.Transform, "Label", caption, 40, Color.White, TextAlign.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        var b = img.GameObject.AddComponent<Button>();
        b.Click.AddListener(() => onClick());
        return b;
    }

    /// <summary>A row of buttons side by side.</summary>
    public static RectTransform Row(Transform parent, string name, float height = 100)
    {
        // As wide as the column: four buttons of 230 with three gaps of 16 take 968 of the 980.
        var row = UiKit.Rect(parent, name, new Vector2(980, height));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16; h.ChildAlignment = TextAlign.MiddleCenter;
        return row;
    }

    public static InputField Field(Transform parent, string name, string text, float width = 620)
    {
        var bg = UiKit.Image(parent, name, new Vector2(width, 96));
        bg.Color = Color.White;
        // Cuts off text that runs past the box.
        bg.GameObject.AddComponent<RectMask>();
        var field = bg.GameObject.AddComponent<InputField>();
        field.Transition = Transition.None;
        var label = UiKit.Text(bg.Transform, "Text", "", 40, Ink, TextAlign.MiddleLeft);
        label.RectTransform.Stretch(24, 0, 24, 0);
        label.RaycastTarget = false;
        label.RichText = false;
        // The view is attached before the text is set, so the field already has a label to show it
        // in.
        field.TextView = label;
        field.Text = text;
        return field;
    }
}
