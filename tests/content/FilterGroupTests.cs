/*
 * Feeds the game update answers that carry filter groups and pack masks, and checks what it
 * stores, fetches and shows. Answers sets up the web service, and the small builders make single
 * entries, well formed or not. After the boot a test waits for the pane to reach its new count or
 * for the week request, then reads the stored groups, the catalogue and the recorded requests. The
 * rule throughout is that an unreadable entry is passed over alone and the rest of the answer
 * still applies.
 */
using Claunia.PropertyList;
using FindPane.Data;
using FindPane.UI;
using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using static Jigsaw.Game.Tests.Content.ChainRig;

namespace Jigsaw.Game.Tests.Content;

/// <summary>The update answer's groups: stored, their icon bundle fetched and shown; pack masks into the catalogue.</summary>
public class FilterGroupTests
{
    const string Icons = "/veduriv_vostrel/Assets/FilterIcons/AndroidStyle1Icons";

    /// <summary>
    /// The cells are named after group ids, which is how a group finds its icon. There is none for
    /// other ids, so such a group has to show without one.
    /// </summary>
    static byte[] IconBundle() => BundleWriter.ToBytes(SpriteAtlas.BundleEntries("FilterIco", new Texture2D(64, 32).EncodeToPng(),
        new[] { new SpriteAtlas.Cell("2048", 0, 0, 32, 32), new SpriteAtlas.Cell("0", 32, 0, 32, 32) }));

    /// <summary>
    /// A null argument leaves its key out, so Group(null, null) is an empty dictionary and not one
    /// with empty values.
    /// </summary>
    static NSDictionary Group(long? id, string? name)
    {
        var d = new NSDictionary();
        if (id is { } i) d["id"] = new NSNumber(i);
        if (name != null) d["name"] = new NSString(name);
        return d;
    }

    /// <summary>
    /// The mask travels as text and the pack id as a number; BadPackGroup breaks this pairing in
    /// several ways.
    /// </summary>
    static NSDictionary PackGroup(string group, int id) => new() { ["group"] = new NSString(group), ["id"] = new NSNumber(id) };

    /// <summary>The web service with this update answer, an empty week and, when given, the icon bundle.</summary>
    static Action<FakeWebService> Answers(NSDictionary update, byte[]? icons) => w =>
    {
        w.AnswerText(Updates, Xml(update));
        w.AnswerText(AllPacks, AllAnswer());
        w.AnswerText(Week, WeekAnswer(null));
        // Without icons the path gets no answer set up, which suits tests whose update brings no
        // groups.
        if (icons != null) w.AnswerBytes(Icons, icons);
    };

    [Fact]
    public async Task New_groups_are_stored_their_icons_fetched_and_the_pane_rebuilt_with_them()
    {
        var bundle = IconBundle();
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString("26.12.27.21.00.00"),
            ["NewGroupList"] = new NSArray(Group(0, "GroupName0"), Group(2048, "GroupNameX"), Group(null, null)),
            ["NewPackGroup"] = new NSArray(PackGroup("2048", 7), PackGroup("4", 0), PackGroup("4", -3), PackGroup("", 9)),
        };
        // Starts with mask 8 so that a change can be seen: the entry with the empty group text
        // must set it to 0.
        var nine = Server(9);
        nine.GroupId = 8;
        await using var rig = (await StartAsync(new[] { Server(7), nine }, Answers(root, bundle))).Current();

        FindPaneUI? Pane() => rig.Host.Engine.FindComponent<FindPaneUI>(true);
        // The pattern also fails on null, so polling may begin before the pane exists. Three items
        // are the three groups of the answer.
        Assert.True(rig.PumpUntil(() => Pane() is { Items.Count: 3 }));
        var pane = Pane()!;
        Assert.Equal(new[] { Icons }, rig.Web.To(Icons).Select(r => r.Target));
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(rig.Host.DataDir, "FilterIco")));

        var stored = FindPaneData.Load();
        // The entry with neither id nor name is kept, as the highest uint and an empty name,
        // unlike entries whose values have the wrong type.
        Assert.Equal(new[] { (0u, "GroupName0"), (2048u, "GroupNameX"), (uint.MaxValue, "") }, stored.Select(r => (r.id, r.localize)));
        Assert.Equal(new[] { 0u, 2048u, uint.MaxValue }, pane.Items.Select(i => i.Id));
        // A group without a sprite in the atlas shows no icon.
        Assert.Equal(new[] { "0(Clone)", "2048(Clone)", null }, pane.Items.Select(i => i.Ico?.Name));
        // Masks go to the named packs; entries naming no pack (ids below 1) are passed over.
        Assert.Equal((2048u, 0u), (rig.Catalogue.GetByTitle(7)!.GroupId, rig.Catalogue.GetByTitle(9)!.GroupId));
    }

    [Fact]
    public async Task An_empty_group_list_changes_nothing_and_downloads_nothing()
    {
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString("26.12.27.21.00.00"),
            ["NewGroupList"] = new NSArray(),
        };
        await using var rig = (await StartAsync(new[] { Server(7) }, Answers(root, IconBundle()))).Current();

        // The week request serves as the sign that the update answer has been dealt with; the
        // extra frames would let an unwanted icon download show up.
        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        rig.PumpFor(20);
        Assert.Empty(rig.Web.To(Icons));
        Assert.False(rig.Host.Engine.Prefs.HasKey(FindPaneData.Key));
        Assert.False(File.Exists(Path.Combine(rig.Host.DataDir, "FilterIco")));
        // Nine items are the pane's own groups, still in place because no list was stored.
        Assert.Equal(9, rig.Host.Engine.FindComponent<FindPaneUI>(true)!.Items.Count);
    }

    public static TheoryData<string> BadPackGroups => new() { "letters", "negative", "too large", "spaced", "number mask", "no id", "not a dict" };

    /// <summary>
    /// Each kind spoils one thing. 4294967296 is one more than a uint can hold, the blank in front
    /// of the 4 is not trimmed away, and the last arm stands for "not a dict" with a bare string in
    /// place of the dictionary.
    /// </summary>
    static NSObject BadPackGroup(string kind) => kind switch
    {
        "letters" => PackGroup("abc", 9),
        "negative" => PackGroup("-4", 9),
        "too large" => PackGroup("4294967296", 9),
        "spaced" => PackGroup(" 4", 9),
        "number mask" => new NSDictionary { ["group"] = new NSNumber(4), ["id"] = new NSNumber(9) },
        "no id" => new NSDictionary { ["group"] = new NSString("4") },
        _ => new NSString("4"),
    };

    [Theory, MemberData(nameof(BadPackGroups))]
    public async Task A_pack_group_entry_that_does_not_read_is_passed_over_and_the_rest_of_the_answer_still_applies(string kind)
    {
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString("26.12.27.21.00.00"),
            ["NewPackGroup"] = new NSArray(BadPackGroup(kind), PackGroup("2048", 7)),
        };
        // Keeping 8 proves that the bad entry was skipped; had it been read as an empty mask, pack
        // 9 would end at 0. Pack 7 comes after it in the list, so its new mask shows that reading
        // went on.
        var nine = Server(9);
        nine.GroupId = 8;
        await using var rig = (await StartAsync(new[] { Server(7), nine }, Answers(root, null))).Current();

        Assert.True(rig.PumpUntil(() => rig.Count(Week) == 1));
        Assert.Equal((2048u, 8u), (rig.Catalogue.GetByTitle(7)!.GroupId, rig.Catalogue.GetByTitle(9)!.GroupId));
        // The date is stored in spite of the bad entry.
        Assert.Equal("26.12.27.21.00.00", LastPackUpdate.Date);
    }

    [Fact]
    public async Task Group_entries_that_do_not_read_are_passed_over_and_the_rest_are_stored_with_their_icons()
    {
        // Three of the five groups are spoiled: a bare string, an id given as text and a name
        // given as a number. They stand before and between the good ones, and the mask list is not
        // a list at all.
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString("26.12.27.21.00.00"),
            ["NewGroupList"] = new NSArray(new NSString("GroupName4"), Group(0, "GroupName0"),
                new NSDictionary { ["id"] = new NSString("2"), ["name"] = new NSString("GroupName2") },
                new NSDictionary { ["id"] = new NSNumber(4), ["name"] = new NSNumber(4) }, Group(2048, "GroupNameX")),
            ["NewPackGroup"] = new NSString("not a list"),
        };
        await using var rig = (await StartAsync(new[] { Server(7) }, Answers(root, IconBundle()))).Current();

        // Two items mean that just the readable groups reached the pane.
        Assert.True(rig.PumpUntil(() => rig.Host.Engine.FindComponent<FindPaneUI>(true) is { Items.Count: 2 }));
        Assert.Equal(new[] { (0u, "GroupName0"), (2048u, "GroupNameX") }, FindPaneData.Load().Select(r => (r.id, r.localize)));
        Assert.Single(rig.Web.To(Icons));
        Assert.Equal("26.12.27.21.00.00", LastPackUpdate.Date);
    }
}
