/*
 * Checks that a sprite atlas, one PNG sheet plus an index of named cells, survives each route by
 * which it is loaded. Sheet and Cells supply the picture and the index; SpriteAtlas turns them
 * into entries for an in-memory bundle, takes them as raw bytes, or writes the index as text
 * beside a PNG for Resources. The tests then compare names, rectangles and pixels, or the error
 * text when loading is refused. Index rows count from the top of the sheet while texture rows
 * count from the bottom, so the expected rectangles are flipped.
 */
using Jigsaw.Platform.Bundles;

namespace Jigsaw.Platform.Tests.Bundles;

public class SpriteAtlasTests
{
    // A 6 x 4 sheet: the left half red, the right half blue; row 0 of the PNG (the top) is green.
    static byte[] Sheet()
    {
        // SetPixel counts y from the bottom, so y == 3 is the top row of this 4-pixel-high texture
        // and becomes the PNG's first row.
        var t = new Texture2D(6, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++)
                t.SetPixel(x, y, y == 3 ? new Color32(0, 255, 0, 255) : x < 3 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
        return t.EncodeToPng();
    }

    /// <summary>
    /// The names are neither in alphabetical nor in positional order, so a loader that sorted them
    /// would fail the order checks. The three cells tile the sheet without overlap.
    /// </summary>
    static readonly SpriteAtlas.Cell[] Cells = { new("7", 3, 1, 3, 3), new("top", 0, 0, 6, 1), new("1", 0, 1, 3, 3) };

    /// <summary>
    /// Adds the sprite's own offset, so x and y count from the bottom-left corner of its cell.
    /// </summary>
    static Color32 PixelOf(Sprite s, int x, int y) => s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y);

    [Fact]
    public void A_bundle_carries_an_atlas_whose_sprites_come_in_index_order_as_named_copies()
    {
        var bytes = BundleWriter.ToBytes(SpriteAtlas.BundleEntries("Icons", Sheet(), Cells));
        Assert.True(PackBundle.TryOpen(bytes, "IconsBundle", out var bundle, out var error), error);
        Assert.Equal(new[] { "Icons", "Icons.atlas" }, bundle!.Names);
        Assert.True(SpriteAtlas.TryLoad(bundle, "Icons", out var atlas, out error), error);
        // Unloading before the sprites are read shows that the atlas keeps working without its
        // bundle.
        bundle.Unload();

        Assert.Equal(new[] { "7", "top", "1" }, atlas!.SpriteNames);
        var two = atlas.GetSprites(2);
        Assert.Equal(new[] { "7(Clone)", "top(Clone)" }, two.Select(s => s.Name));
        Assert.Equal(3, atlas.GetSprites().Length);
        // Rows are counted from the sheet's top in the index: "top" is the green row, "7" the blue square under it.
        Assert.Equal(new Rect(0, 3, 6, 1), two[1].Rect);
        // Pixel (5, 0) of "top" is sheet pixel (5, 3). For "7", cell y 1 and height 3 give a
        // bottom of 4 - 1 - 3 = 0, so its (0, 2) is sheet pixel (3, 2), the topmost blue row.
        Assert.Equal(new Color32(0, 255, 0, 255), PixelOf(two[1], 5, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), PixelOf(two[0], 0, 2));
        Assert.Equal(new Color32(255, 0, 0, 255), PixelOf(atlas.GetSprite("1")!, 2, 0));
        Assert.Equal("1(Clone)", atlas.GetSprite("1")!.Name);
        Assert.Null(atlas.GetSprite("2"));
    }

    /// <summary>
    /// Each row pairs an index with a fragment of the expected error. In the first, x 4 plus width
    /// 3 reaches 7 on a sheet 6 wide; an empty cell counts as outside too.
    /// </summary>
    public static TheoryData<string, string> BadIndexes => new()
    {
        { "{\"sprites\":[{\"name\":\"a\",\"x\":4,\"y\":0,\"w\":3,\"h\":1}]}", "outside" },
        { "{\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":-1,\"w\":1,\"h\":1}]}", "outside" },
        { "{\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"w\":0,\"h\":1}]}", "outside" },
        { "{\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"w\":1,\"h\":1},{\"name\":\"a\",\"x\":1,\"y\":0,\"w\":1,\"h\":1}]}", "repeated" },
        { "{\"sprites\":[{\"x\":0,\"y\":0,\"w\":1,\"h\":1}]}", "no name" },
        { "{\"other\":1}", "does not read" },
        { "not json", "does not read" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void An_index_that_does_not_fit_its_sheet_is_refused_with_the_reason(string index, string reason)
    {
        Assert.False(SpriteAtlas.TryRead("Icons", Sheet(), System.Text.Encoding.UTF8.GetBytes(index), out var atlas, out var error));
        Assert.Null(atlas);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_bundle_without_the_atlas_or_with_a_broken_sheet_gives_an_error()
    {
        var other = BundleWriter.ToBytes(new[] { new KeyValuePair<string, byte[]>("1", Sheet()) });
        Assert.True(PackBundle.TryOpen(other, "b", out var bundle, out _));
        Assert.False(SpriteAtlas.TryLoad(bundle!, "Icons", out _, out var error));
        Assert.Contains("no entry 'Icons'", error);

        // Writing the bundle does not check the picture, so the three bytes that are no PNG are
        // refused at loading.
        var broken = BundleWriter.ToBytes(SpriteAtlas.BundleEntries("Icons", new byte[] { 1, 2, 3 }, Cells));
        Assert.True(PackBundle.TryOpen(broken, "b", out bundle, out _));
        Assert.False(SpriteAtlas.TryLoad(bundle!, "Icons", out _, out error));
        Assert.Contains("sheet", error);
    }

    [Fact]
    public void A_built_in_atlas_loads_by_resource_name_once_and_a_missing_half_gives_none()
    {
        string assets = Directory.CreateTempSubdirectory("jigsaw-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "atlases"));
        File.WriteAllBytes(Path.Combine(assets, "atlases", "Icons.png"), Sheet());
        File.WriteAllText(Path.Combine(assets, "atlases", "Icons.atlas"), SpriteAtlas.WriteIndex(Cells));
        // This sheet has no .atlas file beside it, which must give null, not an atlas without
        // sprites.
        File.WriteAllBytes(Path.Combine(assets, "atlases", "Half.png"), Sheet());
        using var host = new HeadlessHost(options: new LaunchOptions { AssetsDir = assets });

        var atlas = Resources.LoadAtlas("atlases/Icons");
        Assert.Equal(3, atlas!.SpriteCount);
        Assert.Equal("Icons", atlas.Name);
        // The second load must return the same instance, so callers share one atlas.
        Assert.Same(atlas, Resources.LoadAtlas("atlases/Icons"));
        Assert.Null(Resources.LoadAtlas("atlases/Half"));
        Assert.Null(Resources.LoadAtlas("atlases/Missing"));
    }
}
