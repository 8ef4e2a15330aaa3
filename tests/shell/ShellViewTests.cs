/*
 * Drives windows, toasts and text animations through the pointer and the frame loop, and compares
 * what the player would see or cause. Tests of presses find a graphic, turn a point in its local
 * space into screen pixels with ScreenOf, click there and read the journal for opened links or
 * sounds. Layout and animation tests set a text, pump frames and read sizes or labels. Frames have
 * to run between setting a text and measuring it, because layout is done in the frame.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;
using Orvessa.Toast;

namespace Jigsaw.Game.Tests.Shell;

/// <summary>The drawn shell driven the way a player drives it: presses in screen pixels.</summary>
public class ShellViewTests
{
    static HeadlessHost AtPackList()
    {
        var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        return host;
    }

    /// <summary>A local point of a graphic as top-left screen pixels, the way the host's pointer takes them.</summary>
    static Vector2 ScreenOf(HeadlessHost host, Component c, Vector2 local)
    {
        // World y grows upwards and pointer y downwards, so y is flipped against the screen
        // height: at a height of 1000, a world y of 40 becomes 960.
        var world = Vector2.Transform(local, c.Transform.LocalToWorld);
        return new Vector2(world.X, host.Engine.Screen.Height - world.Y);
    }

    /// <summary>
    /// Works for objects that have a RectTransform; the middle of the rectangle keeps the press
    /// clear of its edges.
    /// </summary>
    static Vector2 CentreOf(HeadlessHost host, GameObject go) =>
        ScreenOf(host, go.GetComponent<RectTransform>()!, go.GetComponent<RectTransform>()!.Rect.Center);

    static string[] Opened(HeadlessHost h) => h.Engine.Journal.OfKind("open-url").Select(e => e.Text("url")!).ToArray();
    /// <summary>
    /// Links the platform would not open are journalled under a kind of their own, so a refusal can
    /// be told from a press that hit nothing.
    /// </summary>
    static string[] Refused(HeadlessHost h) => h.Engine.Journal.OfKind("open-url-refused").Select(e => e.Text("url")!).ToArray();

    [Theory]
    [InlineData("terms", 0, 0f, "https://a.example/terms")]  // first character of the link
    [InlineData("terms", 4, 0f, "https://a.example/terms")]  // its last character
    [InlineData("!", 0, 0f, "https://a.example/terms")]      // the character right after the link text counts too
    [InlineData("Read", 1, 0f, null)]                        // plain text opens nothing
    [InlineData("terms", 2, 0.9f, "https://a.example/terms")] // just above the glyph, within half its height
    [InlineData("files", 1, 0f, null)]                       // a link the platform refuses to open
    public void A_press_on_a_character_of_a_message_opens_the_link_it_belongs_to(string word, int offset, float above, string? expected)
    {
        using var host = AtPackList();
        // The message has tags in it, but the positions below are taken from the label after
        // layout, so the test does not depend on font widths.
        var window = MessageWindow.Create();
        // A short first line, so a press just above the second line still lands on the text.
        window.Ini("Hi\nRead <a href='https://a.example/terms'>terms</a>! Or <a href='ftp://a.example/x'>files</a> here.", false, true);
        host.RunFrames(2);
        var label = window._clikableText!._text!;
        // The index counts characters of the shown text, without the tags. For "terms" with offset
        // 4 it is the final s, four places after the t.
        int index = label.PlainText.IndexOf(word, StringComparison.Ordinal) + offset;
        var cell = label.CharacterRects.Single(c => c.Index == index).Rect;
        // The share of the height is added to the centre. With 0.9 and a cell 20 high, the press
        // is 18 above the centre and so 8 above the top edge, inside the allowed 10.
        var at = ScreenOf(host, label, new Vector2(cell.Center.X, cell.Center.Y + cell.Height * above));

        host.Click(at.X, at.Y);
        host.RunFrames(1);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Opened(host));
        if (word == "files") Assert.Equal(new[] { "ftp://a.example/x" }, Refused(host));
        // Following a link must not close the message it stands in.
        Assert.False(window.IsDestroyed);
    }

    [Fact]
    public void A_press_on_the_space_between_two_words_opens_nothing()
    {
        using var host = AtPackList();
        var window = MessageWindow.Create();
        window.Ini("<a href='https://a.example/a'>one</a> <a href='https://a.example/b'>two</a>", false, true);
        host.RunFrames(2);
        var label = window._clikableText!._text!;
        var cells = label.CharacterRects;
        // In "one two" index 2 is the e, 3 the space and 4 the t, so these are the cells on either
        // side of the space.
        var e = cells.Single(c => c.Index == 2).Rect; var t = cells.Single(c => c.Index == 4).Rect;
        // Halfway between the right edge of the e and the left edge of the t, where neither link
        // may claim the press.
        var gap = ScreenOf(host, label, new Vector2((e.XMax + t.X) / 2, e.Center.Y));
        host.Click(gap.X, gap.Y);
        host.RunFrames(1);
        Assert.Empty(Opened(host));
    }

    [Fact]
    public void The_exit_button_of_the_pack_list_asks_and_no_keeps_the_game_running_with_a_click_sound()
    {
        using var host = AtPackList();
        var header = host.Engine.FindComponents<Label>().Select(l => l.Text).ToArray();
        Assert.Contains(Extension.Localize("Others/titlePacks"), header);

        // The button is a child of the object named "Exit", so it is found by its parent's name.
        // Buttons without a parent are passed over by the null check.
        var exit = host.Engine.FindComponents<Button>().Single(b => b.GameObject.Transform.Parent?.GameObject.Name == "Exit");
        var p = CentreOf(host, exit.GameObject);
        host.Click(p.X, p.Y);
        // No frame is run after the click: the question must be there as soon as the press has
        // been handled.
        var window = host.Engine.FindComponent<YesNoWindow>();
        Assert.NotNull(window);
        Assert.Equal(Extension.Localize("Others/exit"), window!.Text);

        // Starts as null so that an answer of no can be told from no answer at all; the check for
        // false below fails on null.
        bool? answer = null;
        window.OnClick += yes => answer = yes;
        var no = window.Transform.Find("Window/no")!.GameObject;
        p = CentreOf(host, no);
        host.Click(p.X, p.Y);
        host.RunFrames(1);
        Assert.False(answer);
        Assert.True(window.IsDestroyed);
        // Answering no must leave the game running, so no quit may have been requested.
        Assert.False(host.QuitRequested);
        Assert.Contains(host.Engine.Journal.OfKind("sound"), e => e.Text("clip")!.Contains("click1"));
    }

    [Fact]
    public void The_window_panel_grows_with_its_text_and_fits_a_narrow_screen()
    {
        using var host = AtPackList();
        var window = YesNoWindow.Create();
        window.SetText("Short?");
        host.RunFrames(1);
        var box = window.Transform.Find("Window")!.GameObject.GetComponent<RectTransform>()!;
        // The height of the short text is the measure for the long one, so no fixed panel size is
        // written into the test.
        float shortHeight = box.Size.Y;
        window.SetText(string.Join(" ", Enumerable.Repeat("A much longer question that wraps", 6)));
        host.RunFrames(1);
        // The margin of 100 asks for several more lines, not a small change from rounding.
        Assert.True(box.Size.Y > shortHeight + 100, $"{box.Size.Y} vs {shortHeight}");

        host.Resize(400, 1000);
        host.RunFrames(2);
        // On a screen 400 wide the panel may take 398 at most; the lower bound rules out one that
        // collapsed to nothing.
        Assert.InRange(box.WorldRect.Width, 1, 400 - 2);
    }

    /// <summary>
    /// The text is cut at its first dot, so "Wait. Please." loses its second word. The dots then
    /// run three, none, one, two and round again, and a text without a dot stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Loading.", new[] { "Loading...", "Loading", "Loading.", "Loading..", "Loading...", "Loading" })]
    [InlineData("Wait. Please.", new[] { "Wait...", "Wait", "Wait.", "Wait..", "Wait...", "Wait" })]
    [InlineData("Ready", new[] { "Ready", "Ready", "Ready", "Ready", "Ready", "Ready" })]
    public void The_wait_text_steps_its_dots_and_leaves_a_text_without_dots_alone(string text, string[] shown)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Label>();
        label.Text = text;
        // The label and the step length are set in the initialiser, so they are in place before
        // AddComponent can start the animation.
        go.AddComponent(new WaitTextAnim { _text = label, _sec = 0.5f });
        var seen = new List<string>();
        // At 60 frames a second this is 0.25 s into a step of 0.5 s. The samples then fall at
        // 0.25, 0.75, 1.25 s and so on, where a frame more or less changes nothing.
        host.RunFrames(15); // half a step in, away from the edges
        for (int i = 0; i < shown.Length; i++) { seen.Add(label.Text); host.RunFrames(30); }
        Assert.Equal(shown, seen);
    }

    [Theory]
    [InlineData("Hi")]
    [InlineData("A message long enough to need more than one line of the toast at its widest, and then some more")]
    public void The_toast_measures_its_real_text(string text)
    {
        using var host = AtPackList();
        var toast = ToastMessage.Create();
        // A second toast with one short line serves as the height to compare with.
        var oneLine = ToastMessage.Create();
        oneLine.Show("Hi", 63, 1, false);
        toast.Show(text, 63, 1, false);
        bool longText = text.Length > 10;
        // A short text is widened to the minimum and a long one is held at the maximum, so the
        // long one has to wrap and grow in height instead.
        Assert.Equal(longText ? toast._maxWidth : toast._minWidht, toast.TextWidth);
        Assert.Equal(longText, toast.Size.Y > oneLine.Size.Y + 20);
        // The message rectangle must take the toast's own size, or the text would be laid out for
        // another area than the one drawn.
        Assert.Equal(toast.Size, toast._messageRect!.Size);
    }

    [Fact]
    public void Breaking_a_swap_puts_the_main_images_back_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("swap");
        var a = new Texture2D(2, 2) { Name = "a" }; var b = new Texture2D(2, 2) { Name = "b" };
        var main = new GameObject("main", host.Engine, go.Transform).AddComponent<RawImage>();
        var next = new GameObject("next", host.Engine, go.Transform).AddComponent<RawImage>();
        main.Texture = a; next.Texture = b;
        var swap = go.AddComponent(new SwapImage { _sec = 0.5f });
        ((SwapImage)swap).Add(main, next);
        var s = (SwapImage)swap;

        // Break before Begin has nothing to undo and must leave the textures alone.
        s.Break();
        Assert.Same(a, main.Texture);
        s.Begin();
        // One step takes 0.5 s, or 30 frames, so the first swap comes well within the 60 allowed.
        Assert.True(host.RunUntil(() => !s.ShowMainNow, 60));
        Assert.Same(b, main.Texture);
        s.Break();
        Assert.Same(a, main.Texture);
        // The neighbour must get its own texture back as well, because the swap exchanges the two
        // and would otherwise leave both images showing a.
        Assert.Same(b, next.Texture);
        host.RunFrames(60);
        Assert.Same(a, main.Texture); // stopped
    }

    [Fact]
    public void The_mode_chooser_sets_two_picture_play_and_goes_to_the_pack_list()
    {
        using var host = AtPackList();
        var go = new GameObject("mode");
        var one = new GameObject("one", host.Engine, go.Transform).AddComponent<Button>();
        var two = new GameObject("two", host.Engine, go.Transform).AddComponent<Button>();
        // Both buttons exist before the component is added, and it receives them in the
        // initialiser, so it can attach to them when it starts.
        go.AddComponent(new ModeSceneController { _mode1Btn = one, _mode2Btn = two });
        two.Click.Invoke();
        Assert.True(GameController.Instance!.GameState.TwoImages);
        // PackScene is already active here, so the curtain is what makes SettleIn below wait.
        // Without it the wait would end at once and the count would come too early.
        Assert.NotNull(LoadPane.Instance);
        ShellHost.SettleIn(host, "PackScene");
        // One entry comes from the boot and one from this choice, which proves that the list was
        // loaded again and not merely left open.
        Assert.Equal(2, ShellHost.Scenes(host).Count(n => n == "PackScene"));
    }
}
