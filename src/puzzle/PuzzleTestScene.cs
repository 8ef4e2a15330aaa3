using System.Collections;
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;

namespace Jigsaw.Puzzle;

/// <summary>
/// Debug scene for `--puzzle-test COUNT [--seed N] [--puzzle-solved 1]`: a board of one of the shipped
/// pictures (chosen by the seed), baked, its pieces mixed around the picture (or left in their solved places), playable
/// with the mouse. Not part of the game's own flow: it takes the first scene's place when asked.
/// </summary>
public sealed class PuzzleTestScene : Component
{
    public const string Option = "--puzzle-test";
    int _count;
    bool _solved;
    PuzzleBoardBuilder? _board;

    /// <summary>Makes the debug scene the first scene when the option is given.</summary>
    public static void RegisterIfAsked(Engine engine)
    {
        var value = engine.Options.Get(Option);
        if (value == null) return;
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 1)
        {
            Log.Error($"{Option} needs a piece count of 1 or more, got '{value}'");
            return;
        }
        bool solved = engine.Options.Get("--puzzle-solved") is { } s && s != "0";
        engine.Scenes.Register(0, "PuzzleTest", scene =>
        {
            var go = new GameObject("PuzzleTest", scene.Engine);
            var c = go.AddComponent<PuzzleTestScene>();
            c._count = count; c._solved = solved;
        });
    }

    protected override void OnStart()
    {
        GameStateAccessHook.SetRotate(true);
        var picture = Picture(Engine);
        _board = PuzzleBoardBuilder.Create(Engine, picture);
        if (_board == null) { Log.Error("puzzle test scene: no shape library"); return; }
        if (!_board.Build(_count, out var error)) { Log.Error("puzzle test scene: " + error); return; }
        _board.Board.OnFinishGame += () => Log.Info("puzzle test scene: finished");
        _board.Board.delayBeforeMix = 0;
        // The scene's own fit, about the board's centre, where this scene's camera looks.
        var cam = _board.Camera.Transform.Position;
        GameSceneLayout.Fit(_board, new Vector2(cam.X, cam.Y));
        if (_solved)
        {
            // A solved board is looked at closely, as a finished game shows it.
            var size = _board.Board.TargetSize;
            _board.Camera.OrthographicSize = MathF.Max(size.Y, size.X / MathF.Max(0.1f, _board.Camera.Aspect)) / 2 * 1.05f;
        }
        StartRoutine(BakeAndMix());
    }

    IEnumerator BakeAndMix()
    {
        yield return _board!.Bake();
        Engine.FrameDrawn += BakedBoardDrawn;
        if (_solved)
        {
            // Solved is one group lying flat, as a finished game leaves it: no piece shades another.
            PuzzleController.CheckAllCollisions(_board.Board.Parts, out _);
            PuzzlePart.OrderIndexController.MoveToLowerIndex(_board.Board.AllPieces().Select(p => p.GetComponent<PuzzlePart.OrderIndex>()!));
            yield break;
        }
        yield return _board.Mix();
        _board.Board.OrederIndexController.MoveDownOther();
    }

    /// <summary>The launch benchmark times the start to this moment (a monotonic clock that it shares).</summary>
    void BakedBoardDrawn()
    {
        Engine.FrameDrawn -= BakedBoardDrawn;
        Engine.Journal.Record("puzzle-test-drawn", ("pieces", _count), ("clockMs", System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
    }

    /// <summary>One of the shipped pictures, chosen by the run's seed; the generated one when none can be read.</summary>
    internal static Texture2D Picture(Engine engine)
    {
        int n = Math.Abs(engine.Options.Seed ?? 0) % PictureCount + 1;
        string path = "pictures/" + n.ToString(CultureInfo.InvariantCulture) + ".jpg";
        var assets = Files.Of(engine).Package;
        var read = assets.ReadAllBytes(path);
        if (read.Ok && Texture2D.TryDecode(read.Value!, out var tex, out var error))
        {
            tex!.Name = "picture " + n;
            return tex;
        }
        Log.Error($"puzzle test scene: cannot read {path} in {assets.Root}; using a generated picture");
        return GeneratedPicture(2048, 1536);
    }

    const int PictureCount = 6;

    /// <summary>A picture with smooth colour, rings and a grid, so seams and misplaced windows show.</summary>
    public static Texture2D GeneratedPicture(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "generated" };
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w, v = y / (float)h;
            float dx = u - 0.5f, dy = (v - 0.5f) * h / w;
            float ring = 0.5f + 0.5f * MathF.Sin(MathF.Sqrt(dx * dx + dy * dy) * 60);
            bool grid = x % 128 < 3 || y % 128 < 3;
            byte r = (byte)(40 + 200 * u * ring), g = (byte)(40 + 180 * v), b = (byte)(90 + 120 * (1 - ring));
            px[y * w + x] = grid ? new Color32(245, 240, 230) : new Color32(r, g, b);
        }
        t.Apply();
        return t;
    }
}
