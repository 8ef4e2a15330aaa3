using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Opens addresses with the system. Only web pages and mail addresses are opened: a message text
/// can come from the web service, and any other scheme (files, programs) is refused.
/// </summary>
public static class UrlOpener
{
    static readonly string[] Allowed = { "http", "https", "mailto" };

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && Allowed.Contains(uri.Scheme.ToLowerInvariant());

    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Journal.Write("open-url-refused", ("url", url));
            Log.Warning("link not opened, scheme not allowed: " + url);
            return false;
        }
        Journal.Write("open-url", ("url", url.Trim()));
        return true;
    }
}
