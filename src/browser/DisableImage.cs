using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>
/// The visibility band of a list cell (pack cells and picture cells alike): the cell's visible
/// content is active only while the cell lies within one cell width of the canvas's edges, and the
/// cell reports when it enters or leaves the central part (on screen by at least half its width).
/// The lists call <see cref="Refresh"/> as they scroll; the cells load and drop their pictures on
/// the content event. Textures of the content's raw images give up their GPU copy when the content
/// leaves the band, and upload again when it is drawn after coming back.
/// </summary>
public sealed class DisableImage : Component
{
    public GameObject? _containerHide;
    /// <summary>World x of the canvas's left and right edges.</summary>
    public Vector2 posX;
    /// <summary>World y of the canvas's bottom and top edges.</summary>
    public Vector2 posY;
    public float width, height;
    public float _scaleScreenSizeForLeaveTrigger = 2;
    bool _inCamera;

    /// <summary>The content object was shown (true) or hidden (false).</summary>
    public event Action<bool>? OnEnable;
    /// <summary>The cell entered (true) or left (false) the central part.</summary>
    public event Action<bool>? OnInCamera;

    /// <summary>Measures the band against a canvas's world corners and the cell's own world size.</summary>
    public void Ini(Canvas canvas)
    {
        canvas.UpdateLayout();
        var c = canvas.RectTransform.WorldCorners;
        var bounds = c.Bounds;
        posX = new Vector2(bounds.X, bounds.XMax);
        posY = new Vector2(bounds.Y, bounds.YMax);
        var own = GetComponent<RectTransform>()?.WorldCorners.Bounds ?? default;
        width = MathF.Abs(own.Width);
        height = MathF.Abs(own.Height);
    }

    float X => Transform.Position.X;

    /// <summary>Within the band: less than one cell width outside the canvas's edges.</summary>
    public bool IsNeedShow => posX.X <= X + width && X - width < posX.Y;
    /// <summary>At least half on screen.</summary>
    public bool IsInCamera => posX.X <= X + width / 2 && X - width / 2 < posX.Y;
    /// <summary>Two cell widths or more off the screen.</summary>
    public bool IsFar => posX.X >= X + 2 * width || posX.Y <= X - 2 * width;
    /// <summary>Neither far nor in the band.</summary>
    public bool IsNear => !IsFar && !IsNeedShow;
    /// <summary>Whether the content object is active.</summary>
    public bool IsShow => _containerHide != null && _containerHide.ActiveSelf;

    public void Refresh()
    {
        if (!GameObject.ActiveInHierarchy) return;
        bool need = IsNeedShow;
        if (_containerHide != null && _containerHide.ActiveSelf != need)
        {
            if (!need) ReleaseTextures();
            _containerHide.SetActive(need);
            OnEnable?.Invoke(need);
        }
        if (!need) return;
        bool inCamera = IsInCamera;
        if (inCamera != _inCamera)
        {
            _inCamera = inCamera;
            OnInCamera?.Invoke(inCamera);
        }
    }

    public void Show()
    {
        _containerHide?.SetActive(true);
        _inCamera = IsInCamera;
    }

    public void Hide()
    {
        if (_containerHide is not { ActiveSelf: true }) return;
        ReleaseTextures();
        _containerHide.SetActive(false);
        OnEnable?.Invoke(false);
        _inCamera = false;
    }

    // Off the band nothing is drawn, so the GPU copies go; the pixels stay for the way back.
    void ReleaseTextures()
    {
        if (_containerHide == null) return;
        foreach (var raw in _containerHide.GetComponentsInChildren<RawImage>(includeInactive: true))
            raw.Texture?.ReleaseGpu();
    }
}
