using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Bench;

/// <summary>
/// The join step after a drop on a baked 600-piece board (30 x 20 of a 2048 x 1536 picture), headless.
/// Every row is split into horizontal pairs, each pair alone on the board: the right piece of a pair
/// is dropped near its neighbour (outside the join radius) or at it (a join). A join changes the board,
/// so each iteration gets fresh pairs and every call joins the next one.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Pairs, 1)]
public class JoinBench
{
    const int Count = 600, Pairs = 300;
    HeadlessHost _host = null!;
    PuzzleBoardBuilder _b = null!;
    (PuzzlePieceInfo Still, PuzzlePieceInfo Moving)[] _pairs = null!;
    Vector2 _cell;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(width: 1200, height: 900);
        _host.Engine.LogSettings.MinLevel = LogLevel.Warning;
        _host.Engine.Random.Reseed(1);
        GameStateAccessHook.SetRotate(true);
        var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDir(), "pictures", "1.jpg")));
        _b = PuzzleBoardBuilder.Create(_host.Engine, picture) ?? throw new InvalidOperationException("no shape library");
        _b.Board.OnFinishGame += () => { };
        if (!_b.Build(Count, out var error)) throw new InvalidOperationException(error);
        _host.RunFrame();
        var r = _b.Board.StartRoutine(_b.Bake());
        if (!_host.RunUntil(() => !r.IsRunning, 20)) throw new InvalidOperationException("bake did not end");
        var size = _b.Board.TargetSize;
        _cell = new Vector2(size.X / _b.Board.Columns, size.Y / _b.Board.Rows);
        var list = new List<(PuzzlePieceInfo, PuzzlePieceInfo)>();
        for (int i = 0; i < _b.Board.Rows; i++)
            for (int j = 0; j + 1 < _b.Board.Columns; j += 2)
                list.Add((_b.Board.Parts[i, j], _b.Board.Parts[i, j + 1]));
        _pairs = list.ToArray();
        if (_pairs.Length != Pairs) throw new InvalidOperationException($"{_pairs.Length} pairs");
        foreach (var p in _b.Board.AllPieces()) p.Transform.Rotation = -p.setRotateon;
        Spread(0.45f);
        // The drops below must do what their names say.
        _b.Board.ChangePartState(_pairs[0].Moving.GameObject);
        if (Ci(_pairs[0].Moving).count != 1) throw new InvalidOperationException("the near drop joined");
        Spread(0.05f);
        _b.Board.ChangePartState(_pairs[0].Moving.GameObject);
        if (Ci(_pairs[0].Moving).count != 2) throw new InvalidOperationException("the drop at the neighbour did not join");
        Spread(0.45f);
    }

    static ConnectItem Ci(PuzzlePieceInfo p) => p.GetComponent<ConnectItem>()!;

    /// <summary>Every pair apart from the others, its moving piece off the join place by a share of a cell.</summary>
    void Spread(float off)
    {
        _host.Engine.MakeCurrent();
        for (int k = 0; k < _pairs.Length; k++)
        {
            var (still, moving) = _pairs[k];
            foreach (var p in new[] { still, moving })
            {
                Ci(p).ClearConnects();
                p.Reset();
            }
            var at = new Vector2(100 + k % 20 * 5, 100 + k / 20 * 5);
            ConnectItem.MoveToPos(still.GetComponent<DragAndDrop>(), at);
            ConnectItem.MoveToPos(moving.GetComponent<DragAndDrop>(), at + new Vector2(_cell.X + off * _cell.X, off * _cell.X * 0.5f));
        }
        _b.Board._isFinishGame = false;
        _b.Board.GetComponent<EnableSortOrder>()!._enableSortPiece = false;
        _b.Progress.Ini(0, 0, _b.Board.Rows, _b.Board.Columns, 0);
        _next = 0;
    }

    [IterationSetup(Targets = new[] { nameof(ChangePartState_NearMiss), nameof(Release_NearMiss) })]
    public void Near() => Spread(0.45f);

    [IterationSetup(Targets = new[] { nameof(ChangePartState_Join), nameof(Release_Join) })]
    public void AtNeighbour() => Spread(0.05f);

    [IterationSetup(Target = nameof(Release_NearMiss_LateGame))]
    public void NearLate()
    {
        Spread(0.45f);
        // Past 70 % of the joins a release sorts the drawing order by group size.
        _b.Progress.Ini(0, 0, _b.Board.Rows, _b.Board.Columns, (int)(0.8f * (Count - 1)));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The join step alone, dropped outside the radius: no join.</summary>
    [Benchmark(Baseline = true)]
    public void ChangePartState_NearMiss() => _b.Board.ChangePartState(_pairs[_next++ % Pairs].Moving.GameObject);

    /// <summary>The join step alone, dropped at its neighbour: a join.</summary>
    [Benchmark]
    public void ChangePartState_Join() => _b.Board.ChangePartState(_pairs[_next++ % Pairs].Moving.GameObject);

    /// <summary>The whole release as the input raises it (join step and drawing order), no join.</summary>
    [Benchmark]
    public void Release_NearMiss() => _pairs[_next++ % Pairs].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();

    [Benchmark]
    public void Release_Join() => _pairs[_next++ % Pairs].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();

    [Benchmark]
    public void Release_NearMiss_LateGame() => _pairs[_next++ % Pairs].Moving.GetComponent<DragAndDrop>()!.OnPointerUp();
}
