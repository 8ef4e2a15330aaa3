using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>A vertical slider: a mark dragged along a bar reports where it stands, 0 at the bottom to 1 at the top.</summary>
public sealed class ToneLine : Component, IPointerDownReceiver, IDragReceiver
{
    public Image? _img;
    public RectTransform? _rect;
    /// <summary>Anchored to the bar's bottom edge, so its y counts from there.</summary>
    public RectTransform? _mark;
    Vector2 _centerOffset;
    float _height;

    public event Action<float>? OnChange;

    protected override void OnCreate()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        var size = _rect.Rect.Size;
        _height = size.Y;
        _centerOffset = _rect.Pivot * size;
        Move(_height);
    }

    public void Ini(float p) => Move(_height * p);

    public void SetColor(Color colour)
    {
        if (_img != null) _img.Color = colour;
    }

    public void OnPointerDown(PointerEvent e) => Follow(e.Position);
    public void OnDrag(PointerEvent e) => Follow(e.Position);

    void Follow(Vector2 screen)
    {
        if (_rect == null || _height <= 0) return;
        float y = Math.Clamp(_rect.WorldToLocal(screen).Y + _centerOffset.Y, 0, _height);
        Move(y);
        OnChange?.Invoke(y / _height);
    }

    void Move(float y)
    {
        if (_mark != null) _mark.AnchoredPosition = new Vector2(_mark.AnchoredPosition.X, y);
    }
}
