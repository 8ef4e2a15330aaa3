using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// The analytics-ready flag: set once the first analytics service has finished its start-up step
/// (from a worker), then true for the rest of the run. Until then events of the first service and
/// every crash-reporter key and report are dropped, not queued.
/// </summary>
public static class FirebaseIni
{
    sealed class State
    {
        public volatile bool Ready;
        public readonly List<Action> Waiting = new();
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool Isini => S.Ready;

    /// <summary>Sets the flag and runs the waiting callbacks once, on the calling thread.</summary>
    public static void WasIni()
    {
        var s = S;
        Action[] run;
        lock (s.Waiting)
        {
            s.Ready = true;
            run = s.Waiting.ToArray();
            s.Waiting.Clear();
        }
        foreach (var a in run)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "analytics ready callback"); }
        }
    }

    /// <summary>Runs the callback now when the flag is set, else once when it is set.</summary>
    public static void WaitIni(Action callback)
    {
        var s = S;
        lock (s.Waiting)
        {
            if (!s.Ready) { s.Waiting.Add(callback); return; }
        }
        callback();
    }
}

/// <summary>The crash reporter's front door: every call tests the analytics-ready flag first.</summary>
public static class CrashReport
{
    /// <summary>A breadcrumb; dropped before the analytics-ready flag.</summary>
    public static void SetCustomKey(string key, string value)
    {
        if (!FirebaseIni.Isini) return;
        CrashReporterStandIn.Current.SetCustomKey(key, value);
    }

    /// <summary>A non-fatal exception report; dropped before the analytics-ready flag.</summary>
    public static void LogException(Exception ex)
    {
        if (!FirebaseIni.Isini) return;
        CrashReporterStandIn.Current.LogException(ex);
    }
}
