using System.Runtime.InteropServices;
using SkiaSharp;

namespace Jigsaw.Platform;

public enum TextureFormat { RGB24, RGBA32, ARGB32 }
public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Clamp, Repeat }

/// <summary>
/// A picture held on the CPU and uploaded to the GPU on demand by the renderer, or (made by
/// <see cref="OnGpu"/>) the pixels of a render texture, left where they were drawn.
/// Rows are stored bottom-up (row 0 is the bottom of the picture), as texture coordinates run.
/// </summary>
public sealed class Texture2D : IDisposable
{
    Color32[] _pixels;
    static int _live;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public bool MipMaps { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;
    public string Name { get; set; } = "";

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>Renderer-owned GPU side of this texture.</summary>
    internal IDisposable? Gpu { get; set; }

    /// <summary>Textures created and not yet released, for leak checks.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipMaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width; Height = height; Format = format; MipMaps = mipMaps;
        _pixels = new Color32[width * height];
        Interlocked.Increment(ref _live);
    }

    Texture2D(int width, int height, Color32[] pixels, TextureFormat format)
    {
        Width = width; Height = height; Format = format; _pixels = pixels;
        Interlocked.Increment(ref _live);
    }

    /// <summary>
    /// A texture whose pixels are the render texture's own, drawn like any other and never copied
    /// to the CPU (without a GPU, the headless device's buffer is read instead). On the GPU its
    /// colours are premultiplied by alpha, as blending leaves them in a cleared target. Disposing it
    /// gives a temporary render texture back to its pool and releases any other.
    /// </summary>
    public static Texture2D OnGpu(RenderTexture target) =>
        new(target.Width, target.Height, Array.Empty<Color32>(), TextureFormat.ARGB32) { Target = target, Name = target.Name };

    /// <summary>The render texture whose pixels this is, for a texture made by <see cref="OnGpu"/>.</summary>
    public RenderTexture? Target { get; private init; }

    /// <summary>Bytes of pixels held on the CPU (none for a texture on the GPU).</summary>
    public long CpuBytes => _pixels.Length * 4L;

    Color32[] Px => Target == null ? _pixels
        : Target.CpuPixels ?? throw new InvalidOperationException($"texture '{Name}' lives on the GPU only: read it back with FromRenderTexture");

    /// <summary>Direct access to the pixels, bottom row first. Call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> Pixels => Px;
    internal Color32[] RawPixels => _pixels;

    public Color32[] GetPixels32() => (Color32[])Px.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        var px = Px;
        if (pixels.Length != px.Length) throw new ArgumentException($"expected {px.Length} pixels, got {pixels.Length}");
        pixels.CopyTo(px);
    }

    public Color32 GetPixel(int x, int y) =>
        Px[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Px[y * Width + x] = c;
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, v up).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = (Color)GetPixel(x0, y0), c10 = (Color)GetPixel(x0 + 1, y0);
        Color c01 = (Color)GetPixel(x0, y0 + 1), c11 = (Color)GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    /// <summary>Bytes per pixel of the raw data: 3 for RGB24, 4 otherwise.</summary>
    public int RawBytesPerPixel => Format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>The pixels as raw bytes, bottom row first: R, G, B (RGB24), R, G, B, A (RGBA32) or A, R, G, B (ARGB32).</summary>
    public byte[] GetRawTextureData()
    {
        var px = Px;
        int bpp = RawBytesPerPixel;
        var data = new byte[px.Length * bpp];
        for (int i = 0, o = 0; i < px.Length; i++, o += bpp)
        {
            var c = px[i];
            switch (Format)
            {
                case TextureFormat.RGB24: data[o] = c.R; data[o + 1] = c.G; data[o + 2] = c.B; break;
                case TextureFormat.ARGB32: data[o] = c.A; data[o + 1] = c.R; data[o + 2] = c.G; data[o + 3] = c.B; break;
                default: data[o] = c.R; data[o + 1] = c.G; data[o + 2] = c.B; data[o + 3] = c.A; break;
            }
        }
        return data;
    }

    /// <summary>
    /// Fills the pixels from raw bytes laid out as <see cref="GetRawTextureData"/> gives them; call
    /// <see cref="Apply"/> after. Data of any other length than width × height × bytes per pixel is refused.
    /// </summary>
    /// <exception cref="ArgumentException">the data do not fit the texture</exception>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        var px = Px;
        int bpp = RawBytesPerPixel;
        if (data.Length != (long)px.Length * bpp)
            throw new ArgumentException($"raw data of {data.Length} bytes do not fit a {Width}x{Height} {Format} texture ({(long)px.Length * bpp} bytes)");
        for (int i = 0, o = 0; i < px.Length; i++, o += bpp)
            px[i] = Format switch
            {
                TextureFormat.RGB24 => new Color32(data[o], data[o + 1], data[o + 2], 255),
                TextureFormat.ARGB32 => new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]),
                _ => new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]),
            };
    }

    /// <summary>Marks the CPU pixels as changed so the GPU copy is refreshed before the next draw.</summary>
    public void Apply() => Version++;

    public Texture2D Copy()
    {
        var t = new Texture2D(Width, Height, (Color32[])Px.Clone(), Format)
        { Filter = Filter, Wrap = Wrap, MipMaps = MipMaps, Name = Name };
        return t;
    }

    /// <summary>A resized copy (high-quality resampling).</summary>
    public Texture2D Scaled(int width, int height)
    {
        using var src = ToBitmap();
        using var dst = src.Resize(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        if (dst == null) throw new InvalidOperationException("resize failed");
        var t = FromBitmapTopDown(dst, Format);
        t.Filter = Filter; t.Wrap = Wrap; t.MipMaps = MipMaps; t.Name = Name;
        return t;
    }

    public void Resize(int width, int height)
    {
        if (Target != null) throw new InvalidOperationException($"texture '{Name}' is a render texture's pixels and keeps its size");
        var scaled = Scaled(width, height);
        _pixels = scaled._pixels; Width = width; Height = height;
        scaled.MarkReleasedNoGpu();
        Apply();
    }

    void MarkReleasedNoGpu()
    {
        if (IsReleased) return;
        IsReleased = true;
        Interlocked.Decrement(ref _live);
    }

    /// <summary>Whether the renderer holds an uploaded copy of this texture now.</summary>
    public bool OnGpuNow => Gpu != null;

    /// <summary>
    /// Frees the GPU copy only; the pixels stay, and the next draw uploads them again. For pictures
    /// that leave the screen for a while (list cells scrolled away).
    /// </summary>
    public void ReleaseGpu()
    {
        if (IsReleased || Target != null) return;
        var gpu = Gpu;
        Gpu = null;
        if (gpu == null) return;
        if (Engine.CurrentOrNull is { } e) e.MainThread.Post(gpu.Dispose);
        else gpu.Dispose();
    }

    /// <summary>Frees the GPU copy and the pixels. Drawing a released texture draws nothing.</summary>
    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        Interlocked.Decrement(ref _live);
        var gpu = Gpu;
        Gpu = null;
        if (gpu != null)
        {
            if (Engine.CurrentOrNull is { } e) e.MainThread.Post(gpu.Dispose);
            else gpu.Dispose();
        }
        _pixels = Array.Empty<Color32>();
        if (Target != null) RenderTexture.ReleaseTemporary(Target);
    }

    // ---- read-back ----

    /// <summary>Copies a rectangle of <see cref="RenderTexture.Active"/> into this texture at (destX, destY). Call Apply after.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var rt = RenderTexture.Active ?? throw new InvalidOperationException("no active render texture to read from");
        ReadPixels(rt, source, destX, destY);
    }

    /// <summary>Copies a rectangle (pixels, origin bottom-left) of a render texture into this texture at (destX, destY).</summary>
    public void ReadPixels(RenderTexture from, Rect source, int destX, int destY)
    {
        if (IsReleased) throw new ObjectDisposedException(Name, "texture was released");
        var engine = Engine.Current;
        var src = GraphicsDevice.Of(engine).ReadPixels(from);
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        // Clip once to both textures, then copy whole rows: an atlas read-back is millions of pixels.
        int x0 = Math.Max(0, Math.Max(-sx, -destX));
        int x1 = Math.Min(w, Math.Min(from.Width - sx, Width - destX));
        if (x1 <= x0) return;
        int run = x1 - x0;
        for (int y = 0; y < h; y++)
        {
            int ry = sy + y, dy = destY + y;
            if ((uint)ry >= (uint)from.Height || (uint)dy >= (uint)Height) continue;
            var row = Px.AsSpan(dy * Width + destX + x0, run);
            src.AsSpan(ry * from.Width + sx + x0, run).CopyTo(row);
            if (Format == TextureFormat.RGB24)
                for (int i = 0; i < row.Length; i++) row[i] = row[i] with { A = 255 };
        }
    }

    /// <summary>A new texture with the whole render texture's pixels.</summary>
    public static Texture2D FromRenderTexture(RenderTexture from, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(from.Width, from.Height, format) { Name = from.Name };
        t.ReadPixels(from, new Rect(0, 0, from.Width, from.Height), 0, 0);
        t.Apply();
        return t;
    }

    // ---- encoding and decoding ----

    /// <summary>
    /// Largest picture decoded, in pixels (8192 x 8192): a small compressed file can declare a huge
    /// picture, and decoding it would take gigabytes.
    /// </summary>
    public const long MaxDecodePixels = 8192L * 8192;

    /// <summary>
    /// Decodes a PNG or JPEG file. The picture's size is read from its header first, so one over
    /// <paramref name="maxPixels"/> is refused before any pixel memory is taken.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Texture2D? texture, out string error, TextureFormat format = TextureFormat.RGBA32,
        long maxPixels = MaxDecodePixels)
    {
        texture = null;
        if (data.IsEmpty) { error = "no image data"; return false; }
        try
        {
            using var codec = SKCodec.Create(new SKMemoryStream(data.ToArray()));
            if (codec == null) { error = "image data is not PNG or JPEG"; return false; }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (info.Width <= 0 || info.Height <= 0) { error = "image has no size"; return false; }
            long limit = Math.Min(maxPixels, MaxDecodePixels);
            if ((long)info.Width * info.Height > limit)
            { error = $"image of {info.Width}x{info.Height} is over the limit of {limit} pixels"; return false; }
            using var bmp = new SKBitmap(info);
            var result = codec.GetPixels(info, bmp.GetPixels());
            // A cut-off file decodes to a partial picture (the rest grey or black): refused, not shown.
            if (result == SKCodecResult.IncompleteInput) { error = "image data are truncated"; return false; }
            if (result != SKCodecResult.Success)
            { error = "image does not decode: " + result; return false; }
            texture = FromBitmapTopDown(bmp, format);
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            error = "image does not decode: " + ex.Message;
            return false;
        }
    }

    public static Texture2D Decode(ReadOnlySpan<byte> data)
    {
        if (!TryDecode(data, out var t, out var err)) throw new InvalidDataException(err);
        return t!;
    }

    public byte[] EncodeToPng() => Encode(SKEncodedImageFormat.Png, 100);
    public byte[] EncodeToJpg(int quality = 90) => Encode(SKEncodedImageFormat.Jpeg, quality);

    byte[] Encode(SKEncodedImageFormat fmt, int quality)
    {
        using var bmp = ToBitmap();
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(fmt, quality);
        return data.ToArray();
    }

    /// <summary>An unpremultiplied top-down Skia bitmap of the pixels.</summary>
    internal SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = MemoryMarshal.Cast<byte, Color32>(bmp.GetPixelSpan());
        for (int y = 0; y < Height; y++)
            Px.AsSpan((Height - 1 - y) * Width, Width).CopyTo(dst.Slice(y * Width, Width));
        return bmp;
    }

    /// <summary>Copies a top-down Skia bitmap (any alpha type) into a new texture.</summary>
    internal static Texture2D FromBitmapTopDown(SKBitmap bmp, TextureFormat format)
    {
        SKBitmap src = bmp;
        SKBitmap? converted = null;
        if (bmp.ColorType != SKColorType.Rgba8888 || bmp.AlphaType != SKAlphaType.Unpremul)
        {
            converted = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var pm = bmp.PeekPixels())
                if (pm == null || !pm.ReadPixels(converted.Info, converted.GetPixels(), converted.RowBytes))
                    throw new InvalidDataException("image pixels could not be converted");
            src = converted;
        }
        int w = src.Width, h = src.Height;
        var pixels = new Color32[w * h];
        var s = MemoryMarshal.Cast<byte, Color32>(src.GetPixelSpan());
        for (int y = 0; y < h; y++)
            s.Slice(y * w, w).CopyTo(pixels.AsSpan((h - 1 - y) * w, w));
        converted?.Dispose();
        if (format == TextureFormat.RGB24)
            for (int i = 0; i < pixels.Length; i++) pixels[i] = pixels[i] with { A = 255 };
        return new Texture2D(w, h, pixels, format);
    }
}
