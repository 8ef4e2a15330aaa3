/*
 * Follows a board on a headless host from the bake through the mix and back to the solved layout.
 * The asynchronous steps are started with a callback or as a routine, and the tests advance frames
 * until these report completion, within a frame limit so that a stuck step fails instead of
 * hanging. The mix tests bake first, as mixing works here on pieces that already show the atlas.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The board's life after the build: bake, mix, and the way back to the solved places.</summary>
public class BoardFlowTests
{
    [Fact]
    public void Bake_callback_follows_the_bake_and_never_comes_once_the_board_is_gone()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        int calls = 0;
        t.Board.ReplaceToOneTexture(() => calls++);
        // Asked between frames, the bake runs in the next one: its renders need no frame of their own.
        Assert.Equal(0, calls);
        host.RunFrame();
        Assert.Equal(1, calls);
        Assert.Same(t.B.Baker._texture, t.Piece(0, 0).Image.Sprite!.Texture);
        // Further frames show that the callback is not repeated.
        host.RunFrames(3);
        Assert.Equal(1, calls);

        var u = TestBoard.Make(host, 6);
        int late = 0;
        // Destruction takes effect in the next frame. The object reference stays usable after
        // that, so the late request below must be accepted quietly and its callback dropped.
        GameObject.Destroy(u.Board);
        host.RunFrame();
        u.Board.ReplaceToOneTexture(() => late++);
        host.RunFrames(10);
        Assert.Equal(0, late);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mix_spreads_the_pieces_with_colliders_and_input_off_until_it_ends(bool rotate)
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, rotate: rotate);
        t.Bake();
        t.Board.delayBeforeMix = 0.1f;
        var turns = t.Board.AllPieces().Select(p => p.Transform.Rotation).ToArray();
        var cols = t.Board.AllPieces().Select(p => p.GetComponent<Colliders>()!).ToArray();
        // Both flags start true and are combined with AND, so a single frame with a collider on or
        // input free makes them false for good.
        bool done = false, offDuringMix = true, heldDuringMix = true;
        t.Board.MixDelay(() => done = true);
        host.RunFrame();
        for (int f = 0; f < 200 && !done; f++)
        {
            // Sampled before the frame is run: the mix ends inside RunFrame, which may switch
            // colliders and input back on, and the loop then stops without sampling that state.
            offDuringMix &= cols.All(c => !c.Enable);
            heldDuringMix &= t.B.Blocker.IsBlocked;
            host.RunFrame();
        }
        Assert.True(done, "the mix did not end");
        Assert.True(offDuringMix && heldDuringMix);
        Assert.All(cols, c => Assert.True(c.Enable));
        Assert.False(t.B.Blocker.IsBlocked);

        var view = t.B.Camera.WorldView;
        Assert.All(t.Board.AllPieces(), p => Assert.True(view.Contains(TestBoard.Pos(p)), $"piece {p.NumberPart} outside the view"));
        var after = t.Board.AllPieces().Select(p => p.Transform.Rotation).ToArray();
        // With rotation the pieces may end on quarter turns only; without it the angles must equal
        // those noted before the mix.
        if (rotate) Assert.All(after, r => Assert.Equal(0, SidePartWrap(r) % 90, 3));
        else Assert.Equal(turns, after);
    }

    /// <summary>
    /// The remainder keeps the sign of a negative angle, hence the added full turn: -90 becomes
    /// 270, and 360 becomes 0.
    /// </summary>
    static double SidePartWrap(float a) => ((a % 360) + 360) % 360;

    [Fact]
    public void Pieces_go_back_to_their_solved_places_upright_and_the_board_then_finishes_on_a_drop()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6, rotate: true);
        t.Bake();
        t.Board.delayBeforeMix = 0;
        bool mixed = false;
        t.Board.MixDelay(() => mixed = true);
        Assert.True(host.RunUntil(() => mixed, 200));
        var r = t.Board.StartRoutine(t.Board.MovePuzzleToStartPosition());
        Assert.True(host.RunUntil(() => !r.IsRunning, 200));
        for (int i = 0; i < t.Board.Rows; i++)
        for (int j = 0; j < t.Board.Columns; j++)
        {
            var p = t.Piece(i, j);
            Assert.Equal(t.Board.SolvedPosition(i, j), TestBoard.Pos(p), new V2(1e-4f));
            // The baked picture already contains the turn setRotateon, so the transform has to
            // complete it to a full circle: 90 in the picture needs 270 here.
            Assert.Equal(0, SidePartWrap(p.Transform.Rotation + p.setRotateon) % 360, 3);
            Assert.True(p._sizdePartParent!.GameObject.ActiveSelf);
        }
        bool finished = false;
        // Subscribed after the way back, so the finish seen below comes from the ChangePartState
        // calls, which stand in for dropping each piece.
        t.Board.OnFinishGame += () => finished = true;
        foreach (var p in t.Board.AllPieces()) t.Board.ChangePartState(p.GameObject);
        Assert.True(finished);
    }
}
