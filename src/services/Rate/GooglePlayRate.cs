using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// Runs the platform's in-app review flow on a temporary object "rate" that lives across scene
/// loads. The review counts as shown only when the app lost focus while the flow was under way:
/// the service completes without a word when it decides not to show its dialog.
/// </summary>
public sealed class GooglePlayRate : Component
{
    public const string ObjectName = "rate";

    sealed class State { public ReviewFlow? _reviewManager; }
    static State S => Engine.Current.Services.GetOrAdd<State>();

    Action<bool>? _callback;
    bool _waitFocus, _showed;

    /// <summary>Start-up hook once the first scene has loaded: the review service's client.</summary>
    public static void Ini() => S._reviewManager = ReviewFlow.Of(Engine.Current);

    /// <summary>Starts the review flow; <paramref name="callback"/> hears whether its dialog was shown.</summary>
    public static void ShowWnd(Action<bool> callback)
    {
        var manager = S._reviewManager ?? throw new InvalidOperationException("the review service is not set up");
        var go = new GameObject(ObjectName, Engine.Current);
        GameObject.KeepAcrossLoads(go);
        var rate = go.AddComponent<GooglePlayRate>();
        if (FirebaseIni.Isini)
            CrashReport.SetCustomKey("Corout", "1|" + Engine.Current.Time.RealTime.ToString(CultureInfo.InvariantCulture));
        rate.StartRoutine(rate.Review(manager, callback));
    }

    IEnumerator Review(ReviewFlow manager, Action<bool> callback)
    {
        _callback = callback;
        _showed = false;
        (ReviewInfo? Info, ReviewError Error)? request = null;
        manager.RequestReviewFlow((info, error) => request = (info, error));
        while (request == null) yield return null;
        if (request.Value.Error != ReviewError.NoError || request.Value.Info == null)
        {
            Log.Info("!!!reward Error request:" + request.Value.Error);
            Finish(false);
            yield break;
        }

        ReviewError? launched = null;
        manager.LaunchReviewFlow(request.Value.Info, error => launched = error);
        _waitFocus = true;
        while (launched == null) yield return null;
        _waitFocus = false;
        if (launched != ReviewError.NoError)
        {
            Log.Info("!!!reward Error:" + launched);
            Finish(false);
            yield break;
        }
        Finish(_showed);
    }

    // Every ending removes the temporary object, the failed ones too, so none is left behind.
    void Finish(bool shown)
    {
        var callback = _callback;
        _callback = null;
        GameObject.Destroy(GameObject);
        callback?.Invoke(shown);
    }

    protected override void OnFocus(bool focused)
    {
        if (_waitFocus && !focused) _showed = true;
    }

    /// <summary>The app's own page in the store, from the configured links.</summary>
    public static void OpenStorePage()
    {
        var url = UrlsAsset.LoadAsset()?.Urls.Get(Urls.keys.Game);
        if (string.IsNullOrEmpty(url)) { Log.Error("no store address configured"); return; }
        ReviewFlow.Of(Engine.Current).OpenStorePage(url);
    }
}
