using System.Text;

namespace Jigsaw.Platform;

public enum LogLevel { Debug, Info, Warning, Error, Exception }

/// <summary>Per-engine log settings and file, so parallel test engines do not share a switch.</summary>
public sealed class LogSettings : IDisposable
{
    readonly object _gate = new();
    AppendLog? _file;

    /// <summary>Global switch; the game turns the engine log off at start-up.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Optional filter that replaces the switch: entries it rejects are dropped.</summary>
    public Func<LogLevel, bool>? Filter { get; set; }
    public LogLevel MinLevel { get; set; } = LogLevel.Info;
    /// <summary>Raised for every entry that is written.</summary>
    public event Action<LogLevel, string>? Written;
    /// <summary>Raised for every entry logged, before the switch, the filter and the level decide whether it is written.</summary>
    public event Action<LogLevel, string>? Received;

    internal void Open(string path)
    {
        var file = AppendLog.Open(path, "log", out var error);
        lock (_gate) _file = file;
        if (file == null) Console.Error.WriteLine(Line(LogLevel.Error, error));
    }

    internal void Write(LogLevel level, string message)
    {
        Received?.Invoke(level, message);
        var filter = Filter;
        bool pass = filter != null ? filter(level) : Enabled || level >= LogLevel.Error;
        if (!pass || level < MinLevel) return;
        string line = Line(level, message);
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            // Its own failure goes to stderr only: the log cannot report itself.
            if (_file != null && _file.Append(line, out var error)) Console.Error.WriteLine(Line(LogLevel.Error, error));
        }
        Written?.Invoke(level, message);
    }

    static string Line(LogLevel level, string message) => $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {message}";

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

/// <summary>
/// A text file written a line at a time with no buffer of its own, so a failed write (a full disk)
/// loses that line only and nothing is left to fail at close. The first failure is reported once
/// (until a write succeeds again); a line cut short by one is ended before the next.
/// </summary>
internal sealed class AppendLog : IDisposable
{
    readonly FileStream _stream;
    readonly string _path, _what;
    bool _failing;

    AppendLog(FileStream stream, string path, string what) { _stream = stream; _path = path; _what = what; }

    /// <summary>The open file, or null with one line naming it and what is wrong.</summary>
    public static AppendLog? Open(string path, string what, out string error)
    {
        error = "";
        try
        {
            if (Directory.Exists(path)) { error = $"{what} {path} is a folder, not a file; the {what} is not written"; return null; }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            return new AppendLog(fs, path, what);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{what} {path} cannot be written ({DataFolder.Reason(ex)}); the {what} is not written";
            return null;
        }
    }

    /// <summary>Appends a line; true when this is the first failure since the last success, with its report.</summary>
    public bool Append(string line, out string error)
    {
        error = "";
        byte[] bytes = Encoding.UTF8.GetBytes((_failing ? "\n" : "") + line + "\n");
        try
        {
            _stream.Write(bytes);
            _failing = false;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failing) return false;
            _failing = true;
            error = $"{_what} {_path} not written: {DataFolder.Reason(ex)}";
            return true;
        }
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
