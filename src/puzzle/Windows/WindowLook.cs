using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The common look of the game's own windows, matching the shell's message windows: a dimmed
/// background, a rounded panel with a soft shadow, a title, a close button, switch rows and pills.
/// </summary>
internal static class WindowLook
{
    public const float RowHeight = 128;

    public sealed record Frame(GameObject Root, Button Background, RectTransform Box, CanvasGroup Group);

    public static Frame Build(GameObject root, Vector2 size, string title, string? subtitle)
    {
        var style = Style.Current;
        root.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder });
        var group = root.AddComponent<CanvasGroup>();
        var bg = UiKit.Image(root.Transform, "Background", null, style.Overlay);
        bg.RectTransform.Stretch();
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.Transition = Transition.None;

        var box = UiKit.Rect(root.Transform, "Window", size);
        Ui.Shadow(box.Transform, 56, 20);
        var panel = UiKit.Image(box.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true);
        panel.RectTransform.Stretch();
        panel.GameObject.AddComponent(new SetColorImg { _key = "UiPanel", _img = panel });

        var head = UiKit.Text(box.Transform, "Title", title, 64, style.Text, TextAlign.MiddleCenter, bold: true);
        head.GameObject.AddComponent(new SetColor { _key = "UiText", _text = head });
        Top(head.RectTransform, 60, 90, 120);
        if (subtitle != null)
        {
            var sub = UiKit.Text(box.Transform, "Subtitle", subtitle, 42, style.SubText, TextAlign.MiddleCenter);
            Top(sub.RectTransform, 150, 60, 120);
        }
        root.AddComponent(new WindowAppear { _box = box, _group = group, _size = size });
        return new Frame(root, bgButton, box, group);
    }

    /// <summary>Stretched across the box at a distance from its top, with side margins.</summary>
    public static void Top(RectTransform rt, float fromTop, float height, float margin)
    {
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-2 * margin, height);
        rt.AnchoredPosition = new Vector2(0, -fromTop);
    }

    /// <summary>The round close button in the box's top-right corner; its owner adds the action.</summary>
    public static Button CloseButton(RectTransform box) => Ui.CloseButton(box, static () => { });

    /// <summary>A short bounce of an object that has just changed its look.</summary>
    public static void Pop(Transform t)
    {
        t.LocalScale = new Vector3(0.86f, 0.86f, 1);
        t.ScaleTo(Vector3.One, 0.22f, Ease.OutBack, realTime: true);
    }

    /// <summary>
    /// A row with an icon, a caption and a switch at its end; a press anywhere on the row flips the
    /// switch, a slider whose value 0 is off and 1 on.
    /// </summary>
    public static Slider SwitchRow(RectTransform box, string name, Sprite icon, string caption, float fromTop, float margin)
    {
        var style = Style.Current;
        var row = UiKit.Rect(box.Transform, name);
        Top(row, fromTop, RowHeight, margin);
        var back = UiKit.Image(row.Transform, "Back", ShellArt.Rounded(40), style.Backdrop, sliced: true);
        back.RectTransform.Stretch();
        var mark = UiKit.Image(row.Transform, "Icon", icon, style.Accent);
        mark.RaycastTarget = false;
        mark.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        mark.RectTransform.SizeDelta = new Vector2(76, 76);
        mark.RectTransform.AnchoredPosition = new Vector2(34 + 38, 0);
        var text = UiKit.Text(row.Transform, "Caption", caption, 46, style.Text, TextAlign.MiddleLeft);
        text.RectTransform.Stretch(140, 0, 210, 0);

        var sw = UiKit.Rect(row.Transform, "Switch", new Vector2(150, 84), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0));
        var track = UiKit.Image(sw.Transform, "Track", ShellArt.Rounded(42), style.SubText, sliced: true);
        track.RectTransform.Stretch();
        track.RaycastTarget = false;
        var knob = UiKit.Rect(sw.Transform, "Knob", new Vector2(68, 68));
        var shade = UiKit.Image(knob.Transform, "Shade", ShellArt.Circle, Color.Black with { A = 0.18f });
        shade.RectTransform.Stretch(-2, -6, -2, 2);
        shade.RaycastTarget = false;
        var disc = UiKit.Image(knob.Transform, "Disc", ShellArt.Circle, Color.White);
        disc.RectTransform.Stretch();
        disc.RaycastTarget = false;
        var glyph = UiKit.Image(knob.Transform, "Glyph", null, style.SubText);
        glyph.RaycastTarget = false;

        var slider = (Slider)sw.GameObject.AddComponent(new Slider { Min = 0, Max = 1, WholeNumbers = true, Transition = Transition.None });
        sw.GameObject.AddComponent(new SwitchView { _slider = slider, _knob = knob, _track = track, _onColor = style.Positive, _offColor = style.SubText with { A = 0.5f } });
        sw.GameObject.AddComponent(new DifferentState
        {
            _img = glyph, _slider = slider,
            _active = WindowArt.AtSize(ShellArt.CheckIcon, 40), _inActive = WindowArt.AtSize(ShellArt.CrossIcon, 34),
        });
        var button = Ui.MakeButton(row.GameObject, () => slider.Value = slider.Value == 0 ? 1 : 0);
        button.PressedScale = 0.97f;
        button.TargetGraphic = back;
        return slider;
    }
}

/// <summary>Opens a window with a short scale and fade, and keeps its box inside a small screen.</summary>
public sealed class WindowAppear : Component
{
    public const float Seconds = 0.24f;
    public RectTransform? _box;
    public CanvasGroup? _group;
    public Vector2 _size;
    float _t;

    public bool Done => _t >= Seconds;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate()
    {
        if (_t < Seconds) _t = MathF.Min(Seconds, _t + Engine.Time.UnscaledDelta);
        Apply();
    }

    void Apply()
    {
        if (_box == null) return;
        float k = _t / Seconds;
        var canvas = GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        float fit = canvas.X > 0 && canvas.Y > 0 ? MathF.Min(1, MathF.Min((canvas.X - 40) / _size.X, (canvas.Y - 40) / _size.Y)) : 1;
        float grow = 0.86f + 0.14f * Easing.Apply(Ease.OutBack, k);
        _box.Transform.LocalScale = new Vector3(fit * grow, fit * grow, 1);
        if (_group != null) _group.Alpha = Easing.Apply(Ease.OutQuad, k);
    }
}

/// <summary>A slider drawn as a switch: the knob slides and the track takes its colour.</summary>
public sealed class SwitchView : Component
{
    public const float Seconds = 0.16f;
    public Slider? _slider;
    public RectTransform? _knob;
    public Image? _track;
    public Color _onColor, _offColor;
    float _shown = -1, _from, _to, _t = Seconds;

    protected override void OnCreate() => _slider?.ValueChanged.AddListener(_ => Retarget());

    protected override void OnStart()
    {
        Retarget();
        _t = Seconds;
        Show(_to);
    }

    void Retarget()
    {
        float to = _slider != null && _slider.Value != 0 ? 1 : 0;
        if (to == _to && _shown >= 0) return;
        _from = _shown < 0 ? to : _shown;
        _to = to;
        _t = 0;
    }

    protected override void OnUpdate()
    {
        if (_t >= Seconds && _shown == _to) return;
        _t = MathF.Min(Seconds, _t + Engine.Time.UnscaledDelta);
        Show(_from + (_to - _from) * Easing.Apply(Ease.OutCubic, _t / Seconds));
    }

    /// <summary>0 shows off, 1 on; between while it slides.</summary>
    public float Shown => _shown;

    void Show(float k)
    {
        _shown = k;
        if (_knob != null) _knob.AnchoredPosition = new Vector2(-33 + 66 * k, 0);
        if (_track != null) _track.Color = Color.Lerp(_offColor, _onColor, k);
    }
}
