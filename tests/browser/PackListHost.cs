/*
 * Starts the game in its pack list over a catalogue that the test supplies, and finds cells and
 * windows in it. A test builds packs with BuiltIn and Server, passes them to Start, then reads the
 * list with Order and Cell or presses a window's button with Answer. Order follows the screen,
 * while Cell searches the scene controller's own list.
 */
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;
using Jigsaw.Shell;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Browser;

/// <summary>The game started into its pack list over a given catalogue, with helpers to read the cells.</summary>
internal static class PackListHost
{
    public static PuzzlePack BuiltIn(int order = 0) =>
        new(1, "Packs/PaintedLands", T.defaultPack, false, 10, 0, "", true, true, "pictures/DefaultPackPreview", 0) { OrderIndex = order, DefultOrderIndex = order };

    /// <summary>
    /// A pack of type downloaded is also flagged as such, but no bundle is written to disk for it.
    /// </summary>
    public static PuzzlePack Server(int id, int order, T type = T.notDownloadedFree, bool week = false, int size = 1, uint group = 0) =>
        new(id, "Packs/P" + id, type, week, 3, size, "P" + id, type == T.downloaded, false, "", group) { OrderIndex = order, DefultOrderIndex = order };

    /// <summary>Boots into the pack list; the full pack list counts as received unless told otherwise.</summary>
    public static HeadlessHost Start(PuzzlePack[] packs, Action<Engine>? arrange = null, LaunchOptions? options = null, bool fullListReceived = true, bool online = true)
    {
        var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, packs);
            if (fullListReceived) e.Prefs.SetString(DownloadAllPackInfoFromServer.LAST_CHECK, "26.12.27.00.00.00");
            Reachability.Of(e).Override = online;
            // Runs last, so a test can replace what is set above.
            arrange?.Invoke(e);
        }, options);
        ShellHost.SettleIn(host, "PackScene");
        host.RunFrames(2);
        return host;
    }

    public static PackSceneController Scene(HeadlessHost h) => h.Engine.FindComponent<PackSceneController>()!;

    /// <summary>Pack ids of the carousel's cells in screen order.</summary>
    public static int[] Order(HeadlessHost h)
    {
        // Children without a live CellPack are skipped; placeholders and an empty week slot appear
        // as 0.
        var content = Scene(h)._scroll!.Content!.Transform;
        return content.Children.Select(c => c.GameObject.GetComponent<CellPack>()).Where(c => c != null && !c.IsDestroyed).Select(c => c!.Title).ToArray();
    }

    /// <summary>
    /// Throws when no cell has the id, and gives the first when a week pack has two.
    /// </summary>
    public static CellPack Cell(HeadlessHost h, int id) => Scene(h).Packs.First(c => c.Title == id);

    /// <summary>
    /// Closing destroys the window's game object, so both it and the component are checked.
    /// </summary>
    public static YesNoWindow? YesNo(HeadlessHost h) => h.Engine.FindComponents<YesNoWindow>().FirstOrDefault(w => !w.IsDestroyed && !w.GameObject.IsDestroyed);

    public static MessageWindow? Message(HeadlessHost h) => h.Engine.FindComponents<MessageWindow>().FirstOrDefault(w => !w.IsDestroyed);

    public static void Answer(HeadlessHost h, YesNoWindow window, bool yes)
    {
        window.GetComponent<WindowParts>()!.Press(yes ? "yes" : "no");
        // The closed window goes at the end of a frame, so frames must run before a caller looks
        // again.
        h.RunFrames(2);
    }
}
