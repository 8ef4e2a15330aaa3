using System.Numerics;

namespace Jigsaw.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger. Positions are screen pixels with the origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key
{
    None, Escape, Enter, Backspace, Tab, Space, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, Plus, Minus,
}

/// <summary>What the host saw this frame: the pointer, its buttons, the wheel, keys and typed text.</summary>
public sealed class RawInput
{
    public Vector2 Pointer;          // bottom-left origin
    public bool LeftDown, RightDown;
    public float Wheel;
    public readonly List<Key> Pressed = new();
    public readonly List<Key> Released = new();
    public string Typed = "";

    public void ClearEdges() { Pressed.Clear(); Released.Clear(); Wheel = 0; Typed = ""; }
}

/// <summary>
/// Input of one frame, built from the host's raw input. The mouse is touch 0; a desktop has no real
/// touch screen, so <see cref="TouchSupported"/> is false.
/// </summary>
public sealed class InputState
{
    readonly List<Touch> _touches = new();
    readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    bool _wasLeftDown, _wasRightDown;
    Vector2 _lastPointer;
    bool _hasPointer;

    public bool TouchSupported { get; set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool LeftPressed { get; private set; }
    public bool LeftReleased { get; private set; }
    public bool RightHeld { get; private set; }
    public bool RightPressed { get; private set; }
    public bool RightReleased { get; private set; }
    public float Wheel { get; private set; }
    /// <summary>The part of <see cref="Wheel"/> that a scroll view under the pointer took this frame; the pinch stand-in ignores it.</summary>
    public float UiWheel { get; private set; }
    /// <summary>Asked with the pointer when the wheel turns: true when something under it scrolls by the wheel (the event system sets it).</summary>
    public Func<Vector2, bool>? WheelClaim { get; set; }
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
    /// <summary>The device back key; Escape on the desktop.</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    /// <summary>Extra touches a host or a gesture stand-in adds this frame (a two-finger pinch, say).</summary>
    public List<Touch> ExtraTouches { get; } = new();

    /// <summary>The desktop's pinch stand-in (wheel and right-button drag); on by default.</summary>
    public PinchStandIn Pinch { get; } = new();

    internal void Update(RawInput raw)
    {
        PointerDelta = _hasPointer ? raw.Pointer - _lastPointer : Vector2.Zero;
        PointerPosition = raw.Pointer;
        _lastPointer = raw.Pointer;
        _hasPointer = true;
        LeftPressed = raw.LeftDown && !_wasLeftDown;
        LeftReleased = !raw.LeftDown && _wasLeftDown;
        LeftHeld = raw.LeftDown;
        RightPressed = raw.RightDown && !_wasRightDown;
        RightReleased = !raw.RightDown && _wasRightDown;
        RightHeld = raw.RightDown;
        Wheel = raw.Wheel;
        UiWheel = Wheel != 0 && WheelClaim is { } claim && claim(PointerPosition) ? Wheel : 0;
        TypedText = raw.Typed;
        _down.Clear(); _up.Clear();
        foreach (var k in raw.Pressed) { _down.Add(k); _held.Add(k); }
        foreach (var k in raw.Released) { _up.Add(k); _held.Remove(k); }

        _touches.Clear();
        if (LeftPressed) _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
        else if (LeftReleased) _touches.Add(new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended));
        else if (LeftHeld)
            _touches.Add(new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        if (!TouchSupported && !LeftHeld && !LeftReleased) Pinch.Step(this, _touches);
        _touches.AddRange(ExtraTouches);
        ExtraTouches.Clear();
        _wasLeftDown = raw.LeftDown;
        _wasRightDown = raw.RightDown;
    }
}

/// <summary>The running engine's input.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool TouchSupported => S.TouchSupported;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool BackPressed => S.BackPressed;
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static string TypedText => S.TypedText;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static float Wheel => S.Wheel;
    /// <summary>Mouse buttons: 0 left, 1 right.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? S.LeftHeld : button == 1 && S.RightHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 ? S.LeftPressed : button == 1 && S.RightPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 ? S.LeftReleased : button == 1 && S.RightReleased;
}

/// <summary>
/// Two fake fingers on either side of the pointer, so a desktop can pinch. A wheel turn opens a
/// gesture at <see cref="StartSpread"/> px, and each notch then widens (up) or narrows (down) it
/// by <see cref="SpreadPerNotch"/> px from the next frame on; the gesture ends
/// <see cref="WheelHoldFrames"/> frames after the last notch. A right-button drag does the same,
/// the vertical travel since the press widening the spread, and its sideways travel turns the
/// fingers about their centre by <see cref="TurnDegreesPerPixel"/> a pixel (rightwards clockwise),
/// so a desktop can make the two-finger turn too. The fingers are centred on the pointer (for the
/// right drag, on where it was pressed) and start on a horizontal line.
/// </summary>
public sealed class PinchStandIn
{
    public bool Enabled { get; set; } = true;
    public float StartSpread { get; set; } = 200f;
    public float SpreadPerNotch { get; set; } = 40f;
    public float MinSpread { get; set; } = 20f;
    public int WheelHoldFrames { get; set; } = 12;
    public float TurnDegreesPerPixel { get; set; } = 0.5f;

    enum Mode { None, Wheel, RightDrag }
    Mode _mode;
    bool _began, _ending;
    float _spread, _pendingNotches, _turn;
    int _idleFrames;
    Vector2 _centre, _rightPress;
    Vector2 _p0, _p1;

    public bool Active => _mode != Mode.None;

    internal void Step(InputState s, List<Touch> touches)
    {
        if (_ending) { _mode = Mode.None; _ending = false; }
        if (!Enabled) { _mode = Mode.None; return; }

        // A wheel that a scroll view took is not a pinch.
        float wheel = s.Wheel - s.UiWheel;
        if (_mode == Mode.None)
        {
            if (s.RightPressed) { _mode = Mode.RightDrag; _rightPress = s.PointerPosition; Begin(s.PointerPosition); }
            else if (wheel != 0) { _mode = Mode.Wheel; _pendingNotches = wheel; Begin(s.PointerPosition); }
            else return;
        }
        else if (_mode == Mode.Wheel)
        {
            _centre = s.PointerPosition;
            _spread = MathF.Max(MinSpread, _spread + _pendingNotches * SpreadPerNotch);
            _pendingNotches = wheel;
            _idleFrames = wheel != 0 ? 0 : _idleFrames + 1;
            if (_idleFrames >= WheelHoldFrames && _pendingNotches == 0) _ending = true;
        }
        else
        {
            _spread = MathF.Max(MinSpread, StartSpread + (s.PointerPosition.Y - _rightPress.Y));
            _turn = -(s.PointerPosition.X - _rightPress.X) * TurnDegreesPerPixel;
            if (!s.RightHeld) _ending = true;
        }

        float rad = _turn * MathF.PI / 180f;
        var half = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (_spread / 2);
        Vector2 q0 = _centre - half, q1 = _centre + half;
        TouchPhase phase = _began ? TouchPhase.Began : _ending ? TouchPhase.Ended : (q0 == _p0 && q1 == _p1 ? TouchPhase.Stationary : TouchPhase.Moved);
        touches.Add(new Touch(0, q0, _began ? Vector2.Zero : q0 - _p0, phase));
        touches.Add(new Touch(1, q1, _began ? Vector2.Zero : q1 - _p1, phase));
        _p0 = q0; _p1 = q1;
        _began = false;
    }

    void Begin(Vector2 centre)
    {
        _centre = centre; _spread = StartSpread; _turn = 0; _idleFrames = 0; _began = true; _ending = false;
    }
}
