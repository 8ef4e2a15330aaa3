using Jigsaw.Platform;

namespace Orvessa;

/// <summary>Opens the system's settings page of this app, where a refused permission is granted by hand.</summary>
public static class Permission
{
    public static void OpenSettings()
    {
        // A desktop has no per-app permission page; the request is recorded so the caller's road stays visible.
        Journal.Write("open-settings", ("app", Jigsaw.Shell.AppExtension.identifier));
    }
}
