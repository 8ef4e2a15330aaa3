using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// A scroll bar: a track (this object's rectangle) with a handle whose length is <see cref="Size"/>
/// of the track and whose place is <see cref="Value"/> (0 the left / bottom end). Pressing the track
/// moves the handle there, dragging it follows the pointer from where it was taken. A scroll view
/// linked to it keeps it in step with its content and follows it.
/// </summary>
public sealed class Scrollbar : Selectable, IDragPrepareReceiver, IDragReceiver
{
    float _value, _size = 0.2f, _grab;

    public RectTransform? HandleRect { get; set; }
    public bool Vertical { get; set; }
    public UIEvent<float> ValueChanged { get; private set; } = new();

    public float Value { get => _value; set => Set(value, true); }
    public float Size { get => _size; set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    int Axis => Vertical ? 1 : 0;

    void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float start = _value * (1 - _size);
        var min = Vector2.Zero; var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.SetAnchors(min, max);
    }

    public void OnDragPrepare(PointerEvent e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        // Taken by the handle it keeps its offset; a press on the track brings the handle's middle there.
        float along = Along(e.Position), start = _value * (1 - _size);
        _grab = along >= start && along <= start + _size ? along - start : _size / 2;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e) { if (IsInteractable) Follow(e.Position); }

    float Along(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>()!;
        var local = rt.WorldToLocal(screen);
        var r = rt.Rect;
        return Axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
    }

    void Follow(Vector2 screen)
    {
        float free = 1 - _size;
        Value = free <= 0 ? 0 : (Along(screen) - _grab) / free;
    }

    protected override void OnCloned(Component original) => ValueChanged = new UIEvent<float>();
}
