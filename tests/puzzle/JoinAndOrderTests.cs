/*
 * Checks what a drop does: which pieces join and where they snap, when the puzzle is finished, and
 * in which order pieces are drawn. A release runs the join step first, which links ConnectItems,
 * updates counts and adds to the progress; the order controller then rearranges the OrderIndex
 * values by the new groups. Small boards with known positions pin down single rules. The random
 * tests run the real code beside plain models, JoinRules and OrderRules, and compare the two after
 * each step, with fixed seeds so that a failure can be repeated.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

public class JoinAndOrderTests
{
    // 24 pieces of a 10.24 x 7.68 picture: cells of 1.7067 x 1.92 units.
    const float CellW = 10.24f / 6, CellH = 7.68f / 4;

    static TestBoard Board(HeadlessHost host, int count = 24)
    {
        var t = TestBoard.Make(host, count);
        t.Bake();
        // Spread every piece far apart so only the pieces a test moves can meet.
        foreach (var p in t.Board.AllPieces())
            TestBoard.Place(p, new Vector2(100 + p.NumberPart * 10, 100));
        return t;
    }

    /// <summary>
    /// A solved piece's rotation cancels its setRotateon. The extra is the number of degrees away
    /// from that, so two pieces with equal extra are turned alike whatever their own setRotateon.
    /// </summary>
    static void Upright(PuzzlePieceInfo p, float extra = 0) => p.Transform.Rotation = -p.setRotateon + extra;

    /// <summary>
    /// The nudge is offCells of a cell's width across and half of that up: 0.15 moves b by (0.256,
    /// 0.128), about 0.29 units, and joins, while 0.45 moves it by (0.768, 0.384), about 0.86, and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0, 0, false, true)]
    [InlineData(0.15f, 0, 0, false, true)]      // within about a fifth of a piece
    [InlineData(0.45f, 0, 0, false, false)]     // beyond it
    [InlineData(0.1f, 0, -90, false, false)]    // one upright, one a quarter turn off
    [InlineData(0.1f, -90, -90, false, true)]   // both turned alike: the pair lies one above the other
    [InlineData(0.1f, 0, 0, true, true)]        // neighbours in a column, upright
    [InlineData(0.1f, -90, -90, true, true)]    // a column turned: the pair lies side by side
    [InlineData(0.1f, 90, 90, true, true)]      // the same, turned the other way
    public void Join_needs_the_radius_and_equal_turns(float offCells, float turnA, float turnB, bool column, bool joins)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var a = t.Piece(1, 1); var b = column ? t.Piece(2, 1) : t.Piece(1, 2);
        Upright(a, turnA); Upright(b, turnB);
        TestBoard.Place(a, new Vector2(0, 0));
        // b sits where a's neighbour belongs (in a's turned frame), nudged away.
        var dir = Vector2.Transform(column ? Vector2.UnitY : Vector2.UnitX, Matrix3x2.CreateRotation(turnA * MathF.PI / 180));
        var across = column ? CellH : CellW; // the neighbour's distance on the board, whichever way the pair is turned
        TestBoard.Place(b, dir * across + new Vector2(offCells * CellW, offCells * CellW * 0.5f));
        t.Board.ChangePartState(b.GameObject);
        var cb = b.GetComponent<ConnectItem>()!;
        Assert.Equal(joins, cb.IsConnected(a.GetComponent<ConnectItem>()!));
        if (joins)
        {
            Assert.Equal(2, cb.count);
            // The snap uses the body sizes crossed for a turned piece, and moves the dropped one.
            Assert.Equal(Vector2.Zero, TestBoard.Pos(a), new V2(1e-4f));
            Assert.Equal(dir * across, TestBoard.Pos(b), new V2(1e-3f));
            // Adding 2 modulo 4 gives the opposite side, which is the neighbour's side of the same
            // seam; a join hides the markers on both.
            var towardB = column ? PuzzleController.Direction.up : PuzzleController.Direction.right;
            Assert.False(a._sidePart[(int)towardB].GameObject.ActiveSelf);
            Assert.False(b._sidePart[((int)towardB + 2) % 4].GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_dragged_group_moves_as_one_and_joins_the_stationary_piece()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var a = t.Piece(0, 0); var b = t.Piece(0, 1); var c = t.Piece(0, 2);
        foreach (var p in new[] { a, b, c }) Upright(p);
        TestBoard.Place(a, new Vector2(0, 0));
        TestBoard.Place(b, new Vector2(CellW, 0));
        t.Board.ChangePartState(b.GameObject);
        TestBoard.Place(c, new Vector2(5, 3));
        // Drag a; b follows; drop so b lands next to c.
        var grabA = TestBoard.Pos(a);
        // Aims a so that b, one cell to its right, lands at (3.393, 3.05), which is (0.1, 0.05)
        // away from its proper place beside c at (3.293, 3).
        var target = new Vector2(5 - 2 * CellW + 0.1f, 3.05f);
        t.DragWorld(grabA, target);
        Assert.Equal(CellW, TestBoard.Pos(b).X - TestBoard.Pos(a).X, 3);
        var cc = c.GetComponent<ConnectItem>()!;
        Assert.Equal(3, cc.count);
        Assert.Equal(new Vector2(5, 3), TestBoard.Pos(c), new V2(1e-4f)); // the stationary piece never moves
        Assert.Equal(new Vector2(5 - CellW, 3), TestBoard.Pos(b), new V2(1e-3f));
    }

    [Fact]
    public void Corner_drop_joins_two_sides_and_counts_one_join()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var p00 = t.Piece(0, 0); var p01 = t.Piece(0, 1); var p10 = t.Piece(1, 0); var p11 = t.Piece(1, 1);
        foreach (var p in new[] { p00, p01, p10, p11 }) Upright(p);
        TestBoard.Place(p00, new Vector2(0, 0));
        TestBoard.Place(p01, new Vector2(CellW, 0)); t.Board.ChangePartState(p01.GameObject);
        host.RunFrame();
        TestBoard.Place(p10, new Vector2(0, CellH)); t.Board.ChangePartState(p10.GameObject);
        host.RunFrame();
        // Read after three pieces are joined, so the difference below comes from the last drop
        // alone.
        int joinsBefore = t.B.Progress._currConnect;
        int events = 0;
        ConnectItem.OnAddConnect += _ => events++;
        TestBoard.Place(p11, new Vector2(CellW + 0.05f, CellH - 0.05f)); t.Board.ChangePartState(p11.GameObject);
        // p11 closes one seam with p01 and one with p10, so the event fires twice. It still brings
        // in one new piece, and progress counts merged groups: four pieces need three joins, not
        // four.
        Assert.Equal(2, events);
        Assert.Equal(joinsBefore + 1, t.B.Progress._currConnect);
        Assert.Equal(4, p11.GetComponent<ConnectItem>()!.count);
    }

    [Fact]
    public void Finish_when_the_group_of_piece_zero_holds_every_piece()
    {
        using var host = new HeadlessHost();
        var t = Board(host, 8); // 3 x 2 = 6 pieces
        int finished = 0;
        t.Board.OnFinishGame += () => finished++;
        var order = t.Board.AllPieces().ToList();
        foreach (var p in order)
        {
            Upright(p);
            int i = p.NumberPart / 3, j = p.NumberPart % 3;
            TestBoard.Place(p, new Vector2(j * 10.24f / 3, i * 7.68f / 2));
        }
        // Piece 5 belongs in row 1, column 2. While it lies at (60, 60) the other five can join up
        // without finishing the board.
        var last = order[5];
        TestBoard.Place(last, new Vector2(60, 60));
        foreach (var p in order.Take(5)) { t.Board.ChangePartState(p.GameObject); host.RunFrame(); }
        Assert.Equal(0, finished);
        Assert.False(t.Board.IsFinishGame);
        TestBoard.Place(last, new Vector2(2 * 10.24f / 3, 7.68f / 2));
        t.Board.ChangePartState(last.GameObject);
        Assert.Equal(1, finished);
        Assert.True(t.Board.IsFinishGame);
    }

    [Fact]
    public void Half_of_the_board_dropped_onto_the_other_joins_every_seam_in_one_release()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        int finished = 0;
        t.Board.OnFinishGame += () => finished++;
        var off = new Vector2(0.05f * CellW, 0.02f * CellW);
        foreach (var p in t.Board.AllPieces())
        {
            Upright(p);
            int i = p.NumberPart / 6, j = p.NumberPart % 6;
            TestBoard.Place(p, t.Board.SolvedPosition(i, j) + (j >= 3 ? off : Vector2.Zero));
        }
        // Two assembled halves, columns 0-2 and 3-5, the right one just off its place.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 6; j++)
            {
                // Leaves out the links from column 2 to column 3, the seam under test, and stops
                // at the last column and row, which have no further neighbour.
                if (j != 2 && j < 5) Link(t.Piece(i, j), t.Piece(i, j + 1), PuzzleController.Direction.right);
                if (i < 3) Link(t.Piece(i, j), t.Piece(i + 1, j), PuzzleController.Direction.up);
            }
        // The links are made by hand, so the count of each half is refreshed from one of its
        // members before the drop.
        ConnectItem.UpdateCountConnect(t.Piece(0, 0).GetComponent<ConnectItem>()!);
        ConnectItem.UpdateCountConnect(t.Piece(0, 3).GetComponent<ConnectItem>()!);
        // Two halves of 12 pieces hold 11 joins each, so progress starts at 22 and one of the 23
        // joins is missing.
        t.B.Progress.Ini(0, 0, 4, 6, 22);
        host.RunFrame();
        int events = 0;
        ConnectItem.OnAddConnect += _ => events++;

        // Releases a piece on the far edge of its half, so the join has to look at the other
        // members of the group and not only at the one under the pointer.
        t.Piece(3, 5).GetComponent<DragAndDrop>()!.OnPointerUp();

        Assert.Equal(4, events);                                  // one join per row along the seam
        Assert.Equal(23, t.B.Progress._currConnect);              // counted once
        Assert.Equal(1, finished);
        // Read from piece 0 after the drop; the loop then asks for the same name and drawing order
        // on all 24.
        string name = t.Piece(0, 0).GameObject.Name;
        int order = t.Piece(0, 0).GetComponent<OrderIndex>()!._sortingOrder;
        foreach (var p in t.Board.AllPieces())
        {
            var ci = p.GetComponent<ConnectItem>()!;
            Assert.Equal(24, ci.count);
            Assert.Equal(name, ci.GroupName);
            Assert.Equal(order, p.GetComponent<OrderIndex>()!._sortingOrder); // drawn as one
            int i = p.NumberPart / 6, j = p.NumberPart % 6;
            // The dropped half came to the stationary one, which never moved.
            Assert.Equal(t.Board.SolvedPosition(i, j), TestBoard.Pos(p), new V2(1e-3f));
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.False(t.Piece(i, 2)._sidePart[(int)PuzzleController.Direction.right].GameObject.ActiveSelf);
            Assert.False(t.Piece(i, 3)._sidePart[(int)PuzzleController.Direction.left].GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Links two pieces that already lie side by side, without moving them, and hides the markers
    /// on both sides of their seam, as a real join does.
    /// </summary>
    static void Link(PuzzlePieceInfo a, PuzzlePieceInfo b, PuzzleController.Direction towardB)
    {
        a.GetComponent<ConnectItem>()!.AddToConnect(b.GetComponent<ConnectItem>()!);
        SidePart.RemoveSide(a._sidePart[(int)towardB]);
        SidePart.RemoveSide(b._sidePart[((int)towardB + 2) % 4]);
    }

    [Fact]
    public void One_piece_board_finishes_on_its_first_drop()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 1);
        // There is no neighbour to join, so the finish has to be found by the drop itself and not
        // as the result of a join.
        t.Board.ChangePartState(t.Piece(0, 0).GameObject);
        Assert.True(t.Board.IsFinishGame);
    }

    [Fact]
    public void Restored_board_finds_its_joins()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        t.Bake();
        // As built every piece is in its place: one group; then move one piece away.
        TestBoard.Place(t.Piece(3, 5), new Vector2(50, 50));
        PuzzleController.CheckAllCollisions(t.Board.Parts, out int joins);
        // Each join lowers the number of groups by one: 24 pieces left in two groups, of 23 and 1,
        // make 22 joins.
        Assert.Equal(24 - 2, joins);
        Assert.Equal(23, t.Piece(0, 0).GetComponent<ConnectItem>()!.count);
        Assert.Equal(1, t.Piece(3, 5).GetComponent<ConnectItem>()!.count);
    }

    /// <summary>
    /// Builds bare pieces with drawing orders and links, without a board. Equal numbers in groupOf
    /// mean one group, and each piece is linked to the first of its group: with 0, 0, 2, 0, pieces
    /// 1 and 3 are linked to piece 0.
    /// </summary>
    static OrderIndexController Orders(int[] orders, int[] groupOf, out OrderIndex[] pieces, HeadlessHost host)
    {
        pieces = new OrderIndex[orders.Length];
        var cis = new ConnectItem[orders.Length];
        for (int i = 0; i < orders.Length; i++)
        {
            var go = new GameObject("P" + i, host.Engine);
            cis[i] = go.AddComponent<ConnectItem>();
            pieces[i] = go.AddComponent<OrderIndex>();
            pieces[i].ini(orders[i], orders.Length);
        }
        for (int i = 0; i < orders.Length; i++)
            for (int k = 0; k < i; k++)
                if (groupOf[k] == groupOf[i]) { cis[k].AddToConnect(cis[i]); break; }
        // Runs after all links are made, since a count taken earlier would miss members linked
        // later.
        foreach (var c in cis) ConnectItem.UpdateCountConnect(c);
        return new OrderIndexController(pieces);
    }

    [Fact]
    public void MoveDownOther_makes_orders_consecutive_keeping_ties_and_order()
    {
        using var host = new HeadlessHost();
        var ctl = Orders(new[] { 5, 9, 5, 2, 24 }, new[] { 0, 1, 2, 3, 4 }, out var p, host);
        ctl.MoveDownOther();
        // Orders become ranks: 2, 5, 9, 24 turn into 1, 2, 3, 4, and the two fives share rank 2.
        // Ranks start at 1 unless the lowest order is 0, which stays 0, as in the second case.
        Assert.Equal(new[] { 2, 3, 2, 1, 4 }, p.Select(o => o._sortingOrder));
        var ctl0 = Orders(new[] { 0, 7, 7 }, new[] { 0, 1, 2 }, out var q, host);
        ctl0.MoveDownOther();
        Assert.Equal(new[] { 0, 1, 1 }, q.Select(o => o._sortingOrder));
    }

    [Fact]
    public void Sort_draws_single_pieces_on_top_and_larger_groups_below()
    {
        using var host = new HeadlessHost();
        // Pieces 0,1,2 one group; 3,4 a group; 5 and 6 alone. 6 was just dropped.
        var ctl = Orders(new[] { 0, 1, 2, 3, 4, 5, 6 }, new[] { 0, 0, 0, 1, 1, 5, 6 }, out var p, host);
        ctl.Sort(p[6]);
        var o = p.Select(x => x._sortingOrder).ToArray();
        Assert.Equal(6, o[6]);           // the released single wins the tie
        Assert.Equal(5, o[5]);
        Assert.True(o[3] == o[4] && o[3] < o[5]);
        Assert.True(o[0] == o[1] && o[1] == o[2] && o[0] < o[3]);
    }

    [Fact]
    public void SortByCount_gathers_members_behind_the_first_even_when_one_is_already_there()
    {
        using var host = new HeadlessHost();
        var ctl = Orders(new[] { 0, 1, 2, 3 }, new[] { 0, 0, 2, 0 }, out var p, host);
        ctl.SortByCount(null);
        var names = ctl._groupObjs.Select(g => g.orderIndex).ToArray();
        Assert.Same(p[2], names[0]);
        // The members may come in any order: when the sets match, the expected array is compared
        // with an equal one and passes; otherwise the actual order is compared and shows up in the
        // failure.
        Assert.Equal(new[] { p[0], p[1], p[3] }, names.Skip(1).ToHashSet().SetEquals(new[] { p[0], p[1], p[3] }) ? new[] { p[0], p[1], p[3] } : names.Skip(1).ToArray());
    }

    /// <summary>
    /// Random boards: groups of random sizes, orders with ties, tray pieces left alone, and with the second
    /// set now and then a count or a name that disagrees with the group (names stay after a replay). Through a
    /// run of releases the drawing order and the order of the records follow the plain rules.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_order_follows_the_plain_rules_on_random_boards(bool strays)
    {
        using var host = new HeadlessHost();
        for (int seed = 0; seed < 150; seed++)
        {
            var rnd = new Random(seed);
            // Each tenth seed may reach 399 pieces while the others stay below 60, so both short
            // and long lists are covered.
            int n = rnd.Next(1, seed % 10 == 0 ? 400 : 60);
            var pieces = new OrderIndex[n];
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("P" + i, host.Engine);
                go.AddComponent<ConnectItem>();
                pieces[i] = go.AddComponent<OrderIndex>();
                // Now and then orders far apart, which take the sort by key.
                pieces[i].ini(seed % 7 == 3 ? rnd.Next(-1_000_000, 1_000_000) : rnd.Next(0, n + 2), n);
            }
            Regroup(pieces, rnd, strays);
            var ctl = new OrderIndexController(pieces);
            var model = pieces.Select(p => new OrderRules.Rec { Piece = p }).ToList();
            Read(model);
            // OrderBy is stable, so pieces with equal orders keep their place in the array, and
            // the controller's first records are held to the same rule.
            model = model.OrderBy(r => r.Order).ToList();
            for (int step = 0; step < 8; step++)
            {
                // Changes groups and orders in mid-run. The model reads the new values but keeps
                // its record order, because the controller's list also carries over from one
                // release to the next.
                if (step > 0 && rnd.Next(3) == 0)
                {
                    Regroup(pieces, rnd, strays);
                    foreach (var p in pieces) if (rnd.Next(8) == 0) p.SetNewIndex(rnd.Next(0, n + 2));
                    Read(model);
                }
                if (rnd.Next(3) == 0) { ctl.MoveDownOther(); OrderRules.MoveDownOther(model); }
                else
                {
                    var prior = rnd.Next(5) == 0 ? null : pieces[rnd.Next(n)];
                    ctl.Sort(prior); OrderRules.Sort(model, prior);
                }
                var where = $"seed {seed}, step {step}";
                // The records are compared by piece as well, because two pieces that share a
                // drawing order could change places without the second check seeing it.
                Assert.True(model.Select(r => r.Piece).SequenceEqual(ctl._groupObjs.Select(g => g.orderIndex)), where + ": record order");
                Assert.True(model.All(r => r.Order == r.Piece._sortingOrder), where + ": drawing order");
            }
            // One host serves all 150 seeds, so the pieces of each are removed before the next.
            foreach (var p in pieces) GameObject.Destroy(p.GameObject);
        }
    }

    /// <summary>
    /// Two boards built alike get the same random presses, turns and drops, one released as a player
    /// releases, the other through the plain join step and drawing-order rules; after every drop the two
    /// agree on every group, count, name, link, side marker, position and drawing order.
    /// </summary>
    [Theory]
    [InlineData(24, 1)]
    [InlineData(24, 2)]
    [InlineData(60, 3)]
    public void Releases_on_random_boards_follow_the_plain_rules(int count, int seed)
    {
        using var hostA = new HeadlessHost();
        var a = TestBoard.Make(hostA, count, seed: seed, rotate: true);
        using var hostB = new HeadlessHost();
        var b = TestBoard.Make(hostB, count, seed: seed, rotate: true);
        int rows = a.Board.Rows, cols = a.Board.Columns;
        var cell = new Vector2(10.24f / cols, 7.68f / rows);
        foreach (var t in new[] { a, b })
        {
            // Two engines live side by side, so the one whose board is handled next has to be made
            // current first, here and in each drop.
            t.Host.Engine.MakeCurrent();
            foreach (var p in t.Board.AllPieces())
            {
                Upright(p);
                TestBoard.Place(p, new Vector2(p.NumberPart % cols * 3 * cell.X, p.NumberPart / cols * 3 * cell.Y));
            }
            t.B.Progress.Ini(0, 0, rows, cols, 0);
        }
        List<OrderRules.Rec>? model = null;
        var rnd = new Random(seed);
        for (int drop = 0; drop < 6 * count; drop++)
        {
            int k = rnd.Next(rows * cols), i = k / cols, j = k % cols;
            var (di, dj) = rnd.Next(4) switch { 0 => (0, 1), 1 => (0, -1), 2 => (1, 0), _ => (-1, 0) };
            // A direction that leads off the board uses up its turn of the loop, so fewer than 6 *
            // count drops may be made.
            if (i + di < 0 || i + di >= rows || j + dj < 0 || j + dj >= cols) continue;
            bool turn = rnd.Next(6) == 0;
            // About one drop in three is nudged by 0.45 of a cell, too far to join; the others by
            // 0 or 0.1, which is within the radius.
            float off = rnd.Next(3) == 0 ? 0.45f : 0.1f * rnd.Next(2);
            foreach (var t in new[] { a, b })
            {
                t.Host.Engine.MakeCurrent();
                var piece = t.Piece(i, j);
                var next = t.Piece(i + di, j + dj);
                // No press is simulated, so the piece is raised by hand on both boards before it
                // is moved and released.
                t.Board.OrederIndexController.MoveTopPart(piece.GetComponent<OrderIndex>()!);
                if (turn) Rotate.RotateAroundCenter(piece.GameObject, 90);
                // Where the piece belongs beside its neighbour, in the neighbour's turn, nudged by a share of a cell.
                float turned = (next.Transform.Rotation + next.setRotateon) * MathF.PI / 180;
                // The offset is turned by the neighbour's angle away from upright, which is 0 when
                // its rotation and setRotateon cancel. With the neighbour to the right, dj = 1,
                // the piece goes one cell to its left.
                var at = TestBoard.Pos(next) + Vector2.Transform(new Vector2(-dj * cell.X, -di * cell.Y), Matrix3x2.CreateRotation(turned));
                TestBoard.Place(piece, at + new Vector2(off * cell.X, off * cell.X * 0.5f));
                if (t == a) piece.GetComponent<DragAndDrop>()!.OnPointerUp();
                else
                {
                    JoinRules.Release(t.Board, piece.GetComponent<ConnectItem>()!);
                    var ctl = t.Board.OrederIndexController;
                    // Taken from the controller's records once, at the first drop; from then on
                    // the model carries its own record order from drop to drop.
                    model ??= ctl._groupObjs.Select(g => new OrderRules.Rec { Piece = g.orderIndex }).ToList();
                    // The join step may have changed counts and names, and raising the piece its
                    // order, so they are read again before the rules use them.
                    Read(model);
                    // From 70 percent on, the groups are sorted; before that, the orders are only
                    // closed up.
                    if (t.B.Progress.Progress >= 0.7f) OrderRules.Sort(model, piece.GetComponent<OrderIndex>());
                    else OrderRules.MoveDownOther(model);
                    foreach (var r in model) r.Piece.SetNewIndex(r.Order);
                }
                t.Host.RunFrame();
            }
            var where = $"drop {drop} of piece {k}";
            Assert.True(a.Board.IsFinishGame == b.Board.IsFinishGame, where + ": finish");
            Assert.True(a.Board.OrederIndexController._groupObjs.Select(g => g.orderIndex.GetComponent<PuzzlePieceInfo>()!.NumberPart)
                .SequenceEqual(model!.Select(r => r.Piece.GetComponent<PuzzlePieceInfo>()!.NumberPart)), where + ": record order");
            for (int n = 0; n < rows * cols; n++)
            {
                var pa = a.Piece(n / cols, n % cols); var pb = b.Piece(n / cols, n % cols);
                var ca = pa.GetComponent<ConnectItem>()!; var cb = pb.GetComponent<ConnectItem>()!;
                var state = $"{where}, piece {n}";
                Assert.True(ca.count == cb.count, state + ": count");
                Assert.True(ca.GroupName == cb.GroupName, state + ": group name " + ca.GroupName + " / " + cb.GroupName);
                Assert.True(ca._connectedItem.Select(c => c.PuzzlePieceInfo.NumberPart)
                    .SequenceEqual(cb._connectedItem.Select(c => c.PuzzlePieceInfo.NumberPart)), state + ": links");
                Assert.True(pa._sidePart.Select(s => s.GameObject.ActiveSelf).SequenceEqual(pb._sidePart.Select(s => s.GameObject.ActiveSelf)), state + ": sides");
                Assert.True(pa.GetComponent<OrderIndex>()!._sortingOrder == pb.GetComponent<OrderIndex>()!._sortingOrder, state + ": drawing order");
                Assert.True(Vector2.Distance(TestBoard.Pos(pa), TestBoard.Pos(pb)) < 1e-4f, state + ": position");
            }
        }
        // Guards against a hollow pass: if hardly anything had joined, the two boards would agree
        // without having tested the join.
        Assert.True(a.B.Progress._currConnect > count / 2, "the drops made few joins");
    }

    /// <summary>
    /// Writes counts and names straight into the pieces without linking them, as the drawing order
    /// works from these values. A group is named after its first piece. With strays, about one
    /// piece in ten gets a count from 1 to 5, and about one in ten the name of a random group,
    /// which is null if no piece was drawn into that group.
    /// </summary>
    static void Regroup(OrderIndex[] pieces, Random rnd, bool strays)
    {
        int n = pieces.Length, groups = rnd.Next(1, n + 1);
        var of = pieces.Select(_ => rnd.Next(groups)).ToArray();
        var size = new int[groups];
        var name = new string[groups];
        for (int i = 0; i < n; i++) { size[of[i]]++; name[of[i]] ??= pieces[i].GameObject.Name; }
        for (int i = 0; i < n; i++)
        {
            var ci = pieces[i].GetComponent<ConnectItem>()!;
            ci.count = size[of[i]];
            ci._groupName = name[of[i]];
            pieces[i].IgnoreChanges = rnd.Next(10) == 0;
            if (!strays) continue;
            if (rnd.Next(10) == 0) ci.count = rnd.Next(1, 6);
            if (rnd.Next(10) == 0) ci._groupName = name[rnd.Next(groups)];
        }
    }

    /// <summary>
    /// Refreshes the values in each record and leaves the order of the list alone, which the
    /// callers rely on between steps.
    /// </summary>
    static void Read(List<OrderRules.Rec> model)
    {
        foreach (var r in model)
        {
            var ci = r.Piece.GetComponent<ConnectItem>()!;
            r.Count = ci.count; r.Name = ci.GroupName; r.Order = r.Piece._sortingOrder; r.Ignore = r.Piece.IgnoreChanges;
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, true)]
    public void Drawing_order_after_a_release_depends_on_progress(float progress, bool sorted)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        // 24 pieces need 23 joins: 0.5 gives 11.5, rounded up to 12, and 0.8 gives 18.4, rounded
        // up to 19. As shares of 23 these lie on either side of the 0.7 at which sorting starts.
        t.B.Progress._currConnect = (int)MathF.Ceiling(progress * 23);
        t.B.Progress.Ini(0, 0, 4, 6, t.B.Progress._currConnect);
        var p = t.Piece(2, 2);
        // The pieces are spread out, so the click joins nothing and the progress stays as set.
        t.Click(TestBoard.Pos(p));
        var orders = t.Board.AllPieces().Select(x => x.GetComponent<OrderIndex>()!._sortingOrder).ToArray();
        // In the unsorted case sets are compared, as it does not matter which piece holds which
        // order, only that 0 to 23 are all taken.
        if (sorted) Assert.Equal(23, p.GetComponent<OrderIndex>()!._sortingOrder); // single released piece on top
        else Assert.Equal(Enumerable.Range(0, 24).Select(i => i).ToHashSet(), orders.ToHashSet()); // consecutive
    }
}
