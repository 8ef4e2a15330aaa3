using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Narrows the pick radius around a press as the player zooms in, from <see cref="_maxZone"/> to <see cref="_minZone"/>.</summary>
public sealed class ScalingCatchDragZone : Component
{
    public ZoomScene? _zoomScene;
    public SingleDradAndDropController? _dragAndDr;
    public float _minZone = 0.05f, _maxZone = 0.15f;
    public float _scaleInterval;
    public float _currradiusDrag;

    protected override void OnCreate() => ZoomScene.OnChangeSize += SizeChanged;

    // The zoom's sizes are filled in after the component is added.
    protected override void OnStart()
    {
        if (_zoomScene != null) _scaleInterval = _zoomScene.normalSize - _zoomScene.maxSize;
    }

    protected override void OnDestroyed() => ZoomScene.OnChangeSize -= SizeChanged;

    void SizeChanged(ZoomScene zoom, ZoomScene.state _)
    {
        var z = _zoomScene ?? zoom;
        float size = z.OrthographicSize, normal = z.normalSize;
        if (size > normal && _currradiusDrag >= _maxZone) return;
        float t = _scaleInterval <= 0 ? 0 : Math.Clamp((normal - size) / _scaleInterval, 0, 1);
        _currradiusDrag = _maxZone + (_minZone - _maxZone) * t;
        _dragAndDr?.SetradiusDrag(_currradiusDrag);
    }
}
