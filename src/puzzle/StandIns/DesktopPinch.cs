using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

// Stand-in for the platform's desktop pinch until it lands: the wheel and a right-button drag become
// two fingers about the pointer (wheel) or the press point (right drag), for the next frame.
public sealed class DesktopPinch : Component
{
    const float Start = 200f;
    float _wheelDistance;
    int _idleFrames = -1;
    Vector2 _rightPivot;

    protected override void OnLateUpdate()
    {
        var input = Engine.Input;
        if (input.TouchCount >= 2 && _idleFrames < 0 && !input.RightHeld) return; // real fingers
        if (input.RightPressed) _rightPivot = input.PointerPosition;
        if (input.RightHeld)
        {
            float d = MathF.Max(20, Start + (input.PointerPosition.Y - _rightPivot.Y) * 2);
            Add(input, _rightPivot, d);
            return;
        }
        if (input.Wheel != 0)
        {
            if (_idleFrames < 0) { _wheelDistance = Start; Add(input, input.PointerPosition, _wheelDistance); _idleFrames = 0; }
            // Past the pinch threshold at once, then a step per notch.
            _wheelDistance *= MathF.Pow(1.25f, input.Wheel);
            if (MathF.Abs(_wheelDistance - Start) < 40) _wheelDistance = Start + MathF.Sign(input.Wheel) * 40;
            _idleFrames = 0;
        }
        if (_idleFrames >= 0)
        {
            if (_idleFrames++ > 6) { _idleFrames = -1; return; }
            Add(input, input.PointerPosition, _wheelDistance);
        }
    }

    static void Add(InputState input, Vector2 centre, float distance)
    {
        var half = new Vector2(distance / 2, 0);
        input.ExtraTouches.Add(new Touch(1, centre - half, Vector2.Zero, TouchPhase.Moved));
        input.ExtraTouches.Add(new Touch(2, centre + half, Vector2.Zero, TouchPhase.Moved));
    }
}
