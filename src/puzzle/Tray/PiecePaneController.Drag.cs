/*
 * Handles a piece crossing between tray and board under the finger. BeginDrag picks the pressed
 * tray piece and hands it to DragAndDrop, whose events then take it out of the list, move the gap
 * and finally insert it on a drop. Crossing the tray's edge switches its scale, layer and
 * OutOfPaneRect flag on the way. The handlers share _pieceMoveAtPane, the piece being tracked, and
 * _scaleAnim, the one running resize. The list must stay ordered from left to right, because the
 * search under the press and the row spacing depend on it.
 */
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

// Dragging a piece out of the tray and dropping one into it at the gap the finger keeps open.
public sealed partial class PiecePaneController
{
    /// <summary>The tray piece being dragged, or the board piece over the tray.</summary>
    public PieceAtPaneInfo? PieceMoveAtPane => _pieceMoveAtPane;

    /// <summary>
    /// Needs _parentAtPane to be set. The result compares directly with a tray piece's local
    /// position, as both are in canvas units.
    /// </summary>
    Vector2 ContentLocal(Vector2 screen) => _parentAtPane!.WorldToLocal(screen);

    /// <summary>A drag begun on the tray: takes out the piece under the press when the gesture asks for it.</summary>
    void BeginDrag(PointerEvent e)
    {
        try
        {
            if (IsHidePane || _isDrag || _parentAtPane == null || _singleDragAndDrop == null) return;
            var input = Engine.Input;
            if (input.TouchSupported && input.TouchCount > 1) return;
            var view = PaneViewport;
            if (view != null && _parentAtPane.Rect.Width > view.Rect.Width)
            {
                // In a tray that scrolls, only a steep upward drag takes a piece; others scroll.
                var delta = e.Position - e.PressPosition;
                // With a factor of 1.3, a move of (10, 14) takes the piece, while (10, 12) is left
                // to the scroll.
                if (!(delta.Y > 0 && delta.Y > MathF.Abs(delta.X) * _dragPartScale)) return;
            }
            var p = ContentLocal(e.PressPosition);
            int i = ExpandArray.BinarySearchNear(_pieceAtPane, p.X, static (rec, x) =>
            {
                float l = rec.Transform.LocalPosition.X, half = rec._sizeAtCanvas.X / 2;
                return x < l - half ? -1 : x > l + half ? 1 : 0;
            });
            if (i < 0) return;
            var found = _pieceAtPane[i];
            float lx = found.Transform.LocalPosition.X, hw = found._sizeAtCanvas.X / 2;
            // Checked again because a press can fall in the gap between two pieces: one at 80 with
            // width 100 covers 30 to 130, so a press at 145 takes nothing.
            if (!(p.X > lx - hw && p.X < lx + hw)) return;
            if (found.GetComponent<DragAndDrop>() is not { } drag) return;
            _setAtPanePos?.BreakMoveAnim();
            _pieceMoveAtPane = found;
            // Stops the scroll, so that the row does not move along with the piece.
            _scroll?.EndDrag();
            found.SetOrderIndexOverPane();
            if (_singleDragAndDrop.NeedMove(drag)) drag.OverrideMouseClickPos(e.PressPosition);
        }
        catch (Exception ex) { Log.Exception(ex, "tray drag begin"); }
    }

    void CatchDrag_OnEnd(PointerEvent e) => _isDrag = false;

    void OnBeginDragObj(DragAndDrop obj)
    {
        // The event is static and comes for other pieces too, so only the one picked from the tray
        // passes.
        if (_pieceMoveAtPane == null || obj.GameObject != _pieceMoveAtPane.GameObject) return;
        try
        {
            _isDrag = true;
            int i = _pieceAtPane.IndexOf(_pieceMoveAtPane);
            if (i >= 0) _pieceAtPane.RemoveAt(i);
            // The list is passed without the piece, together with its former index, or -1 if it
            // was not in the list.
            _setAtPanePos?.StartDragItem(_pieceAtPane, i);
        }
        catch (Exception ex) { Log.Exception(ex, "tray drag out"); }
    }

    void OnDragObj(DragAndDrop obj)
    {
        if (_pieceMoveAtPane == null || obj.GameObject != _pieceMoveAtPane.GameObject || IsHidePane || _setAtPanePos == null) return;
        try
        {
            var view = PaneViewport;
            if (view == null) return;
            // Measured in the viewport, not in the content as elsewhere, so scrolling does not
            // shift it.
            float x = view.WorldToLocal(DragAndDrop.PointerScreen()).X;
            int side = _setAtPanePos.CheckItemInCalculatedZone(x);
            if (side != 0)
                _setAtPanePos.MoveToOtherFreeSpace(_pieceAtPane, side < 0, _pieceMoveAtPane._sizeAtCanvas.X, _pieceMoveAtPane._offsetImageAtCanvas.X, null);
        }
        catch (Exception ex) { Log.Exception(ex, "tray gap"); }
    }

    void CheckPiecesAtPane_OnIn(DragAndDrop obj)
    {
        if (obj.GetComponent<PieceAtPaneInfo>() is not { } rec || rec.Piece is not { } piece) return;
        try
        {
            rec.OutOfPaneRect = false;
            _scaleAnim?.Dispose();
            // Measuring must come before FreeSpace, which needs the width, and before ChangeLayer,
            // since it stores the image's current layer as the board layer.
            if (rec.atScene) RecalculateScale(piece);
            _setAtPanePos?.FreeSpace(_pieceAtPane, rec._sizeAtCanvas.X, ContentLocal(DragAndDrop.PointerScreen()), null);
            // Tray scale is in canvas units; divided by WorldToCanvas it becomes a world scale,
            // for example 96 / 192 = 0.5.
            var pane = rec._scaleAtPane / WorldToCanvas;
            _scaleAnim = ZoomPieceAnim.DoAnim(rec._scaleAtScene, pane, _secAnim, rec, () => rec.Transform.LocalScale = new Vector3(pane, 1), null);
            _pieceMoveAtPane = rec;
            rec.ChangeLayer(false);
            // Follows ChangeLayer, which would otherwise reset the order to that of a resting tray
            // piece.
            rec.SetOrderIndexOverPane();
        }
        catch (Exception ex) { Log.Exception(ex, "tray enter"); }
    }

    void CheckPiecesAtPane_OnOut(DragAndDrop obj)
    {
        if (obj.GetComponent<PieceAtPaneInfo>() is not { } rec) return;
        try
        {
            rec.OutOfPaneRect = true;
            _scaleAnim?.Dispose();
            var t = rec.Transform;
            t.SetParent(_parentAtScene, true);
            float z = _parentAtScene?.Position.Z ?? 0;
            t.Position = new Vector3(t.Position.X, t.Position.Y, z);
            rec.ChangeState(true, false);
            rec.DisableColliders(false);
            var board = rec._scaleAtScene;
            _scaleAnim = ZoomPieceAnim.DoAnim(new Vector2(t.LocalScale.X, t.LocalScale.Y), board, _secAnim, rec,
                () => rec.Transform.LocalScale = new Vector3(board, 1), null);
            _setAtPanePos?.RemoveSpace(_pieceAtPane, rec._sizeAtCanvas.X, ContentLocal(DragAndDrop.PointerScreen()), null);
            // Needed for a board piece that only passed over the tray: its atScene never changed,
            // so ChangeState above returned early and left it in the tray's layer.
            rec.ChangeLayer(true);
            _pieceMoveAtPane = null;
        }
        catch (Exception ex) { Log.Exception(ex, "tray leave"); }
    }

    void OnEndDrag(DragAndDrop obj)
    {
        if (IsHidePane || obj.GetComponent<PieceAtPaneInfo>() is not { } rec || rec.OutOfPaneRect) return;
        try
        {
            // Ended before InsertAtPos changes the parent, because its target is a world scale and
            // does not fit the content's canvas units.
            _scaleAnim?.Dispose();
            _scaleAnim = null;
            _setAtPanePos?.BreakMoveAnim();
            rec.SetOrderIndexInPane();
            // The piece goes where the gap is, or to the end of the row when there is no gap
            // helper.
            InsertAtPos(_setAtPanePos?.CurrentIndex ?? _pieceAtPane.Count, rec);
            UpdatePaneWidth();
        }
        catch (Exception ex) { Log.Exception(ex); }
        finally { if (_pieceMoveAtPane == rec) _pieceMoveAtPane = null; }
    }

    /// <summary>Puts a dropped piece into the tray list at i and slides it to its place by the row rule.</summary>
    public void InsertAtPos(int i, PieceAtPaneInfo rec)
    {
        try
        {
            SyncWorldContent();
            var t = rec.Transform;
            t.SetParent(_worldContent, true);
            // An index outside 0 to Count throws here and is rethrown below with the list's state
            // in its message.
            _pieceAtPane.Insert(i, rec);
            float centre = _space + rec._sizeAtCanvas.X / 2;
            if (i > 0)
            {
                var prev = _pieceAtPane[i - 1];
                // The previous image centre plus both half widths and the gap: centre 80, widths
                // 100 and 80 and a space of 30 give 200.
                centre = prev.Transform.LocalPosition.X + prev._offsetImageAtCanvas.X + prev._sizeAtCanvas.X / 2 + _space + rec._sizeAtCanvas.X / 2;
            }
            // Height is set at once and x is left to the slide, so the piece glides sideways from
            // where it was dropped.
            t.LocalPosition = new Vector3(t.LocalPosition.X, -Hc / 2 - rec._offsetImageAtCanvas.Y, 0);
            _setAtPanePos?.StartMovePieceToPosAnim(centre - rec._offsetImageAtCanvas.X, rec);
            // Keeps child order equal to list order; SavePlace returns the sibling index and
            // UpdatePaneWidth reads the last child.
            t.SetSiblingIndex(i);
            rec.ChangeState(false, false);
            rec.OutOfPaneRect = false;
            rec.DisableColliders(true);
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException("InsertAtPos exception: index:" + i + "item null:" + (rec == null) + " parentAtPane null:" + (_parentAtPane == null)
                + "count atPane:" + _pieceAtPane.Count + " index-1:" + (i - 1) + "Err text:" + ex.Message);
        }
    }

    /// <summary>A join about to be made ends a shrink or grow at once at its final scale.</summary>
    void OnBeforeAddConnect(ConnectItem group)
    {
        // Subscribed in OnCreate, not with the drag events, so it also runs while the tray is off.
        _scaleAnim?.Dispose();
        _scaleAnim = null;
    }
}
