using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;

namespace FirebaseTools;

/// <summary>
/// The push-message listener, on a persistent object for the whole run. A data message with
/// "ExtraPack" announces a pack: its id is stored at once (the message arrives off the main thread),
/// and once the app has lost focus at least once the main thread opens the pack list on it.
/// </summary>
public sealed class FirebaseMessage : Component
{
    public const string ObjectName = "firebaseMessage(code)";
    public const string ExtraPackKey = "ExtraPack";

    bool _wasUnfocused;
    PushMessaging? _push;
    Action<IReadOnlyDictionary<string, string>>? _onMessage;

    /// <summary>Start-up hook after the loader scene has loaded.</summary>
    public static void Ini()
    {
        var go = new GameObject(ObjectName, Engine.Current);
        GameObject.KeepAcrossLoads(go);
        go.AddComponent<FirebaseMessage>();
    }

    // Subscribed at creation, before the loader chooses the first scene, so that a message that
    // launched the app is stored in time for that choice.
    protected override void OnCreate()
    {
        var engine = Engine;
        _push = PushMessaging.Of(engine);
        _push.TokenRefreshed += OnTokenRefreshed;
        _onMessage = data => OnMessageReceived(engine, data);
        _push.Subscribe(_onMessage);
        _push.GetTokenAsync().ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            var token = t.Result;
            engine.MainThread.Post(() =>
            {
                Orvessa.DebugTools.TestWindow.AddToField(token);
                Log.Info("push token " + PushMessaging.Redact(token));
            });
        }, TaskScheduler.Default);
    }

    static void OnTokenRefreshed(string token) => Log.Info("push token refreshed " + PushMessaging.Redact(token));

    /// <summary>A pack id from a message: a positive decimal integer, else none.</summary>
    public static bool TryReadPackId(IReadOnlyDictionary<string, string> data, out int id)
    {
        id = 0;
        return data.TryGetValue(ExtraPackKey, out var raw)
            && int.TryParse(raw, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out id)
            && id > 0;
    }

    void OnMessageReceived(Engine engine, IReadOnlyDictionary<string, string> data)
    {
        if (!data.ContainsKey(ExtraPackKey)) return;
        if (!TryReadPackId(data, out int id))
        {
            Log.Warning("push message ignored: \"" + ExtraPackKey + "\" is not a pack id");
            return;
        }
        ExtraPackAlertInfo.SetWaitPack(id);
        engine.MainThread.Post(() =>
        {
            if (IsDestroyed || !_wasUnfocused) return;
            ExtraPackAlertInfo.GoToPackScene(false);
        });
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused) _wasUnfocused = true;
    }

    protected override void OnDestroyed()
    {
        if (_push == null) return;
        _push.TokenRefreshed -= OnTokenRefreshed;
        if (_onMessage != null) _push.Unsubscribe(_onMessage);
    }
}
