/*
 * Checks three loaders that fetch a cell's picture: from a pack's bundle, from saved snapshots of
 * begun puzzles and from previews of the user's photos. The tests write marked image data first,
 * ask a loader for it and let the callbacks append to a list, so one comparison can cover results,
 * order and number of answers. The mark is a red value that can be read back from the texture, and
 * a failed load arrives as null.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.TestSupport;
using LoadCellImage;

namespace Jigsaw.Game.Tests.Browser;

public class LoadCellImageTests
{
    /// <summary>
    /// JPEG is lossy, so a test can compare the red value just within a range.
    /// </summary>
    static byte[] Jpeg(byte red) { var t = new Texture2D(16, 12); t.Pixels.Fill(new Color32(red, 0, 0)); return t.EncodeToJpg(); }

    /// <summary>Raw 512 × 512 pixels whose first byte tells them apart.</summary>
    static byte[] Raw(int bytesPerPixel, byte mark, int extra = 0)
    {
        // A negative extra makes the data too short: -7 with four bytes a pixel gives 1,048,569
        // bytes in place of 1,048,576.
        var b = new byte[512 * 512 * bytesPerPixel + extra];
        b.AsSpan().Fill(90);
        b[0] = mark;
        return b;
    }

    [Fact]
    public void A_pack_cell_gets_the_preview_out_of_the_loaded_bundle_and_not_the_picture()
    {
        using var host = new HeadlessHost().ForRealIo();
        File.WriteAllBytes(Path.Combine(host.DataDir, "asset3"), BundleWriter.ToBytes(new[]
        {
            new KeyValuePair<string, byte[]>("1", Jpeg(30)), new KeyValuePair<string, byte[]>("1V", Jpeg(220)),
        }));
        var got = new List<Texture2D?>();
        var loader = new LoadCellImageFromMem();
        loader.LoadImage(3, 1, got.Add);
        // Number 2 has no entry in the bundle, yet its callback must still be called, with null.
        loader.LoadImage(3, 2, got.Add);
        Assert.Equal(2, got.Count);
        Assert.InRange(got[0]!.GetPixel(8, 6).R, 200, 240);
        Assert.Null(got[1]);
    }

    [Fact]
    public void Begun_snapshots_come_one_at_a_time_and_a_wrong_length_or_a_missing_file_gives_none_without_stopping_the_rest()
    {
        using var host = new HeadlessHost();
        CashBeginPuzzle.Save(2, 3, Raw(4, 200));
        CashBeginPuzzle.Save(2, 4, Raw(4, 10, extra: -7));
        CashBeginPuzzle.Save(2, 6, Raw(3, 10));
        var loader = new LoadCellBeginPuzzle();
        var got = new List<string>();
        void Ask(int n) => loader.LoadImage(2, n, t => got.Add(n + ":" + (t == null ? "none" : $"{t.Width}x{t.Height} {t.Format} {t.MipMaps} {t.GetPixel(0, 0).R}")));
        // The good snapshot is asked for last, so it arrives only if the three failures before it
        // let the loader go on.
        Ask(4); Ask(6); Ask(5); Ask(3);
        Assert.Equal(new[] { "4:none", "6:none", "5:none", "3:512x512 RGBA32 False 200" }, got);
    }

    [Fact]
    public void A_request_made_while_one_is_served_waits_its_turn_and_a_repeat_of_it_is_dropped()
    {
        using var host = new HeadlessHost();
        CashBeginPuzzle.Save(1, 1, Raw(4, 1));
        CashBeginPuzzle.Save(1, 2, Raw(4, 2));
        var loader = new LoadCellBeginPuzzle();
        var got = new List<string>();
        loader.LoadImage(1, 1, t =>
        {
            got.Add("1 begins");
            loader.LoadImage(1, 2, u => got.Add("2:" + u!.GetPixel(0, 0).R));
            // Cell 2 is already waiting, so this request is dropped and its callback is not
            // called; the first one's is.
            loader.LoadImage(1, 2, _ => got.Add("2 again"));
            got.Add("1 ends");
        });
        Assert.Equal(new[] { "1 begins", "1 ends", "2:2" }, got);
    }

    [Fact]
    public void Photo_previews_answer_on_the_main_thread_in_order_once_each_and_bad_files_give_none()
    {
        using var host = new HeadlessHost().ForRealIo();
        Directory.CreateDirectory(Path.Combine(host.DataDir, "CustomImg"));
        // Photo previews hold three bytes a pixel, the reverse of the snapshots: here the
        // four-byte file is the bad one.
        File.WriteAllBytes(Path.Combine(host.DataDir, "CustomImg", "CImg7V"), Raw(3, 77));
        File.WriteAllBytes(Path.Combine(host.DataDir, "CustomImg", "CImg8V"), Raw(4, 88));
        int main = Environment.CurrentManagedThreadId;
        var loader = new LoadCellImagePhoto();
        var got = new List<string>();
        foreach (int id in new[] { 8, 7, 9, 7 })
            loader.LoadImage(-1, id, t => got.Add(id + ":" + (t == null ? "none" : $"{t.Format} {t.GetPixel(0, 0).R}")
                + (Environment.CurrentManagedThreadId == main ? "" : " off the main thread")));
        Assert.True(RealTimePump.PumpUntil(host, () => got.Count == 4));
        // Extra frames give a surplus answer the chance to show up.
        host.RunFrames(3);
        Assert.Equal(new[] { "8:none", "7:RGB24 77", "9:none", "7:RGB24 77" }, got);
    }
}
