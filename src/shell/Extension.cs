using Jigsaw.Platform;
using Jigsaw.Platform.Localization;

namespace Jigsaw.Shell;

/// <summary>
/// Texts of localisation terms. A term the current language lacks gives its English text (empty when
/// that is missing too) and asks, once per run, for a re-import of the online source; texts can register to be applied again
/// when that re-import answers.
/// </summary>
public static class Extension
{
    public static string Localize(string str)
    {
        var service = LocalizationService.Current;
        if (service.TryGetTranslation(str, out var text)) return text;
        ExtensionI2Loc.InvokeTermNotFound();
        // Until the re-import brings it, the English text beats an empty label.
        return service.GetTranslation(str);
    }

    /// <summary>Applies the text now; when the term is missing, once more after the re-import.</summary>
    public static bool LocalizeText(string str, Transform observer, Action ifNotExist)
    {
        ifNotExist();
        if (LocalizationService.Current.HasTerm(str)) return true;
        observer.GameObject.AddComponent<I2UpdateText>().Ini(ifNotExist);
        ExtensionI2Loc.InvokeTermNotFound();
        return false;
    }
}

/// <summary>The once-per-run re-import of the localisation source when a term is missing.</summary>
public static class ExtensionI2Loc
{
    sealed class State
    {
        public readonly List<Action> TermNotFound = new();
        public bool WaitResult;
        public bool WasRequest;
        public Action<bool, string>? Handler;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool IsWaiting => S.WaitResult;
    public static bool WasRequest => S.WasRequest;

    public static void AddOnTermNotFound(Action func) => S.TermNotFound.Add(func);
    public static void DelOnTermNotFound(Action func) => S.TermNotFound.Remove(func);

    public static void InvokeTermNotFound()
    {
        var s = S;
        if (s.WaitResult || s.WasRequest) return;
        s.WaitResult = true;
        foreach (var a in s.TermNotFound.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "missing term action"); }
        }
    }

    /// <summary>Start-up hook once the first scene has loaded.</summary>
    public static void OnRuntimeMethodLoad() => AddOnTermNotFound(ResaveI2Loc);

    static void ResaveI2Loc()
    {
        Log.Info("Request update");
        var s = S;
        var service = LocalizationService.Current;
        s.Handler = (newData, error) =>
        {
            s.WaitResult = false;
            s.WasRequest = true;
            Log.Info("I2LocCollback");
            service.UpdatedFromOnlineSource -= s.Handler;
            // New data or not, the answer closes the re-import for the rest of the run.
            if (!string.IsNullOrEmpty(error)) Log.Error("I2LOcUpdate:" + error);
        };
        service.UpdatedFromOnlineSource += s.Handler;
        service.ForceOnlineReimport();
    }
}

/// <summary>Re-applies a text once when the localisation source has been re-imported, then goes.</summary>
public sealed class I2UpdateText : Component
{
    public Action? callback;
    bool _subscribed;

    public void Ini(Action callback) => this.callback = callback;

    protected override void OnCreate()
    {
        LocalizationService.Current.UpdatedFromOnlineSource += OnUpdated;
        _subscribed = true;
    }

    void OnUpdated(bool newData, string error)
    {
        Unsubscribe();
        try { callback?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "re-applied text"); }
        GameObject.Destroy(this);
    }

    protected override void OnDestroyed() => Unsubscribe();

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        LocalizationService.Current.UpdatedFromOnlineSource -= OnUpdated;
    }
}
