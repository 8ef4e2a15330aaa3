using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Orvessa.OrderAction;

/// <summary>
/// The start-up step sequencer. SDK set-ups and first ad requests register here as named steps
/// (from any thread); when the loader scene starts the component queues them in its fixed order and
/// runs them one at a time on the main thread, each only after its predecessor's owner reported
/// that very step finished. Nothing times out: a step that never reports holds back the rest.
/// </summary>
public sealed class OrderActionController : Component
{
    public enum NameOrder
    {
        empty = 0,
        IniFirebase = 1,
        IniAdmob = 2,
        IniAppod = 3,
        reqAdmobInt = 5,
        reqAppodInt = 6,
        reqAdmobBan = 7,
        reqAdmobReward = 8,
        reqAppodBan = 9,
        reqAppodReward = 10,
        checkGDPR = 11,
    }

    // The consent check is deliberately absent: nothing in the game starts it.
    readonly NameOrder[] _order =
    {
        NameOrder.IniFirebase, NameOrder.IniAdmob, NameOrder.reqAdmobBan, NameOrder.reqAdmobInt, NameOrder.reqAdmobReward,
        NameOrder.IniAppod, NameOrder.reqAppodBan, NameOrder.reqAppodInt, NameOrder.reqAppodReward,
    };

    sealed class State
    {
        public readonly Dictionary<NameOrder, Action?> OrderOnIni = new();
        public readonly Queue<(NameOrder Name, Action? Action)> Orders = new();
        // Guards the queue and the running step: reports arrive from SDK threads.
        public readonly object Gate = new();
        public NameOrder CurState = NameOrder.empty;
        public Engine Engine = Engine.Current;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>The step now running; <see cref="NameOrder.empty"/> when none.</summary>
    public static NameOrder CurrentStep { get { var s = S; lock (s.Gate) return s.CurState; } }

    /// <summary>Steps still waiting in the queue.</summary>
    public static int QueuedCount { get { var s = S; lock (s.Gate) return s.Orders.Count; } }

    public static void AddToOrderOnIni(NameOrder key, Action? orderAction)
    {
        var s = S;
        lock (s.OrderOnIni) s.OrderOnIni[key] = orderAction;
    }

    /// <summary>Registers a step only when no owner has registered it yet (stand-ins step aside for real owners).</summary>
    public static void AddToOrderOnIniIfFree(NameOrder key, Action? orderAction)
    {
        var s = S;
        lock (s.OrderOnIni) s.OrderOnIni.TryAdd(key, orderAction);
    }

    public static void FinishStep(NameOrder nameOrder)
    {
        var s = S;
        bool advance;
        lock (s.Gate)
        {
            if (FirebaseIni.Isini) CrashReport.SetCustomKey("Orders", "finish " + nameOrder + " curr " + s.CurState);
            advance = nameOrder == s.CurState && nameOrder != NameOrder.empty;
            if (advance) s.CurState = NameOrder.empty;
        }
        s.Engine.Journal.Record("startup-step", ("step", nameOrder.ToString()), ("event", advance ? "finished" : "ignored"));
        if (advance) NextStep();
    }

    public static void NextStep()
    {
        var s = S;
        lock (s.Gate) if (s.Orders.Count == 0) return;
        s.Engine.MainThread.Post(() =>
        {
            (NameOrder Name, Action? Action) step;
            lock (s.Gate)
            {
                if (s.Orders.Count == 0) return;
                step = s.Orders.Dequeue();
                if (FirebaseIni.Isini) CrashReport.SetCustomKey("Orders", "nextStep " + step.Name + " curr " + s.CurState);
                s.CurState = step.Name;
            }
            s.Engine.Journal.Record("startup-step", ("step", step.Name.ToString()), ("event", "begin"));
            step.Action?.Invoke();
        });
    }

    protected override void OnStart()
    {
        var s = S;
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Orders", "Start");
        lock (s.OrderOnIni)
        lock (s.Gate)
        {
            foreach (var name in _order)
                if (s.OrderOnIni.TryGetValue(name, out var action)) s.Orders.Enqueue((name, action));
        }
        NextStep();
    }
}
