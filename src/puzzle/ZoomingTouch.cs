/*
 * Turns two fingers on the screen into camera zoom and pan. ZoomingTouch checks the touches each
 * frame and runs one routine per two-finger touch, which raises begin, change and end events.
 * TouchWatch, once Ini has subscribed it, applies each change to the zoom and camera position and
 * blocks moving, dragging and turning meanwhile. The started flag lives in the shared puzzle
 * statics, so a running pinch also keeps another detector from starting.
 */
using System.Collections;
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Detects a two-finger pinch (after 30 pixels of change) and reports its scale factor and the
/// midpoint's world offset. The pinch applier and the reference window listen to its events.
/// </summary>
public sealed class ZoomingTouch : Component
{
    public float _distForstartZooming = 30;
    public List<string> targetObjZoom = new();
    public bool BlockZoom;
    Routine? _gesture;

    static PuzzleStatics S => PuzzleStatics.Current;
    /// <summary>While set no pinch starts.</summary>
    public static bool BlockAll { get => S.ZoomBlockAll; set => S.ZoomBlockAll = value; }
    public static bool _startZooming { get => S.StartZooming; private set => S.StartZooming = value; }

    public event Action<ZoomingTouch>? OnBeginZooming;
    public event Action<float, Vector2>? OnChange;
    /// <summary>
    /// Also raised when two fingers lift without passing the threshold, so listeners must accept an
    /// end that had no begin.
    /// </summary>
    public event Action<ZoomingTouch>? OnEndZooming;

    protected override void OnCreate() => BlockZoom = false;

    protected override void OnUpdate()
    {
        if (_gesture is { IsRunning: true }) return;
        var input = Engine.Input;
        if (input.TouchCount < 2) return;
        // An empty tag list admits any target; otherwise both fingers must pass.
        if (targetObjZoom.Count > 0 && (!TouchAllowed(input.GetTouch(0).Position) || !TouchAllowed(input.GetTouch(1).Position))) return;
        if (BlockAll || BlockZoom || _startZooming) return;
        _gesture = StartRoutine(Gesture());
    }

    bool TouchAllowed(Vector2 screen)
    {
        if (Camera.Main is not { } cam || EventSystem.Of(Engine).IsOverUI(screen)) return true;
        var hit = Physics2D.Raycast(cam.ScreenToWorldPoint(screen), Vector2.Zero, 0)?.Collider;
        // Only a collider with a real tag missing from the list refuses the touch.
        if (hit == null || string.IsNullOrEmpty(hit.GameObject.Tag) || hit.GameObject.Tag == "Untagged") return true;
        return targetObjZoom.Contains(hit.GameObject.Tag);
    }

    static Vector2 World(Vector2 screen) => Camera.Main?.ScreenToWorldPoint(screen) ?? screen;

    IEnumerator Gesture()
    {
        var input = Engine.Input;
        float d0 = Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
        var m0 = World((input.GetTouch(0).Position + input.GetTouch(1).Position) / 2);
        bool started = false;
        while (input.TouchCount > 1)
        {
            var a = input.GetTouch(0).Position; var b = input.GetTouch(1).Position;
            float d = Vector2.Distance(a, b);
            var m = World((a + b) / 2);
            if (!started)
            {
                // Spreading and closing both count: from 200 pixels apart, the pinch begins above
                // 230 or below 170.
                if (MathF.Abs(d - d0) > _distForstartZooming)
                {
                    // Midpoint drift before the start is dropped, while d0 keeps the first
                    // distance, so the first change includes the threshold travel.
                    m0 = m;
                    started = true;
                    _startZooming = true;
                    OnBeginZooming?.Invoke(this);
                }
            }
            else if (d > 0)
            {
                // Going from 200 to 250 pixels gives 0.8, a smaller view. The midpoint anchor m0
                // stays fixed, because moving the camera by the offset brings that world point
                // back under the fingers.
                OnChange?.Invoke(d0 / d, m0 - m);
                d0 = d;
            }
            yield return null;
        }
        OnEndZooming?.Invoke(this);
        _startZooming = false;
        _gesture = null;
    }

    protected override void OnDestroyed()
    {
        // A pinch cut off by leaving the scene must not leave its flag set.
        if (_gesture is { IsRunning: true }) { _gesture.Stop(); _startZooming = false; OnEndZooming?.Invoke(this); }
    }
}

/// <summary>Applies the pinch to the camera: zoom about the midpoint, and no pan, drag or turn while it runs.</summary>
public sealed class TouchWatch : Component
{
    public ZoomingTouch? _zoomingTouch;
    public ZoomScene? _zoom;
    public MoveCamera? _moveCamera;
    bool _blocking;

    public void Ini(ZoomingTouch touch, ZoomScene zoom, MoveCamera move)
    {
        _zoomingTouch = touch; _zoom = zoom; _moveCamera = move;
        touch.OnBeginZooming += Begin; touch.OnEndZooming += End; touch.OnChange += Change;
    }

    void Begin(ZoomingTouch _) { SetBlocks(true); }
    void End(ZoomingTouch _) { SetBlocks(false); }

    void SetBlocks(bool on)
    {
        _blocking = on;
        MoveCamera.SetBlockMove(on);
        PuzzlePart.DragAndDrop.blockDrag = on;
        Rotate.BlockRotateAll = on;
    }

    void Change(float f, Vector2 offset)
    {
        if (_zoom == null || _moveCamera == null) return;
        float s = _zoom.OrthographicSize;
        // AddZoomVal expects a difference: size 5 with factor 0.8 passes -1, giving 4 before its
        // limits apply.
        _zoom.AddZoomVal(s * f - s);
        var p = _moveCamera.GetPos() + offset;
        _moveCamera.SetPos(p.X, p.Y);
    }

    protected override void OnDestroyed()
    {
        if (_zoomingTouch != null) { _zoomingTouch.OnBeginZooming -= Begin; _zoomingTouch.OnEndZooming -= End; _zoomingTouch.OnChange -= Change; }
        // End is already unsubscribed here, so blocks still held must be released directly.
        if (_blocking) SetBlocks(false);
    }
}
