using Jigsaw.Platform;

namespace CreateNewPack;

public static class CreateBigTexture
{
    /// <summary>
    /// A new width × height texture in the source's format, each pixel the source's bilinear sample
    /// at that pixel's centre, so a copy at the same size is exact and a halving averages cleanly.
    /// </summary>
    public static Texture2D ScaleTexture(Texture2D source, int width, int height)
    {
        var result = new Texture2D(width, height, source.Format, mipMaps: false);
        var px = result.Pixels;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            px[y * width + x] = (Color32)source.GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height);
        result.Apply();
        return result;
    }
}
