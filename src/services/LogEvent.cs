using FirebaseTools;
using Jigsaw.Services;

namespace Analytics;

/// <summary>
/// One event of the first analytics service with named parameters. Before the analytics-ready
/// flag, parameters and the send are dropped. Int and bool parameters take "R" for every ":" in
/// their name (the service refuses it there); bools go as 1 or 0.
/// </summary>
public sealed class LogEvent
{
    readonly string _name;
    readonly FirebaseWrap _firebaseWrap;

    LogEvent(string name)
    {
        _name = name;
        _firebaseWrap = new FirebaseWrap(name);
    }

    public static LogEvent Create(string name) => new(name);

    public LogEvent Param(string key, string value) => Add(new AnalyticsParameter(key, value ?? ""));
    public LogEvent Param(string key, double value) => Add(new AnalyticsParameter(key, value));
    public LogEvent Param(string key, int value) => Add(new AnalyticsParameter(key.Replace(':', 'R'), (long)value));
    public LogEvent Param(string key, bool value) => Add(new AnalyticsParameter(key.Replace(':', 'R'), value ? 1L : 0L));

    LogEvent Add(AnalyticsParameter p)
    {
        if (FirebaseIni.Isini) _firebaseWrap.Add(p);
        return this;
    }

    public void Send()
    {
        if (FirebaseIni.Isini) _firebaseWrap.Send();
    }
}
