/*
 * Checks the three stores that keep picture data between runs. Previews are files in a folder per
 * pack, begun puzzles are snapshot files named by pack and picture, and finished pictures are a
 * JSON list in the preferences. The stores are static or reached through a static instance, so
 * each test creates its own headless host before touching them and looks at that host's data
 * folder or preferences.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using PreviewManipulation;

namespace Jigsaw.Game.Tests.Content;

public class PreviewStoreTests
{
    static byte[] Jpeg(int w = 8, int h = 6) => new Texture2D(w, h).EncodeToJpg();

    [Fact]
    public void A_preview_is_written_into_its_new_pack_folder_and_read_back()
    {
        using var host = new HeadlessHost();
        SaveAndLoadPreview.Ini();
        Assert.True(SaveAndLoadPreview.SavePreviewPack(12, Jpeg()));

        // The pack's preview is stored as picture 0, hence "0V" here and IsExist(12, 0) in the
        // other tests.
        Assert.True(File.Exists(Path.Combine(host.DataDir, "Packs", "12", "0V")));
        var tex = SaveAndLoadPreview.LoadPreviewPack(12);
        Assert.Equal((8, 6, TextureFormat.RGB24), (tex!.Width, tex.Height, tex.Format));

        // The flag is separate from the texture because a null texture alone could not tell a
        // failed load from a callback that has not come yet.
        Texture2D? async = null;
        bool done = false;
        var runner = new GameObject("runner").AddComponent<Probe>();
        runner.StartRoutine(SaveAndLoadPreview.LoadPreviewPackAsync(12, t => { async = t; done = true; }));
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => done));
        Assert.Equal(8, async!.Width);
    }

    [Fact]
    public void Bytes_that_are_no_picture_are_not_stored_and_nothing_is_marked()
    {
        using var host = new HeadlessHost();
        Assert.False(SaveAndLoadPreview.SavePreviewPack(12, new byte[] { 1, 2, 3 }));
        Assert.False(SaveAndLoadPreview.IsExist(12, 0));
    }

    [Fact]
    public void A_full_disk_reports_the_preview_as_not_saved_and_leaves_no_file()
    {
        using var host = new HeadlessHost();
        // The stream breaks off at 10, well inside the picture, so the save fails after the file
        // has been opened.
        Jigsaw.Platform.IO.Files.Of(host.Engine).Data.WrapWriteStream = s => new Jigsaw.TestSupport.FailingStream(s, 10);
        Assert.False(SaveAndLoadPreview.SavePreviewPack(12, Jpeg()));
        Assert.False(SaveAndLoadPreview.IsExist(12, 0));
        // GetFiles throws when the folder does not exist, so this also shows that the pack folder
        // was created and only the partial file is gone.
        Assert.Empty(Directory.GetFiles(Path.Combine(host.DataDir, "Packs", "12")));
    }

    [Fact]
    public void Missing_previews_give_nothing_and_remove_says_whether_one_went()
    {
        using var host = new HeadlessHost();
        Assert.Null(SaveAndLoadPreview.LoadPreviewPack(12));
        Assert.False(SaveAndLoadPreview.Remove(12, new[] { 0 }));
        Assert.False(SaveAndLoadPreview.Remove(12, Array.Empty<int>()));
        SaveAndLoadPreview.Save(12, 0, Jpeg());
        // Picture 1 was never stored; removing one of the listed pictures is enough for true.
        Assert.True(SaveAndLoadPreview.Remove(12, new[] { 0, 1 }));
        Assert.False(SaveAndLoadPreview.IsExist(12, 0));
    }

    [Fact]
    public void A_scaled_preview_is_stored_at_its_new_size()
    {
        using var host = new HeadlessHost();
        // The size is taken as given, without keeping proportions: 40 x 30 becomes 10 x 5.
        var scaled = SaveAndLoadPreview.SaveAsPreview(3, 2, Jpeg(40, 30), 10, 5);
        Assert.Equal((10, 5), (scaled!.Width, scaled.Height));
        Assert.Equal(10, SaveAndLoadPreview.GetImg(3, 2)!.Width);
    }

    sealed class Probe : Component { }
}

public class BegunAndFinishedStoreTests
{
    [Fact]
    public async Task Snapshots_are_written_read_and_removed_by_pack_and_picture()
    {
        using var host = new HeadlessHost().ForRealIo();
        Assert.Null(CashBeginPuzzle.Load(12, 3));
        Assert.True(CashBeginPuzzle.Save(12, 3, new byte[] { 9, 8, 7 }));
        Assert.True(File.Exists(Path.Combine(host.DataDir, "BeginImg", "12_3")));
        // A negative pack id is a valid key and must not collide with pack 12.
        Assert.True(await CashBeginPuzzle.SaveAsync(-1, 4, new byte[] { 1 }));
        Assert.Equal(new byte[] { 1 }, CashBeginPuzzle.Load(-1, 4));
        Assert.Equal(new byte[] { 9, 8, 7 }, CashBeginPuzzle.Load(12, 3));
        CashBeginPuzzle.Remove(12, 3);
        // The second call finds nothing to remove and must pass without an exception.
        CashBeginPuzzle.Remove(12, 3);
        Assert.False(CashBeginPuzzle.IsExist(12, 3));
    }

    [Fact]
    public void Finished_pictures_are_kept_once_per_pack_in_order_and_stored()
    {
        using var host = new HeadlessHost();
        var s = SaveFinishGame.Instance;
        // Adding 3 twice must leave one entry, so pack 12 holds 3 and 5.
        s.Add(12, 3); s.Add(12, 3); s.Add(12, 5); s.Add(7, 1);
        Assert.Equal(new[] { 3, 5 }, s.FinishedImgs(12));
        s.Remove(12, 3);
        Assert.Equal(new[] { 5 }, s.FinishedImgs(12));
        s.Remove(12, 5);
        Assert.Empty(s.FinishedImgs(12));
        Assert.Empty(s.FinishedImgs(99));
        s.Save();
        // Pack 12 keeps its entry with an empty list after its last picture is removed.
        // FinishedImgs gives the same empty result for it as for pack 99, which has no entry.
        Assert.Equal("{\"_listStore\":[{\"idPack\":12,\"idImgs\":[]},{\"idPack\":7,\"idImgs\":[1]}]}", host.Engine.Prefs.GetString("SaveFinishGameName"));

        // Letting go of the instance first makes the next line look the picture up in what Save
        // wrote.
        s.Dispose();
        Assert.True(SaveFinishGame.Instance.IsExist(7, 1));
    }

    [Fact]
    public void An_unreadable_finished_list_is_kept_aside_and_read_as_empty()
    {
        using var host = new HeadlessHost();
        // The text stops in the middle of an object, so it cannot be parsed as JSON.
        host.Engine.Prefs.SetString("SaveFinishGameName", "{\"_listStore\":[{\"idPack\":");
        Assert.Empty(SaveFinishGame.Instance._listStore);
        var e = Assert.Single(host.Engine.Journal.OfKind("prefs-corrupt"));
        Assert.Equal("SaveFinishGameName", e.Text("key"));
        // The kept file is itself a JSON map from preference key to raw text, so the damaged value
        // survives unchanged while the key leaves the preferences.
        var kept = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(e.Text("kept")!))!;
        Assert.Equal("{\"_listStore\":[{\"idPack\":", kept["SaveFinishGameName"]);
        Assert.False(host.Engine.Prefs.HasKey("SaveFinishGameName"));
    }
}
