/*
 * Tests the hint on a board built without the game's scenes, so each test can lay out groups by
 * hand. Board spreads the pieces apart, Group joins chosen cells at a chosen place and turn, and
 * Hint then adds the glow and hint components, which act on the board as it stands when StartHelp
 * is called. Find calls the bare choice of pieces and needs no components. The last class repeats
 * the idea with pieces lying in the tray, where the hint scrolls instead of moving the camera.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>The hint on a headless board: which piece it picks, where its glow goes, how it widens the camera and when it ends.</summary>
public class HintTests
{
    // 24 pieces: 4 rows of 6.
    static TestBoard Board(HeadlessHost host, bool rotate = false)
    {
        // The pieces are set upright in a row 10 apart, piece 0 at (100, 100) and piece 23 at
        // (330, 100), far from the places where the tests build their groups. ChangePartState is
        // not called for them, so they stay single.
        var t = TestBoard.Make(host, 24, rotate: rotate);
        t.Bake();
        foreach (var p in t.Board.AllPieces())
        {
            Upright(p);
            TestBoard.Place(p, new Vector2(100 + p.NumberPart * 10, 100));
        }
        return t;
    }

    /// <summary>
    /// Takes away the piece's own starting turn, so that a turn of 0 means standing as in the
    /// finished picture whatever setRotateon holds.
    /// </summary>
    static void Upright(PuzzlePieceInfo p, float turn = 0) => p.Transform.Rotation = -p.setRotateon + turn;

    /// <summary>Joins the cells into one group at a place, all turned alike.</summary>
    static void Group(TestBoard t, Vector2 at, float turn, params (int R, int C)[] cells)
    {
        // The first cell goes to the given place and the others keep their solved distance from
        // it, turned with the group. At 90 degrees a neighbour one unit to the right, (1, 0), is
        // placed at (0, 1).
        var o = t.Board.SolvedPosition(cells[0].R, cells[0].C);
        var r = Matrix3x2.CreateRotation(turn * MathF.PI / 180);
        foreach (var (row, col) in cells)
        {
            var p = t.Piece(row, col);
            Upright(p, turn);
            TestBoard.Place(p, at + Vector2.Transform(t.Board.SolvedPosition(row, col) - o, r));
            // This call does the joining, so it has to follow the piece's turn and place.
            t.Board.ChangePartState(p.GameObject);
        }
        // Fails when the listed cells do not hang together side by side, before a test can draw
        // conclusions from a broken group.
        Assert.Equal(cells.Length, t.Piece(cells[0].R, cells[0].C).GetComponent<ConnectItem>()!.count);
    }

    /// <summary>
    /// Piece numbers run row by row: with 6 columns, number 15 is row 2, column 3.
    /// </summary>
    static (int R, int C) Cell(TestBoard t, PuzzlePieceInfo p) => (p.NumberPart / t.Board.Columns, p.NumberPart % t.Board.Columns);

    /// <summary>
    /// Unless a test says otherwise, each piece counts as lying on the board. The two markers must
    /// name each other's pieces, which shows that they are the two halves of one joint.
    /// </summary>
    static (SidePart Big, SidePart Small) Find(TestBoard t, int seed, Func<PuzzlePieceInfo, bool>? onBoard = null)
    {
        Assert.True(HelpFindPart.FindPart(t.Board, new RandomSource(seed), onBoard ?? (_ => true), out var big, out var small));
        Assert.Equal(big!._number, small!._thisObj!.NumberPart);
        Assert.Equal(small._number, big._thisObj!.NumberPart);
        return (big, small);
    }

    /// <summary>
    /// Each row holds the groups to build, the cells where the hint may start and the cells it must
    /// not offer. In the last row all three groups have two pieces, so the first one met starts;
    /// its neighbours 1,0 and 1,1 lie in pairs, which leaves 0,2 as the only answer.
    /// </summary>
    public static IEnumerable<object[]> Ties => new[]
    {
        // Two groups of three: the first met in row-major order (row 0 before row 2) starts.
        new object[] { new[] { "0,0 0,1 0,2", "2,3 2,4 2,5" }, "0,0 0,1 0,2", "" },
        // A larger group later in the walk wins over a smaller one met first.
        new object[] { new[] { "0,0 0,1", "2,3 2,4 2,5" }, "2,3 2,4 2,5", "" },
        // The neighbour in a pair is never taken while single neighbours are there.
        new object[] { new[] { "1,1 1,2 1,3", "2,2 2,3" }, "1,1 1,2 1,3", "2,2 2,3" },
        // All neighbours but one lie in pairs: the single one is always taken.
        new object[] { new[] { "0,0 0,1", "1,0 2,0", "1,1 2,1" }, "0,0 0,1", "1,0 2,0 1,1 2,1" },
    };

    /// <summary>
    /// Leaving out empty entries lets a row that forbids no cells come out as an empty array
    /// instead of failing in the parse.
    /// </summary>
    static (int, int)[] Cells(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(c => c.Split(',')).Select(a => (int.Parse(a[0]), int.Parse(a[1]))).ToArray();

    [Theory]
    [MemberData(nameof(Ties))]
    public void The_hint_fits_the_first_largest_group_and_a_neighbour_of_the_smallest_group(string[] groups, string start, string never)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        // The groups start 20 apart, at x = -40, -20 and 0, so that none of them joins another by
        // accident.
        for (int g = 0; g < groups.Length; g++) Group(t, new Vector2(-40 + g * 20, -40), 0, Cells(groups[g]));
        var startCells = Cells(start).ToHashSet();
        var neverCells = Cells(never).ToHashSet();
        var chosen = new HashSet<(int, int)>();
        // The seed drives only the random choice among equals, so the rules must hold for each of
        // the 60 seeds.
        for (int seed = 0; seed < 60; seed++)
        {
            var (big, small) = Find(t, seed);
            Assert.Contains(Cell(t, big._thisObj!), startCells);
            var n = Cell(t, small._thisObj!);
            Assert.DoesNotContain(n, neverCells);
            Assert.DoesNotContain(n, startCells);
            chosen.Add(n);
        }
        // Ties between equal neighbours are broken at random, so more than one shows up.
        int singles = startCells.SelectMany(c => new[] { (c.Item1 + 1, c.Item2), (c.Item1 - 1, c.Item2), (c.Item1, c.Item2 + 1), (c.Item1, c.Item2 - 1) })
            .Distinct().Count(c => c.Item1 is >= 0 and < 4 && c.Item2 is >= 0 and < 6 && !startCells.Contains(c) && !neverCells.Contains(c));
        // Both counts are capped at 2. One free neighbour must be the only one chosen, while
        // several must show at least two. In the first row the start group has four: 1,0, 1,1, 1,2
        // and 0,3.
        Assert.Equal(Math.Min(singles, 2), Math.Min(chosen.Count, 2));
    }

    [Fact]
    public void Without_groups_any_piece_on_the_board_can_start_and_a_tray_full_of_pieces_still_gives_one()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var starts = new HashSet<int>();
        // With no groups all 24 pieces are equal, and 400 seeds give each of them ample chances to
        // come up.
        for (int seed = 0; seed < 400; seed++) starts.Add(Find(t, seed).Big._thisObj!.NumberPart);
        Assert.Equal(24, starts.Count);

        // Only the pieces of row 3 lie on the board: only they start.
        var onBoard = new Func<PuzzlePieceInfo, bool>(p => p.NumberPart / 6 == 3);
        for (int seed = 0; seed < 60; seed++) Assert.True(onBoard(Find(t, seed, onBoard).Big._thisObj!));
        // None on the board: some piece still starts.
        Find(t, 1, _ => false);
    }

    [Fact]
    public void A_board_in_one_group_has_no_hint()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        // Listed row by row, so each piece after the first is placed beside one that is already
        // there.
        var all = Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 6).Select(c => (r, c))).ToArray();
        Group(t, Vector2.Zero, 0, all);
        // With all sides joined there is no pair left to offer, so the answer is false and both
        // results are null.
        Assert.False(HelpFindPart.FindPart(t.Board, new RandomSource(3), _ => true, out var big, out var small));
        Assert.Null(big);
        Assert.Null(small);
    }

    static HelpFindPart Hint(TestBoard t)
    {
        // Created before the hint, which needs it as a reference. The pulse test relies on two of
        // these numbers: half a second for each change and a lowest opacity of 0.2.
        var glow = (GlowCreator)t.Board.GameObject.AddComponent(new GlowCreator
        {
            _glow = new[] { HintArt.FlatGlow, HintArt.KnobGlow, HintArt.KnobGlow }, _angle = HintArt.CornerGlow, _topMaterial = HintViews.TopMaterial(),
            _secChangeColor = 0.5f, _minTransparent = 0.2f, _particlePref = HintViews.Stars,
        });
        var hint = (HelpFindPart)t.Board.GameObject.AddComponent(new HelpFindPart
        {
            puzzleController = t.Board, _puzzleController = t.Board, _glowCrteator = glow, _zoomScene = t.B.Zoom, _zoomingTouch = t.B.Pinch, _mixAnim = t.B.MixAnim,
        });
        // One frame lets the new components start before a test calls StartHelp.
        t.Host.RunFrame();
        return hint;
    }

    static Vector2 P(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>
    /// Brings a turn into 0 to 359 so that equal directions compare equal. The remainder keeps the
    /// sign in C#, so 360 is added and the remainder taken again: -90 becomes 270 and 360 becomes
    /// 0.
    /// </summary>
    static int Wrap(float a) => ((int)MathF.Round(a) % 360 + 360) % 360;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 90)]
    [InlineData(90, 0)]
    [InlineData(180, 270)]
    [InlineData(270, 180)]
    public void The_target_glow_lies_where_the_piece_joins_turned_as_its_group_stands(float groupTurn, float pieceTurn)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        Group(t, new Vector2(-30, -30), groupTurn, (1, 1), (1, 2), (2, 1), (2, 2));
        // Only the single pieces are turned; the group keeps its own turn, so the two can differ.
        foreach (var p in t.Board.AllPieces()) if (p.GetComponent<ConnectItem>()!.count == 1) Upright(p, pieceTurn);
        var hint = Hint(t);
        Assert.True(hint.StartHelp());
        var big = hint.BigPart!._thisObj!; var small = hint.SmallPart!._thisObj!;
        var (br, bc) = Cell(t, big); var (sr, sc) = Cell(t, small);
        var r = Matrix3x2.CreateRotation(groupTurn * MathF.PI / 180);
        // The place is worked out separately from the hint: from the group's piece, go the solved
        // distance to the hinted piece, turned with the group. At 90 degrees a right-hand
        // neighbour therefore belongs above.
        var want = TestBoard.Pos(big) + Vector2.Transform(t.Board.SolvedPosition(sr, sc) - t.Board.SolvedPosition(br, bc), r);
        var glow = t.Board.GetComponent<GlowCreator>()!;
        Assert.Equal(want, P(glow.BigGlow!.Transform), new V2(1e-3f));
        // The copy of the piece at the place stands as the piece will once joined.
        var top = glow.BigGlow!.Transform.Find("top")!;
        // Takes the piece's present turn out of its image and puts the group's in. With a group at
        // 0 and a piece at 90, an image drawn at 90 must be shown at 0.
        Assert.Equal(Wrap(small.Image.Transform.Rotation - pieceTurn + groupTurn), Wrap(top.Rotation));
        Assert.Equal(TestBoard.Pos(small), P(glow.SmallGlow!.Transform), new V2(1e-3f));
        // Each glow hangs under its own piece, so it goes along when the piece or the group is
        // dragged.
        Assert.Same(small.Transform, glow.SmallGlow!.Transform.Parent);
        Assert.Same(big.Transform, glow.BigGlow!.Transform.Parent);
    }

    [Theory]
    [InlineData(false, 8)]  // a single piece: four sides and four corners
    [InlineData(true, 10)]  // a pair one above the other: six outer sides and four corners
    public void The_glow_outlines_the_outer_sides_of_the_hinted_pieces_group(bool pair, int glows)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        Group(t, new Vector2(-30, -30), 0, (0, 0), (0, 1));
        // Every neighbour of the first group in a pair of its own: the hinted piece comes with its pair.
        if (pair)
        {
            // The start pair has three neighbours, 1,0, 1,1 and 0,2. Each of them gets a partner,
            // so whichever is picked brings a vertical or horizontal pair with the same outline
            // count.
            Group(t, new Vector2(0, -30), 0, (1, 0), (2, 0));
            Group(t, new Vector2(10, -30), 0, (1, 1), (2, 1));
            Group(t, new Vector2(20, -30), 0, (0, 2), (0, 3));
        }
        var hint = Hint(t);
        for (int seed = 0; seed < 5; seed++)
        {
            // StartHelp draws from the engine's random source, so a new seed can lead to another
            // neighbour; the number of glows must stay the same for each.
            host.Engine.Random.Reseed(seed);
            Assert.True(hint.StartHelp());
            var glow = t.Board.GetComponent<GlowCreator>()!;
            int n = 0;
            // Only children named glow belong to the outline, so anything else under the same
            // parent is left out of the count.
            for (int i = 0; i < glow.SmallGlow!.Transform.ChildCount; i++) n += glow.SmallGlow.Transform.GetChild(i).GameObject.Name == "glow" ? 1 : 0;
            Assert.Equal(pair ? 2 : 1, hint.SmallPart!._thisObj!.GetComponent<ConnectItem>()!.count);
            Assert.Equal(glows, n);
            // Under the piece, one order below it; the bright copy one above.
            var order = hint.SmallPart._thisObj.Image.SortingOrder;
            Assert.Equal(order + 1, glow._topSprite!.SortingOrder);
            Assert.All(glow._glowParts.Take(glows), g => Assert.Equal(order - 1, g.SortingOrder));
        }
    }

    [Fact]
    public void The_glow_pulses_between_full_and_its_lowest_opacity_and_a_new_hint_replaces_it()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        Group(t, new Vector2(-30, -30), 0, (1, 1), (1, 2));
        var hint = Hint(t);
        Assert.True(hint.StartHelp());
        var glow = t.Board.GetComponent<GlowCreator>()!;
        var first = glow.SmallGlow;
        var seen = new List<float>();
        // Ninety frames cover a full fall and rise, about 30 frames each, and the start of the
        // next fall.
        for (int f = 0; f < 90; f++) { host.RunFrame(); seen.Add(glow._glowParts[0].Color.A); }
        // The lowest value is the 0.2 set in Hint. Both ranges leave a little room, because a
        // frame need not fall exactly on the turning point.
        Assert.InRange(seen.Min(), 0.2f, 0.25f);
        Assert.InRange(seen.Max(), 0.95f, 1f);
        // Down over the first half second, back up over the next.
        Assert.True(seen[25] < seen[5] && seen[55] > seen[35]);

        // Started again without a reset in between, so StartHelp itself has to clear away the old
        // glow. The frame after it lets the old objects be destroyed before they are looked for.
        Assert.True(hint.StartHelp());
        host.RunFrame();
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, glow.SmallGlow);
        Assert.Equal(1, CountNamed(t, "smallGlowParent"));
        Assert.Equal(1, CountNamed(t, "bigGlowParent"));
    }

    static int CountNamed(TestBoard t, string name) => t.Board.GetComponentsInChildren<ParentGlow>().Count(p => p.GameObject.Name == name && !p.GameObject.IsDestroyed);

    // Joins a piece to the hinted pair's own pieces or to an unrelated one.
    static void JoinPair(TestBoard t, PuzzlePieceInfo stay, PuzzlePieceInfo move)
    {
        // The moved piece is set beside the other at its solved distance with no turn applied, so
        // both must stand upright. ChangePartState then joins them as a drop would.
        var (sr, sc) = Cell(t, stay); var (mr, mc) = Cell(t, move);
        TestBoard.Place(move, TestBoard.Pos(stay) + t.Board.SolvedPosition(mr, mc) - t.Board.SolvedPosition(sr, sc));
        t.Board.ChangePartState(move.GameObject);
        Assert.True(move.GetComponent<ConnectItem>()!.IsConnected(stay.GetComponent<ConnectItem>()!));
    }

    [Fact]
    public void The_hint_survives_one_other_join_goes_at_the_second_and_at_once_at_its_own()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        Group(t, new Vector2(-30, -30), 0, (1, 1), (1, 2), (1, 3));
        var hint = Hint(t);
        Assert.True(hint.StartHelp());
        var glow = t.Board.GetComponent<GlowCreator>()!;
        // The hinted group is 1,1 to 1,3. Neither this pair nor the next, 0,4 and 0,5, holds any
        // of its neighbours, so both count as joins that have nothing to do with the hint.
        JoinPair(t, t.Piece(3, 4), t.Piece(3, 5));
        Assert.True(hint.HelpNow);
        Assert.NotNull(glow.SmallGlow);
        JoinPair(t, t.Piece(0, 4), t.Piece(0, 5));
        Assert.False(hint.HelpNow);
        Assert.Null(glow.SmallGlow);

        Assert.True(hint.StartHelp());
        // The group's piece stays and the single one is moved to it, which is the very join the
        // hint asks for.
        JoinPair(t, hint.BigPart!._thisObj!, hint.SmallPart!._thisObj!);
        Assert.False(hint.HelpNow);
        host.RunFrame();
        Assert.Empty(t.Board.GetComponentsInChildren<ParentGlow>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_off_screen_piece_widens_the_camera_with_pinch_blocked_and_the_block_comes_back(bool blockedBefore, bool resetEarly)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var cam = t.B.Camera;
        t.B.Zoom.minSize = 1000;
        Group(t, Vector2.Zero, 0, (1, 1), (1, 2), (2, 1), (2, 2));
        // Every other piece lies far above, out of view.
        foreach (var p in t.Board.AllPieces()) if (p.GetComponent<ConnectItem>()!.count == 1) TestBoard.Place(p, new Vector2(0, cam.WorldView.YMax + 8));
        var hint = Hint(t);
        // At half a second the 10 frames of an early reset fall inside the widening, while the 40
        // frames of the other path go past its end.
        hint._zoomingSec = 0.5f;
        // Set before StartHelp because the hint must give back the value it found. Simply clearing
        // the block at the end would fail the cases that begin with it on.
        t.B.Pinch.BlockZoom = blockedBefore;
        float before = cam.OrthographicSize;
        Assert.True(hint.StartHelp());
        Assert.True(t.B.Pinch.BlockZoom);
        Assert.True(hint.Widening);
        if (resetEarly)
        {
            host.RunFrames(10);
            hint.ResetHelp();
            Assert.False(hint.Widening);
            Assert.Equal(blockedBefore, t.B.Pinch.BlockZoom);
            // A reset stops the camera where it has got to; it does not go back to the earlier
            // size.
            Assert.True(cam.OrthographicSize > before);
            return;
        }
        host.RunFrames(40);
        Assert.False(hint.Widening);
        Assert.Equal(blockedBefore, t.B.Pinch.BlockZoom);
        var small = TestBoard.Pos(hint.SmallPart!._thisObj!);
        var s = cam.WorldToScreenPoint(small);
        // Only the height is checked, since the pieces were moved out of view upwards. One pixel
        // of slack allows for rounding at the edge.
        Assert.InRange(s.Y, -1, host.Engine.Screen.Height + 1);
    }

    [Fact]
    public void A_frame_with_the_pulsing_glow_and_its_sparkles_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        Group(t, new Vector2(-3, -3), 0, (1, 1), (1, 2));
        var hint = Hint(t);
        Assert.True(hint.StartHelp());
        // Lets the glow and the sparkles get going first, so that what they allocate at the start
        // is not measured.
        host.RunFrames(120);
        Assert.True(hint.HelpNow);
        // Makes sure there are live particles; a count of zero bytes would mean little if nothing
        // was being drawn.
        Assert.True(hint.SmallPart!._thisObj!.GetComponentsInChildren<ParticleSystem>().Single().ParticleCount > 0);
        long least = Allocations.LeastOverFrames(host);
        Assert.True(least == 0, $"{least / 60.0:F0} bytes per frame");
    }
}

/// <summary>The hint with the tray: a hinted piece in the tray is scrolled into view instead of widening the camera.</summary>
public class HintTrayTests
{
    [Fact]
    public void A_hinted_piece_far_along_the_tray_is_scrolled_into_view_and_the_camera_stays()
    {
        using var host = new HeadlessHost();
        // So many pieces make the tray longer than the window is wide, which leaves some of them
        // out of view.
        var t = TrayBoard.Make(host, 216);
        var board = t.Board;
        int rows = board.Rows, cols = board.Columns;
        // A pair in the top-right corner of the picture, in the middle of the view: its neighbours come last in the tray.
        var a = t.T.Piece(rows - 1, cols - 2); var b = t.T.Piece(rows - 1, cols - 1);
        // All pieces are set upright, since the pair below joins only when both stand the same
        // way.
        foreach (var p in board.AllPieces()) p.Transform.Rotation = -p.setRotateon;
        var centre = new Vector2(t.T.B.Camera.Transform.Position.X, t.T.B.Camera.Transform.Position.Y);
        TestBoard.Place(a, centre);
        TestBoard.Place(b, centre + board.SolvedPosition(rows - 1, cols - 1) - board.SolvedPosition(rows - 1, cols - 2));
        board.ChangePartState(b.GameObject);
        Assert.Equal(2, a.GetComponent<ConnectItem>()!.count);
        // Filled after the pair has joined on the board, so the pair stays there and its
        // neighbours go into the tray, as checked below.
        t.Fill();
        // No glow is given here; the test is about the choice and the scrolling. The tray's scroll
        // pane is what the hint moves.
        var hint = (HelpFindPart)board.GameObject.AddComponent(new HelpFindPart
        {
            puzzleController = board, _puzzleController = board, _zoomScene = t.T.B.Zoom, _zoomingTouch = t.T.B.Pinch,
            _mixAnim = t.T.B.MixAnim, _piecePane = t.Tray._scroll,
        });
        host.RunFrame();
        float w = host.Engine.Screen.Width, size = t.T.B.Camera.OrthographicSize;
        // The pair lies in the last row and against the last column, so only three cells touch it:
        // one to the left and two in the row before.
        var neighbours = new[] { t.T.Piece(rows - 1, cols - 3), t.T.Piece(rows - 2, cols - 2), t.T.Piece(rows - 2, cols - 1) };
        Assert.All(neighbours, p => Assert.False(HintTray.OnBoard(p)));
        int scrolled = 0;
        for (int seed = 0; seed < 6; seed++)
        {
            // Back to the start for each seed, or the scroll made for the previous hint could
            // leave the next piece in view already.
            t.Tray.ScrollToStart();
            host.RunFrames(3);
            var before = neighbours.ToDictionary(p => p, p => t.ScreenOf(TestBoard.Pos(p)).X);
            host.Engine.Random.Reseed(seed);
            Assert.True(hint.StartHelp());
            var small = hint.SmallPart!._thisObj!;
            Assert.Contains(small, neighbours);
            // Neither the piece in the tray nor its place beside the pair on the board asks for a wider camera.
            Assert.False(hint.Widening);
            host.RunFrames(3);
            Assert.InRange(t.ScreenOf(TestBoard.Pos(small)).X, 0, w);
            // Compared exactly, because the camera must not have been touched at all.
            Assert.Equal(size, t.T.B.Camera.OrthographicSize);
            // Counts only the pieces that lay beyond the right edge before the hint. At least one
            // is needed, or the check that the piece is in view could pass without any scrolling.
            if (before[small] > w) scrolled++;
        }
        Assert.True(scrolled > 0, "every hinted piece showed already");
    }
}
