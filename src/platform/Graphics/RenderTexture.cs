namespace Jigsaw.Platform;

public enum RenderTextureFormat { ARGB32, Default }

/// <summary>
/// A GPU image a camera can draw into and whose pixels can be read back into a <see cref="Texture2D"/>.
/// The GPU side is made on first use; <see cref="Release"/> frees it (the object can be used again).
/// </summary>
public sealed class RenderTexture : IDisposable
{
    static int _live;
    static readonly List<RenderTexture> Pool = new();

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

    /// <summary>A render texture from a pool of released ones of the same size and format.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        lock (Pool)
        {
            for (int i = Pool.Count - 1; i >= 0; i--)
            {
                var r = Pool[i];
                if (r.Width == width && r.Height == height && r.DepthBits == depthBits && r.Format == format)
                {
                    Pool.RemoveAt(i);
                    r.InPool = false;
                    return r;
                }
            }
        }
        return new RenderTexture(width, height, depthBits, format) { Name = "temporary" };
    }

    /// <summary>Gives a temporary back; its GPU side is freed so nothing is held between uses.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || rt.InPool) return;
        rt.Release();
        rt.InPool = true;
        lock (Pool) { Pool.Add(rt); if (Pool.Count > 8) Pool.RemoveAt(0); }
    }
}
