/*
 * Builds one debug screen that drives the consent code by hand and shows what came of it. The
 * buttons change state held by GDPRPermission, UmpManager, the consent service and the engine's
 * DeviceInfo, and the callback given to DevTools.Follow reads that state back. No button touches
 * the status text itself.
 */
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Orvessa.Ads.Networks;

namespace Orvessa.DebugTools;

/// <summary>
/// The consent flow, which nothing in the game starts: the check with or without the explanatory
/// window, the stored choice, the region test and what the consent service was asked.
/// </summary>
internal static class ConsentTool
{
    public static void Build(Engine e)
    {
        var screen = DevKit.Open(e, "Consent flow", backdrop: true);
        var go = new GameObject("UmpManager", e);
        var ump = go.AddComponent<UmpManager>();
        var service = ConsentService.Of(e);

        DevKit.Button(screen.Column.Transform, "Check", "StartCheckGDPR", ump.StartCheckGDPR);
        // A null or empty path counts as off, so a press then sets GDPRWnd._path; with any other
        // path set, a press clears it to null.
        DevKit.Button(screen.Column.Transform, "Window", "Explanatory window on/off", () =>
            UmpManager.SetBeforeConsentWnd(string.IsNullOrEmpty(UmpManager.BeforeConsentWndPath) ? GDPRWnd._path : null));
        var row = DevKit.Row(screen.Column.Transform, "Choice");
        DevKit.Button(row.Transform, "Agree", "agree", () => GDPRPermission.AgreeTarget = true, 300);
        DevKit.Button(row.Transform, "Refuse", "refuse", () => GDPRPermission.AgreeTarget = false, 300);
        DevKit.Button(row.Transform, "Undecided", "undecided", () => GDPRPermission.AgreeTarget = null, 300);
        DevKit.Button(screen.Column.Transform, "Reset", "Reset the service's answer", service.Reset);
        // The service asks where the player is: try both kinds of region.
        DevKit.Button(screen.Column.Transform, "Region", "Region DE / US", () =>
        {
            // Any region but DE goes to DE first: from FR, one press gives DE and the next US, so
            // FR does not come back.
            var device = DeviceInfo.Of(e);
            device.RegionCode = device.RegionCode == "DE" ? "US" : "DE";
        });

        DevTools.Follow(screen.Status, () =>
        {
            // The slice drops the eight characters of "consent-", so "consent-x" shows as "x"; the
            // last six matches stay in journal order.
            var asked = e.Journal.Entries.Where(j => j.Kind.StartsWith("consent-", StringComparison.Ordinal)).Select(j => j.Kind[8..]).TakeLast(6);
            return "region " + DeviceInfo.Of(e).RegionCode + (GDPRPermission.IsNeedRegion() ? " needs consent" : " needs no consent")
                + "\nstored choice " + (GDPRPermission.AgreeTarget?.ToString(CultureInfo.InvariantCulture) ?? "none")
                + "\nexplanatory window " + (UmpManager.BeforeConsentWndPath ?? "none")
                + "\nservice status " + service.ConsentStatus + ", ads " + (service.CanRequestAds() ? "allowed" : "not allowed")
                + "\nasked: " + string.Join(", ", asked);
        });
    }
}
