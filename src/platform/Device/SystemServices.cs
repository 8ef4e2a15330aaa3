using System.Diagnostics;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Device;

/// <summary>
/// Opens addresses with the system (xdg-open). Only http, https and mailto addresses are opened;
/// anything else is refused and logged. Nothing is launched unless the window host allows it, so
/// tests and headless runs only write the journal.
/// </summary>
public sealed class SystemOpener
{
    static readonly string[] Allowed = { "http", "https", "mailto" };
    readonly Engine _engine;

    SystemOpener(Engine engine) { _engine = engine; }

    public static SystemOpener Of(Engine engine) => engine.Services.GetOrAdd(() => new SystemOpener(engine));
    public static SystemOpener Current => Of(Engine.Current);

    /// <summary>Set by the window host; off by default.</summary>
    public bool LaunchEnabled { get; set; }

    public static bool IsAllowed(string? url) =>
        url != null && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && Allowed.Contains(uri.Scheme.ToLowerInvariant());

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            _engine.Journal.Record("open-url-refused", ("url", url));
            Log.Warning("address not opened, scheme not allowed: " + url);
            return false;
        }
        url = url.Trim();
        _engine.Journal.Record("open-url", ("url", url), ("launched", LaunchEnabled));
        if (!LaunchEnabled) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("xdg-open failed: " + ex.Message);
            return false;
        }
    }
}

/// <summary>The mail client: a mailto: link with every part escaped.</summary>
public static class MailClient
{
    public static string BuildLink(string address, string subject, string body) =>
        "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@") +
        "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    public static bool Compose(Engine engine, string address, string subject, string body) =>
        SystemOpener.Of(engine).Open(BuildLink(address, subject, body));
}

/// <summary>The share sheet: writes the text and the picture ("Image.png") to the share folder and reports it.</summary>
public sealed class ShareSheet
{
    public const string Folder = "share";
    readonly Engine _engine;

    ShareSheet(Engine engine) { _engine = engine; }

    public static ShareSheet Of(Engine engine) => engine.Services.GetOrAdd(() => new ShareSheet(engine));

    public bool Share(string text, byte[]? image, string imageName = "Image.png")
    {
        var data = Files.Of(_engine).Data;
        if (!SafePath.IsPlainName(imageName, out var error)) { Log.Error("share refused: " + error); return false; }
        var wroteText = data.WriteAllText(Folder + "/text.txt", text ?? "");
        var wroteImage = image == null ? IoResult.Success : data.WriteAllBytes(Folder + "/" + imageName, image);
        bool ok = wroteText.Ok && wroteImage.Ok;
        _engine.Journal.Record("share", ("text", text), ("image", image == null ? "" : Folder + "/" + imageName), ("ok", ok));
        return ok;
    }
}

/// <summary>
/// The system's notification service: channels registered by id, notifications scheduled on a
/// channel, and delivery of those whose time has come to the received-notification listeners.
/// Everything is journaled.
/// </summary>
public sealed class LocalNotifications
{
    public sealed record Channel(string Id, string Name, string Description, int Importance);
    public sealed record Scheduled(string Channel, DateTime FireAtUtc, string Title, string Text,
        string SmallIcon = "", string LargeIcon = "", Color Colour = default);

    readonly Engine _engine;
    readonly List<Scheduled> _pending = new();
    readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    LocalNotifications(Engine engine) { _engine = engine; }
    public static LocalNotifications Of(Engine engine) => engine.Services.GetOrAdd(() => new LocalNotifications(engine));

    public IReadOnlyList<Scheduled> Pending => _pending.ToArray();
    public IReadOnlyCollection<Channel> Channels => _channels.Values.ToArray();

    /// <summary>A notification reached the app (raised by <see cref="DeliverDue"/>).</summary>
    public event Action<Scheduled>? Received;

    public bool HasChannel(string id) => _channels.ContainsKey(id);

    public void RegisterChannel(Channel channel)
    {
        _channels[channel.Id] = channel;
        _engine.Journal.Record("notification-channel", ("id", channel.Id), ("name", channel.Name), ("importance", channel.Importance));
    }

    /// <summary>Schedules one notification; false, and nothing scheduled, for a channel never registered.</summary>
    public bool Send(Scheduled notification)
    {
        if (!HasChannel(notification.Channel))
        {
            _engine.Journal.Record("notification-refused", ("channel", notification.Channel));
            Log.Warning("notification not scheduled, no channel " + notification.Channel);
            return false;
        }
        var n = notification with { FireAtUtc = notification.FireAtUtc.ToUniversalTime() };
        _pending.Add(n);
        _engine.Journal.Record("notification", ("channel", n.Channel), ("at", n.FireAtUtc.ToString("o")), ("title", n.Title), ("text", n.Text));
        return true;
    }

    public void ClearAll()
    {
        _pending.Clear();
        _engine.Journal.Record("notification-clear");
    }

    /// <summary>Hands the notifications due at <paramref name="nowUtc"/> to the listeners, earliest first, and forgets them.</summary>
    public int DeliverDue(DateTime nowUtc)
    {
        var due = _pending.Where(n => n.FireAtUtc <= nowUtc).OrderBy(n => n.FireAtUtc).ToArray();
        foreach (var n in due)
        {
            _pending.Remove(n);
            _engine.Journal.Record("notification-delivered", ("channel", n.Channel), ("title", n.Title));
            Received?.Invoke(n);
        }
        return due.Length;
    }
}

/// <summary>The system's own short toast: shown as a passing notice, and journaled.</summary>
public static class SystemToast
{
    sealed class Counter { public int Shown; }

    public static void Show(Engine engine, string text)
    {
        int n = ++engine.Services.GetOrAdd<Counter>().Shown;
        engine.Journal.Record("system-toast", ("text", text));
        // Each toast is its own notice: the same text may come again.
        engine.Notices.Post("system-toast-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), text, NoticeKind.Passing);
    }
}
