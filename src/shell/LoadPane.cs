using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The loading curtain of a scene switch. Made by <see cref="AppSettings.LoadScene"/> from the
/// template of <see cref="WindowsStore"/>; closes ("show"), lets the switch load the scene,
/// survives the load, and opens ("hide") after it by itself or when the new scene calls
/// <see cref="Hide()"/>. It destroys itself once open.
/// </summary>
public sealed class LoadPane : Component
{
    public GameObject? _canvas;
    public Animator? _anim;
    public EndAnimationListerner? _endAnim;
    public bool _autoHide;

    sealed class State
    {
        public LoadPane? Curr;
        public Action? EndAnim;
        public readonly List<LoadPane> Alive = new();
        public bool Wired;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    Action? _pendingLoad;
    int _loadsInFlight;
    bool _closed;

    /// <summary>The curtain of the switch under way; none when no switch is under way.</summary>
    public static LoadPane? Instance => S.Curr is { IsDestroyed: false } c ? c : null;

    /// <summary>Any curtain still on screen, also one that is opening.</summary>
    public static LoadPane? AnyUp() => S.Alive.LastOrDefault(p => !p.IsDestroyed);

    /// <summary>Raised every time a curtain has finished opening.</summary>
    public static event Action? OnEndAnim { add => S.EndAnim += value; remove => S.EndAnim -= value; }

    public bool IsClosed => _closed;

    /// <summary>How far the curtain covers the screen: 0 open, 1 closed over it.</summary>
    public float Cover
    {
        get
        {
            if (_anim == null) return 0;
            float t = Math.Clamp(_anim.NormalizedTime, 0, 1);
            return _anim.CurrentStateName switch { "show" => t, "hide" => 1 - t, _ => 0 };
        }
    }

    protected override void OnCreate()
    {
        S.Alive.Add(this);
        _endAnim ??= GetComponent<EndAnimationListerner>();
        _anim ??= GetComponent<Animator>();
        _endAnim?.addEvent(new EndAnimationListerner.animationListerner("start", _ => S.EndAnim?.Invoke(), EndAnimationListerner.eventsType.always));
    }

    protected override void OnDestroyed()
    {
        var s = S;
        s.Alive.Remove(this);
        if (s.Curr == this) s.Curr = null;
    }

    public void Ini(bool autoHide) => _autoHide = autoHide;

    internal void BeginSwitch(Action load)
    {
        _pendingLoad = load;
        Hide(false, _ => RunPendingLoad());
    }

    /// <summary>A newer switch: load its scene now when closed, else instead of the pending one.</summary>
    internal void Redirect(Action load)
    {
        if (_closed) { _loadsInFlight++; load(); }
        else _pendingLoad = load;
    }

    void RunPendingLoad()
    {
        _closed = true;
        var load = _pendingLoad;
        _pendingLoad = null;
        if (load == null) return;
        _loadsInFlight++;
        load();
    }

    public void Hide(bool val, Action<GameObject>? endAnim)
    {
        if (!val)
        {
            S.Curr = this;
            GameObject.KeepAcrossLoads(GameObject);
        }
        else _closed = false;
        if (endAnim != null)
            _endAnim?.addEvent(new EndAnimationListerner.animationListerner(val ? "start" : "finish", endAnim, EndAnimationListerner.eventsType.oneShot));
        // The newer request replaces an opposite one the animator has not taken yet.
        _anim?.ResetTrigger(val ? "show" : "hide");
        _anim?.SetTrigger(val ? "hide" : "show");
    }

    /// <summary>The new scene's "ready" call: opens the curtain and lets it go.</summary>
    public void Hide()
    {
        // A newer switch is still loading its scene: that scene decides when to open.
        if (_loadsInFlight > 0) return;
        Hide(true, DestroyCurtain);
        if (S.Curr == this) S.Curr = null;
    }

    static void DestroyCurtain(GameObject go) => GameObject.Destroy(go);

    /// <summary>Start-up hook once the first scene has loaded: opens a self-hiding curtain after each load.</summary>
    public static void AddEents()
    {
        var s = S;
        if (s.Wired) return;
        s.Wired = true;
        Engine.Current.Scenes.SceneLoaded += _ =>
        {
            var curr = Instance;
            if (curr == null) return;
            if (curr._loadsInFlight > 0) curr._loadsInFlight--;
            if (curr._loadsInFlight > 0 || !curr._autoHide) return;
            curr.Hide(true, DestroyCurtain);
            s.Curr = null;
        };
    }
}
