using Jigsaw.Platform;

namespace Jigsaw.Services;

// Stand-ins for the analytics services, the crash reporter and the clock the play-time logs read.
// Nothing of them leaves the machine: every call is journaled as the service would have received it.

/// <summary>The dependency check's answers, as the first analytics service reports them.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>A typed parameter of the first analytics service: a text, a floating number or a whole number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
}

/// <summary>
/// The first analytics service: dependency check (answer switchable, and held back on request),
/// collection switch, session time-out and events with typed parameters.
/// </summary>
public sealed class AnalyticsServiceStandIn
{
    public const string Kind = "analytics", EventKind = "analytics-event";

    public static AnalyticsServiceStandIn Of(Engine engine) => engine.Services.GetOrAdd<AnalyticsServiceStandIn>();
    public static AnalyticsServiceStandIn Current => Of(Engine.Current);

    /// <summary>What the next dependency check answers.</summary>
    public DependencyStatus CheckAnswer { get; set; } = DependencyStatus.Available;
    /// <summary>When set, the check answers only once this task has completed (tests look in between).</summary>
    public Task? HoldCheck { get; set; }

    public volatile bool CollectionEnabled;
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>Checks and repairs the service's dependencies; answers on a worker.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var hold = HoldCheck;
        return Task.Run(async () =>
        {
            if (hold != null) await hold.ConfigureAwait(false);
            var answer = CheckAnswer;
            Journal.Write(Kind, ("call", "CheckAndFixDependencies"), ("status", answer.ToString()));
            return answer;
        });
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Journal.Write(Kind, ("call", "SetAnalyticsCollectionEnabled"), ("enabled", enabled));
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        SessionTimeout = timeout;
        Journal.Write(Kind, ("call", "SetSessionTimeoutDuration"), ("minutes", timeout.TotalMinutes));
    }

    /// <summary>An event; the service collects nothing while collection is off.</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        var fields = new (string, object?)[parameters.Count + 1];
        fields[0] = ("name", name);
        for (int i = 0; i < parameters.Count; i++) fields[i + 1] = (parameters[i].Name, parameters[i].Value);
        Journal.Write(EventKind, fields);
    }
}

/// <summary>The second analytics service: design, progression and error events. It needs no set-up step.</summary>
public sealed class GameAnalyticsStandIn
{
    public const string DesignKind = "analytics-design", ProgressionKind = "analytics-progression", ErrorKind = "analytics-error";

    public static GameAnalyticsStandIn Of(Engine engine) => engine.Services.GetOrAdd<GameAnalyticsStandIn>();
    public static GameAnalyticsStandIn Current => Of(Engine.Current);

    public void Initialize() => Journal.Write("analytics2", ("call", "Initialize"));

    public void NewDesignEvent(string name, float? value) => Journal.Write(DesignKind, ("name", name), ("value", value));

    public void NewProgressionEvent(string status, string name, int score) =>
        Journal.Write(ProgressionKind, ("status", status), ("name", name), ("score", score));

    public void NewErrorEvent(string severity, string message, IReadOnlyList<(string Key, object? Value)> fields)
    {
        var all = new (string, object?)[fields.Count + 2];
        all[0] = ("severity", severity);
        all[1] = ("message", message);
        for (int i = 0; i < fields.Count; i++) all[i + 2] = fields[i];
        Journal.Write(ErrorKind, all);
    }
}

/// <summary>The crash reporter: custom keys (breadcrumbs) and non-fatal exception reports.</summary>
public sealed class CrashReporterStandIn
{
    public const string KeyKind = "crash-key", ReportKind = "crash-report";

    public static CrashReporterStandIn Of(Engine engine) => engine.Services.GetOrAdd<CrashReporterStandIn>();
    public static CrashReporterStandIn Current => Of(Engine.Current);

    public void SetCustomKey(string key, string value) => Journal.Write(KeyKind, ("key", key), ("value", value));

    public void LogException(Exception ex) =>
        Journal.Write(ReportKind, ("message", ex.Message), ("type", ex.GetType().Name));
}

/// <summary>The date and time the play-time logs and the funnel read; tests move it.</summary>
public sealed class ServiceClock
{
    TimeSpan _offset;
    public static ServiceClock Current => Engine.Current.Services.GetOrAdd<ServiceClock>();
    public static DateTime UtcNow => DateTime.UtcNow + Current._offset;
    public void Advance(TimeSpan by) => _offset += by;
}
