using System.Numerics;

namespace Jigsaw.Platform;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking down the depth axis. <see cref="OrthographicSize"/> is half the
/// visible height in world units; the width follows the target's aspect. Renders the screen, or
/// <see cref="TargetTexture"/> when set (such cameras draw before the screen ones).
/// </summary>
public sealed class Camera : Component, IWorldCamera
{
    static long _serials;
    internal long Serial { get; } = Interlocked.Increment(ref _serials);

    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Bit per layer; only objects on a set layer are drawn.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Draws the drop shadows of the sprites that have one (off by default, so bakes and previews stay clean).</summary>
    public bool DrawShadows { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Engine.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Engine.Screen.Height;
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera" in the running engine, or null.</summary>
    public static Camera? Main => Engine.CurrentOrNull is { } e ? CameraRegistry.Of(e).Main : null;

    /// <summary>Enabled cameras of the running engine in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        Engine.CurrentOrNull is { } e ? CameraRegistry.Of(e).Sorted() : Array.Empty<Camera>();

    /// <summary>World x/y to target pixels (origin bottom-left).</summary>
    public Matrix3x2 WorldToPixel
    {
        get
        {
            var p = Transform.Position;
            float k = PixelHeight / (2f * OrthographicSize);
            return Matrix3x2.CreateTranslation(-p.X, -p.Y)
                 * Matrix3x2.CreateRotation(-Transform.Rotation * MathF.PI / 180f)
                 * Matrix3x2.CreateScale(k)
                 * Matrix3x2.CreateTranslation(PixelWidth / 2f, PixelHeight / 2f);
        }
    }

    /// <summary>
    /// Draws this camera into its target texture now, as a frame would, whether or not it is enabled:
    /// for renders whose result is needed before the frame ends.
    /// </summary>
    public void Render()
    {
        if (TargetTexture == null) throw new InvalidOperationException($"camera '{GameObject.Name}' has no target texture to render into");
        GraphicsDevice.Render(Engine, this);
    }

    readonly List<Canvas> _canvases = new();

    /// <summary>Canvases drawn into this camera's texture, in sorting order.</summary>
    internal IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder) at--;
        _canvases.Insert(at, c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    public Matrix3x2 PixelToWorld => Matrix3x2.Invert(WorldToPixel, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>Screen pixels (origin bottom-left) to world; z of the result is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), PixelToWorld);
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => Vector2.Transform(screen, PixelToWorld);

    Vector2 IWorldCamera.ScreenToWorld(Vector2 screen) => ScreenToWorldPoint(screen);
    bool IWorldCamera.TargetsScreen => TargetTexture == null;

    /// <summary>World to screen pixels; z of the result is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToPixel);
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToPixel);

    /// <summary>The visible world rectangle (ignoring the camera's own rotation).</summary>
    public Rect WorldView
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize * 2, w = h * Aspect;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    protected override void OnEnabled() => CameraRegistry.Of(Engine).Add(this);
    protected override void OnDisabled() => CameraRegistry.Of(Engine).Remove(this);
    protected override void OnDestroyed() => CameraRegistry.Of(Engine).Remove(this);
}

/// <summary>The enabled cameras of one engine.</summary>
internal sealed class CameraRegistry
{
    readonly List<Camera> _cameras = new();
    readonly List<Camera> _sorted = new();

    public static CameraRegistry Of(Engine e) => e.Services.GetOrAdd(() => new CameraRegistry());

    public void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    public void Remove(Camera c) => _cameras.Remove(c);

    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras) if (c.GameObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Render-texture cameras first, then screen cameras; each group by depth, then creation.</summary>
    public IReadOnlyList<Camera> Sorted()
    {
        _sorted.Clear();
        foreach (var c in _cameras) if (c.IsActiveAndEnabled) _sorted.Add(c);
        _sorted.Sort(static (a, b) =>
        {
            int t = (b.TargetTexture != null).CompareTo(a.TargetTexture != null);
            if (t != 0) return t;
            int d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.Serial.CompareTo(b.Serial);
        });
        return _sorted;
    }
}
