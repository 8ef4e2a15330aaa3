using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The registry of open windows. Every window registers when it opens and leaves when it is
/// destroyed; ads, scene-ready actions and queued work listen here and wait for a quiet screen.
/// There is no stacking: windows are independent copies of templates.
/// </summary>
public static class WindowController
{
    public enum typeWindow
    {
        neverMind = 0,
        newItem = 1,
        lockAchive = 2,
        shop = 3,
        continueWnd = 4,
        GetTipWnd = 5,
        ColorPicker = 6,
        settingsGame = 7,
        message = 9,
    }

    sealed class State
    {
        public readonly List<(typeWindow Type, CloseWindow Window)> listWindows = new();
        public readonly Queue<Action> OnCloseOnce = new();
        public Action<typeWindow, CloseWindow?>? Open, Close;
        public int Busy;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static event Action<typeWindow, CloseWindow?>? OnOpen { add => S.Open += value; remove => S.Open -= value; }
    public static event Action<typeWindow, CloseWindow?>? OnClose { add => S.Close += value; remove => S.Close -= value; }

    public static void Registrate(CloseWindow window, typeWindow type)
    {
        var s = S;
        s.Open?.Invoke(type, window);
        s.listWindows.Add((type, window));
        window.OnClose += CloseHandler;
    }

    public static bool CanOpenWindow() => S.listWindows.Count == 0 && S.Busy == 0;

    public static int CountOpenWindow() => S.listWindows.Count;

    public static int CountOpenWindow(typeWindow type) => S.listWindows.Count(p => p.Type == type);

    public static CloseWindow[] Get(typeWindow type) => S.listWindows.Where(p => p.Type == type).Select(p => p.Window).ToArray();

    public static void OnAllClose(Action action)
    {
        if (CanOpenWindow()) action();
        else S.OnCloseOnce.Enqueue(action);
    }

    public static void AddBusy()
    {
        S.Busy++;
        Log.Error("add busy:" + S.Busy);
    }

    public static void RemoveBusy()
    {
        var s = S;
        s.Busy = Math.Max(0, s.Busy - 1);
        if (s.Busy == 0)
        {
            s.Close?.Invoke(typeWindow.neverMind, null);
            RunQueued();
        }
        Log.Error("close busy:" + s.Busy);
    }

    static void CloseHandler(CloseWindow window)
    {
        var s = S;
        // A window closed while the registry is busy still leaves it; otherwise it would count as
        // open for the rest of the run and hold back ads and queued work for good.
        int i = s.listWindows.FindIndex(p => ReferenceEquals(p.Window, window));
        if (i < 0) return;
        var type = s.listWindows[i].Type;
        s.listWindows.RemoveAt(i);
        window.OnClose -= CloseHandler;
        s.Close?.Invoke(type, window);
        RunQueued();
    }

    static void RunQueued()
    {
        var s = S;
        while (CanOpenWindow() && s.OnCloseOnce.Count > 0)
        {
            var action = s.OnCloseOnce.Dequeue();
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "queued window action"); }
        }
    }

    /// <summary>Whether a window's frame reaches down over the banner's place.</summary>
    public static class CheckOverBanner
    {
        public static bool Overlaps(Rect windowSize, Rect banner) => windowSize.YMax > banner.YMin;
    }
}
