/*
 * Follows one texture's GPU memory while its cell leaves the visible band and returns. Moving the
 * cell changes nothing by itself: Refresh makes DisableImage re-evaluate its visibility, and the
 * rendered frames after it free or upload the texture. The CPU pixels must survive in between,
 * since the second upload is made from them.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

[Collection("window")]
public class BandTextureTests
{
    readonly WindowHost _host;
    public BandTextureTests(WindowHost host) { _host = host; }

    [Fact]
    public void A_cell_leaving_the_band_frees_its_pictures_gpu_copy_and_coming_back_uploads_it_again()
    {
        _host.WithEngine((e, renderer) =>
        {
            var canvas = new GameObject("canvas", e).AddComponent<Canvas>();
            var cell = UiKit.Rect(canvas.Transform, "cell", new Vector2(400, 400));
            var content = UiKit.Rect(cell.Transform, "content", new Vector2(400, 400));
            var picture = content.GameObject.AddComponent<RawImage>();
            var tex = new Texture2D(64, 64) { Name = "cell picture" };
            tex.Pixels.Fill(new Color32(200, 40, 40));
            tex.Apply();
            picture.Texture = tex;
            var band = (DisableImage)cell.GameObject.AddComponent(new DisableImage { _containerHide = content.GameObject });
            band.Ini(canvas);
            e.Frame(1f / 60);
            // Four bytes per pixel: 64 * 64 * 4 = 16384.
            Assert.Equal(64 * 64 * 4, renderer.GpuBytes(tex));

            // Far beyond the 400-unit cell's own size, so no part of it stays in view.
            cell.AnchoredPosition = new Vector2(5000, 0);
            band.Refresh();
            Assert.False(band.IsShow);
            // The copy is checked only after two frames, so it need not vanish in the very frame
            // that hides the cell.
            e.Frame(1f / 60); e.Frame(1f / 60);
            Assert.Equal(0, renderer.GpuBytes(tex));
            Assert.Equal(new Color32(200, 40, 40), tex.GetPixel(3, 3)); // the pixels stay for the way back

            cell.AnchoredPosition = Vector2.Zero;
            band.Refresh();
            Assert.True(band.IsShow);
            e.Frame(1f / 60);
            Assert.Equal(64 * 64 * 4, renderer.GpuBytes(tex));
        });
    }
}
