/*
 * Checks the object model that the game is built on: transforms, parent and child order, copying,
 * lookup by tag or component, layers, random numbers and resource loading. Most tests create a
 * HeadlessHost first, because new objects join the active scene of an engine. Expected positions
 * are worked out by hand and compared with a small tolerance, while resource tests write their
 * files to a temporary assets folder before the host starts.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Rotation brings rounding errors, so points count as equal when they are less than 0.0001
    /// apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_points_convert_both_ways_through_rotation_and_flips()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 5, 1);
        parent.Transform.LocalRotation = 90; // counter-clockwise
        parent.Transform.LocalScale = new Vector3(-2, 3, 1);
        var child = new GameObject("child", host.Engine, parent.Transform);
        // The point (1, 1) is scaled to (-2, 3), turned to (-3, -2) and moved by (10, 5) to (7,
        // 3). Depth is not turned: 2 * 1 + 1 = 3.
        child.Transform.LocalPosition = new Vector3(1, 1, 2);

        // Scale first (-2, 3), then turn 90° CCW: (x, y) -> (-y, x), then move.
        Near(new Vector3(10 - 3, 5 - 2, 3), child.Transform.Position);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        // The world scale keeps the sign of the flip, and the rotation below still reads 90
        // instead of absorbing the flip.
        Assert.Equal(new Vector3(-2, 3, 1), child.Transform.LossyScale);
        Assert.Equal(90, child.Transform.Rotation, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        a.Transform.LocalRotation = 30;
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(-1, 2, 0);
        b.Transform.LocalScale = new Vector3(2, 2, 1);
        var world = a.Transform.Position;

        // To stay in place under b, the local position becomes ((3 + 1) / 2, (4 - 2) / 2) = (2, 1)
        // and the local scale is halved, so that the world scale is still 1.
        a.Transform.SetParent(b.Transform);
        Near(world, a.Transform.Position);
        Assert.Equal(30, a.Transform.Rotation, 3);
        Assert.Equal(new Vector3(1, 1, 1), a.Transform.LossyScale);
        Assert.DoesNotContain(a, host.Engine.Scenes.ActiveScene.Roots);

        a.Transform.SetParent(null, worldPositionStays: false);
        Near(new Vector3(2, 1, 0), a.Transform.LocalPosition); // local values kept as they were
        Assert.Contains(a, host.Engine.Scenes.ActiveScene.Roots);
        // An object cannot be its own parent, as that would make the tree a loop.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        var c = new GameObject("c", host.Engine, p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position here lets the child cache it. Without this read the test could not
        // show that moving the parent makes a cached value out of date.
        _ = c.Transform.Position;
        p.Transform.LocalPosition = new Vector3(0, 10, 0);
        Near(new Vector3(1, 10, 0), c.Transform.Position);
        // Setting a world position is solved back through the parent: (5 - 0, 5 - 10) = (5, -5).
        c.Transform.Position = new Vector3(5, 5, 0);
        Near(new Vector3(5, -5, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i, host.Engine, p.Transform)).ToArray();
        // The order goes from k0, k1, k2 to k2, k0, k1 and then, with k0 sent to the end, to k2,
        // k1, k0.
        kids[2].Transform.SetAsFirstSibling();
        kids[0].Transform.SetAsLastSibling();
        Assert.Equal(new[] { "k2", "k1", "k0" }, p.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, kids[0].Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Holds one reference of each sort that copying must handle: a child object, the component
    /// itself, a list of transforms, and an object outside the copied tree.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public List<Transform> Items = new();
        public GameObject? Outside;
    }

    [Fact]
    public void Instantiating_a_copy_repoints_references_inside_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var original = new GameObject("piece") { Tag = "PuzzlePiece" };
        var child = new GameObject("image", host.Engine, original.Transform);
        var h = original.AddComponent<Holder>();
        h.Child = child; h.Self = h; h.Items.Add(child.Transform); h.Outside = outside;

        var copy = GameObject.Instantiate(original);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Equal("piece(Clone)", copy.Name);
        Assert.Equal("PuzzlePiece", copy.Tag);
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.Child);
        Assert.Same(ch, ch.Self);
        Assert.Same(copy.Transform.GetChild(0), ch.Items[0]);
        // The list must be a new one, or adding to the copy's items would change the original's.
        Assert.NotSame(h.Items, ch.Items);
        // The outside object is not part of the copied tree, so the copy goes on pointing at the
        // same one.
        Assert.Same(outside, ch.Outside);
    }

    [Fact]
    public void Find_by_tag_and_component_skip_inactive_objects()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { Tag = "DragZone" };
        var b = new GameObject("b") { Tag = "DragZone" };
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("DragZone"));
        Assert.Single(GameObject.FindAllWithTag("DragZone"));
        // The only Holder sits on the inactive object, so it is found only when inactive objects
        // are asked for.
        b.AddComponent<Holder>();
        Assert.Null(host.Engine.FindComponent<Holder>());
        Assert.NotNull(host.Engine.FindComponent<Holder>(includeInactive: true));
    }

    [Fact]
    public void Layers_are_named_and_masked()
    {
        int piece = Layers.NameToLayer("PiceCollider");
        // Asking again for the same name must give the same number, since masks are built from it.
        Assert.Equal(piece, Layers.NameToLayer("PiceCollider"));
        Assert.Equal("PiceCollider", Layers.LayerToName(piece));
        Assert.Equal(1 << piece, Layers.Mask("PiceCollider"));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_top_and_include_the_float_ends()
    {
        var r = new RandomSource(1);
        // With 2000 draws from four values, missing one is practically impossible, and the fixed
        // seed makes each run the same.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 4)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, ints);
        // An empty range gives its lower end and does not throw.
        Assert.Equal(5, r.Range(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => r.Range(-1f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        var a = new RandomSource(42); var b = new RandomSource(42);
        // Equal seeds must give equal sequences. Each side draws from its own source, so the order
        // in which the two are read does not matter.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void Templates_build_fresh_trees_by_path()
    {
        using var host = new HeadlessHost();
        // The builder receives the engine and the parent and must return the root. It makes new
        // objects on each call, so two instances do not share a tree.
        host.Engine.Resources.RegisterTemplate("Prefabs/Windows/YesNowWindow", (e, parent) =>
        {
            var root = new GameObject("YesNowWindow", e, parent);
            new GameObject("Title", e, root.Transform);
            return root;
        });
        var t = Resources.LoadTemplate("Prefabs/Windows/YesNowWindow")!;
        var one = GameObject.Instantiate(t);
        var two = GameObject.Instantiate(t);
        Assert.NotSame(one, two);
        Assert.NotNull(one.Transform.Find("Title"));
        // An unknown path gives null, so callers have to check the result.
        Assert.Null(Resources.LoadTemplate("Prefabs/Windows/Nothing"));
    }

    /// <summary>
    /// The parameter is spelled like the key in the JSON file, from which its value is filled.
    /// </summary>
    record UrlsRecord(string storeUrl);

    [Fact]
    public void Configuration_assets_load_by_name_and_report_bad_files()
    {
        string assets = Directory.CreateTempSubdirectory("jigsaw-assets-").FullName;
        File.WriteAllText(Path.Combine(assets, "UrlsConf.json"), "{\"storeUrl\": \"https://example.invalid/app\"}");
        // A lone brace is incomplete JSON. Loading it must give null, the same as for a missing
        // file.
        File.WriteAllText(Path.Combine(assets, "Broken.json"), "{");
        using var host = new HeadlessHost(options: new LaunchOptions { AssetsDir = assets });
        Assert.Equal("https://example.invalid/app", Resources.Load<UrlsRecord>("UrlsConf")!.storeUrl);
        Assert.Null(Resources.Load<UrlsRecord>("Broken"));
        Assert.Null(Resources.Load<UrlsRecord>("Missing"));
    }

    [Fact]
    public void Pictures_load_by_resource_name_with_or_without_their_ending_and_are_shared()
    {
        string assets = Directory.CreateTempSubdirectory("jigsaw-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "pictures"));
        // JPEG does not keep exact colours, so only the size is compared after loading.
        var tex = new Texture2D(4, 3);
        File.WriteAllBytes(Path.Combine(assets, "pictures", "Pack1.jpg"), tex.EncodeToJpg());
        File.WriteAllBytes(Path.Combine(assets, "pictures", "Bad.png"), new byte[] { 1, 2, 3 });
        using var host = new HeadlessHost(options: new LaunchOptions { AssetsDir = assets });

        var a = Resources.LoadTexture("pictures/Pack1");
        Assert.Equal((4, 3), (a!.Width, a.Height));
        Assert.Same(a, Resources.LoadTexture("pictures/Pack1"));
        Assert.NotNull(Resources.LoadTexture("pictures/Pack1.jpg"));
        // The sprite is built on the texture already loaded under that name, not on a second copy.
        Assert.Same(a, Resources.LoadSprite("pictures/Pack1")!.Texture);
        // The file exists, but its three bytes are no picture, so the result is null as for a
        // missing one.
        Assert.Null(Resources.LoadTexture("pictures/Bad"));
        Assert.Null(Resources.LoadSprite("pictures/Missing"));
    }
}
