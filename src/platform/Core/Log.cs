using System.Text;

namespace Jigsaw.Platform;

public enum LogLevel { Debug, Info, Warning, Error, Exception }

/// <summary>Per-engine log settings and file, so parallel test engines do not share a switch.</summary>
public sealed class LogSettings : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;

    /// <summary>Global switch; the game turns the engine log off at start-up.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Optional filter that replaces the switch: entries it rejects are dropped.</summary>
    public Func<LogLevel, bool>? Filter { get; set; }
    public LogLevel MinLevel { get; set; } = LogLevel.Info;
    /// <summary>Raised for every entry that is written.</summary>
    public event Action<LogLevel, string>? Written;

    internal void Open(string path)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _file = null; }
        }
    }

    internal void Write(LogLevel level, string message)
    {
        var filter = Filter;
        bool pass = filter != null ? filter(level) : Enabled || level >= LogLevel.Error;
        if (!pass || level < MinLevel) return;
        string line = $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {message}";
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { }
        }
        Written?.Invoke(level, message);
    }

    public void Dispose() { lock (_gate) { _file?.Dispose(); _file = null; } }
}

/// <summary>
/// The engine log: stderr and &lt;data-dir&gt;/log.txt. Problems are reported through here rather than thrown.
/// </summary>
public static class Log
{
    static readonly LogSettings Fallback = new();

    /// <summary>The settings of the running engine.</summary>
    public static LogSettings Settings => Engine.CurrentOrNull?.LogSettings ?? Fallback;

    public static bool Enabled { get => Settings.Enabled; set => Settings.Enabled = value; }
    public static Func<LogLevel, bool>? Filter { get => Settings.Filter; set => Settings.Filter = value; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Exception, context == null ? ex.ToString() : context + ": " + ex);

    public static void Write(LogLevel level, string message) => Settings.Write(level, message);
}
