using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The first run's date (UTC, stored as "dd-MM-yyyy HH:mm") and whether this run is the first.
/// First read by the ads controller before the first scene, so the first run stores it at once.
/// </summary>
public static class FirstRunData
{
    public const string firstRunData = "firstRunData";
    const string Format = "dd-MM-yyyy HH:mm";
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    sealed class State { public DateTime Time; public bool FirstSession; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static DateTime RunData
    {
        get
        {
            var s = S;
            if (s.Time != default) return s.Time;
            if (Prefs.HasKey(firstRunData))
            {
                if (DateTime.TryParseExact(Prefs.GetString(firstRunData), Format, EnUs,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var stored))
                {
                    s.Time = DateTime.SpecifyKind(stored, DateTimeKind.Utc);
                    return s.Time;
                }
            }
            else
            {
                s.FirstSession = true;
            }
            // Absent or unreadable: today becomes the first-run date; an unreadable one is no first session.
            var now = WallClock.Now;
            s.Time = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
            Prefs.SetString(firstRunData, s.Time.ToString(Format, EnUs));
            return s.Time;
        }
    }

    public static bool IsFirstSession => S.FirstSession || !Prefs.HasKey(firstRunData);
}
