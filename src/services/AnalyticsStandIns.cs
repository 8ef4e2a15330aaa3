using Jigsaw.Platform;
using Jigsaw.Services;

namespace Analytics
{
    /// <summary>
    /// One event of the first analytics service, in its smallest form until analytics is built:
    /// parameters and the send are kept only while the analytics-ready flag holds, else dropped.
    /// </summary>
    public sealed class LogEvent
    {
        readonly string _name;
        readonly List<(string Key, object Value)> _params = new();

        LogEvent(string name) { _name = name; }

        public static LogEvent Create(string name) => new(name);

        public LogEvent Param(string key, string value) => Add(key, value);
        public LogEvent Param(string key, double value) => Add(key, value);
        public LogEvent Param(string key, int value) => Add(key.Replace(':', 'R'), value);
        public LogEvent Param(string key, bool value) => Add(key.Replace(':', 'R'), value ? 1 : 0);

        LogEvent Add(string key, object value)
        {
            if (FirebaseIni.Isini) _params.Add((key, value));
            return this;
        }

        public void Send()
        {
            if (!FirebaseIni.Isini) return;
            Journal.Write("analytics-event", _params.Select(p => (p.Key, (object?)p.Value)).Prepend(("name", (object?)_name)).ToArray());
        }
    }
}

namespace Jigsaw.Services
{
    /// <summary>The second analytics service (design and error events), journaled in its smallest form.</summary>
    public static class GameAnalytics
    {
        public enum ErrorSeverity { Debug, Info, Warning, Error, Critical }

        public static void NewDesignEvent(string name, float? value = null) =>
            Journal.Write("analytics-design", ("name", name), ("value", value));

        public static void NewErrorEvent(ErrorSeverity severity, string message, params (string Key, object? Value)[] fields) =>
            Journal.Write("analytics-error", fields.Prepend(("message", (object?)message)).Prepend(("severity", severity.ToString())).ToArray());
    }

    /// <summary>Non-fatal reports of the crash reporter; dropped before the analytics-ready flag, like its keys.</summary>
    public static class CrashReport
    {
        public static void LogException(Exception ex)
        {
            if (!FirebaseIni.Isini) return;
            Journal.Write("crash-report", ("message", ex.Message));
        }
    }
}
