using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The connectivity test: reachability only, no request. Every test that finds the network tells
/// all listeners (the app controller makes pending ad retries due), not only changes to online.
/// </summary>
public static class InternetConnection
{
    sealed class State { public readonly List<Action> Listeners = new(); }

    static State S => Engine.Current.Services.GetOrAdd<State>();


    public static bool IsExist()
    {
        if (!Reachable()) return false;
        foreach (var l in S.Listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "connection listener"); }
        }
        return true;
    }

    static bool Reachable() => Jigsaw.Platform.Net.Reachability.Current.IsReachable;

    public static void AddOnInternetExist(Action callback) => S.Listeners.Add(callback);
    public static void RemoveOnInternetExist(Action callback) => S.Listeners.Remove(callback);
}
