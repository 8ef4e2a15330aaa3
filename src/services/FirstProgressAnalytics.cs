/*
 * Turns reported steps into design events that each go out at most once per player, as long as the
 * stored progress survives. Callers report app starts and pack steps through SetState, and puzzle
 * starts and finishes with their piece count through SetStateProgress. Both work on one Record per
 * engine, loaded from Prefs on first use, and write it back after every change. CheckLock ends
 * each path that can complete the funnel, and once the lock key exists both entry points return at
 * once.
 */
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;

namespace Jigsaw.Services;

/// <summary>
/// The funnel of a new player's first steps: one design event per step, the steps kept as a bit
/// mask under "ANALYTICS_FIRST", and locked for good ("ANALYTICS_FIRST_LOCKED") once opening a
/// pack, starting and finishing a puzzle and a start on a later day are all done.
/// </summary>
public static class FirstProgressAnalytics
{
    /// <summary>
    /// The numbers are bit positions in the stored mask, so renumbering a member would misread
    /// saved progress.
    /// </summary>
    public enum State { OpenApp = 0, DownloadPack = 1, OpenPack = 2, StartGame = 3, FinishGame = 4, OpenAppOtherDay = 5 }

    public const string RecordKey = "ANALYTICS_FIRST";
    public const string LockedKey = "ANALYTICS_FIRST_LOCKED";
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The stored record: the first start's UTC date ("M/d/yyyy") and the mask of done steps.</summary>
    public sealed class Progress
    {
        public string _firstRun = "";
        public int _state;
    }

    sealed class Holder { public Progress? Record; }

    static Progress Record
    {
        get
        {
            var h = Engine.Current.Services.GetOrAdd<Holder>();
            return h.Record ??= Load();
        }
    }

    static Progress Load()
    {
        string text = Prefs.GetString(RecordKey);
        if (string.IsNullOrEmpty(text)) return new Progress();
        if (JsonRecords.TryDeserialize<Progress>(text, out var p, out var error) && p != null) return p;
        // Unreadable text is set aside with its error and the funnel restarts from an empty
        // record.
        Prefs.SetAside(RecordKey, error);
        return new Progress();
    }

    static void Save() => Prefs.SetString(RecordKey, JsonRecords.Serialize(Record));

    public static bool IsLocked => Prefs.HasKey(LockedKey);
    public static void SetLocked() => Prefs.SetInt(LockedKey, 1);
    /// <summary>
    /// The lock is tested first because locking deletes the record, and an empty record alone would
    /// look like a first run.
    /// </summary>
    public static bool IsFirstRun => !IsLocked && string.IsNullOrEmpty(Record._firstRun);
    public static bool IsExistFirstProgressSaves => Prefs.HasKey(RecordKey);

    /// <summary>
    /// StartGame is 3, so its bit is 1 &lt;&lt; 3 = 8.
    /// </summary>
    static bool Has(State s) => (Record._state & (1 << (int)s)) != 0;
    static void Set(State s) => Record._state |= 1 << (int)s;

    static DateTime Today => ServiceClock.UtcNow.Date;

    /// <summary>Whole days from the first start to today; an unreadable date counts as today.</summary>
    static int DayDelta() =>
        DateTime.TryParse(Record._firstRun, EnUs, DateTimeStyles.None, out var first) ? (int)(Today - first.Date).TotalDays : 0;

    /// <summary>
    /// Groups longer gaps to keep the event names few: 3 gives "3", 7 gives "&lt;10", 25 gives
    /// "20+".
    /// </summary>
    public static string DayDeltaText(int days) => days switch
    {
        < 0 => "-1",
        <= 4 => days.ToString(CultureInfo.InvariantCulture),
        <= 9 => "<10",
        <= 19 => "<20",
        _ => "20+",
    };

    /// <summary>
    /// StartGame, FinishGame and OpenAppOtherDay have no case here and are ignored; the last is
    /// derived from an OpenApp on a later UTC date.
    /// </summary>
    public static void SetState(State state)
    {
        if (IsLocked) return;
        switch (state)
        {
            case State.OpenApp:
                if (string.IsNullOrEmpty(Record._firstRun))
                {
                    Record._firstRun = Today.ToString("d", EnUs);
                    Set(State.OpenApp);
                    Save();
                    GameAnalytics.NewDesignEvent("OpenAppFirst");
                }
                else if (!Has(State.OpenAppOtherDay) && DayDelta() is > 0 and var delta)
                {
                    GameAnalytics.NewDesignEvent("OpenAppOtherDayFirst:DayDelta:" + DayDeltaText(delta));
                    Set(State.OpenAppOtherDay);
                    Save();
                    CheckLock();
                }
                break;
            case State.DownloadPack:
            case State.OpenPack:
                if (Has(state)) return;
                Set(state);
                Save();
                if (state == State.OpenPack && !Has(State.OpenApp) && FirebaseIni.Isini)
                    CrashReport.LogException(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "FirstPreogress: set {0} but not set openApp", state)));
                GameAnalytics.NewDesignEvent(state + "First:DayDelta:" + DeltaOrZero());
                CheckLock();
                break;
        }
    }

    /// <summary>
    /// A missing or unreadable first date, the same day and a clock set back all give "0".
    /// </summary>
    static string DeltaOrZero() => DayDelta() is > 0 and var d ? DayDeltaText(d) : "0";

    /// <summary>
    /// Any state other than FinishGame or StartGame would be stored without an event.
    /// </summary>
    public static void SetStateProgress(State state, int countPieces)
    {
        if (IsLocked || Has(state)) return;
        Set(state);
        Save();
        string count = countPieces.ToString(CultureInfo.InvariantCulture);
        if (state == State.FinishGame) GameAnalytics.NewDesignEvent("FinishGameFirst:CountPieces:" + count);
        else if (state == State.StartGame) GameAnalytics.NewDesignEvent("StartGameFirst:CountPieces:" + count);
        CheckLock();
    }

    /// <summary>
    /// Needs bits 4 + 8 + 16 + 32 = 60; OpenApp and DownloadPack do not count. Call it after Save,
    /// since a later Save would write the deleted record back.
    /// </summary>
    static void CheckLock()
    {
        if (!(Has(State.OpenPack) && Has(State.StartGame) && Has(State.FinishGame) && Has(State.OpenAppOtherDay))) return;
        SetLocked();
        Prefs.DeleteKey(RecordKey);
    }
}
