using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>
/// The horizontal snapping carousel of both lists: a scroll view whose content is a row of equally
/// wide items, padded so that the first and the last can stand in the middle. After a drag, a fling
/// or a wheel turn it glides to the item nearest the middle and reports it (<see cref="OnFocused"/>);
/// it reports every start of a movement (<see cref="OnChangePosition"/>) and every change of position
/// (<see cref="OnChangeValue"/>), keeps its arrows in step, moves one item on request and jumps to an
/// item. The pack list and the picture list drive it; positions are the scroll view's horizontal
/// normalised position (0 the first item, 1 the last).
/// </summary>
public sealed class SlotsmenuController : Component, IPointerDownReceiver, IPointerUpReceiver
{
    /// <summary>Per-run home of the static events: they outlive a scene, each scene removes its own handlers.</summary>
    sealed class Shared
    {
        public Action<Transform>? Focused;
        public Action? ChangePosition;
    }

    static Shared S => Engine.Current.Services.GetOrAdd<Shared>();

    /// <summary>The settled item, once a snap, a move or a jump ends.</summary>
    public static event Action<Transform>? OnFocused { add => S.Focused += value; remove => S.Focused -= value; }
    /// <summary>A carousel starts moving (a drag or an automatic scroll begins).</summary>
    public static event Action? OnChangePosition { add => S.ChangePosition += value; remove => S.ChangePosition -= value; }
    /// <summary>The scroll view's normalised position changed.</summary>
    public event Action<Vector2>? OnChangeValue;

    // Set by the scene.
    public UI.CustomUI.ScrollRect? _scrollRect;
    public float speedScroll1 = 1;
    public GameObject? _arrawParent;

    GameObject? _arrowL, _arrowR;
    Routine? _autoScroll;
    float _autoTarget;
    bool _mousePress;
    float _wheelNotches;
    Shared? _shared;
    Action? _arrowHider;

    public bool isAutoScroll, isDraggin, isNormalPos = true;
    /// <summary>The width of one item in canvas units.</summary>
    public float _widthScroll;
    int _countObj, _countActiveObj;

    public int CountObjs => _countObj;
    public int CountActiveObj => _countActiveObj;
    public RectTransform? Content => _scrollRect?.Content;

    public void ini(float width) => _widthScroll = width;

    protected override void OnCreate()
    {
        _shared = S;
        _arrowHider = HideArrows;
        _shared.ChangePosition += _arrowHider;
        if (_scrollRect != null)
        {
            _scrollRect.ValueChanged.AddListener(OnScrollChange);
            _scrollRect.DragEnded.AddListener(OnEndDrag);
            _scrollRect.DragBegan.AddListener(OnBeginDrag);
            _scrollRect.Wheeled.AddListener(OnWheel);
        }
        FindArrows();
        isNormalPos = true;
        SetArrows(0);
    }

    void FindArrows()
    {
        if (_arrawParent == null) return;
        _arrowL = _arrawParent.Transform.Find("arrowLeft")?.GameObject;
        _arrowR = _arrawParent.Transform.Find("arrowRight")?.GameObject;
    }

    /// <summary>Arrows made after the carousel (by <see cref="CarouselChrome"/>).</summary>
    internal void UseArrows(GameObject parent)
    {
        _arrawParent = parent;
        FindArrows();
        SetArrows(Position);
    }

    protected override void OnDestroyed()
    {
        if (_shared != null && _arrowHider != null) _shared.ChangePosition -= _arrowHider;
        if (_scrollRect is { IsDestroyed: false } s)
        {
            s.ValueChanged.RemoveListener(OnScrollChange);
            s.DragEnded.RemoveListener(OnEndDrag);
            s.DragBegan.RemoveListener(OnBeginDrag);
            s.Wheeled.RemoveListener(OnWheel);
        }
    }

    // A glide cut off by the object going inactive must not leave the carousel thinking it still glides.
    protected override void OnDisabled()
    {
        if (_autoScroll == null && !isAutoScroll) return;
        BreakAutoScroll();
        isAutoScroll = false;
        isNormalPos = false;
    }

    float Position
    {
        get => _scrollRect?.HorizontalNormalizedPosition ?? 0;
        set { if (_scrollRect != null) _scrollRect.HorizontalNormalizedPosition = value; }
    }

    // ---- layout and counts ----

    /// <summary>Pads the content's row so that the first and the last item can stand in the middle of the root canvas.</summary>
    public void Updatelayout()
    {
        if (Content?.GetComponent<HorizontalLayoutGroup>() is not { } group) return;
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return;
        int pad = (int)(canvas.RectTransform.Rect.Width - _widthScroll) / 2;
        var p = group.Padding;
        group.Padding = new Padding(pad, pad, p.Top, p.Bottom);
    }

    public void SetCountObj(int count, bool allActive)
    {
        _countObj = count;
        if (allActive) _countActiveObj = count;
        SetArrows(Position);
    }

    public void SetCountActiveObj(int count)
    {
        _countActiveObj = count;
        SetArrows(Position);
    }

    void SetArrows(float p)
    {
        _arrowL?.SetActive(p > 0.00001f);
        _arrowR?.SetActive(p < 0.99999f && _countActiveObj > 1);
    }

    void HideArrows()
    {
        _arrowL?.SetActive(false);
        _arrowR?.SetActive(false);
    }

    // ---- pointer and scroll view events ----

    public void OnBeginDrag(PointerEvent e)
    {
        isDraggin = true;
        isNormalPos = false;
        BreakAutoScroll();
        RaiseChangePosition();
    }

    public void OnEndDrag(PointerEvent e)
    {
        isDraggin = false;
        ClearSelection();
    }

    public void OnPointerDown(PointerEvent e) => _mousePress = true;
    public void OnPointerUp(PointerEvent e) => _mousePress = false;

    void OnScrollChange(Vector2 position)
    {
        OnChangeValue?.Invoke(position);
        ClearSelection();
    }

    void ClearSelection()
    {
        var events = EventSystem.Of(Engine);
        if (events.Selected != null) events.Selected = null;
    }

    // A wheel notch moves one item; quick notches add up, and each restarts the glide from where it is.
    void OnWheel(float notches)
    {
        int n = _countActiveObj;
        if (isDraggin || n < 2 || _scrollRect == null) return;
        if (MathF.Sign(notches) != MathF.Sign(_wheelNotches)) _wheelNotches = 0;
        _wheelNotches += notches;
        int steps = (int)MathF.Truncate(_wheelNotches);
        if (steps == 0) return;
        _wheelNotches -= steps;
        int from = isAutoScroll ? (int)MathF.Round(_autoTarget * (n - 1)) : GetNearIndex();
        // Wheel up goes back (to the left), as a page scrolls up.
        int to = Math.Clamp(from - steps, 0, n - 1);
        if (to == from && !isAutoScroll && isNormalPos) return;
        BreakAutoScroll();
        _scrollRect.StopMovement();
        ScrollingPane((float)to / (n - 1));
    }

    // ---- snapping ----

    protected override void OnUpdate()
    {
        if (isDraggin || isNormalPos || isAutoScroll || _mousePress || _scrollRect == null) return;
        // A press on a cell is the cell's, not the carousel's: the held pointer keeps it still all the same.
        if (_scrollRect.IsHeld) return;
        float p = Position;
        if (MathF.Abs(_scrollRect.Velocity.X) < 20 || p <= float.Epsilon || p >= 1) FindCellAndMove();
    }

    void FindCellAndMove()
    {
        int i = GetNearIndex();
        float t = _countActiveObj >= 2 ? (float)i / (_countActiveObj - 1) : 0;
        ScrollingPane(t);
    }

    void BreakAutoScroll()
    {
        if (_autoScroll == null) return;
        _autoScroll.Stop();
        _autoScroll = null;
        isAutoScroll = false;
    }

    void ScrollingPane(float t)
    {
        if (!GameObject.ActiveInHierarchy) return;
        _autoTarget = t;
        _autoScroll = StartRoutine(ScrollThenSettle(t, speedScroll1));
    }

    IEnumerator ScrollThenSettle(float t, float speed)
    {
        yield return scroll(t, speed);
        _autoScroll = null;
        Settle();
    }

    /// <summary>
    /// Glides to position t. The glide takes as long as a steady <paramref name="speed"/> / n of the
    /// range per second would (about one item a second at speed 1), eased out so that it starts
    /// briskly and lands softly.
    /// </summary>
    IEnumerator scroll(float t, float speed)
    {
        if (isAutoScroll || isDraggin) yield break;
        isNormalPos = false;
        RaiseChangePosition();
        isAutoScroll = true;
        int n = _countActiveObj;
        float p0 = Position;
        float rate = speed / Math.Max(1, n);
        float duration = rate > 0 ? MathF.Abs(t - p0) / rate : 0;
        float elapsed = 0;
        bool moved = false;
        while (duration > 0)
        {
            elapsed += Engine.Time.Delta;
            if (elapsed >= duration) break;
            Position = p0 + (t - p0) * Easing.Apply(Ease.OutCubic, elapsed / duration);
            moved = true;
            yield return null;
        }
        if (!moved) yield return null;
        Position = t;
        isAutoScroll = false;
        if (!isDraggin) SetArrows(t);
    }

    void Settle()
    {
        if (S.Focused == null || isDraggin) return;
        isNormalPos = true;
        if (GetNearTransform() is { } near) S.Focused?.Invoke(near);
    }

    void RaiseChangePosition() => S.ChangePosition?.Invoke();

    // ---- nearest item ----

    float CentreX => _scrollRect?.Transform.Position.X ?? Transform.Position.X;

    int GetNearIndex()
    {
        var content = Content;
        if (content == null) return 0;
        float centre = CentreX, best = float.MaxValue;
        int index = 0, active = 0;
        foreach (var child in content.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            float d = MathF.Abs(child.Position.X - centre);
            if (d < best) { best = d; index = active; }
            active++;
        }
        return index;
    }

    /// <summary>The active item nearest the middle, or null when there is none.</summary>
    public Transform? GetNearTransform()
    {
        var content = Content;
        if (content == null) return null;
        float centre = CentreX, best = float.MaxValue;
        Transform? near = null;
        foreach (var child in content.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            float d = MathF.Abs(child.Position.X - centre);
            if (near != null && d >= best) break;
            best = d; near = child;
        }
        return near;
    }

    // ---- movements ----

    /// <summary>One item to the right (true) or the left; nothing at the ends or while moving on its own or dragged.</summary>
    public void GoToRightSlot(bool right)
    {
        if (isAutoScroll || isDraggin) return;
        int i = GetNearIndex(), n = _countActiveObj;
        if (n == 0 || (i == 0 && !right) || (i == n - 1 && right)) return;
        BreakAutoScroll();
        ScrollingPane(right ? (float)(i + 1) / (n - 1) : (float)(i - 1) / (n - 1));
    }

    /// <summary>Jumps to the item of a child index without a glide, and reports it settled.</summary>
    public void GoToItemImidiatly(int index)
    {
        float p = 0;
        if (_countObj >= 2)
        {
            p = (float)index / (_countObj - 1);
            // Cells added this frame are not laid out yet, and the position is measured on the content's width.
            RebuildScroll();
            Position = p;
            RebuildScroll();
        }
        SetArrows(p);
        var content = Content;
        if (content != null && index < content.Transform.ChildCount && index >= 0 && S.Focused != null)
            S.Focused?.Invoke(content.Transform.GetChild(index));
    }

    public void GoToStartPos()
    {
        BreakAutoScroll();
        if (_scrollRect != null) _scrollRect.NormalizedPosition = new Vector2(0, 1);
        if (S.Focused != null && GetNearTransform() is { } near) S.Focused?.Invoke(near);
    }

    /// <summary>Snaps again on the next frame.</summary>
    public void MoveToValidPos()
    {
        isNormalPos = false;
        BreakAutoScroll();
    }

    public void RebuildScroll() => _scrollRect?.Rebuild();

    // ---- centre index ----

    /// <summary>The 1-based ordinal of the item at a position: 1 at the left end, the active count at the right end.</summary>
    public int CenterChildIndex(float position)
    {
        int n = _countActiveObj;
        if (n <= 0) return 0;
        return Math.Min(n, (int)MathF.Ceiling(n * position + 1f / n));
    }

    /// <summary>The child index of the item at the current position, or -1.</summary>
    public int CenterChildIndex()
    {
        int n = _countActiveObj;
        var content = Content;
        if (n <= 0 || content == null) return -1;
        int k = Math.Min(n - 1, (int)MathF.Floor(Position * n + 1f / n));
        int active = 0;
        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            if (!content.Transform.GetChild(i).GameObject.ActiveSelf) continue;
            if (active == k) return i;
            active++;
        }
        return -1;
    }
}
