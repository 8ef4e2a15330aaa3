namespace Jigsaw.Platform;

/// <summary>What the drawing backend offers to engine code outside the frame: limits and read-back.</summary>
public interface IGraphicsDevice
{
    string Name { get; }
    /// <summary>Largest texture side the GPU takes; larger textures are drawn from a downscaled copy.</summary>
    int MaxTextureSize { get; }
    /// <summary>The whole render texture, bottom row first, unpremultiplied.</summary>
    Color32[] ReadPixels(RenderTexture source);
    /// <summary>Draws a pass into its render texture now, outside the frame.</summary>
    void Render(Engine engine, FramePass pass);
}

/// <summary>Per-engine drawing state and the device lookup.</summary>
public static class GraphicsDevice
{
    internal sealed class State
    {
        public RenderTexture? Active;
        public readonly FrameBuilder Immediate = new();
    }

    /// <summary>The host's device, or a headless one that reads back what the recording renderer produced.</summary>
    public static IGraphicsDevice Of(Engine e) => e.Services.Get<IGraphicsDevice>() ?? e.Services.GetOrAdd(() => new HeadlessGraphicsDevice());

    internal static ref RenderTexture? ActiveOf(Engine e) => ref e.Services.GetOrAdd(() => new State()).Active;

    /// <summary>Draws one camera into its target now (see <see cref="Camera.Render"/>).</summary>
    internal static void Render(Engine e, Camera cam)
    {
        var pass = e.Services.GetOrAdd(() => new State()).Immediate.BuildCamera(e, cam);
        Of(e).Render(e, pass);
    }
}

/// <summary>No GPU: render textures hold what the headless renderer painted (clears, quads, CPU versions of shaders).</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    public string Name => "headless";
    public int MaxTextureSize { get; set; } = 16384;

    public Color32[] ReadPixels(RenderTexture source)
    {
        if (source.CpuPixels is { } px && px.Length == source.Width * source.Height) return (Color32[])px.Clone();
        return new Color32[source.Width * source.Height];
    }

    public void Render(Engine engine, FramePass pass) => SoftwareRaster.RenderPass(pass, ShaderLibrary.Of(engine));
}
