/*
 * Takes a click on a cell through two gates, each of which can end the road in a message window.
 * Ask tests the connection first, then compares the pack's size in megabytes with the free disk
 * space. When both pass, a confirmation is queued until the other windows are closed, and its yes
 * calls the cell's OnClickFreePack. Fill and Message serve all the texts.
 */
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// A click on a pack that is not downloaded: the connection check, the free-space check, then the
/// yes/no window; only a yes starts the download.
/// </summary>
public static class PackDownloadRoad
{
    public static void Ask(CellPack cell)
    {
        if (!InternetConnection.IsExist())
        {
            Message(Extension.Localize("Others/internetNotFound"));
            return;
        }
        var pack = GameController.Instance?.VeduriVtore.GetByTitle(cell.Title);
        // A pack missing from the catalogue counts as 0 MB, so it passes the check below as soon
        // as any space is free.
        int size = pack?.SizeMByte ?? 0;
        string nameTerm = "packName/" + (pack?.LocalizeName ?? "");
        long free = DeviceInfo.Current.FreeDiskMb;
        var c = CultureInfo.InvariantCulture;
        // Strictly less: a 50 MB pack is refused with 50 MB free and accepted with 51.
        if (size < free)
        {
            WindowController.OnAllClose(() =>
            {
                // The callback may run long after the click, so the cell can be gone by now; the
                // yes handler tests again for the same reason.
                if (cell.IsDestroyed) return;
                var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
                window.SetYesAsGreen();
                Extension.LocalizeText(nameTerm, window.Transform, () =>
                    window.SetText(Fill(Extension.Localize("Others/download"), free.ToString(c), size.ToString(c), Extension.Localize(nameTerm))));
                window.OnClick += yes =>
                {
                    if (yes && !cell.IsDestroyed) cell.OnClickFreePack();
                };
            });
            return;
        }
        Message(Fill(Extension.Localize("Others/notEnoughMemory"), free.ToString(c), size.ToString(c)));
        Analytics.LogEvent.Create("notEnoughMemory").Send();
        GameAnalytics.NewErrorEvent(GameAnalytics.ErrorSeverity.Warning, "notEnoughMemory");
    }

    /// <summary>The term's {0}, {1}... filled; a translation with a broken placeholder shows as it is.</summary>
    internal static string Fill(string format, params object[] args)
    {
        // With three arguments, a translation holding {3} or an unclosed brace throws
        // FormatException and is returned unfilled.
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    static void Message(string text)
    {
        var window = WindowsStore.Instance?.CreateMessage() ?? MessageWindow.Create();
        window.Ini(text, true, false);
    }
}
