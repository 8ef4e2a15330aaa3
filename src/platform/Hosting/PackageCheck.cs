namespace Jigsaw.Platform;

/// <summary>
/// Before a start: finds the game's assets/ and, when there is none, says where it looked. Without
/// them every text would be empty and every picture dark, so the game stops instead.
/// </summary>
public static class PackageCheck
{
    /// <summary>The program's exit code when the assets are missing.</summary>
    public const int ExitCode = 3;

    /// <summary>Sets <see cref="LaunchOptions.AssetsDir"/> to the assets found; otherwise the message to show.</summary>
    public static string? Locate(LaunchOptions options)
    {
        List<string> looked;
        if (options.AssetsDir != null)
        {
            options.AssetsDir = Path.GetFullPath(options.AssetsDir);
            if (AppPaths.IsPackage(options.AssetsDir)) return null;
            looked = new List<string> { options.AssetsDir };
        }
        else
        {
            options.AssetsDir = AppPaths.FirstPackage(AppPaths.AssetsCandidates());
            if (options.AssetsDir != null) return null;
            looked = AppPaths.AssetsCandidates().ToList();
        }
        return "The game's assets folder was not found. Looked in:\n" + string.Join("\n", looked) +
               "\nReinstall the game, or start it with --assets DIR.";
    }

    /// <summary>Writes the message to stderr and the data folder's log.</summary>
    public static void Report(LaunchOptions options, string message)
    {
        using var log = new LogSettings();
        log.Open(Path.Combine(Path.GetFullPath(options.DataDir ?? AppPaths.DefaultDataDir()), "log.txt"));
        log.Write(LogLevel.Error, "cannot start: " + message.Replace("\n", " "));
    }
}
