namespace Jigsaw.Platform.IO;

/// <summary>The outcome of a file operation: ok, or the reason it failed.</summary>
public readonly record struct IoResult(bool Ok, string Error)
{
    public static IoResult Success => new(true, "");
    public static IoResult Fail(string error) => new(false, error);
}

/// <summary>The outcome of a read: the bytes, or the reason there are none.</summary>
public readonly record struct IoResult<T>(bool Ok, T? Value, string Error)
{
    public static IoResult<T> Success(T value) => new(true, value, "");
    public static IoResult<T> Fail(string error) => new(false, default, error);
}

/// <summary>
/// One folder the game reads (and maybe writes) through relative paths of plain names ("Packs/12/0V").
/// Writes go to a temporary file that is renamed into place, so a crash or a full disk leaves either
/// the old file or the new one under the real name, never a half-written one.
/// </summary>
public sealed class FileArea
{
    readonly Journal? _journal;

    internal FileArea(string root, bool writable, Journal? journal)
    {
        Root = Path.GetFullPath(root);
        Writable = writable;
        _journal = journal;
    }

    public string Root { get; }
    public bool Writable { get; }

    /// <summary>Tests wrap the temporary file's stream to simulate a disk that fails mid-write.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    /// <summary>The full path of a relative one; false (with the reason) when it would leave this folder.</summary>
    public bool TryGetFullPath(string relative, out string fullPath, out string error) =>
        SafePath.TryResolve(Root, relative, out fullPath, out error);

    public bool Exists(string relative) => TryGetFullPath(relative, out var p, out _) && File.Exists(p);
    public bool FolderExists(string relative) => TryGetFullPath(relative, out var p, out _) && Directory.Exists(p);

    /// <summary>The file's length in bytes; null when it is missing, outside this folder or cannot be read.</summary>
    public long? SizeOf(string relative)
    {
        if (!TryGetFullPath(relative, out var path, out _)) return null;
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : null;
        }
        catch (Exception ex) when (IsIo(ex)) { return null; }
    }

    public IoResult<byte[]> ReadAllBytes(string relative)
    {
        if (!TryGetFullPath(relative, out var path, out var error)) return IoResult<byte[]>.Fail(error);
        try { return IoResult<byte[]>.Success(File.ReadAllBytes(path)); }
        catch (Exception ex) when (IsIo(ex)) { return IoResult<byte[]>.Fail(Describe(relative, ex)); }
    }

    public async Task<IoResult<byte[]>> ReadAllBytesAsync(string relative, CancellationToken cancel = default)
    {
        if (!TryGetFullPath(relative, out var path, out var error)) return IoResult<byte[]>.Fail(error);
        try { return IoResult<byte[]>.Success(await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false)); }
        catch (Exception ex) when (IsIo(ex)) { return IoResult<byte[]>.Fail(Describe(relative, ex)); }
    }

    /// <summary>
    /// A read for names from outside: the file must stay inside this folder after its links are resolved,
    /// be a plain file (a FIFO would block, a device never end) and hold at most <paramref name="maxBytes"/>.
    /// </summary>
    public IoResult<byte[]> ReadConfined(string relative, long maxBytes)
    {
        if (!TryGetFullPath(relative, out var path, out var error)) return IoResult<byte[]>.Fail(error);
        string? real = FileKind.RealPath(path);
        string? realRoot = FileKind.RealPath(Root);
        if (real == null || realRoot == null) return IoResult<byte[]>.Fail($"{relative}: file not found");
        if (!IsUnder(realRoot, real)) return IoResult<byte[]>.Fail($"{relative}: a link leads outside its folder");
        if (!FileKind.IsRegularFile(real)) return IoResult<byte[]>.Fail($"{relative}: not a plain file");
        try
        {
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes) return IoResult<byte[]>.Fail($"{relative}: file of {stream.Length} bytes is over the limit of {maxBytes}");
            // The length was checked; the read is bounded anyway, in case the file grows meanwhile.
            var bytes = BoundedRead.AtMost(stream, maxBytes, (int)stream.Length);
            return bytes == null ? IoResult<byte[]>.Fail($"{relative}: file is over the limit of {maxBytes} bytes") : IoResult<byte[]>.Success(bytes);
        }
        catch (Exception ex) when (IsIo(ex)) { return IoResult<byte[]>.Fail(Describe(relative, ex)); }
    }

    static bool IsUnder(string root, string path)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }

    public IoResult<string> ReadAllText(string relative)
    {
        var r = ReadAllBytes(relative);
        return r.Ok ? IoResult<string>.Success(System.Text.Encoding.UTF8.GetString(r.Value!)) : IoResult<string>.Fail(r.Error);
    }

    public IoResult WriteAllBytes(string relative, ReadOnlySpan<byte> data)
    {
        if (!PrepareWrite(relative, out var path, out var tmp, out var error)) return IoResult.Fail(error);
        try
        {
            using (var stream = OpenTemp(tmp, useAsync: false))
            {
                stream.Write(data);
                stream.Flush();
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (IsIo(ex) || ex is NotSupportedException)
        {
            TryDelete(tmp);
            return Failed(relative, ex);
        }
        return Written(relative, data.Length);
    }

    public IoResult WriteAllText(string relative, string text) =>
        WriteAllBytes(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public async Task<IoResult> WriteAllBytesAsync(string relative, ReadOnlyMemory<byte> data, CancellationToken cancel = default)
    {
        if (!PrepareWrite(relative, out var path, out var tmp, out var error)) return IoResult.Fail(error);
        try
        {
            await using (var stream = OpenTemp(tmp, useAsync: true))
            {
                await stream.WriteAsync(data, cancel).ConfigureAwait(false);
                await stream.FlushAsync(cancel).ConfigureAwait(false);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (IsIo(ex) || ex is NotSupportedException or OperationCanceledException)
        {
            TryDelete(tmp);
            return Failed(relative, ex);
        }
        return Written(relative, data.Length);
    }

    /// <summary>Deletes a file; ok when it is gone afterwards (also when it was never there).</summary>
    public IoResult Delete(string relative)
    {
        if (!Writable) return IoResult.Fail("folder is read-only");
        if (!TryGetFullPath(relative, out var path, out var error)) return IoResult.Fail(error);
        try
        {
            if (!File.Exists(path)) return IoResult.Success;
            File.Delete(path);
            _journal?.Record("file-delete", ("path", relative));
            return IoResult.Success;
        }
        catch (Exception ex) when (IsIo(ex)) { return IoResult.Fail(Describe(relative, ex)); }
    }

    public IoResult CreateFolder(string relative)
    {
        if (!Writable) return IoResult.Fail("folder is read-only");
        if (!TryGetFullPath(relative, out var path, out var error)) return IoResult.Fail(error);
        try { Directory.CreateDirectory(path); return IoResult.Success; }
        catch (Exception ex) when (IsIo(ex)) { return IoResult.Fail(Describe(relative, ex)); }
    }

    /// <summary>Free space of the drive that holds this folder, in decimal megabytes (-1 when unknown).</summary>
    public long FreeSpaceMb() => FreeBytes() is var b and >= 0 ? b / 1_000_000 : -1;

    /// <summary>The size of the drive that holds this folder, in decimal megabytes (-1 when unknown).</summary>
    public long TotalSpaceMb() => Drive(d => d.TotalSize) is var b and >= 0 ? b / 1_000_000 : -1;

    /// <summary>Bytes free to this user on the folder's file system (available blocks × block size; -1 when unknown).</summary>
    public long FreeBytes() => Drive(d => d.AvailableFreeSpace);

    long Drive(Func<DriveInfo, long> read)
    {
        try { return Directory.Exists(Root) ? read(new DriveInfo(Root)) : -1; }
        catch (Exception ex) when (IsIo(ex) || ex is ArgumentException) { return -1; }
    }

    bool PrepareWrite(string relative, out string path, out string tmp, out string error)
    {
        tmp = "";
        if (!Writable) { path = ""; error = "folder is read-only"; return false; }
        if (!TryGetFullPath(relative, out path, out error)) return false;
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception ex) when (IsIo(ex)) { error = Describe(relative, ex); return false; }
        tmp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        return true;
    }

    Stream OpenTemp(string tmp, bool useAsync)
    {
        Stream s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync);
        return WrapWriteStream?.Invoke(s) ?? s;
    }

    IoResult Written(string relative, int bytes)
    {
        _journal?.Record("file-write", ("path", relative), ("bytes", bytes));
        return IoResult.Success;
    }

    IoResult Failed(string relative, Exception ex)
    {
        string error = Describe(relative, ex);
        _journal?.Record("file-write-failed", ("path", relative), ("error", error));
        return IoResult.Fail(error);
    }

    static void TryDelete(string path)
    {
        try { if (path.Length > 0) File.Delete(path); }
        catch (Exception ex) when (IsIo(ex)) { }
    }

    static string Describe(string relative, Exception ex) => $"{relative}: {ex.Message}";

    internal static bool IsIo(Exception ex) => ex is IOException or UnauthorizedAccessException or System.Security.SecurityException;
}

/// <summary>The running engine's data folder (read and write) and app package folder (read only).</summary>
public sealed class Files
{
    Files(Engine engine)
    {
        Data = new FileArea(engine.Paths.DataDir, writable: true, engine.Journal);
        Package = new FileArea(engine.Paths.AssetsDir, writable: false, engine.Journal);
    }

    public FileArea Data { get; }
    public FileArea Package { get; }

    public static Files Of(Engine engine) => engine.Services.GetOrAdd(() => new Files(engine));
    public static Files Current => Of(Engine.Current);

    public static FileArea DataFolder => Current.Data;
    public static FileArea PackageFolder => Current.Package;
}

/// <summary>Reads that stop at a size, whatever the stream would go on to give.</summary>
public static class BoundedRead
{
    /// <summary>All of the stream, or null as soon as it gives more than <paramref name="maxBytes"/>.</summary>
    public static byte[]? AtMost(Stream stream, long maxBytes, int capacity)
    {
        using var buffer = new MemoryStream(capacity);
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
