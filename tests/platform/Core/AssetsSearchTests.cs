/*
 * Checks how the program finds its assets folder, which is recognised by a marker file. Each test
 * lays out folders under a temporary root, asks AppPaths for the candidate folders in order and
 * takes the first that holds the marker. The last test goes through PackageCheck, whose Locate
 * returns null on success and otherwise a message for Report to log.
 */
namespace Jigsaw.Platform.Tests.Core;

public sealed class AssetsSearchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty root,
    /// which Dispose deletes.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("jigsaw-assets-search-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Makes a folder count as a package by putting the marker in it. The marker may be empty.
    /// </summary>
    string Package(string relative)
    {
        string dir = Path.Combine(_root, relative);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AppPaths.PackageMarker), "");
        return dir;
    }

    // program in out/bin; packages at: beside it, a checkout recorded at build time, one above it
    [Theory]
    [InlineData(true, true, true, "out/bin/assets")]
    [InlineData(false, true, true, "checkout/assets")]
    [InlineData(false, false, true, "out/assets")]
    [InlineData(false, true, false, "checkout/assets")]
    [InlineData(false, false, false, null)]
    public void The_assets_beside_the_program_win_then_the_checkout_it_was_built_from_then_the_nearest_above(
        bool beside, bool checkout, bool above, string? expected)
    {
        string program = Path.Combine(_root, "out", "bin");
        Directory.CreateDirectory(program);
        if (beside) Package("out/bin/assets");
        if (checkout) Package("checkout/assets");
        if (above) Package("out/assets");

        var candidates = AppPaths.AssetsCandidates(program, () => Path.Combine(_root, "checkout", "assets"));

        Assert.Equal(expected == null ? null : Path.Combine(_root, expected), AppPaths.FirstPackage(candidates));
        // The folder beside the program comes first even in the cases where it does not exist,
        // since candidates are listed before anything checks for the marker.
        Assert.Equal(Path.Combine(program, "assets"), candidates.First());
    }

    [Fact]
    public void A_folder_without_the_marker_is_not_taken_for_the_assets()
    {
        string program = Path.Combine(_root, "bin");
        Directory.CreateDirectory(Path.Combine(program, "assets", "localization"));
        // A null from the delegate means that no checkout is known, and it must not break the
        // search.
        Assert.Null(AppPaths.FirstPackage(AppPaths.AssetsCandidates(program, () => null)));
    }

    [Fact]
    public void Missing_assets_are_reported_with_every_folder_looked_in_and_logged_in_the_data_folder()
    {
        string given = Path.Combine(_root, "nowhere");
        var options = new LaunchOptions { AssetsDir = given, DataDir = Path.Combine(_root, "data") };
        string? message = PackageCheck.Locate(options);
        Assert.NotNull(message);
        Assert.Contains(given, message);
        PackageCheck.Report(options, message!);
        Assert.Contains(given, File.ReadAllText(Path.Combine(_root, "data", "log.txt")));

        options.AssetsDir = Package("found");
        Assert.Null(PackageCheck.Locate(options));
    }
}
