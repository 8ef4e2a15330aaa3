/*
 * Checks what the renderer decides to draw in a frame, without a window. The helpers put a camera
 * and named sprites into a HeadlessHost; after RunFrame, the tests read LastFrame for its passes,
 * batches, draw order and counters. Other tests cover the mapping between screen and world, the
 * order of passes, reading pixels back from a render texture and the fallback for unknown shaders.
 * LastFrame has to be read after a frame has run, and Drawn tells sprites apart by texture name.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class FrameBuilderTests
{
    static Texture2D Tex(string name, Color32? c = null)
    {
        var t = new Texture2D(100, 100) { Name = name };
        t.Pixels.Fill(c ?? new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The tag is what makes this camera the one found as Camera.Main. The size is half the visible
    /// height in world units, so the default of 5 shows 10 units.
    /// </summary>
    static Camera MainCamera(Engine e, float size = 5)
    {
        var cam = new GameObject("cam", e) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Creates one sprite object at depth zero. With equal layer and order, sprites draw in
    /// creation order, so the order in which a test calls this matters.
    /// </summary>
    static SpriteView View(Engine e, Texture2D tex, string layer = "Default", int order = 0, Vector2 at = default)
    {
        var go = new GameObject(tex.Name, e);
        go.Transform.Position = new Vector3(at, 0);
        var v = go.AddComponent<SpriteView>();
        v.Sprite = Sprite.Create(tex);
        v.SortingLayerName = layer;
        v.SortingOrder = order;
        return v;
    }

    /// <summary>
    /// Takes the first camera pass, so it suits tests with a single camera, and needs a frame to
    /// have run.
    /// </summary>
    static FramePass CameraPass(HeadlessHost h) => h.Renderer.LastFrame!.Passes.First(p => p.Kind == FramePassKind.Camera);
    static string[] Drawn(HeadlessHost h) => CameraPass(h).List.Quads.Select(q => q.Texture!.Name).ToArray();

    [Fact]
    public void Sprites_draw_by_sorting_layer_then_order_then_creation()
    {
        // Layers draw in the order they are named here. The layer outranks the order within it:
        // default9 has the highest order of the five and is still drawn first.
        SortingLayers.Define("Default", "OrderTest.Back", "OrderTest.Front");
        using var h = new HeadlessHost();
        var e = h.Engine;
        MainCamera(e);
        View(e, Tex("front0"), "OrderTest.Front", 0);
        View(e, Tex("back5"), "OrderTest.Back", 5);
        View(e, Tex("back1-first"), "OrderTest.Back", 1);
        View(e, Tex("back1-second"), "OrderTest.Back", 1);
        View(e, Tex("default9"), "Default", 9);
        h.RunFrame();
        Assert.Equal(new[] { "default9", "back1-first", "back1-second", "back5", "front0" }, Drawn(h));
    }

    [Fact]
    public void The_draw_list_is_sorted_again_only_after_an_order_changes()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        MainCamera(e);
        var a = View(e, Tex("a"), order: 1);
        View(e, Tex("b"), order: 2);
        h.RunFrames(3);
        // The counter runs on from frame to frame, so the test compares it with this earlier
        // reading and not with zero.
        int sorts = h.Renderer.LastFrame!.Stats.Sorts;
        h.RunFrames(3);
        Assert.Equal(sorts, h.Renderer.LastFrame!.Stats.Sorts);
        // Moving from 1 to 3 takes this sprite past the other one at 2, which costs exactly one
        // more sort.
        a.SortingOrder = 3;
        h.RunFrame();
        Assert.Equal(sorts + 1, h.Renderer.LastFrame!.Stats.Sorts);
        Assert.Equal(new[] { "b", "a" }, Drawn(h));
    }

    [Fact]
    public void Consecutive_sprites_sharing_texture_and_material_make_one_batch()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        MainCamera(e);
        var atlas = Tex("atlas");
        var shared = new Material("Sprites/Default");
        // The fifty orders all differ, yet the batch holds: what counts is that neighbours in the
        // sorted list share texture and material.
        for (int i = 0; i < 50; i++) View(e, atlas, order: i).SharedMaterial = shared;
        h.RunFrame();
        Assert.Single(CameraPass(h).Batches);
        Assert.Equal(50, CameraPass(h).Batches[0].Count);
    }

    [Fact]
    public void A_different_texture_or_an_own_material_between_them_breaks_the_batch()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        MainCamera(e);
        var a = Tex("a");
        View(e, a, order: 0);
        View(e, Tex("b"), order: 1);
        View(e, a, order: 2);
        View(e, a, order: 3).Material.SetFloat("_Glow", 1); // first read makes an own copy
        View(e, a, order: 4);
        h.RunFrame();
        // In order: texture a, then b, then a again, then a with its own material, then a with the
        // default one. Each neighbour differs in texture or material, so five sprites give five
        // batches.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, CameraPass(h).Batches.Select(b => b.Count));
    }

    [Fact]
    public void Off_screen_sprites_and_layers_outside_the_mask_are_not_drawn()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        var cam = MainCamera(e);
        View(e, Tex("seen"));
        // The view is 10 units high around the origin, so a sprite at x 50 lies far outside it.
        View(e, Tex("far"), at: new Vector2(50, 0));
        var hidden = View(e, Tex("hidden"));
        hidden.GameObject.LayerName = "MaskTest.Hidden";
        cam.CullingMask = ~Layers.Mask("MaskTest.Hidden");
        h.RunFrame();
        Assert.Equal(new[] { "seen" }, Drawn(h));
        // Two sprites are missing from the list but one is counted: the off-screen sprite counts
        // as culled, the one on a masked layer does not.
        Assert.Equal(1, h.Renderer.LastFrame!.Stats.Culled);
    }

    /// <summary>
    /// At 1000 pixels for 10 units, one unit is 100 pixels, and screen y grows upwards from the
    /// bottom. So (600, 1000) gives x = (600 - 300) / 100 = 3 and y = (1000 - 500) / 100 = 5.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 0, 0)]
    [InlineData(300, 1000, 0, 5)]
    [InlineData(0, 0, -3, -5)]
    [InlineData(600, 1000, 3, 5)]
    public void Screen_points_map_to_the_world_through_an_orthographic_size_of_half_the_height(float sx, float sy, float wx, float wy)
    {
        using var h = new HeadlessHost(width: 600, height: 1000);
        var cam = MainCamera(h.Engine);
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The third value is the distance from the camera: 10 in front of a camera at -10 gives
        // world depth 0.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        Assert.Equal(0, w.Z, 4);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void A_moved_camera_sees_the_world_around_its_position()
    {
        using var h = new HeadlessHost(width: 600, height: 1000);
        var cam = MainCamera(h.Engine, size: 2);
        cam.Transform.Position = new Vector3(10, 4, 0);
        Assert.Equal(new Vector2(300, 500), cam.WorldToScreenPoint(new Vector2(10, 4)));
        // Size 2 shows 4 units over 1000 pixels, so a unit is 250 pixels and one unit up moves
        // from 500 to 750.
        Assert.Equal(new Vector2(300, 750), cam.WorldToScreenPoint(new Vector2(10, 5)));
        // The view is 4 high and 4 * 600 / 1000 = 2.4 wide, so it starts 1.2 to the left of the
        // camera and 2 below it.
        Assert.Equal(new Rect(10 - 1.2f, 2, 2.4f, 4), cam.WorldView);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Render_texture_cameras_draw_first_then_screen_cameras_by_depth_then_screen_sources_by_order()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        var top = MainCamera(e); top.Depth = 5; top.ClearFlags = CameraClearFlags.Nothing;
        var bottom = new GameObject("bottom", e).AddComponent<Camera>(); bottom.Depth = -1;
        // Its depth is the highest of the three cameras, so it comes first only because it draws
        // to a texture.
        var offscreen = new GameObject("off", e).AddComponent<Camera>(); offscreen.Depth = 100;
        offscreen.TargetTexture = new RenderTexture(8, 8);
        var layers = ScreenLayers.Of(e);
        var high = new Source(10); var low = new Source(-3);
        layers.Add(high); layers.Add(low);
        h.RunFrame();
        var passes = h.Renderer.LastFrame!.Passes;
        // The two passes without a camera belong to the screen sources, which follow the cameras.
        // They were added high before low, so their order comes from SortingOrder.
        Assert.Equal(new object?[] { offscreen, bottom, top, null, null }, passes.Select(p => (object?)p.Camera));
        Assert.Same(low.Drawn, passes[3].List);
        Assert.Same(high.Drawn, passes[4].List);
    }

    [Fact]
    public void With_no_camera_the_screen_is_cleared_to_a_neutral_colour()
    {
        using var h = new HeadlessHost();
        h.RunFrame();
        var p = Assert.Single(h.Renderer.LastFrame!.Passes);
        Assert.True(p.Clear);
        // A null target means the screen itself.
        Assert.Null(p.Target);
        Assert.Equal(FrameCommands.NeutralColor, p.ClearColor);
    }

    /// <summary>A 100 px render texture with a red square drawn over its top-left quarter (x 0..50, y 50..100).</summary>
    static RenderTexture RedQuarterTarget(HeadlessHost h)
    {
        var e = h.Engine;
        var rt = new RenderTexture(100, 100);
        var cam = new GameObject("off", e).AddComponent<Camera>();
        // Half a unit up and down makes the 100 pixel target one unit high, so 100 pixels are one
        // unit. The 50 pixel square is then half a unit wide, and centred at (-0.25, 0.25) it
        // fills the top-left quarter.
        cam.OrthographicSize = 0.5f;
        // A fully transparent background lets undrawn pixels read back as the default colour.
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = rt;
        var red = new Texture2D(50, 50) { Name = "red" };
        red.Pixels.Fill(new Color32(255, 0, 0, 255));
        View(e, red, at: new Vector2(-0.25f, 0.25f));
        h.RunFrame();
        return rt;
    }

    [Fact]
    public void A_headless_render_texture_reads_back_where_sprites_were_drawn_bottom_row_first()
    {
        using var h = new HeadlessHost();
        var rt = RedQuarterTarget(h);
        using var back = Texture2D.FromRenderTexture(rt);
        // Rows count from the bottom, so y 90 lies near the top, inside the red quarter.
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(10, 90));
        Assert.Equal(default, back.GetPixel(10, 10));
        Assert.Equal(default, back.GetPixel(90, 90));
    }

    [Fact]
    public void Reading_part_of_a_render_texture_lands_at_the_offset_and_clips_at_every_edge()
    {
        using var h = new HeadlessHost();
        var rt = RedQuarterTarget(h);

        // A colour that the target does not contain, so pixels that ReadPixels left alone can be
        // recognised.
        var marker = new Color32(1, 2, 3, 4);
        using var part = new Texture2D(20, 20);
        part.Pixels.Fill(marker);
        part.ReadPixels(rt, new Rect(40, 40, 30, 30), 0, 0); // wider than the texture: clipped
        Assert.Equal(new Color32(255, 0, 0, 255), part.GetPixel(5, 15)); // from (45, 55)
        Assert.Equal(default, part.GetPixel(15, 5));                    // from (55, 45)

        using var shifted = new Texture2D(30, 30, TextureFormat.RGB24);
        shifted.Pixels.Fill(marker);
        // The source has data up to x 100, so columns 90 to 99 are left, and the shift of -5 drops
        // the first five. Source columns 95 to 99 land in 0 to 4, and rows 0 to 4 land in 25 to
        // 29.
        shifted.ReadPixels(rt, new Rect(90, 0, 20, 20), -5, 25); // off the source's right, the target's left and top
        Assert.Equal(new Color32(0, 0, 0, 255), shifted.GetPixel(0, 25)); // from (95, 0), opaque as RGB24
        Assert.Equal(marker, shifted.GetPixel(10, 25));                    // source ends at x 100
        Assert.Equal(marker, shifted.GetPixel(0, 24));                     // below the written rows
    }

    [Fact]
    public void A_material_with_an_unknown_shader_is_reported_once_and_falls_back()
    {
        using var h = new HeadlessHost();
        var e = h.Engine;
        var errors = new List<string>();
        e.LogSettings.Written += (lv, m) => { if (lv >= LogLevel.Error) errors.Add(m); };
        MainCamera(e);
        View(e, Tex("x")).SharedMaterial = new Material("Nowhere/Shader");
        // The shader is needed in each of the three frames, but the error may be logged once.
        h.RunFrames(3);
        Assert.Single(errors, m => m.Contains("Nowhere/Shader"));
        Assert.Equal(Shaders.DefaultName, ShaderLibrary.Of(e).Resolve("Nowhere/Shader").Name);
        // A null name must also resolve to a shader whose fragment file exists on disk.
        Assert.True(File.Exists(ShaderLibrary.Of(e).Resolve(null).FragmentPath));
    }

    /// <summary>
    /// A screen source that keeps the list it was given, so the test can match it by identity with
    /// the list in a pass. Drawn stays null until the renderer asks for a draw list.
    /// </summary>
    sealed class Source : IScreenDrawSource
    {
        public Source(int order) { SortingOrder = order; }
        public int SortingOrder { get; }
        public bool Visible => true;
        public DrawList? Drawn;
        public void BuildDrawList(DrawList list, ScreenInfo screen)
        {
            Drawn = list;
            list.AddRect(null, new Rect(0, 0, 10, 10), Vector2.Zero, Vector2.One, new Color32(1, 2, 3, 255));
        }
    }
}
