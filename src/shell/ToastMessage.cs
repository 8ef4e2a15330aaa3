using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Orvessa.Toast;

/// <summary>
/// A short text near the bottom of the screen: fades in, stays, fades out and removes itself.
/// Its frame follows the text's width within limits. Copies of the template "Toas".
/// </summary>
public sealed class ToastMessage : Component
{
    public const string path_topref = "Toas";

    public float _showSecDef = 0.25f;
    public float _hideSecDef = 0.4f;
    public float _maxWidth = 420;
    public float _minWidht = 120;
    public float _showDecDef;
    public Label? _message;
    public RectTransform? _messageRect;
    public CanvasGroup? _layout;
    public float _offsetX;
    public float _offsetY;

    /// <summary>Designed sizes of the template: the frame and the text rectangle.</summary>
    public Vector2 FrameSize = new(200, 64);
    public float TextRectWidth = 160;
    /// <summary>The text's preferred size when laid out within a width (unlimited: float.PositiveInfinity).</summary>
    public Func<string, float, Vector2> Measure = DefaultMeasure;

    protected override void OnCreate()
    {
        if (_message == null) return;
        Measure = MeasureLabel;
        if (_messageRect != null) FrameSize = _messageRect.Size;
        TextRectWidth = _message.RectTransform.Size.X;
    }

    /// <summary>The real text's size: its width on one line, or its height wrapped at a width.</summary>
    Vector2 MeasureLabel(string text, float width)
    {
        var label = _message!;
        string shown = label.Text;
        var size = label.RectTransform.Size;
        bool wrap = label.Wrap;
        label.Text = text;
        float w = label.PreferredWidth;
        float h;
        if (float.IsPositiveInfinity(width)) { label.Wrap = false; h = label.PreferredHeight; }
        else { label.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width); h = label.PreferredHeight; }
        label.Wrap = wrap;
        label.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        label.Text = shown;
        return new Vector2(MathF.Min(w, width), h);
    }

    public string Message { get; private set; } = "";

    float _alpha;
    public float Alpha
    {
        get => _alpha;
        set { _alpha = value; if (_layout != null) _layout.Alpha = value; }
    }
    public float TextWidth { get; private set; }
    /// <summary>Frame size after <see cref="Show"/>.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>Distance of the frame from the bottom of the screen.</summary>
    public float BottomOffset { get; private set; }

    public static ToastMessage Create()
    {
        var toast = Jigsaw.Platform.Resources.LoadTemplate(path_topref)?.Instantiate<ToastMessage>()
                    ?? throw new InvalidOperationException("no toast template " + path_topref);
        toast.Alpha = 0;
        toast._offsetX = (toast.FrameSize.X - toast.TextRectWidth) / 2;
        toast._offsetY = (toast.FrameSize.Y - toast.Measure("", toast.TextRectWidth).Y) / 2;
        return toast;
    }

    public void Show(string messsage, float bottomOffset, float showSec, bool shortMessage)
    {
        _showDecDef = showSec;
        Message = messsage;
        float preferred = Measure(messsage, float.PositiveInfinity).X;
        TextWidth = preferred >= _maxWidth ? _maxWidth : Math.Max(_minWidht, preferred);
        float height = Measure(messsage, TextWidth).Y;
        Size = new Vector2(TextWidth + 2 * _offsetX, height + 2 * _offsetY);
        BottomOffset = bottomOffset;
        if (_message != null)
        {
            _message.Text = messsage;
            _message.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, TextWidth);
        }
        if (_messageRect != null)
        {
            _messageRect.SetSize(Size);
            _messageRect.AnchoredPosition = _messageRect.AnchoredPosition with { Y = bottomOffset };
        }
        StartRoutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        yield return Fade(0, 1, _showSecDef);
        yield return Wait.Seconds(_showDecDef);
        yield return Fade(1, 0, _hideSecDef);
        GameObject.Destroy(GameObject);
    }

    IEnumerator Fade(float from, float to, float sec)
    {
        // A fade that starts part-way continues from where the alpha already is.
        float elapsed = sec * (1 - Math.Abs(to - Alpha));
        while (elapsed < sec)
        {
            yield return null;
            Alpha = from + Math.Clamp(elapsed / sec, 0, 1) * (to - from);
            elapsed += Engine.Time.Delta;
        }
    }

    static Vector2 DefaultMeasure(string text, float width)
    {
        const float charWidth = 11, lineHeight = 26;
        float full = text.Length * charWidth;
        if (float.IsPositiveInfinity(width) || full <= width) return new Vector2(full, lineHeight);
        int lines = (int)Math.Ceiling(full / Math.Max(1, width));
        return new Vector2(width, lines * lineHeight);
    }
}
