/*
 * Builds a debug scene wholly in code, with no assets loaded: its textures are painted pixel by
 * pixel and tinted through component colours. RegisterIfAsked hands Build to the scene list; Build
 * makes the world first (camera, sprite field, particle emitter), then the canvas with its widget
 * column and list, and last the listeners that tie them together. That order matters, because the
 * button looks up the emitter the world step made. GalleryZoom sits on the camera object and works
 * frame by frame, sharing no state with the widgets.
 */
using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Debug scene for `--test-scene gallery`: every UI widget, a scroll view of 50 items, a field of
/// sprites the two-finger gesture (wheel or right drag on the desktop) zooms, and a particle burst.
/// </summary>
public static class WidgetGallery
{
    public const string Name = "gallery";

    /// <summary>Makes the gallery the first scene when the option asks for it.</summary>
    public static void RegisterIfAsked(Engine engine)
    {
        // The match is exact and case-sensitive, so an unset option or another name leaves the
        // scene list as it was.
        if (engine.Options.TestScene != Name) return;
        engine.Scenes.Register(0, "WidgetGallery", s => Build(s.Engine));
    }

    public static void Build(Engine e)
    {
        var white = new Texture2D(8, 8) { Name = "white" };
        white.Pixels.Fill(new Color32(255, 255, 255, 255));
        white.Apply();
        var box = Sprite.Create(white);
        // An 8 px border on a 24 px texture leaves an 8 px middle to stretch. The painted frame is
        // 3 px thick and so lies wholly inside the border, which keeps its thickness when a sliced
        // image is resized.
        var framed = new Sprite(FramedTexture(), new Rect(0, 0, 24, 24), new Vector2(0.5f)) { Border = new Vector4(8, 8, 8, 8), Name = "frame" };

        BuildWorld(e, box);

        var canvasGo = new GameObject("GalleryCanvas", e);
        var canvas = canvasGo.AddComponent<Canvas>();
        var column = UiKit.Rect(canvas.Transform, "Widgets", new Vector2(1000, 1100), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40));
        // The eight children are 710 units high together and the seven gaps add 7 * 16 = 112, so
        // 822 of the column's 1100 are used. Check this sum when adding a widget.
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 16; v.ChildAlignment = TextAlign.UpperCenter;

        var title = AddLabel(column.Transform, "Title", "<b>Widget gallery</b> · <color=#8AD402>Галерея</color>", 56, new Vector2(1000, 80));
        title.Alignment = TextAlign.MiddleCenter;

        // The click listener captures this variable itself, so the count lasts between clicks and
        // starts anew with each Build.
        int clicks = 0;
        var status = AddLabel(column.Transform, "Status", "Clicks: 0", 40, new Vector2(1000, 60));
        var button = AddImage(column.Transform, "Button", framed, new Vector2(420, 110), new Color(0.25f, 0.55f, 0.95f));
        button.Type = ImageType.Sliced;
        var b = button.GameObject.AddComponent<Button>();
        var bl = AddLabel(button.Transform, "Label", "Burst!", 44, new Vector2(400, 100));
        // The label covers nearly the whole button; taking it out of hit tests lets the pointer
        // meet the button's own image.
        bl.Alignment = TextAlign.MiddleCenter; bl.RaycastTarget = false;

        var toggleBox = AddImage(column.Transform, "Toggle", framed, new Vector2(90, 90), Color.White);
        toggleBox.Type = ImageType.Sliced;
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        var check = AddImage(toggleBox.Transform, "Check", box, new Vector2(50, 50), new Color(0.2f, 0.7f, 0.3f));
        check.RaycastTarget = false;
        // Set before the fade listener is attached at the end of Build, so this starting value
        // triggers no fade.
        toggle.Checkmark = check; toggle.IsOn = true;

        var sliderBg = AddImage(column.Transform, "Slider", box, new Vector2(700, 40), new Color(0.3f, 0.3f, 0.3f));
        var slider = sliderBg.GameObject.AddComponent<Slider>();
        var area = UiKit.Rect(sliderBg.Transform, "FillArea", Vector2.Zero, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero);
        area.Stretch();
        var fill = AddImage(area.Transform, "Fill", box, Vector2.Zero, new Color(0.95f, 0.7f, 0.2f));
        fill.RaycastTarget = false;
        slider.FillRect = fill.RectTransform;

        var radial = AddImage(column.Transform, "Radial", box, new Vector2(120, 120), new Color(0.9f, 0.3f, 0.5f));
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.5f;
        radial.RaycastTarget = false;
        // Attached before the slider gets its value, so the radial can follow that change too. Its
        // fill already starts at the same 0.5, so the two agree from the outset.
        slider.ValueChanged.AddListener(x => radial.FillAmount = x);
        slider.Value = 0.5f;

        var fieldBg = AddImage(column.Transform, "Input", framed, new Vector2(700, 90), Color.White);
        fieldBg.Type = ImageType.Sliced;
        var field = fieldBg.GameObject.AddComponent<InputField>();
        field.Transition = Transition.None;
        var fieldText = AddLabel(fieldBg.Transform, "Text", "", 40, new Vector2(660, 80));
        fieldText.Color = Color.Black; fieldText.Alignment = TextAlign.MiddleLeft; fieldText.RaycastTarget = false;
        var hint = AddLabel(fieldBg.Transform, "Placeholder", "Введите текст…", 40, new Vector2(660, 80));
        hint.Color = Color.Gray; hint.Alignment = TextAlign.MiddleLeft; hint.RaycastTarget = false;
        field.TextView = fieldText; field.Placeholder = hint;

        var wrapped = AddLabel(column.Transform, "Wrapped", "A longer text wraps at the width of its rectangle; длинный текст переносится по словам.", 34, new Vector2(900, 120));
        wrapped.Alignment = TextAlign.UpperCenter;

        BuildList(canvas.Transform, box);

        // The group sits on the column, so switching the toggle off dims every widget there, the
        // toggle included, but not the list, which hangs from the canvas.
        var fade = column.GameObject.AddComponent<CanvasGroup>();
        // Depends on BuildWorld having run. With no emitter found this is null and a click still
        // counts and animates, only without particles.
        var burst = e.FindComponent<ParticleSystem>();
        b.Click.AddListener(() =>
        {
            clicks++;
            status.Text = "Clicks: " + clicks;
            burst?.Emit(60);
            // The jump to 1.1 gives the tween a distance to cover; from a resting scale of 1 it
            // would have nothing to animate.
            button.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
            button.Transform.ScaleTo(Vector3.One, 0.25f, Ease.OutBack, realTime: true);
        });
        toggle.ValueChanged.AddListener(on => fade.FadeTo(on ? 1 : 0.4f, 0.3f, realTime: true));
    }

    static void BuildWorld(Engine e, Sprite box)
    {
        var camGo = new GameObject("Main Camera", e) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.18f);
        // Must share the object with the Camera, since it fetches that component from its own
        // object and pans by moving its own transform.
        camGo.AddComponent<GalleryZoom>();

        var field = new GameObject("SpriteField", e);
        // The constant seed repeats the same field on each run. Draws are taken in loop order, so
        // adding or moving a Range call changes the sprites after it.
        var rng = new RandomSource(7);
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("s" + i, e, field.Transform);
            go.Transform.LocalPosition = new Vector3(rng.Range(-8f, 8f), rng.Range(-6f, -1f), 0);
            go.Transform.LocalRotation = rng.Range(0f, 360f);
            // Width and height are drawn separately, each between 0.2 * 12 = 2.4 and 0.6 * 12 =
            // 7.2 times the 8 px square, so most pieces are oblong.
            go.Transform.LocalScale = new Vector3(rng.Range(0.2f, 0.6f) * 12, rng.Range(0.2f, 0.6f) * 12, 1);
            var view = go.AddComponent<SpriteView>();
            view.Sprite = box;
            view.Color = new Color(rng.Range(0.3f, 1f), rng.Range(0.3f, 1f), rng.Range(0.3f, 1f));
        }

        var burstGo = new GameObject("Burst", e);
        burstGo.Transform.Position = new Vector3(0, -2, 0);
        var ps = burstGo.AddComponent<ParticleSystem>();
        // With no looping and a zero rate, particles come only from the burst below and from the
        // button's Emit.
        ps.Looping = false; ps.RateOverTime = 0; ps.Duration = 1;
        ps.StartLifetime = new MinMax(0.9f, 1.5f); ps.StartSpeed = new MinMax(2.5f, 5f); ps.StartSize = new MinMax(0.15f, 0.35f);
        ps.GravityModifier = 0.5f;
        ps.Shape = EmitterShape.Circle; ps.Sprite = Sprite.Create(Disc(32));
        // Warm sparks that fade out, not flat white squares.
        ps.ColorOverLifetime = new Gradient((0, new Color(1f, 0.9f, 0.35f)), (0.5f, new Color(1f, 0.55f, 0.2f)), (1, new Color(0.95f, 0.3f, 0.45f, 0)));
        ps.Bursts.Add(new ParticleBurst(0, 80));
    }

    static void BuildList(Transform parent, Sprite box)
    {
        var view = UiKit.Rect(parent, "List", new Vector2(1000, 560), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60));
        var bg = view.GameObject.AddComponent<Image>();
        bg.Sprite = box; bg.Color = new Color(0, 0, 0, 0.35f);
        view.GameObject.AddComponent<RectMask>();
        var content = UiKit.Rect(view.Transform, "Content", new Vector2(1000, 100), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // The anchors span the parent's width, so X is an amount added to that width and 0 means
        // an exact fit. The height of 100 is provisional, as the fitter replaces it.
        content.SizeDelta = new Vector2(0, 100);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8; group.Padding = new Padding(20, 20, 20, 20);
        group.ControlChildWidth = true; group.ForceExpandWidth = true;
        // Takes the height from the layout group on the same object: 50 rows of 90, 49 gaps of 8
        // and 40 of padding make 4932, far beyond the 560 high view, so there is something to
        // scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 50; i++)
        {
            var item = AddImage(content.Transform, "Item" + i, box, new Vector2(960, 90), i % 2 == 0 ? new Color(0.3f, 0.35f, 0.45f) : new Color(0.25f, 0.3f, 0.4f));
            var l = AddLabel(item.Transform, "Label", $"Item {i} · Элемент {i}", 38, new Vector2(900, 80));
            l.Alignment = TextAlign.MiddleLeft; l.RaycastTarget = false;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false;
    }

    static Image AddImage(Transform parent, string name, Sprite sprite, Vector2 size, Color color)
    {
        var rt = UiKit.Rect(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite; img.Color = color;
        return img;
    }

    static Label AddLabel(Transform parent, string name, string text, float size, Vector2 rect)
    {
        var rt = UiKit.Rect(parent, name, rect);
        var l = rt.GameObject.AddComponent<Label>();
        l.Text = text; l.FontSize = size;
        return l;
    }

    /// <summary>A white disc with a soft edge on a transparent square.</summary>
    static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size) { Name = "disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The 0.5 measures from the pixel's centre. For size 32, pixel (0, 16) is about
                // 15.51 from the middle.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Alpha falls from full to zero over the last pixel of the radius: 16 - 15.51
                // gives about 0.49, stored as 125. The clamp must come before the byte cast, since
                // corners give negative values.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(r - d, 0, 1) * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A 24 px white square with a dark 3 px frame, for nine-slicing.</summary>
    static Texture2D FramedTexture()
    {
        var t = new Texture2D(24, 24) { Name = "frame" };
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
            {
                // Columns and rows 0 to 2 and 21 to 23 are frame, leaving 18 by 18 white pixels
                // inside.
                bool edge = x < 3 || y < 3 || x > 20 || y > 20;
                t.SetPixel(x, y, edge ? new Color32(40, 40, 60, 255) : new Color32(255, 255, 255, 255));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Zooms the gallery camera with the two-finger gesture about its midpoint.</summary>
internal sealed class GalleryZoom : Component
{
    /// <summary>
    /// Finger distance in the previous frame, in screen units; 0 means no pinch is under way.
    /// </summary>
    float _lastSpread;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        var cam = GetComponent<Camera>()!;
        // Forgetting the spread when a finger lifts keeps the next pinch from being compared with
        // the old one, which would make the zoom jump.
        if (input.TouchCount < 2) { _lastSpread = 0; return; }
        var a = input.GetTouch(0).Position; var b = input.GetTouch(1).Position;
        float spread = Vector2.Distance(a, b);
        // The first frame of a pinch only records its spread. The second test avoids dividing by
        // zero when both touches coincide.
        if (_lastSpread > 0 && spread > 0)
        {
            var mid = (a + b) / 2;
            var before = cam.ScreenToWorldPoint(mid);
            // Spreading the fingers from 200 to 250 turns a size of 5 into 5 * 200 / 250 = 4,
            // which zooms in. The midpoint's world position must be read both before and after
            // this line.
            cam.OrthographicSize = Math.Clamp(cam.OrthographicSize * _lastSpread / spread, 1f, 20f);
            var after = cam.ScreenToWorldPoint(mid);
            // Moves the camera so the world point under the midpoint stays put. With the camera at
            // x 0, a point at 3 would read 2.4 after zooming from 5 to 4, so the camera shifts by
            // 0.6. At a size limit nothing changes and the shift is zero.
            Transform.Position += new Vector3(before - after, 0);
        }
        _lastSpread = spread;
    }
}
