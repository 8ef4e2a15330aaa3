using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

// Stand-in for the board background's pointer drag events until the platform's event system lands:
// a press that hit no piece starts the pan once the pointer moves, and the release ends it.
public sealed class BackgroundPan : Component
{
    SingleDradAndDropController? _drag;
    MoveCamera? _pan;
    bool _panning;

    public void Ini(SingleDradAndDropController drag, MoveCamera pan) { _drag = drag; _pan = pan; }

    protected override void OnUpdate()
    {
        if (_drag == null || _pan == null) return;
        var input = Engine.Input;
        if (!_panning && input.LeftHeld && !input.LeftPressed && _drag.State == SingleDradAndDropController.StateDrag.Bg && input.PointerDelta != System.Numerics.Vector2.Zero)
        {
            _panning = true;
            _pan.OnBeginDrag();
        }
        if (_panning && !input.LeftHeld) { _panning = false; _pan.OnEndDrag(); }
    }
}
