/*
 * Checks point, ray and circle queries against 2D colliders by placing a few objects and comparing
 * what the static query class returns. Neither objects nor queries are handed a host, so each test
 * creates its HeadlessHost before the first GameObject. No frame is run, so queries must see
 * transforms and enabled states as they stand at the call.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Physics2D;

using P = Jigsaw.Platform.Physics2D;

public class HitQueryTests
{
    // An L: the square (0,0)-(2,2) without its top-right quarter.
    static readonly Vector2[] L = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>
    /// To check a row by hand, undo the rotation, then the scale, and look the point up in L. In
    /// the last row (-0.5, -0.5) turns back to (-0.5, 0.5) and unflips to (0.5, 0.5), inside.
    /// Undoing the flip first would end at (-0.5, -0.5), outside, so this row pins the order.
    /// </summary>
    [Theory]
    // rotation, scale x, scale y, world point, inside?
    [InlineData(0f, 1f, 1f, 0.5f, 1.5f, true)]
    [InlineData(0f, 1f, 1f, 1.5f, 1.5f, false)]   // the missing quarter
    [InlineData(0f, -1f, 1f, -1.5f, 0.5f, true)]  // flipped in x
    [InlineData(0f, -1f, 1f, 1.5f, 0.5f, false)]
    [InlineData(90f, 1f, 1f, -0.5f, 1.5f, true)]  // turned a quarter counter-clockwise
    [InlineData(90f, 1f, 1f, -1.5f, 1.5f, false)]
    [InlineData(0f, 2f, 0.5f, 3.5f, 0.25f, true)] // stretched
    [InlineData(0f, 2f, 0.5f, 3.5f, 0.75f, false)]
    [InlineData(90f, -1f, 1f, -0.5f, -0.5f, true)] // flipped, then turned
    public void Polygon_colliders_follow_rotation_flips_and_uneven_scale(float rot, float sx, float sy, float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("piece");
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = new Vector3(sx, sy, 1);
        go.AddComponent<PolygonCollider2D>().SetPath(L);
        Assert.Equal(inside, P.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void Hits_come_nearest_first_then_by_depth_then_enable_order_and_honour_mask_and_enabled()
    {
        using var host = new HeadlessHost();
        GameObject Box(string name, float z, string layer)
        {
            var go = new GameObject(name) { LayerName = layer };
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            return go;
        }
        // Created first but farthest in z, so creation order alone cannot give the expected list.
        var back = Box("back", 5, "PiceCollider");
        Box("front", -1, "PiceCollider");
        Box("same-z-first", 0, "DragCollider");
        Box("same-z-second", 0, "PiceCollider");
        var blocker = Box("blocker", -9, "BlockRay");

        // A zero direction makes this a point test at the origin, which lies in all the boxes;
        // distances tie, so lower z comes first. The mask drops the blocker, which would lead at
        // -9.
        var names = P.RaycastAll(Vector2.Zero, Vector2.Zero, 650, Layers.Mask("PiceCollider", "DragCollider")).Select(h => h.GameObject.Name);
        Assert.Equal(new[] { "front", "same-z-first", "same-z-second", "back" }, names);

        // The next query passes no mask, so the blocker would come first if disabled colliders
        // still counted.
        blocker.GetComponent<BoxCollider2D>()!.Enabled = false;
        back.SetActive(false);
        Assert.Equal(new[] { "front", "same-z-first", "same-z-second" }, P.RaycastAll(Vector2.Zero, Vector2.Zero).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_directed_ray_reports_distance_and_point_of_the_nearest_hit()
    {
        using var host = new HeadlessHost();
        var far = new GameObject("far"); far.Transform.Position = new Vector3(10, 0, 0); far.AddComponent<CircleCollider2D>().Radius = 1;
        // The default box is one unit wide, so its near edge is at 4.5; the circle, though created
        // first, starts at 9.
        var near = new GameObject("near"); near.Transform.Position = new Vector3(5, 0, 0); near.AddComponent<BoxCollider2D>();
        var hit = P.Raycast(Vector2.Zero, Vector2.UnitX, 20)!.Value;
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(4.5f, 0), hit.Point);
        Assert.Null(P.Raycast(Vector2.Zero, Vector2.UnitX, 4));
        Assert.Equal(new[] { "near", "far" }, P.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.GameObject.Name));
    }

    [Theory]
    [InlineData(1.6f, 0f, 0.15f, true)]   // touches the box's right edge
    [InlineData(1.7f, 0f, 0.15f, false)]
    [InlineData(1.62f, 1.62f, 0.15f, false)] // off the corner: distance is diagonal
    public void Circle_overlap_measures_to_the_shape_edge(float x, float y, float r, bool hits)
    {
        // At (1.62, 1.62) each axis is 0.12 past the edge, less than the radius, but the corner is
        // about 0.17 away.
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        go.Transform.LocalScale = new Vector3(3, 3, 1); // a 3x3 box: edges at +-1.5
        go.AddComponent<BoxCollider2D>();
        Assert.Equal(hits, P.OverlapCircleAll(new Vector2(x, y), r).Length == 1);
    }

    [Fact]
    public void A_sprite_outline_follows_its_alpha_with_holes_and_is_traced_once()
    {
        using var host = new HeadlessHost();
        // A 40x40 ring: opaque between radius 10 and 18 around the centre.
        var tex = new Texture2D(40, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                // The half-pixel offset measures from pixel centres, which keeps the ring
                // symmetric about (20, 20).
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(20, 20));
                tex.SetPixel(x, y, new Color32(255, 255, 255, d is >= 10 and <= 18 ? (byte)255 : (byte)0));
            }
        var sprite = Sprite.Create(tex, pixelsPerUnit: 10); // 4x4 units around the pivot
        var outline = SpriteOutline.Of(sprite);
        Assert.Same(outline, SpriteOutline.Of(sprite));
        Assert.Equal(2, outline.Count);
        Assert.All(outline, path => Assert.True(path.Length < 80, "simplified")); // the raw staircase has hundreds

        var go = new GameObject("ring");
        go.AddComponent<PolygonCollider2D>().SetFromSprite(sprite);
        Assert.Null(P.OverlapPoint(Vector2.Zero));              // the hole
        Assert.NotNull(P.OverlapPoint(new Vector2(1.4f, 0)));   // on the ring
        // At ten pixels per unit the ring spans 1.0 to 1.8. This point is past it but within the
        // sprite's half width of 2, so a bounding box would fail here.
        Assert.Null(P.OverlapPoint(new Vector2(1.95f, 0)));     // outside
        Assert.NotNull(P.OverlapPoint(new Vector2(0, -1.4f)));
    }
}
