using System.Collections;
using Jigsaw.Platform;

namespace Orvessa.Ads;

/// <summary>
/// Keyed retries for ad loads, with waits that grow by a factor after each failure and fall back
/// to the first wait on a success. Due times are UTC dates; the check runs once per second of the
/// game clock, so it pauses while the game clock is stopped. One per run, on an object kept across
/// scene loads.
/// </summary>
public sealed class RepeatRequest : Component
{
    public const string ObjectName = "RepeatRequest(AtCode)";

    public sealed class Record
    {
        public string key = "";
        public bool work;
        public float sec;
        public float inc;
        public float defSec;
        public DateTime endTime;
        public Action? callback;

        public void Reset()
        {
            callback = null;
            sec = defSec;
            work = false;
        }
    }

    sealed class Holder { public RepeatRequest? Instance; }

    readonly List<Record> _list = new();
    Routine? _check;
    bool _work;

    /// <summary>The run's retry service, created on first use.</summary>
    public static RepeatRequest Instance
    {
        get
        {
            var holder = Engine.Current.Services.GetOrAdd<Holder>();
            if (holder.Instance is { IsDestroyed: false } live) return live;
            var go = new GameObject(ObjectName);
            GameObject.KeepAcrossLoads(go);
            return holder.Instance = go.AddComponent<RepeatRequest>();
        }
    }

    /// <summary>The service when one exists, without creating it.</summary>
    public static RepeatRequest? Existing =>
        Engine.Current.Services.GetOrAdd<Holder>().Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Adds a key with its first wait and growth factor; a key already there is left as it is.</summary>
    public void Add(string key, float sec, float inc)
    {
        if (Find(key) != null) return;
        _list.Add(new Record { key = key, sec = sec, defSec = sec, inc = inc });
    }

    /// <summary>Schedules the key's retry after its current wait, which then grows. With noRestart a pending retry is left untouched.</summary>
    public void Repeat(string key, bool noRestart, Action? callback)
    {
        var r = Find(key);
        if (r == null || (noRestart && r.work)) return;
        r.endTime = WallClock.Of(Engine).UtcNow.AddSeconds(r.sec);
        r.sec *= r.inc;
        r.work = true;
        r.callback = callback;
        // The mediation SDK reports failures on its own threads; routines start on the loop.
        if (Engine.MainThread.IsMainThread) StartCheck();
        else Engine.MainThread.Post(StartCheck);
    }

    void StartCheck()
    {
        if (IsDestroyed || (_work && _check is { IsRunning: true })) return;
        _check = StartRoutine(Check());
    }

    /// <summary>A success: no retry pending, and the next failure waits the first wait again.</summary>
    public void Stop(string key) => Find(key)?.Reset();

    public bool IsWork()
    {
        foreach (var r in _list) if (r.work) return true;
        return false;
    }

    public bool IsWork(string key) => Find(key)?.work ?? false;

    /// <summary>Makes every pending retry due at the next check; the grown waits stay.</summary>
    public void ResetIncTime()
    {
        var now = WallClock.Of(Engine).UtcNow;
        foreach (var r in _list) r.endTime = now;
    }

    /// <summary>The record of a key, for tests and diagnostics.</summary>
    public Record? Find(string key)
    {
        foreach (var r in _list) if (r.key == key) return r;
        return null;
    }

    IEnumerator Check()
    {
        _work = true;
        while (true)
        {
            yield return Wait.Seconds(1);
            var now = WallClock.Of(Engine).UtcNow;
            bool alive = false;
            // By index: a callback may add a key.
            for (int i = 0; i < _list.Count; i++)
            {
                var r = _list[i];
                if (r.work && r.endTime <= now)
                {
                    r.work = false;
                    r.callback?.Invoke();
                }
                if (r.work) alive = true;
            }
            if (alive) continue;
            Log.Info("HMSAdsKitManager ADS! Repeat STOP");
            _work = false;
            yield break;
        }
    }

    protected override void OnDestroyed() => _work = false;
}
