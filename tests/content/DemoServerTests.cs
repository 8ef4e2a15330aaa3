/*
 * Plays the game against the demo server and checks the packs that the demo generates. The first
 * test boots with an almost empty catalogue, waits for the demo's packs and downloads one of them.
 * The second needs no server: it collects the generated files in memory and compares each atlas
 * cell with the previews in the pack's bundle. Both take their paintings from Sweep, whose colours
 * depend on the painter's number, so that a mixed-up picture can be told from the right one.
 */
using DemoServer;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using SkiaSharp;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

/// <summary>The local demo server, with cheap stand-in paintings, as the game meets it.</summary>
public class DemoServerTests
{
    /// <summary>A different hue sweep per painter, darker towards the bottom, so parts and mirrors differ.</summary>
    static SKBitmap Sweep(int painter)
    {
        var bmp = new SKBitmap(new SKImageInfo(256, 192, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        // Four hues 70 degrees apart, shifted by 37 for each painter: painter 1 gets 37, 107, 177
        // and 247. The remainder keeps them on the colour circle.
        var hues = Enumerable.Range(0, 4).Select(k => SKColor.FromHsv((painter * 37 + k * 70) % 360, 90, 95)).ToArray();
        using var across = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(256, 0), hues, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { Shader = across }) canvas.DrawRect(0, 0, 256, 192, paint);
        using var down = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 192), new[] { SKColors.Transparent, SKColors.Black.WithAlpha(200) }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { Shader = down }) canvas.DrawRect(0, 0, 256, 192, paint);
        // The caller receives the bitmap undisposed; the canvas, shaders and paints end here.
        return bmp;
    }

    [Fact]
    public async Task A_first_start_fills_the_catalogue_from_the_demo_and_downloads_one_of_its_packs()
    {
        await using var demo = await Demo.StartAsync(width: 128, height: 96, paint: Sweep);
        // Splitting at blanks holds as long as no option's value contains one.
        var options = LaunchOptions.Parse(demo.GameOptions.Split(' '));
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ChainRig.BuiltIn(1));
            Reachability.Of(e).Override = true;
        }, options).ForRealIo();
        // A function and not a value, so that each poll reads the controller's present catalogue.
        var catalogue = () => GameController.Instance!.VeduriVtore;

        // Seven packs are the built-in 1, the demo's 11 to 15 and the week pack 21. The previews
        // and the icon file are waited for too, as a full catalogue does not show that they have
        // arrived.
        Assert.True(RealTimePump.PumpUntil(host, () => catalogue().Packs.Length == 7 && GameController.Instance!.GameState.IdWeekPack == 21
            && catalogue().GetByTitle(15)!.PreviewDownloaded && catalogue().GetByTitle(21)!.PreviewDownloaded
            && File.Exists(Path.Combine(host.DataDir, "FilterIco")), 40));
        Assert.Equal(new[] { 1, 11, 12, 13, 14, 15, 21 }, catalogue().Packs.Select(p => p.IdPack).Order());
        foreach (var pack in demo.Packs.Where(p => p.Id is >= 11 and <= 14))
            Assert.Equal((pack.Groups, pack.Folder, 6), (catalogue().GetByTitle(pack.Id)!.GroupId, catalogue().GetByTitle(pack.Id)!.PackFolderAtServer, catalogue().GetByTitle(pack.Id)!.CountImages));
        Assert.True(catalogue().GetByTitle(21)!.IsWeek);

        DownloadedPacks.WaitOrder.WaitPack(11);
        catalogue().DownLoadImages(11);
        Assert.True(RealTimePump.PumpUntil(host, () => catalogue().GetByTitle(11)!.TypePack == T.downloaded, 30));
        Assert.True(PackBundle.TryOpen(Path.Combine(host.DataDir, "asset11"), out var bundle, out var error), error);
        // Six pictures, each with its preview under the same number and a V.
        using (bundle)
            Assert.Equal(new[] { "1", "1V", "2", "2V", "3", "3V", "4", "4V", "5", "5V", "6", "6V" }, bundle!.Names);
    }

    [Fact]
    public void Each_place_of_the_preview_atlas_cut_as_the_preview_window_cuts_it_shows_its_own_picture()
    {
        var files = new Dictionary<string, byte[]>();
        var packs = DemoPacks.Make((path, bytes) => files[path] = bytes, 128, 96, Sweep);
        foreach (var pack in packs)
        {
            Assert.True(PackBundle.TryOpen(files[$"veduriv/{pack.Folder}/Asset"], "Asset", out var content, out var e1), e1);
            Assert.True(PackBundle.TryOpen(files[$"veduriv/Previews/Android/{pack.Id}"], "atlas", out var atlasBundle, out var e2), e2);
            using (content)
            using (atlasBundle)
            {
                Assert.True(atlasBundle!.TryLoadTexture(atlasBundle.Names[0], out var atlas, out var e3), e3);
                // A preview that does not load throws here, so a null never reaches the
                // comparison.
                var previews = Enumerable.Range(1, 6).Select(n => content!.TryLoadTexture(n + "V", out var t, out _) ? t! : throw new InvalidOperationException()).ToArray();
                // Whole columns only, by integer division, the way the preview window counts them.
                int w = DemoPacks.AtlasCellWidth, h = DemoPacks.AtlasCellHeight, columns = atlas!.Width / w;
                for (int i = 0; i < previews.Length; i++)
                {
                    // With 4 columns, place 5 would be row 1, column 1. Rows count from the
                    // bottom, as the atlas pixels do.
                    int row = i / columns, column = i - (columns * row);
                    // The nearest picture is sought instead of an exact match, so small
                    // differences from scaling need no tolerance. On a tie MinBy keeps the first,
                    // so two equal pictures would fail at the later place.
                    var best = Enumerable.Range(0, previews.Length).MinBy(k => Difference(atlas, column * w, row * h, w, h, previews[k]));
                    Assert.True(best == i, $"pack {pack.Id}: place {i} shows picture {best + 1}");
                }
            }
        }
    }

    /// <summary>Colour distance over a grid of points between an atlas rectangle (bottom-left origin) and a picture.</summary>
    static double Difference(Texture2D atlas, int x, int y, int w, int h, Texture2D picture)
    {
        double sum = 0;
        const int Grid = 8;
        for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++)
            {
                // Samples the middle of each grid square, 0.0625 to 0.9375, and so stays off the
                // borders where a neighbouring cell could blend in. Shares of the width and height
                // let the two pictures differ in size.
                float u = (gx + 0.5f) / Grid, v = (gy + 0.5f) / Grid;
                var a = atlas.GetPixel(x + (int)(u * w), y + (int)(v * h));
                var b = picture.GetPixelBilinear(u, v);
                // The atlas gives bytes and the bilinear read gives fractions, hence the division
                // by 255. Over 64 points and three channels the sum is at most 192.
                sum += Math.Abs(a.R / 255.0 - b.R) + Math.Abs(a.G / 255.0 - b.G) + Math.Abs(a.B / 255.0 - b.B);
            }
        return sum;
    }
}
