using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>The log filter: after start-up only errors and exceptions reach the engine log, so a broken
/// asset or a failed write is never silent.</summary>
public static class Logger
{
    /// <summary>Start-up hook once the first scene has loaded.</summary>
    public static void Ini() => Log.Filter = level => level >= LogLevel.Error;

    public static void LogF(string format, params object?[] arguments) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arguments));

    public static void LogF(string text) => Log.Info(text);
}
