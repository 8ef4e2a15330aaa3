/*
 * Checks how a horizontal carousel comes to rest on its items, with a Carousel fixture supplying
 * the scroll view, the controller, two arrows and a list of events. With n active items, the i-th
 * rests at normalized position i / (n - 1), so five items stand at 0, 0.25, 0.5, 0.75 and 1. The
 * start of a drag or glide logs "moved", and coming to rest logs "focused:" with the item's name.
 * Tests start a movement, let Settle run it out, then compare the position and the events.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Browser;

public class SlotsmenuControllerTests
{
    /// <summary>
    /// Without the side padding, position 0 would put the first item against the left edge; with
    /// it, the item's centre meets the centre of the scroll view.
    /// </summary>
    [Fact]
    public void The_row_is_padded_so_the_first_and_last_item_can_stand_in_the_middle()
    {
        using var c = new Carousel(5);
        var row = c.Content.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal(240, row.Padding.Left);
        Assert.Equal(240, row.Padding.Right);
        Assert.Equal(0, c.Position, 4);
        Assert.Equal(c.Scroll.Transform.Position.X, c.Items[0].Transform.Position.X, 1);
    }

    /// <summary>
    /// 0.6 lies 0.1 from item 2 at 0.5 and 0.15 from item 3 at 0.75, so the glide goes back to item
    /// 2. isAutoScroll is read after a single frame, while the glide is still running.
    /// </summary>
    [Fact]
    public void Released_slowly_at_0_6_of_five_items_it_glides_to_the_middle_one_and_reports_it()
    {
        using var c = new Carousel(5);
        c.Scroll.HorizontalNormalizedPosition = 0.6f;
        c.Slots.MoveToValidPos();
        c.Host.RunFrame();
        Assert.True(c.Slots.isAutoScroll);
        c.Settle();
        Assert.Equal(0.5f, c.Position, 4);
        Assert.Equal(new[] { "moved", "focused:item2" }, c.Events);
        Assert.Equal(2, c.Slots.CenterChildIndex());
    }

    /// <summary>Drags of the given length (pixels to the left), speed (frames) and stillness before the release.</summary>
    public static TheoryData<float, int, int> Drags => new()
    {
        { 120, 40, 10 },  // slow, held still: lands on the nearest item
        { 420, 60, 10 },
        { 700, 60, 10 },
        { 150, 3, 0 },    // flings of growing speed glide on before the snap
        { 300, 4, 0 },
        { 500, 3, 0 },
        { 900, 2, 0 },    // past the right end while fast
        { -200, 3, 0 },   // past the left end
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void After_a_drag_or_a_fling_it_snaps_to_the_item_nearest_the_middle_once_slow_or_at_an_end(float pixels, int steps, int hold)
    {
        using var c = new Carousel(7);
        var (x, y) = c.Centre;
        c.Host.PointerDown(x, y); c.Host.RunFrame();
        // Equal moves, one per frame, set the speed: 120 pixels over 40 steps is 3 a frame, 900
        // over 2 is 450. A negative length drags to the right.
        for (int i = 1; i <= steps; i++) { c.Host.PointerMove(x - pixels * i / steps, y); c.Host.RunFrame(); }
        c.Host.RunFrames(hold);
        c.Host.PointerUp(x - pixels, y);

        // Follow the glide to the frame the snap starts (its glide reports a movement), and check the thresholds there.
        float atSnap = float.NaN, speed = float.NaN;
        for (int i = 0; i < 600 && float.IsNaN(atSnap); i++)
        {
            // Position and speed are read before the frame runs, so when the second "moved"
            // appears they hold the values the snap was decided on, not those after its first
            // step.
            float p = c.Position, v = c.Scroll.Velocity.X;
            c.Host.RunFrame();
            if (c.Events.Count(e => e == "moved") == 2) { atSnap = p; speed = v; }
        }
        Assert.False(float.IsNaN(atSnap), "it snaps");
        Assert.True(MathF.Abs(speed) < 20 || atSnap <= 1e-6f || atSnap >= 1, $"snapped at {atSnap} while moving at {speed}");
        // The clamp turns a position past an end into that end. Seven items have six gaps, so 0.4
        // gives 2.4, which rounds to item 2, at rest at 2 / 6.
        int expected = (int)MathF.Round(Math.Clamp(atSnap, 0, 1) * 6);
        c.Settle();
        Assert.Equal(expected / 6f, c.Position, 4);
        Assert.Equal("focused:item" + expected, c.Events[^1]);
        Assert.Equal(1, c.Events.Count(e => e.StartsWith("focused")));
        // A drag start and the glide's start each report a movement, both before the settled item.
        Assert.Equal(new[] { "moved", "moved" }, c.Events.Take(2));
        Assert.True(c.Slots.isNormalPos);
    }

    [Fact]
    public void A_fast_fling_glides_further_than_a_slow_drag_of_the_same_length()
    {
        // Both calls drag 200 pixels on a fresh carousel of nine, so a difference in the landing
        // item comes from the speed at release.
        int Land(int steps, int hold)
        {
            using var c = new Carousel(9);
            var (x, y) = c.Centre;
            c.Host.Drag(x, y, x - 200, y, steps);
            c.Host.RunFrames(hold);
            c.Settle();
            return c.Slots.CenterChildIndex();
        }
        Assert.Equal(1, Land(60, 0));
        Assert.True(Land(3, 0) > 1);
    }

    [Fact]
    public void The_glide_eases_out()
    {
        using var c = new Carousel(5);
        c.Slots.GoToRightSlot(true);
        var p = new List<float> { c.Position };
        while (c.Slots.isAutoScroll) { c.Host.RunFrame(); p.Add(c.Position); }
        Assert.Equal(0.25f, p[^1], 4);
        // p[^2] - p[^3] is the step just before the final one. The opening step must be more than
        // three times as long, which a glide of constant speed would fail.
        float first = p[1] - p[0], late = p[^2] - p[^3];
        Assert.True(first > 0 && late >= 0 && first > 3 * late, $"steps {first} then {late}");
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(2, false, 1)]
    [InlineData(4, true, 4)]   // the last item: nothing
    [InlineData(0, false, 0)]  // the first item: nothing
    public void It_moves_one_item_left_or_right_and_not_past_the_ends(int from, bool right, int to)
    {
        using var c = new Carousel(5);
        c.Slots.GoToItemImidiatly(from);
        c.Host.RunFrame();
        // The jump to the starting item logs a focus of its own, which must not be counted with
        // the events of the move.
        c.Events.Clear();
        c.Slots.GoToRightSlot(right);
        c.Settle();
        Assert.Equal(to / 4f, c.Position, 4);
        // At an end the call has no effect: not even a "moved" is logged, so listeners hear
        // nothing.
        if (from == to) Assert.Empty(c.Events);
        else Assert.Equal(new[] { "moved", "focused:item" + to }, c.Events);
    }

    /// <summary>
    /// A jump logs "focused" without "moved", as it does not glide. An arrow is hidden when its
    /// side has no further item: item 0 hides the left one, item 4 the right one, and item 3 shows
    /// both.
    /// </summary>
    [Fact]
    public void A_jump_sets_the_position_at_once_reports_the_item_and_keeps_the_arrows_in_step()
    {
        using var c = new Carousel(5);
        Assert.False(c.ArrowLeft!.ActiveSelf);
        Assert.True(c.ArrowRight!.ActiveSelf);
        c.Slots.GoToItemImidiatly(3);
        Assert.Equal(0.75f, c.Position, 4);
        Assert.Equal(new[] { "focused:item3" }, c.Events);
        Assert.True(c.ArrowLeft.ActiveSelf);
        Assert.True(c.ArrowRight.ActiveSelf);
        c.Slots.GoToItemImidiatly(4);
        Assert.False(c.ArrowRight.ActiveSelf);
        c.Events.Clear();
        c.Slots.GoToItemImidiatly(9); // beyond the children: moves, reports nothing
        Assert.Empty(c.Events);
        c.Slots.GoToStartPos();
        Assert.Equal(0, c.Position, 4);
        Assert.Equal("focused:item0", c.Events[^1]);
    }

    [Fact]
    public void Any_movement_hides_the_arrows_and_settling_shows_them_again()
    {
        using var c = new Carousel(5);
        c.Slots.GoToRightSlot(true);
        Assert.False(c.ArrowLeft!.ActiveSelf);
        Assert.False(c.ArrowRight!.ActiveSelf);
        // The move ends on item 1 of five, which has a neighbour on both sides, so both arrows
        // come back.
        c.Settle();
        Assert.True(c.ArrowLeft.ActiveSelf);
        Assert.True(c.ArrowRight.ActiveSelf);
    }

    [Fact]
    public void Inactive_children_are_not_items()
    {
        // Items 0 and 2 hidden: the active ones are 1, 3, 4, 5.
        using var c = new Carousel(6, active: i => i != 0 && i != 2);
        // CountObjs takes in the hidden children, CountActiveObj leaves them out; the rest
        // positions are worked out from the second.
        Assert.Equal(6, c.Slots.CountObjs);
        Assert.Equal(4, c.Slots.CountActiveObj);
        // Four active items rest at 0, 1/3, 2/3 and 1, so 0.9 snaps to the last.
        // CenterChildIndex() then gives its index among the children, 5, not its place among the
        // active ones, 3.
        c.Scroll.HorizontalNormalizedPosition = 0.9f;
        c.Slots.MoveToValidPos();
        c.Settle();
        Assert.Equal(1f, c.Position, 4);
        Assert.Equal("focused:item5", c.Events[^1]);
        Assert.Equal(5, c.Slots.CenterChildIndex());
        c.Slots.GoToRightSlot(false);
        c.Settle();
        Assert.Equal("focused:item4", c.Events[^1]);
        Assert.Equal(4, c.Slots.CenterChildIndex());
    }

    /// <summary>
    /// One active item leaves n - 1 = 0 gaps to divide by, so 0 has to serve as its rest position.
    /// The event still names the child that is active, item2.
    /// </summary>
    [Fact]
    public void A_single_active_item_among_hidden_ones_snaps_to_the_start()
    {
        using var c = new Carousel(4, active: i => i == 2);
        c.Slots.MoveToValidPos();
        c.Settle();
        Assert.Equal(0, c.Position, 4);
        Assert.Equal("focused:item2", c.Events[^1]);
    }

    /// <summary>
    /// This overload takes a position and counts from one, unlike the parameterless one, which
    /// gives a zero-based child index. Position 0.5 of five items is 1 + 0.5 * 4 = 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 10)]
    [InlineData(10, 0f, 1)]
    [InlineData(5, 0.5f, 3)]
    [InlineData(4, 1f / 3, 2)]
    public void The_centre_ordinal_runs_from_one_to_the_count(int items, float position, int ordinal)
    {
        using var c = new Carousel(items);
        Assert.Equal(ordinal, c.Slots.CenterChildIndex(position));
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(-3f, 3)]
    [InlineData(2f, 0)]
    [InlineData(-9f, 4)]
    public void A_wheel_notch_over_the_carousel_moves_one_item_and_snaps(float notches, int expected)
    {
        using var c = new Carousel(5);
        var (x, y) = c.Centre;
        // Notches are sent singly with a frame after each. Negative ones move right and positive
        // ones left, and the ends hold: nine to the right stop at item 4, two to the left of item
        // 0 stay there.
        for (int i = 0; i < (int)MathF.Abs(notches); i++) { c.Host.Wheel(x, y, MathF.Sign(notches)); c.Host.RunFrame(); }
        c.Settle();
        Assert.Equal(expected / 4f, c.Position, 4);
        if (expected > 0) Assert.Equal("focused:item" + expected, c.Events[^1]);
        // The wheel must scroll here without being taken for a pinch gesture.
        Assert.False(c.Host.Engine.Input.Pinch.Active);
    }

    [Fact]
    public void A_drag_over_a_cell_scrolls_and_never_presses_or_clicks_it()
    {
        using var c = new Carousel(5);
        var button = c.Items[0].GameObject.AddComponent<Button>();
        int clicks = 0;
        bool pressed = false;
        button.Click.AddListener(() => clicks++);
        var (x, y) = c.Centre;
        c.Host.PointerDown(x, y); c.Host.RunFrame();
        // Ten moves of 15 pixels add up to 150. IsPressed is sampled after each one, as a press
        // that came and went during the drag would not show at the release.
        for (int i = 1; i <= 10; i++) { c.Host.PointerMove(x - 15 * i, y); c.Host.RunFrame(); pressed |= button.IsPressed; }
        c.Host.PointerUp(x - 150, y); c.Host.RunFrame();
        Assert.False(pressed);
        Assert.Equal(0, clicks);
        c.Settle();
        Assert.Equal(0.25f, c.Position, 4);

        // A plain click on the centred cell still clicks it.
        c.Slots.GoToItemImidiatly(0);
        c.Host.Click(x, y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_glide_cut_off_by_hiding_the_carousel_snaps_again_once_it_is_shown()
    {
        using var c = new Carousel(5);
        c.Slots.GoToRightSlot(true);
        // Three frames leave the glide partway between two items. Hiding ends it there, so showing
        // the carousel has to start a new snap or it would stay off its items.
        c.Host.RunFrames(3);
        c.Scroll.GameObject.SetActive(false);
        c.Host.RunFrames(3);
        Assert.False(c.Slots.isAutoScroll);
        c.Scroll.GameObject.SetActive(true);
        c.Settle();
        Assert.True(c.Slots.isNormalPos);
        // Rounding to quarters accepts any of the five rest positions: the check is that the
        // carousel is aligned, not on which item.
        Assert.Equal(MathF.Round(c.Position * 4) / 4, c.Position, 4);
    }

    [Fact]
    public void A_jump_right_after_the_cells_are_made_lands_on_the_item()
    {
        using var c = new Carousel(3);
        for (int i = 3; i < 8; i++) UiKit.Image(c.Content.Transform, "item" + i, new Vector2(Carousel.ItemWidth, 500));
        // The controller must learn the new count of 8 before the jump, since item 6 then rests at
        // 6 / 7. No frame has run since the cells were added; the later check shows the layout
        // agrees with that position.
        c.Slots.SetCountObj(8, allActive: true);
        c.Slots.GoToItemImidiatly(6);
        Assert.Equal(6f / 7, c.Position, 4);
        c.Host.RunFrames(5);
        Assert.Equal(c.Scroll.Transform.Position.X, c.Content.Transform.GetChild(6).Position.X, 1);
        Assert.True(c.Slots.isNormalPos);
    }
}
