/*
 * Turns the static drag events of DragAndDrop into OnIn and OnOut while enabled. Beginning a drag
 * adopts one sender and seeds _pieceAtRect; its drag events then compare the pointer with
 * scrollView and raise an event only when that flag flips. Ending the adopted drag clears the
 * state, so another piece can be adopted.
 */
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>Watches a dragged single piece and says when the pointer enters or leaves the tray's visible area.</summary>
public sealed class CheckPieceAtPaneZone : Component
{
    public RectTransform? scrollView;
    public bool _enable;
    public DragAndDrop? _currSender;
    public bool _needCheck, _pieceAtRect;

    public event Action<DragAndDrop>? OnIn;
    public event Action<DragAndDrop>? OnOut;

    public bool IsEnabled => _enable;

    public void Enable()
    {
        // A second call must not subscribe again, since Disable takes off only one subscription of
        // each handler.
        if (_enable) return;
        _enable = true;
        DragAndDrop.OnDragObj += OnDragItem;
        DragAndDrop.OnBeginDragObj += OnBeginDragItem;
        DragAndDrop.OnEndDragObj += OnEndDragItem;
    }

    public void Disable()
    {
        _enable = false;
        DragAndDrop.OnDragObj -= OnDragItem;
        DragAndDrop.OnBeginDragObj -= OnBeginDragItem;
        DragAndDrop.OnEndDragObj -= OnEndDragItem;
    }

    /// <summary>
    /// The drag events are static, so handlers left on them would still be called after this
    /// component is destroyed.
    /// </summary>
    protected override void OnDestroyed() => Disable();

    void OnBeginDragItem(DragAndDrop obj)
    {
        // Groups are never watched, so they never enter the tray.
        if (_currSender != null || obj.GetComponent<ConnectItem>() is not { CountConnect: 1 }) return;
        _currSender = obj;
        _needCheck = true;
        // A piece recorded as not at the scene starts as inside, so dragging it out raises OnOut
        // with no OnIn before it; a piece without a record starts as outside.
        _pieceAtRect = obj.GetComponent<PieceAtPaneInfo>() is { atScene: false };
    }

    void OnDragItem(DragAndDrop obj)
    {
        if (!_needCheck || obj != _currSender || scrollView == null) return;
        if (scrollView.ContainsWorldPoint(DragAndDrop.PointerScreen()))
        {
            if (!_pieceAtRect)
            {
                _pieceAtRect = true;
                OnIn?.Invoke(obj);
            }
            // A piece over the tray is never drawn below the tray's middle.
            if (Camera.Main is { } cam)
            {
                var o = scrollView.Transform.Position;
                // The rect's position is taken as screen coordinates, so it is converted before
                // the comparison with the piece's world height.
                float floor = cam.ScreenToWorldPoint(new Vector2(o.X, o.Y)).Y;
                var p = obj.Transform.Position;
                if (p.Y < floor) obj.Transform.Position = p with { Y = floor };
            }
        }
        else if (_pieceAtRect)
        {
            _pieceAtRect = false;
            OnOut?.Invoke(obj);
        }
    }

    void OnEndDragItem(DragAndDrop obj)
    {
        if (obj == _currSender) ResetVal();
    }

    void ResetVal()
    {
        _needCheck = false;
        _pieceAtRect = false;
        _currSender = null;
    }
}
