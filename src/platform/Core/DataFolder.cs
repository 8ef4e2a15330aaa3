using System.Text.RegularExpressions;

namespace Jigsaw.Platform;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string dir)
        : base($"another copy of the game is already using the data folder {dir}; close it first") { Folder = dir; }
    public string Folder { get; }
}

/// <summary>
/// The data folder as this run found it: created if missing, locked against a second copy of the
/// game, checked for writing, and cleared of the temporary files a killed run left behind. A folder
/// that cannot be written leaves the game running on what it can read, saving nothing.
/// </summary>
public sealed partial class DataFolder : IDisposable
{
    public const string LockFileName = ".lock";
    /// <summary>Key of the lasting notice "progress will not be saved".</summary>
    public const string NotSavedNotice = "progress-not-saved";

    FileStream? _lock;

    DataFolder(string dir) { Dir = dir; }

    public string Dir { get; }
    /// <summary>False when nothing can be stored this run (read-only, not a folder, not creatable).</summary>
    public bool Writable { get; private set; }
    /// <summary>One line naming the folder and what is wrong with it; null when all is well.</summary>
    public string? Problem { get; private set; }
    /// <summary>Temporary files of a killed earlier run that this start removed.</summary>
    public int StaleFilesRemoved { get; private set; }

    /// <summary>Opens the folder; throws <see cref="DataFolderInUseException"/> when another copy holds it.</summary>
    public static DataFolder Open(string dir)
    {
        var f = new DataFolder(dir);
        if (File.Exists(dir)) { f.Problem = $"data folder {dir} is a file, not a folder; nothing will be saved"; return f; }
        if (FileAbove(dir) is { } file) { f.Problem = $"data folder {dir} lies under the file {file}; nothing will be saved"; return f; }
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            f.Problem = $"data folder {dir} cannot be created ({Reason(ex)}); nothing will be saved";
            return f;
        }
        try { using var entries = Directory.EnumerateFileSystemEntries(dir).GetEnumerator(); entries.MoveNext(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            f.Problem = $"data folder {dir} cannot be read ({Reason(ex)}); the game starts afresh and saves nothing";
            return f;
        }
        f.TakeLock();
        f.Writable = f.ProbeWrite();
        if (f.Writable) f.RemoveStaleTemporaryFiles();
        return f;
    }

    static string? FileAbove(string dir)
    {
        for (var d = Path.GetDirectoryName(Path.GetFullPath(dir)); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) return d;
            if (Directory.Exists(d)) return null;
        }
        return null;
    }

    /// <summary>True when a copy of the game holds the folder's lock now (a quick check before opening a window).</summary>
    public static bool IsInUse(string dir)
    {
        string path = Path.Combine(dir, LockFileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException ex) when (IsSharingViolation(ex)) { return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    void TakeLock()
    {
        // .NET takes an advisory flock for FileShare.None; the kernel drops it when the process dies.
        string path = Path.Combine(Dir, LockFileName);
        try { _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); return; }
        catch (IOException ex) when (IsSharingViolation(ex)) { throw new DataFolderInUseException(Dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        // Not writable: a lock file left by an earlier run still keeps two read-only copies apart.
        try { if (File.Exists(path)) _lock = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
        catch (IOException ex) when (IsSharingViolation(ex)) { throw new DataFolderInUseException(Dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    bool ProbeWrite()
    {
        string probe = Path.Combine(Dir, ".probe." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"data folder {Dir} is read-only ({Reason(ex)}); the game runs on what it can read and saves nothing";
            return false;
        }
    }

    /// <summary>The names the atomic writes give their temporary files: ".name.8hex.tmp".</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{8}\.tmp$")]
    private static partial Regex TemporaryName();

    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    void RemoveStaleTemporaryFiles()
    {
        // Only this copy of the game writes here (it holds the lock), so every such file is stale.
        var options = new EnumerationOptions
        {
            // Bounded: a --data-dir given by mistake (a home folder) must not be searched whole.
            RecurseSubdirectories = true, MaxRecursionDepth = 3, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint,
            ReturnSpecialDirectories = false, MatchType = MatchType.Simple,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(Dir, ".*.tmp", options))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                try { File.Delete(file); StaleFilesRemoved++; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"stale temporary file {file} not removed: {Reason(ex)}"); }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"data folder {Dir} not searched for stale files: {Reason(ex)}"); }
    }

    // On Unix the lock conflict carries the raw errno (EWOULDBLOCK, 11); on Windows ERROR_SHARING_VIOLATION.
    static bool IsSharingViolation(IOException ex) => ex.HResult == 11 || (ex.HResult & 0xFFFF) == 32;

    /// <summary>What went wrong in a few words, for one-line reports.</summary>
    internal static string Reason(Exception ex) =>
        ex is UnauthorizedAccessException ? "permission denied" : ex.Message.Split('\n')[0].TrimEnd('.', ' ');

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
