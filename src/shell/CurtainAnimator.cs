using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The curtain's two animations, driven by the triggers "show" (close over the screen) and "hide"
/// (open). Their ends are reported like animation events: "finish" after closing, "start" after
/// opening. Runs on real time so a stopped game clock cannot freeze a scene switch.
/// </summary>
public sealed class CurtainAnimator : Component
{
    public float ShowSeconds = 0.35f;
    public float HideSeconds = 0.35f;
    public EndAnimationListerner? Events;

    int _direction; // 1 closing, -1 opening, 0 still

    /// <summary>0 open, 1 fully over the screen.</summary>
    public float Progress { get; private set; }

    public bool IsAnimating => _direction != 0;

    public void SetTrigger(string trigger)
    {
        if (trigger == "show") _direction = 1;
        else if (trigger == "hide") _direction = -1;
        else Log.Warning("curtain: unknown trigger " + trigger);
    }

    protected override void OnUpdate()
    {
        if (_direction == 0) return;
        float dt = Engine.Time.UnscaledDelta;
        if (_direction > 0)
        {
            Progress = ShowSeconds <= 0 ? 1 : Math.Min(1, Progress + dt / ShowSeconds);
            if (Progress >= 1) { _direction = 0; Events?.stateAnimation("finish"); }
        }
        else
        {
            Progress = HideSeconds <= 0 ? 0 : Math.Max(0, Progress - dt / HideSeconds);
            if (Progress <= 0) { _direction = 0; Events?.stateAnimation("start"); }
        }
    }
}
