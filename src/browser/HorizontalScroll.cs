/*
 * Shows the carousel's scroll bar during a drag and fades it out afterwards, changing only colours
 * while the objects stay active. Drags reach it from the scroll view's own events or from
 * BarController's presses, and both follow the same path: cancel what is running, show the bar,
 * and on release wait and then fade. The two routine fields hold the pending wait and the running
 * fade, so that a new drag can stop either.
 */
using System.Collections;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace HorizontalScrollUI;

/// <summary>
/// The carousel's scroll bar that shows only while the carousel is dragged (by its content or by the
/// bar itself) and fades out a moment after the drag ends.
/// </summary>
public sealed class HorizontalScroll : Component
{
    public float _hideScrollDelaySec = 0.8f;
    public float _hideScrollAnimSec = 0.35f;
    public Jigsaw.Platform.ScrollRect? _scrollRect;
    public Scrollbar? _scroll;
    public BarController? _barController;
    public SlotsmenuController? _slotMenuController;

    Routine? _anim, _waitDisableScroll;

    protected override void OnCreate()
    {
        if (_barController != null)
        {
            _barController.OnPointDown += BarDown;
            _barController.OnPointUp += BarUp;
        }
        if (_scrollRect != null)
        {
            _scrollRect.DragBegan.AddListener(ViewDragBegan);
            _scrollRect.DragEnded.AddListener(ViewDragEnded);
        }
        Show(false);
    }

    protected override void OnDestroyed()
    {
        if (_barController != null)
        {
            _barController.OnPointDown -= BarDown;
            _barController.OnPointUp -= BarUp;
        }
        // The scroll view may be destroyed before this component, so its listeners are removed
        // only while it still exists.
        if (_scrollRect is { IsDestroyed: false } s)
        {
            s.DragBegan.RemoveListener(ViewDragBegan);
            s.DragEnded.RemoveListener(ViewDragEnded);
        }
    }

    Graphic? Handle => _scroll?.HandleRect?.GetComponent<Graphic>();
    Graphic? Bar => _scroll?.GetComponent<Graphic>();

    public void Show(bool on)
    {
        float a = on ? 1 : 0;
        if (Handle is { } h) h.Color = h.Color with { A = a };
        if (Bar is { } b) b.Color = b.Color with { A = a };
    }

    /// <summary>
    /// Both stages are stopped, because a drag may begin during the wait or during the fade, and a
    /// leftover one would hide the bar under the finger.
    /// </summary>
    void BreackHideAnim()
    {
        _waitDisableScroll?.Stop(); _waitDisableScroll = null;
        _anim?.Stop(); _anim = null;
    }

    void ViewDragBegan(PointerEvent e) { BreackHideAnim(); Show(true); }
    void ViewDragEnded(PointerEvent e) { BreackHideAnim(); StartHideWait(); }

    void BarDown(PointerEvent e)
    {
        // The carousel is told of a drag at the press itself, even if the pointer never moves;
        // BarUp sends the matching end.
        _slotMenuController?.OnBeginDrag(e);
        BreackHideAnim();
        Show(true);
    }

    void BarUp(PointerEvent e)
    {
        _slotMenuController?.OnEndDrag(e);
        BreackHideAnim();
        StartHideWait();
    }

    void StartHideWait()
    {
        if (GameObject.ActiveInHierarchy) _waitDisableScroll = StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(_hideScrollDelaySec);
        // The wait is over, so its handle is dropped before the fade takes its place.
        _waitDisableScroll = null;
        ShowAnim(false, _hideScrollAnimSec);
    }

    /// <summary>Fades the bar in or out over sec seconds, from whatever alpha it has now.</summary>
    public void ShowAnim(bool on, float sec)
    {
        _anim?.Stop();
        _anim = GameObject.ActiveInHierarchy ? StartRoutine(Fade(on, sec)) : null;
    }

    IEnumerator Fade(bool on, float sec)
    {
        float a = Handle?.Color.A ?? 0;
        // Starts the clock where the present alpha belongs. Fading out from 0.4 over 0.35 s starts
        // at 0.21, leaving 0.14 s; a bar already at its target skips the loop.
        float elapsed = on ? sec * a : sec * (1 - a);
        while (elapsed < sec)
        {
            elapsed += Engine.Time.Delta;
            float t = sec > 0 ? Math.Clamp(elapsed / sec, 0, 1) : 1;
            if (Handle is { } h)
            {
                h.Color = h.Color with { A = on ? t : 1 - t };
                if (Bar is { } b) b.Color = h.Color;
            }
            yield return null;
        }
        _anim = null;
    }
}

/// <summary>Relays presses on the scroll bar, so a drag of the bar counts as a drag of the carousel.</summary>
public sealed class BarController : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public event Action<PointerEvent>? OnPointDown;
    public event Action<PointerEvent>? OnPointUp;

    public void OnPointerDown(PointerEvent e) => OnPointDown?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => OnPointUp?.Invoke(e);
}
