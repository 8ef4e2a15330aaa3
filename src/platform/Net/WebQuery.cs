using System.Globalization;
using System.Text;

namespace Jigsaw.Platform.Net;

/// <summary>
/// Builds request addresses from a template with {0}, {1}... places. Values are escaped, except the
/// characters that are safe in a query value and that the servers expect literally (commas of id lists,
/// dots of dates), so "3,1,7" and "23.03.09.10.00.00" go out as they are while "&amp;", "=", blanks and
/// non-ASCII letters cannot change the query.
/// </summary>
public static class WebQuery
{
    public static string Format(string template, params object?[] values)
    {
        var escaped = new object?[values.Length];
        for (int i = 0; i < values.Length; i++)
            escaped[i] = Escape(Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? "");
        return string.Format(CultureInfo.InvariantCulture, template, escaped);
    }

    public static string Escape(string value) => EscapeWhere(value, static c =>
        c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.' or '_' or '~' or ',' or ':' or '@' or '/' or '!' or '$' or '(' or ')' or '*');

    /// <summary>
    /// Escapes only the bytes that can never stand in a query as they are (controls, blank,
    /// <c>" # &lt; &gt; \ ^ ` { | }</c>, delete and non-ASCII), for a fragment that already carries its own
    /// separators and escapes: "&amp;", "=" and "%" stay.
    /// </summary>
    public static string EscapeUnsafe(string value) => EscapeWhere(value, static c =>
        c is > ' ' and < (char)0x7F and not ('"' or '#' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}'));

    static string EscapeWhere(string value, Func<char, bool> keep)
    {
        var sb = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (keep(c)) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The address without user name and password, for logs and the journal.</summary>
    public static string Redact(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.UserInfo)) return url;
        int at = url.IndexOf(uri.UserInfo + "@", StringComparison.Ordinal);
        return at < 0 ? url : url.Remove(at, uri.UserInfo.Length + 1);
    }
}
