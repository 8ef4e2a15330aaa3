using System.Collections;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Swaps the textures of image pairs back and forth every <see cref="_sec"/> seconds of real time;
/// <see cref="Break"/> stops and puts every main image back on its own texture.
/// </summary>
public sealed class SwapImage : Component
{
    public sealed class Imagepairs
    {
        public RawImage? _mainImage;
        public RawImage? _nextImage;
    }

    public float _sec = 1;
    public List<Imagepairs> _images = new();
    Routine? _routine;
    bool _showMainNow = true;

    public bool ShowMainNow => _showMainNow;

    protected override void OnCloned(Component original) => _images = new List<Imagepairs>();

    public void Add(RawImage mainImage, RawImage nextImage) => _images.Add(new Imagepairs { _mainImage = mainImage, _nextImage = nextImage });

    public void Begin()
    {
        if (_routine != null) return;
        _routine = StartRoutine(Swapping());
    }

    public void Break()
    {
        if (_routine != null) { StopRoutine(_routine); _routine = null; }
        if (_showMainNow) return;
        Exchange();
        _showMainNow = true;
    }

    IEnumerator Swapping()
    {
        while (true)
        {
            yield return Wait.RealSeconds(_sec);
            _showMainNow = !_showMainNow;
            Exchange();
        }
    }

    void Exchange()
    {
        foreach (var pair in _images)
        {
            if (pair._mainImage == null || pair._nextImage == null) continue;
            (pair._mainImage.Texture, pair._nextImage.Texture) = (pair._nextImage.Texture, pair._mainImage.Texture);
        }
    }
}
