/*
 * Keeps a text log of problems in the data folder and can post a support text to the web service.
 * SupportFile.Func asks the HashExeption filter whether to record an event, then appends it as a
 * JSON record to the log or, while _waitSend is set, to a buffer file. The filter and that flag
 * live in the engine's services, so calls share them. SendSupportFile.Send is separate: it posts
 * the text it is given and doesn't read the log itself.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// The support log: exceptions and messages appended to "SupportLog" in the data folder, past a
/// spam filter. Its start-up hook does nothing, so nothing is written unless someone registers
/// <see cref="Func"/> as a log receiver.
/// </summary>
public static class SupportFile
{
    public const string fileName = "SupportLog";
    public const string postfixNmaeBuf = "Buf";

    sealed class State { public bool WaitSend; public readonly HashExeption Filter = new(); }
    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>
    /// Within SupportFile the name Log means this record, not the platform's logger.
    /// </summary>
    public sealed class Log
    {
        public string time = "", type = "", condition = "", stack = "";
    }

    /// <summary>Start-up hook after the first scene.</summary>
    public static void Ini() { }

    /// <summary>
    /// While true, Func writes to the "Buf" file and leaves the main log as it is; Exist, GetAll
    /// and Clear look at the main log alone.
    /// </summary>
    public static bool _waitSend { get => S.WaitSend; set => S.WaitSend = value; }

    /// <summary>
    /// Writes the time as given, without converting its zone. Month, day, hour and minute are
    /// padded to two digits, so 9:05 becomes 09.05.
    /// </summary>
    public static string Time(DateTime utc)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0}.{1}.{2} {3}.{4}", utc.Year, utc.Month.ToString("00", c), utc.Day.ToString("00", c),
            utc.Hour.ToString("00", c), utc.Minute.ToString("00", c));
    }

    public static void Func(string message, string stackTrace, LogLevel type)
    {
        try
        {
            if (!S.Filter.AddException(type, WallClock.Now, out string note)) return;
            var line = new Log
            {
                time = Time(WallClock.Now),
                type = type.ToString(),
                condition = message,
                stack = type == LogLevel.Exception ? stackTrace + "\nExtraMessage: " + note : "",
            };
            string file = _waitSend ? fileName + postfixNmaeBuf : fileName;
            // The whole file is read and written back for each record, so the cost grows with the
            // log. A missing file counts as empty, so the first record also follows a line break.
            string old = Files.DataFolder.Exists(file) ? Files.DataFolder.ReadAllText(file).Value ?? "" : "";
            Files.DataFolder.WriteAllText(file, old + "\n" + JsonRecords.Serialize(line));
        }
        catch (Exception) { /* the log must never break what it records */ }
    }

    public static bool Exist() => Files.DataFolder.Exists(fileName);

    /// <summary>
    /// A failed read gives an empty text, so the result alone doesn't tell a missing log from an
    /// empty one.
    /// </summary>
    public static string GetAll() => Files.DataFolder.ReadAllText(fileName) is { Ok: true } r ? r.Value! : "";

    public static void Clear()
    {
        try { Files.DataFolder.Delete(fileName); }
        catch (Exception) { /* nothing to do about it */ }
    }
}

/// <summary>The support log's spam filter: a burst of exceptions switches it to a quiet mode for five minutes.</summary>
public sealed class HashExeption
{
    public const double _intervalTime = 4, _waitFunctionalSec = 300;
    public const int SpamCount = 6;

    /// <summary>
    /// The minimum date makes the first exception open a new window, as far more than 4 seconds
    /// have passed since then.
    /// </summary>
    DateTime _windowStart = DateTime.MinValue;
    int _count;
    bool _spam;

    /// <summary>
    /// Says whether to record the event. Other log types pass uncounted, even in quiet mode.
    /// Exceptions at 0, 1, 2, 3 and 3.5 seconds raise the count to 5; one at 3.8 is the sixth,
    /// which is still recorded, with the note "spam", and starts quiet mode.
    /// </summary>
    public bool AddException(LogLevel type, DateTime now, out string note)
    {
        note = "";
        if (type != LogLevel.Exception) return true;
        double since = (now - _windowStart).TotalSeconds;
        if (_spam)
        {
            // Measured from the start of the burst's window, not from the sixth exception, and
            // dropped exceptions don't extend it. At exactly 300 seconds one is still dropped; the
            // first one after that passes and counts as 1.
            if (since <= _waitFunctionalSec) return false;
            _spam = false;
            _windowStart = now;
            _count = 1;
            return true;
        }
        // The window is fixed: later exceptions don't move its start, and one at exactly 4 seconds
        // still belongs to it.
        if (since > _intervalTime)
        {
            _windowStart = now;
            _count = 1;
            return true;
        }
        _count++;
        if (_count >= SpamCount)
        {
            note = "spam";
            _spam = true;
        }
        return true;
    }
}

/// <summary>Uploads a support text with the app's state; nothing calls it.</summary>
public static class SendSupportFile
{
    public const string Path = "/LogError/Send.php";

    /// <summary>
    /// Runs as a routine, so nothing happens until it is stepped. A run to its end calls back once:
    /// with false when offline, otherwise with the outcome of the post.
    /// </summary>
    public static IEnumerator Send(string text, Action<bool> callback)
    {
        var device = DeviceInfo.Current;
        var sb = new StringBuilder();
        sb.Append("Version: ").Append(device.AppVersion).Append("\n User: ").Append(device.UniqueIdentifier).Append('\n').Append(text)
          .Append("\n\n\n DownloadedPacks:\n").Append(Prefs.GetString("DownloadedPacks")).Append("\n SaveAndLoadAssets: \n");
        // Without a game controller the pack list stays empty.
        foreach (var p in GameController.Instance?.VeduriVtore.Packs ?? Array.Empty<PuzzlePack>())
            sb.Append(p.IdPack.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(SaveAndLoadPacks.IsExist(p.IdPack) ? "True" : "False").Append(", ");
        if (!InternetConnection.IsExist())
        {
            callback(false);
            yield break;
        }
        var fields = new[]
        {
            KeyValuePair.Create("os", device.PlatformName),
            KeyValuePair.Create("date", SupportFile.Time(WallClock.Now)),
            KeyValuePair.Create("bundle", device.AppIdentifier),
            KeyValuePair.Create("text", sb.ToString()),
            KeyValuePair.Create("version", device.AppVersion),
        };
        var post = WebRequests.Current.PostFormAsync(ServerConfig.Load().webService.TrimEnd('/') + Path, fields);
        yield return post;
        if (!post.Result.Ok) Jigsaw.Platform.Log.Error("SupportSendError:" + post.Result.Error);
        callback(post.Result.Ok);
    }
}

/// <summary>The rewarded video's sound volume; nothing uses it.</summary>
public sealed class RevardedVideoSoundController
{
    static readonly Lazy<RevardedVideoSoundController> _instance = new(() => new RevardedVideoSoundController());
    public static RevardedVideoSoundController Instance => _instance.Value;
    public float Volume { get; set; } = 1;
}

/// <summary>Ad-network identifiers with a network order; nothing uses it.</summary>
[Serializable]
public sealed class SwitchAds
{
    public string admobId = "", appodealId = "";
    public string[] order = Array.Empty<string>();
}
