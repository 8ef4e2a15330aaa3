using Jigsaw.Platform;
using Jigsaw.Platform.Device;

namespace Orvessa.Ads;

/// <summary>
/// Opens the address behind a tapped ad or creative. Creative addresses come from the network or
/// the cross-promotion answer, so only web pages are opened: mail, files and programs are refused.
/// </summary>
public static class AdClick
{
    public static bool IsAllowed(string? url) =>
        url != null && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool Open(string? url)
    {
        if (IsAllowed(url)) return SystemOpener.Current.Open(url!.Trim());
        Journal.Write("ad-click-refused", ("url", url));
        Log.Warning("ad address not opened, only web pages are: " + url);
        return false;
    }
}
