/*
 * Tests the weekly reminder service against the engine's local notifications, which record
 * channels and pending reminders instead of showing them. Ini creates the service and its channel
 * and must run before Instance is used. Each test has its own host.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Notification;

namespace Jigsaw.Game.Tests.Services;

public class WeekNotificationTests
{
    static readonly DateTime Monday = new(2027, 1, 11, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Setting_a_reminder_replaces_the_earlier_one_on_the_week_channel_registered_once()
    {
        using var host = new HeadlessHost();
        var service = LocalNotifications.Of(host.Engine);
        LocalNotificationSystem.Ini();
        // The second call must leave the single channel registration as it was.
        LocalNotificationSystem.Ini();
        Assert.Single(host.Engine.Journal.OfKind("notification-channel"));
        Assert.Equal(new LocalNotifications.Channel("GET_WEEK", "Get week pack", "Get week pack alarm", 4), Assert.Single(service.Channels));

        LocalNotificationSystem.Instance!.Set(Monday);
        // The later date must replace the earlier one; two pending reminders would fail the Single
        // check below.
        LocalNotificationSystem.Instance.Set(Monday.AddDays(7));
        var n = Assert.Single(service.Pending);
        Assert.Equal(new LocalNotifications.Scheduled("GET_WEEK", Monday.AddDays(7), "SomeTitle", "SomeText", "icon_0", "icon_0", new Color(0, 0, 1, 1)), n);
        // One day past the new date, exactly one reminder is due, and delivering it empties the
        // list.
        Assert.Equal(1, service.DeliverDue(Monday.AddDays(8)));
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void The_service_object_outlives_scene_loads()
    {
        using var host = new HeadlessHost();
        LocalNotificationSystem.Ini();
        var system = LocalNotificationSystem.Instance!;
        host.Engine.Scenes.Register(1, "Other", _ => { });
        host.Engine.Scenes.LoadScene(1);
        // Frames run so that the scene change takes effect before the object is checked.
        host.RunFrames(2);
        Assert.False(system.IsDestroyed);
        Assert.Same(system, LocalNotificationSystem.Instance);
    }
}
