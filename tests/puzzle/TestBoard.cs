/*
 * Sets up a real puzzle board inside a headless host, so tests can work with pieces without
 * loading a game scene. Make creates the board, Bake runs its baking routine to the end, and the
 * pointer helpers turn world points into host pixels through the board's camera.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>A headless board over a generated gradient picture, and pointer helpers in world units.</summary>
internal sealed class TestBoard
{
    public required HeadlessHost Host { get; init; }
    public required PuzzleBoardBuilder B { get; init; }
    public required Texture2D Picture { get; init; }
    public PuzzleController Board => B.Board;

    /// <summary>
    /// Both sides must be at least 2, since the divisors are w - 1 and h - 1. Red and green run
    /// from 0 to 255 across the picture, and blue repeats every 64 steps with a top value of 63 * 4
    /// = 252.
    /// </summary>
    public static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            px[y * w + x] = new Color32((byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), (byte)((x + y) % 64 * 4), 255);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The random source is reseeded before anything is created, so equal arguments start from the
    /// same random state. Pass build as false to get a board without pieces, ready for
    /// CreateFromSave.
    /// </summary>
    public static TestBoard Make(HeadlessHost host, int count, int w = 1024, int h = 768, int seed = 1, bool rotate = false, bool build = true)
    {
        host.Engine.Random.Reseed(seed);
        var pic = Gradient(w, h);
        GameStateAccessHook.SetRotate(rotate);
        var b = PuzzleBoardBuilder.Create(host.Engine, pic) ?? throw new InvalidOperationException("no shape library");
        b.Board.OnFinishGame += () => { };
        if (build && !b.Build(count, out var err)) throw new InvalidOperationException(err);
        host.RunFrame();
        return new TestBoard { Host = host, B = b, Picture = pic };
    }

    public PuzzlePieceInfo Piece(int row, int col) => Board.Parts[row, col];

    public void Bake()
    {
        var r = Board.StartRoutine(B.Bake());
        Assert.True(Host.RunUntil(() => !r.IsRunning, 20), "bake did not end");
    }

    // Pointer in world units, through the main camera (the host takes top-left pixels).
    Vector2 Screen(Vector2 world)
    {
        var s = B.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Host.Engine.Screen.Height - s.Y);
    }

    /// <summary>
    /// Each helper runs a frame after its event, so the game handles press, move and release one at
    /// a time.
    /// </summary>
    public void Down(Vector2 w) { var s = Screen(w); Host.PointerDown(s.X, s.Y); Host.RunFrame(); }
    public void Move(Vector2 w) { var s = Screen(w); Host.PointerMove(s.X, s.Y); Host.RunFrame(); }
    public void Up(Vector2 w) { var s = Screen(w); Host.PointerUp(s.X, s.Y); Host.RunFrame(); }
    public void Click(Vector2 w) { Down(w); Up(w); }

    public void DragWorld(Vector2 from, Vector2 to, int steps = 6)
    {
        Down(from);
        // Starting at 1 makes the last move land exactly on the target before the release.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>Moves a piece's group so the piece sits at a world point.</summary>
    public static void Place(PuzzlePieceInfo p, Vector2 at) => ConnectItem.MoveToPos(p.GetComponent<DragAndDrop>(), at);
}
