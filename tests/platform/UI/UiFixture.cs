using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

/// <summary>A host and canvases for UI tests; the trees themselves are built with <see cref="UiKit"/>.</summary>
internal static class UiFixture
{
    /// <summary>A host at half the reference resolution, so one canvas unit is half a pixel.</summary>
    public static HeadlessHost Host() => new(width: 540, height: 960);

    public static Canvas Canvas(HeadlessHost host, int order = 0)
    {
        var go = new GameObject("canvas", host.Engine);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>Top-left pixel coordinates (as the host takes them) of a world (screen) point.</summary>
    public static (float X, float Y) TopLeft(HeadlessHost host, Vector2 screen) => (screen.X, host.Engine.Screen.Height - screen.Y);
}

/// <summary>Writes every pointer event it gets into a shared list.</summary>
internal sealed class PointerLog : Component, IPointerDownReceiver, IPointerUpReceiver, IClickReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public List<string> Calls { get; set; } = new();
    public string Label { get; set; } = "";
    /// <summary>Copies: the system reuses one event object per press.</summary>
    public List<Seen> Events { get; } = new();
    public readonly record struct Seen(Vector2 Position, Vector2 Delta, Vector2 PressPosition, Vector2? WorldPosition);
    void Add(string what, PointerEvent e) { Calls.Add(Label + what); Events.Add(new Seen(e.Position, e.Delta, e.PressPosition, e.WorldPosition)); }
    public void OnPointerDown(PointerEvent e) => Add("down", e);
    public void OnPointerUp(PointerEvent e) => Add("up", e);
    public void OnPointerClick(PointerEvent e) => Add("click", e);
    public void OnBeginDrag(PointerEvent e) => Add("begin", e);
    public void OnDrag(PointerEvent e) => Add("drag", e);
    public void OnEndDrag(PointerEvent e) => Add("end", e);
}

/// <summary>A camera for collider hits without the renderer: world = screen / PixelsPerUnit.</summary>
internal sealed class FakeCamera : Component, IWorldCamera
{
    public float PixelsPerUnit { get; set; } = 100;
    public Vector2 ScreenToWorld(Vector2 screen) => screen / PixelsPerUnit;
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    public bool TargetsScreen => true;
}
