/*
 * Stores the consent answer as one integer in Prefs, notifies subscribers on assignment, and
 * checks the device's region against a fixed list.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Device;

namespace Jigsaw.Services;

/// <summary>The player's stored consent choice and the regions where consent is needed.</summary>
public static class GDPRPermission
{
    /// <summary>0 or absent: not decided; 1: agreed; -1: refused.</summary>
    public const string GDPR_FLAG = "GDPRFLAG";

    public static readonly string[] GDPR_KEYS =
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    };

    /// <summary>
    /// Handlers live in the current engine's services, so a subscription belongs to that engine.
    /// </summary>
    sealed class State { public Action<bool?>? Changed; }
    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static event Action<bool?>? OnChangeAgree { add => S.Changed += value; remove => S.Changed -= value; }

    public static bool? AgreeTarget
    {
        get
        {
            int flag = Prefs.GetInt(GDPR_FLAG, 0);
            // Only 1 reads as agreed; -1, like any other nonzero number, reads as refused.
            return flag == 0 ? null : flag == 1;
        }
        set
        {
            Prefs.SetInt(GDPR_FLAG, value == null ? 0 : value.Value ? 1 : -1);
            // Raised after the write, so handlers reading AgreeTarget get the new answer, even
            // when it is unchanged.
            S.Changed?.Invoke(value);
        }
    }

    public static bool IsNeedRegion() => Array.IndexOf(GDPR_KEYS, DeviceInfo.Current.RegionCode) >= 0;
}
