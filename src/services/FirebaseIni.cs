using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// Analytics and crash-reporter front door, in its smallest form until analytics is built: the
/// analytics-ready flag never comes up, so every key and event is dropped as before set-up.
/// </summary>
public static class FirebaseIni
{
    /// <summary>The analytics set-up step has completed. Stays false in this form.</summary>
    public static bool Isini => false;

    /// <summary>
    /// Start-up hook after the loader scene has loaded: registers the analytics set-up step. There is
    /// no analytics service here yet, so the set-up reports its step done without becoming ready.
    /// </summary>
    public static void Ini()
    {
        if (!SdkStandIns.Current.RegisterSteps) return;
        var step = Orvessa.OrderAction.OrderActionController.NameOrder.IniFirebase;
        Orvessa.OrderAction.OrderActionController.AddToOrderOnIniIfFree(step, () =>
        {
            Journal.Write("analytics", ("call", "setup"), ("ready", false));
            Orvessa.OrderAction.OrderActionController.FinishStep(step);
        });
    }

    /// <summary>A crash-reporter breadcrumb; callers test <see cref="Isini"/> first.</summary>
    public static void SetCustomKey(string key, string value)
    {
        if (!Isini) return;
        Journal.Write("crash-key", ("key", key), ("value", value));
    }
}
