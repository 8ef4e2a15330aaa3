using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// What the pointer system needs of a world camera: the main camera implements it, and presses that
/// miss the UI are turned into world points through it and tested against 2D colliders.
/// </summary>
public interface IWorldCamera
{
    /// <summary>Screen pixels (origin bottom-left) to a world point.</summary>
    Vector2 ScreenToWorld(Vector2 screen);
    int CullingMask { get; }
    float Depth { get; }
    /// <summary>False for cameras that render into a texture; those take no pointer input.</summary>
    bool TargetsScreen { get; }
}

/// <summary>One pointer's state as its handlers see it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>What the pointer is over now (set at press and release).</summary>
    public PointerHit? Hit { get; internal set; }
    public PointerHit? PressHit { get; internal set; }
    /// <summary>The object that took the press (a down or click receiver), if any.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The object that takes the drag, if any.</summary>
    public GameObject? DragTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>Wheel notches of a scroll event (up positive); zero for the other events.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>A pointer-down held back until the press proves not to be a drag (see <see cref="IDelaysContentPress"/>).</summary>
    internal GameObject? PendingDown;
    internal double PendingSince;
    /// <summary>A receiver may turn the threshold off on prepare-drag (sliders follow at once).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The world point under the pointer through the world camera, when there is one.</summary>
    public Vector2? WorldPosition { get; internal set; }
    public IWorldCamera? Camera { get; internal set; }
}

/// <summary>What a pointer hit: a UI graphic, else a 2D collider.</summary>
public readonly record struct PointerHit(GameObject GameObject, Graphic? Graphic, Collider2D? Collider, Vector2 WorldPoint)
{
    public bool IsUI => Graphic != null;
}

public interface IPointerDownReceiver { void OnPointerDown(PointerEvent e); }
public interface IPointerUpReceiver { void OnPointerUp(PointerEvent e); }
public interface IClickReceiver { void OnPointerClick(PointerEvent e); }
/// <summary>Told at the press that a drag may follow (scroll views stop their glide here).</summary>
public interface IDragPrepareReceiver { void OnDragPrepare(PointerEvent e); }
public interface IBeginDragReceiver { void OnBeginDrag(PointerEvent e); }
public interface IDragReceiver { void OnDrag(PointerEvent e); }
public interface IEndDragReceiver { void OnEndDrag(PointerEvent e); }
/// <summary>Takes the mouse wheel while the pointer is over it; elsewhere the wheel stays the pinch stand-in's.</summary>
public interface IScrollReceiver { void OnScroll(PointerEvent e); }
/// <summary>
/// A drag receiver (a scroll view) whose content is pressed only once the press has stayed still for
/// <see cref="PressDelay"/> seconds or ends without a drag: a press that becomes a scroll never
/// presses, and never clicks, the item it started on.
/// </summary>
public interface IDelaysContentPress { float PressDelay { get; } }

/// <summary>Controls that can hold the selection (input fields take typed text while selected).</summary>
public interface ISelectable
{
    void OnSelect();
    void OnDeselect();
}

/// <summary>
/// Routes the pointer (the mouse as pointer 0, or each touch where touch is supported) to receivers:
/// the topmost UI raycast target first, else the first 2D collider under the pointer through the
/// world camera. A receiver is the hit object or the nearest parent with a component of the
/// receiver interface. Down, up and click go to the press target; a drag begins once the pointer
/// is <see cref="DragThreshold"/> pixels from the press and then cancels the click.
/// </summary>
public sealed class EventSystem
{
    readonly Engine _engine;
    readonly Dictionary<int, PointerEvent> _pointers = new();
    readonly List<UIHit> _uiHits = new();
    GameObject? _selected;

    EventSystem(Engine engine)
    {
        _engine = engine;
        engine.FrameTicks.Subscribe(new TickObserver(this));
        engine.Input.WheelClaim = ClaimWheel;
    }

    public static EventSystem Of(Engine e) => e.Services.GetOrAdd(e, static e => new EventSystem(e));
    public static EventSystem Current => Of(Engine.Current);

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;
    /// <summary>Layers whose colliders take pointer events (the camera's culling mask also applies).</summary>
    public int ColliderMask { get; set; } = ~(1 << 2);
    /// <summary>The camera for collider hits; when null, the screen camera tagged "MainCamera", else the deepest.</summary>
    public IWorldCamera? WorldCamera { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer event of a pointer that is down, or null.</summary>
    public PointerEvent? Pointer(int id) => _pointers.TryGetValue(id, out var p) ? p : null;

    public GameObject? Selected
    {
        get => _selected is { IsDestroyed: false } ? _selected : null;
        set
        {
            if (value == _selected) return;
            var old = _selected;
            _selected = value;
            if (old is { IsDestroyed: false }) foreach (var s in old.GetComponents<ISelectable>()) Safe(() => s.OnDeselect());
            if (value != null) foreach (var s in value.GetComponents<ISelectable>()) Safe(() => s.OnSelect());
        }
    }

    /// <summary>Whether a pointer is down whose drag would go to this object.</summary>
    public bool IsHeldBy(GameObject go)
    {
        foreach (var p in _pointers.Values) if (p.DragTarget == go) return true;
        return false;
    }

    GameObject? _wheelTarget;

    // Asked by the input at the start of a frame: a wheel over a scroll view scrolls it instead of pinching.
    bool ClaimWheel(Vector2 screen)
    {
        _wheelTarget = Enabled ? FindReceiver<IScrollReceiver>(Raycast(screen) is { IsUI: true } hit ? hit.GameObject : null) : null;
        return _wheelTarget != null;
    }

    /// <summary>Whether a UI raycast target lies under the pointer.</summary>
    public bool IsPointerOverUI() => IsOverUI(_engine.Input.PointerPosition);

    public bool IsOverUI(Vector2 screen) => RaycastAll(screen).Count > 0;

    /// <summary>Every UI raycast target under a screen point, topmost first.</summary>
    public IReadOnlyList<UIHit> RaycastAll(Vector2 screen)
    {
        var hits = new List<UIHit>();
        foreach (var canvas in UICanvases.Of(_engine).TopFirst()) { canvas.UpdateLayout(); canvas.Raycast(screen, hits); }
        return hits;
    }

    /// <summary>The topmost thing under a screen point: UI first, then colliders through the world camera.</summary>
    public PointerHit? Raycast(Vector2 screen)
    {
        _uiHits.Clear();
        foreach (var canvas in UICanvases.Of(_engine).TopFirst())
        {
            canvas.UpdateLayout();
            canvas.Raycast(screen, _uiHits);
            if (_uiHits.Count > 0) return new PointerHit(_uiHits[0].GameObject, _uiHits[0].Graphic, null, screen);
        }
        var cam = FindCamera();
        if (cam == null) return null;
        var world = cam.ScreenToWorld(screen);
        var hits = Physics2D.RaycastAll(_engine, world, Vector2.Zero, 0, ColliderMask & cam.CullingMask);
        return hits.Length > 0 ? new PointerHit(hits[0].GameObject, null, hits[0].Collider, world) : null;
    }

    IWorldCamera? FindCamera()
    {
        if (WorldCamera is Component { IsActiveAndEnabled: true } or not Component and not null) return WorldCamera;
        IWorldCamera? best = null;
        foreach (var c in _engine.FindComponents<IWorldCamera>())
        {
            if (!c.TargetsScreen || c is Component { IsActiveAndEnabled: false }) continue;
            if (c is Component comp && comp.GameObject.Tag == "MainCamera") return c;
            if (best == null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    // ---- per frame ----

    sealed class TickObserver(EventSystem owner) : IObserver<int>
    {
        public void OnNext(int frame)
        {
            try { owner.Process(); } catch (Exception ex) { Log.Exception(ex, "pointer events"); }
        }
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }

    void Process()
    {
        if (!Enabled) return;
        var input = _engine.Input;
        if (input.TouchSupported)
        {
            foreach (var t in input.Touches)
                Step(t.FingerId, t.Position, t.DeltaPosition, t.Phase == TouchPhase.Began,
                     t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        }
        else if (input.LeftPressed || input.LeftHeld || input.LeftReleased)
        {
            Step(0, input.PointerPosition, input.PointerDelta, input.LeftPressed, input.LeftReleased);
        }
        if (input.UiWheel != 0) Scroll(input.PointerPosition, input.UiWheel);
        TypedText(input);
    }

    void TypedText(InputState input)
    {
        if (Selected is { } sel) GiveText(sel, input);
    }

    // Apart, so the closure is made only when a field is selected, not every frame.
    static void GiveText(GameObject sel, InputState input)
    {
        foreach (var f in sel.GetComponents<InputField>())
            if (f.IsActiveAndEnabled) Safe(() => f.TakeInput(input));
    }

    void Scroll(Vector2 pos, float notches)
    {
        var target = _wheelTarget is { IsDestroyed: false } t ? t : null;
        _wheelTarget = null;
        if (target == null) return;
        var e = new PointerEvent { PointerId = -1, Position = pos, PressPosition = pos, ScrollDelta = new Vector2(0, notches) };
        Send<IScrollReceiver>(target, r => r.OnScroll(e));
    }

    void Step(int id, Vector2 pos, Vector2 delta, bool pressed, bool released)
    {
        if (pressed) Press(id, pos);
        if (!_pointers.TryGetValue(id, out var e)) return;
        e.Position = pos; e.Delta = delta;
        if (!pressed || delta != Vector2.Zero) Move(e);
        if (e.PendingDown != null && !e.IsDragging && !released && DelayOf(e) is { } delay
            && _engine.Time.RealTime - e.PendingSince >= delay) SendPendingDown(e);
        if (released) Release(e);
    }

    float? DelayOf(PointerEvent e)
    {
        if (e.DragTarget is not { IsDestroyed: false } drag) return null;
        foreach (var c in drag.Components)
            if (c is IDelaysContentPress d && c.IsActiveAndEnabled) return d.PressDelay;
        return null;
    }

    void SendPendingDown(PointerEvent e)
    {
        var down = e.PendingDown;
        e.PendingDown = null;
        if (down is { IsDestroyed: false }) Send<IPointerDownReceiver>(down, r => r.OnPointerDown(e));
    }

    void Press(int id, Vector2 pos)
    {
        var hit = Raycast(pos);
        var e = new PointerEvent
        {
            PointerId = id, Position = pos, PressPosition = pos, Hit = hit, PressHit = hit, EligibleForClick = true,
            Camera = FindCamera(),
        };
        e.WorldPosition = e.Camera?.ScreenToWorld(pos);
        _pointers[id] = e;
        var go = hit?.GameObject;

        var selectable = FindReceiver<ISelectable>(go);
        Selected = selectable;

        var down = FindReceiver<IPointerDownReceiver>(go);
        e.PressTarget = down ?? FindReceiver<IClickReceiver>(go);
        e.DragTarget = FindReceiver<IDragReceiver>(go);
        // Inside a scroll view the item's press waits to see whether the press becomes a scroll.
        if (down != null && e.DragTarget != null && e.DragTarget != down && DelayOf(e) is > 0)
        {
            e.PendingDown = down;
            e.PendingSince = _engine.Time.RealTime;
        }
        else if (down != null) Send<IPointerDownReceiver>(down, r => r.OnPointerDown(e));
        if (e.DragTarget != null) Send<IDragPrepareReceiver>(e.DragTarget, r => r.OnDragPrepare(e));
    }

    void Move(PointerEvent e)
    {
        e.WorldPosition = e.Camera?.ScreenToWorld(e.Position);
        if (e.DragTarget is not { IsDestroyed: false } target) return;
        if (!e.IsDragging)
        {
            if (e.UseDragThreshold && Vector2.Distance(e.Position, e.PressPosition) < DragThreshold) return;
            e.IsDragging = true;
            e.EligibleForClick = false;
            Send<IBeginDragReceiver>(target, r => r.OnBeginDrag(e));
            if (e.PendingDown != null)
            {
                // It never got its press, so it gets no release either.
                e.PendingDown = null;
                e.PressTarget = null;
            }
            else if (e.PressTarget != null && e.PressTarget != target)
            {
                // The press target lets go when someone else takes the drag.
                var press = e.PressTarget;
                e.PressTarget = null;
                Send<IPointerUpReceiver>(press, r => r.OnPointerUp(e));
            }
        }
        if (e.Delta != Vector2.Zero) Send<IDragReceiver>(target, r => r.OnDrag(e));
    }

    void Release(PointerEvent e)
    {
        _pointers.Remove(e.PointerId);
        e.Hit = Raycast(e.Position);
        e.WorldPosition = e.Camera?.ScreenToWorld(e.Position);
        if (e.PendingDown != null && !e.IsDragging) SendPendingDown(e);
        if (e.PressTarget is { IsDestroyed: false } press)
        {
            Send<IPointerUpReceiver>(press, r => r.OnPointerUp(e));
            var clickUnder = FindReceiver<IClickReceiver>(e.Hit?.GameObject);
            if (e.EligibleForClick && clickUnder == press) Send<IClickReceiver>(press, r => r.OnPointerClick(e));
        }
        if (e.IsDragging && e.DragTarget is { IsDestroyed: false } drag) Send<IEndDragReceiver>(drag, r => r.OnEndDrag(e));
        e.IsDragging = false;
    }

    /// <summary>Ends a running drag without a release: the drag target gets its end-drag now.</summary>
    public void EndDrag(int pointerId = 0)
    {
        if (!_pointers.TryGetValue(pointerId, out var e) || !e.IsDragging) return;
        e.IsDragging = false;
        var target = e.DragTarget;
        e.DragTarget = null;
        if (target is { IsDestroyed: false }) Send<IEndDragReceiver>(target, r => r.OnEndDrag(e));
    }

    /// <summary>The hit object or its nearest parent carrying an enabled receiver of type T.</summary>
    public static GameObject? FindReceiver<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        foreach (var c in go.Components.ToArray())
            if (c is T r && c.IsActiveAndEnabled) Safe(() => call(r));
    }

    static void Safe(Action a)
    {
        try { a(); } catch (Exception ex) { Log.Exception(ex, "pointer receiver"); }
    }
}
