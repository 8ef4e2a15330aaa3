/*
 * Checks that AdClick.Open passes on absolute http and https addresses, with outer spaces or an
 * upper-case scheme allowed, and refuses other schemes, relative paths, empty text and null.
 */
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Services;

public class AdClickTests
{
    [Theory]
    [InlineData("https://jigsaw-packs.example/promo", true)]
    [InlineData(" http://jigsaw-packs.example/promo ", true)]
    [InlineData("HTTPS://jigsaw-packs.example/", true)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_pages_are_opened_from_an_ad(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, AdClick.Open(url));
        // A call leaves exactly one trace, an opened address or a refusal, not both.
        Assert.Equal(opened ? 1 : 0, host.Engine.Journal.OfKind("open-url").Count());
        Assert.Equal(opened ? 0 : 1, host.Engine.Journal.OfKind("ad-click-refused").Count());
    }
}
