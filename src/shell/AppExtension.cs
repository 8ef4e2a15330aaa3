using Jigsaw.Platform.Device;

namespace Jigsaw.Shell;

/// <summary>The app's package identifier as the platform reports it.</summary>
public static class AppExtension
{
    public static string identifier => DeviceInfo.Current.AppIdentifier;
}
