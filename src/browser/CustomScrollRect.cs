using System.Numerics;
using Jigsaw.Platform;

namespace UI.CustomUI;

/// <summary>
/// The carousel's scroll view: the engine's scroll view with a smoothed glide after a release. With
/// <see cref="m_InertiaSooth"/> each frame's free movement is a critically damped spring step toward
/// where the velocity would carry the content, so a fling eases out instead of decaying by a fixed rate.
/// </summary>
public class ScrollRect : Jigsaw.Platform.ScrollRect
{
    public bool m_InertiaSooth = true;
    /// <summary>Seconds of the spring's smoothing; larger glides longer.</summary>
    public float m_SoothTime = 1.6f;

    public RectTransform? content { get => Content; set => Content = value; }
    public bool m_Inertia { get => Inertia; set => Inertia = value; }
    public Vector2 m_Velocity { get => Velocity; set => Velocity = value; }
    public float horizontalNormalizedPosition { get => HorizontalNormalizedPosition; set => HorizontalNormalizedPosition = value; }
    public Vector2 normalizedPosition { get => NormalizedPosition; set => NormalizedPosition = value; }
    public UIEvent<Vector2> onValueChanged => ValueChanged;

    /// <summary>Wheel notches over the view (up positive). While someone listens, the wheel is theirs and the content does not scroll by itself.</summary>
    public UIEvent<float> Wheeled { get; private set; } = new();

    public override void OnScroll(PointerEvent e)
    {
        if (Wheeled.ListenerCount > 0) Wheeled.Invoke(e.ScrollDelta.Y);
        else base.OnScroll(e);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        Wheeled = new();
    }

    /// <summary>Lays the canvas out now, so positions read right after a change of children or sizes.</summary>
    public void Rebuild() => GetComponentInParent<Canvas>()?.RootCanvas.UpdateLayout();

    protected override void GlideStep(int axis, ref float position, ref float velocity, float dt)
    {
        if (!m_InertiaSooth) { base.GlideStep(axis, ref position, ref velocity, dt); return; }
        float v = velocity;
        position = Damp.Smooth(position, position + v * dt, ref v, m_SoothTime, dt);
        velocity = MathF.Abs(v) < 1 ? 0 : v;
    }
}
