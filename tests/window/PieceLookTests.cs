using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Jigsaw.Puzzle;
using Jigsaw.TestSupport;
using Color = Jigsaw.Platform.Color;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

/// <summary>Baked pieces in a real window: the light, the seams of a solved board.</summary>
[Collection("window")]
public class PieceLookTests
{
    readonly WindowHost _host;
    public PieceLookTests(WindowHost host) { _host = host; }

    const int Size = 480;

    static Texture2D Flat(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h) { Name = "flat" };
        t.Pixels.Fill(c);
        t.Apply();
        return t;
    }

    static PuzzleBoardBuilder Baked(Engine e, Texture2D picture, int count, int seed)
    {
        e.Random.Reseed(seed);
        GameStateAccessHook.SetRotate(true);
        var b = PuzzleBoardBuilder.Create(e, picture, input: false) ?? throw new InvalidOperationException("no shape library");
        b.Board.OnFinishGame += () => { };
        Assert.True(b.Build(count, out var error), error);
        bool done = false;
        b.Board.ReplaceToOneTexture(() => done = true);
        for (int i = 0; i < 20 && !done; i++) e.Frame(1f / 60f);
        Assert.True(done, "bake did not end");
        e.Frame(1f / 60f); // the scene's components start (the zoom sets its camera)
        // Only the pieces: the faint picture under the board would hide what shows between them.
        b.Board._mainImage!.GameObject.SetActive(false);
        return b;
    }

    static int Lum(Color32 c) => (c.R + c.G + c.B) / 3;

    /// <summary>
    /// How far the shading of a piece's rim follows a light from the top left of the screen: the
    /// correlation of each rim pixel's brightness with its outward normal (from the silhouette)
    /// towards the top left. A flat grey piece, once on black for its silhouette and once on the
    /// same grey, so that its soft outer edge neither darkens nor brightens.
    /// </summary>
    static double TopLeftLight(Texture2D onBlack, Texture2D onGrey)
    {
        int w = onBlack.Width, h = onBlack.Height;
        var mask = new float[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            mask[y * w + x] = Lum(onBlack.GetPixel(x, y)) > 10 ? 1 : 0;
        float M(int x, int y) => mask[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
        var light = Vector2.Normalize(new Vector2(-1, 1));
        double sw = 0, ss = 0, sww = 0, sss = 0, sws = 0; int n = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (M(x, y) == 0) continue;
            // Gradient of the silhouette over a 7 x 7 window: it points inwards near the outline.
            float gx = 0, gy = 0;
            for (int d = -3; d <= 3; d++)
            for (int k = 1; k <= 3; k++)
            {
                gx += M(x + k, y + d) - M(x - k, y + d);
                gy += M(x + d, y + k) - M(x + d, y - k);
            }
            var g = new Vector2(gx, gy);
            if (g.Length() < 4) continue;
            double wgt = Vector2.Dot(-Vector2.Normalize(g), light), s = Lum(onGrey.GetPixel(x, y)) - 128;
            sw += wgt; ss += s; sww += wgt * wgt; sss += s * s; sws += wgt * s; n++;
        }
        Assert.True(n > 50, "no rim found");
        double cov = sws / n - sw / n * (ss / n), vw = sww / n - sw * sw / n / n, vs = sss / n - ss * ss / n / n;
        return cov / Math.Sqrt(vw * vs);
    }

    [Fact]
    public void Every_turn_of_every_piece_is_lit_from_the_top_left_of_the_screen()
    {
        _host.WithEngine(Size, Size, (e, renderer) =>
        {
            var grey = new Color32(128, 128, 128, 255);
            var b = Baked(e, Flat(1024, 768, grey), 24, seed: 7);
            var pieces = b.Board.AllPieces().ToList();
            // One piece of each default turn and flip the board drew.
            var kinds = pieces.GroupBy(p => (p.setRotateon, p._state.flipX, p._state.flipY)).Select(g => g.First()).ToList();
            Assert.True(kinds.Select(p => p.setRotateon).Distinct().Count() >= 3, "the board should have pieces of several default turns");
            b.Camera.OrthographicSize = 1.4f;
            foreach (var p in pieces) p.GameObject.SetActive(false);
            foreach (var p in kinds)
            {
                p.GameObject.SetActive(true);
                var at = p.Image.Transform.Position;
                b.Camera.Transform.Position = new Vector3(at.X, at.Y, -10);
                foreach (float turn in new[] { 0f, 90f, 180f, 270f, 45f })
                {
                    p.Transform.Rotation = turn;
                    b.Camera.BackgroundColor = Color.Black;
                    using var black = WindowHost.Shot(e, renderer, $"light-{p.NumberPart}-{turn}");
                    b.Camera.BackgroundColor = (Color)grey;
                    using var onGrey = WindowHost.Shot(e, renderer, $"light-{p.NumberPart}-{turn}-grey");
                    double r = TopLeftLight(black, onGrey);
                    Assert.True(r > 0.5, $"piece {p.NumberPart} (default turn {p.setRotateon}, flips {p._state.flipX}/{p._state.flipY}) at {turn} degrees: rim light correlation {r:F2}");
                }
                p.GameObject.SetActive(false);
            }
        });
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(14f)]
    public void A_solved_board_shows_no_table_between_its_pieces(float zoom)
    {
        _host.WithEngine(Size, Size, (e, renderer) =>
        {
            var b = Baked(e, PuzzleTestScene.GeneratedPicture(2048, 1536), 216, seed: 3);
            var size = b.Board.TargetSize;
            var cam = b.Camera;
            // Normal zoom fits the board; deep zoom looks at the corner where four pieces meet.
            cam.OrthographicSize = MathF.Max(size.Y, size.X / cam.Aspect) / 2 * 1.05f / zoom;
            var at = zoom == 1 ? size / 2 : new Vector2(size.X / 18 * 7, size.Y / 12 * 5);
            cam.Transform.Position = new Vector3(at.X, at.Y, -10);
            cam.BackgroundColor = new Color(1, 0, 1, 1);
            using var magenta = WindowHost.Shot(e, renderer, $"seams-magenta-{zoom}");
            cam.BackgroundColor = new Color(0, 1, 0, 1);
            using var green = WindowHost.Shot(e, renderer, $"seams-green-{zoom}");
            // Inside the board: two pixels in from its outer edge.
            var lo = cam.WorldToScreenPoint(Vector2.Zero) + new Vector2(2);
            var hi = cam.WorldToScreenPoint(size) - new Vector2(2);
            int x0 = Math.Max(0, (int)MathF.Ceiling(lo.X)), y0 = Math.Max(0, (int)MathF.Ceiling(lo.Y));
            int x1 = Math.Min(Size - 1, (int)hi.X), y1 = Math.Min(Size - 1, (int)hi.Y);
            Assert.True(x1 - x0 > Size / 2 && y1 - y0 > Size / 3, "the board is not in view");
            int seen = 0; string first = "";
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Color32 m = magenta.GetPixel(x, y), g = green.GetPixel(x, y);
                int d = Math.Abs(m.R - g.R) + Math.Abs(m.G - g.G) + Math.Abs(m.B - g.B);
                if (d > 12) { if (seen++ == 0) first = $"({x}, {y}): {m} over magenta, {g} over green"; }
            }
            Assert.True(seen == 0, $"{seen} pixels show the table, first at {first}");
        });
    }

    /// <summary>A small relief template: every texel its own red and green, a transparent frame around it.</summary>
    internal static Texture2D ReliefTemplate()
    {
        var t = new Texture2D(40, 24) { Filter = FilterMode.Point, Wrap = WrapMode.Clamp, Name = "relief" };
        for (int y = 0; y < 24; y++)
        for (int x = 0; x < 40; x++)
        {
            bool inside = x >= 3 && y >= 3 && x < 37 && y < 21;
            t.SetPixel(x, y, new Color32((byte)(x * 6 + y), (byte)(y * 10 + (x & 1) * 128), 200, (byte)(inside ? 255 : 0)));
        }
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(90, false, false)]
    [InlineData(180, false, false)]
    [InlineData(270, false, false)]
    [InlineData(0, true, false)]
    [InlineData(0, false, true)]
    [InlineData(90, true, false)]
    [InlineData(270, true, true)]
    public void The_relief_pass_turns_and_mirrors_the_relief_byte_for_byte_as_the_reference_does(int turn, bool flipX, bool flipY)
    {
        _host.WithEngine((e, _) =>
        {
            // The reference: the template as drawn, then corrected on the CPU.
            var (want, got) = TwoRenders.Of(e, ReliefTemplate(), 64, -turn, flipX, flipY, new Material(Shaders.DefaultName), CreateMeshes.ReliefMaterial(-turn, flipX, flipY));
            CreateMeshes.FilpMaterial(want, 64, 64, -turn, new Rect(0, 0, 64, 64), flipX, flipY);
            int compared = 0;
            for (int i = 0; i < want.Length; i++)
                if (want[i].A == 255) { Assert.True(want[i] == got[i], $"pixel {i % 64}, {i / 64}: {got[i]}, reference {want[i]}"); compared++; }
            Assert.Equal(34 * 18, compared);
        });
    }
}
