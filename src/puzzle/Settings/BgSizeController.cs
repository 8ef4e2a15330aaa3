using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Fits the background and the camera area to the screen's shape, at the canvas's reference height.</summary>
public sealed class BgSizeController : Component
{
    public Canvas? _scaler;
    public BgView? _bg;
    public BoxCollider2D? _cameraZone;
    public float _height, _width;

    public void Ini()
    {
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        if (w <= 0 || h <= 0) return;
        float a = h / w;
        _height = _scaler?.ReferenceResolution.Y ?? 1920;
        _width = _height / a;
        if (_bg != null) _bg.Size = _bg.Size with { X = _bg.Size.Y / a };
        if (_cameraZone != null) _cameraZone.Size = _cameraZone.Size with { X = _cameraZone.Size.Y / a };
    }
}

/// <summary>
/// The board's background: its layers fill a rectangle of <see cref="Size"/> canvas units that stays
/// on the screen as the camera pans and zooms, behind everything the camera draws.
/// </summary>
public sealed class BgView : Component
{
    public const int SortingOrder = -30000;
    /// <summary>Canvas units per pattern pixel: the tile shows a little larger than it is painted.</summary>
    public const float PatternScale = 2f;

    public SpriteView? _color, _pattern, _mask;
    public Camera? _camera;
    Vector2 _size = new(1080, 1920);
    Vector2 _builtFor;

    public Vector2 Size
    {
        get => _size;
        set => _size = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    protected override void OnLateUpdate() => Follow();

    /// <summary>Puts the layers over the camera's view now.</summary>
    public void Follow()
    {
        var cam = _camera ?? Camera.Main;
        if (cam == null) return;
        if (_builtFor != _size) Rebuild();
        float k = 2 * cam.OrthographicSize / _size.Y;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0);
        Transform.LocalScale = new Vector3(k, k, 1);
    }

    // The layers' sprites for the size: the ground and the mask stretch, the pattern repeats.
    void Rebuild()
    {
        _builtFor = _size;
        Stretch(_color);
        Stretch(_mask);
        if (_pattern?.Sprite?.Texture is { } tile)
        {
            var rect = new Rect(0, 0, _size.X / PatternScale, _size.Y / PatternScale);
            _pattern.Sprite = new Sprite(tile, rect, new Vector2(0.5f, 0.5f), 1) { Name = tile.Name };
            _pattern.Transform.LocalScale = new Vector3(PatternScale, PatternScale, 1);
        }
    }

    void Stretch(SpriteView? layer)
    {
        if (layer?.Sprite is not { } s) return;
        var b = s.Bounds;
        layer.Transform.LocalScale = new Vector3(_size.X / MathF.Max(1e-3f, b.X), _size.Y / MathF.Max(1e-3f, b.Y), 1);
    }
}
