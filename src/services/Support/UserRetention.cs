/*
 * Tells the web service how many days after the first run a given mark was reached. SendIfNeed
 * works out the days and drops marks already reported; Ping then waits for a connection, requests
 * the address built by Url and stores the mark when the request succeeds. That stored mark is what
 * the next SendIfNeed compares with.
 */
using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// The retention ping: once per mark the web service hands out, how many whole days have passed
/// since the first run, followed by the device's region.
/// </summary>
public static class UserRetention
{
    public const string USER_RETETION = "UserRetentionData";
    public const string PROPERY_KEY = "UserRetention";
    /// <summary>
    /// Filled by Replace in Url. The region follows the days with nothing between, so 3 days and
    /// region US give "3US".
    /// </summary>
    public const string Path = "/LogError/UserRetention.php?bundle={0}&mark={1}&days={2}";
    public const double OfflineWaitSeconds = 30;
    const string FirstRunFormat = "dd-MM-yyyy HH:mm";
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public static string sendURL => ServerConfig.Load().webService.TrimEnd('/') + Path;

    public static void SendIfNeed(string mark, Component host)
    {
        // Without a stored first run the days come out as 0.
        DateTime first = WallClock.Now;
        if (Prefs.HasKey(FirstRunData.firstRunData))
        {
            if (!DateTime.TryParseExact(Prefs.GetString(FirstRunData.firstRunData), FirstRunFormat, EnUs,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out first))
            {
                Log.Error("Can't get first run date");
                return;
            }
        }
        // Marks are compared as text, so they have to rise in text order: once "b" is stored, "a"
        // and "b" are skipped and "c" is sent.
        if (Prefs.HasKey(USER_RETETION) && string.Compare(mark, Prefs.GetString(USER_RETETION), EnUs, CompareOptions.None) <= 0) return;
        // The cast cuts off the part day: 47 hours give 1.
        int days = (int)(WallClock.Now - first).TotalDays;
        host.StartRoutine(Ping(mark, days));
    }

    /// <summary>The ping's address: the mark and the region are escaped as values, the days are digits.</summary>
    public static string Url(string identifier, string mark, int days, string region) =>
        sendURL.Replace("{0}", WebQuery.Escape(identifier), StringComparison.Ordinal)
            .Replace("{1}", WebQuery.Escape(mark), StringComparison.Ordinal)
            .Replace("{2}", days.ToString(CultureInfo.InvariantCulture) + WebQuery.Escape(region), StringComparison.Ordinal);

    static IEnumerator Ping(string mark, int days)
    {
        // Built before the wait, so the days stay those of the call however long the device is
        // offline.
        string url = Url(AppExtension.identifier, mark, days, DeviceInfo.Current.RegionCode);
        while (!InternetConnection.IsExist()) yield return Wait.RealSeconds(OfflineWaitSeconds);
        var request = WebRequests.Current.GetAsync(url);
        yield return request;
        // A failed request leaves the old mark in place, so a later SendIfNeed with this mark
        // tries again.
        if (request.Result.Ok) Prefs.SetString(USER_RETETION, mark);
    }
}
