using System.Collections;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Animates the dots of a "please wait" text: the word stays put and 0 to 3 dots follow it, one
/// step every <see cref="_sec"/> seconds. A text without a dot is left alone.
/// </summary>
public sealed class WaitTextAnim : Component
{
    public Label? _text;
    public float _sec = 0.4f;
    public string _clearText = "";

    protected override void OnStart()
    {
        _text ??= GetComponent<Label>();
        if (_text == null || string.IsNullOrEmpty(_text.Text)) return;
        int dot = _text.Text.IndexOf('.');
        if (dot < 0) return;
        _clearText = _text.Text[..dot];
        _text.Text = _clearText + "...";
        // The frame keeps the width of the longest form, so the word does not move as dots come and go.
        _text.RectTransform.SetSize(new System.Numerics.Vector2(_text.PreferredWidth, _text.PreferredHeight));
        _text.Alignment = TextAlign.MiddleLeft;
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        int dots = 3;
        while (true)
        {
            _text!.Text = _clearText + new string('.', dots);
            yield return Wait.Seconds(_sec);
            dots = (dots + 1) % 4;
        }
    }
}
