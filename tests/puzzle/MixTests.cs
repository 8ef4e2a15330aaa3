/*
 * Checks where MixPieceAnim puts pieces and how it gets them there. The first three tests call the
 * two forms of GetRandRountPos directly with a fixed seed, so they need neither a board nor a
 * host. The others build a TestBoard on a HeadlessHost, where time moves on only as frames are
 * run. The two that run the whole mix bake the board and set delayBeforeMix first, then pass
 * MixDelay a callback whose flag tells them when to stop running frames.
 */
using System.Numerics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The board's mixing: the scatter grid, the edge-band draw, the timed move and the start-of-game scatter.</summary>
public class MixTests
{
    public static TheoryData<float, float, float, int> Areas => new()
    {
        // width, height, half piece size, pieces
        { 19.2f, 10.8f, 0.6f, 24 },   // landscape, far more grid than pieces
        { 10.8f, 19.2f, 0.6f, 24 },   // portrait
        { 12f, 16f, 0.9f, 150 },      // more pieces than grid spots: repeats
        { 3f, 3f, 1.2f, 6 },          // barely one spot
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Scatter_grid_covers_the_count_inside_the_area_out_of_the_middle_and_from_under_the_buttons(float w, float h, float s, int n)
    {
        var random = new RandomSource(7);
        // The middle region is two thirds of the width, and half the height plus four half sizes.
        // In the first row that is 12.8 by 7.8; in the last its height, 6.3, is more than the
        // whole area's 3.
        float mW = w - w / 3, mH = h - h / 2 + 4 * s;
        var left = new Vector2(-w / 2 + 2.5f * s, h / 2 - 2 * s);
        var right = new Vector2(w / 2 - 2.5f * s, h / 2 - 2 * s);
        var pos = MixPieceAnim.GetRandRountPos(w, h, mW, mH, s, n, left, right, random);

        Assert.True(pos.Count >= n);
        // Repeats the grid's column count to know how wide one step is. The first row gives 18 /
        // 1.2 = 15 columns, 1.2 apart; in the last 0.6 / 2.4 truncates to 0, so Max keeps one
        // column and the division below stays finite.
        int cols = Math.Max(1, (int)((w - 2 * s) / (2 * s)));
        float stepX = (w - 2 * s) / cols;
        foreach (var p in pos)
        {
            Assert.InRange(p.X, -w / 2, w / 2);
            Assert.InRange(p.Y, s - h / 2 - 1e-4f, h / 2 - s + 1e-3f);
            // Out of the middle region, but for its first column (one time in two) and the jitter at its right edge.
            bool inMiddle = -mH / 2 < p.Y && p.Y < mH / 2 && -mW / 2 < p.X && p.X < mW / 2 - stepX / 2;
            // A spot inside the region passes only if one step to its left is already outside,
            // which makes it the region's first column.
            if (inMiddle) Assert.True(p.X - stepX < -mW / 2 + 1e-3f, $"{p} lies in the middle region");
            if (p.Y - s > left.Y) Assert.True(p.X >= left.X && p.X <= right.X, $"{p} lies under a button");
        }
    }

    [Fact]
    public void Scatter_grid_repeats_only_grid_positions_once_it_runs_out()
    {
        // A middle region of zero size shuts out no spot, so the whole grid is open and 40 pieces
        // must share it.
        var pos = MixPieceAnim.GetRandRountPos(6, 6, 0, 0, 1, 40, new Vector2(-3, 3), new Vector2(3, 3), new RandomSource(3));
        // Distinct compares the floats exactly, so a repeat that was moved even slightly would
        // count as a new spot and break the 9 below.
        var grid = pos.Distinct().ToList();
        Assert.Equal(40, pos.Count);
        Assert.Equal(9, grid.Count);     // 3 × 3 spots on a 6 × 6 area with pieces of size 2
        Assert.All(pos, p => Assert.Contains(p, grid));
    }

    [Fact]
    public void Edge_band_draw_stays_in_the_outer_band()
    {
        var random = new RandomSource(11);
        const float w = 12, h = 18, s = 1;
        for (int i = 0; i < 500; i++)
        {
            var p = MixPieceAnim.GetRandRountPos(w, h, s, random);
            // One axis in the outer third is enough. Here that means |X| of at least 4 or |Y| of
            // at least 6, while the ranges below cap them at 5 and 8, one half size short of the
            // edge.
            Assert.True(MathF.Abs(p.X) >= w / 3 - 1e-4f || MathF.Abs(p.Y) >= h / 3 - 1e-4f, $"{p}");
            Assert.InRange(MathF.Abs(p.X), 0, w / 2 - s + 1e-4f);
            Assert.InRange(MathF.Abs(p.Y), 0, h / 2 - s + 1e-4f);
        }
    }

    [Fact]
    public void Move_with_every_piece_in_place_ends_at_once_without_the_hold()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        var pieces = t.Board.AllPieces().ToList();
        var here = pieces.Select(TestBoard.Pos).ToArray();
        // Stepping the enumerator by hand runs no host frame. The blocker is read after each
        // yield, so a single step that yields with the block up is enough to turn this true.
        bool held = false;
        var blocker = t.B.Blocker;
        var e = t.B.MixAnim.Move(pieces, here, null, 0.7f);
        while (e.MoveNext()) held |= blocker.IsBlocked;
        Assert.False(held);
    }

    [Fact]
    public void Overlapping_moves_keep_the_block_up_until_both_end_and_land_exactly()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        var pieces = t.Board.AllPieces().ToList();
        var a = pieces.Take(3).ToList();
        var b = pieces.Skip(3).ToList();
        var ta = a.Select(p => TestBoard.Pos(p) + new Vector2(1, 2)).ToArray();
        var tb = b.Select(p => TestBoard.Pos(p) - new Vector2(2, 1)).ToArray();
        // This move starts first and is the shorter one, so it ends while the second is still
        // running. That gives the moment at which a block simply cleared by the first to finish
        // would show.
        var ra = t.Board.StartRoutine(t.B.MixAnim.Move(a, ta, new float[] { 90, 180, 270 }, 0.3f));
        host.RunFrames(5);
        var rb = t.Board.StartRoutine(t.B.MixAnim.Move(b, tb, null, 0.7f));
        Assert.True(host.RunUntil(() => !ra.IsRunning, 100));
        Assert.True(rb.IsRunning);
        Assert.True(t.B.Blocker.IsBlocked);
        Assert.True(host.RunUntil(() => !rb.IsRunning, 100));
        Assert.False(t.B.Blocker.IsBlocked);
        for (int i = 0; i < 3; i++)
        {
            // Vector2 equality has no tolerance, so the last step has to set the target itself and
            // not a value interpolated close to it.
            Assert.Equal(ta[i], TestBoard.Pos(a[i]));
            Assert.Equal(tb[i], TestBoard.Pos(b[i]));
            Assert.True(a[i]._sizdePartParent!.GameObject.ActiveSelf);
        }
        Assert.Equal(new float[] { 90, 180, 270 }, a.Select(p => p.Transform.Rotation));
    }

    [Fact]
    public void Mix_raises_start_before_its_delay_and_end_after_the_move()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        t.Bake();
        t.Board.delayBeforeMix = 0.5f;
        var log = new List<string>();
        t.B.MixAnim.OnStartMix += () => log.Add("start");
        // The handler records how many Hold marks stand at the instant the event is raised. "end
        // 1" therefore proves the hold is still up while listeners run, and the last assertion
        // proves it is gone once the mix is done.
        t.B.MixAnim.OnEndMix += () => log.Add("end " + t.B.Blocker._mark.Count(m => m == MixPieceAnim.Hold));
        bool done = false;
        t.Board.MixDelay(() => done = true);
        host.RunFrame();
        Assert.Equal(new[] { "start" }, log);
        var before = t.Board.AllPieces().Select(TestBoard.Pos).ToArray();
        host.RunFrames(20);   // within the delay nothing moves
        Assert.Equal(before, t.Board.AllPieces().Select(TestBoard.Pos).ToArray());
        Assert.True(host.RunUntil(() => done, 200));
        Assert.Equal(new[] { "start", "end 1" }, log);
        Assert.DoesNotContain(MixPieceAnim.Hold, t.B.Blocker._mark);
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]
    public void Mixed_pieces_lie_inside_the_view_spread_over_distinct_spots(int sw, int sh)
    {
        using var host = new HeadlessHost(width: sw, height: sh);
        var t = TestBoard.Make(host, 24);
        t.Bake();
        t.Board.delayBeforeMix = 0;
        bool done = false;
        t.Board.MixDelay(() => done = true);
        Assert.True(host.RunUntil(() => done, 200));
        var view = t.B.Camera.WorldView;
        var pos = t.Board.AllPieces().Select(TestBoard.Pos).ToList();
        var std = PuzzlePieceInfo.StandatrSize;
        var hole = t.Board.AllPieces().First().ScaleHole;
        // Half the longer side of a piece, holes included, at board scale. When X is the longer,
        // std.X cancels out and leaves MaxStandartWidth * hole.X / 200.
        float reach = MathF.Max(std.X * hole.X, std.Y * hole.Y) / 100 / 2 * PuzzlePieceInfo.MaxStandartWidth / std.X;
        foreach (var p in pos)
        {
            Assert.InRange(p.X, view.XMin + reach - 1e-3f, view.XMax - reach + 1e-3f);
            Assert.InRange(p.Y, view.YMin + reach - 1e-3f, view.YMax - reach + 1e-3f);
        }
        // Rounding to three decimals keeps tiny float differences from passing two pieces on one
        // spot off as two spots.
        Assert.Equal(pos.Count, pos.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Distinct().Count());
    }
}
