using System.Collections;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;

namespace Jigsaw.Services;

/// <summary>
/// Probe that nothing starts: whether the network was reachable five seconds after the start and
/// again when the app quits, sent at the quit as "InternetExist".
/// </summary>
public sealed class CheckPlayWithInternet : Component
{
    bool _existOnStart, _existOnClose;

    public static void Ini()
    {
        var go = new GameObject("Internet analytics", Engine.Current);
        GameObject.KeepAcrossLoads(go);
        go.AddComponent<CheckPlayWithInternet>();
    }

    protected override void OnStart() => StartRoutine(FirstLook());

    IEnumerator FirstLook()
    {
        yield return Wait.RealSeconds(5);
        _existOnStart = Reachability.Of(Engine).IsReachable;
    }

    protected override void OnDestroyed()
    {
        if (!Engine.IsQuitting) return;
        _existOnClose = Reachability.Of(Engine).IsReachable;
        try
        {
            LogEvent.Create("InternetExist").Param("StateInternet", _existOnStart.ToString() + _existOnClose).Send();
        }
        catch (Exception ex)
        {
            Log.Exception(new InvalidOperationException("Cannot Analytics on Quite: " + ex.Message, ex));
        }
    }
}

/// <summary>
/// Probe that nothing starts: the application-not-responding watchdog (4000 ms). The watchdog is
/// an Android library, so here the object only notes that it would have started one.
/// </summary>
public sealed class CatchANR : Component
{
    public const int TimeoutMs = 4000;

    public static void ini()
    {
        var go = new GameObject("waitANR", Engine.Current);
        GameObject.KeepAcrossLoads(go);
        go.AddComponent<CatchANR>();
    }

    protected override void OnStart() =>
        Journal.Write("anr-watchdog", ("timeoutMs", TimeoutMs), ("started", false), ("why", "no Android activity on this platform"));
}
