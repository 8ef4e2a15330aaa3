/*
 * Assembles the colour picker window in code and registers that builder under the path
 * ColorPickerWnd.Create loads. Build lays out the frame, wheel, dot and OK button, then hands them
 * to ColorPickerDot and ColorPickerWnd, which do the picking and applying. Nothing here reads or
 * stores a colour.
 */
using System.Numerics;
using ColorPicker;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>Builds the colour picker window ("Prefabs/Windows/ColorChnagerWindow"): the wheel with its dot, OK and close.</summary>
public static class ColorPickerView
{
    const float Width = 860, Height = 1080, Wheel = 640, Dot = 64;
    public const string TitleTerm = "Windows/backgroundColour", OkTerm = "Others/ok";
    public const string WheelPath = "backgrounds/wheel";

    public static void Register(Engine engine) =>
        engine.Resources.RegisterTemplate(ColorPickerWnd.PathPref, (e, parent) => Build(e, parent));

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var go = new GameObject("ColorChnagerWindow", engine, parent);
        // Stays inactive until the window component holds its references, because its OnCreate
        // hooks up the buttons and the dot through them.
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), null);
        var box = frame.Box;
        var close = WindowLook.CloseButton(box);

        var texture = Resources.LoadTexture(WheelPath);
        var wheel = UiKit.Rect(box.Transform, "Wheel", new Vector2(Wheel, Wheel), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180));
        var shade = UiKit.Image(wheel.Transform, "Shade", ShellArt.Circle, Color.Black with { A = 0.12f });
        shade.RectTransform.Stretch(-10, -18, -10, 2);
        shade.RaycastTarget = false;
        var disc = wheel.GameObject.AddComponent<Image>();
        // Without a texture the window still opens, but ColorPickerDot.Pick returns early, so OK
        // applies the colour given to Ini.
        if (texture != null) disc.Sprite = Sprite.Create(texture);

        var dot = UiKit.Rect(wheel.Transform, "Dot", new Vector2(Dot, Dot));
        var ring = UiKit.Image(dot.Transform, "Ring", ShellArt.Circle, Color.White);
        ring.RectTransform.Stretch();
        // The dot's layers and the shade take no pointer hits, so a press there reaches the
        // wheel's own image.
        ring.RaycastTarget = false;
        var inner = UiKit.Image(dot.Transform, "Edge", ShellArt.Circle, style.Text);
        inner.RectTransform.Stretch(12, 12, 12, 12);
        inner.RaycastTarget = false;
        var hole = UiKit.Image(dot.Transform, "Hole", ShellArt.Circle, Color.White);
        hole.RectTransform.Stretch(17, 17, 17, 17);
        hole.RaycastTarget = false;

        // The radius is in texture pixels, not canvas units: a 256 px texture gives 128, which
        // Measure scales by 640 / 256 = 2.5.
        var picker = (ColorPickerDot)wheel.GameObject.AddComponent(new ColorPickerDot
        {
            _sprite = texture, _rect = wheel, _dot = dot, _imgR = (texture?.Width ?? 256) / 2f,
        });

        // The click action is empty because ColorPickerWnd.OnCreate adds Ok through _okBtn.
        var ok = Ui.PillButton(box.Transform, "Ok", Extension.Localize(OkTerm), WindowArt.AtSize(ShellArt.CheckIcon, 56), style.Positive, style.ButtonText, static () => { });
        ok.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        ok.Pivot = new Vector2(0.5f, 0);
        ok.SizeDelta = new Vector2(420, 132);
        ok.AnchoredPosition = new Vector2(0, 70);

        go.AddComponent(new ColorPickerWnd { _closeBtn = close, _okBtn = ok.GameObject.GetComponent<Button>(), _colorPickerDot = picker, _canvas = go.GetComponent<Canvas>() });
        go.SetActive(true);
        return go;
    }
}
