using System.IO.Compression;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Bundles;

/// <summary>
/// A pack's pictures in one zip archive: each picture an entry named by its number ("1", "2"...), its
/// preview the number followed by "V" ("1V"), PNG or JPEG inside. Opened from a file or from bytes;
/// entries are read on demand. Every failure comes back as an error text, never as an exception.
/// Pictures already taken from a bundle stay valid after it is unloaded.
/// </summary>
public sealed class PackBundle : IDisposable
{
    public const int MaxEntries = 10_000;
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    readonly object _gate = new();
    readonly Dictionary<string, ZipArchiveEntry> _entries;
    ZipArchive? _zip;
    BundleRegistry? _registry;

    PackBundle(string name, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries)
    {
        Name = name; _zip = zip; _entries = entries;
        Names = entries.Keys.ToArray();
    }

    public string Name { get; }
    /// <summary>Entry names in archive order.</summary>
    public IReadOnlyList<string> Names { get; }
    public bool IsUnloaded { get { lock (_gate) return _zip == null; } }

    public bool Contains(string name) => _entries.ContainsKey(name);

    public static bool TryOpen(string path, out PackBundle? bundle, out string error)
    {
        bundle = null;
        Stream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception ex) when (FileArea.IsIo(ex) || ex is ArgumentException or NotSupportedException)
        {
            error = $"bundle {Path.GetFileName(path)} not opened: {ex.Message}";
            return false;
        }
        return TryOpen(stream, Path.GetFileName(path), out bundle, out error);
    }

    public static bool TryOpen(byte[] data, string name, out PackBundle? bundle, out string error) =>
        TryOpen(new MemoryStream(data, writable: false), name, out bundle, out error);

    /// <summary>Opens on a worker; the task never faults.</summary>
    public static Task<BundleOpenResult> OpenAsync(string path) => Task.Run(() =>
    {
        try { return TryOpen(path, out var b, out var e) ? new BundleOpenResult(b, "") : new BundleOpenResult(null, e); }
        catch (Exception ex) { return new BundleOpenResult(null, $"bundle {Path.GetFileName(path)} not opened: {ex.Message}"); }
    });

    /// <summary>Opens on a worker and answers on the main thread.</summary>
    public static void OpenAsync(string path, Action<PackBundle?, string> done, Engine? engine = null)
    {
        var queue = (engine ?? Engine.Current).MainThread;
        OpenAsync(path).ContinueWith(t => queue.Post(() => done(t.Result.Bundle, t.Result.Error)), TaskScheduler.Default);
    }

    static bool TryOpen(Stream stream, string name, out PackBundle? bundle, out string error)
    {
        bundle = null;
        try
        {
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            if (zip.Entries.Count > MaxEntries) { zip.Dispose(); error = $"bundle {name} has too many entries"; return false; }
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                // Names are only looked up, never used as paths; still, a bundle with odd names is not ours.
                if (!SafePath.IsPlainName(e.FullName, out var nameError)) { zip.Dispose(); error = $"bundle {name}: entry refused, {nameError}"; return false; }
                // A zip64 size can be negative: it would pass a plain upper bound and then fail the read.
                if (e.Length < 0 || e.Length > MaxEntryBytes) { zip.Dispose(); error = $"bundle {name}: entry '{e.FullName}' declares a size of {e.Length} bytes"; return false; }
                if (!entries.TryAdd(e.FullName, e)) { zip.Dispose(); error = $"bundle {name}: entry '{e.FullName}' appears twice"; return false; }
            }
            bundle = new PackBundle(name, zip, entries);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            stream.Dispose();
            error = $"bundle {name} is damaged: {ex.Message}";
            return false;
        }
    }

    /// <summary>The raw bytes of an entry (checked against the archive's checksum).</summary>
    public bool TryReadBytes(string name, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        lock (_gate)
        {
            if (_zip == null) { error = $"bundle {Name} is unloaded"; return false; }
            if (!_entries.TryGetValue(name, out var entry)) { error = $"bundle {Name} has no entry '{name}'"; return false; }
            try
            {
                if (entry.Length is < 0 or > MaxEntryBytes) { error = $"bundle {Name}: entry '{name}' declares a size of {entry.Length} bytes"; return false; }
                using var s = entry.Open();
                // Never more than the declared size, whatever the compressed data inflate to.
                var read = BoundedRead.AtMost(s, entry.Length, (int)entry.Length);
                if (read == null) { error = $"bundle {Name}: entry '{name}' is longer than it declares"; return false; }
                if (read.Length != entry.Length) { error = $"bundle {Name}: entry '{name}' is truncated"; return false; }
                bytes = read;
                // The archive reader does not check every entry's checksum itself; a bit flip in a JPEG would still decode.
                if (Crc32.Compute(bytes) != entry.Crc32) { bytes = Array.Empty<byte>(); error = $"bundle {Name}: entry '{name}' is damaged: checksum mismatch"; return false; }
                error = "";
                return true;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                error = $"bundle {Name}: entry '{name}' is damaged: {ex.Message}";
                return false;
            }
        }
    }

    public bool TryLoadTexture(string name, out Texture2D? texture, out string error, TextureFormat format = TextureFormat.RGBA32)
    {
        texture = null;
        if (!TryReadBytes(name, out var bytes, out error)) return false;
        if (!Texture2D.TryDecode(bytes, out texture, out var decodeError, format))
        {
            error = $"bundle {Name}: entry '{name}': {decodeError}";
            return false;
        }
        texture!.Name = name;
        return true;
    }

    public bool TryLoadSprite(string name, out Sprite? sprite, out string error)
    {
        sprite = null;
        if (!TryLoadTexture(name, out var tex, out error)) return false;
        sprite = Sprite.Create(tex!);
        sprite.Name = name;
        return true;
    }

    /// <summary>Reads and decodes on a worker; the task never faults.</summary>
    public Task<TextureLoadResult> LoadTextureAsync(string name) => Task.Run(() =>
    {
        try { return TryLoadTexture(name, out var t, out var e) ? new TextureLoadResult(t, "") : new TextureLoadResult(null, e); }
        catch (Exception ex) { return new TextureLoadResult(null, $"bundle {Name}: entry '{name}' not read: {ex.Message}"); }
    });

    /// <summary>Reads and decodes on a worker and answers on the main thread.</summary>
    public void LoadTextureAsync(string name, Action<Texture2D?, string> done, Engine? engine = null)
    {
        var queue = (engine ?? Engine.Current).MainThread;
        LoadTextureAsync(name).ContinueWith(t => queue.Post(() => done(t.Result.Texture, t.Result.Error)), TaskScheduler.Default);
    }

    /// <summary>Every entry that decodes, as sprites named by their entry; the others are listed in errors.</summary>
    public List<Sprite> LoadAllSprites(out List<string> errors)
    {
        errors = new List<string>();
        var sprites = new List<Sprite>();
        foreach (var n in Names)
        {
            if (TryLoadSprite(n, out var s, out var e)) sprites.Add(s!);
            else errors.Add(e);
        }
        return sprites;
    }

    /// <summary>Closes the archive. Pictures already taken from it stay usable.</summary>
    public void Unload()
    {
        BundleRegistry? registry;
        lock (_gate)
        {
            _zip?.Dispose();
            _zip = null;
            registry = _registry;
            _registry = null;
        }
        registry?.Forget(this);
    }

    public void Dispose() => Unload();

    internal void Attach(BundleRegistry registry) { lock (_gate) _registry = registry; }
}

public readonly record struct BundleOpenResult(PackBundle? Bundle, string Error)
{
    public bool Ok => Bundle != null;
}

public readonly record struct TextureLoadResult(Texture2D? Texture, string Error)
{
    public bool Ok => Texture != null;
}

/// <summary>The bundles an engine has open, so all of them can be unloaded at once.</summary>
public sealed class BundleRegistry : IDisposable
{
    readonly List<PackBundle> _open = new();

    public static BundleRegistry Of(Engine engine) => engine.Services.GetOrAdd(() => new BundleRegistry());

    public IReadOnlyList<PackBundle> Open { get { lock (_open) return _open.ToArray(); } }

    /// <summary>Keeps the bundle in the list of open ones until it is unloaded.</summary>
    public PackBundle Track(PackBundle bundle)
    {
        lock (_open) if (!_open.Contains(bundle)) _open.Add(bundle);
        bundle.Attach(this);
        return bundle;
    }

    internal void Forget(PackBundle bundle) { lock (_open) _open.Remove(bundle); }

    public void UnloadAll()
    {
        foreach (var b in Open) b.Unload();
    }

    public void Dispose() => UnloadAll();
}

static class Crc32
{
    static readonly uint[] Table = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }
}
