/*
 * Tracks one gap in a row of tray pieces as an index, which counts the pieces left of it, and a
 * band of x values. StartDragItem or FreeSpace sets both; MoveToOtherFreeSpace then shifts the gap
 * by one piece when CheckItemInCalculatedZone reports an x outside the band, and RemoveSpace
 * closes it. The lists passed in must be ordered by x and leave out the dragged piece. One
 * animation at a time is held in _anim, and BreakMoveAnim sends it to its end before new target
 * positions are computed from the pieces.
 */
using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Keeps the gap open in the tray where a dragged piece would land: opens it, moves it from neighbour to
/// neighbour as the finger passes their centres, closes it. Positions are content-local canvas units;
/// the band is in the viewport's local x (content x plus the scroll offset).
/// </summary>
public sealed class SetAtPanePosition : Component
{
    public ScrollRect? _scroll;
    public RectTransform? _parentPieceContent;
    public float _moveSec = 0.5f;
    public float _margin;
    /// <summary>
    /// Runs from 0 to the list's count. At the count the gap lies after the last piece, so opening
    /// or closing it moves no piece and changes only the content's width.
    /// </summary>
    public int _currIndex;
    public float _leftXpos, _rightXpos;
    Anim? _anim;

    /// <summary>The running animation and how it jumps to its end.</summary>
    sealed class Anim
    {
        public Routine? Routine;
        public Action? Finish;
        public bool Done;
    }

    public int CurrentIndex => _currIndex;
    public float LeftX => _leftXpos;
    public float RightX => _rightXpos;

    public void Ini(float margin) => _margin = margin;

    /// <summary>
    /// Added to a content-local x to get a viewport x: with the content at -300, a piece at 450
    /// shows at 150.
    /// </summary>
    float Scroll => _parentPieceContent?.AnchoredPosition.X ?? 0;
    float ViewWidth => (_scroll?.Viewport ?? _scroll?.GetComponent<RectTransform>())?.Rect.Width ?? 0;

    static float L(IReadOnlyList<PieceAtPaneInfo> list, int k) => list[k].Transform.LocalPosition.X;
    /// <summary>
    /// The picture need not be centred on its transform, so edges are worked out from this centre
    /// plus or minus half of Wd, and Ox is subtracted again to get back to a transform position.
    /// </summary>
    static float C(IReadOnlyList<PieceAtPaneInfo> list, int k) => L(list, k) + list[k]._offsetImageAtCanvas.X;
    static float Wd(IReadOnlyList<PieceAtPaneInfo> list, int k) => list[k]._sizeAtCanvas.X;
    static float Ox(IReadOnlyList<PieceAtPaneInfo> list, int k) => list[k]._offsetImageAtCanvas.X;

    /// <summary>A tray piece was taken out at i: the gap stays where it was.</summary>
    public void StartDragItem(IReadOnlyList<PieceAtPaneInfo> list, int i)
    {
        // The taken piece is already gone from the list, so list[i] is now the gap's right
        // neighbour and list[i - 1] its left one. A missing neighbour is replaced by the edge of
        // the view.
        _currIndex = Math.Max(i, 0);
        _leftXpos = i <= 0 ? 0 : C(list, i - 1) + Scroll;
        _rightXpos = i >= 0 && i < list.Count ? C(list, i) + Scroll : ViewWidth;
    }

    /// <summary>−1 left of the band, +1 right of it, 0 inside.</summary>
    public int CheckItemInCalculatedZone(float x) => x < _leftXpos ? -1 : x > _rightXpos ? 1 : 0;

    /// <summary>Opens a gap of the given width at the insert point (content-local).</summary>
    public void FreeSpace(IReadOnlyList<PieceAtPaneInfo> list, float width, Vector2 point, Action? callback)
    {
        if (list.Count == 0)
        {
            _currIndex = 0;
            _leftXpos = 0;
            _rightXpos = _scroll?.GetComponent<RectTransform>()?.Rect.Width ?? ViewWidth;
            callback?.Invoke();
            return;
        }
        int found = ExpandArray.BinarySearchNear(list, point.X, static (rec, x) =>
        {
            float l = rec.Transform.LocalPosition.X;
            return l < x ? 1 : l > x ? -1 : 0;
        });
        // Either neighbour of the point gives the same gap. With pieces at 100, 200 and 300 and a
        // point at 210, finding 200 gives 1 + 1 = 2, and finding 300 gives 2 + 0 = 2.
        int g = found + (point.X > L(list, found) ? 1 : 0);
        _currIndex = g;
        if (g < list.Count)
        {
            // Must come before x is computed: a piece read in mid-slide would give a target that
            // is off by the rest of its way.
            BreakMoveAnim();
            // The shift is width plus one margin, exactly what RemoveSpace takes back: with width
            // 80 and margin 10, a piece at 200 goes to 290 and later returns to 200.
            float x = L(list, g) + _margin + width;
            Move(list, g, list.Count - 1, x, callback);
            _rightXpos = x + Scroll;
            _leftXpos = g == 0 ? 0 : C(list, g - 1) + Scroll;
        }
        else
        {
            int last = list.Count - 1;
            _leftXpos = C(list, last) + Scroll;
            BreakMoveAnim();
            // Room for the gap and a margin on both sides of it: a last piece centred at 300 and
            // 60 wide, margin 10 and gap 80 give 300 + 30 + 20 + 80 = 430.
            CahngeParentContentSize(list, C(list, last) + Wd(list, last) / 2 + 2 * _margin + width, callback);
            _rightXpos = _scroll?.GetComponent<RectTransform>()?.Rect.Width ?? ViewWidth;
        }
    }

    /// <summary>Closes the gap the dragged piece leaves behind.</summary>
    public void RemoveSpace(IReadOnlyList<PieceAtPaneInfo> list, float width, Vector2 point, Action? callback)
    {
        if (list.Count == 0) { callback?.Invoke(); return; }
        int g = _currIndex;
        BreakMoveAnim();
        if (g < list.Count) Move(list, g, list.Count - 1, L(list, g) - width - _margin, callback);
        else
        {
            int last = list.Count - 1;
            CahngeParentContentSize(list, C(list, last) + Wd(list, last) / 2 + _margin, callback);
        }
    }

    /// <summary>Swaps the gap with its left (or right) neighbour; beyond either end of the row nothing happens.</summary>
    public void MoveToOtherFreeSpace(IReadOnlyList<PieceAtPaneInfo> list, bool left, float width, float imageOffset, Action? callback)
    {
        int old = _currIndex;
        // Returns without invoking callback and leaves a running animation alone.
        if (left ? old <= 0 : old >= list.Count) return;
        BreakMoveAnim();
        float m = _margin;
        if (left)
        {
            // The left neighbour hops over the gap to its right side, so its new left edge lies
            // two margins and the gap's width past the piece before it. As first piece, 60 wide
            // with no offset, margin 10 and gap 80, it goes to 20 + 80 + 30 = 130.
            int g = Math.Max(old - 1, 0);
            float x = g == 0
                ? 2 * m + width + Wd(list, 0) / 2 - Ox(list, 0)
                : C(list, g - 1) + Wd(list, g - 1) / 2 + 2 * m + width + Wd(list, g) / 2 - Ox(list, g);
            _leftXpos = g == 0 ? 0 : L(list, g - 1) + Scroll;
            _rightXpos = x + Scroll;
            _currIndex = g;
            Move(list, g, g, x, callback);
        }
        else
        {
            // The piece right of the gap, list[g - 1], closes up to one margin behind its
            // predecessor, or behind the content's start when it is first: 10 + 30 = 40 for the
            // piece that stood at 130.
            int g = old + 1;
            float x = g == 1
                ? m + Wd(list, 0) / 2 - Ox(list, 0)
                : C(list, g - 2) + Wd(list, g - 2) / 2 + m + Wd(list, g - 1) / 2 - Ox(list, g - 1);
            _leftXpos = x + Scroll;
            _rightXpos = g < list.Count ? L(list, g) + Scroll : ViewWidth;
            _currIndex = g;
            Move(list, g - 1, g - 1, x, callback);
        }
    }

    /// <summary>Slides a dropped piece to its local x at 2000 canvas units per second.</summary>
    public void StartMovePieceToPosAnim(float x, PieceAtPaneInfo rec)
    {
        BreakMoveAnim();
        var t = rec.Transform;
        float start = t.LocalPosition.X;
        // 500 units take 0.25 seconds. A zero distance gives zero seconds, which skips the loop
        // and its division and goes straight to Finish.
        float seconds = MathF.Abs(start - x) / 2000;
        var anim = new Anim();
        anim.Finish = () => { if (!rec.IsDestroyed) t.LocalPosition = t.LocalPosition with { X = x }; };
        anim.Routine = StartRoutine(Slide(anim, t, start, x, seconds));
        // Shares its slot with the gap animation, so a drop first completes a gap that is still
        // opening or closing.
        _anim = anim;
    }

    IEnumerator Slide(Anim anim, Transform t, float start, float x, float seconds)
    {
        float elapsed = 0;
        while (elapsed < seconds)
        {
            elapsed += Engine.Time.Delta;
            t.LocalPosition = t.LocalPosition with { X = start + (x - start) * Math.Clamp(elapsed / seconds, 0, 1) };
            yield return null;
        }
        anim.Finish!();
        anim.Done = true;
    }

    public void BreakMoveAnim()
    {
        var a = _anim;
        _anim = null;
        if (a == null || a.Done) return;
        // Jumps to the end state but doesn't invoke the animation's callback, which runs only when
        // the routine ends by itself.
        a.Done = true;
        a.Routine?.Stop();
        a.Finish?.Invoke();
    }

    public void BreakMovePieceToPosAnim() => BreakMoveAnim();

    public bool IsAnimating => _anim is { Done: false };

    // The gap animation: the piece at `from` slides to x in _moveSec, the pieces after it up to `to` by the same amount.
    void Move(IReadOnlyList<PieceAtPaneInfo> list, int from, int to, float x, Action? callback)
    {
        // Needs from <= to, because the first moved piece is the reference for the shift. The
        // transforms and the list are copied so that pieces added or removed during the animation
        // don't change what it moves or measures.
        var moved = new Transform[to - from + 1];
        for (int k = from; k <= to; k++) moved[k - from] = list[k].Transform;
        var keep = list.ToArray();
        var anim = new Anim();
        anim.Finish = () => { ShiftTo(moved, x); CorrectContentSize(keep); };
        anim.Routine = StartRoutine(Gap(anim, moved, keep, x, callback));
        _anim = anim;
    }

    static void ShiftTo(Transform[] moved, float x)
    {
        // Measured from the first piece's current place, so repeating a call with the same x
        // changes nothing. Pieces at 100 and 180 sent to 130 end at 130 and 210, their spacing
        // kept.
        float shift = x - moved[0].LocalPosition.X;
        foreach (var t in moved) t.LocalPosition = t.LocalPosition with { X = t.LocalPosition.X + shift };
    }

    IEnumerator Gap(Anim anim, Transform[] moved, PieceAtPaneInfo[] keep, float x, Action? callback)
    {
        float start = moved[0].LocalPosition.X, elapsed = 0;
        while (elapsed < _moveSec)
        {
            elapsed += Engine.Time.Delta;
            ShiftTo(moved, start + (x - start) * Math.Clamp(elapsed / _moveSec, 0, 1));
            // The last piece may be among those moving, so the content's width is refitted on each
            // pass.
            CorrectContentSize(keep);
            yield return null;
        }
        anim.Done = true;
        callback?.Invoke();
    }

    void CahngeParentContentSize(IReadOnlyList<PieceAtPaneInfo> list, float width, Action? callback)
    {
        if (_parentPieceContent == null) { callback?.Invoke(); return; }
        var keep = list.ToArray();
        // When broken off, the content is fitted to its last piece rather than set to width.
        var anim = new Anim { Finish = () => CorrectContentSize(keep) };
        anim.Routine = StartRoutine(Widen(anim, width, callback));
        _anim = anim;
    }

    IEnumerator Widen(Anim anim, float width, Action? callback)
    {
        var rt = _parentPieceContent!;
        float start = rt.Rect.Width, elapsed = 0;
        while (elapsed < _moveSec)
        {
            elapsed += Engine.Time.Delta;
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, start + (width - start) * Math.Clamp(elapsed / _moveSec, 0, 1));
            yield return null;
        }
        anim.Done = true;
        callback?.Invoke();
    }

    /// <summary>Fits the content's width to its last piece.</summary>
    public void CorrectContentSize(IReadOnlyList<PieceAtPaneInfo> list)
    {
        if (list.Count == 0 || _parentPieceContent == null) return;
        int last = list.Count - 1;
        // Relies on the list's last piece being the rightmost: at 300, 60 wide, with margin 10,
        // the content becomes 340 wide. An empty list leaves the width as it was.
        _parentPieceContent.SetSizeWithCurrentAnchors(RectAxis.Horizontal, L(list, last) + _margin + Wd(list, last) / 2);
    }
}
