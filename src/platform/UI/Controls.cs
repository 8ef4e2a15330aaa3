/*
 * Turns pointer events routed by EventSystem into control state, visuals and value events.
 * Selectable tracks the press and repaints through Refresh, and the derived controls add their own
 * value on top. Toggle, Slider and InputField store a new value and update their visuals before
 * notifying, so a listener reads the finished state. InputField also depends on the event system's
 * selection: being selected gives it focus, and typed text then reaches it through TakeInput.
 */
using System.Numerics;

namespace Jigsaw.Platform;

public enum Transition { None, ColorTint, Scale }

/// <summary>
/// Base of the controls: an interactable flag (also off when a canvas group above says so) and a
/// press feedback on a target graphic, by colour tint or by scaling the object.
/// </summary>
public abstract class Selectable : Component, IPointerDownReceiver, IPointerUpReceiver
{
    bool _interactable = true, _pressed;
    /// <summary>
    /// Scale captured in OnCreate. Scale feedback is computed from it, so a LocalScale set later is
    /// overwritten by the next Refresh in Scale mode.
    /// </summary>
    Vector3 _restScale = Vector3.One;

    public bool Interactable { get => _interactable; set { _interactable = value; Refresh(); } }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale { get; set; } = 0.9f;

    public bool IsInteractable => _interactable && CanvasGroup.AllowsInteraction(GameObject);
    public bool IsPressed => _pressed;

    protected override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        _restScale = Transform.LocalScale;
        Refresh();
    }

    /// <summary>
    /// EventSystem sends events only to active, enabled components, so a control disabled during a
    /// press would miss its pointer-up and come back still looking pressed.
    /// </summary>
    protected override void OnDisabled() { _pressed = false; Refresh(); }

    public virtual void OnPointerDown(PointerEvent e) { if (!IsInteractable) return; _pressed = true; Refresh(); }
    /// <summary>
    /// Unlike the down, this skips the interactable check, so a control switched off while held
    /// still lets go.
    /// </summary>
    public virtual void OnPointerUp(PointerEvent e) { _pressed = false; Refresh(); }

    void Refresh()
    {
        // Interactable can be set before the component belongs to an object; OnCreate then applies
        // the look.
        if (GameObject == null) return;
        switch (Transition)
        {
            case Transition.ColorTint when TargetGraphic != null:
                // Disabled wins over pressed.
                TargetGraphic.StateTint = !IsInteractable ? DisabledColor : _pressed ? PressedColor : NormalColor;
                break;
            case Transition.Scale:
                // Multiplying the rest scale keeps repeated presses from compounding: rest 2 with
                // PressedScale 0.9 shows 1.8 while held, then 2 again.
                Transform.LocalScale = _pressed && IsInteractable ? _restScale * PressedScale : _restScale;
                break;
        }
    }
}

/// <summary>A button: <see cref="Click"/> runs on a press and release over it, unless a drag came between.</summary>
public sealed class Button : Selectable, IClickReceiver
{
    public UIEvent Click { get; private set; } = new();

    public void OnPointerClick(PointerEvent e) { if (IsInteractable && IsActiveAndEnabled) Click.Invoke(); }

    /// <summary>
    /// A fresh event keeps the clone from calling the original's listeners.
    /// </summary>
    protected override void OnCloned(Component original) => Click = new UIEvent();
}

/// <summary>An on/off switch; its <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Selectable, IClickReceiver
{
    bool _isOn;
    public Graphic? Checkmark { get; set; }
    public UIEvent<bool> ValueChanged { get; private set; } = new();

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    void Set(bool on, bool notify)
    {
        // Runs before the equality check, so setting the same state again still syncs a checkmark
        // assigned later.
        if (Checkmark != null) Checkmark.Enabled = on;
        if (_isOn == on) return;
        _isOn = on;
        if (notify) ValueChanged.Invoke(on);
    }

    protected override void OnStart() { if (Checkmark != null) Checkmark.Enabled = _isOn; }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable) IsOn = !_isOn; }

    protected override void OnCloned(Component original) => ValueChanged = new UIEvent<bool>();
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the
/// slider's rectangle; the fill rectangle's anchors and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragPrepareReceiver, IDragReceiver
{
    float _value, _min, _max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public UIEvent<float> ValueChanged { get; private set; } = new();

    /// <summary>
    /// Re-clamps the current value into the new range and redraws without raising ValueChanged.
    /// With Max at 1, setting Min to 10 moves a value of 0 to 1.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, false); } }
    public float Max { get => _max; set { _max = value; Set(_value, false); } }
    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. Reversed bounds work too: Min 10,
        // Max 0 and value 7 give 0.3.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when min exceeds max, which can happen
        // while Min and Max are set one after the other.
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Needed even when the value is unchanged: value 5 in 0..10 sits at 0.5, but after Max
        // becomes 20 it sits at 0.25.
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // A reversed fill grows from the far edge: t = 0.25 spans 0.75 to 1 on the axis,
            // against 0 to 0.25 otherwise.
            if (Reversed) { if (axis == 0) min.X = 1 - t; else min.Y = 1 - t; }
            else { if (axis == 0) max.X = t; else max.Y = t; }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            float p = Reversed ? 1 - t : t;
            // Both anchors share one point along the axis and stretch fully across it, so t = 0.25
            // left to right gives (0.25, 0) and (0.25, 1).
            var min = axis == 0 ? new Vector2(p, 0) : new Vector2(0, p);
            var max = axis == 0 ? new Vector2(p, 1) : new Vector2(1, p);
            HandleRect.SetAnchors(min, max);
        }
    }

    /// <summary>
    /// Lets the drag begin on the first movement instead of after DragThreshold pixels.
    /// </summary>
    public void OnDragPrepare(PointerEvent e) { e.UseDragThreshold = false; }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) FollowPointer(e.Position);
    }

    public void OnDrag(PointerEvent e) { if (IsInteractable) FollowPointer(e.Position); }

    void FollowPointer(Vector2 screen)
    {
        // Fill anchors are fractions of the parent, so measuring there makes the fill's edge meet
        // the pointer. Without a fill parent, the slider's object must have a RectTransform.
        var area = (FillRect?.ParentRectTransform ?? GetComponent<RectTransform>())!;
        var local = area.WorldToLocal(screen);
        var r = area.Rect;
        // Offset from the rectangle's own start: X = -100, width 200 and local X 50 give 0.75, or
        // 0.25 once reversed.
        float t = Vertical ? (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width;
        if (Reversed) t = 1 - t;
        // The setter clamps to 0..1, so dragging past an end holds the value there.
        NormalizedValue = t;
    }

    protected override void OnCloned(Component original) => ValueChanged = new UIEvent<float>();
}

/// <summary>
/// A one-line or multi-line text entry: a click selects it, then typed text is inserted at the end
/// (Backspace deletes, Enter ends editing unless multi-line). The text shows in <see cref="TextView"/>,
/// the <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IClickReceiver, ISelectable
{
    string _text = "";

    public Label? TextView { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }
    public bool IsFocused { get; private set; }
    public UIEvent<string> ValueChanged { get; private set; } = new();
    public UIEvent<string> EndEdit { get; private set; } = new();

    public string Text
    {
        get => _text;
        // Null becomes empty text. Unchanged text is still shown, which fills a TextView assigned
        // later, but raises no event.
        set { var v = Limit(value ?? ""); if (v == _text) { Show(); return; } _text = v; Show(); ValueChanged.Invoke(v); }
    }

    public void SetTextWithoutNotify(string v) { _text = Limit(v ?? ""); Show(); }

    /// <summary>
    /// Applied when text is set, so lowering CharacterLimit leaves the current text alone until the
    /// next change.
    /// </summary>
    string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    protected override void OnStart() => Show();

    void Show()
    {
        if (TextView != null) TextView.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>
    /// The press normally selected this object already; assigning the same selection returns early,
    /// so OnSelect does not run twice.
    /// </summary>
    public void OnPointerClick(PointerEvent e) { if (IsInteractable) EventSystem.Of(Engine).Selected = GameObject; }
    public void OnSelect() { if (IsInteractable) IsFocused = true; }
    public void OnDeselect()
    {
        // A field that was selected while not interactable never gained focus, so it raises no
        // EndEdit.
        if (!IsFocused) return;
        IsFocused = false;
        EndEdit.Invoke(_text);
    }

    /// <summary>
    /// Called by EventSystem each frame while this object is selected. Edits gather in a local
    /// string and are assigned once, so ValueChanged fires at most once per call and the limit
    /// applies to the result: with limit 3, "abc" plus typed "d" and '\b' stays "abc".
    /// </summary>
    internal void TakeInput(InputState input)
    {
        if (!IsFocused) return;
        var s = _text;
        foreach (char c in input.TypedText)
        {
            if (c == '\b') { if (s.Length > 0) s = s[..^1]; continue; }
            if (c == '\n' || c == '\r') { if (MultiLine) s += '\n'; continue; }
            if (!char.IsControl(c)) s += c;
        }
        if (input.GetKeyDown(Key.Backspace) && s.Length > 0) s = s[..^1];
        Text = s;
        // Clearing the selection runs OnDeselect, so this must follow the Text assignment for
        // EndEdit to carry this frame's typing.
        if (input.GetKeyDown(Key.Enter) && !MultiLine) EventSystem.Of(Engine).Selected = null;
    }

    protected override void OnCloned(Component original) { ValueChanged = new UIEvent<string>(); EndEdit = new UIEvent<string>(); }
}
