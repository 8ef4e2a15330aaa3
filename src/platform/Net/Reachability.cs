using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Jigsaw.Platform.Net;

/// <summary>
/// The cheap connectivity test: is any network interface up besides loopback. No request is made.
/// --offline makes it always false; tests pin it with <see cref="Override"/>.
/// </summary>
public sealed class Reachability
{
    readonly Engine _engine;
    readonly Stopwatch _sinceCheck = new();
    bool _cached;

    Reachability(Engine engine) { _engine = engine; }

    public static Reachability Of(Engine engine) => engine.Services.GetOrAdd(() => new Reachability(engine));
    public static Reachability Current => Of(Engine.Current);

    /// <summary>When set, the answer of every test.</summary>
    public bool? Override { get; set; }

    public bool IsReachable
    {
        get
        {
            if (_engine.Options.Offline) return false;
            if (Override is bool forced) return forced;
            // The downloader asks on every physics step; the interface list is read at most once a second.
            lock (_sinceCheck)
            {
                if (!_sinceCheck.IsRunning || _sinceCheck.ElapsedMilliseconds > 1000)
                {
                    _cached = AnyInterfaceUp();
                    _sinceCheck.Restart();
                }
                return _cached;
            }
        }
    }

    static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown
                && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }
}

/// <summary>
/// The connection probe: a plain web HEAD to the configured address with a 5 s time-out; it succeeds
/// on a 200 answer. Never asks while offline.
/// </summary>
public static class ConnectionProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static async Task<bool> RunAsync(Engine engine, CancellationToken cancel = default)
    {
        if (engine.Options.Offline || Reachability.Of(engine).Override == false) return false;
        var r = await WebRequests.Of(engine).HeadAsync(NetSettings.Of(engine).probeUrl, Timeout, cancel).ConfigureAwait(false);
        return r.Status == 200;
    }

    /// <summary>The result on the main thread.</summary>
    public static void Run(Engine engine, Action<bool> done)
    {
        var queue = engine.MainThread;
        RunAsync(engine).ContinueWith(t => queue.Post(() => done(t.Result)), TaskScheduler.Default);
    }
}
