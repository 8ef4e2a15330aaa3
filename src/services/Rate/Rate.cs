using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// The rating prompt's points and the player's answers, kept in the stored preferences. Finished
/// puzzles earn points; the prompt is due at 7, and after each "later" at 14 more.
/// </summary>
public static class Rate
{
    public enum Val { low = 1, middle = 2, height = 3 }

    public const string CountEventKey = "countEventRate", NotShowKey = "notShowRate",
        CountShowIncrKey = "countShowIncrRate", LastHopeKey = "lasthopeRevard";
    public const int COUNT_SHOW = 7;

    // Read from the preferences once, on first use in this run.
    sealed class State
    {
        public int _countEvent = Prefs.GetInt(CountEventKey, 0);
        public int _notShow = Prefs.GetInt(NotShowKey, 0);
        public int _countShowIncrRate = Prefs.GetInt(CountShowIncrKey, 0);
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>The points a finished board earns.</summary>
    public static Val PointsFor(int pieces, bool rotate) =>
        pieces == 6 ? Val.low : pieces is 24 or 54 ? (rotate ? Val.height : Val.middle) : Val.height;

    public static void IncVal(Val val)
    {
        var s = S;
        s._countEvent += (int)val;
        Prefs.SetInt(CountEventKey, s._countEvent);
    }

    public static bool NeedShow()
    {
        var s = S;
        return s._notShow == 0 && s._countEvent >= s._countShowIncrRate + COUNT_SHOW;
    }

    public static bool IsSetNotShow() => S._notShow != 0;

    public static void SetNotShow()
    {
        S._notShow = 1;
        Prefs.SetInt(NotShowKey, 1);
    }

    /// <summary>"Later": counting starts again; after the last chance it switches the prompt off.</summary>
    public static void SetLate()
    {
        if (Prefs.HasKey(LastHopeKey)) { SetNotShow(); return; }
        var s = S;
        s._countEvent = 0;
        Prefs.SetInt(CountEventKey, 0);
        if (s._countShowIncrRate == 0)
        {
            s._countShowIncrRate = COUNT_SHOW;
            Prefs.SetInt(CountShowIncrKey, COUNT_SHOW);
        }
    }

    /// <summary>Gives the last chance once: the next "later" switches the prompt off for good.</summary>
    public static void LastHope()
    {
        if (Prefs.HasKey(LastHopeKey)) return;
        Prefs.SetInt(LastHopeKey, 1);
        S._countShowIncrRate = COUNT_SHOW;
        Prefs.SetInt(CountShowIncrKey, COUNT_SHOW);
    }
}
