namespace Jigsaw.Platform;

public enum RenderTextureFormat { ARGB32, Default }

/// <summary>
/// A GPU image a camera can draw into and whose pixels can be read back into a <see cref="Texture2D"/>
/// or drawn in place through <see cref="Texture2D.OnGpu"/>. The GPU side is made on first use;
/// <see cref="Release"/> frees it (the object can be used again). A depth of 0 bits makes no depth buffer.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    static int _live;

    public RenderTexture(int width, int height, int depthBits = 16, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height}");
        Width = width; Height = height; DepthBits = depthBits; Format = format;
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    public string Name { get; set; } = "";
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public bool IsCreated => Gpu != null;

    /// <summary>Render textures holding GPU memory now, for leak checks.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    /// <summary>Backend-owned GPU side.</summary>
    internal IDisposable? Gpu { get; private set; }
    /// <summary>Pixels of the last headless render, bottom row first.</summary>
    internal Color32[]? CpuPixels { get; set; }
    /// <summary>The pool a temporary came from and goes back to.</summary>
    internal TemporaryTargets? Pool;
    internal bool InPool;

    internal void Attach(IDisposable gpu)
    {
        if (Gpu != null) return;
        Gpu = gpu;
        Interlocked.Increment(ref _live);
    }

    /// <summary>Frees the GPU side; drawing into it again makes a new one.</summary>
    public void Release()
    {
        CpuPixels = null;
        var g = Gpu;
        if (g == null) return;
        Gpu = null;
        Interlocked.Decrement(ref _live);
        g.Dispose();
    }

    public void Dispose() => Release();

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels(Rect,int,int)"/> reads from.</summary>
    public static RenderTexture? Active
    {
        get => Engine.CurrentOrNull is { } e ? GraphicsDevice.ActiveOf(e) : null;
        set => GraphicsDevice.ActiveOf(Engine.Current) = value;
    }

    /// <summary>A render texture of the running engine's pool: one given back earlier with the same size and format, GPU side and all, else a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        TemporaryTargets.Of(Engine.Current).Get(width, height, depthBits, format);

    /// <summary>
    /// A render texture of the pool at least this size and at most <paramref name="extraArea"/> (a
    /// fraction) more pixels, the smallest such, else a new one of this size: making a large target
    /// costs the device far more than clearing one.
    /// </summary>
    public static RenderTexture GetTemporaryAtLeast(int width, int height, float extraArea, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        TemporaryTargets.Of(Engine.Current).Get(width, height, depthBits, format, extraArea);

    /// <summary>
    /// Gives a temporary back to its pool, which keeps its GPU side for the next of the same size
    /// (a few at most, for a few seconds); any other render texture is released.
    /// </summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || rt.InPool) return;
        if (rt.Pool is { } pool) pool.Give(rt);
        else rt.Release();
    }
}

/// <summary>One engine's pool of temporary render textures.</summary>
internal sealed class TemporaryTargets
{
    /// <summary>At most this many wait in the pool, and none longer than <see cref="IdleFrames"/>.</summary>
    public const int Keep = 4, IdleFrames = 600;

    readonly Engine _engine;
    readonly List<(RenderTexture Target, int Since)> _idle = new();

    TemporaryTargets(Engine engine)
    {
        _engine = engine;
        engine.FrameDrawn += Trim;
    }

    public static TemporaryTargets Of(Engine e) => e.Services.GetOrAdd(() => new TemporaryTargets(e));

    public int IdleCount => _idle.Count;

    public RenderTexture Get(int width, int height, int depthBits, RenderTextureFormat format, float extraArea = 0)
    {
        long most = (long)((double)width * height * (1 + extraArea));
        int best = -1;
        for (int i = _idle.Count - 1; i >= 0; i--)
        {
            var r = _idle[i].Target;
            long area = (long)r.Width * r.Height;
            if (r.Width >= width && r.Height >= height && area <= most && r.DepthBits == depthBits && r.Format == format
                && (best < 0 || area < (long)_idle[best].Target.Width * _idle[best].Target.Height))
                best = i;
        }
        if (best < 0) return new RenderTexture(width, height, depthBits, format) { Name = "temporary", Pool = this };
        var found = _idle[best].Target;
        _idle.RemoveAt(best);
        found.InPool = false;
        return found;
    }

    public void Give(RenderTexture rt)
    {
        rt.InPool = true;
        _idle.Add((rt, _engine.Time.FrameCount));
        while (_idle.Count > Keep) { _idle[0].Target.Release(); _idle.RemoveAt(0); }
    }

    void Trim()
    {
        int now = _engine.Time.FrameCount;
        for (int i = _idle.Count - 1; i >= 0; i--)
            if (now - _idle[i].Since > IdleFrames) { _idle[i].Target.Release(); _idle.RemoveAt(i); }
    }
}
