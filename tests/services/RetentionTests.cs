/*
 * Runs the game with a stored first-run date, an optional stored mark and a region, then loads an
 * answer whose extra data carries a mark. One theory walks the table of cases, comparing the
 * request that reached the fake web with the mark left in the preferences. Preferences and region
 * are arranged before the answer is loaded, since the decision to ping depends on them.
 */
using System.Globalization;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using static Jigsaw.Game.Tests.Services.PromotionRig;

namespace Jigsaw.Game.Tests.Services;

public class RetentionTests
{
    const string Ping = "/LogError/UserRetention.php";
    const string Head = Ping + "?bundle=com.orvessa.jigsawpacks&mark=";

    /// <summary>
    /// Days are cut, not rounded: 12.9 gives 12 and 0.5 gives 0. A mark equal to or older than the
    /// stored one sends nothing, and a 500 answer leaves the new mark unstored.
    /// </summary>
    public static TheoryData<string, string?, double, string, int, string?, string?> Pings => new()
    {
        // mark, stored mark, days since the first run, region, status, request sent, mark stored after
        { "2026.12.27", null, 3 + 5 / 24.0, "US", 200, "2026.12.27&days=3US", "2026.12.27" },
        { "2026.12.27", "2026.12.01", 12.9, "DE", 200, "2026.12.27&days=12DE", "2026.12.27" },
        { "a&b c", null, 0.5, "US", 200, "a%26b%20c&days=0US", "a&b c" },
        { "2026.12.27", null, 1, "U&S", 200, "2026.12.27&days=1U%26S", "2026.12.27" },
        { "2026.12.27", null, 1, "US", 500, "2026.12.27&days=1US", null },
        { "2026.12.27", "2026.12.27", 1, "US", 200, null, "2026.12.27" },
        { "2026.12.01", "2026.12.27", 1, "US", 200, null, "2026.12.27" },
    };

    [Theory]
    [MemberData(nameof(Pings))]
    public async Task A_newer_mark_pings_the_whole_days_since_the_first_run_and_the_region_once(
        string mark, string? stored, double days, string region, int status, string? sent, string? storedAfter)
    {
        await using var rig = (await StartAsync(w => w.AnswerText(Ping, "ok", status), e =>
        {
            // The format drops the seconds, which can only move the first run earlier, so a row of
            // exactly 1 day still counts as 1.
            e.Prefs.SetString("firstRunData", Now.AddDays(-days).ToString("dd-MM-yyyy HH:mm", CultureInfo.GetCultureInfo("en-US")));
            if (stored != null) e.Prefs.SetString(UserRetention.USER_RETETION, stored);
            DeviceInfo.Of(e).RegionCode = region;
        })).Current();
        rig.Answers(Answer(("ExtraData", Extra((UserRetention.PROPERY_KEY, mark)))));
        Assert.True(rig.Loaded());
        if (sent != null) Assert.True(rig.PumpUntil(() => rig.Web.To(Ping).Length > 0));
        // Extra pumping gives an unwanted or second ping time to show up.
        rig.PumpFor(30);

        var pings = rig.Web.To(Ping);
        if (sent == null) Assert.Empty(pings);
        else Assert.Equal(Head + sent, Assert.Single(pings).Target);
        var prefs = rig.Host.Engine.Prefs;
        Assert.Equal(storedAfter, prefs.HasKey(UserRetention.USER_RETETION) ? prefs.GetString(UserRetention.USER_RETETION) : null);
    }
}
