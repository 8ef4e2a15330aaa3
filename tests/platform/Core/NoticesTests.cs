/*
 * Checks the notices shown to the player: posting by key, lasting notices and the text they give.
 * Post may be called from another thread and answers at once whether the key was new, while the
 * Posted event waits for the next frame on the main thread. A key stays used after its notice is
 * withdrawn.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class NoticesTests
{
    [Fact]
    public void A_key_is_posted_once_and_the_event_arrives_on_the_loop()
    {
        using var host = new HeadlessHost();
        var notices = host.Engine.Notices;
        var seen = new List<(string Key, bool OnLoop)>();
        notices.Posted += n => seen.Add((n.Key, host.Engine.MainThread.IsMainThread && host.Engine.InFrame));

        Assert.True(notices.Post("disk", "Notices/saveFailed"));
        bool again = true;
        // The variable starts as true, so the false checked below must come from the repeated
        // post.
        var worker = new Thread(() => { again = notices.Post("disk", "Notices/saveFailed"); notices.Post("other", "plain text"); });
        worker.Start();
        worker.Join();
        Assert.False(again);
        // The worker has finished by now, so an empty list shows that the events are waiting for a
        // frame.
        Assert.Empty(seen);
        host.RunFrame();

        Assert.Equal(new[] { ("disk", true), ("other", true) }, seen);
        Assert.Equal(new[] { "disk", "other" }, notices.All.Select(n => n.Key));
        // Three posts leave two journal entries, since the repeated key is not recorded.
        Assert.Equal(2, host.Engine.Journal.OfKind("notice").Count);
    }

    [Fact]
    public void A_lasting_notice_stands_until_withdrawn_and_does_not_come_back()
    {
        using var host = new HeadlessHost();
        var notices = host.Engine.Notices;
        var withdrawn = new List<string>();
        notices.Withdrawn += withdrawn.Add;
        notices.Post("ro", "Notices/progressNotSaved", NoticeKind.Lasting);
        notices.Post("toast", "passing");
        Assert.Equal(new[] { "ro" }, notices.Standing.Select(n => n.Key));

        notices.Withdraw("ro");
        // The second withdrawal has no effect, so the event is seen once.
        notices.Withdraw("ro");
        host.RunFrame();
        Assert.Empty(notices.Standing);
        Assert.False(notices.IsStanding("ro"));
        Assert.Equal(new[] { "ro" }, withdrawn);
        Assert.False(notices.Post("ro", "Notices/progressNotSaved", NoticeKind.Lasting));
    }

    /// <summary>
    /// Without a translation the term itself is the text. In the third case {5} has no argument, so
    /// formatting fails and the arguments are added after the unformatted text, which gives "Broken
    /// {0} {5} one".
    /// </summary>
    [Theory]
    [InlineData("Notices/x", "Cannot read {0}: {1}", new[] { "/a/b", "denied" }, "Cannot read /a/b: denied")]
    [InlineData("Plain words", null, new string[0], "Plain words")]
    [InlineData("Notices/x", "Broken {0} {5}", new[] { "one" }, "Broken {0} {5} one")]
    public void The_text_is_the_translation_with_the_arguments(string term, string? translation, string[] args, string expected)
    {
        var n = new Notice("k", term, NoticeKind.Passing, args);
        Assert.Equal(expected, n.Text(t => t == term ? translation : null));
    }
}
