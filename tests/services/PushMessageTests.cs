/*
 * Checks what a push message naming an extra pack does to the running game, depending on where the
 * player is and whether the app has lost focus since it started. Messages enter by three ways:
 * launch options, an inbox file in the data folder, and direct injection through Push. After a
 * focus loss a valid pack id leads to the pack list, or only changes the current pack while a
 * puzzle is open; without one the id is just kept. The journal serves as evidence, since the order
 * of its entries shows which scenes were loaded and when the update check ran.
 */
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Game.Tests.Services;

public class PushMessageTests
{
    /// <summary>
    /// The strings alternate between key and value. The engine is made current first because
    /// ClosedPosition is not handed one.
    /// </summary>
    static void Record(Engine e, params string[] kv) { e.MakeCurrent(); new ClosedPosition().AddNoAlloc(kv); }

    // The picture list of pack 7, where the last run was closed.
    static HeadlessHost InPictureList(LaunchOptions? options = null)
    {
        var host = ShellHost.Start(e =>
        {
            // Both packs are in the catalogue, but only pack 7 gets a picture bundle.
            ShellHost.Catalogue(e, ShellHost.Pack(7), ShellHost.Pack(9));
            ShellHost.PictureBundle(e, 7);
            Record(e, "Scene", "MainMenuScene", "PackId", "7");
        }, options);
        return host;
    }

    /// <summary>
    /// Returns positions in the whole journal, not just a count, so a caller can place other
    /// entries before or after a load.
    /// </summary>
    static int[] SceneLoads(HeadlessHost h, string name) =>
        h.Engine.Journal.Entries.Select((e, i) => (e, i)).Where(x => x.e.Kind == "scene" && x.e.Text("name") == name).Select(x => x.i).ToArray();

    /// <summary>
    /// The frame in between lets the game run while focus is away; without it the two changes would
    /// follow each other directly.
    /// </summary>
    static void LoseFocusOnce(HeadlessHost h) { h.Engine.SetFocus(false); h.RunFrame(); h.Engine.SetFocus(true); }

    /// <summary>
    /// Waits for the delivery task only. Scene changes that follow from the message need further
    /// frames, which the callers run.
    /// </summary>
    static void Delivered(HeadlessHost h, Task t) => Assert.True(RealTimePump.PumpUntil(h, () => t.IsCompleted));

    static Task Push(HeadlessHost h, string value) => PushMessaging.Of(h.Engine).Inject(new Dictionary<string, string> { ["ExtraPack"] = value });

    [Fact]
    public void A_push_that_launched_the_app_opens_the_pack_list_on_the_pack_instead_of_the_remembered_scene()
    {
        using var host = InPictureList(LaunchOptions.Parse(new[] { "--push", "ExtraPack=9" }));
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(9, GameController.Instance!.GameState.CurrTitle);
        // The remembered scene must not even be loaded briefly, and its saved position must be
        // gone afterwards.
        Assert.Empty(SceneLoads(host, "MainMenuScene"));
        Assert.False(Prefs.HasKey(ClosedPosition._saveName));
        Assert.Equal("9", host.Engine.Journal.OfKind("push-message").Single().Text("ExtraPack"));
    }

    [Fact]
    public void A_file_push_after_a_focus_loss_runs_the_update_check_then_opens_the_pack_list_on_the_pack()
    {
        using var host = ShellHost.Start(e => ShellHost.Catalogue(e, ShellHost.Pack(7), ShellHost.Pack(9)));
        ShellHost.SettleIn(host, "PackScene");
        LoseFocusOnce(host);
        File.WriteAllText(host.Engine.Paths.Data(PushMessaging.InboxFile), "ExtraPack=9\n");
        // The data folder is watched by a timer; the message arrives on a worker.
        Assert.True(RealTimePump.PumpUntil(host, () => SceneLoads(host, "PackScene").Length == 2, 15), "the pack list was not opened again");
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(9, GameController.Instance!.GameState.CurrTitle);
        // FindIndex gives -1 when there was no check, which falls outside the range below and
        // fails the test as well.
        int check = host.Engine.Journal.Entries.ToList().FindIndex(e => e.Kind == "update-check");
        var loads = SceneLoads(host, "PackScene");
        Assert.InRange(check, loads[0] + 1, loads[1] - 1);
    }

    [Fact]
    public void A_push_after_a_focus_loss_takes_the_picture_list_to_the_pack_list_behind_the_curtain()
    {
        using var host = InPictureList();
        ShellHost.SettleIn(host, "MainMenuScene");
        LoseFocusOnce(host);
        Delivered(host, Push(host, "9"));
        // The curtain has to be seen before settling, as it may be gone once the pack list is
        // ready.
        Assert.True(host.RunUntil(() => LoadPane.AnyUp() != null, 30), "no curtain");
        ShellHost.SettleIn(host, "PackScene");
        Assert.Equal(9, GameController.Instance!.GameState.CurrTitle);
    }

    [Fact]
    public void While_a_puzzle_is_open_the_pack_becomes_current_and_the_puzzle_stays()
    {
        using var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, ShellHost.Pack(7), ShellHost.Pack(9));
            ShellHost.PictureBundle(e, 7);
            // This saved position makes the start go directly into the puzzle of picture 3 in pack
            // 7.
            Record(e, "Scene", "GameScene", "PackId", "7", "ImgId", "3", "FromBeginPack", "False", "CountItem", "6", "CanRotate", "False", "TwoImages", "False");
        });
        ShellHost.SettleIn(host, "GameScene");
        LoseFocusOnce(host);
        Delivered(host, Push(host, "9"));
        Assert.True(RealTimePump.PumpUntil(host, () => GameController.Instance!.GameState.CurrTitle == 9));
        // Extra frames give an unwanted scene change time to show itself before the checks.
        host.RunFrames(30);
        Assert.Equal("GameScene", host.Engine.Scenes.ActiveScene.Name);
        Assert.Empty(host.Engine.Journal.OfKind("update-check"));
        Assert.Single(SceneLoads(host, "GameScene"));
    }

    /// <summary>
    /// The whole text has to be a usable number: "9x" fails despite its leading digit, and "-2"
    /// fails although it is an integer.
    /// </summary>
    [Theory]
    [InlineData("9", true)]
    [InlineData("abc", false)]
    [InlineData("9x", false)]
    [InlineData("", false)]
    [InlineData("-2", false)]
    public void Without_a_focus_loss_only_the_pack_id_is_kept_and_a_value_that_is_no_pack_id_is_ignored(string value, bool kept)
    {
        using var host = InPictureList();
        ShellHost.SettleIn(host, "MainMenuScene");
        Delivered(host, Push(host, value));
        host.RunFrames(30);
        Assert.Equal(kept, ExtraPackAlertInfo.ExistMark());
        if (kept) Assert.Equal(9, ExtraPackAlertInfo.GetId());
        // Even for a valid id the current pack stays 7; only the mark is stored.
        Assert.Equal(7, GameController.Instance!.GameState.CurrTitle);
        Assert.Equal("MainMenuScene", host.Engine.Scenes.ActiveScene.Name);
        Assert.Empty(host.Engine.Journal.OfKind("update-check"));
    }

    [Fact]
    public void A_value_that_is_no_pack_id_is_ignored_after_a_focus_loss_too()
    {
        using var host = InPictureList();
        ShellHost.SettleIn(host, "MainMenuScene");
        LoseFocusOnce(host);
        Delivered(host, Push(host, "seven"));
        host.RunFrames(60);
        Assert.False(ExtraPackAlertInfo.ExistMark());
        Assert.Equal("MainMenuScene", host.Engine.Scenes.ActiveScene.Name);
        Assert.Empty(SceneLoads(host, "PackScene"));
    }

    [Fact]
    public void The_token_is_never_written_in_full_to_the_log_or_the_journal()
    {
        using var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        string token = "";
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Journal.OfKind("push-token").Count > 0));
        // The continuation runs on a pool thread, hence the volatile read in the wait below.
        PushMessaging.Of(host.Engine).GetTokenAsync().ContinueWith(t => token = t.Result, TaskScheduler.Default);
        Assert.True(RealTimePump.PumpUntil(host, () => Volatile.Read(ref token).Length > 0));
        PushMessaging.Of(host.Engine).RefreshToken();
        host.RunFrames(10);
        // Waiting for at least three entries ensures that the later token activity has been
        // journalled before the files are read.
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Journal.OfKind("push-token").Count >= 3));
        foreach (var file in new[] { "journal.jsonl", "log.txt" })
        {
            var path = host.Engine.Paths.Data(file);
            if (!File.Exists(path)) continue;
            var text = File.ReadAllText(path);
            Assert.DoesNotContain(token, text);
            // The last 16 characters are searched for as well, so a shortened token that keeps its
            // tail would also fail.
            Assert.DoesNotContain(token[^16..], text);
        }
        // Asking for the token and refreshing it must not create a second message object.
        Assert.Single(host.Engine.Scenes.Persistent.Roots, r => r.Name == FirebaseTools.FirebaseMessage.ObjectName);
    }
}
