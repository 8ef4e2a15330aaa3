/*
 * Runs a vsftpd process on loopback for tests and tears it down again. TryStartAsync checks the
 * prerequisites, writes a configuration into a fresh temporary folder, launches the daemon and
 * polls its port; the caller gets an instance only once the daemon has greeted. That instance owns
 * both the process and the folder. Files are placed with AddFile, addressed with Url and the
 * exchange read back with Log, all before DisposeAsync kills the daemon and deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Jigsaw.TestSupport;

/// <summary>
/// A standard FTP daemon (vsftpd) on 127.0.0.1 serving a temporary folder: anonymous, read-only,
/// passive ports only, every command and answer written to its protocol log. Needs the program at
/// <see cref="Program"/> and root (the daemon drops to its "ftp" user for anonymous sessions);
/// <see cref="TryStartAsync"/> says why when it cannot run here.
/// </summary>
public sealed class Vsftpd : IAsyncDisposable
{
    public const string Program = "/usr/sbin/vsftpd";

    readonly Process _process;
    readonly string _dir;

    Vsftpd(Process process, string dir, int port)
    {
        _process = process; _dir = dir; Port = port;
    }

    public int Port { get; }
    /// <summary>The served folder (the anonymous root), owned by root and not writable by the daemon's user.</summary>
    public string Root => Path.Combine(_dir, "root");
    public string LogPath => Path.Combine(_dir, "vsftpd.log");
    /// <summary>
    /// Leading slashes are dropped before joining, so "/a/b.bin" and "a/b.bin" give the same
    /// address; nothing is escaped.
    /// </summary>
    public string Url(string path) => $"ftp://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>The protocol log so far.</summary>
    public string Log()
    {
        try
        {
            // Sharing ReadWrite lets the log be read while the daemon may still be appending. A
            // log that does not exist yet raises a kind of IOException and so reads as empty text.
            using var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    public void AddFile(string path, byte[] content)
    {
        // The leading slash has to go first: Path.Combine discards Root when its second argument
        // is rooted.
        string full = Path.GetFullPath(Path.Combine(Root, path.TrimStart('/')));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
    }

    /// <summary>The daemon running and answering, or null with the reason it cannot run on this machine.</summary>
    public static async Task<(Vsftpd? Server, string Why)> TryStartAsync()
    {
        if (!File.Exists(Program)) return (null, Program + " is not installed (Debian package vsftpd)");
        if (Environment.UserName != "root") return (null, "vsftpd needs root to serve anonymous sessions");

        string dir = Path.Combine(Path.GetTempPath(), "jigsaw-vsftpd-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(dir, "root"));
        Directory.CreateDirectory(Path.Combine(dir, "empty"));
        // The one passive port becomes both ends of the configured range, so data connections use
        // that port alone.
        int port = FreePort(), passive = FreePort();
        string config = Path.Combine(dir, "vsftpd.conf");
        // With background=NO the daemon stays the very process started below, which is what lets
        // HasExited and Kill act on it.
        File.WriteAllLines(config, new[]
        {
            "listen=YES", "listen_ipv6=NO", "listen_address=127.0.0.1", "listen_port=" + port.ToString(CultureInfo.InvariantCulture),
            "background=NO",
            "anonymous_enable=YES", "no_anon_password=YES", "anon_root=" + Path.Combine(dir, "root"),
            "local_enable=NO", "write_enable=NO", "anon_upload_enable=NO", "anon_mkdir_write_enable=NO",
            "pasv_enable=YES", "pasv_address=127.0.0.1",
            "pasv_min_port=" + passive.ToString(CultureInfo.InvariantCulture), "pasv_max_port=" + passive.ToString(CultureInfo.InvariantCulture),
            "port_enable=NO", "connect_from_port_20=NO",
            "secure_chroot_dir=" + Path.Combine(dir, "empty"),
            "xferlog_enable=YES", "xferlog_std_format=NO", "log_ftp_protocol=YES", "vsftpd_log_file=" + Path.Combine(dir, "vsftpd.log"),
            // Container kernels often refuse the daemon's seccomp filter.
            "seccomp_sandbox=NO",
        });
        var process = Process.Start(new ProcessStartInfo(Program, config) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var server = new Vsftpd(process, dir, port);
        // At most 100 tries with 100 ms pauses: about ten seconds when connections are refused at
        // once, longer when a probe waits out its own two-second limit.
        for (int i = 0; i < 100; i++)
        {
            if (process.HasExited)
            {
                // The output must be read before DisposeAsync, which disposes the process and its
                // streams.
                string why = (await process.StandardOutput.ReadToEndAsync()) + (await process.StandardError.ReadToEndAsync());
                await server.DisposeAsync();
                return (null, "vsftpd stopped at start: " + why.Trim());
            }
            if (await Greets(port)) return (server, "");
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        return (null, "vsftpd did not answer on its port");
    }

    static async Task<bool> Greets(int port)
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, port);
            var buffer = new byte[64];
            int n = await client.GetStream().ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(2));
            // 220 is FTP's ready reply. Fewer than three bytes, such as the 0 of a closed
            // connection, count as not ready, and the caller tries again.
            return n >= 3 && buffer[0] == (byte)'2' && buffer[1] == (byte)'2' && buffer[2] == (byte)'0';
        }
        catch (Exception e) when (e is SocketException or IOException or TimeoutException) { return false; }
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The process tree is killed and awaited before the folder goes, so that sessions no longer
    /// use it. An exit that takes over five seconds does not stop the cleanup. A second call is
    /// harmless: the InvalidOperationException of the disposed process and the IOException of the
    /// missing folder are both caught.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        _process.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
