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
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
    /// <summary>The device back key; Escape on the desktop.</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    /// <summary>Extra touches a host or a gesture stand-in adds this frame (a two-finger pinch, say).</summary>
    public List<Touch> ExtraTouches { get; } = new();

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
        TypedText = raw.Typed;
        _down.Clear(); _up.Clear();
        foreach (var k in raw.Pressed) { _down.Add(k); _held.Add(k); }
        foreach (var k in raw.Released) { _up.Add(k); _held.Remove(k); }

        _touches.Clear();
        if (LeftPressed) _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
        else if (LeftReleased) _touches.Add(new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended));
        else if (LeftHeld)
            _touches.Add(new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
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
}
