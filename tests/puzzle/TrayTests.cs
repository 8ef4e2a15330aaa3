/*
 * Tests the tray on a headless board without the surrounding game scene, down to the positions and
 * sizes of single pieces. TrayBoard couples a TestBoard with a tray on its own canvas, converts
 * between world, content and pointer coordinates, and holds the layout checks that many tests end
 * with. A typical test fills the tray, acts by a pointer path or a direct call, runs frames until
 * idle and then compares the row and the pieces. Filling, emptying, dragging, saving, sorting and
 * pouring are covered, and a last test checks the binary search of ExpandArray.
 */
using System.Numerics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>A headless board with the tray on a canvas over it, and pointer helpers in screen pixels.</summary>
internal sealed class TrayBoard
{
    public required TestBoard T { get; init; }
    public required PiecePaneController Tray { get; init; }
    public HeadlessHost Host => T.Host;
    public PuzzleController Board => T.Board;

    /// <summary>
    /// The board comes first because the tray is built on its B. The frame at the end lets the
    /// canvas lay itself out, so that sizes such as the content's height can be read by the caller.
    /// </summary>
    public static TrayBoard Make(HeadlessHost host, int count, int seed = 1)
    {
        var t = TestBoard.Make(host, count, seed: seed);
        var canvasGo = new GameObject("Canvas", host.Engine);
        canvasGo.AddComponent<Canvas>();
        var tray = TrayLayout.Build(canvasGo.Transform, t.B, modeButton: false);
        host.RunFrame();
        return new TrayBoard { T = t, Tray = tray };
    }

    /// <summary>
    /// A copy, so a row taken before a drag still shows the old order when it is compared with the
    /// row afterwards.
    /// </summary>
    public List<PieceAtPaneInfo> Row => Tray.PieceAtPane.ToList();

    public void RunUntilIdle(int frames = 3000)
    {
        // Three things have to be quiet: the tray's own animation, the input blocker and the
        // opening or closing of a gap. A missing _setAtPanePos counts as quiet.
        Assert.True(Host.RunUntil(() => !Tray.IsAnimating && !T.B.Blocker.IsBlocked && !(Tray._setAtPanePos?.IsAnimating ?? false), frames), "the tray did not settle");
        Host.RunFrames(2);
    }

    public void Fill(IReadOnlyList<PuzzlePieceInfo>? pieces = null)
    {
        // Null leaves the choice to the tray, which takes the loose pieces. FillPaneAnim returns
        // false when there is nothing to fill, so this helper is only for calls that do have
        // pieces to move.
        Assert.True(Tray.FillPaneAnim(pieces, null));
        RunUntilIdle();
    }

    // Screen pixels (origin bottom left) to the host's top-left pixels.
    Vector2 HostPx(Vector2 screen) => new(screen.X, Host.Engine.Screen.Height - screen.Y);
    /// <summary>
    /// World points go through the board camera, so the result depends on its zoom and position at
    /// the moment of the call.
    /// </summary>
    public Vector2 ScreenOf(Vector2 world) => T.B.Camera.WorldToScreenPoint(world);
    /// <summary>
    /// Content points skip the camera: what TransformPoint returns on this canvas is used as screen
    /// pixels directly. Y in the content counts down from its top edge, so points inside it have a
    /// negative Y.
    /// </summary>
    public Vector2 ScreenOfContent(Vector2 local) => Tray._parentAtPane!.Transform.TransformPoint(local);

    /// <summary>Image centre of a tray piece in content units.</summary>
    public static float Centre(PieceAtPaneInfo r) => r.Transform.LocalPosition.X + r._offsetImageAtCanvas.X;

    /// <summary>
    /// Takes at least one point in pixels from the bottom left, and plays one frame for each point
    /// and one more for the release at the last of them. Repeating a point in the path therefore
    /// makes the finger wait there for a frame.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> screenPath)
    {
        var a = HostPx(screenPath[0]);
        Host.PointerDown(a.X, a.Y); Host.RunFrame();
        for (int i = 1; i < screenPath.Count; i++) { var p = HostPx(screenPath[i]); Host.PointerMove(p.X, p.Y); Host.RunFrame(); }
        var e = HostPx(screenPath[^1]);
        Host.PointerUp(e.X, e.Y); Host.RunFrame();
    }

    /// <summary>
    /// Returns both ends, so steps + 1 points: six steps over 120 pixels give seven points 20
    /// apart. When two lines are joined, the second needs Skip(1), or the corner appears twice.
    /// Steps must be at least 1, since zero would divide zero by zero.
    /// </summary>
    public static List<Vector2> Line(Vector2 from, Vector2 to, int steps)
    {
        var l = new List<Vector2>();
        for (int i = 0; i <= steps; i++) l.Add(Vector2.Lerp(from, to, i / (float)steps));
        return l;
    }

    /// <summary>Neighbouring bounding boxes lie the tray's gap apart from the left edge on, image centres on the middle line.</summary>
    public void AssertRowRule()
    {
        var row = Row;
        float hc = Tray._parentAtPane!.Rect.Height, x = 0;
        for (int i = 0; i < row.Count; i++)
        {
            var r = row[i];
            // The first centre is the gap plus half the piece; a later one adds half its
            // neighbour, the gap and half itself. With a gap of 10 and widths 40 and 60, the
            // centres are 30 and 30 + 20 + 10 + 30 = 90.
            float expected = i == 0 ? Tray._space + r._sizeAtCanvas.X / 2 : x + row[i - 1]._sizeAtCanvas.X / 2 + Tray._space + r._sizeAtCanvas.X / 2;
            Assert.True(MathF.Abs(expected - Centre(r)) < 0.01f, $"piece {i} of {row.Count}: centre {Centre(r)}, expected {expected}; centres {string.Join(",", row.Select(Centre))}");
            // Y is negative because the content is measured downwards from its top edge, which
            // puts the middle line at minus half its height.
            Assert.Equal(-hc / 2, r.Transform.LocalPosition.Y + r._offsetImageAtCanvas.Y, 2);
            Assert.Same(Tray._worldContent, r.Transform.Parent);
            // The order among the siblings has to match the order of the row, so sorting one
            // without the other is caught here.
            Assert.Equal(i, r.Transform.GetSiblingIndex());
            // Goes on from the measured centre and not the expected one, so small rounding errors
            // do not add up along a row of 216 pieces.
            x = Centre(r);
        }
    }

    /// <summary>The drawn pictures, as they are turned now, lie the tray's gap apart with their centres on the middle line.</summary>
    public void AssertDrawnGaps()
    {
        var row = Row;
        // Image bounds are in world units and _space in canvas units, so the distance is converted
        // before the comparison.
        float w = PiecePaneController.WorldToCanvas;
        for (int i = 0; i < row.Count; i++)
        {
            var b = row[i].Piece!.Image.Bounds;
            if (i == 0) continue;
            // Uses the bounds of the image as drawn, while AssertRowRule trusts the recorded
            // _sizeAtCanvas. A piece turned after it was measured would pass there and fail here.
            float gap = (b.Min.X - row[i - 1].Piece!.Image.Bounds.Max.X) * w;
            Assert.True(MathF.Abs(gap - Tray._space) < 0.5f, $"pieces {i - 1} and {i} are drawn {gap} apart, not {Tray._space}");
        }
    }
}

public class TrayTests
{
    static Vector2 Pos(Component c) => TestBoard.Pos(c);

    [Theory]
    [InlineData(24)]
    [InlineData(216)]
    public void Fill_lays_every_loose_piece_out_at_tray_height_and_emptying_puts_each_back_where_it_lay(int count)
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, count);
        // Taken before the fill, as emptying has to restore exactly these positions and rotations.
        var before = t.Board.AllPieces().ToDictionary(p => p, Pos);
        var rotations = t.Board.AllPieces().ToDictionary(p => p, p => p.Transform.Rotation);

        t.Fill();
        Assert.True(t.Tray.IsPaneActive);
        Assert.Equal(count, t.Tray.CountItemsAtPane);
        t.AssertRowRule();
        float hc = t.Tray._parentAtPane!.Rect.Height, w = PiecePaneController.WorldToCanvas;
        foreach (var r in t.Row)
        {
            Assert.False(r.atScene);
            Assert.False(r.OutOfPaneRect);
            Assert.Equal(PiecePaneController.PaneLayer, r.Piece!.Image.SortingLayerName);
            // Colliders are off in the tray, so these pieces take no part in the board's
            // collisions until they are put back.
            Assert.False(r.GetComponent<Colliders>()!.Enable);
            // The drawn height in canvas units never passes the tray's height.
            Assert.InRange(r.Piece.Size.Y * w, hc * 0.3f, hc * 1.0001f);
            Assert.Equal(before[r.Piece], r._posAtScene);
        }
        var last = t.Row[^1];
        // The content ends one gap after the last piece but is not narrower than the viewport.
        // With a viewport of 600, a gap of 10 and a last piece 40 wide, X 300 gives 350 and so
        // 600, while X 2000 gives 2050.
        float width = MathF.Max(t.Tray.PaneViewport!.Rect.Width, last.Transform.LocalPosition.X + last._sizeAtCanvas.X + t.Tray._space);
        Assert.Equal(width, t.Tray._parentAtPane.Rect.Width, 2);

        t.Tray.ClearPaneAnim();
        t.RunUntilIdle();
        Assert.False(t.Tray.IsPaneActive);
        Assert.False(t.Tray.IsShown);
        Assert.Equal(0, t.Tray.CountItemsAtPane);
        foreach (var p in t.Board.AllPieces())
        {
            var rec = p.GetComponent<PieceAtPaneInfo>()!;
            // Both flags have to turn back: the record says that the piece belongs to the board
            // again and that it is outside the tray's rectangle.
            Assert.True(rec.atScene && rec.OutOfPaneRect);
            Assert.Same(t.Board._partsContent, p.Transform.Parent);
            Assert.True(Vector2.Distance(before[p], Pos(p)) < 1e-3f, $"piece {p.NumberPart} at {Pos(p)}, was at {before[p]}");
            Assert.Equal(rotations[p], p.Transform.Rotation, 3);
            Assert.Equal(p.ScaleAtWorld.X, p.Transform.LocalScale.X, 4);
            Assert.True(p.GetComponent<Colliders>()!.Enable);
            Assert.NotEqual(PiecePaneController.PaneLayer, p.Image.SortingLayerName);
        }
    }

    [Fact]
    public void Scrolling_moves_the_pieces_with_the_content_and_a_sideways_drag_takes_nothing_out()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.Fill();
        var content = t.Tray._parentAtPane!;
        float view = t.Tray.PaneViewport!.Rect.Width;
        // A precondition of the test: if the row fitted into the viewport there would be nothing
        // to scroll.
        Assert.True(content.Rect.Width > view, "24 pieces overflow the tray on this screen");

        var first = t.Row[0];
        var screenBefore = t.ScreenOf(Pos(first));
        t.Tray._scroll!.HorizontalNormalizedPosition = 1;
        host.RunFrame();
        // Position 1 is the right end, where the content has moved left by its overflow: 1500 wide
        // in a view of 600 gives an anchored X of -900.
        float shift = content.Rect.Width - view;
        Assert.Equal(-shift, content.AnchoredPosition.X, 1);
        // The scroll is in canvas units and the piece is measured in pixels, so the canvas scale
        // converts one to the other.
        float k = content.GetComponentInParent<Canvas>()!.ScaleFactor;
        Assert.Equal(screenBefore.X - shift * k, t.ScreenOf(Pos(first)).X, 0);

        t.Tray.ScrollToStart();
        host.RunFrame();
        Assert.Equal(0, content.AnchoredPosition.X, 1);

        // A flat drag across a piece scrolls the tray and leaves the row as it was.
        var at = t.ScreenOfContent(new Vector2(TrayBoard.Centre(t.Row[2]), -content.Rect.Height / 2));
        var order = t.Row;
        // Purely sideways, 200 pixels in ten steps. The direction decides what a drag on a piece
        // means, and a flat one belongs to the scroll.
        t.Drag(TrayBoard.Line(at, at - new Vector2(200, 0), 10));
        t.RunUntilIdle();
        Assert.Equal(order, t.Row);
        Assert.True(content.AnchoredPosition.X < -50, $"the tray did not scroll ({content.AnchoredPosition.X})");
        t.AssertRowRule();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_steep_drag_takes_the_piece_under_it_out_to_the_chosen_board_place(int index)
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.Fill();
        var content = t.Tray._parentAtPane!;
        var taken = t.Row[index]!;
        var rest = t.Row.Where(r => r != taken).ToList();
        // Pressed on the piece's own position, which then follows the pointer to the board place.
        var lp = taken.Transform.LocalPosition;
        var start = t.ScreenOfContent(new Vector2(lp.X, lp.Y));
        var cam = t.T.B.Camera;
        // An empty spot on the board, above the tray.
        var target = new Vector2(cam.Transform.Position.X - 0.5f, cam.Transform.Position.Y + cam.OrthographicSize * 0.6f);
        var targetScreen = t.ScreenOf(target);
        // The first 120 pixels go straight up, which makes the drag steep enough to take the piece
        // out instead of scrolling. Only then does the path turn towards the target.
        var path = TrayBoard.Line(start, start + new Vector2(0, 120), 6);
        path.AddRange(TrayBoard.Line(path[^1], targetScreen, 10).Skip(1));
        t.Drag(path);
        t.RunUntilIdle();
        // The grow back to board size.
        host.RunFrames(70);

        // The remaining pieces close up without changing their order.
        Assert.Equal(rest, t.Row);
        Assert.True(taken.atScene && taken.OutOfPaneRect);
        Assert.Same(t.Board._partsContent, taken.Transform.Parent);
        // The image's position is compared, not the piece's, because the two can differ by an
        // offset and the player sees the image.
        var image = taken.Piece!.Image.Transform.Position;
        Assert.True(Vector2.Distance(target, new Vector2(image.X, image.Y)) < 0.05f, $"image at {image}, asked {target}");
        Assert.Equal(taken.Piece.ScaleAtWorld.X, taken.Transform.LocalScale.X, 4);
        Assert.True(taken.GetComponent<Colliders>()!.Enable);
        t.AssertRowRule();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_board_piece_dropped_on_the_tray_goes_into_the_gap_it_opened(int gap)
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.T.Bake();
        var loose = t.Board.Parts[1, 2];
        // Eight other pieces fill the tray and the loose one stays on the board, so a successful
        // drop makes nine.
        t.Fill(t.Board.AllPieces().Where(p => p != loose).Take(8).ToList());
        var content = t.Tray._parentAtPane!;
        var row = t.Row;
        // For gap 0 the point lies 5 units left of the first piece, otherwise midway between the
        // two neighbours: gap 2 between positions 100 and 160 is entered at 130.
        float x = gap == 0 ? row[0].Transform.LocalPosition.X - 5 : (row[gap - 1].Transform.LocalPosition.X + row[gap].Transform.LocalPosition.X) / 2;
        var drop = t.ScreenOfContent(new Vector2(x, -content.Rect.Height / 2));
        var from = t.ScreenOf(Pos(loose));
        // Above the drop point first, then straight down into the tray, so it enters at the chosen gap.
        var above = new Vector2(drop.X, drop.Y + 300);
        var path = TrayBoard.Line(from, above, 8);
        path.AddRange(TrayBoard.Line(above, drop, 8).Skip(1));
        t.Drag(path);
        t.RunUntilIdle();

        var rec = loose.GetComponent<PieceAtPaneInfo>()!;
        // The index in the new row has to equal the gap's number, since the pieces from that gap
        // on move one place to the right.
        Assert.True(gap == t.Row.IndexOf(rec), $"at {t.Row.IndexOf(rec)}; x {x}, row {string.Join(",", row.Select(r => r.Transform.LocalPosition.X))}; gap {t.Tray._setAtPanePos!.CurrentIndex}, over {rec.OutOfPaneRect} scene {rec.atScene} at {Pos(loose)}");
        Assert.Equal(9, t.Tray.CountItemsAtPane);
        Assert.False(rec.atScene);
        Assert.Equal(rec._scaleAtPane.X, rec.Transform.LocalScale.X, 3);
        Assert.Equal(PiecePaneController.PaneLayer, loose.Image.SortingLayerName);
        t.AssertRowRule();
    }

    [Fact]
    public void A_drop_on_the_lowered_tray_stays_on_the_board()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.T.Bake();
        var loose = t.Board.Parts[1, 2];
        t.Fill(t.Board.AllPieces().Where(p => p != loose).Take(4).ToList());
        // Lowers the tray with its four pieces still inside. The tray stays active but hidden, and
        // that is the state in which it has to refuse a drop.
        t.Tray._showHeightBtn!.DownView(null);
        host.RunFrames(80);
        Assert.True(t.Tray.IsHidePane);
        // Where the raised tray's pieces would lie.
        var drop = new Vector2(host.Engine.Screen.Width / 2f, 60);
        var from = Pos(loose);
        t.Drag(TrayBoard.Line(t.ScreenOf(from), drop, 10));
        t.RunUntilIdle();
        // Shows that the piece really was moved; otherwise an unchanged count would prove nothing
        // about the drop.
        Assert.True(Vector2.Distance(from, Pos(loose)) > 1, "the piece was not dragged");
        Assert.Equal(4, t.Tray.CountItemsAtPane);
        Assert.True(loose.GetComponent<PieceAtPaneInfo>()!.atScene);
    }

    [Fact]
    public void The_saved_board_keeps_tray_places_and_restores_the_tray_in_order_and_lowered()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        // A deliberately unsorted order, so that a restore by piece number or by board position
        // cannot pass by chance.
        var order = new[] { 17, 3, 9, 0, 22 }.Select(n => t.Board.AllPieces().First(p => p.NumberPart == n)).ToList();
        var boardPlaces = order.ToDictionary(p => p.NumberPart, Pos);
        t.Fill(order);
        t.Tray._showHeightBtn!.DownView(null);
        host.RunFrames(80);
        Assert.True(t.Board.SaveState("test", 0, 0, 0));
        var grid = SaveGameState.Load(0, 0, 24, false, false, out bool atPane, out _, out _, out _, out bool hidden, out _);
        Assert.True(atPane);
        Assert.True(hidden);
        // The board has six columns, so piece n lies at row n / 6 and column n % 6; piece 17 is at
        // row 2, column 5. It was put in first and is saved as 1, while piece 0 came fourth and is
        // saved as 4. Places count from 1 because 0 stands for the board.
        Assert.Equal(new[] { 4, 2, 3, 1, 5 }, new[] { 0, 3, 9, 17, 22 }.Select(n => (int)grid[n / 6, n % 6]._indAtPane));

        // Copied to an array because destroying objects changes the list being walked. The frame
        // that follows lets the destruction take effect before a second board is built in the same
        // scene.
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots.ToArray()) GameObject.Destroy(root);
        host.RunFrame();
        // Built without pieces, since CreateFromSave makes them from the grid.
        var again = TestBoard.Make(host, 24, build: false);
        var canvasGo = new GameObject("Canvas", host.Engine);
        canvasGo.AddComponent<Canvas>();
        // The tray has to exist before PlaceSaved, which hands the saved pieces over to it.
        // CreateFromSave comes between the two, as pieces must be there to be placed.
        var tray = TrayLayout.Build(canvasGo.Transform, again.B, modeButton: false);
        Assert.True(again.Board.CreateFromSave(grid, 0, 0));
        again.Board.PlaceSaved(grid, again.B.Progress, 0, 0, atPane, hidden);
        host.RunFrame();

        Assert.True(tray.IsPaneActive);
        Assert.True(tray.IsHidePane);
        Assert.Equal(new[] { 17, 3, 9, 0, 22 }, tray.PieceAtPane.Select(r => r.Piece!.NumberPart));
        foreach (var r in tray.PieceAtPane)
            Assert.True(Vector2.Distance(boardPlaces[r.Piece!.NumberPart], r._posAtScene) < 1e-4f);
        new TrayBoard { T = again, Tray = tray }.AssertRowRule();
    }

    [Fact]
    public void A_zoom_of_the_board_camera_leaves_tray_pieces_the_same_size_and_place_on_screen()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.Fill();
        var piece = t.Row[1];
        Rect OnScreen()
        {
            var b = piece.Piece!.Image.Bounds;
            var a = t.ScreenOf(new Vector2(b.Min.X, b.Min.Y));
            var c = t.ScreenOf(new Vector2(b.Max.X, b.Max.Y));
            return Rect.FromMinMax(a, c);
        }
        var before = OnScreen();
        var cam = t.T.B.Camera;
        // Changes zoom and position together. The pieces are drawn by this camera, so the tray has
        // to rescale and move them to keep them still on the screen.
        cam.OrthographicSize *= 0.6f;
        cam.Transform.Position += new Vector3(1.5f, -0.7f, 0);
        // One frame is allowed for the tray to follow the camera.
        host.RunFrame();
        var after = OnScreen();
        Assert.Equal(before.Width, after.Width, 1);
        Assert.Equal(before.Height, after.Height, 1);
        Assert.Equal(before.X, after.X, 1);
        Assert.Equal(before.Y, after.Y, 1);
    }

    /// <summary>
    /// The first number is the distance from the piece at index 2 to the neighbour whose centre the
    /// finger passes, and the second is the index at which the piece should end.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(-2, 0)]
    public void A_piece_pulled_out_and_dropped_without_leaving_the_tray_goes_back_into_the_gap_the_finger_kept(int neighbours, int expected)
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.Fill();
        var content = t.Tray._parentAtPane!;
        float mid = -content.Rect.Height / 2;
        var row = t.Row;
        var taken = row[2];
        var start = t.ScreenOfContent(new Vector2(TrayBoard.Centre(taken), mid));
        // Lifts by only 30 pixels: enough to pull the piece out of the row, while the finger is
        // still over the tray.
        var lifted = start + new Vector2(0, 30);
        var path = TrayBoard.Line(start, lifted, 4);
        // Sideways inside the tray, a little past the centre of the neighbour the gap should reach.
        int to = 2 + neighbours;
        // Goes 20 units beyond the neighbour's centre, away from the start, so the gap has to open
        // on its far side. For +2 that is past the piece at index 4, which moved to 3 when the row
        // closed up, and so the dropped piece gets index 4.
        float x = neighbours == 0 ? TrayBoard.Centre(taken) : TrayBoard.Centre(row[to]) + (neighbours > 0 ? 20 : -20);
        var end = t.ScreenOfContent(new Vector2(x, mid)) + new Vector2(0, 30);
        foreach (var p in TrayBoard.Line(lifted, end, 12).Skip(1))
        {
            // Together with the three repeats below, the finger spends four frames at each point.
            path.Add(p);
            // Each step waits for the gap to settle, as a finger that moves on slowly.
            for (int i = 0; i < 3; i++) path.Add(p);
        }
        t.Drag(path);
        t.RunUntilIdle();
        host.RunFrames(70);

        Assert.Equal(24, t.Tray.CountItemsAtPane);
        Assert.Equal(expected, t.Row.IndexOf(taken));
        Assert.False(taken.atScene);
        t.AssertRowRule();
    }

    [Fact]
    public void Joined_pieces_are_neither_filled_in_nor_taken_in_by_a_drop()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.T.Bake();
        // Every piece lies in its solved place: all join into one group.
        PuzzleController.CheckAllCollisions(t.Board.Parts, out _);
        // With the whole board joined there is no loose piece left. The call must refuse and leave
        // nothing behind: no animation running and dragging not blocked.
        Assert.False(t.Tray.FillPaneAnim(null, null));
        Assert.False(t.Tray.IsAnimating);
        Assert.False(DragAndDrop.blockDrag);

        // The tray is shown empty, so that the drop has a raised target and can only be refused
        // because the piece is joined.
        t.Tray.ShowOnly();
        host.RunFrame();
        var piece = t.Board.Parts[1, 2];
        var scale = piece.Transform.LocalScale;
        var drop = t.ScreenOfContent(new Vector2(200, -t.Tray._parentAtPane!.Rect.Height / 2));
        var from = t.ScreenOf(Pos(piece));
        t.Drag(TrayBoard.Line(from, new Vector2(drop.X, drop.Y + 300), 8).Concat(TrayBoard.Line(new Vector2(drop.X, drop.Y + 300), drop, 8)).ToList());
        t.RunUntilIdle();
        host.RunFrames(70);
        Assert.Equal(0, t.Tray.CountItemsAtPane);
        Assert.True(piece.GetComponent<PieceAtPaneInfo>()!.atScene);
        // The scale shows that the group was not shrunk to tray size, or was not left that way.
        Assert.Equal(scale, piece.Transform.LocalScale);
    }

    [Fact]
    public void Emptying_a_lowered_scrolled_tray_raises_it_first_and_still_puts_every_piece_back()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        var before = t.Board.AllPieces().ToDictionary(p => p, Pos);
        t.Fill();
        // Scrolled to the far end and lowered, the state in which the pieces are furthest from
        // where the emptying expects them.
        t.Tray._scroll!.HorizontalNormalizedPosition = 1;
        t.Tray._showHeightBtn!.DownView(null);
        host.RunFrames(80);
        t.Tray.ClearPaneAnim();
        bool raised = false;
        // The condition runs once per frame and also serves as a probe. The flag is set, and stays
        // set, when a frame shows the tray raised while the emptying is still going on.
        Assert.True(host.RunUntil(() => { raised |= !t.Tray.IsHidePane && t.Tray.IsAnimating; return !t.Tray.IsAnimating; }, 2000));
        host.RunFrame();
        Assert.True(raised, "the tray was not raised before the pieces left it");
        Assert.False(t.Tray.IsPaneActive);
        foreach (var p in t.Board.AllPieces())
            Assert.True(Vector2.Distance(before[p], Pos(p)) < 1e-3f, $"piece {p.NumberPart} at {Pos(p)}, was at {before[p]}");
    }

    [Fact]
    public void The_border_button_brings_border_pieces_to_the_front_then_mixes_them_back_never_last()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        // One corner, one piece of the last row and one of the last column of a board with 4 rows
        // and 6 columns, so different edges are covered.
        var onBoard = new[] { t.Board.Parts[0, 0], t.Board.Parts[3, 2], t.Board.Parts[2, 5] };
        // The other 21 pieces go in reversed, so a row that is merely in board order would not
        // satisfy the checks.
        t.Fill(t.Board.AllPieces().Where(p => !onBoard.Contains(p)).Reverse().ToList());
        var button = host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<FindBorderPieces>(true)).Single();
        Assert.All(onBoard, p => Assert.True(FindBorderPieces.IsBorder(p)));
        int borders = t.Board.AllPieces().Count(FindBorderPieces.IsBorder);
        // Two rows of 6 and two columns of 4 share 4 corners: 12 + 8 - 4 = 16 border pieces, which
        // leaves 8 inner ones.
        Assert.Equal(16, borders);

        // Remembered in row order, because the first press has to keep the order of border pieces
        // that were already in the tray.
        var trayBorders = t.Row.Where(r => FindBorderPieces.IsBorder(r.Piece!)).ToList();
        button.FindItems();
        t.RunUntilIdle();
        var row = t.Row;
        Assert.Equal(24, row.Count);
        // Compared as sets: the three pieces from the board must come first, but their order among
        // themselves is left open. The 13 from the tray follow, and then the 8 inner pieces.
        Assert.Equal(onBoard.ToHashSet(), row.Take(3).Select(r => r.Piece!).ToHashSet());
        Assert.Equal(trayBorders, row.Skip(3).Take(13));
        Assert.All(row.Skip(16), r => Assert.False(FindBorderPieces.IsBorder(r.Piece!)));
        Assert.Single(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "SortCorner");

        button.FindItems();
        t.RunUntilIdle();
        row = t.Row;
        Assert.Equal(24, row.Count);
        Assert.Equal(16, row.Count(r => FindBorderPieces.IsBorder(r.Piece!)));
        // A mixed row has to end with an inner piece, whatever the random order is.
        Assert.False(FindBorderPieces.IsBorder(row[^1].Piece!));
        // Shows that the second press really mixed, since the sorted row from the first press
        // would meet the check before this one as well.
        Assert.False(row.Take(16).All(r => FindBorderPieces.IsBorder(r.Piece!)), "the border pieces were not mixed back");
        t.AssertRowRule();
    }

    [Fact]
    public void A_join_while_a_piece_grows_out_of_the_tray_ends_the_growth_at_board_size()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        t.Fill();
        var content = t.Tray._parentAtPane!;
        var taken = t.Row[1];
        var start = t.ScreenOfContent(new Vector2(TrayBoard.Centre(taken), -content.Rect.Height / 2));
        // The pointer is driven by hand and not through Drag, because the piece has to be examined
        // while it is still held and growing.
        var a = new Vector2(start.X, host.Engine.Screen.Height - start.Y);
        host.PointerDown(a.X, a.Y); host.RunFrame();
        foreach (var p in TrayBoard.Line(start, start + new Vector2(0, 400), 8).Skip(1))
        {
            host.PointerMove(p.X, host.Engine.Screen.Height - p.Y);
            host.RunFrame();
        }
        Assert.True(taken.atScene);
        // Confirms that the growth is still under way; had it finished, the check after the join
        // would hold without the join doing anything.
        Assert.NotEqual(taken.Piece!.ScaleAtWorld.X, taken.Transform.LocalScale.X, 3);
        // Stands in for a real join by calling the step that precedes one. That step has to finish
        // growths in progress, including this one on another piece, because joining works with
        // pieces at board size.
        t.Board.Parts[0, 0].GetComponent<ConnectItem>()!.BeforeAddConnect();
        Assert.Equal(taken.Piece.ScaleAtWorld.X, taken.Transform.LocalScale.X, 4);
        host.PointerUp(a.X, a.Y - 400);
        host.RunFrame();
    }

    public static TheoryData<bool, float, float> Pours => new()
    {
        // turns allowed, wobble range
        { false, 0, 0 },
        { true, 0, 0 },
        { true, 4, 12 },
    };

    [Theory]
    [MemberData(nameof(Pours))]
    public void A_fresh_board_poured_into_the_tray_lands_in_arrival_order_with_whole_turns(bool rotate, float wobbleMin, float wobbleMax)
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 24);
        var mix = t.T.B.MixAnim;
        // The wobble range is set before the routine starts, so that it holds for all pieces of
        // this pour.
        mix._smallRotateMin = wobbleMin;
        mix._smallRotateMax = wobbleMax;
        var rotations = t.Board.AllPieces().ToDictionary(p => p, p => p.Transform.Rotation);
        t.Tray.ShowOnly();
        var pieces = t.Board.AllPieces().ToList();
        // The tray was raised first because the pour flies into its viewport. The 0.3 is the pause
        // before the flight, and the five frames that follow fall within it.
        var run = t.Board.StartRoutine(mix.MixPane(pieces, 0.3f, rotate, t.Tray.PaneViewport!));
        host.RunFrames(5);
        // The camera settles during the pause: the flight aims at the tray where it is once the pause is over.
        t.T.B.Camera.Transform.Position += new Vector3(0.6f, -2f, 0);
        var last = pieces.Select(Pos).ToArray();
        // Samples the positions before each frame. When the loop ends, last holds them as they
        // were just before the frame in which the tray took the pieces, so a jump at the handover
        // becomes visible.
        for (int f = 0; f < 2000 && run.IsRunning; f++)
        {
            last = pieces.Select(Pos).ToArray();
            host.RunFrame();
        }
        Assert.False(run.IsRunning);
        // Slots beyond the viewport's right edge are only approached; the others are reached.
        var view = t.Tray.ViewportWorld;
        for (int i = 0; i < pieces.Count; i++)
        {
            var now = Pos(pieces[i]);
            Assert.True(MathF.Abs(last[i].Y - now.Y) < 0.05f, $"piece {i} jumped from {last[i]} to {now} when the tray took it");
            // X is compared only for pieces inside the view, because those bound for slots further
            // right are allowed to stop short. Height has to agree for all of them.
            if (now.X < view.XMax) Assert.True(MathF.Abs(last[i].X - now.X) < 0.25f, $"piece {i} jumped from {last[i]} to {now} when the tray took it");
        }
        host.RunFrame();

        Assert.Equal(24, t.Tray.CountItemsAtPane);
        Assert.False(t.T.B.Blocker.IsBlocked);
        t.AssertRowRule();
        // The row rule alone would miss sizes recorded before a piece was turned, so the drawn
        // pictures are measured too.
        t.AssertDrawnGaps();
        // Measured again in the tray, each still goes back to the board's layer.
        Assert.All(t.Row, r => Assert.NotEqual(PiecePaneController.PaneLayer, r._layerAtScene));
        foreach (var p in pieces)
        {
            float r = p.Transform.Rotation;
            Assert.False(float.IsNaN(r));
            // The distance to the nearest quarter turn must vanish: 180 gives 2 - 2 = 0, while a
            // leftover wobble of 7 degrees would give about 0.078. Without turns the rotation has
            // to be the original one.
            if (rotate) Assert.Equal(0, MathF.Abs(r / 90 - MathF.Round(r / 90)), 3);
            else Assert.Equal(rotations[p], r, 3);
        }
    }

    [Fact]
    public void Emptying_a_poured_tray_onto_a_big_board_gives_every_piece_its_own_place_in_view()
    {
        using var host = new HeadlessHost();
        var t = TrayBoard.Make(host, 216);
        t.Tray.ShowOnly();
        var pieces = t.Board.AllPieces().ToList();
        var run = t.Board.StartRoutine(t.T.B.MixAnim.MixPane(pieces, 0, false, t.Tray.PaneViewport!));
        Assert.True(host.RunUntil(() => !run.IsRunning, 3000));
        // Poured pieces did not lie on the board before, so they have no place to go back to and
        // PlanEmpty has to find one for each.
        Assert.All(t.Row, r => Assert.False(r.HasPosAtScene));

        var plan = t.Tray.PlanEmpty();
        Assert.Equal(216, plan.BoardTargets.Length);
        var cam = t.T.B.Camera;
        var view = cam.WorldView;
        foreach (var p in plan.BoardTargets) Assert.True(view.Contains(p), $"{p} lies outside the view {view}");
        int crowded = 0;
        // Compares each pair once, 216 × 215 / 2 = 23220 pairs, since the inner index starts after
        // the outer one.
        for (int i = 0; i < plan.BoardTargets.Length; i++)
        for (int j = i + 1; j < plan.BoardTargets.Length; j++)
        {
            float d = Vector2.Distance(plan.BoardTargets[i], plan.BoardTargets[j]);
            Assert.True(d > 1e-3f, $"pieces {i} and {j} share a place");
            // Counts pairs closer than three tenths of a standard piece's width at board scale.
            // Such crowding is tolerated in small numbers, while an identical place already failed
            // above.
            if (d < 0.3f * PuzzlePieceInfo.StandatrSize.X / 100 * pieces[0].ScaleAtWorld.X) crowded++;
        }
        // The integer division gives 21, so at most 20 crowded pairs pass.
        Assert.True(crowded < 216 / 10, $"{crowded} pairs lie almost on top of each other");
    }

    /// <summary>
    /// Items are in ascending order. An exact hit gives its own index, as 30 gives 2, and a value
    /// in between gives the item before it, as 25 gives 1 and 41 gives 3. Below the first item the
    /// answer is 0 and not -1, which is kept for an empty array.
    /// </summary>
    public static TheoryData<float[], float, int> Searches => new()
    {
        { Array.Empty<float>(), 3, -1 },
        { new float[] { 10 }, 3, 0 },
        { new float[] { 10, 20, 30 }, 25, 1 },
        { new float[] { 10, 20, 30 }, 30, 2 },
        { new float[] { 10, 20, 30 }, 99, 2 },
        { new float[] { 10, 20, 30, 40, 50, 60 }, 5, 0 },
        { new float[] { 10, 20, 30, 40, 50, 60 }, 41, 3 },
    };

    /// <summary>
    /// The comparison returns 1 when the item is below the value, the reverse of the usual sign for
    /// comparing an item with a value. BinarySearchNear reads 1 as a reason to look further right,
    /// so a callback written the usual way round would send it to the wrong side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void Near_search_finds_the_match_or_the_last_item_before_the_value(float[] items, float value, int expected) =>
        Assert.Equal(expected, ExpandArray.BinarySearchNear(items, value, static (item, v) => item < v ? 1 : item > v ? -1 : 0));
}
