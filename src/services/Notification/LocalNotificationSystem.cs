/*
 * Keeps one object alive across scene loads that schedules a device notification through a
 * replaceable implementation. Ini must run first: it builds the object, connects the Android
 * implementation to the engine's notification service and only then publishes the instance. Set
 * then passes a clear and a send to that implementation, and destroying the component detaches it
 * from the service.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Device;

namespace Notification;

/// <summary>One local notification at a time on the device, meant for a reminder of the week pack.</summary>
public interface ILocalNotification
{
    void Ini();
    void ClearNotification();
    void SendNotification(DateTime fireAt);
    void Dispose();
}

/// <summary>The local-notification service: scheduling one replaces any earlier one. Nothing calls it yet.</summary>
public sealed class LocalNotificationSystem : Component
{
    public const string NOTIFICATION_MARK_NAME = "notificWeek";

    sealed class Holder { public LocalNotificationSystem? Instance; }

    public ILocalNotification? _notification;

    public static LocalNotificationSystem? _instance
    {
        // Held in the current engine's services rather than in a static field, so the instance
        // belongs to that engine; null until Ini has finished.
        get => Engine.Current.Services.GetOrAdd<Holder>().Instance;
        private set => Engine.Current.Services.GetOrAdd<Holder>().Instance = value;
    }

    public static LocalNotificationSystem? Instance => _instance;

    public static void Ini()
    {
        var go = new GameObject(nameof(LocalNotificationSystem), Engine.Current);
        GameObject.KeepAcrossLoads(go);
        var system = (LocalNotificationSystem)go.AddComponent(new LocalNotificationSystem());
        system._notification = new LocalNotificationSystemAndroid();
        system._notification.Ini();
        _instance = system;
    }

    public void Set(DateTime fireAt)
    {
        // Clearing comes first; after the send it would wipe the new notification too.
        _notification?.ClearNotification();
        _notification?.SendNotification(fireAt);
    }

    protected override void OnDestroyed() => _notification?.Dispose();
}

/// <summary>The device implementation over the system's notification service, on the channel "GET_WEEK".</summary>
public sealed class LocalNotificationSystemAndroid : ILocalNotification
{
    public const string CHANEL_ID = "GET_WEEK";
    public const string Icon = "icon_0";
    public const int ImportanceHigh = 4;
    public static readonly Color Colour = new(0, 0, 1, 1);

    LocalNotifications? _service;

    public void Ini()
    {
        _service = LocalNotifications.Of(Engine.Current);
        _service.Received += OnReceived;
        // Registered only when absent, so a repeated start keeps the existing channel;
        // SendNotification names this same id.
        if (!_service.HasChannel(CHANEL_ID))
            _service.RegisterChannel(new LocalNotifications.Channel(CHANEL_ID, "Get week pack", "Get week pack alarm", ImportanceHigh));
    }

    static void OnReceived(LocalNotifications.Scheduled n) { }

    /// <summary>
    /// Does nothing before Ini, while _service is still null.
    /// </summary>
    public void ClearNotification() => _service?.ClearAll();

    public void SendNotification(DateTime fireAt) =>
        _service?.Send(new LocalNotifications.Scheduled(CHANEL_ID, fireAt, "SomeTitle", "SomeText", Icon, Icon, Colour));

    public void Dispose()
    {
        // Only unsubscribes; a notification already scheduled is not cancelled here.
        if (_service != null) _service.Received -= OnReceived;
    }
}
