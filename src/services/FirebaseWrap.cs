using Jigsaw.Platform;
using Jigsaw.Services;
using Orvessa.OrderAction;

namespace FirebaseTools;

/// <summary>
/// One pending event of the first analytics service, and the service's start-up step: the step
/// checks the service's dependencies and, when they are available, switches collection on, sets
/// the 50-minute session time-out and raises the analytics-ready flag. Either way the step ends.
/// </summary>
public sealed class FirebaseWrap
{
    sealed class State { public volatile bool Ini; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    readonly string _name;
    readonly List<AnalyticsParameter> _params = new();

    public FirebaseWrap(string name) { _name = name; }

    /// <summary>The service is set up.</summary>
    public static bool _ini => S.Ini;

    /// <summary>Start-up hook after the loader scene has loaded: registers the set-up step.</summary>
    public static void Ini()
    {
        if (!SdkStandIns.Current.RegisterSteps) return;
        OrderActionController.AddToOrderOnIni(OrderActionController.NameOrder.IniFirebase, InvokeIni);
    }

    /// <summary>The set-up step's action.</summary>
    internal static void InvokeIni()
    {
        var engine = Engine.Current;
        var state = S;
        var service = AnalyticsServiceStandIn.Of(engine);
        service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            engine.MakeCurrent();
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                service.SetAnalyticsCollectionEnabled(true);
                service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(50));
                state.Ini = true;
                FirebaseIni.WasIni();
            }
            else
            {
                Log.Error("analytics not set up: dependencies " + status);
            }
            OrderActionController.FinishStep(OrderActionController.NameOrder.IniFirebase);
        }, TaskScheduler.Default);
    }

    public void Add(AnalyticsParameter parameter) => _params.Add(parameter);

    public void Send()
    {
        if (!_ini)
        {
            Log.Error("analytics event dropped, the service is not set up: " + _name);
            return;
        }
        AnalyticsServiceStandIn.Current.LogEvent(_name, _params);
    }
}
