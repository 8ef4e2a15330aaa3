using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The reference-picture window: shows the first (or the second) picture, scales with its own
/// pinch between <see cref="minScale"/> and <see cref="maxScale"/>, and is dragged by its own drag
/// component, which a pinch on it holds still.
/// </summary>
public sealed class BigImageWndContr : Component
{
    public Image? _image, _secondImage;
    public Transform? _scalingObj;
    public float minScale = 0.2f, maxScale = 1f;
    public ZoomingTouch? _zoomingTouch;
    public Button? _closeBtn;
    public DragAndDrop? _dAndD;
    bool _wired;

    public event Action<bool>? OnActive;

    // The window's fields are filled in after the component is added, so it wires itself before its first frame.
    protected override void OnStart()
    {
        if (_wired) return;
        _wired = true;
        if (_zoomingTouch != null)
        {
            _zoomingTouch.OnChange += PinchChanged;
            _zoomingTouch.OnBeginZooming += PinchBegan;
            _zoomingTouch.OnEndZooming += PinchEnded;
        }
        _closeBtn?.Click.AddListener(Close);
    }

    // Only a pinch that starts on the window scales it.
    protected override void OnUpdate()
    {
        if (_zoomingTouch == null || _scalingObj?.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        _zoomingTouch.BlockZoom = !rt.ContainsWorldPoint(Engine.Input.PointerPosition);
    }

    protected override void OnEnabled() => OnActive?.Invoke(true);
    protected override void OnDisabled() => OnActive?.Invoke(false);

    protected override void OnDestroyed()
    {
        if (_zoomingTouch == null) return;
        _zoomingTouch.OnChange -= PinchChanged;
        _zoomingTouch.OnBeginZooming -= PinchBegan;
        _zoomingTouch.OnEndZooming -= PinchEnded;
    }

    void PinchBegan(ZoomingTouch _) { if (_dAndD != null) _dAndD.blockThisDrag = true; }

    void PinchEnded(ZoomingTouch _)
    {
        if (_dAndD == null) return;
        _dAndD.blockThisDrag = false;
        _dAndD.OnEndDrag();
    }

    /// <summary>f is the previous finger distance over the current one: spreading the fingers enlarges the window.</summary>
    void PinchChanged(float f, Vector2 offset)
    {
        if (f <= 0) return;
        ScaleVal = Math.Clamp(ScaleVal / f, minScale, maxScale);
    }

    public void ini(Texture2D? first, Texture2D? second)
    {
        if (_image == null || first == null)
        {
            Log.Exception(new InvalidOperationException("Big img ini null img:" + (_image == null) + " firstImg:" + (first == null)));
            if (_image == null) return;
        }
        if (first != null) _image.Sprite = Sprite.Create(first, 100);
        if (second != null && _secondImage != null) _secondImage.Sprite = Sprite.Create(second, 100);
    }

    public float ScaleVal
    {
        get => _scalingObj?.LocalScale.X ?? 1;
        set { if (_scalingObj != null) _scalingObj.LocalScale = new Vector3(value, value, 1); }
    }

    /// <summary>The window position, each coordinate truncated towards zero.</summary>
    public (int X, int Y) WndPos
    {
        get
        {
            var p = _scalingObj?.LocalPosition ?? Vector3.Zero;
            return ((int)p.X, (int)p.Y);
        }
        set
        {
            if (_scalingObj == null) return;
            _scalingObj.LocalPosition = new Vector3(value.X, value.Y, _scalingObj.LocalPosition.Z);
        }
    }

    public void ShowMain(bool main)
    {
        _image?.GameObject.SetActive(main);
        _secondImage?.GameObject.SetActive(!main);
    }

    public void Close() => GameObject.SetActive(false);
    public void Disable() => GameObject.SetActive(false);
}
