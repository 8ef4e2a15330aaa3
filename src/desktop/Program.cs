/*
 * Starts the game headless or in a window and returns the exit code, which is 2 for bad options
 * or, when headless, a data folder in use.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Jigsaw.Shell;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (ArgumentException ex) { Console.Error.WriteLine("jigsaw: " + ex.Message); return 2; }

// Tested before GameApp is made, so a missing package is reported without starting the game.
if (PackageCheck.Locate(options) is { } missing)
{
    PackageCheck.Report(options, missing);
    return options.Headless ? PackageCheck.ExitCode : ProblemScreen.Show(missing, options, PackageCheck.ExitCode);
}

var game = new GameApp();
if (options.Headless)
{
    try
    {
        using var host = new HeadlessHost(game, options, tempDataDir: false);
        return host.RunToEnd();
    }
    catch (DataFolderInUseException ex) { Console.Error.WriteLine("jigsaw: " + ex.Message); return 2; }
}
return DesktopHost.Run(game, options);
