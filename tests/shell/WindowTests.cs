/*
 * Checks how windows are registered, closed and answered, and how links in text are styled, hit
 * and opened. The bare calls such as OnAllClose and AddBusy reach static members of
 * WindowController, which hold the open windows, the busy count and the queued actions. Window
 * tests start from a shell settled in the pack scene and run a frame after closing, so that the
 * removal can finish. Link tests need at most a plain host and cover the steps from a pressed
 * glyph, through its index in the tag-free text, to the opened address.
 */
using Jigsaw.Platform;
using Jigsaw.Shell;
using static Jigsaw.Shell.WindowController;

namespace Jigsaw.Game.Tests.Shell;

public class WindowTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it with using.
    /// </summary>
    static HeadlessHost AtPackList()
    {
        var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    [Fact]
    public void Queued_actions_wait_for_the_last_window_and_run_in_order()
    {
        using var host = AtPackList();
        var log = new List<string>();
        // The logged values fix when the events fire: OnOpen comes before the new window is
        // counted, so the first logs 0, and OnClose comes after the closed one has left.
        OnOpen += (t, w) => log.Add($"open:{t}:{CountOpenWindow()}");
        OnClose += (t, w) => log.Add($"close:{t}:{CanOpenWindow()}");
        var first = MessageWindow.Create();
        var second = YesNoWindow.Create();
        // A yes/no window is registered under the message type too, hence two of that type.
        Assert.Equal(2, CountOpenWindow(typeWindow.message));
        OnAllClose(() => log.Add("a"));
        OnAllClose(() => log.Add("b"));

        first.Close();
        host.RunFrames(1);
        second.DestrowWindow();
        host.RunFrames(1);
        // Closing the first window logs False because the second is still open. The queued actions
        // run only after the last close event, in the order they were added.
        Assert.Equal(new[] { "open:message:0", "open:message:1", "close:message:False", "close:message:True", "a", "b" }, log);

        // With no window open and nothing busy, the action runs at once instead of being queued.
        OnAllClose(() => log.Add("now"));
        Assert.Equal("now", log[^1]);
    }

    [Fact]
    public void A_queued_action_that_opens_a_window_holds_back_the_rest()
    {
        using var host = AtPackList();
        var log = new List<string>();
        var window = MessageWindow.Create();
        MessageWindow? opened = null;
        // The queue must check again after each action: this one opens a window, so "later" has to
        // wait until that window is closed.
        OnAllClose(() => { log.Add("opens"); opened = MessageWindow.Create(); });
        OnAllClose(() => log.Add("later"));
        window.Close();
        host.RunFrames(1);
        Assert.Equal(new[] { "opens" }, log);
        // The assertion above has shown that the action ran, so opened is set here.
        opened!.Close();
        host.RunFrames(1);
        Assert.Equal(new[] { "opens", "later" }, log);
    }

    [Fact]
    public void A_window_closed_while_busy_still_leaves_the_registry()
    {
        using var host = AtPackList();
        var window = MessageWindow.Create();
        // Being busy blocks new windows without counting as one: the count drops to 0 while
        // CanOpenWindow stays false.
        AddBusy();
        window.Close();
        host.RunFrames(1);
        Assert.Equal(0, CountOpenWindow());
        Assert.False(CanOpenWindow());
        bool ran = false;
        OnAllClose(() => ran = true);
        // Releasing the last busy mark runs the waiting action directly; no frame passes between
        // this call and the check.
        RemoveBusy();
        Assert.True(CanOpenWindow());
        Assert.True(ran);
        RemoveBusy(); // never below zero
        Assert.True(CanOpenWindow());
    }

    [Theory]
    [InlineData(100, 50, true)]   // window top above the banner's bottom
    [InlineData(40, 50, false)]   // window top below the banner's bottom
    public void Overlaps_compares_the_window_top_with_the_banner_bottom(float windowTop, float bannerBottom, bool expected)
    {
        // The y axis points up and a Rect starts at its bottom edge, so a 30-high window with its
        // top at 100 starts at 70. The banner's y is therefore its bottom.
        var window = new Rect(0, windowTop - 30, 100, 30);
        var banner = new Rect(0, bannerBottom, 100, 10);
        Assert.Equal(expected, CheckOverBanner.Overlaps(window, banner));
    }

    [Theory]
    [InlineData("close", false)]
    [InlineData("no", false)]
    [InlineData("yes", true)]
    [InlineData("background", false)]
    public void Every_yes_no_button_closes_and_answers_exactly_once(string button, bool answer)
    {
        using var host = AtPackList();
        var window = YesNoWindow.Create();
        var answers = new List<bool>();
        window.OnClick += answers.Add;
        var parts = window.GetComponent<WindowParts>()!;
        parts.Press(button);
        // A second press in the same frame, before the window is gone, must not add an answer:
        // after "no" the list stays at a single false.
        parts.Press("yes");
        host.RunFrames(1);
        Assert.Equal(new[] { answer }, answers);
        Assert.True(window.IsDestroyed);
        Assert.True(CanOpenWindow());
    }

    [Fact]
    public void A_yes_no_window_without_listener_still_closes()
    {
        using var host = AtPackList();
        var window = YesNoWindow.Create();
        // Nobody subscribes to OnClick here, so the press must cope with an event that has no
        // handler.
        window.GetComponent<WindowParts>()!.Press("close");
        host.RunFrames(1);
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void The_message_background_counts_as_the_button()
    {
        using var host = AtPackList();
        var window = MessageWindow.Create();
        int ok = 0;
        window.OnClickOk += () => ok++;
        // A press outside the button raises OnClickOk as the button does, and closes the window.
        window.GetComponent<WindowParts>()!.Press("background");
        host.RunFrames(1);
        Assert.Equal(1, ok);
        Assert.True(window.IsDestroyed);
    }
}

public class TextLinkTests
{
    [Fact]
    public void Two_links_get_ranges_in_the_tag_free_text()
    {
        using var host = new HeadlessHost();
        var link = new GameObject("t").AddComponent<TextLink>();
        // The second closing tag contains blanks on purpose; it still ends the link.
        string styled = link.ChangeStyle("Read <a href='https://a.example/terms'>terms</a> and <a href='mailto:x@y.example'>mail us< / a>.");
        Assert.Equal("Read <b><color=#8AD402>terms</color></b> and <b><color=#8AD402>mail us</color></b>.", styled);
        string plain = ClickableText.StripTags(styled);
        // Ranges count visible characters only, not the added bold and colour tags. In "Read terms
        // and mail us." the links start at 5 and 15, and the second finishes at 22, one past its
        // last letter.
        Assert.Equal(plain.IndexOf("terms"), link.Links[0].start);
        Assert.Equal(plain.IndexOf("mail us"), link.Links[1].start);
        Assert.Equal(link.Links[1].start + "mail us".Length, link.Links[1].finish);
    }

    [Theory]
    [InlineData("x <a href='https://a'>one")]                 // no closing tag
    [InlineData("x <a name='n'>one</a>")]                     // no href
    public void A_broken_link_leaves_the_text_unchanged_from_there(string text)
    {
        using var host = new HeadlessHost();
        var link = new GameObject("t").AddComponent<TextLink>();
        // Without a closing tag or an href nothing is styled and no range is recorded, so the text
        // comes back as it was.
        Assert.Equal(text, link.ChangeStyle(text));
        Assert.Empty(link.Links);
    }

    [Fact]
    public void The_same_link_twice_is_recorded_twice_with_its_own_range()
    {
        using var host = new HeadlessHost();
        var link = new GameObject("t").AddComponent<TextLink>();
        string plain = ClickableText.StripTags(link.ChangeStyle("<a href='https://a'>go</a> <a href='https://a'>go</a> <a href='https://b'>b</a>"));
        Assert.Equal("go go b", plain);
        // "go go b" puts the links at 0, 3 and 6. Finding the range by searching for the link's
        // text would give 0 twice.
        Assert.Equal(new[] { 0, 3, 6 }, link.Links.Select(l => l.start));
    }

    [Theory]
    [InlineData(5, "https://a.example/terms")]   // first letter of the link
    [InlineData(10, "https://a.example/terms")]  // just after it: finish is inclusive
    [InlineData(4, null)]
    public void A_tap_opens_the_links_that_hold_the_character(int index, string? opened)
    {
        using var host = new HeadlessHost();
        var link = new GameObject("t").AddComponent<TextLink>();
        // ChangeStyle must run before a tap, because it fills the ranges OnClickText looks
        // through. Here "terms" takes indexes 5 to 9 and finish is 10.
        link.ChangeStyle("Read <a href='https://a.example/terms'>terms</a> now");
        link.OnClickText(index);
        var urls = host.Engine.Journal.OfKind("open-url").Select(e => e.Text("url")).ToArray();
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, urls);
    }

    [Theory]
    [InlineData("https://example.com/a", true)]
    [InlineData("HTTP://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://example.com", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        // The scheme is matched without regard to case. A refused address returns false and leaves
        // no entry in the journal.
        Assert.Equal(opened, UrlOpener.Open(url));
        Assert.Equal(opened ? 1 : 0, host.Engine.Journal.OfKind("open-url").Count);
    }

    // Glyph quads of "ab cd": a space makes no quad. Vertices top-left first, bottom-right third.
    static List<System.Numerics.Vector2> Quads(params float[] lefts)
    {
        var v = new List<System.Numerics.Vector2>();
        foreach (var x in lefts)
        {
            // Each glyph is a box 8 wide, from y 0 to 20, with its four corners listed clockwise.
            v.Add(new(x, 20)); v.Add(new(x + 8, 20)); v.Add(new(x + 8, 0)); v.Add(new(x, 0));
        }
        return v;
    }

    [Theory]
    [InlineData(4, 10, 0)]    // inside "a"
    [InlineData(12, 10, 1)]   // inside "b"
    [InlineData(20, 10, -1)]  // the gap of the space
    [InlineData(4, 29, 0)]    // in the band within half a glyph above
    [InlineData(4, 31, -1)]   // above that band
    [InlineData(36, 10, 3)]   // the last glyph counts too
    public void The_pressed_glyph_is_found_by_column_and_band(float x, float y, int expected)
    {
        // The boxes cover x 0 to 16 and 24 to 40, so 20 falls into the gap. Half a glyph is 10,
        // which stretches the band above the top from 20 to 30: 29 hits and 31 misses.
        Assert.Equal(expected, ClickableText.FindCharacter(new(x, y), Quads(0, 8, 24, 32), 1));
    }

    [Theory]
    [InlineData("ab cd", 2, 3)]    // "c" is the third glyph and sits after one space
    [InlineData("ab\ncd", 3, 4)]
    [InlineData("abc", 1, 1)]
    public void Glyph_numbers_skip_spaces_and_line_breaks(string text, int glyph, int index)
    {
        // FindCharacter yields a glyph number, while link ranges use text positions. Each space or
        // line break before the glyph shifts it by one: glyph 2 of "ab cd" is at index 3.
        Assert.Equal(index, ClickableText.ToTextIndex(text, glyph));
    }
}
