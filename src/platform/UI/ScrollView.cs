using System.Numerics;

namespace Jigsaw.Platform;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (add a
/// <see cref="RectMask"/> there to clip). Past the ends it stretches and springs back
/// (<see cref="MovementType.Elastic"/>) or stops (<see cref="MovementType.Clamped"/>); after a
/// release it glides on with <see cref="Velocity"/> (canvas units per second) decaying by
/// <see cref="DecelerationRate"/> per second. Runs on real time. Normalised position 0 shows the
/// content's left / bottom end, 1 its right / top end.
/// </summary>
public class ScrollRect : Component, IDragPrepareReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver, IDelaysContentPress
{
    Vector2 _velocity, _pointerStart, _contentStart, _prevPosition, _wheelPending;
    Rect _viewBounds, _contentBounds, _prevView, _prevContent;
    bool _dragging, _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units one wheel notch scrolls; the content glides there over a few frames.</summary>
    public float ScrollSensitivity { get; set; } = 160;
    /// <summary>Seconds a press on the content waits before the item under it is pressed, so that a drag never presses it.</summary>
    public float PressDelay { get; set; } = 0.12f;

    float _barWritten = float.NaN;

    /// <summary>A scroll bar kept in step with the horizontal position; dragging it scrolls the view.</summary>
    public Scrollbar? HorizontalScrollbar { get; set; }

    public UIEvent<Vector2> ValueChanged { get; private set; } = new();
    public UIEvent<PointerEvent> DragBegan { get; private set; } = new();
    public UIEvent<PointerEvent> DragEnded { get; private set; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;
    /// <summary>A pointer is down that this view would scroll if it moved (pressed on the view or on its content).</summary>
    public bool IsHeld => EventSystem.Of(Engine).IsHeldBy(GameObject);

    RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    protected override void OnCloned(Component original)
    {
        ValueChanged = new(); DragBegan = new(); DragEnded = new();
        _wheelPending = Vector2.Zero;

    }

    public void StopMovement() { _velocity = Vector2.Zero; _wheelPending = Vector2.Zero; }

    /// <summary>Ends the running drag now, as a release would; later drag moves of the same press are ignored.</summary>
    public void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        DragEnded.Invoke(EventSystem.Of(Engine).Pointer(0) ?? new PointerEvent());
    }

    // ---- pointer ----

    public void OnDragPrepare(PointerEvent e) { _velocity = Vector2.Zero; _wheelPending = Vector2.Zero; }

    /// <summary>
    /// A wheel turn over the view: the vertical axis scrolls when the view scrolls vertically, else the
    /// horizontal one; wheel up shows more of the top / left end.
    /// </summary>
    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null || _dragging) return;
        float notches = e.ScrollDelta.Y;
        _velocity = Vector2.Zero;
        if (Vertical) _wheelPending.Y -= notches * ScrollSensitivity;
        else if (Horizontal) _wheelPending.X += notches * ScrollSensitivity;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        _pointerStart = View.WorldToLocal(e.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        DragBegan.Invoke(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var cursor = View.WorldToLocal(e.Position);
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        DragEnded.Invoke(e);
    }

    // ---- position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        float cSize = Axis(_contentBounds.Size, axis), vSize = Axis(_viewBounds.Size, axis);
        float cMin = Axis(_contentBounds.Min, axis), vMin = Axis(_viewBounds.Min, axis);
        if (cSize <= vSize + 1e-4f) return vMin > cMin + 1e-4f ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = Axis(_contentBounds.Size, axis) - Axis(_viewBounds.Size, axis);
        float targetMin = Axis(_viewBounds.Min, axis) - value * hidden;
        float shift = targetMin - Axis(_contentBounds.Min, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        _wheelPending = axis == 0 ? _wheelPending with { X = 0 } : _wheelPending with { Y = 0 };
        UpdateBounds();
    }

    void SetContentPosition(Vector2 p)
    {
        var cur = Content!.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p != cur) { Content.AnchoredPosition = p; UpdateBounds(); }
    }

    // ---- per frame ----

    protected override void OnLateUpdate()
    {
        if (Content == null) return;
        GetComponentInParent<Canvas>()?.RootCanvas.UpdateLayout();
        UpdateBounds();
        float dt = Engine.Time.UnscaledDelta;
        // The bar moved since this view last wrote it: the player drags it.
        if (HorizontalScrollbar is { } moved && !float.IsNaN(_barWritten) && moved.Value != _barWritten)
        {
            HorizontalNormalizedPosition = moved.Value;
            _barWritten = moved.Value;
        }
        if (_wheelPending != Vector2.Zero && !_dragging && dt > 0) WheelStep(dt);
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Axis(_velocity, axis), pos = Axis(position, axis), off = Axis(offset, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    pos = Damp.Smooth(pos, pos + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else GlideStep(axis, ref pos, ref v, dt);
                position = SetAxis(position, axis, pos);
                _velocity = SetAxis(_velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var measured = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1, dt * 10));
        }
        if (HorizontalScrollbar is { } bar)
        {
            bar.Size = _contentBounds.Width > 0 ? Math.Clamp(_viewBounds.Width / _contentBounds.Width, 0, 1) : 1;
            bar.SetValueWithoutNotify(_barWritten = Math.Clamp(HorizontalNormalizedPosition, 0, 1));
        }
        if (!_hasPrev || _viewBounds != _prevView || _contentBounds != _prevContent || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev) ValueChanged.Invoke(NormalizedPosition);
            _prevView = _viewBounds; _prevContent = _contentBounds; _prevPosition = Content.AnchoredPosition; _hasPrev = true;
        }
    }

    // Eases toward the wheel's target, never past the content's ends.
    void WheelStep(float dt)
    {
        var step = _wheelPending * (1 - MathF.Exp(-dt / 0.07f));
        if (MathF.Abs(_wheelPending.X - step.X) < 0.5f) step.X = _wheelPending.X;
        if (MathF.Abs(_wheelPending.Y - step.Y) < 0.5f) step.Y = _wheelPending.Y;
        _wheelPending -= step;
        if (MovementType != MovementType.Unrestricted)
        {
            var past = CalculateOffset(step);
            if (past.X != 0) { step.X += past.X; _wheelPending.X = 0; }
            if (past.Y != 0) { step.Y += past.Y; _wheelPending.Y = 0; }
        }
        SetContentPosition(Content!.AnchoredPosition + step);
    }

    /// <summary>
    /// The free glide of one axis after a release (no elastic pull). Override to change the glide;
    /// the default decays the velocity by <see cref="DecelerationRate"/> per second.
    /// </summary>
    protected virtual void GlideStep(int axis, ref float position, ref float velocity, float dt)
    {
        if (!Inertia) { velocity = 0; return; }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1) velocity = 0;
        position += velocity * dt;
    }

    // ---- bounds in the viewport's space ----

    void UpdateBounds()
    {
        var view = View;
        _viewBounds = view.Rect;
        if (Content == null) { _contentBounds = default; return; }
        var c = Content.WorldCorners;
        var min = Vector2.Min(Vector2.Min(view.WorldToLocal(c.BottomLeft), view.WorldToLocal(c.TopLeft)), Vector2.Min(view.WorldToLocal(c.TopRight), view.WorldToLocal(c.BottomRight)));
        var max = Vector2.Max(Vector2.Max(view.WorldToLocal(c.BottomLeft), view.WorldToLocal(c.TopLeft)), Vector2.Max(view.WorldToLocal(c.TopRight), view.WorldToLocal(c.BottomRight)));
        var size = max - min; var centre = (min + max) / 2;
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta; var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOff = _viewBounds.XMax - max.X, minOff = _viewBounds.X - min.X;
            if (minOff < -0.001f) offset.X = minOff;
            else if (maxOff > 0.001f) offset.X = maxOff;
        }
        if (Vertical)
        {
            float maxOff = _viewBounds.YMax - max.Y, minOff = _viewBounds.Y - min.Y;
            if (maxOff > 0.001f) offset.Y = maxOff;
            else if (minOff < -0.001f) offset.Y = minOff;
        }
        return offset;
    }

    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    static float Axis(Vector2 v, int a) => a == 0 ? v.X : v.Y;
    static Vector2 SetAxis(Vector2 v, int a, float x) => a == 0 ? v with { X = x } : v with { Y = x };
}

/// <summary>Critically damped spring steps.</summary>
public static class Damp
{
    /// <summary>One step from current toward target that settles in about smoothTime seconds; velocity is carried between calls.</summary>
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target, goal = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (goal - current > 0 == output > goal) { output = goal; velocity = dt > 0 ? (output - goal) / dt : 0; }
        return output;
    }
}
