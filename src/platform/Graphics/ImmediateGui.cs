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
