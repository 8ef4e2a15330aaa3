/*
 * Runs a real FTP server inside the test process and bends its downloads on request. StartAsync
 * wires the server so that commands pass through CommandWatch and file opens through
 * FaultyFileSystem, which hands the stream to Wrap. Wrap counts the open and puts a FaultyStream,
 * a PacedStream or both around the file's stream. Faults and counts are keyed by full path and
 * shared between the test and the server's threads, hence the concurrent dictionaries. Dispose the
 * server at the end of a test: that releases waiting transfers and removes the folder.
 */
using System.Collections.Concurrent;
using FubarDev.FtpServer;
using FubarDev.FtpServer.BackgroundTransfer;
using FubarDev.FtpServer.Commands;
using FubarDev.FtpServer.ServerCommands;
using FubarDev.FtpServer.FileSystem;
using FubarDev.FtpServer.FileSystem.DotNet;
using Microsoft.Extensions.DependencyInjection;

namespace Jigsaw.TestSupport;

/// <summary>
/// How a file's download misbehaves. AddFile records the choice and FaultyStream acts it out.
/// </summary>
public enum FtpFault
{
    /// <summary>
    /// Adding a file again with this value removes the fault set for it earlier.
    /// </summary>
    None,
    /// <summary>The connection is dropped after <c>afterBytes</c> bytes.</summary>
    Drop,
    /// <summary>After <c>afterBytes</c> bytes nothing more comes until the client gives up or the server stops.</summary>
    Stall,
    /// <summary>After <c>afterBytes</c> bytes one byte comes per <c>interval</c>: never silent for long, never done.</summary>
    Trickle,
}

/// <summary>
/// An anonymous FTP server on 127.0.0.1 and a free port serving a temporary folder, in process.
/// A missing file answers 550; an empty one is a file of no bytes; drops, stalls and trickles are set per
/// file; <see cref="AnswersSize"/> off makes it a server without the SIZE command.
/// </summary>
public sealed class FakeFtpServer : IAsyncDisposable
{
    readonly ServiceProvider _services;
    readonly IFtpServerHost _host;
    /// <summary>
    /// Keyed by the result of Full, compared by ordinal, so a path must match in case too.
    /// </summary>
    readonly ConcurrentDictionary<string, (FtpFault Fault, int AfterBytes, TimeSpan Interval)> _faults = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, int> _opens = new(StringComparer.Ordinal);
    /// <summary>
    /// Cancelled on disposal to wake reads that are waiting in a stall, a trickle or a paced delay.
    /// </summary>
    readonly CancellationTokenSource _stopping = new();

    /// <summary>
    /// Private because the port is known only once the listener runs; StartAsync is the way to get
    /// an instance.
    /// </summary>
    FakeFtpServer(string root, ServiceProvider services, IFtpServerHost host, int port)
    {
        Root = root; _services = services; _host = host; Port = port;
    }

    public string Root { get; }
    /// <summary>
    /// The port actually bound, which differs from the one asked for when that was 0.
    /// </summary>
    public int Port { get; }
    /// <summary>Off: SIZE is answered 502, as by servers that do not know it.</summary>
    public bool AnswersSize { get; set; } = true;

    /// <summary>Above 0, every download is paced to about this many bytes a second, so progress can be watched.</summary>
    public int BytesPerSecond { get; set; }

    /// <summary>Each command as it arrives: its name and argument (on a server thread).</summary>
    public event Action<string, string>? Received;

    /// <summary>"ftp://127.0.0.1:port/", with the trailing slash.</summary>
    public string BaseUrl => $"ftp://127.0.0.1:{Port}/";

    /// <summary>Port 0 takes a free one.</summary>
    public static async Task<FakeFtpServer> StartAsync(int port = 0)
    {
        string root = Path.Combine(Path.GetTempPath(), "jigsaw-ftp-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        // Filled in only after the start, when the port is known. The lambdas below capture the
        // variable and read it when a client's command or login calls them, not while services are
        // registered.
        FakeFtpServer? self = null;
        var services = new ServiceCollection();
        services.Configure<DotNetFileSystemOptions>(o => o.RootPath = root);
        services.Configure<FtpServerOptions>(o => { o.ServerAddress = "127.0.0.1"; o.Port = port; });
        services.AddFtpServer(b => b.UseDotNetFileSystem().EnableAnonymousAuthentication());
        // Registered under its own type so that the factory below can ask for the plain provider
        // and wrap it.
        services.AddSingleton<DotNetFileSystemProvider>();
        // Must come after AddFtpServer: when several registrations exist for one service, the
        // container resolves the last, so this factory takes the place of the standard one.
        services.AddSingleton<IFileSystemClassFactory>(sp => new FaultyFactory(sp.GetRequiredService<DotNetFileSystemProvider>(), () => self!));
        services.AddSingleton<IFtpCommandMiddleware>(new CommandWatch(() => self!));
        var provider = services.BuildServiceProvider();

        var server = provider.GetRequiredService<IFtpServer>();
        // Continuations run asynchronously so that the rest of StartAsync does not execute inside
        // the server's event call.
        var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the host starts, or the event carrying the port could be missed.
        server.ListenerStarted += (_, e) => started.TrySetResult(e.Port);
        var host = provider.GetRequiredService<IFtpServerHost>();
        await host.StartAsync(CancellationToken.None);
        // If no listener reports within ten seconds this throws a TimeoutException instead of
        // hanging the test run.
        int bound = await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        self = new FakeFtpServer(root, provider, host, bound);
        return self;
    }

    /// <summary>
    /// BaseUrl already ends in a slash, so leading ones are trimmed: "/a/b.bin" and "a/b.bin" give
    /// the same address.
    /// </summary>
    public string Url(string path) => BaseUrl + path.TrimStart('/');

    /// <summary>Writes a file under the served folder; a fault, when given, applies to its reads.</summary>
    public void AddFile(string path, byte[] content, FtpFault fault = FtpFault.None, int afterBytes = 0, TimeSpan? interval = null)
    {
        string full = Full(path);
        // Creates missing parent folders, so a nested path such as "packs/1/a.bin" needs no
        // preparation.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        if (fault == FtpFault.None) _faults.TryRemove(full, out _);
        else _faults[full] = (fault, afterBytes, interval ?? TimeSpan.FromMilliseconds(100));
    }

    /// <summary>How many times a file was opened for download.</summary>
    public int OpenCount(string path) => _opens.TryGetValue(Full(path), out int n) ? n : 0;

    /// <summary>
    /// The one form of a path used as key by faults and counts. Leading slashes must go, because
    /// Path.Combine would treat "/a" as rooted and discard Root.
    /// </summary>
    string Full(string path) => Path.GetFullPath(Path.Combine(Root, path.TrimStart('/')));

    /// <summary>
    /// Called when a file is opened for reading. The fault and the rate are looked up here, so
    /// changing them affects later downloads and not one already running.
    /// </summary>
    Stream Wrap(string fullPath, Stream inner)
    {
        // Counted before a byte is read, so dropped and resumed downloads count as opens too.
        _opens.AddOrUpdate(fullPath, 1, (_, n) => n + 1);
        var read = _faults.TryGetValue(fullPath, out var f) ? new FaultyStream(inner, f.Fault, f.AfterBytes, f.Interval, _stopping.Token) : inner;
        // Pacing goes outside the fault, so a file can be slow up to its fault point and then drop
        // or stall.
        return BytesPerSecond > 0 ? new PacedStream(read, BytesPerSecond, _stopping.Token) : read;
    }

    /// <summary>Reports every command and answers SIZE 502 while <see cref="AnswersSize"/> is off.</summary>
    sealed class CommandWatch(Func<FakeFtpServer> owner) : IFtpCommandMiddleware
    {
        public Task InvokeAsync(FtpExecutionContext context, FtpCommandExecutionDelegate next)
        {
            // The owner is fetched per command because it did not exist yet when this object was
            // registered.
            var self = owner();
            // Raised before the command is handled, so SIZE is reported even when it is then
            // refused.
            self.Received?.Invoke(context.Command.Name, context.Command.Argument);
            // Other commands go on to the server unchanged. FTP command names ignore case, so
            // "size" is caught as well.
            if (self.AnswersSize || !string.Equals(context.Command.Name, "SIZE", StringComparison.OrdinalIgnoreCase)) return next(context);
            return context.ServerCommandWriter.WriteAsync(new SendResponseServerCommand(new FtpResponse(502, "SIZE not implemented")), context.CommandAborted).AsTask();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Must come first: a stalled read waits without a time limit, and the host would be
        // stopping with that transfer still open.
        _stopping.Cancel();
        await _host.StopAsync(CancellationToken.None);
        await _services.DisposeAsync();
        // Deleted after the server has let go of its files. A folder that cannot be removed is
        // left behind rather than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // Comes last because streams still ending may link to its token.
        _stopping.Dispose();
    }

    /// <summary>
    /// Wraps the file system created for a login, so the server's file access goes through
    /// FaultyFileSystem.
    /// </summary>
    sealed class FaultyFactory(DotNetFileSystemProvider inner, Func<FakeFtpServer> owner) : IFileSystemClassFactory
    {
        public async Task<IUnixFileSystem> Create(IAccountInformation account) => new FaultyFileSystem(await inner.Create(account), owner());
    }

    /// <summary>
    /// Passes calls through to the real file system; only OpenReadAsync does more, since faults
    /// concern downloads alone.
    /// </summary>
    sealed class FaultyFileSystem(IUnixFileSystem inner, FakeFtpServer owner) : IUnixFileSystem
    {
        public bool SupportsAppend => inner.SupportsAppend;
        public bool SupportsNonEmptyDirectoryDelete => inner.SupportsNonEmptyDirectoryDelete;
        public StringComparer FileSystemEntryComparer => inner.FileSystemEntryComparer;
        public IUnixDirectoryEntry Root => inner.Root;
        public Task<IReadOnlyList<IUnixFileSystemEntry>> GetEntriesAsync(IUnixDirectoryEntry d, CancellationToken ct) => inner.GetEntriesAsync(d, ct);
        public Task<IUnixFileSystemEntry?> GetEntryByNameAsync(IUnixDirectoryEntry d, string name, CancellationToken ct) => inner.GetEntryByNameAsync(d, name, ct);
        public Task<IUnixFileSystemEntry> MoveAsync(IUnixDirectoryEntry p, IUnixFileSystemEntry s, IUnixDirectoryEntry t, string n, CancellationToken ct) => inner.MoveAsync(p, s, t, n, ct);
        public Task UnlinkAsync(IUnixFileSystemEntry e, CancellationToken ct) => inner.UnlinkAsync(e, ct);
        public Task<IUnixDirectoryEntry> CreateDirectoryAsync(IUnixDirectoryEntry d, string n, CancellationToken ct) => inner.CreateDirectoryAsync(d, n, ct);
        public Task<IBackgroundTransfer?> AppendAsync(IUnixFileEntry f, long? start, Stream data, CancellationToken ct) => inner.AppendAsync(f, start, data, ct);
        public Task<IBackgroundTransfer?> CreateAsync(IUnixDirectoryEntry d, string n, Stream data, CancellationToken ct) => inner.CreateAsync(d, n, data, ct);
        public Task<IBackgroundTransfer?> ReplaceAsync(IUnixFileEntry f, Stream data, CancellationToken ct) => inner.ReplaceAsync(f, data, ct);
        public Task<IUnixFileSystemEntry> SetMacTimeAsync(IUnixFileSystemEntry e, DateTimeOffset? m, DateTimeOffset? a, DateTimeOffset? c, CancellationToken ct) => inner.SetMacTimeAsync(e, m, a, c, ct);

        public async Task<Stream> OpenReadAsync(IUnixFileEntry entry, long startPosition, CancellationToken ct)
        {
            var stream = await inner.OpenReadAsync(entry, startPosition, ct);
            // The disk path needed to find the fault is available only on a DotNetFileEntry;
            // another kind of entry is served untouched and uncounted.
            return entry is DotNetFileEntry d ? owner.Wrap(d.FileInfo.FullName, stream) : stream;
        }
    }

    /// <summary>A read-only, forward-only view of a file's stream that counts what it handed out.</summary>
    abstract class ReadStream(Stream inner) : Stream
    {
        protected readonly Stream Inner = inner;
        /// <summary>
        /// Starts at 0 for each opened stream, even when the download resumes partway into the
        /// file. Derived classes must add what they return, since Position and the fault point rely
        /// on it.
        /// </summary>
        protected long _sent;

        /// <summary>
        /// Both array overloads lead to the Memory overload, so a derived class puts its behaviour
        /// in one place and synchronous callers get it too, by blocking.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count).GetAwaiter().GetResult();
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) => ReadAsync(buffer.AsMemory(offset, count), ct).AsTask();
        public abstract override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default);

        protected override void Dispose(bool disposing) { if (disposing) Inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => Inner.Length;
        public override long Position { get => _sent; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Passes bytes through until afterBytes have gone out, then acts out the fault. The count is
    /// per open: with afterBytes 500, a download resumed at 1000 faults at 1500.
    /// </summary>
    sealed class FaultyStream(Stream inner, FtpFault fault, int afterBytes, TimeSpan interval, CancellationToken stopping) : ReadStream(inner)
    {

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            // Zero or less means the fault point is reached. An afterBytes of 0 therefore faults
            // on the first read, before any content.
            long left = afterBytes - _sent;
            if (left <= 0 && fault == FtpFault.Trickle)
            {
                // Either the client's cancellation or the server's disposal ends the wait.
                using var both = CancellationTokenSource.CreateLinkedTokenSource(ct, stopping);
                try { await Task.Delay(interval, both.Token); } catch (OperationCanceledException) { throw new IOException("trickle ended"); }
                // One byte at most, while an empty buffer stays valid as a read of none.
                int one = await Inner.ReadAsync(buffer[..Math.Min(buffer.Length, 1)], ct);
                _sent += one;
                return one;
            }
            if (left <= 0)
            {
                // Throwing matters: returning 0 would look like a normal end of file, and the
                // client could take the short download as complete.
                if (fault == FtpFault.Drop) throw new IOException("connection dropped by the test server");
                using var both = CancellationTokenSource.CreateLinkedTokenSource(ct, stopping);
                // The cancellation is swallowed here so that the stall, too, ends in an
                // IOException and not in a clean end of file.
                try { await Task.Delay(Timeout.Infinite, both.Token); } catch (OperationCanceledException) { }
                throw new IOException("stalled transfer ended");
            }
            // Capped so the fault falls on the exact byte: with afterBytes 10 and a buffer of 8,
            // reads give at most 8, then 2, then the fault. A file shorter than afterBytes ends
            // normally.
            int n = await Inner.ReadAsync(buffer[..(int)Math.Min(buffer.Length, left)], ct);
            _sent += n;
            return n;
        }

    }

    /// <summary>Hands out at most a twentieth of the rate per read and waits a twentieth of a second after it.</summary>
    sealed class PacedStream(Stream inner, int bytesPerSecond, CancellationToken stopping) : ReadStream(inner)
    {
        /// <summary>
        /// At 1000 bytes a second this is 50. Below 20 the division gives 0, and the minimum of 1
        /// keeps a read from returning nothing, which would mean end of file.
        /// </summary>
        readonly int _slice = Math.Max(1, bytesPerSecond / 20);

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            int n = await Inner.ReadAsync(buffer[..Math.Min(buffer.Length, _slice)], ct);
            _sent += n;
            // At the end of the file n is 0 and there is nothing to wait for.
            if (n > 0)
            {
                using var both = CancellationTokenSource.CreateLinkedTokenSource(ct, stopping);
                // The wait follows the bytes really read, so short reads keep the rate: 50 bytes
                // at 1000 a second wait 0.05 seconds, 10 bytes wait 0.01.
                try { await Task.Delay(TimeSpan.FromSeconds(n / (double)bytesPerSecond), both.Token); }
                catch (OperationCanceledException) { throw new IOException("paced transfer ended"); }
            }
            return n;
        }

    }
}
