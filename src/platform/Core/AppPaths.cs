namespace Jigsaw.Platform;

/// <summary>Where the app keeps its data and where its read-only package (assets/) lies. The engine creates the data folder (<see cref="DataFolder"/>).</summary>
public sealed class AppPaths
{
    public const string AppFolderName = "jigsaw-packs";

    public string DataDir { get; }
    public string AssetsDir { get; }

    public AppPaths(string dataDir, string assetsDir)
    {
        DataDir = Path.GetFullPath(dataDir);
        AssetsDir = Path.GetFullPath(assetsDir);
    }

    public static AppPaths Current => Engine.Current.Paths;

    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, AppFolderName);
    }

    /// <summary>The file that marks a folder as the game's assets/.</summary>
    public const string PackageMarker = ".assets-root";
    /// <summary>Key of the entry assembly's metadata naming the checkout's assets/ it was built from.</summary>
    public const string BuiltFromKey = "JigsawAssets";

    public static bool IsPackage(string dir) => File.Exists(Path.Combine(dir, PackageMarker));

    /// <summary>
    /// Where a start looks for assets/, in order: beside the program (a published build), the
    /// checkout the program was built from (a build written elsewhere), the nearest above it.
    /// </summary>
    public static IEnumerable<string> AssetsCandidates() => AssetsCandidates(AppContext.BaseDirectory, BuiltFrom);

    /// <summary>Lazily: a published build finds its assets at the first look.</summary>
    public static IEnumerable<string> AssetsCandidates(string programDir, Func<string?> builtFrom)
    {
        string beside = Path.Combine(Path.GetFullPath(programDir), "assets");
        yield return beside;
        if (builtFrom() is { Length: > 0 } built) yield return Path.GetFullPath(built);
        for (var d = new DirectoryInfo(beside).Parent!.Parent; d != null; d = d.Parent) yield return Path.Combine(d.FullName, "assets");
    }

    /// <summary>The first candidate that holds the assets, or null.</summary>
    public static string? FirstPackage(IEnumerable<string> candidates)
    {
        foreach (var c in candidates) if (IsPackage(c)) return c;
        return null;
    }

    /// <summary>The assets this program uses; the folder beside it when none is found.</summary>
    public static string FindAssetsDir() => FirstPackage(AssetsCandidates()) ?? AssetsCandidates().First();

    static string? BuiltFrom()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        if (entry == null) return null;
        foreach (var a in entry.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute m && m.Key == BuiltFromKey && !string.IsNullOrEmpty(m.Value)) return m.Value;
        return null;
    }

    public static AppPaths From(LaunchOptions o) =>
        new(o.DataDir ?? DefaultDataDir(), o.AssetsDir ?? FindAssetsDir());

    public string Data(string relative) => Path.Combine(DataDir, relative);
    public string Asset(string relative) => Path.Combine(AssetsDir, relative);
}
