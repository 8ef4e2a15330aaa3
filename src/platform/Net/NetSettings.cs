using Jigsaw.Platform.Data;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Net;

/// <summary>
/// Network settings of one engine, read from the optional package file net.json
/// ({"probeUrl": ..., "timeoutSeconds": ..., "ftpTimeoutSeconds": ..., "ftpMinBytesPerSecond": ..., "maxBodyBytes": ...});
/// tests set them directly.
/// </summary>
public sealed class NetSettings
{
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    /// <summary>Address of the connection probe: a plain web HEAD that must answer 200.</summary>
    public string probeUrl = "http://www.example.com/";
    public double timeoutSeconds = 30;
    /// <summary>How long an FTP connection may stay silent before the transfer fails.</summary>
    public double ftpTimeoutSeconds = 60;
    /// <summary>
    /// Slowest average an FTP transfer may keep: it must end within the time-out plus its size at this
    /// rate, so a server that trickles a byte now and then cannot hold a download for ever.
    /// </summary>
    public double ftpMinBytesPerSecond = 4096;
    /// <summary>Largest body accepted from a server; a bigger one fails instead of filling memory.</summary>
    public long maxBodyBytes = DefaultMaxBodyBytes;

    public TimeSpan Timeout => TimeSpan.FromSeconds(timeoutSeconds);
    public TimeSpan FtpTimeout => TimeSpan.FromSeconds(ftpTimeoutSeconds);

    public static NetSettings Of(Engine engine) => engine.Services.GetOrAdd(() => Load(engine));

    static NetSettings Load(Engine engine)
    {
        var package = Files.Of(engine).Package;
        if (!package.Exists("net.json")) return new NetSettings();
        var text = package.ReadAllText("net.json");
        string error = text.Error;
        if (text.Ok && JsonRecords.TryDeserialize<NetSettings>(text.Value, out var s, out error)) return s!;
        Log.Error("net.json not read: " + error);
        return new NetSettings();
    }
}
