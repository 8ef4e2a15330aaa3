using Jigsaw.Platform;

namespace Jigsaw.TestSupport;

/// <summary>
/// The game's assets folder as a scratch copy whose files a test may break: the top-level folder of each
/// changed file is copied, everything else is linked to the real assets. Deleted with the copy.
/// </summary>
public sealed class AssetCopy : IDisposable
{
    readonly string _source;
    readonly HashSet<string> _copied = new(StringComparer.Ordinal);

    public AssetCopy(string? source = null)
    {
        _source = Path.GetFullPath(source ?? AppPaths.FindAssetsDir());
        Root = Directory.CreateTempSubdirectory("jigsaw-assets-copy-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(_source))
        {
            string target = Path.Combine(Root, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }

    public string Root { get; }

    /// <summary>Launch options of a run on this copy.</summary>
    public LaunchOptions Options() => new() { AssetsDir = Root };

    /// <summary>Replaces a file ("shapes/t03.png") by these bytes.</summary>
    public AssetCopy Write(string relative, byte[] content)
    {
        File.WriteAllBytes(Own(relative), content);
        return this;
    }

    public AssetCopy Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public AssetCopy Delete(string relative)
    {
        File.Delete(Own(relative));
        return this;
    }

    /// <summary>The real text of an asset, to derive a broken one from.</summary>
    public string ReadText(string relative) => File.ReadAllText(Path.Combine(_source, relative));

    // Makes the file's top-level folder a real copy, so the change stays in the scratch folder.
    string Own(string relative)
    {
        string top = relative.Split('/')[0];
        string path = Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
        if (top == relative || !_copied.Add(top))
        {
            if (top == relative && File.Exists(path) && new FileInfo(path).LinkTarget != null) File.Delete(path);
            return path;
        }
        string link = Path.Combine(Root, top);
        Directory.Delete(link);
        Copy(Path.Combine(_source, top), link);
        return path;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
