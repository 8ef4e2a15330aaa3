/*
 * Drives a slider, a toggle, an input field and an invisible button with simulated pointer and
 * keyboard input. Each test builds its control on a fixture canvas and runs a frame before the
 * first input, so that the control is laid out when the pointer arrives. Canvas units are half a
 * screen pixel here, and (270, 480) is the middle of the screen, where the controls sit.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class ControlTests
{
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    public void A_slider_takes_its_value_from_the_press_and_follows_the_drag(SliderDirection dir, float atQuarter)
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var bg = UiKit.Image(canvas.Transform, "slider", new Vector2(400, 40)); // screen x 170..370
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.Direction = dir; slider.Min = 0; slider.Max = 100;
        var fillArea = UiKit.Rect(bg.Transform, "area", Vector2.Zero); fillArea.Stretch();
        slider.FillRect = UiKit.Image(fillArea.Transform, "fill", Vector2.Zero).RectTransform;
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);
        host.RunFrame();
        // The slider is 200 pixels wide on screen, so the press lands at (220 - 170) / 200 = 0.25
        // from the left; right to left reads that as 0.75.
        host.PointerDown(220, 480); host.RunFrame();
        Assert.Equal(atQuarter * 100, slider.Value, 1);
        host.PointerMove(222, 480); host.RunFrame(); // below the drag threshold, yet it follows
        // Two pixels are 0.01 of the width: 25 becomes 26 left to right, and 75 becomes 74 right
        // to left.
        Assert.Equal(Math.Abs(atQuarter - (dir == SliderDirection.LeftToRight ? -0.01f : 0.01f)) * 100, slider.Value, 1);
        host.PointerUp(222, 480); host.RunFrame();
        // One notification for the press and one for the move; the release changes no value and
        // adds none.
        Assert.Equal(2, values.Count);
        var fill = slider.FillRect!;
        Assert.Equal(slider.NormalizedValue * 400, fill.Size.X, 1);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var box = UiKit.Image(canvas.Transform, "toggle", new Vector2(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = UiKit.Image(box.Transform, "check", new Vector2(60, 60));
        // The checkmark covers the spot being clicked; with this off, the hit falls on the box
        // image that carries the toggle.
        toggle.Checkmark.RaycastTarget = false;
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(seen.Add);
        host.RunFrame();
        Assert.False(toggle.Checkmark.Enabled);
        host.Click(270, 480);
        host.Click(270, 480);
        host.Click(270, 480);
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(toggle.Checkmark.Enabled);
        // The silent setter must leave the list at its three entries from the clicks.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_selected_and_ends_editing_on_enter()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.Canvas(host);
        var frame = UiKit.Image(canvas.Transform, "field", new Vector2(400, 80));
        var field = frame.GameObject.AddComponent<InputField>();
        var textRt = UiKit.Rect(frame.Transform, "text", new Vector2(380, 70));
        field.TextView = textRt.GameObject.AddComponent<Label>();
        field.TextView.RaycastTarget = false;
        field.CharacterLimit = 8;
        string? ended = null;
        field.EndEdit.AddListener(s => ended = s);
        host.RunFrame();
        host.Type("ignored"); host.RunFrame();
        // Text typed before the field has focus is dropped, not kept for later.
        Assert.Equal("", field.Text);
        host.Click(270, 480);
        Assert.True(field.IsFocused);
        host.Type("Прив"); host.RunFrame();
        host.Type("et world"); host.RunFrame();
        // The limit counts across both calls and includes the space: four characters, then "et w",
        // make eight, and "orld" is lost.
        Assert.Equal("Привet w", field.Text);
        host.PressKey(Key.Backspace); host.RunFrame();
        Assert.Equal("Привet ", field.TextView.Text);
        host.PressKey(Key.Enter); host.RunFrame();
        Assert.False(field.IsFocused);
        Assert.Equal("Привet ", ended);
    }

    [Fact]
    public void A_clear_image_draws_nothing_and_still_takes_presses()
    {
        using var h = UiFixture.Host();
        var canvas = UiFixture.Canvas(h);
        var tap = UiKit.Image(canvas.Transform, "Tap", null, Color.Clear);
        tap.RectTransform.Stretch();
        int clicks = 0;
        tap.GameObject.AddComponent<Button>().Click.AddListener(() => clicks++);
        h.RunFrame();
        // Passes without a target must hold no quads: the clear image is skipped when drawing but
        // still found by the click below.
        Assert.DoesNotContain(h.Renderer.LastFrame!.Passes, p => p.Target == null && p.List.Count > 0);
        h.Click(270, 480);
        Assert.Equal(1, clicks);
    }
}
