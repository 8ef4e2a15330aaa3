using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>Something that draws in the immediate-mode pass, once per frame, over everything else.</summary>
public interface IGuiDrawer
{
    void OnGui(GuiPass gui);
}

/// <summary>
/// The immediate-mode pass of one frame. Rectangles are screen pixels with the origin at the TOP
/// left, as screen layouts are usually written.
/// </summary>
public sealed class GuiPass
{
    DrawList _list = null!;
    Engine _engine = null!;
    Vector2 _pressAt;
    bool _released;

    internal void Begin(Engine engine, DrawList list, Vector2 pressAt, bool released)
    {
        _engine = engine; _list = list; _pressAt = pressAt; _released = released;
    }

    public int ScreenWidth => _engine.Screen.Width;
    public int ScreenHeight => _engine.Screen.Height;

    Rect ToBottomLeft(Rect r) => new(r.X, _engine.Screen.Height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>Draws the whole texture stretched into the rectangle.</summary>
    public void DrawTexture(Rect rect, Texture2D texture) => DrawTexture(rect, texture, Color.White);

    public void DrawTexture(Rect rect, Texture2D texture, Color tint)
    {
        if (texture.IsReleased) return;
        _list.AddRect(texture, ToBottomLeft(rect), Vector2.Zero, Vector2.One, (Color32)tint);
    }

    /// <summary>A rectangle filled with one colour.</summary>
    public void FillRect(Rect rect, Color colour) => _list.AddRect(null, ToBottomLeft(rect), Vector2.Zero, Vector2.One, (Color32)colour);

    /// <summary>A straight line <paramref name="width"/> pixels wide between two points (top-left origin).</summary>
    public void Line(Vector2 from, Vector2 to, float width, Color colour)
    {
        var a = new Vector2(from.X, _engine.Screen.Height - from.Y);
        var b = new Vector2(to.X, _engine.Screen.Height - to.Y);
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        _list.AddQuad(null, a - n, b - n, b + n, a + n, Vector2.Zero, Vector2.One, (Color32)colour);
    }

    /// <summary>One line of text in the rectangle at a pixel size, cut off at its edges unless <paramref name="clip"/> is off; rich-text tags are not read.</summary>
    public void Label(Rect rect, string text, float fontSize, Color colour, TextAlign align = TextAlign.UpperLeft, bool clip = true)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var font = Font.Default;
        int px = Math.Max(1, (int)MathF.Round(fontSize));
        var r = ToBottomLeft(rect);
        var layout = TextLayout.Build(text, false, font, px, 1, align, float.PositiveInfinity, r);
        var atlas = font.AtlasFor(px);
        var tint = (Color32)colour;
        if (clip) _list.PushClip(r);
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint is ' ' or '\t' or '\n' or '\r' || atlas.Get(g.Codepoint) is not { } baked) continue;
            _list.AddRect(baked.Texture, new Rect(g.X + baked.Left, g.Baseline + baked.Bottom, baked.Width, baked.Height), baked.UvMin, baked.UvMax, tint);
        }
        if (clip) _list.PopClip();
    }

    /// <summary>The size in pixels that <see cref="Label"/> needs for the text.</summary>
    public static Vector2 MeasureText(string text, float fontSize)
    {
        int px = Math.Max(1, (int)MathF.Round(fontSize));
        var layout = TextLayout.Build(text, false, Font.Default, px, 1, TextAlign.UpperLeft, float.PositiveInfinity, default);
        return new Vector2(layout.Width, layout.BlockHeight);
    }

    /// <summary>An invisible button: true in the frame the pointer is released inside it after being pressed inside it.</summary>
    public bool Button(Rect rect)
    {
        if (!_released) return false;
        var r = ToBottomLeft(rect);
        return r.Contains(_pressAt) && r.Contains(_engine.Input.PointerPosition);
    }
}

/// <summary>The immediate-mode drawers of one engine, called in registration order.</summary>
public sealed class ImmediateGui
{
    readonly List<IGuiDrawer> _drawers = new();
    readonly List<IGuiDrawer> _scratch = new();
    readonly GuiPass _pass = new();
    Vector2 _pressAt = new(float.NaN, float.NaN);
    int _lastFrame = -1;

    public static ImmediateGui Of(Engine e) => e.Services.GetOrAdd(() => new ImmediateGui());

    public int Count => _drawers.Count;
    public void Add(IGuiDrawer d) { if (!_drawers.Contains(d)) _drawers.Add(d); }
    public void Remove(IGuiDrawer d) => _drawers.Remove(d);

    internal void Run(Engine engine, DrawList list)
    {
        var input = engine.Input;
        if (_lastFrame != engine.Time.FrameCount && input.LeftPressed) _pressAt = input.PointerPosition;
        _lastFrame = engine.Time.FrameCount;
        // A press on an outside service's screen is not a press on what lies beneath it.
        _pass.Begin(engine, list, _pressAt, input.LeftReleased && !ModalOverlay.Of(engine).IsUp);
        _scratch.Clear();
        _scratch.AddRange(_drawers);
        foreach (var d in _scratch)
        {
            try { d.OnGui(_pass); }
            catch (Exception ex) { Log.Exception(ex, $"immediate-mode pass of {d}"); }
        }
    }
}

/// <summary>A component drawn in the immediate-mode pass while it is enabled.</summary>
public abstract class GuiComponent : Component, IGuiDrawer
{
    public abstract void OnGui(GuiPass gui);
    protected override void OnEnabled() => ImmediateGui.Of(Engine).Add(this);
    protected override void OnDisabled() => ImmediateGui.Of(Engine).Remove(this);
    protected override void OnDestroyed() => ImmediateGui.Of(Engine).Remove(this);
}
