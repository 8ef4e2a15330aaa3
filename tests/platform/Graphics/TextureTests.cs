using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void Half_transparent_pixels_survive_png_encoding_unpremultiplied()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(200, 100, 40, 128));
        t.SetPixel(2, 1, new Color32(10, 250, 90, 3));
        t.SetPixel(1, 1, new Color32(255, 255, 255, 255));
        using var back = Texture2D.Decode(t.EncodeToPng());
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Bytes_that_are_no_image_give_an_error_not_a_texture()
    {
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
        int before = Texture2D.LiveCount;
        var t = new Texture2D(2, 2);
        t.Dispose();
        t.Dispose();
        Assert.True(t.IsReleased);
        Assert.Equal(before, Texture2D.LiveCount);
    }
}
