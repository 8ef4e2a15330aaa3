/*
 * Draws small scenes through the real renderer and checks the pixels that come back.
 * WindowHost.WithEngine hands each test an engine; Show places sprites, Frame lets the enabled
 * cameras draw, and Texture2D.FromRenderTexture reads the target that TargetCamera set up. The
 * on-screen test uses a main camera and CaptureNextFrame instead. Exact comparisons rest on point
 * filtering, opaque colours and a camera that maps texels one to one onto the target, so a change
 * to any of these helpers affects many tests.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Raylib;
using Color = Jigsaw.Platform.Color;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Window.Tests;

[Collection("window")]
public class RenderTests
{
    readonly WindowHost _host;
    public RenderTests(WindowHost host) { _host = host; }

    const int W = 64, H = 32;

    static Texture2D Solid(int w, int h, Color32 c)
    {
        // Point filtering keeps the colour exact at the sprite's edges. Apply has to follow the
        // fill, since it is what makes changed pixels reach the GPU.
        var t = new Texture2D(w, h) { Filter = FilterMode.Point, Name = "solid" };
        t.Pixels.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>Every pixel different and telling its place, so flips and offsets show.</summary>
    static Texture2D Pattern()
    {
        var t = new Texture2D(W, H) { Filter = FilterMode.Point, Name = "pattern" };
        // The largest values are 63 * 4 = 252, 31 * 8 = 248 and (63 + 31) * 2 = 188, so no byte
        // wraps and no two pixels are equal. A larger W or H would break that.
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            t.SetPixel(x, y, new Color32((byte)(x * 4), (byte)(y * 8), (byte)((x + y) * 2), 255));
        t.Apply();
        return t;
    }

    /// <summary>A camera that maps one world pixel (at 100 per unit) onto one pixel of a W x H target.</summary>
    static (Camera Cam, RenderTexture Rt) TargetCamera(Engine e, Color clear)
    {
        var rt = new RenderTexture(W, H);
        var cam = new GameObject("rt camera", e).AddComponent<Camera>();
        // The orthographic size is half the visible height: 32 pixels at 100 per unit are 0.32
        // units, half of that 0.16, which is H / 200.
        cam.OrthographicSize = H / 200f;
        cam.BackgroundColor = clear;
        cam.TargetTexture = rt;
        return (cam, rt);
    }

    /// <summary>
    /// Puts the sprite's centre at the given world position, so a W x H texture at zero fills the
    /// target exactly. Without a material the default shader draws it. The view is returned for
    /// tests that flip or disable it.
    /// </summary>
    static SpriteView Show(Engine e, Texture2D tex, Vector2 at, Material? material = null)
    {
        var go = new GameObject(tex.Name, e);
        go.Transform.Position = new Vector3(at, 0);
        var v = go.AddComponent<SpriteView>();
        v.Sprite = Sprite.Create(tex);
        v.SharedMaterial = material;
        return v;
    }

    static void Frame(Engine e) => e.Frame(1f / 60f);

    [Fact]
    public void A_render_texture_reads_back_exactly_what_was_drawn_bottom_row_first()
    {
        _host.WithEngine((e, _) =>
        {
            var pattern = Pattern();
            var (_, rt) = TargetCamera(e, Color.Black);
            Show(e, pattern, Vector2.Zero);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            // Compares the whole arrays, so a reversed row order would fail: each row has its own
            // green value.
            Assert.Equal(pattern.GetPixels32(), back.GetPixels32());
            rt.Release();
        });
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Mirrored_sprites_are_drawn_mirrored_not_dropped(bool flipX, bool flipY)
    {
        _host.WithEngine((e, _) =>
        {
            var pattern = Pattern();
            var (_, rt) = TargetCamera(e, Color.Black);
            var v = Show(e, pattern, Vector2.Zero);
            v.FlipX = flipX; v.FlipY = flipY;
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            // Each target pixel is looked up at its mirrored place in the pattern; with flipX,
            // column 0 must show column 63. A dropped sprite would leave the black background and
            // fail too.
            for (int y = 0; y < H; y += 7)
            for (int x = 0; x < W; x += 5)
                Assert.Equal(pattern.GetPixel(flipX ? W - 1 - x : x, flipY ? H - 1 - y : y), back.GetPixel(x, y));
            rt.Release();
        });
    }

    [Fact]
    public void A_render_texture_drawn_as_a_texture_shows_what_was_drawn_into_it_without_a_copy()
    {
        _host.WithEngine((e, renderer) =>
        {
            var pattern = Pattern();
            var (first, drawn) = TargetCamera(e, Color.Clear);
            // Disabled so that Frame does not draw it again; the explicit Render below fills its
            // target once.
            first.Enabled = false;
            first.TargetTexture = drawn = new RenderTexture(W, H, 0);
            var source = Show(e, pattern, Vector2.Zero);
            first.Render();
            // Hidden before the second camera draws, or the original sprite could produce the
            // expected pixels by itself.
            source.Enabled = false;
            var onGpu = Texture2D.OnGpu(drawn);
            // Linear filtering could blend neighbouring texels and spoil the exact comparison.
            onGpu.Filter = FilterMode.Point;
            var (_, rt) = TargetCamera(e, Color.Black);
            Show(e, onGpu, Vector2.Zero);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            Assert.Equal(pattern.GetPixels32(), back.GetPixels32());
            // One copy, on the GPU, without a depth buffer.
            Assert.Equal(0, onGpu.CpuBytes);
            // Four bytes a pixel, 64 * 32 * 4 = 8192; a depth buffer or a second copy would raise
            // the figure.
            Assert.Equal(W * H * 4, renderer.GpuBytes(onGpu));
            // With no pixels held on the CPU there is nothing to read, and the call must say so
            // instead of returning a made-up colour.
            Assert.Throws<InvalidOperationException>(() => onGpu.GetPixel(0, 0));
            onGpu.Dispose();
            rt.Release();
        });
    }

    [Fact]
    public void Half_transparent_sprites_over_a_clear_target_read_back_unpremultiplied()
    {
        _host.WithEngine((e, _) =>
        {
            var (_, rt) = TargetCamera(e, Color.Clear);
            Show(e, Solid(W, H, new Color32(200, 100, 40, 128)), Vector2.Zero);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            var c = back.GetPixel(10, 10);
            // Alpha 128 is about half, so premultiplied red would read near 100 instead of 200.
            // The tolerance is there for 8-bit rounding, which dividing by that alpha roughly
            // doubles.
            Assert.InRange(c.A, 126, 130);
            Assert.InRange(c.R, 197, 203);
            Assert.InRange(c.G, 97, 103);
            Assert.InRange(c.B, 37, 43);
            rt.Release();
        });
    }

    [Fact]
    public void A_scene_with_sprites_draws_them_where_the_camera_sees_them_on_screen()
    {
        _host.WithEngine((e, renderer) =>
        {
            var cam = new GameObject("main", e) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.OrthographicSize = WindowHost.Height / 200f;
            cam.BackgroundColor = new Color(0, 0, 1, 1);
            // Centred at (60, 180) on screen, this square covers about 40 to 80 across and 160 to
            // 200 up, well away from the green one.
            Show(e, Solid(40, 40, new Color32(255, 0, 0, 255)), new Vector2(-1f, 0.6f));
            Show(e, Solid(40, 40, new Color32(0, 255, 0, 255)), new Vector2(1f, -0.6f));
            string png = Path.Combine(e.Paths.DataDir, "shot.png");
            // Has to be asked for before Frame, since it is the next frame that gets written to
            // the file.
            renderer.CaptureNextFrame(png);
            Frame(e);
            using var shot = Texture2D.Decode(File.ReadAllBytes(png));
            // Screen pixels from the bottom left: 100 per world unit around the centre (160, 120).
            Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(60, 180));
            Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel(260, 60));
            // The middle lies in neither square, so it must show the camera's blue background.
            Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(160, 120));
            Assert.Equal(1, renderer.LastFrame!.Passes.Count(p => p.Kind == FramePassKind.Camera));
        });
    }

    [Fact]
    public void A_shader_loaded_at_run_time_reads_the_material_floats_vectors_and_textures()
    {
        _host.WithEngine((e, _) =>
        {
            string fs = Path.Combine(e.Paths.DataDir, "mix.fs");
            // The output ignores texture0 and fragColor, so the pixels depend only on the three
            // values set on the material. A uniform that never arrived would shift the result out
            // of range.
            File.WriteAllText(fs, """
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform sampler2D _Second;
                uniform float _Amount;
                uniform vec4 _Tint;
                out vec4 finalColor;
                void main() { finalColor = vec4(texture(_Second, fragTexCoord).rgb * _Amount + _Tint.rgb, 1.0); }
                """);
            ShaderLibrary.Of(e).Register("Test/Mix", "shaders/Sprites/Default.vs", fs);
            var mat = new Material("Test/Mix");
            // One colour throughout, so the texture coordinates do not matter and the sum can be
            // worked out by hand.
            mat.SetTexture("_Second", Solid(4, 4, new Color32(200, 100, 40, 255)));
            mat.SetFloat("_Amount", 0.5f);
            mat.SetVector("_Tint", new Vector4(0.1f, 0.2f, 0.3f, 0));
            var (_, rt) = TargetCamera(e, Color.Black);
            Show(e, Solid(W, H, new Color32(255, 255, 255, 255)), Vector2.Zero, mat);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            var c = back.GetPixel(32, 16);
            // Red comes to 0.492, or 125.5 of 255; the range leaves room for rounding either way.
            Assert.InRange(c.R, 124, 127); // 200/255 * 0.5 + 0.1
            Assert.InRange(c.G, 99, 102);  // 100/255 * 0.5 + 0.2
            Assert.InRange(c.B, 94, 97);   // 40/255 * 0.5 + 0.3
            rt.Release();
        });
    }

    [Theory]
    [InlineData("missing file", null)]
    [InlineData("compile error", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }\n")]
    public void A_broken_shader_is_reported_and_the_sprite_drawn_with_the_default(string why, string? source)
    {
        _host.WithEngine((e, _) =>
        {
            var errors = new List<string>();
            e.LogSettings.Written += (level, msg) => { if (level >= LogLevel.Error) errors.Add(msg); };
            string fs = Path.Combine(e.Paths.DataDir, "broken.fs");
            // A null source leaves the file unwritten, which is the missing file case.
            if (source != null) File.WriteAllText(fs, source);
            ShaderLibrary.Of(e).Register("Test/Broken", "shaders/Sprites/Default.vs", fs);
            var (_, rt) = TargetCamera(e, Color.Black);
            Show(e, Solid(W, H, new Color32(10, 200, 30, 255)), Vector2.Zero, new Material("Test/Broken"));
            // Two frames are drawn so that the Single check below also proves the error is logged
            // once and not on every frame.
            Frame(e);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            Assert.Equal(new Color32(10, 200, 30, 255), back.GetPixel(32, 16));
            Assert.Single(errors, m => m.Contains("Test/Broken"));
            Assert.True(ShaderLibrary.Of(e).IsBroken("Test/Broken"), why);
            rt.Release();
        });
    }

    [Fact]
    public void Changed_pixels_are_uploaded_again_and_a_disposed_texture_frees_its_gpu_copy()
    {
        _host.WithEngine((e, renderer) =>
        {
            var (_, rt) = TargetCamera(e, Color.Black);
            var tex = Solid(W, H, new Color32(255, 0, 0, 255));
            var view = Show(e, tex, Vector2.Zero);
            Frame(e);
            // Taken after the first frame, when both the sprite's texture and the target are in
            // use on the GPU.
            int live = renderer.LiveGpuTextures;
            tex.Pixels.Fill(new Color32(0, 0, 255, 255));
            tex.Apply();
            Frame(e);
            using (var back = Texture2D.FromRenderTexture(rt)) Assert.Equal(new Color32(0, 0, 255, 255), back.GetPixel(5, 5));
            // An unchanged count shows that the new upload did not leave the old copy behind.
            Assert.Equal(live, renderer.LiveGpuTextures);
            // The view stops drawing first, so that the next frame does not ask for the disposed
            // texture.
            view.Enabled = false;
            tex.Dispose();
            Frame(e); // the GPU copy is freed on the main thread
            Assert.Equal(live - 1, renderer.LiveGpuTextures);
            rt.Release();
        });
    }

    [Fact]
    public void A_texture_above_the_gpu_limit_is_reported_and_drawn_downscaled()
    {
        _host.WithEngine((e, renderer) =>
        {
            var errors = new List<string>();
            e.LogSettings.Written += (level, msg) => { if (level >= LogLevel.Error) errors.Add(msg); };
            // Below the texture's width of 64, and set before the first frame, because the limit
            // matters when the texture is uploaded.
            renderer.MaxTextureSize = 32;
            var (_, rt) = TargetCamera(e, Color.Black);
            Show(e, Solid(W, H, new Color32(255, 0, 255, 255)), Vector2.Zero);
            // As with the broken shader, the second frame would expose an error repeated on each
            // draw.
            Frame(e);
            Frame(e);
            using var back = Texture2D.FromRenderTexture(rt);
            // Scaling cannot change a single flat colour, so this checks that the smaller copy is
            // still stretched over the sprite's full place.
            Assert.Equal(new Color32(255, 0, 255, 255), back.GetPixel(32, 16));
            Assert.Single(errors, m => m.Contains("above the GPU limit"));
            rt.Release();
        });
    }
}
