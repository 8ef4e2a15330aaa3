/*
 * Checks how a picture is cut into a grid and how its pieces are turned, flipped, scaled and
 * linked. Some tests call the static helpers directly; the others build a board with
 * TestBoard.Make on a headless host, which has to stay alive while the board is read. Rows count
 * up from the bottom of the picture. Side arrays run up, right, down, left, while a piece's
 * markers run right, down, left, up, so an index cannot be carried from one to the other.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using static Jigsaw.Puzzle.PuzzleController;

namespace Jigsaw.Tests.Puzzle;

public class BoardModelTests
{
    /// <summary>
    /// The grid may hold fewer pieces than asked for: 8 becomes 2 by 3, which is 6 pieces, and 100
    /// becomes 8 by 12, which is 96.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 3)]
    [InlineData(8, 2, 3)]
    [InlineData(24, 4, 6)]
    [InlineData(100, 8, 12)]
    [InlineData(1, 1, 1)]
    [InlineData(216, 12, 18)]
    [InlineData(150, 10, 15)]
    public void Grid_from_count(int n, int rows, int columns) =>
        Assert.Equal((rows, columns), CalculateCountItem(n));

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(768, 1024)]
    public void Twenty_four_is_six_by_four_on_either_aspect_with_cells_scaled_to_fit(int w, int h)
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, w, h);
        Assert.Equal(4, t.Board.Rows);
        Assert.Equal(6, t.Board.Columns);
        var p = t.Piece(1, 1);
        var s = p.ScaleHole; // board-oriented cell scale
        // The picture has 100 pixels to a unit and a part is 2.56 units wide, so 1024 by 768 gives
        // 10.24 / 6 / 2.56 = 0.667 across and 7.68 / 4 / 2.56 = 0.75 up.
        Assert.Equal(w / 100f / 6 / 2.56f, s.X, 3);
        Assert.Equal(h / 100f / 4 / 2.56f, s.Y, 3);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(24)]
    [InlineData(100)]
    [InlineData(216)]
    public void Border_sides_flat_and_inner_sides_tab_against_hole(int count)
    {
        var lib = Library();
        var (rows, cols) = CalculateCountItem(count);
        for (int seed = 0; seed < 5; seed++)
        {
            var states = FillStateArray(rows, cols, lib.Parts, new RandomSource(seed));
            for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                var s = states[i, j].GetChangedSide;
                // The wildcard belongs to templates; a laid-out cell has to have settled on a tab,
                // a hole or a flat side.
                Assert.DoesNotContain(Side.any, s);
                Assert.Equal(i == 0, s[2] == Side.flat);
                Assert.Equal(i == rows - 1, s[0] == Side.flat);
                Assert.Equal(j == 0, s[3] == Side.flat);
                Assert.Equal(j == cols - 1, s[1] == Side.flat);
                // Looking left and down is enough: each inner joint is then met once, from its
                // right or upper piece.
                if (j > 0) AssertMate(states[i, j - 1].GetChangedSide[1], s[3]);
                if (i > 0) AssertMate(states[i - 1, j].GetChangedSide[0], s[2]);
            }
        }
    }

    static void AssertMate(Side a, Side b) =>
        Assert.True((a, b) is (Side.convex, Side.recess) or (Side.recess, Side.convex), $"{a} against {b}");

    internal static ShapeLibrary Library()
    {
        // The library is read while a host is running, but callers go on using its part data after
        // the host is disposed.
        using var host = new HeadlessHost();
        return ShapeLibrary.Shared ?? throw new InvalidOperationException("shape library missing");
    }

    [Fact]
    public void Shipped_library_covers_every_cell()
    {
        var lib = Library();
        Assert.True(lib.IsComplete, ShapeLibrary.Describe(lib.Uncovered));
        Assert.Equal(21, lib.Parts.Count);
    }

    [Fact]
    public void A_library_without_a_fitting_template_gives_a_clear_error_not_a_crash()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, build: false);
        // Drop the only all-flat template: a one-piece board can no longer be cut.
        t.Board._dictionaryParts = t.Board._dictionaryParts.Where(p => !p.id.All(s => s == Side.flat)).ToList();
        Assert.NotEmpty(ShapeLibrary.FindUncovered(t.Board._dictionaryParts));
        // A one-piece board needs four flat sides at row 0, column 0. Without such a template
        // Build returns false and names the cell, and it must leave no pieces or child objects
        // behind.
        Assert.False(t.B.Build(1, out var error));
        Assert.Contains("row 0, column 0", error);
        Assert.Empty(t.Board.Parts);
        Assert.Equal(0, t.Board._partsContent!.ChildCount);
    }

    [Fact]
    public void Array_transforms()
    {
        int[] a = { 0, 1, 2, 3 };
        // A positive step moves entries towards the end and wraps the last to the front. The flips
        // swap right with left (1 and 3) or up with down (0 and 2).
        Assert.Equal(new[] { 3, 0, 1, 2 }, VedurivState.Rotate(a, 1));
        Assert.Equal(new[] { 1, 2, 3, 0 }, VedurivState.Rotate(a, -1));
        Assert.Equal(new[] { 0, 3, 2, 1 }, VedurivState.FlipX(a));
        Assert.Equal(new[] { 2, 1, 0, 3 }, VedurivState.FlipY(a));
        var st = new VedurivState(new[] { Side.convex, Side.flat, Side.recess, Side.flat }, Direction.down, true, false);
        // The sides at places 1 and 3 are both flat, so flipX alone would not change this id. The
        // result equals the id shifted one place towards the front, as by Rotate with -1.
        Assert.Equal(new[] { Side.flat, Side.recess, Side.flat, Side.convex }, st.GetChangedSide);
        Assert.Equal(new[] { 0, 1, 2, 3 }, a);
    }

    [Theory]
    [InlineData(Side.any, Side.recess, true)]
    [InlineData(Side.any, Side.convex, true)]
    [InlineData(Side.any, Side.flat, false)]
    [InlineData(Side.recess, Side.convex, false)]
    [InlineData(Side.flat, Side.flat, true)]
    public void Fit_rule(Side a, Side b, bool fits)
    {
        // Three places are equal, so the answer rests on the first. The wildcard matches a tab or
        // a hole but not a flat edge, and the order of the arguments makes no difference.
        var x = new[] { a, Side.flat, Side.flat, Side.flat };
        var y = new[] { b, Side.flat, Side.flat, Side.flat };
        Assert.Equal(fits, PuzzleController.Equals(x, y));
        Assert.Equal(fits, PuzzleController.Equals(y, x));
    }

    [Fact]
    public void One_piece_board_has_four_flat_sides_and_no_active_marker()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 1);
        var p = t.Piece(0, 0);
        Assert.All(p._state.GetChangedSide, s => Assert.Equal(Side.flat, s));
        Assert.Empty(p.ActiveSidePart);
    }

    [Fact]
    public void Quarter_turned_pieces_swap_flips_and_scales_and_keep_markers_in_board_orientation()
    {
        using var host = new HeadlessHost();
        // Cells of 1.707 by 1.5 units are not square, so a scale taken from the wrong axis shows
        // up.
        var t = TestBoard.Make(host, 24, 1024, 600, seed: 3);
        var turned = t.Board.AllPieces().Where(p => p.setRotateon % 180 != 0).ToList();
        // Without a quarter-turned piece the swapped branches below would go untested.
        Assert.NotEmpty(turned);
        float cellW = 10.24f / 6, cellH = 6f / 4;
        foreach (var p in t.Board.AllPieces())
        {
            bool q = p.setRotateon % 180 != 0;
            // After a quarter turn a piece's own x axis lies along the board's vertical, so the
            // flips trade places and the x scale comes from the cell height: 1.5 / 2.56 = 0.586
            // instead of 0.667.
            Assert.Equal(q ? p._state.flipY : p._state.flipX, p.flipX);
            Assert.Equal(q ? p._state.flipX : p._state.flipY, p.flipY);
            var ls = p.Transform.LocalScale;
            Assert.Equal(q ? cellH / 2.56f : cellW / 2.56f, ls.X, 3);
            Assert.Equal(-p.setRotateon, p.Transform.Rotation, 3);
            // Marker "right" on the board's right, "down" below, and so on, at the body edge.
            var c = TestBoard.Pos(p);
            var m = p._sidePart.Select(TestBoard.Pos).ToArray();
            Assert.Equal(c + new Vector2(cellW / 2, 0), m[0], new V2(1e-3f));
            Assert.Equal(c + new Vector2(0, -cellH / 2), m[1], new V2(1e-3f));
            Assert.Equal(c + new Vector2(-cellW / 2, 0), m[2], new V2(1e-3f));
            Assert.Equal(c + new Vector2(0, cellH / 2), m[3], new V2(1e-3f));
        }
    }

    [Fact]
    public void Neighbour_markers_face_each_other_and_border_markers_stay_off()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 6; j++)
        {
            var p = t.Piece(i, j);
            if (j > 0)
            {
                var l = t.Piece(i, j - 1);
                // The link has to hold from both ends, and the two markers share one spot on the
                // common edge.
                Assert.Same(l._sidePart[0], p._sidePart[2]._otherSidePart);
                Assert.Same(p._sidePart[2], l._sidePart[0]._otherSidePart);
                Assert.Equal(TestBoard.Pos(l._sidePart[0]), TestBoard.Pos(p._sidePart[2]), new V2(1e-3f));
            }
            if (i > 0) Assert.Same(t.Piece(i - 1, j)._sidePart[3], p._sidePart[1]._otherSidePart);
            // A marker on the picture's edge has no partner, so it is switched off and its number
            // is -1.
            if (j == 0) { Assert.False(p._sidePart[2].GameObject.ActiveSelf); Assert.Equal(-1, p._sidePart[2].NumberPart); }
            if (i == 3) { Assert.False(p._sidePart[3].GameObject.ActiveSelf); Assert.Equal(-1, p._sidePart[3].NumberPart); }
        }
    }

    [Fact]
    public void Saved_grid_rebuilds_its_own_rows_columns_turns_and_flips()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 8, build: false);
        var lib = t.Board._dictionaryParts;
        var saved = FillStateArray(2, 4, lib, new RandomSource(9));
        t.Board.countItems = 8; // its own grid would be 3 x 2
        t.Board.CreatePuzzl(saved);
        Assert.Equal(2, t.Board.Rows);
        Assert.Equal(4, t.Board.Columns);
        for (int i = 0; i < 2; i++)
        for (int j = 0; j < 4; j++)
        {
            var st = t.Piece(i, j)._state;
            Assert.Equal(saved[i, j].id, st.id);
            Assert.Equal(saved[i, j]._direction, st._direction);
            Assert.Equal(saved[i, j].flipX, st.flipX);
            Assert.Equal(saved[i, j].flipY, st.flipY);
            // The first library entry with these sides is drawn.
            Assert.Same(lib.First(p => PuzzleController.Equals(p.id, st.id!)), t.Piece(i, j)._puzzlePart);
        }
        // The saved array's shape wins over the count: four columns give 10.24 / 4 / 2.56 = 1,
        // where three would give 1.333.
        Assert.Equal(10.24f / 4 / 2.56f, t.Piece(0, 0).ScaleHole.X, 3);
    }

    [Fact]
    public void Picture_window_of_a_piece_covers_its_cell_and_tabs()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        foreach (var p in t.Board.AllPieces())
        {
            // Numbers run along the rows from the bottom: piece 8 is row 1, column 2.
            int i = p.NumberPart / 6, j = p.NumberPart % 6;
            var hole = p.SizeHoleSprite;
            // The window is in fractions of the picture. A hole 256 wide spans one column, 1/6,
            // and a tab on the left or below moves the window's start back by the tab's share.
            Assert.Equal(hole.X / 256f / 6, p.materialScale.X, 4);
            Assert.Equal(j / 6f - p.SizeConvex(Direction.left) / 256f / 6, p.materialPos.X, 4);
            Assert.Equal(i / 4f - p.SizeConvex(Direction.down) / 256f / 4, p.materialPos.Y, 4);
        }
    }
}

internal sealed class V2(float tol) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tol && MathF.Abs(a.Y - b.Y) <= tol;
    /// <summary>
    /// Vectors that count as equal must not differ in hash, and with a tolerance a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
