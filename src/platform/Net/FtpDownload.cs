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
        using var watch = new TransferWatch(NetSettings.Of(_engine), cancel);
        try { result = await Transfer(gen, watch).ConfigureAwait(false); }
        catch (Exception) when (watch.Verdict != null) { result = FtpResult.Failed(watch.Verdict); }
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

    async Task<FtpResult> Transfer(int gen, TransferWatch watch)
    {
        if (!TryParse(Url, out var host, out int port, out var path, out var user, out var password, out var error))
            return FtpResult.Failed(error);
        var settings = NetSettings.Of(_engine);
        var cancel = watch.Token;
        // The watch ends a silent or too slow transfer at its own time; the client's time-outs are only a backstop.
        int timeoutMs = (int)Math.Clamp(settings.FtpTimeout.TotalMilliseconds * 2, 200, int.MaxValue);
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
        watch.Alive();
        long size = await client.GetFileSize(path, -1, cancel).ConfigureAwait(false);
        if (size > settings.maxBodyBytes) return FtpResult.Failed($"file of {size} bytes is over the limit of {settings.maxBodyBytes}");
        if (size >= 0) { Total = size; watch.Expect(size); }
        watch.Alive();

        using var sink = new CountingStream(settings.maxBodyBytes, n => { watch.Received(n); ReportProgress(gen, n); });
        bool ok = await client.DownloadStream(sink, path, 0, null, cancel).ConfigureAwait(false);
        // The client may swallow the sink's refusal and report a short success: the sink remembers.
        if (sink.OverLimit) return FtpResult.Failed($"file is over the limit of {settings.maxBodyBytes} bytes");
        if (watch.Verdict != null) return FtpResult.Failed(watch.Verdict);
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

    /// <summary>
    /// Splits an ftp:// address. Each decoded segment must be a plain name ("%2f" decodes to a separator,
    /// "%2e%2e" to a climb, "%0d%0a" to a second command), and the user and password may hold no control
    /// characters, so nothing from the address reaches the server as anything but one name.
    /// </summary>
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
            if (!IO.SafePath.IsPlainName(s, out var why)) { error = "address refused: " + why; return false; }
        host = uri.Host;
        if (!uri.IsDefaultPort) port = uri.Port;
        path = "/" + string.Join('/', segments);
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            var parts = uri.UserInfo.Split(':', 2);
            user = Uri.UnescapeDataString(parts[0]);
            password = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
            if (user.Any(char.IsControl) || password.Any(char.IsControl)) { error = "address refused: user or password holds a control character"; return false; }
        }
        else
        {
            user = "anonymous";
            password = "jigsaw@example.org";
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Ends a transfer that stays silent for the time-out or runs past its deadline: the time-out plus
    /// the expected size (else the bytes so far) at the slowest allowed rate.
    /// </summary>
    sealed class TransferWatch : IDisposable
    {
        readonly CancellationTokenSource _cts;
        readonly Timer _timer;
        readonly long _start = Environment.TickCount64;
        readonly double _timeoutMs, _msPerByte;
        long _lastActivity = Environment.TickCount64, _received, _expected = -1;
        string? _verdict;

        public TransferWatch(NetSettings settings, CancellationToken cancel)
        {
            _cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            _timeoutMs = Math.Max(1, settings.FtpTimeout.TotalMilliseconds);
            _msPerByte = settings.ftpMinBytesPerSecond > 0 ? 1000.0 / settings.ftpMinBytesPerSecond : 0;
            int period = (int)Math.Clamp(_timeoutMs / 10, 10, 1000);
            _timer = new Timer(_ => Check(), null, period, period);
        }

        public CancellationToken Token => _cts.Token;
        /// <summary>Why the watch ended the transfer; null while it has not.</summary>
        public string? Verdict => Volatile.Read(ref _verdict);

        public void Alive() => Interlocked.Exchange(ref _lastActivity, Environment.TickCount64);
        public void Expect(long bytes) => Interlocked.Exchange(ref _expected, bytes);
        public void Received(long total) { Interlocked.Exchange(ref _received, total); Alive(); }

        void Check()
        {
            if (_verdict != null) return;
            long now = Environment.TickCount64;
            long expected = Interlocked.Read(ref _expected);
            long bytes = expected >= 0 ? expected : Interlocked.Read(ref _received);
            string? verdict = null;
            if (now - Interlocked.Read(ref _lastActivity) > _timeoutMs)
                verdict = $"no data for {_timeoutMs / 1000:0.###} s";
            else if (_msPerByte > 0 && now - _start > _timeoutMs + bytes * _msPerByte)
                verdict = $"transfer too slow: {Interlocked.Read(ref _received)} bytes in {(now - _start) / 1000.0:0.#} s";
            if (verdict == null || Interlocked.CompareExchange(ref _verdict, verdict, null) != null) return;
            try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        }

        public void Dispose()
        {
            _timer.Dispose();
            _cts.Dispose();
        }
    }

    /// <summary>A memory sink that counts what arrives and refuses more than the cap.</summary>
    sealed class CountingStream(long cap, Action<long> onWrite) : Stream
    {
        readonly MemoryStream _buffer = new();

        /// <summary>Set once a write went past the cap, whatever the caller did with the refusal.</summary>
        public bool OverLimit { get; private set; }
        public byte[] ToArray() => _buffer.ToArray();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (OverLimit || _buffer.Length + buffer.Length > cap) { OverLimit = true; throw new IOException($"file is over the limit of {cap} bytes"); }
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
