/*
 * Checks on rendered frames how jigsaw pieces cast shadows: where each shadow lies, how it sorts
 * and batches, how it reacts to a held piece, and when none is drawn. Most tests build a board on
 * a headless host, bake and mix it, and then read the quads and batches of the last screen pass.
 * That pass describes a frame already drawn, so a test that changes the board must run another
 * frame and fetch the pass again. The mask test compares mask pixels with atlas pixels directly
 * instead.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using Jigsaw.Puzzle;

namespace Jigsaw.Tests.Puzzle;

public class PieceShadowTests
{
    /// <summary>
    /// Mixing runs as a routine, so the helper steps the host until it ends and fails the test if
    /// it is still running at the limit of 600. The reordering comes before the last three frames
    /// so that the returned pass is drawn with the orders it leaves.
    /// </summary>
    static (TestBoard T, FramePass Pass) BakedAndMixed(HeadlessHost host, int count)
    {
        var t = TestBoard.Make(host, count, 1024, 768, seed: 4, rotate: true);
        t.Bake();
        t.Board.delayBeforeMix = 0;
        var r = t.Board.StartRoutine(t.B.Mix());
        Assert.True(host.RunUntil(() => !r.IsRunning, 600), "mix did not end");
        t.Board.OrederIndexController.MoveDownOther();
        host.RunFrames(3);
        return (t, ScreenPass(host));
    }

    /// <summary>
    /// Picks the first camera pass that has no render target, leaving out passes drawn into a
    /// texture. At least one frame must have run, or there is no last frame to read.
    /// </summary>
    static FramePass ScreenPass(HeadlessHost host) =>
        host.Renderer.LastFrame!.Passes.First(p => p.Kind == FramePassKind.Camera && p.Target == null);

    [Fact]
    public void Baked_pieces_and_their_shadows_draw_in_one_batch_each_the_shadows_after_the_pieces()
    {
        using var host = new HeadlessHost();
        var (t, pass) = BakedAndMixed(host, 24);
        var casters = pass.List.Quads.Where(q => q.Depth == QuadDepth.Caster).ToList();
        var shadows = pass.List.Quads.Where(q => q.Depth == QuadDepth.Shadow).ToList();
        Assert.Equal(24, casters.Count);
        Assert.Equal(24, shadows.Count);
        Assert.True(pass.List.HasShadows);
        var pieces = Assert.Single(pass.Batches, b => b.Material?.ShaderName == PieceShadows.CasterShader);
        var shade = Assert.Single(pass.Batches, b => b.Material?.ShaderName == PieceShadows.ShadowShader);
        Assert.Equal((QuadDepth.Caster, QuadDepth.Shadow), (pieces.Depth, shade.Depth));
        // Shadow quads start exactly where the piece quads end: if the pieces began at 10 with 24
        // quads, the shadows would have to begin at 34.
        Assert.Equal(pieces.Start + pieces.Count, shade.Start);
        // Each shadow lies at its caster's level, moved down and to the right of it, and grown by its blur.
        Assert.Equal(casters.Select(q => q.Level), shadows.Select(q => q.Level));
        // Pairing by index relies on the level check above, which compares the two lists in order.
        for (int i = 0; i < 24; i++)
        {
            Vector2 Centre(DrawQuad q) => (q.P0 + q.P1 + q.P2 + q.P3) / 4;
            float Area(DrawQuad q) => Vector2.Distance(q.P0, q.P1) * Vector2.Distance(q.P1, q.P2);
            var d = Centre(shadows[i]) - Centre(casters[i]);
            Assert.True(d.X > 0 && d.Y < 0, $"shadow {i} moved by {d}");
            Assert.True(Area(shadows[i]) > Area(casters[i]));
        }
    }

    [Fact]
    public void The_shadow_mask_lies_over_each_baked_piece_whatever_its_turn_and_flips()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, 1024, 768, seed: 7, rotate: true);
        t.Bake();
        host.RunFrames(2);
        var masks = PieceShadowMasks.Build(t.Board._dictionaryParts, 10, 20);
        var atlas = t.B.Baker._texture!;
        var mask = masks.Atlas;
        int turned = 0, flipped = 0;
        foreach (var p in t.Board.AllPieces())
        {
            Assert.True(masks.TryMap(p, out var map));
            if (p.setRotateon % 360 != 0) turned++;
            if (p.flipX || p.flipY) flipped++;
            var r = p.Image.Sprite!.Rect;
            int agree = 0, n = 0;
            for (int y = 2; y < (int)r.Height - 2; y += 3)
                for (int x = 2; x < (int)r.Width - 2; x += 3)
                {
                    bool inAtlas = atlas.GetPixel((int)r.X + x, (int)r.Y + y).A > 128;
                    // The sprite frame from the rectangle's centre, in world units at the bake.
                    var local = new Vector2(x + 0.5f - r.Width / 2, y + 0.5f - r.Height / 2) / CreateMeshes.U;
                    var uv = Vector2.Transform(local, map);
                    // The map gives coordinates from 0 to 1, scaled here to mask pixels: 0.25
                    // across a mask 512 wide reads column 128. Coverage is read from the mask's
                    // blue channel but from the atlas's alpha, both cut at 128.
                    bool inMask = mask.GetPixel((int)(uv.X * mask.Width), (int)(uv.Y * mask.Height)).B > 128;
                    if (inAtlas == inMask) agree++;
                    n++;
                }
            Assert.True(agree > n * 0.95, $"piece {p.NumberPart} (turn {p.setRotateon}, flips {p.flipX} {p.flipY}): {agree} of {n} agree");
        }
        // Without both kinds on this board, the loop could pass while testing only upright,
        // unflipped pieces.
        Assert.True(turned > 0 && flipped > 0, "the board has no turned or flipped piece to check");
    }

    [Fact]
    public void Pieces_of_one_group_share_a_level_and_loose_pieces_lie_on_their_own()
    {
        using var host = new HeadlessHost();
        var (t, _) = BakedAndMixed(host, 24);
        // Join two neighbours by hand: same sorting order, as after a join.
        var a = t.Piece(0, 0); var b = t.Piece(0, 1);
        int order = a.GetComponent<PuzzlePart.OrderIndex>()!._sortingOrder;
        b.GetComponent<PuzzlePart.OrderIndex>()!.SetNewIndex(order);
        host.RunFrame();
        var pass = ScreenPass(host);
        // Finds a piece's quad by position, projecting its world centre to pixels and taking the
        // nearest caster. It reads the pass fetched after the order change, so it must not be
        // given an older one.
        int Level(PuzzlePieceInfo p)
        {
            var c = p.Image.Transform.Position;
            var m = t.B.Camera.WorldToPixel;
            var s = Vector2.Transform(new Vector2(c.X, c.Y), m);
            // The quad whose centre is the piece's centre on screen.
            return pass.List.Quads.Where(q => q.Depth == QuadDepth.Caster).OrderBy(q => Vector2.Distance((q.P0 + q.P2) / 2, s)).First().Level;
        }
        Assert.Equal(Level(a), Level(b));
        var levels = t.Board.AllPieces().Where(p => p != a && p != b).Select(Level).ToList();
        Assert.Equal(levels.Count, levels.Distinct().Count());
        Assert.DoesNotContain(Level(a), levels);
    }

    [Fact]
    public void A_held_group_lifts_its_shadow_and_lays_it_down_on_release()
    {
        using var host = new HeadlessHost();
        var (t, _) = BakedAndMixed(host, 24);
        var at = TestBoard.Pos(t.Piece(1, 2));
        t.Down(at);
        // The topmost piece under the press is the one held.
        var p = t.B.Drag._moveObj!.GetComponent<PuzzlePieceInfo>()!;
        var resting = t.Board.AllPieces().First(o => o != p && t.B.Shadows.LiftOf(o) == 0).Image.Shadow;
        // Thirty frames pass before the lift is checked, and thirty more after the release, so the
        // test fixes the end values 1 and 0 but not the path between them.
        host.RunFrames(30);
        var held = p.Image.Shadow;
        Assert.Equal(1f, t.B.Shadows.LiftOf(p), 2);
        Assert.True(held.Offset.Length() > resting.Offset.Length() * 2, $"held {held.Offset}, resting {resting.Offset}");
        Assert.True(held.Blur > resting.Blur);
        Assert.Equal(23, t.Board.AllPieces().Count(o => t.B.Shadows.LiftOf(o) == 0));
        t.Up(at);
        host.RunFrames(30);
        Assert.Equal(0f, t.B.Shadows.LiftOf(p), 2);
    }

    [Fact]
    public void Pieces_before_the_bake_and_cameras_that_do_not_ask_draw_no_shadow()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 12);
        host.RunFrames(2);
        Assert.All(t.Board.AllPieces(), p => Assert.Equal(0f, p.Image.Shadow.Opacity));
        t.Bake();
        host.RunFrames(2);
        t.B.Camera.DrawShadows = false;
        host.RunFrame();
        var pass = ScreenPass(host);
        Assert.False(pass.List.HasShadows);
        // Looks at the quads as well as the flag: with shadows off the pieces carry no depth tag
        // either, so not even caster quads may remain.
        Assert.DoesNotContain(pass.List.Quads, q => q.Depth != QuadDepth.None);
    }

    [Fact]
    public void A_steady_frame_of_a_baked_board_allocates_nothing()
    {
        using var host = new HeadlessHost();
        BakedAndMixed(host, 150);
        // Work left over from baking and mixing can allocate during these frames without being
        // counted.
        host.RunFrames(30);
        long least = Allocations.LeastOverFrames(host);
        Assert.True(least == 0, $"{least / 60.0:F0} bytes per frame");
    }
}
