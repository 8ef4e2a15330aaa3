/*
 * Checks small window widgets on a bare canvas, without booting a game. The tests build the text,
 * images or rectangles a widget acts on, attach the widget with its fields already filled in,
 * change its input and read the result straight away, with no frame run in between. The toggle
 * looks are driven through their shared base, ToggleBtns; the slider picture and the sizer react
 * to a change in another component.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Toogle;

namespace Jigsaw.Game.Tests.Puzzle.Windows;

/// <summary>The small widgets of the windows: toggle looks, the slider picture and the proportional sizer.</summary>
public class WidgetTests
{
    /// <summary>
    /// The texture's size matters more than its content: the tests tell from an image's size
    /// whether it took over that of its sprite.
    /// </summary>
    static Sprite SpriteOf(int w, int h) => Sprite.Create(new Texture2D(w, h));

    /// <summary>
    /// Adding the Canvas also gives the object the RectTransform returned here.
    /// </summary>
    static RectTransform Canvas(HeadlessHost host)
    {
        var go = new GameObject("canvas", host.Engine);
        go.AddComponent<Canvas>();
        return go.GetComponent<RectTransform>()!;
    }

    [Fact]
    public void Each_look_shows_the_state_before_the_toggle_keeps_it()
    {
        using var host = new HeadlessHost();
        var root = Canvas(host);
        var text = UiKit.Text(root.Transform, "t", "x", 40, Color.White, TextAlign.MiddleCenter);
        var img = UiKit.Image(root.Transform, "i", null, Color.White);
        var check = UiKit.Image(root.Transform, "c", null, Color.White);
        Sprite on = SpriteOf(30, 20), off = SpriteOf(10, 10);
        var red = new Color(1, 0, 0); var grey = new Color(0.5f, 0.5f, 0.5f);
        var a = (ToggleChangeTextColor)UiKit.Rect(root.Transform, "a").GameObject.AddComponent(new ToggleChangeTextColor { _text = text, _onColor = red, _offColor = grey });
        var b = (Toogle2State)UiKit.Rect(root.Transform, "b").GameObject.AddComponent(new Toogle2State { _img = img, _active = on, _passive = off });
        var c = (ToogleClassic)UiKit.Rect(root.Transform, "c").GameObject.AddComponent(new ToogleClassic { _checkIco = check });

        // The calls go through the base type, so they prove that SetActive reaches the look of
        // each of the three subclasses.
        foreach (var t in new ToggleBtns[] { a, b, c }) t.SetActive(true);
        Assert.Equal(red, text.Color);
        Assert.Same(on, img.Sprite);
        // The image takes the sprite's own size along with the picture: 30 by 20 when on, 10 by 10
        // when off.
        Assert.Equal(new Vector2(30, 20), img.RectTransform.Size);
        Assert.True(check.GameObject.ActiveSelf);
        // The look alone is not enough: the base has to keep the new state in IsOn too.
        Assert.All(new ToggleBtns[] { a, b, c }, t => Assert.True(t.IsOn));

        foreach (var t in new ToggleBtns[] { a, b, c }) t.SetActive(false);
        Assert.Equal(grey, text.Color);
        Assert.Same(off, img.Sprite);
        Assert.Equal(new Vector2(10, 10), img.RectTransform.Size);
        Assert.False(check.GameObject.ActiveSelf);
        Assert.All(new ToggleBtns[] { a, b, c }, t => Assert.False(t.IsOn));
    }

    [Fact]
    public void A_toggle_tells_its_listeners_only_when_it_turns_on()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t", host.Engine).AddComponent<ToggleBtns>();
        var told = new List<bool>();
        t.OnSetActive += s => told.Add(s.IsOn);
        t.SetActive(true);
        // A repeat while already on stays silent, and so does turning off, so three calls leave a
        // single entry in the list.
        t.SetActive(true);
        t.SetActive(false);
        Assert.Equal(new[] { true }, told);
    }

    [Fact]
    public void The_slider_picture_follows_the_switch()
    {
        using var host = new HeadlessHost();
        var root = Canvas(host);
        var img = UiKit.Image(root.Transform, "i", null, Color.White);
        var slider = (Slider)UiKit.Rect(root.Transform, "s").GameObject.AddComponent(new Slider { Min = 0, Max = 1, WholeNumbers = true });
        slider.Value = 1;
        Sprite on = SpriteOf(8, 8), off = SpriteOf(4, 4);
        // The slider stands at 1 before the widget is attached, so the first picture must come
        // from reading the value, not from a change event.
        root.GameObject.AddComponent(new DifferentState { _img = img, _active = on, _inActive = off, _slider = slider });
        Assert.Same(on, img.Sprite);
        slider.Value = 0;
        Assert.Same(off, img.Sprite);
        Assert.Equal(new Vector2(4, 4), img.RectTransform.Size);
    }

    [Fact]
    public void The_sizer_keeps_its_target_in_proportion()
    {
        using var host = new HeadlessHost();
        var root = Canvas(host);
        var own = UiKit.Rect(root.Transform, "own", new Vector2(200, 100));
        var target = UiKit.Rect(own.Transform, "target", new Vector2(100, 50));
        target.Transform.LocalPosition = new Vector3(7, 20, 0);
        own.GameObject.AddComponent(new SizeRatio { _targetObj = target });
        // The proportions date from before this resize. The target was half its parent on both
        // axes, so 400 by 300 gives 200 by 150.
        own.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(200, 150), target.Size);
        // Height scales the offset: 20 of 100 becomes 60 of 300. The x offset stays 7 although the
        // width doubled.
        Assert.Equal(new Vector3(7, 60, 0), target.Transform.LocalPosition);
    }
}
