using System.IO.Compression;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Bundles;

/// <summary>Writes pack bundles: the built-in pack's, and those the test servers hand out.</summary>
public static class BundleWriter
{
    /// <summary>A bundle of the given entries in order; names must be plain ("1", "1V").</summary>
    public static byte[] ToBytes(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (name, bytes) in entries)
            {
                if (!SafePath.IsPlainName(name, out var error)) throw new ArgumentException("bundle entry refused: " + error);
                if (!seen.Add(name)) throw new ArgumentException($"bundle entry '{name}' appears twice");
                // PNG and JPEG are compressed already; storing them keeps reads cheap.
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                // A fixed time: the same pictures always give the same bundle, byte for byte.
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>A bundle of pictures encoded as PNG under the given names.</summary>
    public static byte[] FromTextures(IEnumerable<(string Name, Texture2D Texture)> pictures) =>
        ToBytes(pictures.Select(p => new KeyValuePair<string, byte[]>(p.Name, p.Texture.EncodeToPng())));

    /// <summary>Writes the bundle to a file through a temporary file.</summary>
    public static void WriteFile(string path, IEnumerable<KeyValuePair<string, byte[]>> entries) =>
        AtomicFile.WriteAllBytes(path, ToBytes(entries));
}
