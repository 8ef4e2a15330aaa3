/*
 * Checks that textures come through PNG, JPEG and raw bytes unchanged or are refused with an error
 * text. PngDeclaring forges a header over a tiny real picture, so the decoder's pixel cap can be
 * tested without building a huge image. BadPictures feeds such forgeries and cut files to
 * TryDecode, which must return false and a null texture instead of throwing. Two smaller classes
 * cover the process-wide live count and the byte order of raw pixel data.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void Half_transparent_pixels_survive_png_encoding_unpremultiplied()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(200, 100, 40, 128));
        // Alpha 3 is the hard case: stored premultiplied, red 10 would become 10*3/255, which
        // rounds to 0 and could not be recovered.
        t.SetPixel(2, 1, new Color32(10, 250, 90, 3));
        t.SetPixel(1, 1, new Color32(255, 255, 255, 255));
        using var back = Texture2D.Decode(t.EncodeToPng());
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        // The byte casts wrap: at y = 52 green is 260, stored as 4. Alpha stays 255.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x * 3), (byte)(y * 5), (byte)(x ^ y), 255));
        return t;
    }

    /// <summary>A real PNG whose header is rewritten to declare another size (checksum fixed), so the decoder believes it.</summary>
    static byte[] PngDeclaring(int width, int height)
    {
        // The pixel data stays that of a 4x4 picture, so a larger declared size that passes the
        // cap still fails for want of data.
        var png = Gradient(4, 4).EncodeToPng();
        // Signature (8), chunk length (4), "IHDR" (4), then width and height, big-endian; the CRC covers type and data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // The checksum covers 17 bytes from offset 12: 4 of type and 13 of header data. It is
        // therefore stored at 12 + 17 = 29, and must be computed after both sizes are written.
        uint crc = Jigsaw.Platform.Bundles.Crc32.Compute(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    public static TheoryData<string, byte[], string> BadPictures()
    {
        var jpg = Gradient(64, 64).EncodeToJpg();
        var png = Gradient(64, 64).EncodeToPng();
        // The bombs declare 256,000,000 and 100,000,000 pixels, the second with one short side.
        // Both cut files keep 60% of their bytes, so their headers are whole and the body ends
        // early.
        return new()
        {
            { "bomb", PngDeclaring(16000, 16000), "over the limit" },
            { "wide bomb", PngDeclaring(1_000_000, 100), "over the limit" },
            { "cut jpeg", jpg[..(jpg.Length * 6 / 10)], "truncated" },
            { "cut png", png[..(png.Length * 6 / 10)], "" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Bad_pictures_give_an_error_not_a_texture(string kind, byte[] data, string expected)
    {
        Assert.False(Texture2D.TryDecode(data, out var tex, out var error), kind);
        Assert.Null(tex);
        Assert.NotEmpty(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Pictures_of_the_game_s_sizes_pass_the_cap()
    {
        // The cap is on the declared size: a pack picture's passes it and then fails only on its missing data.
        Assert.False(Texture2D.TryDecode(PngDeclaring(2048, 1536), out _, out var error));
        Assert.DoesNotContain("over the limit", error);
        // A complete picture must decode, which shows that the refusal above comes from the
        // missing data.
        Assert.True(Texture2D.TryDecode(Gradient(64, 64).EncodeToJpg(), out var whole, out error), error);
        Assert.Equal(64, whole!.Width);
    }

    [Theory]
    [InlineData(2048, 4096, false)]
    [InlineData(2049, 4096, true)]
    [InlineData(4096, 2049, true)]
    public void A_caller_s_own_pixel_cap_is_checked_on_the_header(int width, int height, bool refused)
    {
        // Only the header is there: a picture under the cap fails later, on its missing data.
        Assert.False(Texture2D.TryDecode(PngDeclaring(width, height), out _, out var error, maxPixels: 2048L * 4096));
        // The cap is inclusive and counts area: 2048 * 4096 is exactly 8,388,608 and passes, while
        // one more column or row gives at least 8,390,656 and is refused.
        Assert.Equal(refused, error.Contains("over the limit of 8388608 pixels", StringComparison.Ordinal));
    }

    [Fact]
    public void Bytes_that_are_no_image_give_an_error_not_a_texture()
    {
        // The first two bytes match the PNG signature and the rest do not.
        Assert.False(Texture2D.TryDecode(new byte[] { 0x89, 0x50, 1, 2, 3 }, out var tex, out var error));
        Assert.Null(tex);
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/// <summary>The live count is process-wide, so this runs while no other test makes textures.</summary>
[CollectionDefinition("texture-count", DisableParallelization = true)]
public sealed class TextureCountCollection { }

[Collection("texture-count")]
public class TextureCountTests
{
    [Fact]
    public void Released_textures_leave_the_live_count()
    {
        // Compared with a starting value, not zero, because textures from earlier tests may still
        // be counted.
        int before = Texture2D.LiveCount;
        var t = new Texture2D(2, 2);
        t.Dispose();
        // The second Dispose must change nothing; counting it again would leave the total one
        // below the start.
        t.Dispose();
        Assert.True(t.IsReleased);
        Assert.Equal(before, Texture2D.LiveCount);
    }
}

public class RawTextureDataTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 4)]
    [InlineData(TextureFormat.RGB24, 3)]
    [InlineData(TextureFormat.ARGB32, 4)]
    public void Raw_bytes_round_trip_bottom_row_first_and_other_lengths_are_refused(TextureFormat format, int bpp)
    {
        var t = new Texture2D(3, 2, format);
        var raw = new byte[3 * 2 * bpp];
        // The largest value is 23 * 7 + 1 = 162, so no byte wraps or repeats and a swapped channel
        // or row shows up.
        for (int i = 0; i < raw.Length; i++) raw[i] = (byte)(i * 7 + 1);
        // Alpha is made opaque where the format has it: byte 0 of a pixel in ARGB32, byte 3 in
        // RGBA32. RGB24 has none.
        if (bpp == 3) { } else for (int p = 0; p < 6; p++) raw[p * 4 + (format == TextureFormat.ARGB32 ? 0 : 3)] = 255;
        t.LoadRawTextureData(raw);
        Assert.Equal(raw, t.GetRawTextureData());
        var first = t.GetPixel(0, 0);
        // Pixel (0, 0) is the first one in the raw array. Its red is byte 1 (value 8) in ARGB32,
        // after alpha, and byte 0 (value 1) otherwise.
        Assert.Equal(format == TextureFormat.ARGB32 ? raw[1] : raw[0], first.R);
        Assert.Throws<ArgumentException>(() => t.LoadRawTextureData(new byte[raw.Length - 1]));
        // A whole extra pixel is refused as well as a missing byte, so the length must match
        // exactly.
        Assert.Throws<ArgumentException>(() => t.LoadRawTextureData(new byte[raw.Length + bpp]));
        Assert.Equal(raw, t.GetRawTextureData()); // a refused load leaves the pixels alone
    }
}
