using System.Runtime.InteropServices;

namespace Jigsaw.Platform.IO;

/// <summary>
/// What a path is on disk, with symbolic links resolved: reads from outside addresses must not open a
/// FIFO (the open blocks), a device (endless data) or leave their folder through a link.
/// </summary>
public static partial class FileKind
{
    const int MaxLinkHops = 40;

    /// <summary>The path with every symbolic link along it resolved; null when a part is missing or the links loop.</summary>
    public static string? RealPath(string path)
    {
        int hops = 0;
        try { return Resolve(Path.GetFullPath(path), ref hops); }
        catch (Exception ex) when (FileArea.IsIo(ex) || ex is ArgumentException or NotSupportedException) { return null; }
    }

    static string? Resolve(string full, ref int hops)
    {
        string root = Path.GetPathRoot(full) ?? "/";
        string current = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, segment);
            if (!File.Exists(next) && !Directory.Exists(next)) return null;
            string? target = new FileInfo(next).LinkTarget;
            if (target == null) { current = next; continue; }
            if (++hops > MaxLinkHops) return null;
            var resolved = Resolve(Path.GetFullPath(target, current), ref hops);
            if (resolved == null) return null;
            current = resolved;
        }
        return current;
    }

    /// <summary>True when the path (links followed) is a plain file, not a folder, FIFO, socket or device.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        // statx's buffer has the same layout on every Linux architecture; the file type is in stx_mode.
        var buffer = new byte[256];
        try
        {
            if (StatX(AtFdCwd, path, 0, StatXType, buffer) != 0) return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no statx in this C library: File.Exists above already ruled out folders
        }
        ushort mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) == 0x8000;
    }

    const int AtFdCwd = -100;
    const uint StatXType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
