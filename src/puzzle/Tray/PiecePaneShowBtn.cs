/*
 * Slides the tray's pane between a raised and a lowered height. Ini has to run first, while the
 * pane still stands at its raised height, because that height is read from it. UpView and DownView
 * record the new state at once and leave the movement to a routine, while SetDefaltView and
 * SetClosedPos place the pane without animation. All four stop the running routine first, so that
 * two moves never write the pane's height in turn.
 */
using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>The small arrow button that lowers the tray out of the way and raises it again.</summary>
public sealed class PiecePaneShowBtn : Component
{
    public Button? _btn;
    public RectTransform? _piecePaneRect;
    public CheckPieceAtPaneZone? _pieceAtPane;
    public Image? _ico;
    public float _hideSec = 1;
    public float _showMinPane = 5;
    public float _localNormPosY, _localMinPosY;
    public bool _isHeightPane;
    Routine? _hideAnim;

    /// <summary>The tray is lowered.</summary>
    public bool IsHeight => _isHeightPane;
    /// <summary>
    /// IsHeight flips when a move starts, not when it ends, so this is what tells whether the pane
    /// has arrived.
    /// </summary>
    public bool IsMoving => _hideAnim is { IsRunning: true };

    /// <summary>Takes the raised height from the tray as laid out and binds the button.</summary>
    public void Ini()
    {
        _localNormPosY = _piecePaneRect?.AnchoredPosition.Y ?? 0;
        _localMinPosY = _showMinPane;
        _btn?.Click.AddListener(ShowHeight);
    }

    public void ShowHeight()
    {
        if (_isHeightPane) UpView(null); else DownView(null);
    }

    public void UpView(Action? callback)
    {
        // The callback of a move stopped here is dropped, since only MoveTo itself invokes it.
        StopRoutine(_hideAnim);
        _isHeightPane = false;
        SetArrow(1);
        _pieceAtPane?.Enable();
        _hideAnim = StartRoutine(MoveTo(_localNormPosY, callback));
    }

    public void DownView(Action? callback)
    {
        StopRoutine(_hideAnim);
        _isHeightPane = true;
        SetArrow(-1);
        _pieceAtPane?.Disable();
        _hideAnim = StartRoutine(MoveTo(_showMinPane, callback));
    }

    /// <summary>
    /// Interpolates from wherever the pane stands, so reversing halfway causes no jump but still
    /// takes the full _hideSec. From 5 to 105 in 1 second, the pane is at 30 after 0.25 seconds.
    /// With _hideSec at 0 the loop is skipped and the pane lands on target at once.
    /// </summary>
    IEnumerator MoveTo(float target, Action? callback)
    {
        if (_piecePaneRect == null) { callback?.Invoke(); yield break; }
        float start = _piecePaneRect.AnchoredPosition.Y, elapsed = 0;
        while (elapsed < _hideSec)
        {
            elapsed += Engine.Time.Delta;
            SetY(start + Math.Clamp(elapsed / _hideSec, 0, 1) * (target - start));
            yield return null;
        }
        SetY(target);
        callback?.Invoke();
    }

    void SetY(float y)
    {
        if (_piecePaneRect != null) _piecePaneRect.AnchoredPosition = _piecePaneRect.AnchoredPosition with { Y = y };
    }

    void SetArrow(float sy)
    {
        if (_ico == null) return;
        var s = _ico.Transform.LocalScale;
        _ico.Transform.LocalScale = new Vector3(s.X, sy, s.Z);
    }

    public void SetClosedPos()
    {
        StopRoutine(_hideAnim);
        SetY(_localMinPosY);
        _isHeightPane = true;
        SetArrow(-1);
    }

    public void SetDefaltView()
    {
        StopRoutine(_hideAnim);
        SetY(_localNormPosY);
        SetArrow(1);
        _isHeightPane = false;
        _pieceAtPane?.Enable();
    }
}
