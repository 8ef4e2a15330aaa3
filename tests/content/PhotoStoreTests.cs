/*
 * Checks the store of custom photos against a real data folder, and beside it the texture scaler
 * and the choice of a second photo. Store tests start a HeadlessHost with real IO, seed Prefs or
 * files where needed, then send gradient pictures through Add, which pumps frames until the
 * store's callback answers. Ids, the JSON list in Prefs and the files under PathOf must then
 * agree. Prefs are seeded before Instance is first touched, so that the store starts from that
 * list.
 */
using CreateNewPack;
using CustomImg;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Content;

public class PhotoStoreTests
{
    /// <summary>
    /// Red rises with x and green with y, so a shifted or swapped pixel shows in a comparison. At
    /// width 6 the reds are 0, 51, 102, 153, 204 and 255; Math.Max keeps a one-pixel side from
    /// dividing by zero.
    /// </summary>
    static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            t.SetPixel(x, y, new Color32((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), 40));
        t.Apply();
        return t;
    }

    /// <summary>
    /// AddNew answers through a callback, so ok stays null while the pump runs frames. A timeout
    /// fails here; a false answer goes back to the caller to judge.
    /// </summary>
    static bool Add(HeadlessHost host, Texture2D t)
    {
        bool? ok = null;
        CustomImgStore.Instance.AddNew(t, r => ok = r);
        Assert.True(RealTimePump.PumpUntil(host, () => ok != null));
        return ok!.Value;
    }

    static string PrefsJson => Prefs.GetString(CustomImgStore.CUSTOM_IMG_STORE, "");

    [Fact]
    public void Ids_count_up_from_the_largest_and_files_have_the_raw_lengths()
    {
        using var host = new HeadlessHost().ForRealIo();
        Prefs.SetString(CustomImgStore.CUSTOM_IMG_STORE, "{\"id\":[1,2,5]}");
        var store = CustomImgStore.Instance;
        var added = new List<int>();
        store.OnAdditem += (_, id) => added.Add(id);
        using var t = Gradient(300, 200);

        Assert.True(Add(host, t));
        Assert.Equal(new[] { 1, 2, 5, 6 }, store.Ids);
        Assert.Equal("{\"id\":[1,2,5,6]}", PrefsJson);
        // The picture's 3,145,728 bytes are 1024 x 1024 pixels of 3 bytes and the preview is a
        // quarter of that, so file sizes do not follow the 300 x 200 source.
        Assert.Equal(786_432, new FileInfo(store.PathOf(CustomImgStore.CUSTOM_IMG_PREVIE, 6)).Length);
        Assert.Equal(3_145_728, new FileInfo(store.PathOf(CustomImgStore.CUSTOM_IMG, 6)).Length);
        Assert.True(store.IsExist(6));

        var removed = new List<int>();
        store.OnRemove += (_, id) => removed.Add(id);
        store.RemvoeImg(6);
        Assert.False(File.Exists(store.PathOf(CustomImgStore.CUSTOM_IMG_PREVIE, 6)));
        Assert.False(store.IsExist(6));
        Assert.Equal("{\"id\":[1,2,5]}", PrefsJson);
        // With 6 gone the largest id is 5, so this add takes 6 again: an id can return after a
        // removal.
        Assert.True(Add(host, t));
        Assert.Equal(new[] { 6, 6 }, added);
        Assert.Equal(new[] { 6 }, removed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    public void A_missing_or_empty_list_starts_at_one_and_makes_the_folder(string? stored)
    {
        using var host = new HeadlessHost().ForRealIo();
        if (stored != null) Prefs.SetString(CustomImgStore.CUSTOM_IMG_STORE, stored);
        Assert.Empty(CustomImgStore.Instance.Ids);
        Assert.True(Directory.Exists(Path.Combine(host.DataDir, "CustomImg")));
        using var t = Gradient(8, 8);
        Assert.True(Add(host, t));
        Assert.Equal(new[] { 1 }, CustomImgStore.Instance.Ids);
    }

    [Fact]
    public void A_failed_picture_write_answers_false_and_leaves_no_id_and_no_preview()
    {
        using var host = new HeadlessHost().ForRealIo();
        var store = CustomImgStore.Instance;
        // A folder where the picture file would go makes its write fail.
        Directory.CreateDirectory(store.PathOf(CustomImgStore.CUSTOM_IMG, 1));
        bool heard = false;
        store.OnAdditem += (_, _) => heard = true;
        using var t = Gradient(8, 8);

        Assert.False(Add(host, t));
        Assert.Empty(store.Ids);
        Assert.False(heard);
        // Only the picture's path was blocked, so a preview could have been written; its absence
        // shows that a failed add leaves no half behind.
        Assert.False(File.Exists(store.PathOf(CustomImgStore.CUSTOM_IMG_PREVIE, 1)));
        Assert.Equal("", PrefsJson);
    }

    [Fact]
    public void Previews_are_answered_in_order_and_a_bad_file_gives_none_without_stopping_the_rest()
    {
        using var host = new HeadlessHost().ForRealIo();
        var store = CustomImgStore.Instance;
        using var t = Gradient(64, 64);
        Assert.True(Add(host, t));
        Assert.True(Add(host, t));
        File.WriteAllBytes(store.PathOf(CustomImgStore.CUSTOM_IMG_PREVIE, 2), new byte[1000]);
        // A folder under the preview's name is no preview file.
        Directory.CreateDirectory(store.PathOf(CustomImgStore.CUSTOM_IMG_PREVIE, 3));
        // A callback on another thread adds " off main" to its entry, so the last comparison
        // checks order, length and thread at once.
        int main = Environment.CurrentManagedThreadId;
        var got = new List<string>();
        foreach (uint id in new uint[] { 2, 3, 9, 1 })
            store.LoadPreivew(id, (i, b) => got.Add(i + ":" + (b?.Length.ToString() ?? "none") + (Environment.CurrentManagedThreadId == main ? "" : " off main")));
        Assert.True(RealTimePump.PumpUntil(host, () => got.Count == 4));
        Assert.Equal(new[] { "2:none", "3:none", "9:none", "1:786432" }, got);
    }

    [Fact]
    public void LoadImg_gives_the_stored_picture_and_none_for_a_missing_or_short_file()
    {
        using var host = new HeadlessHost().ForRealIo();
        var store = CustomImgStore.Instance;
        using var t = Gradient(1024, 1024);
        Assert.True(Add(host, t));
        Assert.True(Add(host, t));
        // One byte below the full 3,145,728, so even the smallest shortfall must give null.
        File.WriteAllBytes(store.PathOf(CustomImgStore.CUSTOM_IMG, 2), new byte[3_145_727]);

        using var img = store.LoadImg(1);
        Assert.NotNull(img);
        Assert.Equal((1024, 1024, TextureFormat.RGB24, false), (img!.Width, img.Height, img.Format, img.MipMaps));
        Assert.Equal(t.GetPixels32(), img.GetPixels32());
        Assert.Null(store.LoadImg(2));
        Assert.Null(store.LoadImg(3));
    }

    [Fact]
    public void The_scaler_copies_exactly_at_the_same_size_and_averages_pairs_when_halving()
    {
        using var source = Gradient(6, 4);
        using var same = CreateBigTexture.ScaleTexture(source, 6, 4);
        Assert.Equal(source.GetPixels32(), same.GetPixels32());
        Assert.Equal((TextureFormat.RGB24, false), (same.Format, same.MipMaps));

        using var half = CreateBigTexture.ScaleTexture(source, 3, 2);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 3; x++)
        {
            // Target column x covers source columns 2x and 2x + 1: for x = 1 that is (102 + 153) /
            // 2 = 127, give or take one for rounding. Red does not depend on y, so row 0 serves
            // both target rows.
            int r = (source.GetPixel(2 * x, 0).R + source.GetPixel(2 * x + 1, 0).R) / 2;
            Assert.InRange(half.GetPixel(x, y).R, r - 1, r + 1);
        }
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 2, 1)]   // (2 + 3) mod 5 = 0
    [InlineData(new[] { 3, 7, 9 }, 9, 3)]          // (9 + 3) mod 3 = 0
    [InlineData(new[] { 4, 8 }, 8, 4)]             // (8 + 3) mod 2 = 1 is itself: the next one
    [InlineData(new[] { 1, 2, 3, 4 }, 1, 2)]       // position 0 holds 1, itself
    [InlineData(new[] { 6 }, 6, 6)]                // alone: itself
    public void Two_picture_photos_pair_by_id_and_never_with_themselves_while_others_exist(int[] ids, int photo, int second)
    {
        // A pick that lands on the photo itself moves one place on and wraps at the end: for {4,
        // 8} and photo 8, index 1 is 8 itself, so the answer is 4.
        Assert.Equal(second, GameSceneController.SecondPhoto(photo, ids));
    }
}
