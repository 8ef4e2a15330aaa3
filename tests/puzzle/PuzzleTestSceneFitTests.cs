/*
 * Starts the game with launch options that open a 24-piece debug puzzle, waits in real time for
 * its mix animation to end, and then compares the camera view with the play area and the pieces.
 * The waits come first because the scene and its mix component appear only some frames after boot,
 * and the pieces move until the mix is over.
 */
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;

namespace Jigsaw.Tests.Puzzle;

public class PuzzleTestSceneFitTests
{
    static T Find<T>(HeadlessHost host) where T : Component =>
        host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponentInChildren<T>()).First(c => c != null)!;

    // The debug scene fits its camera as the puzzle scene does: the play area is the view, and the
    // mixed pieces all lie in it, in portrait and in landscape.
    [Theory]
    [InlineData(600, 1000)]
    [InlineData(1280, 720)]
    public void The_debug_scene_fits_the_camera_as_the_puzzle_scene_does(int w, int h)
    {
        var options = LaunchOptions.Parse(new[] { "--puzzle-test", "24", "--seed", "3" });
        using var host = new HeadlessHost(new GameApp(), options, width: w, height: h, boot: false, tempDataDir: true);
        host.Engine.Boot();
        Assert.True(RealTimePump.PumpUntil(host, () => host.Engine.Scenes.ActiveScene.Name == "PuzzleTest", 30));
        MixPieceAnim? Mix() => host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponentInChildren<MixPieceAnim>()).FirstOrDefault(c => c != null);
        bool ended = false, subscribed = false;
        Assert.True(RealTimePump.PumpUntil(host, () =>
        {
            // The mix component may not exist yet on the first polls, so the handler is attached
            // from inside the poll. The flag keeps later polls from attaching it again.
            if (!subscribed && Mix() is { } m) { m.OnEndMix += () => ended = true; subscribed = true; }
            return ended;
        }, 30), "the mix did not end");
        host.RunFrames(3);

        var cam = Camera.Main!;
        var view = cam.WorldView;
        var zones = Find<BlockZonesController>(host);
        // Y grows upward in world units, so the top left corner pairs XMin with YMax.
        Assert.Equal(view.XMin, zones.TopLeft.X, 3);
        Assert.Equal(view.YMax, zones.TopLeft.Y, 3);
        Assert.Equal(view.XMax, zones.BottomRight.X, 3);
        Assert.Equal(view.YMin, zones.BottomRight.Y, 3);
        Assert.Equal(cam.OrthographicSize, Find<ZoomScene>(host).normalSize, 3);
        var pieces = host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<PuzzlePieceInfo>()).ToList();
        Assert.Equal(24, pieces.Count);
        foreach (var p in pieces) Assert.True(view.Contains(TestBoard.Pos(p)), $"piece {p.NumberPart} at {TestBoard.Pos(p)} outside {view}");
    }
}
