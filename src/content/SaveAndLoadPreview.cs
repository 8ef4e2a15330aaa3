using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;

namespace PreviewManipulation;

/// <summary>
/// The preview pictures of server packs as files in the data folder: preview n of pack id is
/// "Packs/{id}/{n}V" (the pack preview is n = 0). The catalogue writes them, the pack cells read
/// them back; the removal of a pack deletes them. Reached through SaveAndLoadPacks.
/// </summary>
public static class SaveAndLoadPreview
{
    const string _saveImageFolder = "Packs";
    const string _partForPreview = "V";

    sealed class State { public string SdCardDataPath = ""; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>The data folder, taken by <see cref="Ini"/>.</summary>
    public static string SdCardDataPath => S.SdCardDataPath.Length > 0 ? S.SdCardDataPath : Files.DataFolder.Root;

    /// <summary>Start-up hook after the first scene has loaded: takes the data folder.</summary>
    public static void Ini() => S.SdCardDataPath = Files.DataFolder.Root;

    /// <summary>The preview's name without the "V": "Packs/12/0".</summary>
    public static string PathName(int id, int n) =>
        _saveImageFolder + "/" + id.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);

    static string FileOf(int id, int n) => PathName(id, n) + _partForPreview;

    static string Shown(string relative) => (SdCardDataPath + "/" + relative).Replace('/', '\\');

    public static bool SavePreviewPack(int id, byte[] bytes) => Save(id, 0, bytes);

    /// <summary>
    /// Writes preview n, replacing an old one; true only when the bytes are a picture and the file is
    /// complete, so a preview is never marked present that a cell could not show.
    /// </summary>
    public static bool Save(int id, int n, byte[] bytes)
    {
        string file = FileOf(id, n);
        if (!Texture2D.TryDecode(bytes, out var probe, out var decodeError))
        {
            Log.Warning("Failed To Save Data to: " + Shown(file));
            Log.Warning("Error: " + decodeError);
            return false;
        }
        probe!.Dispose();
        var written = Files.DataFolder.WriteAllBytes(file, bytes);
        if (written.Ok) return true;
        Log.Warning("Failed To Save Data to: " + Shown(file));
        Log.Warning("Error: " + written.Error);
        return false;
    }

    public static Texture2D? LoadPreviewPack(int id) => GetImg(id, 0);

    /// <summary>Preview n decoded, or null when it is missing or does not decode.</summary>
    public static Texture2D? GetImg(int id, int n)
    {
        string file = FileOf(id, n);
        if (!Files.DataFolder.Exists(file)) return null;
        var bytes = LoadImage(file);
        if (bytes == null || bytes.Length == 0) return null;
        return Decode(bytes, file);
    }

    static Texture2D? Decode(byte[] bytes, string file)
    {
        if (Texture2D.TryDecode(bytes, out var tex, out var error, TextureFormat.RGB24)) { tex!.Name = file; return tex; }
        Log.Warning($"preview {file} does not decode: {error}");
        return null;
    }

    /// <summary>A data-folder file's bytes, or null with a warning.</summary>
    public static byte[]? LoadImage(string path)
    {
        if (!Check(path)) return null;
        var r = Files.DataFolder.ReadAllBytes(path);
        if (r.Ok) return r.Value;
        Log.Warning("Failed To Load Data from: " + Shown(path));
        Log.Warning("Error: " + r.Error);
        return null;
    }

    public static async Task<byte[]?> LoadImageAsync(string path)
    {
        if (!Check(path)) return null;
        var r = await Files.DataFolder.ReadAllBytesAsync(path).ConfigureAwait(false);
        if (r.Ok) return r.Value;
        Log.Warning("Failed To Load Data from: " + Shown(path));
        Log.Warning("Error: " + r.Error);
        return null;
    }

    static bool Check(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash > 0 && !Files.DataFolder.FolderExists(path[..slash])) { Log.Warning("Directory does not exist"); return false; }
        if (!Files.DataFolder.Exists(path)) { Log.Warning("File does not exist"); return false; }
        return true;
    }

    /// <summary>Routine: the pack preview as a texture (null when missing), read and decoded off the main thread.</summary>
    public static IEnumerator LoadPreviewPackAsync(int id, Action<Texture2D?> callback)
    {
        string file = FileOf(id, 0);
        if (!Files.DataFolder.Exists(file)) { callback(null); yield break; }
        var area = Files.DataFolder;
        var task = Task.Run(async () =>
        {
            var r = await area.ReadAllBytesAsync(file).ConfigureAwait(false);
            return r.Ok && r.Value!.Length > 0 && Texture2D.TryDecode(r.Value, out var t, out _, TextureFormat.RGB24) ? t : null;
        });
        yield return task;
        var tex = task.Result;
        if (tex != null) tex.Name = file;
        callback(tex);
    }

    /// <summary>The pack preview's bytes, or null when there is none.</summary>
    public static Task<byte[]?> LoadPreviewPackAsync(int id)
    {
        string file = FileOf(id, 0);
        return Files.DataFolder.Exists(file) ? LoadImageAsync(file) : Task.FromResult<byte[]?>(null);
    }

    /// <summary>Deletes the given previews; true when at least one file was there and went.</summary>
    public static bool Remove(int id, int[]? indices)
    {
        if (indices == null || indices.Length == 0) return false;
        bool any = false;
        foreach (int n in indices)
        {
            string file = FileOf(id, n);
            if (Files.DataFolder.Exists(file) && Files.DataFolder.Delete(file).Ok) any = true;
        }
        return any;
    }

    public static bool IsExist(int id, int n) => Files.DataFolder.Exists(FileOf(id, n));

    /// <summary>Decodes, scales to width × height bilinearly, stores as JPEG preview n and returns the scaled picture.</summary>
    public static Texture2D? SaveAsPreview(int id, int n, byte[] bytes, int width, int height)
    {
        if (!Texture2D.TryDecode(bytes, out var source, out var error)) { Log.Warning("preview not made: " + error); return null; }
        var scaled = ScaleTexture(source!, width, height);
        source!.Dispose();
        Save(id, n, scaled.EncodeToJpg());
        return scaled;
    }

    /// <summary>A texture of the given size whose pixel (x, y) samples the source bilinearly at (x / width, y / height).</summary>
    public static Texture2D ScaleTexture(Texture2D source, int width, int height)
    {
        var result = new Texture2D(width, height, source.Format);
        var px = result.Pixels;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            px[y * width + x] = (Color32)source.GetPixelBilinear(x / (float)width, y / (float)height);
        result.Apply();
        return result;
    }
}
