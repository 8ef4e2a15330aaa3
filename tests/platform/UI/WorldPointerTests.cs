using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

/// <summary>Pointer events through the real orthographic camera to colliders on named layers.</summary>
public class WorldPointerTests
{
    const string PieceLayer = "PiceCollider", DragLayer = "DragCollider";

    sealed class World
    {
        public HeadlessHost Host = null!;
        public Camera Camera = null!;
        public PointerLog Piece = null!, Zone = null!;
        public List<string> Calls = new();
        public int ButtonClicks;
    }

    /// <summary>
    /// 540 x 960 screen; the camera at the origin with size 5 shows 96 px per unit. A piece (3 x 3 units)
    /// at the origin on its layer, a drag zone below it (z 1) on another, a 100 px button in the middle.
    /// </summary>
    static World Build()
    {
        var w = new World { Host = UiFixture.Host() };
        var e = w.Host.Engine;
        var camGo = new GameObject("Main Camera", e) { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        w.Camera = camGo.AddComponent<Camera>();
        w.Camera.OrthographicSize = 5;

        w.Piece = Collider(e, "piece", PieceLayer, Vector3.Zero, new Vector2(3, 3), w.Calls);
        w.Zone = Collider(e, "zone", DragLayer, new Vector3(0, 0, 1), new Vector2(5, 9), w.Calls);

        var canvas = UiFixture.Canvas(w.Host);
        var image = UiKit.Image(canvas.Transform, "button", new Vector2(200, 200));
        image.GameObject.AddComponent<Button>().Click.AddListener(() => w.ButtonClicks++);
        w.Host.RunFrame();
        return w;
    }

    static PointerLog Collider(Engine e, string name, string layer, Vector3 at, Vector2 size, List<string> calls)
    {
        var go = new GameObject(name, e) { LayerName = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = size;
        var log = go.AddComponent<PointerLog>();
        log.Calls = calls; log.Label = name + ":";
        return log;
    }

    [Fact]
    public void The_button_over_the_piece_takes_the_click_and_the_piece_gets_nothing()
    {
        var w = Build();
        using var _ = w.Host;
        w.Host.Click(270, 480);
        Assert.Equal(1, w.ButtonClicks);
        Assert.Empty(w.Calls);
        Assert.True(EventSystem.Of(w.Host.Engine).IsOverUI(new Vector2(270, 480)));
    }

    [Theory]
    // a press beside the button, inside the piece: the piece, nearer the camera than the zone
    [InlineData(340, 480, false, "piece")]
    // only the zone's layer takes pointer events
    [InlineData(340, 480, true, "zone")]
    // outside the piece, inside the zone
    [InlineData(270, 700, false, "zone")]
    // beyond both
    [InlineData(20, 20, false, null)]
    public void A_press_beside_the_button_reaches_the_collider_under_it_on_the_layers_that_take_events(float x, float y, bool onlyZoneLayer, string? receiver)
    {
        var w = Build();
        using var _ = w.Host;
        if (onlyZoneLayer) EventSystem.Of(w.Host.Engine).ColliderMask = Layers.Mask(DragLayer);
        w.Host.Click(x, y);
        Assert.Equal(0, w.ButtonClicks);
        if (receiver == null) { Assert.Empty(w.Calls); return; }
        Assert.Equal(new[] { receiver + ":down", receiver + ":up", receiver + ":click" }, w.Calls);
        var log = receiver == "piece" ? w.Piece : w.Zone;
        var expected = new Vector2((x - 270) / 96f, (480 - y) / 96f);
        Assert.Equal(expected, log.Events[0].WorldPosition!.Value, new Vector2Comparer(1e-4f));
        Assert.Equal(receiver == "piece" ? PieceLayer : DragLayer, log.GameObject.LayerName);
    }

    [Fact]
    public void A_layer_the_camera_does_not_see_takes_no_pointer_events()
    {
        var w = Build();
        using var _ = w.Host;
        w.Camera.CullingMask = ~Layers.Mask(PieceLayer);
        w.Host.Click(340, 480);
        Assert.Equal(new[] { "zone:down", "zone:up", "zone:click" }, w.Calls);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(30, true)]
    public void A_drag_on_the_piece_past_10_px_sends_begin_drag_and_end_and_no_click(float distance, bool drags)
    {
        var w = Build();
        using var _ = w.Host;
        w.Host.Drag(340, 500, 340, 500 + distance, steps: 3);
        Assert.DoesNotContain(w.Calls, c => c.StartsWith("zone"));
        if (!drags)
        {
            Assert.Equal(new[] { "piece:down", "piece:up", "piece:click" }, w.Calls);
            return;
        }
        Assert.Equal("piece:down", w.Calls[0]);
        Assert.DoesNotContain("piece:click", w.Calls);
        int begin = w.Calls.IndexOf("piece:begin");
        Assert.True(begin > 0);
        Assert.Equal("piece:end", w.Calls[^1]);
        var moves = w.Piece.Events.Where((_, i) => w.Calls[i] == "piece:drag").ToList();
        Assert.NotEmpty(moves);
        // Screen y grows upwards: dragging down the screen is a negative delta, in pixels.
        Assert.Equal(-distance, moves.Sum(d => d.Delta.Y), 3);
        var end = w.Piece.Events[^1];
        Assert.Equal(new Vector2(70 / 96f, -(20 + distance) / 96f), end.WorldPosition!.Value, new Vector2Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, -2f, 2.5f)]
    [InlineData(-4f, 6f, 10f)]
    public void With_the_camera_moved_and_zoomed_the_press_lands_on_the_world_point_under_it(float cx, float cy, float size)
    {
        var w = Build();
        using var _ = w.Host;
        w.Camera.Transform.Position = new Vector3(cx, cy, -10);
        w.Camera.OrthographicSize = size;
        float ppu = 960 / (2 * size);
        // A small target right of and below the camera's centre, clear of the button.
        var target = new Vector2(cx + 1, cy - 1.5f);
        var calls = new List<string>();
        var t = Collider(w.Host.Engine, "target", PieceLayer, new Vector3(target, -1), new Vector2(0.1f, 0.1f), calls);
        w.Host.RunFrame();

        float sx = 270 + ppu, sy = 480 + 1.5f * ppu; // top-left pixels of that point
        w.Host.Click(sx, sy);
        Assert.Equal(new[] { "target:down", "target:up", "target:click" }, calls);
        Assert.Equal(target, t.Events[0].WorldPosition!.Value, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(sx, 960 - sy), w.Camera.WorldToScreenPoint(target), new Vector2Comparer(1e-2f));
    }
}
