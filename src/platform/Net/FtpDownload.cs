using System.Net.Sockets;
using FluentFTP;
using FluentFTP.Exceptions;

namespace Jigsaw.Platform.Net;

/// <summary>How a transfer ended: the data, or cancelled, or an error text.</summary>
public sealed record FtpResult(bool Ok, bool Cancelled, string Error, byte[]? Data)
{
    internal static FtpResult Success(byte[] data) => new(true, false, "", data);
    internal static FtpResult Failed(string error) => new(false, false, error, null);
    internal static FtpResult WasCancelled() => new(false, true, "cancelled", null);
}

/// <summary>
/// Downloads one file at an ftp:// address into memory (anonymous unless the address names a user).
/// Progress and completion are raised on the main thread. <see cref="Start"/> may be called again after
/// a cancel or an error to run the transfer anew; events of an earlier run are dropped once a new one starts.
/// </summary>
public sealed class FtpDownload : IDisposable
{
    readonly Engine _engine;
    readonly object _gate = new();
    CancellationTokenSource? _cts;
    int _generation;
    long _received;
    int _progressPosted;

    public FtpDownload(string url, Engine? engine = null)
    {
        Url = url;
        _engine = engine ?? Engine.Current;
    }

    public string Url { get; }
    public bool IsRunning { get; private set; }
    /// <summary>Bytes received by the current run.</summary>
    public long Received => Interlocked.Read(ref _received);
    /// <summary>The file's size from the server, null when it did not say.</summary>
    public long? Total { get; private set; }

    /// <summary>(bytes so far, total when known), on the main thread.</summary>
    public event Action<long, long?>? Progress;
    /// <summary>Raised once per run, on the main thread.</summary>
    public event Action<FtpResult>? Completed;

    public void Start()
    {
        CancellationTokenSource cts;
        int gen;
        lock (_gate)
        {
            _cts?.Cancel();
            _cts = cts = new CancellationTokenSource();
            gen = ++_generation;
            IsRunning = true;
            Interlocked.Exchange(ref _received, 0);
            Total = null;
        }
        _engine.Journal.Record("ftp-start", ("url", WebQuery.Redact(Url)));
        _ = Task.Run(() => RunAsync(gen, cts.Token));
    }

    /// <summary>Stops the running transfer; its completion arrives as cancelled.</summary>
    public void Cancel()
    {
        lock (_gate) _cts?.Cancel();
    }

    public void Dispose() => Cancel();

    async Task RunAsync(int gen, CancellationToken cancel)
    {
        FtpResult result;
        try { result = await Transfer(gen, cancel).ConfigureAwait(false); }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { result = FtpResult.WasCancelled(); }
        catch (FtpCommandException ex) { result = FtpResult.Failed($"server answered {ex.CompletionCode}: {ex.Message}"); }
        catch (FtpException ex) when (ex.InnerException is FtpCommandException c) { result = FtpResult.Failed($"server answered {c.CompletionCode}: {c.Message}"); }
        catch (Exception ex) when (cancel.IsCancellationRequested && ex is IOException or SocketException or ObjectDisposedException or FtpException)
        {
            result = FtpResult.WasCancelled();
        }
        catch (Exception ex)
        {
            // Whatever FluentFTP or the socket throws ends as an error text, never as an exception in the game.
            result = FtpResult.Failed(ex.InnerException != null && ex is FtpException ? ex.InnerException.Message : ex.Message);
        }
        _engine.MainThread.Post(() =>
        {
            lock (_gate)
            {
                if (gen != _generation) return;
                IsRunning = false;
            }
            _engine.Journal.Record("ftp-done", ("url", WebQuery.Redact(Url)), ("ok", result.Ok), ("cancelled", result.Cancelled),
                ("bytes", result.Data?.Length ?? 0), ("error", result.Error));
            Completed?.Invoke(result);
        });
    }

    async Task<FtpResult> Transfer(int gen, CancellationToken cancel)
    {
        if (!TryParse(Url, out var host, out int port, out var path, out var user, out var password, out var error))
            return FtpResult.Failed(error);
        var settings = NetSettings.Of(_engine);
        int timeoutMs = (int)Math.Clamp(settings.FtpTimeout.TotalMilliseconds, 100, int.MaxValue);
        var config = new FtpConfig
        {
            ConnectTimeout = timeoutMs,
            ReadTimeout = timeoutMs,
            DataConnectionConnectTimeout = timeoutMs,
            DataConnectionReadTimeout = timeoutMs,
            DataConnectionType = FtpDataConnectionType.AutoPassive,
            EncryptionMode = FtpEncryptionMode.None,
            RetryAttempts = 1,
        };
        using var client = new AsyncFtpClient(host, user, password, port, config);
        await client.Connect(cancel).ConfigureAwait(false);
        long size = await client.GetFileSize(path, -1, cancel).ConfigureAwait(false);
        if (size > settings.maxBodyBytes) return FtpResult.Failed($"file of {size} bytes is over the limit of {settings.maxBodyBytes}");
        if (size >= 0) Total = size;

        using var sink = new CountingStream(settings.maxBodyBytes, n => ReportProgress(gen, n));
        bool ok = await client.DownloadStream(sink, path, 0, null, cancel).ConfigureAwait(false);
        if (!ok) return FtpResult.Failed("download failed");
        if (size >= 0 && sink.Length != size) return FtpResult.Failed($"transfer ended after {sink.Length} of {size} bytes");
        try { await client.Disconnect(cancel).ConfigureAwait(false); } catch (Exception ex) when (ex is FtpException or IOException or SocketException) { }
        return FtpResult.Success(sink.ToArray());
    }

    void ReportProgress(int gen, long received)
    {
        Interlocked.Exchange(ref _received, received);
        // One pending report at a time: the main thread reads the latest count when it gets there.
        if (Interlocked.Exchange(ref _progressPosted, 1) == 1) return;
        _engine.MainThread.Post(() =>
        {
            Interlocked.Exchange(ref _progressPosted, 0);
            if (gen != _generation) return;
            Progress?.Invoke(Received, Total);
        });
    }

    /// <summary>Splits an ftp:// address; refuses "." and ".." segments so a folder name cannot climb the server's tree.</summary>
    internal static bool TryParse(string url, out string host, out int port, out string path, out string user, out string password, out string error)
    {
        host = path = user = password = "";
        port = 21;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeFtp)
        { error = "not an ftp:// address"; return false; }
        string raw = url[(url.IndexOf("//", StringComparison.Ordinal) + 2)..];
        int slash = raw.IndexOf('/');
        string rawPath = slash < 0 ? "" : raw[slash..];
        var segments = rawPath.Split('/', StringSplitOptions.None).Skip(1).Select(Uri.UnescapeDataString).ToArray();
        if (segments.Length == 0 || segments[^1].Length == 0) { error = "address names no file"; return false; }
        foreach (var s in segments)
            if (s is "." or ".." || s.Contains('\\') || s.Contains('\0')) { error = $"address segment '{s}' is not allowed"; return false; }
        host = uri.Host;
        if (!uri.IsDefaultPort) port = uri.Port;
        path = "/" + string.Join('/', segments);
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            var parts = uri.UserInfo.Split(':', 2);
            user = Uri.UnescapeDataString(parts[0]);
            password = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
        }
        else
        {
            user = "anonymous";
            password = "jigsaw@example.org";
        }
        error = "";
        return true;
    }

    /// <summary>A memory sink that counts what arrives and refuses more than the cap.</summary>
    sealed class CountingStream(long cap, Action<long> onWrite) : Stream
    {
        readonly MemoryStream _buffer = new();

        public byte[] ToArray() => _buffer.ToArray();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (_buffer.Length + buffer.Length > cap) throw new IOException($"file is over the limit of {cap} bytes");
            _buffer.Write(buffer);
            onWrite(_buffer.Length);
        }
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken ct)
        {
            Write(buffer.AsSpan(offset, count));
            return Task.CompletedTask;
        }
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _buffer.Length;
        public override long Position { get => _buffer.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { if (disposing) _buffer.Dispose(); base.Dispose(disposing); }
    }
}
