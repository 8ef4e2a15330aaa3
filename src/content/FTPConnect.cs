/*
 * Drives a download queue from the physics step: only the head is started, and the entries behind
 * it wait until it leaves the list. Client callbacks merely record bytes, a result or a failure in
 * the entry; OnFixedStep later reads these, removes finished entries and runs their callbacks. The
 * stall watch and both kinds of retry wait share one waiter, so a retry stops it before starting
 * its own wait. Static calls act on the app-wide downloader, while a component added elsewhere
 * serves its own queue and is not destroyed when that runs empty.
 */
using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Content;

/// <summary>
/// Downloads files from the content server one at a time from a queue: bundles, previews, preview
/// atlases. Each download carries its requester's token (compared by value), a progress and a finish
/// callback. Progress is reported on every physics step; a transfer silent for 15 s is cancelled; a
/// failure with the network up is retried twice, 3 s apart, after a probe; with the network down it
/// waits 5, 10, 20 s... and restarts once a connection exists. The app-wide downloader lives on
/// "FTPThread", made by the first download and gone at the first step that finds its queue empty.
/// </summary>
public sealed class FTPConnect : Component
{
    public const string ObjectName = "FTPThread";
    public const float StallSeconds = 15, OfflineWaitSeconds = 5, ReconnectSeconds = 3;

    /// <summary>One queued download.</summary>
    public sealed class Events
    {
        public string url = "";
        public object token = "";
        public Action<object, float>? OnProgress;
        public Action<object, byte[]?>? OnFinish;
        /// <summary>
        /// Any non-null value, even an empty array, marks the download as finished.
        /// </summary>
        public byte[]? result;
        public FtpDownload? _webClient;
        public int _countReconnect;
        /// <summary>
        /// Set while a retry is pending; it keeps the step from arming the stall watch until
        /// Restart clears it.
        /// </summary>
        public bool WaitReconnect;
        /// <summary>
        /// Zero means the size is unknown, and progress is then reported as -1.
        /// </summary>
        public float totalSizeKByte;
        public bool BreakDownload;
        public float _currentSize;
        /// <summary>
        /// The size at the last stall mark; silence means _currentSize still equals it when the
        /// wait ends.
        /// </summary>
        public float _lastSize;
        internal bool Started;
    }

    sealed class Shared
    {
        public FTPConnect? Instance;
        public Action? InternetNotFound;
    }

    static Shared S => Engine.Current.Services.GetOrAdd<Shared>();

    /// <summary>The no-connection flag turned on.</summary>
    public static event Action? OnInternetNotFound { add => S.InternetNotFound += value; remove => S.InternetNotFound -= value; }

    /// <summary>The app-wide downloader, or null while none exists.</summary>
    public static FTPConnect? _instance => S.Instance;

    readonly List<Events> _eventsList = new();
    Waiter? _waiterField;
    bool _internetNotFound;

    Waiter _waiter => _waiterField ??= new Waiter(this);

    public IReadOnlyList<Events> Queue => _eventsList;

    public bool InternetNotFound
    {
        get => _internetNotFound;
        // Raises the event only when the flag goes from false to true, so repeated offline
        // failures tell listeners once until a download leaves the queue and clears it.
        set
        {
            bool was = _internetNotFound;
            _internetNotFound = value;
            if (value && !was) S.InternetNotFound?.Invoke();
        }
    }

    // ---- queuing ----

    public static void Connect(string url, object token, int totalSizeKByte, Action<object, float>? onProgress, Action<object, byte[]?>? onFinish)
    {
        var s = S;
        if (s.Instance == null || s.Instance.IsDestroyed)
        {
            var go = new GameObject(ObjectName);
            s.Instance = go.AddComponent<FTPConnect>();
            GameObject.KeepAcrossLoads(go);
        }
        s.Instance.Add(url, token, totalSizeKByte, onProgress, onFinish);
    }

    /// <summary>Queues on this component's own queue, size unknown.</summary>
    public void Connect(string url, object token, Action<object, float>? onProgress, Action<object, byte[]?>? onFinish) =>
        Add(url, token, 0, onProgress, onFinish);

    /// <summary>
    /// Creates the client without starting it; OnFixedStep does that once the entry is the head.
    /// </summary>
    void Add(string url, object token, int totalSizeKByte, Action<object, float>? onProgress, Action<object, byte[]?>? onFinish)
    {
        var e = new Events { url = url, token = token, totalSizeKByte = totalSizeKByte, OnProgress = onProgress, OnFinish = onFinish };
        var client = new FtpDownload(url, Engine);
        // Counts in units of 1000 bytes: 250000 received bytes give 250.
        client.Progress += (received, _) => e._currentSize = received / 1000f;
        client.Completed += r => Completed(e, r);
        e._webClient = client;
        _eventsList.Add(e);
    }

    public static void SetLowPriority(object token)
    {
        var q = S.Instance?._eventsList;
        if (q == null) return;
        // Starts at 1 so that the head, which may already be transferring, keeps its place.
        for (int i = 1; i < q.Count; i++)
        {
            if (!Equals(q[i].token, token)) continue;
            var e = q[i];
            q.RemoveAt(i);
            q.Add(e);
        }
    }

    public static bool IsDownloadNow(object token) =>
        S.Instance?._eventsList is { Count: > 0 } q && Equals(q[0].token, token);

    /// <summary>The first matching download goes at once without its finish callback; further ones finish with no bytes.</summary>
    public static void BreakDownload(object token) => S.Instance?.Break(token);

    public void Break(object token)
    {
        bool first = true;
        // Walks a copy because the first match is removed on the way. Later matches stay queued
        // with BreakDownload set, and the next step finishes them.
        foreach (var e in _eventsList.ToArray())
        {
            if (!Equals(e.token, token)) continue;
            BreakOff(e);
            if (first) { _eventsList.Remove(e); first = false; }
        }
    }

    public static void BreakDownloadAll()
    {
        var d = S.Instance;
        if (d == null) return;
        // Clearing the list right after means that the step finds nothing to finish, so no finish
        // callback follows.
        foreach (var e in d._eventsList) BreakOff(e);
        d._eventsList.Clear();
    }

    static void BreakOff(Events e)
    {
        // Set before Cancel, so that a completion caused by it is not taken in Completed for a
        // failure to retry.
        e.BreakDownload = true;
        e._webClient?.Cancel();
        e._webClient?.Dispose();
    }

    // ---- the pump ----

    protected override void OnFixedStep()
    {
        if (_eventsList.Count == 0)
        {
            // Tested at the start of a step, so a finish callback that queues another download, as
            // the preview chain in Requests does, keeps this downloader alive.
            if (S.Instance == this)
            {
                S.Instance = null;
                GameObject.Destroy(GameObject);
            }
            return;
        }
        var head = _eventsList[0];
        if (!head.Started)
        {
            head.Started = true;
            head._webClient?.Start();
        }
        if (!head.WaitReconnect && !_waiter.IsWait)
        {
            // While bytes arrive the mark follows them. At the first step without movement, or
            // offline, the size is marked and a 15 s wait begins, during which the mark stays put.
            if (head._currentSize != head._lastSize && InternetConnection.IsExist())
                head._lastSize = head._currentSize;
            else
            {
                head._lastSize = head._currentSize;
                var watched = head;
                _waiter.Start(StallSeconds, 1, () => !InternetConnection.IsExist(), () => StallCheck(watched));
            }
        }
        // Walks a copy, since callbacks may queue or break off downloads. Waiting entries report
        // progress too.
        foreach (var e in _eventsList.ToArray())
        {
            try
            {
                // Capped below 1 because the expected size may be too small: 500 of 2000 gives
                // 0.25, 2100 of 2000 gives 0.99.
                e.OnProgress?.Invoke(e.token, e.totalSizeKByte == 0 ? -1 : MathF.Min(e._currentSize / e.totalSizeKByte, 0.99f));
                if (e.result == null && !e.BreakDownload) continue;
                _internetNotFound = false;
                _eventsList.Remove(e);
                e.OnFinish?.Invoke(e.token, e.result);
            }
            catch (Exception ex)
            {
                // Drops the entry when a callback throws, so that it cannot fail again on every
                // step and hold up those behind it.
                _eventsList.Remove(e);
                Log.Debug("download callback failed: " + ex.Message);
            }
        }
    }

    void StallCheck(Events watched)
    {
        // The wait may outlast its download, so the check applies only if the same entry is still
        // the head and no retry is pending.
        if (_eventsList.Count == 0 || _eventsList[0] != watched || watched.WaitReconnect) return;
        // With a mark of 120, a size of 180 moves the mark and the download goes on; a size still
        // at 120 gets it cancelled below.
        if (watched._currentSize != watched._lastSize) { watched._lastSize = watched._currentSize; return; }
        Journal.Write("download-stalled", ("token", watched.token.ToString()), ("kb", watched._currentSize));
        watched._webClient?.Cancel();
        watched._webClient?.Dispose();
        watched.WaitReconnect = true;
    }

    void Completed(Events e, FtpResult r)
    {
        if (IsDestroyed) return;
        if (!e.BreakDownload && !r.Ok)
        {
            if (!InternetConnection.IsExist())
            {
                e.WaitReconnect = true;
                InternetNotFound = true;
                // Checked after the flag is set, because a listener of its event may have broken
                // off this download.
                if (_eventsList.Contains(e))
                {
                    _waiter.Stop();
                    // The factor 2 doubles the wait for as long as the connection is missing.
                    _waiter.Start(OfflineWaitSeconds, 2, () => !InternetConnection.IsExist(), () => Restart(e));
                }
                return;
            }
            ReportFailure(e, r.Error);
            StartRoutine(ProbeThenRetry(e, r.Error));
            return;
        }
        if (r.Cancelled || !r.Ok) return;
        // A null body becomes an empty array, as a null result would leave the entry in the queue
        // unfinished.
        e.result = r.Data ?? Array.Empty<byte>();
    }

    static void ReportFailure(Events e, string error)
    {
        string token = e.token.ToString() ?? "";
        try
        {
            if (FirebaseIni.Isini)
            {
                CrashReport.SetCustomKey("token", token);
                CrashReport.LogException(new InvalidOperationException("server err " + error));
            }
            Analytics.LogEvent.Create("Server").Param("DownloadDataProblem", token).Send();
            GameAnalytics.NewErrorEvent(GameAnalytics.ErrorSeverity.Warning, "Server", ("DownloadDataProblem", token));
            if (FirebaseIni.Isini) CrashReport.SetCustomKey("ErrInternet", error);
        }
        catch (Exception) { /* the report of a failure never fails the download */ }
    }

    /// <summary>
    /// Retries while _countReconnect is 0 or 1, so the third failure gives up, as does a failed
    /// probe. Giving up sets BreakDownload with no result, and the next step calls OnFinish with
    /// null.
    /// </summary>
    IEnumerator ProbeThenRetry(Events e, string error)
    {
        var probe = ConnectionProbe.RunAsync(Engine);
        yield return probe;
        if (probe.Result)
        {
            // With both sizes at 400, the current one drops to 0, so the step after the restart
            // sees a change and moves the mark.
            if (e._currentSize == e._lastSize) e._currentSize = 0;
            if (e._countReconnect <= 1)
            {
                e._countReconnect++;
                e.WaitReconnect = true;
                Journal.Write("download-retry", ("token", e.token.ToString()), ("try", e._countReconnect + 1), ("inSeconds", ReconnectSeconds));
                if (_eventsList.Contains(e))
                {
                    _waiter.Stop();
                    // The condition is constantly false, so this is a single 3 s wait.
                    _waiter.Start(ReconnectSeconds, 2, () => false, () => Restart(e));
                }
                yield break;
            }
        }
        else InternetNotFound = true;
        Log.Error("~Error:" + error + " " + e.token);
        e.BreakDownload = true;
        e.WaitReconnect = false;
    }

    void Restart(Events e)
    {
        // The entry may have been broken off during the wait. Started stays true, so the client is
        // started here and not by the step.
        if (!_eventsList.Contains(e)) return;
        e.WaitReconnect = false;
        e._webClient?.Start();
    }

    protected override void OnDestroyed()
    {
        foreach (var e in _eventsList) e._webClient?.Dispose();
        // Another downloader may be registered by now, or this one may serve only its own queue;
        // neither case may clear the shared reference.
        if (S.Instance == this) S.Instance = null;
    }
}
