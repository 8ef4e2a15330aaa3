/*
 * Covers local notifications, the device's region and unique id, and the escaping of query text.
 * Notifications are delivered by passing DeliverDue a time, so no test waits for the clock. The id
 * test opens three hosts in turn on one data folder to see what persists between runs. The
 * escaping test calls WebQuery directly and needs no host.
 */
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Net;

namespace Jigsaw.Platform.Tests.Device;

public class NotificationsAndIdentityTests
{
    /// <summary>
    /// The hour goes into both the due time and the title, so "T10" in a result identifies the
    /// notification due at ten.
    /// </summary>
    static LocalNotifications.Scheduled At(string channel, int hour) =>
        new(channel, new DateTime(2027, 1, 5, hour, 0, 0, DateTimeKind.Utc), "T" + hour, "text");

    [Fact]
    public void Notifications_go_only_to_registered_channels_and_arrive_when_due_in_time_order()
    {
        using var host = TestHosts.Create();
        var service = LocalNotifications.Of(host.Engine);
        // Sent before the channel exists, so it is refused and not kept for later; this is the one
        // refusal counted at the end.
        Assert.False(service.Send(At("week", 10)));
        service.RegisterChannel(new LocalNotifications.Channel("week", "Week", "", 4));
        // Sent as 12, 10, 20 so that delivery in time order differs from delivery in sending
        // order.
        Assert.True(service.Send(At("week", 12)));
        Assert.True(service.Send(At("week", 10)));
        Assert.True(service.Send(At("week", 20)));
        var got = new List<string>();
        service.Received += n => got.Add(n.Title);

        // The given time is exactly the due time of "T12", which shows that the limit is
        // inclusive. The result is the number delivered.
        Assert.Equal(2, service.DeliverDue(new DateTime(2027, 1, 5, 12, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(new[] { "T10", "T12" }, got);
        Assert.Equal("T20", Assert.Single(service.Pending).Title);
        service.ClearAll();
        // "T20" was still pending, so zero at the latest possible time proves that ClearAll
        // dropped it.
        Assert.Equal(0, service.DeliverDue(DateTime.MaxValue));
        Assert.Single(host.Engine.Journal.OfKind("notification-refused"));
    }

    [Fact]
    public void The_region_code_can_be_set_for_a_test()
    {
        using var host = TestHosts.Create();
        var device = DeviceInfo.Of(host.Engine);
        Assert.Matches("^[A-Z]{2}$", device.RegionCode);
        device.RegionCode = "UA";
        Assert.Equal("UA", device.RegionCode);
    }

    [Fact]
    public void The_unique_id_is_random_kept_in_the_data_folder_and_remade_when_the_file_is_not_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), "services-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // The host is disposed before the next one opens the folder, so the second must read
            // the id from disk and cannot get it from memory.
            using (var host = TestHosts.Create(LaunchOptions.Parse(new[] { "--data-dir", dir })))
                first = DeviceInfo.Of(host.Engine).UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            using (var host = TestHosts.Create(LaunchOptions.Parse(new[] { "--data-dir", dir })))
                Assert.Equal(first, DeviceInfo.Of(host.Engine).UniqueIdentifier);

            // Text that is not 32 lowercase hex digits must be replaced by a new id, neither
            // returned nor thrown on.
            File.WriteAllText(Path.Combine(dir, DeviceInfo.UniqueIdFile), "not an id");
            using (var host = TestHosts.Create(LaunchOptions.Parse(new[] { "--data-dir", dir })))
            {
                string again = DeviceInfo.Of(host.Engine).UniqueIdentifier;
                Assert.Matches("^[0-9a-f]{32}$", again);
                Assert.NotEqual(first, again);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// An existing %26 stays as it is and does not become %2526, and the separators &amp;, = and ;
    /// pass through. Other characters are escaped byte by byte in UTF-8, so ü becomes %C3%BC.
    /// </summary>
    [Theory]
    [InlineData("smallBanner=&Interstitial=https://a.example/x?p=1%26amp;q=2&image=", "smallBanner=&Interstitial=https://a.example/x?p=1%26amp;q=2&image=")]
    [InlineData("image=https://a.example/a b#c", "image=https://a.example/a%20b%23c")]
    [InlineData("image=\"<>\\^`{|}\u007f", "image=%22%3C%3E%5C%5E%60%7B%7C%7D%7F")]
    [InlineData("image=ü\n", "image=%C3%BC%0A")]
    public void Escaping_only_unsafe_bytes_keeps_a_query_fragment_s_own_separators(string fragment, string sent) =>
        Assert.Equal(sent, WebQuery.EscapeUnsafe(fragment));
}
