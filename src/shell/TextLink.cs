using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Links in a message text: <see cref="ChangeStyle"/> rewrites link tags into coloured bold text and
/// remembers each link's character range in the tag-free text; <see cref="OnClickText"/> opens the
/// links at a pressed character (reported by <see cref="ClickableText"/>).
/// </summary>
public sealed class TextLink : Component
{
    public sealed class Link
    {
        public int start;
        public int finish;
        public string url = "";
    }

    public List<Link> _links = new();
    public ClickableText? _clicable;

    const string Open = "<b><color=#8AD402>";
    const string Close = "</color></b>";

    protected override void OnCloned(Component original) => _links = new List<Link>();

    protected override void OnEnabled()
    {
        if (_clicable != null) _clicable.ClickText += OnClickText;
    }

    protected override void OnDisabled()
    {
        if (_clicable != null) _clicable.ClickText -= OnClickText;
    }

    public IReadOnlyList<Link> Links => _links;

    public string ChangeStyle(string text)
    {
        int offset = 0;
        int from = 0;
        while (true)
        {
            int a = text.IndexOf("<a", from, StringComparison.Ordinal);
            if (a < 0) break;
            int close = text.IndexOf("</a>", a, StringComparison.Ordinal);
            string closeTag = "</a>";
            if (close < 0)
            {
                close = text.IndexOf("< / a>", a, StringComparison.Ordinal);
                closeTag = "< / a>";
            }
            if (close < 0) break;
            int href = text.IndexOf("href='", a, StringComparison.Ordinal);
            if (href < 0) break;
            int urlStart = href + "href='".Length;
            int urlEnd = text.IndexOf('\'', urlStart);
            int tagEnd = text.IndexOf('>', a);
            // A tag whose parts are out of order would give a negative range: stop as for a missing part.
            if (urlEnd < 0 || tagEnd < 0 || tagEnd > close || urlEnd > close) break;
            string url = text.Substring(urlStart, urlEnd - urlStart);
            string linkText = text.Substring(tagEnd + 1, close - tagEnd - 1);
            int start = a - offset;
            _links.Add(new Link { url = url, start = start, finish = start + linkText.Length });
            // One occurrence at a time: a link written twice is then recorded twice, each with its own range.
            string styled = Open + linkText + Close;
            text = text.Remove(a, close + closeTag.Length - a).Insert(a, styled);
            offset += Open.Length + Close.Length;
            from = a + styled.Length;
        }
        return text;
    }

    public void OnClickText(int clickIndex)
    {
        foreach (var link in _links.ToArray())
            if (link.start <= clickIndex && clickIndex <= link.finish)
                UrlOpener.Open(link.url);
    }
}
