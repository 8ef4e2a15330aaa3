/*
 * Checks the baking of puzzle pieces into one shared atlas, from the layout arithmetic and the
 * relief colour correction up to whole bakes on a headless host. FilpMaterial serves as the
 * reference on the processor, and the relief material's render is compared with it. The bake tests
 * build a board through TestBoard, call Bake, and then inspect the sprites of the pieces and the
 * baker's textures, including when those textures are released.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.TestSupport;

namespace Jigsaw.Tests.Puzzle;

public class BakeTests
{
    [Theory]
    [InlineData(24, 5, 5)]
    [InlineData(1, 1, 1)]
    [InlineData(150, 13, 12)]
    public void Layout_fills_columns_of_ceil_sqrt(int n, int perColumn, int columns)
    {
        // For 150 pieces the root is about 12.25, so a column holds 13, and (150 + 12) / 13 in
        // whole numbers gives 12 columns.
        Assert.Equal(perColumn, CreateMeshes.PerColumn(n));
        Assert.Equal(columns, (n + perColumn - 1) / perColumn);
    }

    /// <summary>
    /// Blue is fixed at 77 so that a correction touching that channel shows up in the comparison.
    /// </summary>
    static Color32[] One(byte r, byte g, byte a = 255) => new[] { new Color32(r, g, 77, a) };

    /// <summary>
    /// Flips and turns invert differently: a flip gives 255 - v, a turn negates modulo 256. With a
    /// flip on x and -90, R 200 becomes 55, then (55, 50) turns into (50, 256 - 55) = (50, 201).
    /// Swapping the two steps would change the result.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 200, 50, 55, 50)]     // flipped on x only: 255 - R, no turn
    [InlineData(0, false, true, 200, 50, 200, 205)]
    [InlineData(-180, false, false, 200, 50, 56, 206)] // both negated
    [InlineData(-90, false, false, 200, 50, 50, 56)]   // (R, G) -> (G, neg R)
    [InlineData(-270, false, false, 200, 50, 206, 200)]
    [InlineData(-90, true, false, 200, 50, 50, 201)]   // flip first, then the turn
    [InlineData(-180, false, false, 128, 0, 128, 0)]   // neg 128 = 128, neg 0 = 0
    public void Relief_correction(int angle, bool fx, bool fy, byte r, byte g, byte er, byte eg)
    {
        var px = One(r, g);
        CreateMeshes.FilpMaterial(px, 1, 1, angle, new Rect(0, 0, 1, 1), fx, fy);
        Assert.Equal(new Color32(er, eg, 77, 255), px[0]);
    }

    [Fact]
    public void Relief_correction_leaves_transparent_pixels_and_other_rectangles_alone()
    {
        var px = new[] { new Color32(10, 20, 30, 0), new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255) };
        // The rectangle covers the first two pixels. The first is skipped for its zero alpha and
        // the third for lying outside, while the middle one goes from 10 to 245 by the flip and to
        // 11 by the half turn.
        CreateMeshes.FilpMaterial(px, 3, 1, -180, new Rect(0, 0, 2, 1), true, true);
        Assert.Equal(new Color32(10, 20, 30, 0), px[0]);
        Assert.Equal(new Color32(10, 20, 30, 255), px[2]);
        Assert.NotEqual(new Color32(10, 20, 30, 255), px[1]);
    }

    [Theory]
    [InlineData(90, false, false)]
    [InlineData(180, true, false)]
    [InlineData(270, false, true)]
    public void Headless_the_relief_pass_corrects_the_relief_as_the_reference_does(int turn, bool flipX, bool flipY)
    {
        using var host = new HeadlessHost();
        PieceRaster.Register(ShaderLibrary.Of(host.Engine));
        // Point filtering keeps source pixels unblended, so the two results can be compared for
        // exact equality.
        var tex = new Texture2D(20, 12) { Filter = FilterMode.Point };
        // Red and green wrap round at 256 and so spread over the byte range, and one pixel in five
        // is transparent.
        for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = new Color32((byte)(i * 7), (byte)(i * 13), 90, (byte)(i % 5 == 0 ? 0 : 255));
        var (want, got) = TwoRenders.Of(host.Engine, tex, 32, -turn, flipX, flipY, new Material(Shaders.DefaultName), CreateMeshes.ReliefMaterial(-turn, flipX, flipY));
        // The plain render is corrected in place here, which makes it the expected image for the
        // relief material's render.
        CreateMeshes.FilpMaterial(want, 32, 32, -turn, new Rect(0, 0, 32, 32), flipX, flipY);
        for (int i = 0; i < want.Length; i++)
            if (want[i].A == 255) Assert.Equal(want[i], got[i]);
        // Of 20 x 12 = 240 source pixels 48 are transparent, which leaves 192. The count also
        // proves that the loop above did compare pixels.
        Assert.Equal(192, want.Count(c => c.A == 255));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 6)] // into pooled targets a little larger than the layout
    public void Bake_ends_in_the_frame_it_starts_and_leaves_pieces_showing_their_part_of_the_picture(int spareX, int spareY)
    {
        int lw = 0, lh = 0;
        if (spareX + spareY > 0)
            using (var twin = new HeadlessHost())
            {
                // A twin board with the same seed is baked first, just to learn the atlas size;
                // without spare pixels this is skipped and lw stays 0.
                var first = TestBoard.Make(twin, 24, 1024, 768, seed: 5);
                first.Bake();
                (lw, lh) = (first.B.Baker._texture!.Width, first.B.Baker._texture!.Height);
            }
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 24, 1024, 768, seed: 5);
        if (lw > 0)
        {
            // Both targets are rented before either is given back, so the pool holds two distinct
            // ones for the bake to pick up. Releasing the first too early could hand the same one
            // out twice.
            var spare = new[] { RenderTexture.GetTemporary(lw + spareX, lh + spareY), RenderTexture.GetTemporary(lw + spareX, lh + spareY) };
            foreach (var rt in spare) RenderTexture.ReleaseTemporary(rt);
        }
        t.Bake();
        Assert.Equal(1, t.B.Baker.LastBakeFrames);
        Assert.Equal(5, t.B.Baker.LastColumns);
        var atlas = t.B.Baker._texture!;
        // Confirms that the larger pooled targets were really used; otherwise the checks below
        // would not cover an atlas with unused margins.
        if (lw > 0) Assert.Equal((lw + spareX, lh + spareY), (atlas.Width, atlas.Height));
        foreach (var p in t.Board.AllPieces())
        {
            var img = p.Image;
            Assert.Same(atlas, img.Sprite!.Texture);
            Assert.Same(t.B.Baker._normalMapMaterial, img.SharedMaterial);
            Assert.Equal("ShareObjects", img.GameObject.LayerName);
            // The turn and the flips now live in the atlas pixels, so the piece itself must stand
            // upright and unflipped, or they would be applied twice.
            Assert.Equal(0, img.Transform.Rotation, 3);
            // World size 1: the drawn size is the atlas rectangle at 100 pixels per unit.
            Assert.Equal(img.Sprite!.Rect.Width / 100f, img.Bounds.Size.X, 3);
            Assert.Equal(img.Sprite.Rect.Height / 100f, img.Bounds.Size.Y, 3);
            Assert.Null(p.SecondImage);
            Assert.False(img.FlipX || img.FlipY);
            // Sample the body: the atlas pixel drawn at a world point shows the picture at that point.
            var body = TestBoard.Pos(p);
            var s = img.Sprite;
            var b = img.Bounds;
            // The two points off the centre lie in unlike directions, so a picture turned or
            // mirrored about the middle does not pass by chance.
            foreach (var d in new[] { Vector2.Zero, new Vector2(0.5f, 0.4f), new Vector2(-0.6f, -0.5f) })
            {
                var w = body + d;
                // The distance from the lower left corner of the bounds, at 100 pixels per unit,
                // is added to the sprite's corner in the atlas: with a rectangle at 200, a point
                // 0.5 units in reads pixel 250.
                int ax = (int)(s.Rect.X + (w.X - b.Min.X) * 100), ay = (int)(s.Rect.Y + (w.Y - b.Min.Y) * 100);
                var got = atlas.GetPixel(ax, ay);
                var want = t.Picture.GetPixel((int)(w.X * 100), (int)(w.Y * 100));
                // Up to 3 steps of colour difference are allowed per channel, but the body must be
                // fully opaque.
                Assert.True(Math.Abs(got.R - want.R) <= 3 && Math.Abs(got.G - want.G) <= 3 && got.A == 255,
                    $"piece {p.NumberPart} turned {p.setRotateon} flips {p._state.flipX}/{p._state.flipY}: {got} vs {want}");
            }
        }
        // A bake of a rebuilt board releases the first bake's atlases once the new pieces show the new ones.
        Assert.True(t.B.Build(24, out _));
        t.Bake();
        // The variable still refers to the first bake's texture, which the rebuilt board no longer
        // shows.
        Assert.True(atlas.IsReleased);
        Assert.False(t.B.Baker._texture!.IsReleased);
        Assert.All(t.Board.AllPieces(), p => Assert.Same(t.B.Baker._texture, p.Image.Sprite!.Texture));
        // The old pieces, gone only at the end of the frame, are not in the new atlas.
        var again = t.B.Baker._texture!;
        var rects = t.Board.AllPieces().Select(p => p.Image.Sprite!.Rect).ToList();
        // Steps of two in both directions look at one pixel in four, and the added half tests the
        // pixel's centre against the rectangles.
        for (int y = 0; y < again.Height; y += 2)
        for (int x = 0; x < again.Width; x += 2)
            if (again.GetPixel(x, y).A > 0)
                Assert.True(rects.Any(r => r.Contains(new Vector2(x + 0.5f, y + 0.5f))), $"stray pixel {x}, {y}");
    }

    [Fact]
    public void Bake_with_a_second_picture_ends_in_one_frame_and_swaps_sprites()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6, build: false);
        // Set between Make and Build, since the pieces must find the second picture when they are
        // built.
        t.Board._secondImage = TestBoard.Gradient(1024, 768);
        Assert.True(t.B.Build(6, out _));
        t.Bake();
        Assert.Equal(1, t.B.Baker.LastBakeFrames);
        var p = t.Piece(0, 0);
        Assert.NotNull(p.SecondImage);
        // False selects the second picture and true the main one; both sprites stay on the piece,
        // so the swap works in either direction without another bake.
        p.SetMainTexture(false);
        Assert.Same(p.SecondImage, p.Image.Sprite);
        p.SetMainTexture(true);
        Assert.Same(p.MainImage, p.Image.Sprite);
    }

    [Fact]
    public void Destroying_the_baker_releases_its_atlases()
    {
        using var host = new HeadlessHost();
        var t = TestBoard.Make(host, 6);
        t.Bake();
        // The textures are fetched before the baker goes, and the frame after Destroy lets the
        // deferred destruction run.
        var a = t.B.Baker._texture!; var r = t.B.Baker._normalMap!;
        GameObject.Destroy(t.B.Baker);
        host.RunFrame();
        Assert.True(a.IsReleased && r.IsReleased);
    }
}
