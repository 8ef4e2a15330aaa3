using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Brings animation end events to code: the animation calls <see cref="stateAnimation"/> with a
/// state name and every listener on that name runs; one-shot listeners are then dropped.
/// </summary>
public sealed class EndAnimationListerner : Component
{
    public enum eventsType { oneShot = 0, always = 1 }

    public sealed class animationListerner
    {
        public string nameState = "";
        public Action<GameObject>? callback;
        public eventsType eventsType;

        public animationListerner() { }
        public animationListerner(string nameState, Action<GameObject> callback, eventsType type)
        {
            this.nameState = nameState; this.callback = callback; eventsType = type;
        }
    }

    List<animationListerner> _listeners = new();

    protected override void OnCloned(Component original) => _listeners = new List<animationListerner>();

    public void addEvent(animationListerner val) => _listeners.Add(val);

    public void stateAnimation(string nameState)
    {
        // A listener may add listeners; only the ones present now are called, and only those are dropped.
        var called = _listeners.Where(l => l.nameState == nameState).ToArray();
        foreach (var l in called)
        {
            try { l.callback?.Invoke(GameObject); }
            catch (Exception ex) { Log.Exception(ex, "animation end listener " + nameState); }
        }
        foreach (var l in called)
            if (l.eventsType == eventsType.oneShot) _listeners.Remove(l);
    }
}
