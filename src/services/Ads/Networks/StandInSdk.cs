using Jigsaw.Platform;

namespace Orvessa.Ads.Networks;

/// <summary>What a stand-in network answers for one kind of ad; tests and the debug option change it.</summary>
public sealed class AdScript
{
    /// <summary>False: every load fails with "no fill".</summary>
    public bool Fill { get; set; } = true;
    /// <summary>Real seconds until a load answers; infinity: it never answers.</summary>
    public double Latency { get; set; } = 0.25;
    /// <summary>A loaded ad fails when it is shown.</summary>
    public bool FailShow { get; set; }
    /// <summary>Loaded ads are the mediation's low-price "precache" ads.</summary>
    public bool Precache { get; set; }
    /// <summary>Real seconds a rewarded ad must run before it pays.</summary>
    public double RewardSeconds { get; set; } = 5;
    /// <summary>Where a tap on the ad goes.</summary>
    public string ClickUrl { get; set; } = "https://ads.example.com/test-ad";
}

/// <summary>
/// The common part of the stand-in ad SDKs: answers that arrive after a scripted latency of real
/// time (so a stopped game clock does not hold them), delivered on the SDK's own thread, and every
/// call written to the journal under a kind of its own ("admob-load-interstitial" ...).
/// </summary>
public abstract class StandInSdk
{
    readonly List<(double Due, Action Answer)> _pending = new();
    readonly string _prefix;

    protected StandInSdk(Engine engine, string prefix)
    {
        Engine = engine;
        _prefix = prefix;
    }

    public Engine Engine { get; }

    /// <summary>The network's name as the fake ads show it.</summary>
    public abstract string Label { get; }

    /// <summary>Answers still on their way.</summary>
    public int PendingAnswers { get { lock (_pending) return _pending.Count; } }

    protected void Journal(string call, params (string Key, object? Value)[] fields) => Engine.Journal.Record(_prefix + "-" + call, fields);

    /// <summary>Delivers <paramref name="answer"/> on the SDK's thread once <paramref name="seconds"/> of real time have passed.</summary>
    protected void After(double seconds, Action answer)
    {
        if (double.IsPositiveInfinity(seconds)) return;
        lock (_pending) _pending.Add((Engine.Time.RealTime + Math.Max(0, seconds), answer));
        if (Engine.MainThread.IsMainThread) StandInPump.Ensure(this);
        else Engine.MainThread.Post(() => StandInPump.Ensure(this));
    }

    /// <summary>How the SDK hands a callback to the app: its own thread, or the main thread.</summary>
    protected abstract void Deliver(Action callback);

    internal void Pump()
    {
        List<Action>? due = null;
        double now = Engine.Time.RealTime;
        lock (_pending)
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Due <= now + 1e-9) (due ??= new()).Add(_pending[i].Answer);
            if (due != null) _pending.RemoveAll(p => p.Due <= now + 1e-9);
        }
        if (due == null) return;
        foreach (var a in due) Deliver(a);
    }

    /// <summary>Runs a callback and logs what it throws, as an SDK guards its own threads.</summary>
    protected static void Guarded(Action callback)
    {
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "ad SDK callback"); }
    }
}

/// <summary>The one object that moves the stand-in SDKs' answers along, once a frame.</summary>
internal sealed class StandInPump : Component
{
    readonly List<StandInSdk> _sdks = new();

    sealed class Holder { public StandInPump? Pump; }

    public static void Ensure(StandInSdk sdk)
    {
        var e = sdk.Engine;
        var h = e.Services.GetOrAdd<Holder>();
        if (h.Pump is not { IsDestroyed: false })
        {
            var go = new GameObject("AdSdkStandIns", e);
            GameObject.KeepAcrossLoads(go);
            h.Pump = go.AddComponent<StandInPump>();
        }
        if (!h.Pump._sdks.Contains(sdk)) h.Pump._sdks.Add(sdk);
    }

    protected override void OnUpdate()
    {
        // By index: an answer may bring another SDK's first request.
        for (int i = 0; i < _sdks.Count; i++) _sdks[i].Pump();
    }
}
