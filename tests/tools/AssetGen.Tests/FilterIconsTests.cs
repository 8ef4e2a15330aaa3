/*
 * Compares the filter icon atlas in the assets folder with what FilterIcons draws now, and checks
 * that the drawing is usable. The first test covers the stored picture, its index and the ink in
 * each cell; the second builds the bundle in memory and loads the atlas back from it. A change to
 * the painter's shapes or cells needs the stored picture and index renewed with it.
 */
using AssetGen.Icons;
using Jigsaw.Platform.Bundles;
using SkiaSharp;

namespace AssetGen.Tests;

public class FilterIconsTests
{
    static string Shipped(string ending) => Path.Combine(Jigsaw.Platform.AppPaths.FindAssetsDir(), "atlases", FilterIcons.Name + ending);

    [Fact]
    public void The_shipped_atlas_is_the_painter_s_and_has_a_drawn_sprite_for_every_built_in_group()
    {
        using var stored = SKBitmap.Decode(Shipped(".png"));
        using var fresh = FilterIcons.Render();
        Assert.Equal((fresh.Width, fresh.Height), (stored.Width, stored.Height));
        // Only alpha is compared, pixel by pixel; a difference of 1 is let through and 2 already
        // counts.
        int differ = 0;
        for (int y = 0; y < fresh.Height; y++)
        for (int x = 0; x < fresh.Width; x++)
            if (fresh.GetPixel(x, y).Alpha is var a && Math.Abs(a - stored.GetPixel(x, y).Alpha) > 1) differ++;
        Assert.Equal(0, differ);
        Assert.Equal(SpriteAtlas.WriteIndex(FilterIcons.Cells()), File.ReadAllText(Shipped(SpriteAtlas.IndexEnding)).TrimEnd());

        Assert.Equal(new[] { "0", "1", "2", "4", "8", "16", "32", "64", "512" }, FilterIcons.Cells().Select(c => c.Name));
        // Every cell carries a drawing, and none spills to its cell's edge.
        foreach (var c in FilterIcons.Cells())
        {
            int ink = 0, edge = 0;
            for (int y = c.Y; y < c.Y + c.Height; y++)
            for (int x = c.X; x < c.X + c.Width; x++)
            {
                // Ink starts at alpha 128, so faint anti-aliased pixels may touch the border
                // without counting as a spill.
                if (fresh.GetPixel(x, y).Alpha < 128) continue;
                ink++;
                if (x == c.X || y == c.Y || x == c.X + c.Width - 1 || y == c.Y + c.Height - 1) edge++;
            }
            Assert.True(ink > 400, $"sprite {c.Name}: {ink} px of ink");
            Assert.Equal(0, edge);
        }
    }

    [Fact]
    public void The_bundle_form_carries_the_same_atlas()
    {
        Assert.True(PackBundle.TryOpen(FilterIcons.BuildBundle(), FilterIcons.Name, out var bundle, out var error), error);
        Assert.True(SpriteAtlas.TryLoad(bundle!, FilterIcons.Name, out var atlas, out error), error);
        Assert.Equal(FilterIcons.Cells().Select(c => c.Name), atlas!.SpriteNames);
        Assert.Equal((3 * FilterIcons.Cell, 3 * FilterIcons.Cell), (atlas.Sheet.Width, atlas.Sheet.Height));
    }
}
