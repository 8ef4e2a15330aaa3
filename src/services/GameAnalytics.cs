using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// The second analytics service: the scene component starts its library when it is created; the
/// callers send design, progression and error events themselves. Not gated by the analytics-ready flag.
/// </summary>
public sealed class GameAnalytics : Component
{
    public enum ErrorSeverity { Debug, Info, Warning, Error, Critical }
    public enum ProgressionStatus { Start, Complete, Fail }

    protected override void OnCreate() => GameAnalyticsStandIn.Current.Initialize();

    public static void NewDesignEvent(string name, float? value = null) => GameAnalyticsStandIn.Current.NewDesignEvent(name, value);

    /// <summary>A design event without value.</summary>
    public static void DesignUse(string name) => NewDesignEvent(name);

    public static void NewProgressionEvent(ProgressionStatus status, string name, int score) =>
        GameAnalyticsStandIn.Current.NewProgressionEvent(status.ToString().ToLowerInvariant(), name, score);

    public static void NewErrorEvent(ErrorSeverity severity, string message, params (string Key, object? Value)[] fields) =>
        GameAnalyticsStandIn.Current.NewErrorEvent(severity.ToString(), message, fields);
}
