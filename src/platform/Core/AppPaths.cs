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

    /// <summary>assets/ beside the program, else the nearest assets/ above it (a source checkout).</summary>
    public static string FindAssetsDir()
    {
        string? dir = AppContext.BaseDirectory;
        string beside = Path.Combine(dir, "assets");
        if (File.Exists(Path.Combine(beside, ".assets-root"))) return beside;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ".assets-root"))) return candidate;
        }
        return beside;
    }

    public static AppPaths From(LaunchOptions o) =>
        new(o.DataDir ?? DefaultDataDir(), o.AssetsDir ?? FindAssetsDir());

    public string Data(string relative) => Path.Combine(DataDir, relative);
    public string Asset(string relative) => Path.Combine(AssetsDir, relative);
}
