using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Opens and closes the puzzle's corner settings panel on two axes: the vertical pane grows to its
/// content's height while the side pane grows to its own width. A reversed move resumes where the
/// edge stands. Without panes (the panel is not built yet) it only keeps the state.
/// </summary>
public sealed class OpenSettingsAnim : Component
{
    public RectTransform? _content, _animTransform, _animTransformLeft;
    public float _openWidthLeftPane;
    public float _sec = 0.3f;
    public Component[] _buttons = Array.Empty<Component>();
    public Collider2D? _collider;
    bool _isOpen;
    Routine? _dispos;

    public bool IsOpen => _isOpen;

    protected override void OnCreate()
    {
        if (_animTransformLeft != null) _openWidthLeftPane = _animTransformLeft.Size.X;
    }

    float ContentHeight => _content?.Size.Y ?? 0;

    /// <summary>At once, without the animation.</summary>
    public void Open(bool v)
    {
        SetState(v);
        _animTransformLeft?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, v ? _openWidthLeftPane : 0);
        _animTransform?.SetSizeWithCurrentAnchors(RectAxis.Vertical, v ? ContentHeight : 0);
    }

    public void OpenAnim(bool v)
    {
        SetState(v);
        if (_animTransform == null && _animTransformLeft == null) return;
        float side = _sec / Math.Max(1, _buttons.Length);
        _dispos = StartRoutine(Both(Move(_animTransform, RectAxis.Vertical, ContentHeight, _sec, v),
                                    Move(_animTransformLeft, RectAxis.Horizontal, _openWidthLeftPane, side, v)));
    }

    public void ReverceState() => OpenAnim(!_isOpen);

    void SetState(bool v)
    {
        if (_collider != null) _collider.Enabled = v;
        _isOpen = v;
        _dispos?.Stop();
        _dispos = null;
    }

    static System.Collections.IEnumerator Both(System.Collections.IEnumerator a, System.Collections.IEnumerator b)
    {
        bool moreA = true, moreB = true;
        while (true)
        {
            if (moreA) moreA = a.MoveNext();
            if (moreB) moreB = b.MoveNext();
            if (!moreA && !moreB) yield break;
            yield return null;
        }
    }

    // One size of one pane between 0 and max; the clock starts where the edge stands now.
    System.Collections.IEnumerator Move(RectTransform? rt, RectAxis axis, float max, float d, bool open)
    {
        if (rt == null || max <= 0 || d <= 0)
        {
            rt?.SetSizeWithCurrentAnchors(axis, open ? max : 0);
            yield break;
        }
        float s = axis == RectAxis.Horizontal ? rt.Size.X : rt.Size.Y;
        float clock = open ? d * s / max : d * (1 - s / max);
        float from = open ? 0 : max, to = open ? max : 0;
        while (clock < d)
        {
            // The first step comes with the next frame: the start itself takes no time.
            yield return null;
            clock += Engine.Time.Delta;
            rt.SetSizeWithCurrentAnchors(axis, from + (to - from) * Math.Clamp(clock / d, 0, 1));
        }
    }
}
