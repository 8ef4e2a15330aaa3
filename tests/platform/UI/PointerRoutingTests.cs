/*
 * Checks which object receives a press when UI and world colliders overlap, and which events
 * follow. PointerLog components record the calls they get; Scene puts one on a button image and
 * one on a collider behind it, and the tests then click or drag through the host. Host pointer
 * positions count y from the top, while event positions and EventSystem queries count it from the
 * bottom; the middle, (270, 480), reads the same in both.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>A button-sized image in the middle of the screen over a world box collider.</summary>
    static (HeadlessHost host, PointerLog ui, PointerLog world, Image image) Scene()
    {
        var host = UiFixture.Host();
        new GameObject("cam", host.Engine).AddComponent<FakeCamera>();
        // Both logs write to this one list, so reading ui.Calls also shows what the world object
        // received, in order. The labels tell the two apart.
        var calls = new List<string>();
        var box = new GameObject("board", host.Engine);
        box.Transform.Position = new Vector3(2.7f, 4.8f, 0); // screen centre at 100 px per unit
        // The collider covers x 0.2 to 5.2 and y 0.3 to 9.3 in world units, nearly the whole 5.4
        // by 9.6 view.
        box.AddComponent<BoxCollider2D>().Size = new Vector2(5, 9);
        var world = box.AddComponent<PointerLog>();
        world.Calls = calls; world.Label = "world:";
        var canvas = UiFixture.Canvas(host);
        var image = UiKit.Image(canvas.Transform, "button", new Vector2(200, 200));
        var ui = image.GameObject.AddComponent<PointerLog>();
        ui.Calls = calls; ui.Label = "ui:";
        host.RunFrame();
        return (host, ui, world, image);
    }

    [Fact]
    public void The_ui_takes_a_press_before_the_collider_below_it()
    {
        var (host, ui, world, _) = Scene();
        // Scene creates the host but leaves disposal to its caller, so each test that uses it
        // needs this line.
        using var _h = host;
        host.Click(270, 480);
        Assert.Equal(new[] { "ui:down", "ui:up", "ui:click" }, ui.Calls);

        ui.Calls.Clear();
        host.Click(50, 50); // beside the button: the world collider
        Assert.Equal(new[] { "world:down", "world:up", "world:click" }, ui.Calls);
        // The press at (50, 50) from the top left is 910 pixels above the bottom, and 100 pixels
        // make a unit: (0.5, 9.1).
        Assert.Equal(new Vector2(0.5f, 9.1f), world.Events[0].WorldPosition!.Value, new Vector2Comparer(1e-4f));
    }

    [Theory]
    [InlineData(false, true)]  // a group that lets presses through
    [InlineData(true, false)]  // a graphic that is not a raycast target
    public void Presses_pass_through_ui_that_does_not_block_them(bool groupBlocks, bool raycastTarget)
    {
        // Each row switches off one of the two blocking conditions, and either must be enough to
        // let the press through.
        var (host, ui, _, image) = Scene();
        using var _h = host;
        image.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = groupBlocks;
        image.RaycastTarget = raycastTarget;
        Assert.False(EventSystem.Of(host.Engine).IsOverUI(new Vector2(270, 480)));
        host.Click(270, 480);
        Assert.Equal(new[] { "world:down", "world:up", "world:click" }, ui.Calls);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(11f, true)]
    public void A_drag_begins_past_the_threshold_and_then_no_click_follows(float distance, bool drags)
    {
        var (host, ui, _, _) = Scene();
        using var _h = host;
        // Three equal steps: for 11 pixels they reach 3.7, 7.3 and 11, so the drag begins on the
        // last one.
        host.Drag(270, 480, 270 + distance, 480, steps: 3);
        if (drags)
        {
            Assert.Equal("ui:down", ui.Calls[0]);
            Assert.Contains("ui:begin", ui.Calls);
            Assert.DoesNotContain("ui:click", ui.Calls);
            Assert.Equal("ui:end", ui.Calls[^1]);
            // A position in Calls also serves for Events because the world log stays silent here;
            // a world entry in the shared list would shift the two apart.
            var begin = ui.Events[ui.Calls.IndexOf("ui:begin")];
            Assert.Equal(new Vector2(270, 480), begin.PressPosition);
            var drag = ui.Events[ui.Calls.LastIndexOf("ui:drag")];
            // Delta is the movement of one step, not the distance from the press.
            Assert.Equal(distance / 3, drag.Delta.X, 3);
        }
        else Assert.Equal(new[] { "ui:down", "ui:up", "ui:click" }, ui.Calls);
    }

    [Fact]
    public void A_release_off_the_pressed_object_is_no_click()
    {
        var (host, ui, _, _) = Scene();
        using var _h = host;
        ui.GetComponent<PointerLog>();
        host.PointerDown(270, 480); host.RunFrame();
        // The release point is (0.1, 9.5) in world units, outside the collider as well as the
        // button.
        host.PointerUp(10, 10); host.RunFrame();
        // The drag began on the way out; the press target still gets its up, nobody a click.
        Assert.DoesNotContain(ui.Calls, c => c.EndsWith("click"));
        Assert.Contains("ui:up", ui.Calls);
    }

    [Fact]
    public void Receivers_are_found_on_parents_and_the_higher_canvas_wins()
    {
        using var host = UiFixture.Host();
        var low = UiFixture.Canvas(host, order: 0);
        var high = UiFixture.Canvas(host, order: 5);
        var lowImage = UiKit.Image(low.Transform, "low", new Vector2(400, 400));
        var lowLog = lowImage.GameObject.AddComponent<PointerLog>();
        var panel = UiKit.Rect(high.Transform, "panel", new Vector2(400, 400));
        var log = panel.GameObject.AddComponent<PointerLog>();
        // The panel has no graphic of its own, so it is missing from the hits below and gets its
        // events through this child.
        UiKit.Image(panel.Transform, "icon", new Vector2(100, 100)); // hit here, handled by the parent
        host.RunFrame();
        var hits = EventSystem.Of(host.Engine).RaycastAll(new Vector2(270, 480));
        Assert.Equal(new[] { "icon", "low" }, hits.Select(h => h.GameObject.Name));
        host.Click(270, 480);
        Assert.Equal(new[] { "down", "up", "click" }, log.Calls);
        Assert.Empty(lowLog.Calls);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_its_group_allows()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var image = UiKit.Image(canvas.Transform, "b", new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.Click.AddListener(() => clicks++);
        host.RunFrame();
        host.Click(270, 480);
        Assert.Equal(1, clicks);
        // The two causes are tried one at a time: the button is made interactable again before the
        // group is switched off. The group sits on the canvas, so the button must look to its
        // parents.
        button.Interactable = false;
        host.Click(270, 480);
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Click(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clipped_children_outside_the_mask_are_not_hit()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var view = UiKit.Rect(canvas.Transform, "view", new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        UiKit.Image(view.Transform, "inside", new Vector2(100, 100));
        var outside = UiKit.Image(view.Transform, "outside", new Vector2(100, 100), pos: new Vector2(300, 0));
        host.RunFrame();
        // The child is 150 pixels right of the middle and still on screen, so the mask is what
        // keeps it from being hit.
        var centre = outside.RectTransform.WorldRect.Center;
        Assert.Empty(EventSystem.Of(host.Engine).RaycastAll(centre));
        Assert.Single(EventSystem.Of(host.Engine).RaycastAll(new Vector2(270, 480)));
    }
}

/// <summary>
/// Compares by the distance between two points rather than axis by axis; the layout tests use it
/// too.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and near values can differ in every
    /// digit, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
