/*
 * Checks the settings button on a pack cell and what it removes, plus the generic pane that opens
 * and closes on a button. The button acts by its state: downloaded asks and then clears the
 * content, canRemove asks and then drops the pack from the list, and downloading breaks the
 * download without asking. Records seeds two packs with the same data before the host starts, so
 * each removal can be compared with a pack that must stay untouched. Press triggers the button,
 * Answer closes the question, and Kept, Bundle and PlayTimeOf read what is left.
 */
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using PreviewManipulation;
using PuzzlePart;
using static Jigsaw.Game.Tests.Browser.PackListHost;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Browser;

public class PackSettingsTests
{
    /// <summary>
    /// Pack is the one acted on; Other carries the same records and shows when a removal reaches
    /// too far.
    /// </summary>
    const int Pack = 5, Other = 6;

    /// <summary>
    /// Twelve pictures, while Records writes numbers 0 to 13, so one record lies just outside each
    /// end of the range 1 to 12.
    /// </summary>
    static PuzzlePack Twelve(T type) { var p = Server(Pack, 3, type); p.CountImages = 12; return p; }

    /// <summary>Saved boards and progress for pictures 0 to 13 of both packs, play time, begun games and the finished mark.</summary>
    static void Records(Engine e)
    {
        // The stores used below are static and take no engine, so the engine being prepared has to
        // be the current one first.
        e.MakeCurrent();
        foreach (int pack in new[] { Pack, Other })
        {
            for (int n = 0; n <= 13; n++)
            {
                e.Prefs.SetString(SaveGameState.Key(pack, n), "{}");
                e.Prefs.SetString(MonitoringProgress.Key(pack, n), "{\"count\":3,\"progress\":10}");
            }
            StoreBeginGame.Instance.Add(pack, 2);
            LogPlayTime.HistoryStore.Instance.Add(new LogPlayTime.History { idPack = pack, idImg = 2, totalMin = 7 });
            CellPack.SetSuccessMark(pack, true);
        }
        StoreBeginGame.Instance.Save();
        LogPlayTime.HistoryStore.Instance.Save();
        // Saving has to come before this, because records held only in memory would not reach a
        // later Load.
        LogPlayTime.HistoryStore.Dispose();
        using var preview = new Texture2D(8, 6);
        Assert.True(SaveAndLoadPacks.SavePreviewPack(Pack, preview.EncodeToJpg()));
    }

    static string Bundle(HeadlessHost h, int id) => h.Engine.Paths.Data(CacheAssets.FileName(id));

    /// <summary>
    /// A picture counts as kept only while both its saved board and its progress exist; losing
    /// either one drops it from the result.
    /// </summary>
    static int[] Kept(int pack) => Enumerable.Range(0, 14).Where(n => Prefs.HasKey(SaveGameState.Key(pack, n)) && Prefs.HasKey(MonitoringProgress.Key(pack, n))).ToArray();

    /// <summary>
    /// Invokes the click listeners directly, so neither the cell's position nor its visibility
    /// plays a part.
    /// </summary>
    static void Press(SettingsPack s) => s._setting!.Click.Invoke();

    /// <summary>
    /// Loads the history anew instead of asking the live instance, so a removal that was not saved
    /// would be noticed.
    /// </summary>
    static bool PlayTimeOf(int pack) => LogPlayTime.HistoryStore.Load()._historys.Any(r => r.idPack == pack);

    [Fact]
    public void Removing_a_downloaded_pack_s_content_asks_first_then_clears_pictures_1_to_12_and_keeps_its_preview_and_play_time()
    {
        using var host = Start(new[] { Twelve(T.downloaded), Server(Other, 2, T.downloaded) }, e =>
        {
            Records(e);
            // One byte is enough, since this test looks only at whether the file exists.
            File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(Pack)), new byte[] { 9 });
        });
        var setting = Cell(host, Pack)._setting!;
        Assert.Equal(SettingsPack.stateSetting.downloaded, setting.State);
        Assert.True(PlayTimeOf(Pack));
        Assert.True(SaveAndLoadPreview.IsExist(Pack, 0));

        Press(setting);
        var ask = YesNo(host)!;
        Assert.StartsWith("Remove the pictures of \"", ask.Text);
        // A leftover {0} would mean the pack's title was not put into the text.
        Assert.DoesNotContain("{0}", ask.Text);
        Answer(host, ask, yes: false);
        Assert.True(File.Exists(Bundle(host, Pack)));
        // After a no the bundle and all fourteen records are still there, and the button can be
        // pressed again.
        Assert.Equal(Enumerable.Range(0, 14), Kept(Pack));

        Press(setting);
        Answer(host, YesNo(host)!, yes: true);
        Assert.False(File.Exists(Bundle(host, Pack)));
        // Pictures 1 to 12 are cleared; 0 and 13 survive because they are outside the pack's
        // picture count.
        Assert.Equal(new[] { 0, 13 }, Kept(Pack));
        Assert.Equal(Enumerable.Range(0, 14), Kept(Other));
        Assert.False(StoreBeginGame.Instance.IsExist(Pack, 2));
        Assert.True(StoreBeginGame.Instance.IsExist(Other, 2));
        Assert.False(Prefs.HasKey(CellPack.FirstOpenKey + Pack));
        Assert.True(Prefs.HasKey(CellPack.FirstOpenKey + Other));
        // The preview and play time stay because the pack is still listed; removing it from the
        // list, tested next, takes them too.
        Assert.True(SaveAndLoadPreview.IsExist(Pack, 0));
        Assert.True(PlayTimeOf(Pack));

        var pack = GameController.Instance!.VeduriVtore.GetByTitle(Pack)!;
        Assert.Equal((T.notDownloadedFree, false), (pack.TypePack, pack.AllDownloaded));
        host.RunFrames(2);
        // The same button moves on a stage: with the content gone it now offers to remove the pack
        // itself.
        Assert.Equal(SettingsPack.stateSetting.canRemove, Cell(host, Pack)._setting!.State);
    }

    [Fact]
    public void Removing_a_pack_from_the_list_takes_its_preview_saves_and_play_time_and_its_cell()
    {
        using var host = Start(new[] { Twelve(T.notDownloadedFree), Server(Other, 2) }, Records);
        var setting = Cell(host, Pack)._setting!;
        Assert.Equal(SettingsPack.stateSetting.canRemove, setting.State);
        GameController.Instance!.VeduriVtore.GetByTitle(Pack)!.Fill(T.notDownloadedFree, true);
        Assert.True(SaveAndLoadPreview.IsExist(Pack, 0));

        Press(setting);
        var ask = YesNo(host)!;
        Assert.StartsWith("Remove \"", ask.Text);
        Answer(host, ask, yes: true);
        host.RunFrames(2);

        Assert.Null(GameController.Instance!.VeduriVtore.GetByTitle(Pack));
        Assert.DoesNotContain(Pack, Order(host));
        Assert.Contains(Other, Order(host));
        Assert.False(SaveAndLoadPreview.IsExist(Pack, 0));
        // The saves go by the same range as in a content removal, so 0 and 13 remain here as well.
        Assert.Equal(new[] { 0, 13 }, Kept(Pack));
        Assert.False(PlayTimeOf(Pack));
        Assert.True(PlayTimeOf(Other));
        // The variable still holds the removed cell's button, which must end up hidden.
        Assert.Equal(SettingsPack.stateSetting.hide, setting.State);
    }

    [Fact]
    public void A_preview_that_arrives_after_its_pack_left_the_list_is_not_stored()
    {
        using var host = Start(new[] { Twelve(T.notDownloadedFree), Server(Other, 2) });
        var catalogue = GameController.Instance!.VeduriVtore;
        Press(Cell(host, Pack)._setting!);
        Answer(host, YesNo(host)!, yes: true);
        host.RunFrames(2);
        Assert.Null(catalogue.GetByTitle(Pack));

        // The preview download was on its way when the pack went.
        using var late = new Texture2D(8, 6);
        catalogue.ResponsWithPack(Pack, late.EncodeToJpg());
        // Other receives the same bytes as a control: its preview is stored, so the refusal for
        // Pack comes from its absence in the catalogue and not from the image.
        catalogue.ResponsWithPack(Other, late.EncodeToJpg());
        Assert.False(SaveAndLoadPreview.IsExist(Pack, 0));
        Assert.True(SaveAndLoadPreview.IsExist(Other, 0));
    }

    [Fact]
    public void Breaking_a_download_takes_the_pack_off_the_wait_list_and_removes_what_bundle_there_is_without_asking()
    {
        using var host = Start(new[] { Twelve(T.notDownloadedFree) }, e =>
        {
            e.MakeCurrent();
            // Stands for the part of the bundle that has already arrived.
            File.WriteAllBytes(e.Paths.Data(CacheAssets.FileName(Pack)), new byte[] { 9 });
        });
        DownloadedPacks.WaitOrder.WaitPack(Pack);
        host.RunFrames(2);
        var setting = Cell(host, Pack)._setting!;
        // No real transfer runs here, so the button is put into the downloading state by hand.
        setting.ini(Pack, SettingsPack.stateSetting.downloading);

        Press(setting);
        host.RunFrames(2);
        Assert.Null(YesNo(host));
        Assert.False(DownloadedPacks.WaitOrder.IsWaitPack(Pack));
        Assert.False(File.Exists(Bundle(host, Pack)));
        // Breaking a download resets the pack but leaves it in the catalogue, ready to be
        // downloaded again.
        Assert.Equal((T.notDownloadedFree, false), (GameController.Instance!.VeduriVtore.GetByTitle(Pack)!.TypePack, GameController.Instance.VeduriVtore.GetByTitle(Pack)!.AllDownloaded));
    }

    [Fact]
    public void The_built_in_pack_s_content_can_go_and_it_stays_built_in_and_is_copied_again_when_opened()
    {
        // The bundle is copied into the data directory before the start, so there is content to
        // remove.
        using var host = Start(new[] { BuiltIn() }, e => File.Copy(Path.Combine(e.Paths.AssetsDir, CacheAssets.BuiltInBundle), e.Paths.Data(CacheAssets.FileName(1))));
        var setting = Cell(host, 1)._setting!;
        Assert.Equal(SettingsPack.stateSetting.downloaded, setting.State);
        Press(setting);
        Answer(host, YesNo(host)!, yes: true);
        Assert.False(File.Exists(Bundle(host, 1)));
        Assert.Equal(T.defaultPack, GameController.Instance!.VeduriVtore.GetByTitle(1)!.TypePack);
        // Unlike a server pack, this one does not move on to canRemove, so it cannot be taken off
        // the list.
        Assert.Equal(SettingsPack.stateSetting.downloaded, Cell(host, 1)._setting!.State);

        Cell(host, 1).OnClickButton();
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "MainMenuScene", 20));
        Assert.True(File.Exists(Bundle(host, 1)));
    }

    [Fact]
    public void A_content_pane_toggles_on_its_button_and_hides_on_a_press_outside()
    {
        // A bare host without the pack list: the pane is tested with only a canvas and a button.
        using var host = new HeadlessHost(width: 600, height: 1000);
        var canvasGo = new GameObject("canvas", host.Engine);
        canvasGo.AddComponent<Canvas>();
        var button = UiKit.Image(canvasGo.Transform, "button", new System.Numerics.Vector2(200, 200), pos: new System.Numerics.Vector2(0, -600));
        var paneImg = UiKit.Image(canvasGo.Transform, "pane", new System.Numerics.Vector2(400, 400));
        // The button is named as an extra object so a press on it does not count as outside.
        // Otherwise that press would hide the pane and the button's own click would open it again.
        var pane = (ContentSetting)paneImg.GameObject.AddComponent(new ContentSetting { _extraObj = new[] { button.GameObject } });
        var b = button.GameObject.AddComponent<Button>();
        b.Click.AddListener(pane.Click);
        paneImg.GameObject.SetActive(false);
        // World coordinates grow upwards while clicks are measured from the top, hence 1000 - Y
        // with the window height of 1000.
        var bc = button.RectTransform.WorldRect.Center;

        host.Click(bc.X, 1000 - bc.Y);
        Assert.True(paneImg.GameObject.ActiveSelf);
        host.Click(300, 500);                 // on the pane: it stays
        Assert.True(paneImg.GameObject.ActiveSelf);
        host.Click(20, 20);                   // outside: it goes
        Assert.False(paneImg.GameObject.ActiveSelf);
        host.Click(bc.X, 1000 - bc.Y);
        Assert.True(paneImg.GameObject.ActiveSelf);
        host.Click(bc.X, 1000 - bc.Y);        // its button again hides it
        Assert.False(paneImg.GameObject.ActiveSelf);
    }
}
