using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The stored hints ("countTip", never below 0) and the event that tells the badge the count changed.
/// Nothing in the game adds hints; a hint without a stored one is paid for with a rewarded ad.
/// </summary>
public static class TipData
{
    public const string Key = "countTip";

    sealed class State
    {
        public readonly object Gate = new();
        public Action<int>? Changed;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>The new count, after every change.</summary>
    public static event Action<int>? OnChangeCount
    {
        add { var s = S; lock (s.Gate) s.Changed += value; }
        remove { var s = S; lock (s.Gate) s.Changed -= value; }
    }

    public static int CountExist => Math.Max(0, Prefs.GetInt(Key, 0));

    public static void DelCount(int n) => Store(Math.Max(0, CountExist - n));

    public static void AddCount(int n) => Store(CountExist + n);

    static void Store(int count)
    {
        Prefs.SetInt(Key, count);
        Action<int>? listeners;
        var s = S;
        lock (s.Gate) listeners = s.Changed;
        listeners?.Invoke(count);
    }
}
