/*
 * Checks how push messages and tokens reach listeners. Messages come from a launch option or from
 * a file dropped into the data folder, and both are delivered away from the main thread, so
 * Listener records the thread along with the data. The launch message waits for the first
 * subscriber, while the file is picked up as the host pumps frames. Tokens are fetched on a
 * worker, and the journal must hold no more than a short prefix of them. The last tests cover the
 * key=value parser.
 */
using System.Collections.Concurrent;
using Jigsaw.Platform.Device;

namespace Jigsaw.Platform.Tests.Device;

public class PushMessagingTests
{
    sealed class Listener
    {
        /// <summary>
        /// A concurrent queue, because deliveries come from other threads while the test's own
        /// thread reads.
        /// </summary>
        public readonly ConcurrentQueue<(IReadOnlyDictionary<string, string> Data, bool OnMain)> Got = new();
        /// <summary>
        /// The thread is examined inside the callback, at the moment of delivery, as it could not
        /// be known afterwards.
        /// </summary>
        public Action<IReadOnlyDictionary<string, string>> For(HeadlessHost host) =>
            d => Got.Enqueue((d, host.Engine.MainThread.IsMainThread));
    }

    [Fact]
    public void The_launch_option_is_handed_over_off_the_main_thread_while_the_first_listener_subscribes()
    {
        using var host = TestHosts.Create(LaunchOptions.Parse(new[] { "--push", "ExtraPack=12" }));
        var push = PushMessaging.Of(host.Engine);
        var l = new Listener();
        push.Subscribe(l.For(host));
        // No frame runs after Subscribe, so the message must have arrived by the time it returned,
        // even though another thread delivered it.
        var (data, onMain) = Assert.Single(l.Got);
        Assert.Equal("12", data["ExtraPack"]);
        Assert.False(onMain);
        Assert.Equal("12", host.Engine.Journal.OfKind("push-message").Single().Text("ExtraPack"));

        push.Subscribe(new Listener().For(host));
        // A second subscriber does not cause the launch message to be journaled again.
        Assert.Single(host.Engine.Journal.OfKind("push-message"));
    }

    [Fact]
    public void A_file_dropped_into_the_data_folder_is_delivered_once_and_taken_away()
    {
        using var host = TestHosts.Create();
        var push = PushMessaging.Of(host.Engine);
        var l = new Listener();
        push.Subscribe(l.For(host));
        Assert.False(push.CheckInbox());

        string path = host.Engine.Paths.Data(PushMessaging.InboxFile);
        // Blanks around keys and values are trimmed, and the line without an equals sign is
        // skipped without spoiling the others.
        File.WriteAllText(path, "ExtraPack = 7\nnoise line\ntitle=New pack\n");
        Assert.True(host.PumpUntil(() => !l.Got.IsEmpty));
        var (data, onMain) = Assert.Single(l.Got);
        Assert.False(onMain);
        Assert.Equal(new Dictionary<string, string> { ["ExtraPack"] = "7", ["title"] = "New pack" }, data);
        // Taking the file away is what keeps the next check from delivering the same message
        // again.
        Assert.False(File.Exists(path));
        Assert.False(push.CheckInbox());
        Assert.Single(l.Got);
    }

    [Fact]
    public void The_token_arrives_on_a_worker_and_only_its_prefix_is_journaled()
    {
        using var host = TestHosts.Create();
        var push = PushMessaging.Of(host.Engine);
        // The test's thread pumps meanwhile, so an answer on it would be no worker's.
        string? token = null;
        // Starts as true, so the later check passes only if the continuation ran and found itself
        // off the main thread.
        bool onMain = true;
        // The order matters: the test waits for token and then reads onMain, so onMain must be set
        // first.
        push.GetTokenAsync().ContinueWith(t => { onMain = host.Engine.MainThread.IsMainThread; token = t.Result; }, TaskScheduler.Default);
        Assert.True(host.PumpUntil(() => Volatile.Read(ref token) != null));
        Assert.False(onMain);
        Assert.True(token!.Length > 20);
        string? again = null;
        push.GetTokenAsync().ContinueWith(t => again = t.Result, TaskScheduler.Default);
        Assert.True(host.PumpUntil(() => Volatile.Read(ref again) != null));
        Assert.Equal(token, again);

        string? refreshed = null;
        push.TokenRefreshed += t => refreshed = t;
        push.RefreshToken();
        Assert.True(host.PumpUntil(() => refreshed != null));
        Assert.NotEqual(token, refreshed);

        var lines = File.ReadAllText(host.Engine.Paths.Data("journal.jsonl"));
        Assert.DoesNotContain(token, lines);
        Assert.DoesNotContain(refreshed!, lines);
        Assert.DoesNotContain(token[..12], lines);
        // Two requests and one refresh make three entries, each with at most nine characters of
        // the token; the check above shows that twelve would be too many.
        Assert.Equal(3, host.Engine.Journal.OfKind("push-token").Count);
        Assert.All(host.Engine.Journal.OfKind("push-token"), e => Assert.True(e.Text("token")!.Length <= 9));
    }

    /// <summary>
    /// The first equals sign splits the pair, so " a = b=c " gives the key a and the value b=c. An
    /// empty value is accepted.
    /// </summary>
    [Theory]
    [InlineData("ExtraPack=5", "ExtraPack", "5")]
    [InlineData(" a = b=c ", "a", "b=c")]
    [InlineData("key=", "key", "")]
    public void Pairs_read(string text, string key, string value)
    {
        Assert.True(PushMessaging.TryParsePair(text, out var k, out var v));
        Assert.Equal((key, value), (k, v));
    }

    /// <summary>
    /// An empty key or a missing equals sign makes the text no pair.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("=5")]
    [InlineData("ExtraPack")]
    public void Pairs_refused(string text) => Assert.False(PushMessaging.TryParsePair(text, out _, out _));
}
