/*
 * Exercises the animator through a small curtain: triggers start clips, clips move a child object,
 * and timed events call methods by name on a component of the animated object. The host advances
 * 60 frames per second of game time, so frame counts stand for exact durations. One test compares
 * game time with real time and therefore keeps two hosts alive, which makes it matter whose engine
 * is current.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Animation;

/// <summary>Receives animation events by method name, as a curtain's listener does.</summary>
internal sealed class StateListener : Component
{
    public List<string> States { get; } = new();
    /// <summary>
    /// Raised by Ping, which is private and takes no argument, so the count also shows that events
    /// reach non-public methods.
    /// </summary>
    public int Bare;
    public void stateAnimation(string name) => States.Add(name);
    void Ping() => Bare++;
}

public class AnimatorTests
{
    /// <summary>A curtain: "show" slides it down over 0.5 s and reports "finish"; "hide" slides it back and reports "start".</summary>
    static (HeadlessHost, Animator, StateListener, GameObject) Curtain(bool realTime = false)
    {
        var host = new HeadlessHost();
        var go = new GameObject("curtain");
        // The tracks find this object by its name, "panel", as a child of the animated object.
        var panel = new GameObject("panel", host.Engine, go.Transform);
        var listener = go.AddComponent<StateListener>();
        var anim = go.AddComponent<Animator>();
        anim.UseRealTime = realTime;
        // The state added first is the one the animator starts in.
        anim.AddState("open", null);
        anim.AddState("showing", new AnimationClip("show", 0.5f)
            .Track("panel", TrackProperty.LocalPosition, new Vector4(0, 10, 0, 0), new Vector4(0, 0, 0, 0), Ease.OutQuad)
            .Event(0.5f, "stateAnimation", "finish"), next: "closed");
        anim.AddState("closed", null);
        anim.AddState("hiding", new AnimationClip("hide", 0.5f)
            .Track("panel", TrackProperty.LocalPosition, new Vector4(0, 0, 0, 0), new Vector4(0, 10, 0, 0))
            .Event(0.5f, "stateAnimation", "start"), next: "open");
        anim.AddAnyStateTransition("show", "showing");
        anim.AddAnyStateTransition("hide", "hiding");
        // One frame lets the animator enter its first state before a test sets a trigger.
        host.RunFrame();
        return (host, anim, listener, panel);
    }

    [Fact]
    public void Triggers_play_states_whose_end_events_call_the_component_with_the_state_name()
    {
        var (host, anim, listener, panel) = Curtain();
        using var _ = host;
        Assert.Equal("open", anim.CurrentStateName);
        anim.SetTrigger("show");
        host.RunFrames(15); // 0.25 s
        Assert.Equal("showing", anim.CurrentStateName);
        // With OutQuad, half the time covers three quarters of the way: 10 * (1 - 0.75) = 2.5. A
        // linear slide would be at 5, outside the range.
        Assert.InRange(panel.Transform.LocalPosition.Y, 1.5f, 4f); // eased: past the middle
        Assert.Empty(listener.States);
        // 35 frames in all, past the 30 that the clip needs, so the end event has fired and the
        // next state is reached.
        host.RunFrames(20);
        Assert.Equal(new[] { "finish" }, listener.States);
        Assert.Equal("closed", anim.CurrentStateName);
        Assert.Equal(0, panel.Transform.LocalPosition.Y, 4);
        // The trigger is used up by the transition; if it stayed set, the curtain could start
        // showing again.
        Assert.False(anim.IsTriggerSet("show"));

        anim.SetTrigger("hide");
        host.RunFrames(40);
        Assert.Equal(new[] { "finish", "start" }, listener.States);
        Assert.Equal(10, panel.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_stopped_game_clock_freezes_game_time_animators_but_not_real_time_ones()
    {
        var (host, anim, listener, _) = Curtain();
        using var _h = host;
        var (host2, anim2, listener2, _) = Curtain(realTime: true);
        using var _h2 = host2;
        host.Engine.Time.Scale = 0; host2.Engine.Time.Scale = 0;
        anim.SetTrigger("show"); anim2.SetTrigger("show");
        // 60 frames are twice the clip's length, so an animator that ignored the stopped clock
        // would have finished.
        host.RunFrames(60); host2.MakeCurrentAndRun(60);
        Assert.Empty(listener.States);
        Assert.Equal(new[] { "finish" }, listener2.States);
    }

    [Fact]
    public void Looping_clips_fire_their_events_every_lap_and_methods_without_arguments_are_called()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("blinker");
        var listener = go.AddComponent<StateListener>();
        var anim = go.AddComponent<Animator>();
        // A lap lasts 15 frames, and the event at 0 fires as a lap begins, the first one included.
        // The empty track path means the animated object itself.
        anim.AddState("blink", new AnimationClip("blink", 0.25f, loop: true)
            .Track("", TrackProperty.Scale, new Vector4(1, 1, 1, 0), new Vector4(2, 2, 1, 0))
            .Event(0f, "Ping"));
        host.RunFrames(61); // just over 1 s: laps starting at 0, 0.25, 0.5, 0.75 and 1.0
        Assert.Equal(5, listener.Bare);
        Assert.InRange(go.Transform.LocalScale.X, 1f, 2f);
    }
}

/// <summary>
/// Needed when a test holds two hosts: the host's engine is made current before its frames run.
/// </summary>
internal static class HostExtensions
{
    public static void MakeCurrentAndRun(this HeadlessHost host, int frames) { host.Engine.MakeCurrent(); host.RunFrames(frames); }
}
