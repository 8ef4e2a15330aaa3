using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Bench;

/// <summary>A baked board of 216, 600 or 2,000 requested pieces of a 2048 x 1536 picture, headless, every piece upright.</summary>
public abstract class JoinBoardBench
{
    [Params(216, 600, 2000)]
    public int Count;

    protected HeadlessHost Host = null!;
    protected PuzzleBoardBuilder B = null!;
    protected Vector2 Cell;

    protected PuzzleController Board => B.Board;

    protected void BuildBoard()
    {
        Host = new HeadlessHost(width: 1200, height: 900);
        Host.Engine.LogSettings.MinLevel = LogLevel.Warning;
        Host.Engine.Random.Reseed(1);
        GameStateAccessHook.SetRotate(true);
        var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDir(), "pictures", "1.jpg")));
        B = PuzzleBoardBuilder.Create(Host.Engine, picture) ?? throw new InvalidOperationException("no shape library");
        Board.OnFinishGame += () => { };
        if (!B.Build(Count, out var error)) throw new InvalidOperationException(error);
        Host.RunFrame();
        var r = Board.StartRoutine(B.Bake());
        if (!Host.RunUntil(() => !r.IsRunning, 60)) throw new InvalidOperationException("bake did not end");
        var size = Board.TargetSize;
        Cell = new Vector2(size.X / Board.Columns, size.Y / Board.Rows);
        foreach (var p in Board.AllPieces()) p.Transform.Rotation = -p.setRotateon;
    }

    protected static ConnectItem Ci(PuzzlePieceInfo p) => p.GetComponent<ConnectItem>()!;

    protected void Restart(int joinsMade)
    {
        Board._isFinishGame = false;
        Board.GetComponent<EnableSortOrder>()!._enableSortPiece = false;
        // Past 70 % of the joins a release sorts the drawing order by group size.
        B.Progress._lockIncreace = false;
        B.Progress.Ini(0, 0, Board.Rows, Board.Columns, joinsMade);
    }

    [GlobalCleanup]
    public void Cleanup() => Host.Dispose();
}

/// <summary>
/// The join step after a drop. Every row is split into horizontal pairs, each pair alone on the board:
/// the right piece of a pair is dropped near its neighbour (outside the join radius) or at it (a join).
/// A join changes the board, so each iteration gets fresh pairs and every call drops the next one.
/// Late in the game every pair is still apart, which is the most groups a sort by size can meet.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Drops, 1)]
public class JoinBench : JoinBoardBench
{
    const int Drops = 100;
    (PuzzlePieceInfo Still, PuzzlePieceInfo Moving)[] _pairs = null!;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        BuildBoard();
        var list = new List<(PuzzlePieceInfo, PuzzlePieceInfo)>();
        for (int i = 0; i < Board.Rows; i++)
            for (int j = 0; j + 1 < Board.Columns; j += 2)
                list.Add((Board.Parts[i, j], Board.Parts[i, j + 1]));
        _pairs = list.ToArray();
        if (_pairs.Length < Drops) throw new InvalidOperationException($"{_pairs.Length} pairs");
        Spread(0.45f, 0);
        // The drops below must do what their names say.
        Board.ChangePartState(_pairs[0].Moving.GameObject);
        if (Ci(_pairs[0].Moving).count != 1) throw new InvalidOperationException("the near drop joined");
        Spread(0.05f, 0);
        Board.ChangePartState(_pairs[0].Moving.GameObject);
        if (Ci(_pairs[0].Moving).count != 2) throw new InvalidOperationException("the drop at the neighbour did not join");
        Spread(0.45f, 0);
    }

    /// <summary>Every pair apart from the others, its moving piece off the join place by a share of a cell.</summary>
    void Spread(float off, float progress)
    {
        Host.Engine.MakeCurrent();
        int across = (int)MathF.Ceiling(MathF.Sqrt(_pairs.Length));
        for (int k = 0; k < _pairs.Length; k++)
        {
            var (still, moving) = _pairs[k];
            foreach (var p in new[] { still, moving })
            {
                Ci(p).ClearConnects();
                p.Reset();
            }
            var at = new Vector2(100 + k % across * 5, 100 + k / across * 5);
            ConnectItem.MoveToPos(still.GetComponent<DragAndDrop>(), at);
            ConnectItem.MoveToPos(moving.GetComponent<DragAndDrop>(), at + new Vector2(Cell.X + off * Cell.X, off * Cell.X * 0.5f));
        }
        Restart((int)(progress * (Board.Rows * Board.Columns - 1)));
        _next = 0;
    }

    [IterationSetup(Targets = new[] { nameof(ChangePartState_NearMiss), nameof(Release_NearMiss) })]
    public void Near() => Spread(0.45f, 0);

    [IterationSetup(Targets = new[] { nameof(ChangePartState_Join), nameof(Release_Join) })]
    public void AtNeighbour() => Spread(0.05f, 0);

    [IterationSetup(Target = nameof(Release_NearMiss_LateGame))]
    public void NearLate() => Spread(0.45f, 0.8f);

    [IterationSetup(Target = nameof(Release_Join_LateGame))]
    public void AtNeighbourLate() => Spread(0.05f, 0.8f);

    /// <summary>The join step alone, dropped outside the radius: no join.</summary>
    [Benchmark(Baseline = true)]
    public void ChangePartState_NearMiss() => Board.ChangePartState(_pairs[_next++].Moving.GameObject);

    /// <summary>The join step alone, dropped at its neighbour: a join.</summary>
    [Benchmark]
    public void ChangePartState_Join() => Board.ChangePartState(_pairs[_next++].Moving.GameObject);

    /// <summary>The whole release as the input raises it (join step and drawing order), no join.</summary>
    [Benchmark]
    public void Release_NearMiss() => _pairs[_next++].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();

    [Benchmark]
    public void Release_Join() => _pairs[_next++].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();

    [Benchmark]
    public void Release_NearMiss_LateGame() => _pairs[_next++].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();

    [Benchmark]
    public void Release_Join_LateGame() => _pairs[_next++].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();
}

/// <summary>
/// The last drop of a game: the right half of the board, assembled, released just off its place beside the
/// assembled left half, so every seam joins in one release and the game finishes; and the same half
/// released too far off to join.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class HalvesJoinBench : JoinBoardBench
{
    [GlobalSetup]
    public void Setup()
    {
        BuildBoard();
        HalvesApart();
        Release_HalfNearMiss();
        if (Ci(Board.Parts[0, 0]).count == Board.Rows * Board.Columns) throw new InvalidOperationException("the halves apart joined");
        Halves();
        Release_HalfOntoHalf();
        if (Ci(Board.Parts[0, 0]).count != Board.Rows * Board.Columns || !Board.IsFinishGame)
            throw new InvalidOperationException("the halves did not join into one");
    }

    [IterationSetup(Target = nameof(Release_HalfOntoHalf))]
    public void Halves() => Halves(0.05f);

    [IterationSetup(Target = nameof(Release_HalfNearMiss))]
    public void HalvesApart() => Halves(0.45f);

    void Halves(float offCells)
    {
        Host.Engine.MakeCurrent();
        int rows = Board.Rows, cols = Board.Columns, half = cols / 2;
        var off = new Vector2(offCells * Cell.X, 0.4f * offCells * Cell.X);
        foreach (var p in Board.AllPieces())
        {
            Ci(p).ClearConnects();
            p.Reset();
            int i = p.NumberPart / cols, j = p.NumberPart % cols;
            p.GetComponent<OrderIndex>()!.ini(p.NumberPart, rows * cols);
            TestPlace(p, Board.SolvedPosition(i, j) + (j >= half ? off : Vector2.Zero));
        }
        // A new drawing-order controller, built here so the release does not time its construction.
        Board.RecreateOrderIndexController();
        _ = Board.OrederIndexController;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                if (j + 1 < cols && (j + 1 < half || j >= half)) Link(Board.Parts[i, j], Board.Parts[i, j + 1], PuzzleController.Direction.right);
                if (i + 1 < rows) Link(Board.Parts[i, j], Board.Parts[i + 1, j], PuzzleController.Direction.up);
            }
        ConnectItem.UpdateCountConnect(Ci(Board.Parts[0, 0]));
        ConnectItem.UpdateCountConnect(Ci(Board.Parts[0, half]));
        Restart(rows * cols - 2);
    }

    static void TestPlace(PuzzlePieceInfo p, Vector2 at) => p.Transform.Position = new Vector3(at, p.Transform.Position.Z);

    static void Link(PuzzlePieceInfo a, PuzzlePieceInfo b, PuzzleController.Direction towardB)
    {
        Ci(a).AddToConnect(Ci(b));
        SidePart.RemoveSide(a._sidePart[(int)towardB]);
        SidePart.RemoveSide(b._sidePart[((int)towardB + 2) % 4]);
    }

    /// <summary>The whole release of the right half by its top right corner.</summary>
    [Benchmark]
    public void Release_HalfOntoHalf() => Board.Parts[Board.Rows - 1, Board.Columns - 1].GetComponent<DragAndDrop>()!.OnPointerUp();

    /// <summary>The same half released outside the join radius: the most a release without a join walks.</summary>
    [Benchmark]
    public void Release_HalfNearMiss() => Board.Parts[Board.Rows - 1, Board.Columns - 1].GetComponent<DragAndDrop>()!.OnPointerUp();
}
