/*
 * Checks how pointer, wheel and finger input turns, drags, pans and zooms the puzzle, and the
 * blocks that keep these gestures apart. Each test has its own headless host; it either sends
 * presses, drags or touches through frames or calls a rule or limit method directly. The blocks
 * are static flags on DragAndDrop, Rotate, MoveCamera and ZoomingTouch, so they can outlive a
 * board, and several tests check that they are down again once a gesture or a scene ends.
 * Two-finger input comes from the nested Feeder.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

public class InputTests
{
    /// <summary>
    /// Parks piece n at (100 + 10n, 100), far from the small coordinates used below, so a press
    /// there can only meet a piece the test has placed.
    /// </summary>
    static TestBoard Board(HeadlessHost host, bool rotate = true)
    {
        var t = TestBoard.Make(host, 24, rotate: rotate);
        t.Bake();
        foreach (var p in t.Board.AllPieces()) TestBoard.Place(p, new Vector2(100 + p.NumberPart * 10, 100));
        return t;
    }

    [Theory]
    [InlineData(0, 0f, true)]      // a quick tap turns
    [InlineData(40, 0f, false)]    // held over 0.5 s
    [InlineData(0, 0.2f, false)]   // moved 0.15 or more
    public void Tap_turns_a_quarter_clockwise_only_when_short_and_still(int holdFrames, float move, bool turns)
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var p = t.Piece(1, 1);
        TestBoard.Place(p, new Vector2(5, 4));
        float before = p.Transform.Rotation;
        t.Down(new Vector2(5, 4));
        host.RunFrames(holdFrames);
        if (move > 0) t.Move(new Vector2(5 + move, 4));
        t.Up(new Vector2(5 + move, 4));
        Assert.Equal(turns ? before - 90 : before, p.Transform.Rotation, 3);
    }

    [Fact]
    public void No_turn_with_rotation_off()
    {
        using var host = new HeadlessHost();
        var t = Board(host, rotate: false);
        var p = t.Piece(1, 1);
        TestBoard.Place(p, new Vector2(5, 4));
        float before = p.Transform.Rotation;
        t.Click(new Vector2(5, 4));
        Assert.Equal(before, p.Transform.Rotation, 3);
    }

    /// <summary>
    /// Upright means that the rotation cancels setRotateon, here -90 against 90. A group of ten
    /// that is a quarter off may still turn, so a big group can be set upright but not turned away
    /// again.
    /// </summary>
    [Theory]
    [InlineData(9, true, true)]
    [InlineData(10, true, false)]
    [InlineData(10, false, true)]
    public void Upright_groups_of_ten_or_more_do_not_turn(int size, bool upright, bool turns)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x", host.Engine);
        var info = go.AddComponent<PuzzlePieceInfo>();
        var ci = go.AddComponent<ConnectItem>();
        ci._puzzlePiceInfo = info;
        info.setRotateon = 90;
        go.Transform.Rotation = upright ? -90 : 0;
        Assert.Equal(turns, Rotate.NeedRotate(ci, size));
    }

    [Fact]
    public void A_group_turns_about_the_middle_of_its_members()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var a = t.Piece(0, 0); var b = t.Piece(0, 1);
        TestBoard.Place(a, new Vector2(0, 0)); TestBoard.Place(b, new Vector2(1.7066f, 0));
        t.Board.ChangePartState(b.GameObject);
        // With the pieces at x 0 and 1.7066 the middle is (0.8533, 0); after the turn the left
        // piece is at (0.8533, 0.8533) and the right one at (0.8533, -0.8533).
        var mid = (TestBoard.Pos(a) + TestBoard.Pos(b)) / 2;
        Rotate.RotateAroundCenter(b.GameObject, 90);
        Assert.Equal(mid, (TestBoard.Pos(a) + TestBoard.Pos(b)) / 2, new V2(1e-3f));
        Assert.Equal(TestBoard.Pos(a).X, TestBoard.Pos(b).X, 3); // now one above the other
        Assert.True(TestBoard.Pos(a).Y > TestBoard.Pos(b).Y);   // clockwise: the right piece goes down
    }

    [Fact]
    public void Press_beside_a_piece_within_the_radius_picks_it_and_a_press_on_the_background_pans()
    {
        using var host = new HeadlessHost();
        var t = Board(host);
        var p = t.Piece(0, 0); // a corner: flat on the left
        TestBoard.Place(p, new Vector2(3, 3));
        // Half a cell from the centre: 3 - 0.853 = 2.147. The press 0.1 further left misses the
        // flat edge, so only the radius can pick the piece.
        float leftEdge = 3 - 10.24f / 6 / 2;
        t.Down(new Vector2(leftEdge - 0.1f, 3));
        Assert.Same(p.GetComponent<DragAndDrop>(), t.B.Drag._moveObj);
        Assert.True(MoveCamera._isBlockMove);
        t.Up(new Vector2(leftEdge - 0.1f, 3));
        Assert.False(MoveCamera._isBlockMove);
        var cam = t.B.Pan.GetPos();
        // The orthographic size is half the view's height, so twice that over the window's height
        // gives world units per pixel.
        float unitsPerPixel = 2 * t.B.Camera.OrthographicSize / host.Engine.Screen.Height;
        host.Drag(500, 100, 400, 100); // 10 steps of 10 pixels on empty board; the first step starts the pan
        Assert.Equal(cam.X + 90 * unitsPerPixel, t.B.Pan.GetPos().X, 2);
    }

    [Fact]
    public void Pan_limits()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        var pan = t.B.Pan;
        // The arguments are left, right, top and bottom, and sizeScreen holds half extents. As x
        // cannot fit, it is pinned so that the view starts at the left limit, while y = 5 is
        // within its range and stays.
        pan.ini(0, 4, 100, -100); // narrower than the view
        var h = pan.sizeScreen;
        Assert.Equal(new Vector2(0 + h.X, 5), pan.CalculateNormalPosition(2, 5), new V2(1e-4f));
        pan.ini(-50, 50, 20, -20);
        Assert.Equal(20 - h.Y, pan.CalculateNormalPosition(0, 100).Y, 4);
    }

    [Theory]
    [InlineData(100f, 10f)]   // out to half the play area's height
    [InlineData(-100f, 2f)]   // in to the deepest zoom
    [InlineData(-1f, 4f)]
    public void Zoom_limits(float delta, float expected)
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        var z = t.B.Zoom;
        // maxSize is the smallest orthographic size, because a smaller size shows less and so
        // zooms in deeper. The other limit is half the zone's height, 20 / 2 = 10. Between them
        // the delta is simply added: 5 - 1 = 4.
        z.normalSize = 5; z.maxSize = 2; z.SetGameZoneSize(new Rect(0, 0, 30, 20));
        z.OrthographicSize = 5;
        z.AddZoomVal(delta);
        Assert.Equal(expected, z.OrthographicSize, 4);
    }

    [Fact]
    public void Pinch_under_threshold_blocks_nothing_and_a_real_pinch_blocks_drag_turn_and_pan_until_a_finger_lifts()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        void Fingers(float d) { var c = new Vector2(300, 500); host.Engine.Input.ExtraTouches.Add(new Touch(1, c - new Vector2(d / 2, 0), default, TouchPhase.Moved)); host.Engine.Input.ExtraTouches.Add(new Touch(2, c + new Vector2(d / 2, 0), default, TouchPhase.Moved)); }
        // Extra touches are read at the next frame's input step, so add them before each frame.
        void Frame(float d) { host.Engine.Input.ExtraTouches.Clear(); host.RunFrame(); }
        float size0 = t.B.Zoom.OrthographicSize;
        // The fingers part by at most 25 pixels here, too little to count as a pinch; the
        // distances after that go on to 340 and pass the threshold.
        foreach (var d in new[] { 200f, 210f, 225f })
        {
            FingersNext(host, d); host.RunFrame();
        }
        Assert.False(DragAndDrop.blockDrag);
        Assert.False(MoveCamera._isBlockMove);
        foreach (var d in new[] { 260f, 300f, 340f }) { FingersNext(host, d); host.RunFrame(); }
        Assert.True(DragAndDrop.blockDrag && Rotate.BlockRotateAll && MoveCamera._isBlockMove);
        Assert.True(t.B.Zoom.OrthographicSize < size0); // fingers apart zoom in
        // Two frames are needed: the first still reads the touches added for 340, the second finds
        // none and ends the pinch.
        host.RunFrame(); host.RunFrame(); // fingers gone
        Assert.False(DragAndDrop.blockDrag || Rotate.BlockRotateAll || MoveCamera._isBlockMove);
        _ = (Action<float>)Fingers; _ = (Action<float>)Frame;
    }

    // The host reads extra touches in the next frame's input step; a component adds them each frame.
    static void FingersNext(HeadlessHost host, float d) => Feeder.Of(host).Distance = d;

    /// <summary>
    /// A component, so that its late update can add the touches after the frame's input step has
    /// passed; a distance therefore acts one frame after the one in which it is fed.
    /// </summary>
    sealed class Feeder : Component
    {
        public float? Distance;
        public static Feeder Of(HeadlessHost host) => host.Engine.FindComponent<Feeder>() ?? new GameObject("feeder", host.Engine).AddComponent<Feeder>();
        protected override void OnLateUpdate()
        {
            if (Distance is not float d) return;
            var c = new Vector2(300, 500);
            Engine.Input.ExtraTouches.Add(new Touch(1, c - new Vector2(d / 2, 0), default, TouchPhase.Moved));
            Engine.Input.ExtraTouches.Add(new Touch(2, c + new Vector2(d / 2, 0), default, TouchPhase.Moved));
            // Used up after one frame, so a distance has to be set again for each frame in which
            // the fingers stay down; leaving it out lifts them.
            Distance = null;
        }
    }

    [Theory]
    [InlineData(1f, true)]    // wheel up zooms in
    [InlineData(-1f, false)]  // wheel down zooms out
    public void Wheel_pinch_zooms_about_the_pointer(float notch, bool zoomIn)
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        // Zone and pan range are far larger than the view, so no limit shifts the camera and
        // spoils the check of the anchor point.
        t.B.Zoom.SetGameZoneSize(new Rect(-50, -50, 100, 100));
        t.B.Pan.ini(-50, 50, 50, -50);
        var cam = t.B.Camera;
        float size0 = cam.OrthographicSize;
        var screen = new Vector2(150, 300); // host pixels, top-left origin
        Vector2 WorldUnderPointer() => cam.ScreenToWorldPoint(new Vector2(screen.X, host.Engine.Screen.Height - screen.Y));
        var before = WorldUnderPointer();
        for (int i = 0; i < 3; i++) { host.Wheel(screen.X, screen.Y, notch); host.RunFrame(); host.RunFrame(); }
        host.RunFrames(30); // the gesture ends after a few idle frames
        Assert.Equal(zoomIn, cam.OrthographicSize < size0);
        // Needed for the wheel-down row, where "not smaller" would also hold if nothing had
        // zoomed.
        Assert.NotEqual(size0, cam.OrthographicSize, 2);
        Assert.Equal(before, WorldUnderPointer(), new V2(0.02f * size0));
        Assert.False(DragAndDrop.blockDrag || MoveCamera._isBlockMove);
    }

    [Fact]
    public void Right_drag_pinch_zooms_in_when_dragged_up()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24);
        t.B.Zoom.SetGameZoneSize(new Rect(-50, -50, 100, 100));
        t.B.Pan.ini(-50, 50, 50, -50);
        float size0 = t.B.Camera.OrthographicSize;
        host.RightDown(300, 500); host.RunFrame();
        for (int i = 1; i <= 8; i++) { host.PointerMove(300, 500 - i * 20); host.RunFrame(); }
        host.RightUp(300, 340); host.RunFrames(3);
        Assert.True(t.B.Camera.OrthographicSize < size0 * 0.8f);
        Assert.False(DragAndDrop.blockDrag || Rotate.BlockRotateAll || MoveCamera._isBlockMove);
    }

    [Fact]
    public void Leaving_the_scene_mid_drag_or_mid_pinch_leaves_no_block_set()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "A", s => { });
        host.Engine.Scenes.Register(1, "B", s => { });
        host.Engine.Scenes.LoadScene(0);
        // Built after scene A is loaded, so the board belongs to A and goes down with it.
        var t = Board(host);
        var p = t.Piece(1, 1);
        TestBoard.Place(p, new Vector2(5, 4));
        t.Down(new Vector2(5, 4));
        t.Move(new Vector2(5.5f, 4));
        Assert.True(DragAndDrop._dragNow && MoveCamera._isBlockMove);
        DragAndDrop.blockDrag = true; Rotate.BlockRotateAll = true; ZoomingTouch.BlockAll = true;
        host.Engine.Scenes.LoadScene(1);
        host.RunFrame();
        Assert.False(DragAndDrop._dragNow || DragAndDrop.blockDrag || Rotate.BlockRotateAll || MoveCamera._isBlockMove || ZoomingTouch.BlockAll);
    }

    [Fact]
    public void Block_pane_holds_by_name()
    {
        using var host = new HeadlessHost();
        var blocker = new GameObject("blocker", host.Engine);
        var pane = new GameObject("pane", host.Engine).AddComponent<BlockPane>();
        pane._blockPane = blocker;
        // Holds are counted per name: gameS goes to 2 and back to 1, so the pane stays up. A
        // release by Mix, which holds nothing, changes nothing, and the second release of gameS
        // takes the pane down.
        pane.Set("gameS", true); pane.Set("gameS", true); pane.Set("gameS", false);
        Assert.True(blocker.ActiveSelf);
        pane.Set("Mix", false);
        Assert.True(blocker.ActiveSelf);
        pane.Set("gameS", false);
        Assert.False(blocker.ActiveSelf);
    }

    /// <summary>
    /// The left zone is the corner with x below 0 and y above 0. At (-1, 3) the piece is 1 deep
    /// across and 3 deep down, so the shorter way out sets x to 0. The right corner at x = 100 is
    /// too far away to matter.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 0f, 3f)]    // less overlap across: pushed right to the corner's x
    [InlineData(-3f, 1f, -3f, 0f)]   // less overlap down: pushed down to the corner's y
    [InlineData(-2f, 2f, -2f, 0f)]   // a tie moves y
    [InlineData(1f, 3f, 1f, 3f)]     // beside the button: stays
    public void Dropped_piece_leaves_the_left_button_zone(float x, float y, float ex, float ey)
    {
        var left = new Vector2(0, 0); var right = new Vector2(100, 0);
        Assert.Equal(new Vector2(ex, ey), BlockZonesController.OutOfButtons(new Vector2(x, y), left, right));
    }
}
