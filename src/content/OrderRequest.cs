using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace OrderRequest;

/// <summary>One step of the start-up request chain: asked to run, it reports its end.</summary>
public interface IOrderRequest
{
    event Action? OnEndRequest;
    void Request();
}

/// <summary>A request step as a scene component.</summary>
public abstract class OrderRequest : Component, IOrderRequest
{
    public event Action? OnEndRequest;

    protected void InvokeEndRequest() => OnEndRequest?.Invoke();

    public abstract void Request();
}

/// <summary>
/// Runs the web-service requests of a scene one after another: a short wait after the start, then
/// once a connection exists, each step when the one before it reported its end. A step that never
/// reports stops the chain for the rest of the scene; one that reports twice starts the next again.
/// </summary>
public sealed class OrderDownloadPackFromServer : Component
{
    public OrderRequest[] _orderReq = Array.Empty<OrderRequest>();
    public int _currStep;
    public int _beginWaitSec = 2;

    Action? _next;
    Action Next => _next ??= NextStep;

    /// <summary>
    /// The pack list's chain: the update check, the full pack list and the pack of the week, each on
    /// an object of its own, since the full-list step keeps its object across scene loads.
    /// </summary>
    public static OrderDownloadPackFromServer Build(Scene scene)
    {
        OrderRequest Step<T>(string name) where T : OrderRequest, new() => new GameObject(name, scene.Engine).AddComponent<T>();
        var steps = new[]
        {
            Step<Jigsaw.Content.CheckPuzzleUpdateFromServer>("CheckPuzzleUpdate"),
            Step<Jigsaw.Content.DownloadAllPackInfoFromServer>("DownloadAllPackInfo"),
            Step<Jigsaw.Content.WeekPackMonitor>("WeekPackMonitor"),
        };
        var chain = new GameObject("OrderDownloadPackFromServer", scene.Engine).AddComponent<OrderDownloadPackFromServer>();
        chain._orderReq = steps;
        return chain;
    }

    protected override void OnStart() => StartRoutine(BeginAfterWait());

    IEnumerator BeginAfterWait()
    {
        yield return Wait.Seconds(_beginWaitSec);
        if (InternetConnection.IsExist()) NextStep();
        else InternetConnection.AddOnInternetExist(Next);
    }

    void NextStep()
    {
        InternetConnection.RemoveOnInternetExist(Next);
        // A step kept across loads may report after this scene's chain is gone.
        if (IsDestroyed || _currStep >= _orderReq.Length) return;
        Log.Info("Start req:" + _currStep.ToString(CultureInfo.InvariantCulture));
        var step = _orderReq[_currStep++];
        step.OnEndRequest += Next;
        step.Request();
    }

    protected override void OnDestroyed() => InternetConnection.RemoveOnInternetExist(Next);
}
