using Jigsaw.Platform.Device;

namespace Jigsaw.Shell;

/// <summary>
/// Opens addresses with the system. Only web pages and mail addresses are opened: a message text
/// can come from the web service, and any other scheme (files, programs) is refused.
/// </summary>
public static class UrlOpener
{
    public static bool IsAllowed(string url) => SystemOpener.IsAllowed(url);

    public static bool Open(string url) => SystemOpener.Current.Open(url);
}
