using System.Security.Cryptography;

namespace Jigsaw.Platform.Device;

/// <summary>
/// Push messaging stand-in: a device token and data messages, both delivered on a worker thread as
/// the real service delivers them. Messages come from the debug option <c>--push KEY=VALUE</c> or from
/// a file "push-message.txt" dropped into the data folder (lines of KEY=VALUE; read, then deleted).
/// One that is waiting when the first listener subscribes is handed over during the subscription,
/// as a message that launched the app would be. The token is journaled and logged by prefix only.
/// </summary>
public sealed class PushMessaging : IDisposable
{
    public const string Option = "--push";
    public const string InboxFile = "push-message.txt";
    const long InboxMaxBytes = 4096;
    const int PollMs = 500;

    readonly Engine _engine;
    readonly object _gate = new();
    readonly List<Action<IReadOnlyDictionary<string, string>>> _listeners = new();
    readonly Queue<IReadOnlyDictionary<string, string>> _waiting = new();
    Timer? _poll;
    string? _token;

    PushMessaging(Engine engine)
    {
        _engine = engine;
        var value = engine.Options.Get(Option);
        if (value == null) return;
        if (TryParsePair(value, out var key, out var v)) _waiting.Enqueue(new Dictionary<string, string> { [key] = v });
        else Log.Error($"{Option} needs KEY=VALUE, got '{value}'");
    }

    public static PushMessaging Of(Engine engine) => engine.Services.GetOrAdd(() => new PushMessaging(engine));

    /// <summary>The token's first characters, the most of it that may be shown or written anywhere.</summary>
    public static string Redact(string? token) =>
        string.IsNullOrEmpty(token) ? "" : token.Length <= 6 ? new string('*', token.Length) : token[..6] + "...";

    /// <summary>Raised on a worker when the service hands out a new token.</summary>
    public event Action<string>? TokenRefreshed;

    /// <summary>
    /// Adds a data-message listener (called on a worker). A message waiting from the launch is
    /// delivered before this returns, and the data folder is watched from now on.
    /// </summary>
    public void Subscribe(Action<IReadOnlyDictionary<string, string>> listener)
    {
        IReadOnlyDictionary<string, string>[] launch;
        lock (_gate)
        {
            _listeners.Add(listener);
            launch = _waiting.ToArray();
            _waiting.Clear();
            _poll ??= new Timer(_ => Poll(), null, PollMs, PollMs);
        }
        var fromFile = ReadInbox();
        if (fromFile != null) launch = launch.Append(fromFile).ToArray();
        // A thread of its own: a waited task could run inline on this one.
        foreach (var data in launch)
        {
            var worker = new Thread(() => Deliver(data)) { IsBackground = true, Name = "push delivery" };
            worker.Start();
            if (!worker.Join(TimeSpan.FromSeconds(10))) Log.Error("push: launch message not taken in time");
        }
    }

    public void Unsubscribe(Action<IReadOnlyDictionary<string, string>> listener)
    {
        lock (_gate) _listeners.Remove(listener);
    }

    /// <summary>Asks for the device token; it arrives on a worker.</summary>
    public Task<string> GetTokenAsync() => Task.Run(() =>
    {
        string token;
        lock (_gate) token = _token ??= "stand-in:" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        _engine.Journal.Record("push-token", ("token", Redact(token)));
        return token;
    });

    /// <summary>A new token, as the service does now and then (tests).</summary>
    public void RefreshToken()
    {
        string token = "stand-in:" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        lock (_gate) _token = token;
        Task.Run(() =>
        {
            _engine.Journal.Record("push-token", ("token", Redact(token)), ("refreshed", true));
            TokenRefreshed?.Invoke(token);
        });
    }

    /// <summary>Sends a data message; it reaches the listeners on a worker (held until one subscribes).</summary>
    public Task Inject(IReadOnlyDictionary<string, string> data)
    {
        lock (_gate)
        {
            if (_listeners.Count == 0) { _waiting.Enqueue(data); return Task.CompletedTask; }
        }
        return Task.Run(() => Deliver(data));
    }

    /// <summary>Delivers the dropped message file, if any; true when there was one.</summary>
    public bool CheckInbox()
    {
        var data = ReadInbox();
        if (data == null) return false;
        _ = Inject(data);
        return true;
    }

    void Poll()
    {
        try { CheckInbox(); }
        catch (Exception ex) when (ex is ObjectDisposedException or IOException) { }
    }

    IReadOnlyDictionary<string, string>? ReadInbox()
    {
        var area = Jigsaw.Platform.IO.Files.Of(_engine).Data;
        lock (_gate)
        {
            if (!area.Exists(InboxFile)) return null;
            var read = area.ReadConfined(InboxFile, InboxMaxBytes);
            var deleted = area.Delete(InboxFile);
            if (!deleted.Ok)
            {
                // A file that cannot be taken away would arrive again at every look: stop looking.
                Log.Error("push: message file not removed, the data folder is no longer watched: " + deleted.Error);
                _poll?.Dispose();
                _poll = null;
                return null;
            }
            if (!read.Ok) { Log.Error("push: message file not read: " + read.Error); return null; }
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = System.Text.Encoding.UTF8.GetString(read.Value!);
            foreach (var line in text.Split('\n'))
                if (TryParsePair(line.Trim(), out var k, out var v)) data[k] = v;
            return data;
        }
    }

    void Deliver(IReadOnlyDictionary<string, string> data)
    {
        _engine.MakeCurrent();
        _engine.Journal.Record("push-message", data.Select(p => (p.Key, (object?)p.Value)).ToArray());
        Action<IReadOnlyDictionary<string, string>>[] listeners;
        lock (_gate) listeners = _listeners.ToArray();
        foreach (var l in listeners)
        {
            try { l(data); }
            catch (Exception ex) { Log.Exception(ex, "push listener"); }
        }
    }

    /// <summary>"KEY=VALUE" with a non-empty key; the value may be empty.</summary>
    public static bool TryParsePair(string text, out string key, out string value)
    {
        key = value = "";
        int at = text.IndexOf('=', StringComparison.Ordinal);
        if (at <= 0) return false;
        key = text[..at].Trim();
        value = text[(at + 1)..].Trim();
        return key.Length > 0;
    }

    public void Dispose()
    {
        Timer? poll;
        lock (_gate) { poll = _poll; _poll = null; _listeners.Clear(); }
        poll?.Dispose();
    }
}
