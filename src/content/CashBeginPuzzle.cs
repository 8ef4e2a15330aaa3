using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;

namespace Jigsaw.Content;

/// <summary>
/// Snapshots of the pictures of begun puzzles, one file per pack and picture ("BeginImg/12_3"), so
/// the begun list shows them without opening a bundle. The picture list writes them, the cell loader
/// reads them, the begun list deletes them. The bytes are stored as handed in.
/// </summary>
public static class CashBeginPuzzle
{
    public const string IMG_PATH = "{0}/BeginImg/{1}_{2}";

    static string _persistPath => Files.DataFolder.Root;

    static string FileOf(int pack, int n) =>
        "BeginImg/" + pack.ToString(CultureInfo.InvariantCulture) + "_" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The snapshot's full path, as <see cref="IMG_PATH"/> gives it.</summary>
    public static string PathOf(int pack, int n) => string.Format(CultureInfo.InvariantCulture, IMG_PATH, _persistPath, pack, n);

    /// <summary>A readable copy of a texture of the same size.</summary>
    public static Texture2D DuplicateTexture(Texture2D source)
    {
        var copy = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32, mipMaps: true);
        copy.SetPixels32(source.Pixels);
        copy.Apply();
        return copy;
    }

    public static bool Save(int pack, int n, byte[] bytes)
    {
        var r = Files.DataFolder.WriteAllBytes(FileOf(pack, n), bytes);
        if (!r.Ok) Log.Warning("snapshot not saved: " + r.Error);
        return r.Ok;
    }

    /// <summary>Writes the snapshot on a worker; nobody waits for it.</summary>
    public static Task<bool> SaveAsync(int pack, int n, byte[] bytes)
    {
        var area = Files.DataFolder;
        string file = FileOf(pack, n);
        return Task.Run(async () =>
        {
            var r = await area.WriteAllBytesAsync(file, bytes).ConfigureAwait(false);
            if (!r.Ok) Log.Warning("snapshot not saved: " + r.Error);
            return r.Ok;
        });
    }

    public static bool IsExist(int pack, int n) => Files.DataFolder.Exists(FileOf(pack, n));

    /// <summary>The snapshot's bytes, or null when it was never written.</summary>
    public static byte[]? Load(int pack, int n)
    {
        string file = FileOf(pack, n);
        if (!Files.DataFolder.Exists(file)) return null;
        var r = Files.DataFolder.ReadAllBytes(file);
        return r.Ok ? r.Value : null;
    }

    public static async Task<byte[]?> LoadAsync(int pack, int n)
    {
        string file = FileOf(pack, n);
        if (!Files.DataFolder.Exists(file)) return null;
        var r = await Files.DataFolder.ReadAllBytesAsync(file).ConfigureAwait(false);
        return r.Ok ? r.Value : null;
    }

    public static void Remove(int pack, int n) => Files.DataFolder.Delete(FileOf(pack, n));
}
