/*
 * Drives the filter on a headless host whose frames advance only when a test runs them, so
 * animations are checked by counting frames. The pane tests start the whole pack list through
 * PackListHost and send clicks at screen positions taken from world rectangles; the drop-down test
 * animates a bare rectangle on its own canvas. The icon and group tests skip the boot and call
 * FindPaneData directly, with the host's data folder as the place a downloaded icon file would be.
 * Each test makes its own host and disposes it, so a filter or saved group does not reach the next
 * one.
 */
using System.Numerics;
using FindPane.Data;
using FindPane.UI;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Shell;
using static Jigsaw.Game.Tests.Browser.PackListHost;

namespace Jigsaw.Game.Tests.Browser;

/// <summary>The pack list's group filter: the pane, its drop-down, its icons.</summary>
public class FilterPaneTests
{
    static FindPaneUI Pane(HeadlessHost h) => h.Engine.FindComponent<FindPaneUI>(true)!;

    /// <summary>
    /// Clicks the centre of a rectangle. World rectangles measure Y up from the bottom of the
    /// screen while Click measures it down from the top, hence the subtraction from the screen
    /// height.
    /// </summary>
    static void ClickOn(HeadlessHost h, RectTransform rt)
    {
        var c = rt.WorldRect;
        h.Click(c.X + c.Width / 2, h.Engine.Screen.Height - (c.Y + c.Height / 2));
    }

    /// <summary>
    /// Throws when no entry has the id, so a missing group fails the test here and not in a later
    /// comparison.
    /// </summary>
    static FindPaneItemUI Entry(FindPaneUI pane, uint id) => pane.Items.First(i => i.Id == id);

    [Fact]
    public void The_pane_opens_from_its_button_to_the_bottom_of_the_screen_and_a_chosen_group_filters_the_list()
    {
        // Offline, the list says so once at the start; that message is put away first.
        using var host = Start(new[] { BuiltIn(), Server(12, 3, group: 3), Server(13, 4, group: 4) }, online: false);
        Assert.True(Jigsaw.TestSupport.RealTimePump.PumpUntil(host, () => Message(host) != null, 10));
        GameObject.Destroy(Message(host)!.GameObject);
        // Destruction takes effect at the end of a frame, so one has to run before the message is
        // really gone.
        host.RunFrame();
        var pane = Pane(host);
        var button = pane._findBtn!;
        // The untouched look is kept for comparison after a group has been chosen and then
        // cleared.
        var normalBg = pane._btnBg!.Color;
        var funnel = pane._btnIco!.Sprite;
        Assert.False(pane._scroll!.ActiveSelf);

        ClickOn(host, button.GetComponent<RectTransform>()!);
        host.RunFrames(20);
        Assert.True(pane.IsOpen);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.True(pane._scroll.ActiveSelf);
        var scroll = pane.ScrollRect!;
        Assert.Equal(0, scroll.WorldRect.Y, 1);     // reaches the screen's bottom edge
        Assert.Equal(pane._paneShowAnim!.MaxHeight, scroll.SizeDelta.Y, 1);
        // The first opening brings the icons, one per group, named by its id.
        Assert.Equal(pane.Items.Select(i => i.Id + "(Clone)"), pane.Items.Select(i => i.Ico?.Name));

        ClickOn(host, Entry(pane, 2).GetComponent<RectTransform>()!);
        host.RunFrames(20);
        Assert.False(pane.IsOpen);
        Assert.False(pane._scroll.ActiveSelf);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(2u, pane.CurrId);
        Assert.Equal("2(Clone)", pane._btnIco.Sprite!.Name);
        Assert.Equal(pane._selectBtnBg, pane._btnBg.Color);
        Assert.Equal(Entry(pane, 2)._selectbg, Entry(pane, 2)._bg!.Color);
        // Group values are matched by bits, not by equality: pack 12 has group 3, and 3 & 2 is 2,
        // so it stays; pack 13 has group 4, and 4 & 2 is 0, so it is hidden.
        Assert.Equal((true, false, false), (Cell(host, 12).GameObject.ActiveSelf, Cell(host, 13).GameObject.ActiveSelf, Cell(host, 1).GameObject.ActiveSelf));

        ClickOn(host, button.GetComponent<RectTransform>()!);
        host.RunFrames(20);
        ClickOn(host, Entry(pane, 0).GetComponent<RectTransform>()!);
        host.RunFrames(20);
        Assert.Equal(0u, pane.CurrId);
        Assert.Equal(normalBg, pane._btnBg.Color);
        Assert.NotEqual(Entry(pane, 2)._selectbg, Entry(pane, 2)._bg!.Color);
        // Entry 0 lifts the filter and is not painted as selected, even though it is the current
        // one.
        Assert.NotEqual(Entry(pane, 0)._selectbg, Entry(pane, 0)._bg!.Color);
        // Clearing restores the button's background but not its first icon: the button now carries
        // the icon of group 0.
        Assert.NotSame(funnel, pane._btnIco.Sprite);
        Assert.Equal("0(Clone)", pane._btnIco.Sprite!.Name);
        Assert.All(new[] { 1, 12, 13 }, id => Assert.True(Cell(host, id).GameObject.ActiveSelf));
    }

    [Fact]
    public void A_press_outside_the_open_pane_closes_it_and_one_on_its_panel_does_not()
    {
        using var host = Start(new[] { BuiltIn() });
        var pane = Pane(host);
        int opened = 0;
        pane.OnOpenFilter += () => opened++;
        pane.Toggle();
        host.RunFrames(20);
        // Read only after the opening has run, because the drop-down's height changes during the
        // animation.
        var panel = pane._lostFocus!.GetComponent<RectTransform>()!.WorldRect;
        // Between two entries the panel itself is under the finger.
        host.Click(panel.X + 6, host.Engine.Screen.Height - (panel.Y + panel.Height / 2));
        host.RunFrames(20);
        Assert.True(pane.IsOpen);

        // Below the panel, still inside the drop-down's own rectangle, is outside.
        host.Click(panel.X + panel.Width / 2, host.Engine.Screen.Height - panel.Y + 40);
        host.RunFrames(20);
        Assert.False(pane.IsOpen);
        Assert.False(pane._scroll!.ActiveSelf);
        Assert.True(pane._findBtn!.GameObject.ActiveSelf);
        Assert.Equal(0u, pane.CurrId);
        // Counts the opening alone; neither the press on the panel nor the closing raises the
        // event again.
        Assert.Equal(1, opened);
    }

    // 0.2 s at 60 frames a second: 12 frames for the whole way.
    [Theory]
    [InlineData(true, 3, 3)]      // a quarter open, closing takes a quarter of the time
    [InlineData(true, 6, 6)]
    [InlineData(true, 20, 12)]    // fully open: the whole time
    [InlineData(false, 4, 4)]     // closed for 4 frames from full: opening again takes those 4 back
    public void A_reversed_drop_down_goes_on_from_its_height_in_the_time_that_height_leaves(bool firstOpen, int firstFrames, int reverseFrames)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("canvas", host.Engine);
        canvas.AddComponent<Canvas>();
        var rect = UiKit.Rect(canvas.Transform, "drop", new Vector2(300, 0));
        var anim = (PaneShowAnim)canvas.AddComponent(new PaneShowAnim { _rect = rect });
        var ends = new List<bool>();
        anim.OnEndAnim += ends.Add;
        anim.Ini(600);
        // The closing case first needs a fully open pane. The end event of that opening is
        // dropped, since the loop below waits for the same value and would stop at once.
        if (!firstOpen) { anim.Show(true); host.RunFrames(20); ends.Clear(); }

        anim.Show(firstOpen);
        host.RunFrames(firstFrames);
        float at = rect.SizeDelta.Y;
        anim.Show(!firstOpen);
        host.RunFrame();
        // 600 units in 12 frames is 50 a frame. Opened for 3 frames the pane stands at 150, and
        // the first closing frame must leave it at 100.
        float step = 600 / 12f;
        // No jump: one frame's travel from where it stood.
        Assert.Equal(at + (firstOpen ? -step : step), rect.SizeDelta.Y, 1);
        // Starts at 1 because a frame of the reversed travel has already run. The limit of 40
        // turns a missing end event into a failed range check, not an endless loop.
        int frames = 1;
        while (ends.Count(e => e == !firstOpen) == 0 && frames < 40) { host.RunFrame(); frames++; }
        // One extra frame is allowed for the end to be reported.
        Assert.InRange(frames, reverseFrames, reverseFrames + 1);
        Assert.Equal(firstOpen ? 0 : 600, rect.SizeDelta.Y, 1);
    }

    // A 64 x 32 sheet of two sprites, "0" and "7".
    static byte[] SmallAtlasBundle(string atlasName) => BundleWriter.ToBytes(SpriteAtlas.BundleEntries(atlasName, new Texture2D(64, 32).EncodeToPng(),
        new[] { new SpriteAtlas.Cell("0", 0, 0, 32, 32), new SpriteAtlas.Cell("7", 32, 0, 32, 32) }));

    /// <summary>
    /// Each row gives a label, the file's content (null for no file), the expected sprite names and
    /// whether an error is logged. A missing file falls back silently, while an unreadable one or
    /// one with another atlas name falls back with an error.
    /// </summary>
    public static TheoryData<string, byte[]?, string[], bool> IconFiles => new()
    {
        { "none", null, new[] { "0(Clone)", "1(Clone)", "2(Clone)" }, false },
        { "bundle", SmallAtlasBundle("FilterIco"), new[] { "0(Clone)", "7(Clone)" }, false },
        { "not a bundle", "<html>not found</html>"u8.ToArray(), new[] { "0(Clone)", "1(Clone)", "2(Clone)" }, true },
        { "another atlas", SmallAtlasBundle("Other"), new[] { "0(Clone)", "1(Clone)", "2(Clone)" }, true },
    };

    [Theory]
    [MemberData(nameof(IconFiles))]
    public void Icons_come_from_the_downloaded_bundle_else_the_built_in_atlas(string kind, byte[]? file, string[] names, bool error)
    {
        using var host = new HeadlessHost(new GameApp(), boot: false);
        if (file != null) File.WriteAllBytes(Path.Combine(host.DataDir, FindPaneData.IcoFile), file);
        var errors = new List<string>();
        host.Engine.LogSettings.Written += (level, message) => { if (level >= LogLevel.Error) errors.Add(message); };

        // Asks for three icons, but a bundle holding two gives just those two; the built-in atlas
        // does not fill the gap.
        var sprites = FindPaneData.LoadIco(3);
        Assert.Equal(names, sprites.Select(s => s.Name));
        Assert.Equal(error, errors.Any(e => e.Contains("filter icons")));
        // Asking for more than the built-in atlas holds gives its nine sprites without failing.
        if (file == null) Assert.Equal(9, FindPaneData.LoadIco(100).Length);
        Assert.True(kind.Length > 0);
    }

    [Fact]
    public void Without_stored_groups_the_nine_built_in_ones_apply_with_terms_in_both_languages()
    {
        using var host = new HeadlessHost(new GameApp(), boot: false);
        var records = FindPaneData.Load();
        Assert.Equal(new uint[] { 0, 1, 2, 4, 8, 16, 32, 64, 512 }, records.Select(r => r.id));
        var service = Jigsaw.Platform.Localization.LocalizationService.Current;
        foreach (var language in new[] { "en", "ru" })
        {
            service.SetLanguage(language);
            Assert.Equal(language, service.Language);
            // A missing translation becomes an empty text, which the next check rejects.
            var texts = records.Select(r => service.TryGetTranslation("Others/" + r.localize, out var t) ? t : "").ToArray();
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
            // Catches two groups that share a term within one language.
            Assert.Equal(texts.Length, texts.Distinct().Count());
        }

        // Saved groups replace the built-in set and are not merged with it: only 2048 comes back.
        FindPaneData.SaveNewGroups(new[] { new FindPaneData.Record { id = 2048, localize = "GroupNameX" } });
        Assert.Equal(new uint[] { 2048 }, FindPaneData.Load().Select(r => r.id));
    }
}
