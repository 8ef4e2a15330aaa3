using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Turns the first finger (the mouse) into presses, drags and releases of pieces: picks the piece
/// under the press, blocks the camera pan while one is held, starts its drag once it moves and ends
/// it on release. Its press and release events feed the tap turn.
/// </summary>
public sealed class SingleDradAndDropController : Component
{
    public enum StateDrag { free = 0, partPress = 1, partMove = 2, Bg = 3 }

    public const string PieceLayer = "PiceCollider", DragLayer = "DragCollider", BlockLayer = "BlockRay";
    const float RayLength = 650;
    public float radiusDragDot = 0.15f;
    public DragAndDrop? _moveObj;
    public StateDrag _state = StateDrag.free;
    bool _active = true;

    static PuzzleStatics S => PuzzleStatics.Current;
    public static event Action<DragAndDrop?, Vector2>? OnPointDown { add => S.OnPointDown += value; remove => S.OnPointDown -= value; }
    public static event Action<DragAndDrop?, Vector2>? OnPointUp { add => S.OnPointUp += value; remove => S.OnPointUp -= value; }

    public StateDrag State => _state;
    public void Active(bool on) => _active = on;
    public bool IsActive => _active;
    public void SetradiusDrag(float r) => radiusDragDot = r;

    static Vector2 PointerWorld()
    {
        var screen = Engine.Current.Input.PointerPosition;
        return Camera.Main?.ScreenToWorldPoint(screen) ?? screen;
    }

    protected override void OnUpdate()
    {
        if (!_active) return;
        var input = Engine.Input;
        // A held piece starts its drag once it has moved at all.
        if (input.LeftHeld && _state == StateDrag.partPress && _moveObj != null && _moveObj.IsTryDragging)
        {
            _state = StateDrag.partMove;
            _moveObj.OnBeginDrag();
        }
        if (input.LeftPressed && !Press()) return;
        if (input.LeftReleased)
        {
            _state = StateDrag.free;
            MoveCamera.SetBlockMove(false);
            if (_moveObj != null)
            {
                var obj = _moveObj;
                obj.OnPointerUp();
                if (obj.IsDrag) obj.OnEndDrag();
                S.OnPointUp?.Invoke(obj, PointerWorld());
                _moveObj = null;
            }
        }
        _moveObj?.OnDrag();
    }

    /// <summary>False when the frame's work ends here (a blocking collider, or no top piece in the radius).</summary>
    bool Press()
    {
        // A press on the scene's UI (the reference window, a button) is that UI's, not a piece's below it.
        if (EventSystem.Of(Engine).IsOverUI(Engine.Input.PointerPosition)) return false;
        var w = PointerWorld();
        int mask = Layers.Mask(PieceLayer, DragLayer, BlockLayer);
        int block = Layers.NameToLayer(BlockLayer), drag = Layers.NameToLayer(DragLayer);
        var hits = Physics2D.RaycastAll(w, Vector2.Zero, RayLength, mask).Select(h => h.Collider).ToArray();
        DragAndDrop? picked = null;
        foreach (var h in hits)
        {
            if (h.Layer == block) return false;
            if (h.Layer == drag) { picked = h.GetComponentInParent<DragAndDrop>(); break; }
        }
        if (picked == null)
        {
            int top = GetTopHit(hits, PieceLayer);
            if (top >= 0) picked = hits[top].GetComponentInParent<DragAndDrop>();
            else
            {
                var near = Physics2D.OverlapCircleAll(w, radiusDragDot, Layers.Mask(PieceLayer));
                if (near.Length > 0)
                {
                    int t = GetTopHit(near, PieceLayer);
                    if (t < 0) return false;
                    picked = near[t].GetComponentInParent<DragAndDrop>();
                }
            }
        }
        if (picked != null)
        {
            NeedMove(picked);
            S.OnPointDown?.Invoke(picked, w);
        }
        else
        {
            _state = StateDrag.Bg;
            MoveCamera.SetBlockMove(false);
        }
        return true;
    }

    /// <summary>Index of the piece collider with the highest drawing order; −1 when none.</summary>
    public static int GetTopHit(IReadOnlyList<Collider2D> hits, string layer)
    {
        int li = Layers.NameToLayer(layer), best = -1, bestOrder = -1;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Layer != li) continue;
            var oi = hits[i].Transform.Parent?.GameObject.GetComponent<OrderIndex>();
            if (oi == null) continue;
            if (oi._sortingOrder > bestOrder) { best = i; bestOrder = oi._sortingOrder; }
        }
        return best;
    }

    public bool NeedMove(DragAndDrop obj)
    {
        if (_moveObj != null) return false;
        _moveObj = obj;
        _state = StateDrag.partPress;
        MoveCamera.SetBlockMove(true);
        obj.OnPointerDown();
        return true;
    }

    protected override void OnDestroyed()
    {
        // Leaving mid-press must not leave the pan blocked for the next board.
        if (_state is StateDrag.partPress or StateDrag.partMove) MoveCamera.SetBlockMove(false);
        if (_moveObj is { IsDrag: true } m) { m.blockThisDrag = false; m.OnEndDrag(); }
        _moveObj = null;
    }
}
