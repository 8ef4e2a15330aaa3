/*
 * Damages one file in a private copy of the assets, starts a headless host on that copy and checks
 * what the log, the notices and the board make of it. The order matters: the copy is changed
 * before the host starts, the log listener is attached before the code under test runs, and a
 * frame passes before the results are read. One test runs the shipped assets untouched as a
 * control, and the last applies the same method to a colour in the configuration.
 */
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Tests.Puzzle;

/// <summary>Each missing or broken piece asset: an error in the log, a notice when the puzzle changes, and the board's fallback.</summary>
public class BrokenAssetsTests
{
    public static TheoryData<string, bool, string, string?> PieceAssets() => new()
    {
        // file, missing (else garbage), what the error names, the notice shown (none: the player sees no change)
        { "shapes/t03.png", true, "t03.png", ShapeLibrary.BrokenNotice },
        { "shapes/t11.png", false, "t11.png", ShapeLibrary.BrokenNotice },
        { "shapes/library.json", true, "library.json", ShapeLibrary.BrokenNotice },
        { "shapes/library.json", false, "library.json", ShapeLibrary.BrokenNotice },
        { "shapes/partWidth.png", true, "partWidth.png", null },
        { "shapes/partMaxWidth.png", false, "partMaxWidth.png", null },
        { "shaders/Puzzle/Piece.fs", true, "Puzzle/Piece", ShaderLibrary.BrokenNotice },
        { "shaders/Puzzle/LitPiece.vs", true, "Puzzle/LitPiece", ShaderLibrary.BrokenNotice },
        { "shaders/Puzzle/Relief.fs", true, "Puzzle/Relief", ShaderLibrary.BrokenNotice },
        { "shaders/Puzzle/PieceShadow.fs", true, "Puzzle/PieceShadow", ShaderLibrary.BrokenNotice },
        { "shaders/Puzzle/LitPieceCaster.vs", true, "Puzzle/LitPieceCaster", ShaderLibrary.BrokenNotice },
    };

    [Theory]
    [MemberData(nameof(PieceAssets))]
    public void A_bad_piece_asset_is_an_error_a_notice_when_it_shows_and_the_board_falls_back(string file, bool missing, string named, string? notice)
    {
        using var copy = new AssetCopy();
        if (missing) copy.Delete(file);
        else copy.Write(file, "not what it should be");
        using var host = new HeadlessHost(options: copy.Options());
        var errors = new List<string>();
        host.Engine.LogSettings.Written += (level, m) => { if (level >= LogLevel.Error) errors.Add(m); };

        var board = PuzzleBoardBuilder.Create(host.Engine, TestBoard.Gradient(512, 384));
        host.RunFrame();

        Assert.Contains(errors, e => e.Contains(named));
        // Compares the whole list, so a second notice fails the test as well as a missing one.
        Assert.Equal(notice == null ? Array.Empty<string>() : new[] { notice }, host.Engine.Notices.All.Select(n => n.Key));
        var lib = ShapeLibrary.Shared;
        // Without a readable index there is no library and so no board to look at further.
        if (file.EndsWith("library.json")) { Assert.Null(board); Assert.Null(lib); return; }
        Assert.NotNull(board);
        if (file.StartsWith("shapes/t"))
        {
            // One bad shape costs one template of the 21; the board still exists, but the library
            // no longer covers every cell.
            Assert.Equal(20, lib!.Parts.Count);
            Assert.False(lib.IsComplete);
            return;
        }
        // Sizes of the pieces are as designed, from the stand-in size sprites too.
        Assert.Equal((256f, 256f), (lib!.PartWidth.Rect.Width, lib.PartWidth.Rect.Height));
        Assert.Equal(384f, lib.PartMaxWidth.Rect.Width);
        // A lost size sprite or shader must not stop the cutting; the error text becomes the
        // failure message.
        Assert.True(board!.Build(12, out var error), error);
        if (file.StartsWith("shaders/"))
        {
            // Cuts the folder and the three-character extension: shaders/Puzzle/Piece.fs becomes
            // Puzzle/Piece.
            string name = file["shaders/".Length..^3];
            Assert.Equal(Shaders.DefaultName, ShaderLibrary.Of(host.Engine).Resolve(name).Name);
        }
    }

    [Fact]
    public void The_shipped_piece_assets_give_no_error_and_no_notice()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Engine.LogSettings.Written += (level, m) => { if (level >= LogLevel.Error) errors.Add(m); };
        Assert.NotNull(PuzzleBoardBuilder.Create(host.Engine, TestBoard.Gradient(512, 384)));
        host.RunFrame();
        Assert.Empty(errors);
        Assert.Empty(host.Engine.Notices.All);
    }

    /// <summary>
    /// The cases are a letter outside hex, five digits in place of six, and six characters with a
    /// minus sign and no #.
    /// </summary>
    [Theory]
    [InlineData("#F4EFEZ")]
    [InlineData("#12345")]
    [InlineData("-1FFFF")]
    public void A_bad_colour_in_the_configuration_is_an_error_and_the_designed_colour_stays(string bad)
    {
        using var copy = new AssetCopy();
        // The text has to match the file exactly. If it did not, nothing would be replaced and the
        // test would fail at its last check for want of an error.
        copy.Write("UrlsConf.json", copy.ReadText("UrlsConf.json").Replace("\"_colorStyle\": \"#F4EFE6\"", $"\"_colorStyle\": \"{bad}\""));
        using var host = new HeadlessHost(options: copy.Options());
        var errors = new List<string>();
        host.Engine.LogSettings.Written += (level, m) => { if (level >= LogLevel.Error) errors.Add(m); };
        var designed = new Style().Backdrop;

        var go = new GameObject("Backdrop", host.Engine);
        var img = go.AddComponent<Image>();
        img.Color = designed;
        // Key and image are set before the component is added, so they are there when it first
        // runs.
        go.AddComponent(new SetColorImg { _key = "UiBackdrop", _img = img });
        host.RunFrame();

        Assert.Equal(designed, img.Color);
        // The style reads the configuration by another route and has to end at the same designed
        // colour.
        Assert.Equal(designed, Style.FromConfig(UrlsAsset.LoadAsset()).Backdrop);
        Assert.Contains(errors, e => e.Contains("UiBackdrop") && e.Contains(bad));
    }
}
