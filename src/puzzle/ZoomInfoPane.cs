using System.Collections;
using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// Shows the zoom as a percentage while two fingers pinch (0% widest, 100% deepest) and fades out
/// once a finger lifts. The pane is its fader's object; this component may sit elsewhere.
/// </summary>
public sealed class ZoomInfoPane : Component
{
    public Label? _text;
    public CanvasGroup? _group;
    public float _secAnim = 0.5f;
    public ZoomScene? _zoomScene;
    public bool _isZoom, _incAlpha;
    Routine? _fade, _watch;

    public bool Shown => _group != null && _group.GameObject.ActiveSelf;

    protected override void OnCreate() => ZoomScene.OnChangeSize += SizeChanged;

    protected override void OnStart() => _group?.GameObject.SetActive(false);

    protected override void OnDestroyed() => ZoomScene.OnChangeSize -= SizeChanged;

    void SizeChanged(ZoomScene zoom, ZoomScene.state _)
    {
        if (Engine.Input.TouchCount < 2 || _group == null) return;
        if (!_isZoom)
        {
            _group.GameObject.SetActive(true);
            _isZoom = true;
            _watch = StartRoutine(Watch());
        }
        if (!_incAlpha)
        {
            _incAlpha = true;
            StartFade(1, 1f);
        }
        var z = _zoomScene ?? zoom;
        float range = z.maxSize - z.minSize;
        float percent = range == 0 ? 0 : (z.OrthographicSize - z.minSize) / range * 100;
        if (_text != null) _text.Text = ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
    }

    IEnumerator Watch()
    {
        while (true)
        {
            if (Engine.Input.TouchCount <= 1 && _incAlpha)
            {
                _incAlpha = false;
                StartFade(0, _secAnim);
            }
            yield return null;
        }
    }

    void StartFade(float target, float fullSeconds)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(target, fullSeconds));
    }

    // Moves the alpha at the speed of a full fade, so a fade from halfway takes half the time.
    IEnumerator Fade(float target, float fullSeconds)
    {
        var g = _group!;
        while (g.Alpha != target)
        {
            float step = fullSeconds <= 0 ? 1 : Engine.Time.Delta / fullSeconds;
            g.Alpha = target > g.Alpha ? MathF.Min(target, g.Alpha + step) : MathF.Max(target, g.Alpha - step);
            if (g.Alpha != target) yield return null;
        }
        if (target == 0)
        {
            g.GameObject.SetActive(false);
            StopRoutine(_watch);
            _watch = null;
            _isZoom = false;
        }
        _fade = null;
    }
}
