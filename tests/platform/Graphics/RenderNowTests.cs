/*
 * Exercises Camera.Render outside the frame loop and reads the results back as pixels. Solid,
 * Offscreen and Show build the usual scene: a flat texture, a camera bound to a target, and a
 * sprite that covers the target exactly when the sizes match. The pool tests follow a target from
 * GetTemporary through release to reuse or to the loss of its device side. The static pool calls
 * take no engine, yet the counts are read from the host's engine, so a test creates its host
 * first.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

/// <summary>Cameras drawn on demand, CPU versions of shaders, pooled targets and textures left on the device.</summary>
public class RenderNowTests
{
    static Texture2D Solid(int w, int h, Color32 c)
    {
        // Point filtering keeps texels unblended, which the exact colour comparisons need.
        var t = new Texture2D(w, h) { Name = "solid", Filter = FilterMode.Point };
        t.Pixels.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>A disabled camera mapping one world pixel (100 per unit) onto one pixel of the target.</summary>
    static Camera Offscreen(Engine e, RenderTexture rt)
    {
        var cam = new GameObject("offscreen", e).AddComponent<Camera>();
        // OrthographicSize is half the view height in world units. A target 200 pixels high spans
        // 2 units at 100 pixels per unit, so the size is 200 / 200 = 1.
        cam.OrthographicSize = rt.Height / 200f;
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = rt;
        cam.Enabled = false;
        return cam;
    }

    /// <summary>
    /// A null material leaves the sprite in its texture's own colours, which the plain red sprite
    /// in the first test relies on.
    /// </summary>
    static SpriteView Show(Engine e, Texture2D tex, int order, Material? material = null)
    {
        var v = new GameObject(tex.Name, e).AddComponent<SpriteView>();
        v.Sprite = Sprite.Create(tex);
        v.SortingOrder = order;
        v.SharedMaterial = material;
        return v;
    }

    [Fact]
    public void A_camera_renders_now_running_the_cpu_version_of_a_named_shader_in_drawing_order()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        Vector2 perX = default, perY = default;
        // Shows the texture coordinates as colours, and the opaque red below only where they run out.
        ShaderLibrary.Of(e).SetCpuVersion("Test/Uv", (m, tex, x, y) =>
        {
            // These are the changes in texture coordinates for one target pixel along x and along
            // y, kept for the checks after Render.
            perX = x; perY = y;
            return (uv, _) => uv.X < 0.5f ? new Color32((byte)(uv.X * 255), (byte)(uv.Y * 255), 0, 255) : default;
        });
        var rt = new RenderTexture(40, 200, 0);
        var cam = Offscreen(e, rt);
        Show(e, Solid(40, 200, new Color32(255, 0, 0, 255)), order: 0);
        Show(e, Solid(40, 200, new Color32(1, 1, 1, 255)), order: 1, new Material("Test/Uv"));
        // Taken before Render to show that drawing on demand does not count as a frame.
        int frames = h.Renderer.FramesRendered;
        cam.Render();
        Assert.Equal(frames, h.Renderer.FramesRendered);
        Assert.Equal(new Vector2(1 / 40f, 0), perX);
        Assert.Equal(new Vector2(0, 1 / 200f), perY);
        using var back = Texture2D.FromRenderTexture(rt);
        foreach (int y in new[] { 0, 17, 99, 150, 199 })
        {
            // Coordinates are sampled at pixel centres: column 5 gives 5.5 / 40 = 0.1375, and
            // times 255 that truncates to 35. The second coordinate grows with y from row 0.
            Assert.Equal(new Color32((byte)(5.5f / 40 * 255), (byte)((y + 0.5f) / 200 * 255), 0, 255), back.GetPixel(5, y));
            // Column 30 gives 30.5 / 40 = 0.7625, past the 0.5 limit, so the shader returns a
            // transparent pixel and the red sprite with the lower order shows.
            Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(30, y));
        }
    }

    [Fact]
    public void A_camera_without_a_target_cannot_render_on_its_own()
    {
        using var h = new HeadlessHost();
        var cam = new GameObject("screen", h.Engine).AddComponent<Camera>();
        Assert.Throws<InvalidOperationException>(cam.Render);
    }

    [Fact]
    public void A_temporary_goes_back_to_its_pool_with_its_device_side_until_it_idles_too_long()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        var rt = RenderTexture.GetTemporary(16, 8);
        Show(e, Solid(16, 8, new Color32(9, 8, 7, 255)), 0);
        Offscreen(e, rt).Render();
        var atlas = Texture2D.OnGpu(rt);
        Assert.Equal(new Color32(9, 8, 7, 255), atlas.GetPixel(3, 3));
        // Still zero after GetPixel has read a colour, so reading back leaves no lasting copy in
        // main memory.
        Assert.Equal(0, atlas.CpuBytes);

        atlas.Dispose();
        Assert.True(atlas.IsReleased);
        Assert.True(rt.IsCreated);
        // Disposing the wrapping texture has handed the target back to the pool, so a request for
        // the same size gets the same object.
        Assert.Same(rt, RenderTexture.GetTemporary(16, 8));
        // GetTemporary wants the exact size; one extra row is enough to get another target.
        Assert.NotSame(rt, RenderTexture.GetTemporary(16, 9));
        using (var other = new HeadlessHost()) Assert.NotSame(rt, RenderTexture.GetTemporary(16, 8, 0));

        RenderTexture.ReleaseTemporary(rt);
        // The device side is dropped only after the target has lain idle for IdleFrames frames,
        // and the extra two go past that limit.
        h.RunFrames(TemporaryTargets.IdleFrames + 2);
        Assert.False(rt.IsCreated);
    }

    /// <summary>
    /// The rows agree with an area limit of w * h * (1 + spare). For 15 x 8 at 0.25 that is 150,
    /// and 16 x 8 = 128 fits. For 17 x 8 at 0.2 it is 163.2, and 17 x 9 = 153 fits. For 18 x 9 at
    /// 0.1 it is 178.2, which 20 x 10 = 200 exceeds.
    /// </summary>
    [Theory]
    [InlineData(16, 8, 0f, 16, 8)]
    [InlineData(15, 8, 0.25f, 16, 8)]  // the smallest that holds it
    [InlineData(16, 9, 1f, 17, 9)]     // 16 x 8 is too short
    [InlineData(17, 8, 0.2f, 17, 9)]
    [InlineData(18, 9, 0.1f, 18, 9)]   // 20 x 10 has too many spare pixels: a new one
    public void A_target_at_least_a_size_is_the_smallest_idle_one_within_the_spare_area(int w, int h, float spare, int gotW, int gotH)
    {
        using var host = new HeadlessHost();
        var idle = new[] { RenderTexture.GetTemporary(16, 8), RenderTexture.GetTemporary(20, 10), RenderTexture.GetTemporary(17, 9) };
        foreach (var rt in idle) RenderTexture.ReleaseTemporary(rt);
        var got = RenderTexture.GetTemporaryAtLeast(w, h, spare);
        Assert.Equal((gotW, gotH), (got.Width, got.Height));
        // Reusing one of the three idle targets leaves two in the pool; a newly made one leaves
        // all three.
        Assert.Equal(idle.Any(r => ReferenceEquals(r, got)), TemporaryTargets.Of(host.Engine).IdleCount == 2);
    }

    [Fact]
    public void The_pool_keeps_a_few_targets_at_most()
    {
        using var h = new HeadlessHost();
        // Each target has its own size and all are taken before any is released, so no request can
        // be served by reuse.
        var all = Enumerable.Range(1, TemporaryTargets.Keep + 2).Select(i => RenderTexture.GetTemporary(i, i)).ToList();
        // Rendering first gives each target a device side, so a false IsCreated afterwards means
        // that the pool dropped it.
        foreach (var rt in all) { Offscreen(h.Engine, rt).Render(); RenderTexture.ReleaseTemporary(rt); }
        Assert.Equal(TemporaryTargets.Keep, TemporaryTargets.Of(h.Engine).IdleCount);
        // Targets are released in list order, so the first one has waited longest and is dropped,
        // while the last is kept.
        Assert.False(all[0].IsCreated);
        Assert.True(all[^1].IsCreated);
    }

    [Fact]
    public void A_canvas_given_a_render_texture_camera_is_laid_out_to_it_drawn_into_it_and_not_on_the_screen()
    {
        using var h = new HeadlessHost(width: 300, height: 500);
        var e = h.Engine;
        var rt = new RenderTexture(200, 100, 0);
        var cam = Offscreen(e, rt);
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        // An empty mask keeps scene layers out of the picture; the canvas is drawn regardless.
        cam.CullingMask = 0;
        var canvas = new GameObject("share", e).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(400, 200);
        canvas.TargetCamera = cam;
        // A red block on the left half, white text on the right.
        var block = UiKit.Image(canvas.Transform, "Block", null, new Color(1, 0, 0, 1));
        // Anchors from 0 to 0.5 with a zero SizeDelta make the block fill the left half exactly,
        // columns 0 to 99 of the target.
        block.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        block.RectTransform.SizeDelta = Vector2.Zero;
        var text = UiKit.Text(canvas.Transform, "Text", "Hi", 120, Color.White, TextAlign.MiddleCenter, bold: true);
        text.RectTransform.SetAnchors(new Vector2(0.5f, 0), Vector2.One);
        text.RectTransform.SizeDelta = Vector2.Zero;

        Assert.Equal(new Vector2(200, 100), canvas.PixelSize);
        // The layout follows the 200 x 100 target and not the 300 x 500 screen: 200 / 400 and 100
        // / 200 both give 0.5.
        Assert.Equal(0.5f, canvas.ScaleFactor, 3);
        cam.Render();
        using var back = Texture2D.FromRenderTexture(rt);
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(20, 50));
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(95, 90));
        int lit = 0;
        // The background here is black, so bright red values come from the glyphs. At least 200
        // shows that text was drawn, and at most 5000 of the 10,000 pixels shows that it is not a
        // filled block.
        for (int y = 0; y < 100; y++)
            for (int x = 100; x < 200; x++)
                if (back.GetPixel(x, y).R > 200) lit++;
        Assert.InRange(lit, 200, 5000);

        // The screen never shows it, and it takes no presses.
        h.RunFrame();
        Assert.DoesNotContain(h.Renderer.LastFrame!.Passes, p => p.Target == null && p.List.Quads.Any(q => q.Color == new Color32(255, 0, 0, 255)));
        // Clearing the camera brings the canvas back to the screen, which shows that the search
        // for red quads above can find them.
        canvas.TargetCamera = null;
        h.RunFrame();
        Assert.Contains(h.Renderer.LastFrame!.Passes, p => p.Target == null && p.List.Quads.Any(q => q.Color == new Color32(255, 0, 0, 255)));
    }
}
