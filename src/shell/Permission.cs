using Jigsaw.Platform;
using Jigsaw.Platform.Device;

namespace Orvessa;

/// <summary>Opens the system's settings page of this app, where a refused permission is granted by hand.</summary>
public static class Permission
{
    public static void OpenSettings() => Gallery.Current.OpenAppSettings();

    /// <summary>Whether pictures may be written to the gallery now.</summary>
    public static bool HasWriteImages => Gallery.Current.Permission == GalleryPermission.Granted;
}
