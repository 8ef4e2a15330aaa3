/*
 * Turns XML property-list text into a tree of PlistValue objects, and such a tree back into text.
 * Both Parse overloads create an XmlReader and hand it to Read, which checks the plist root and
 * gives its one value to ReadValue; that picks by element name and recurses through ReadDict and
 * ReadArray. The element readers share one reader and one convention: each starts on a start
 * element and leaves the reader on the node after that element's end, so its caller can go
 * straight on to the next sibling. ToXml goes the other way, with Write recursing over the tree.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Jigsaw.Platform.Data;

/// <summary>
/// XML property lists (the Apple plist XML form). The reader never processes a DTD and resolves no
/// external entity; every problem with the text comes out as one <see cref="PlistFormatException"/>.
/// </summary>
public static class Plist
{
    /// <summary>
    /// Bounds the recursion of ReadValue, ReadDict and ReadArray, so deep nesting ends in a format
    /// error and not in a stack overflow, which cannot be caught. The root value has depth 0, so a
    /// value at depth 128 still reads and one at 129 is refused.
    /// </summary>
    const int MaxDepth = 128;
    /// <summary>Largest &lt;data&gt; value in bytes: past it the value is refused as it is read.</summary>
    public const int MaxDataBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Tried for each date: whole seconds, then an optional fraction of up to seven digits, then an
    /// offset such as +02:00 or no zone at all.
    /// </summary>
    static readonly string[] DateFormats = { "yyyy-MM-ddTHH:mm:ssZ", "yyyy-MM-ddTHH:mm:ss.FFFFFFFZ", "yyyy-MM-ddTHH:mm:ssK" };

    /// <summary>
    /// Comments and processing instructions are dropped here because ReadText and ReadData refuse
    /// any node that is not text. The DOCTYPE is skipped, not refused, so ordinary plist files that
    /// carry one still load.
    /// </summary>
    static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        MaxCharactersFromEntities = 1024,
        CloseInput = false,
    };

    public static PlistValue Parse(string xml)
    {
        // Null text is raised as a format error too, so TryParse reports it as "no text" and does
        // not throw.
        using var text = new StringReader(xml ?? throw new PlistFormatException("no text"));
        using var reader = XmlReader.Create(text, ReaderSettings());
        return Read(reader);
    }

    public static PlistValue Parse(ReadOnlySpan<byte> bytes)
    {
        // The reader works out the encoding itself from a byte-order mark or the XML declaration,
        // which is why bytes are not decoded to a string first.
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        using var reader = XmlReader.Create(stream, ReaderSettings());
        return Read(reader);
    }

    public static bool TryParse(string xml, out PlistValue? value, out string error)
    {
        // Catching one type is enough for bad text because Read rewraps XmlException as
        // PlistFormatException.
        try { value = Parse(xml); error = ""; return true; }
        catch (PlistFormatException ex) { value = null; error = ex.Message; return false; }
    }

    /// <summary>The root, which must be a dictionary.</summary>
    public static bool TryParseDict(string xml, out PlistDict? dict, out string error)
    {
        dict = null;
        if (!TryParse(xml, out var v, out error)) return false;
        if (v is PlistDict d) { dict = d; return true; }
        error = $"root is {PlistValue.Name(v!.Kind)}, not dict";
        return false;
    }

    static PlistValue Read(XmlReader r)
    {
        try
        {
            if (r.MoveToContent() != XmlNodeType.Element || r.LocalName != "plist")
                throw Error(r, "root element is not <plist>");
            // Must be tested before the reader moves on: an empty element has no end node, so
            // reading further would already leave the root.
            if (r.IsEmptyElement) throw Error(r, "<plist> is empty");
            r.Read();
            if (!NextContent(r) || r.NodeType != XmlNodeType.Element) throw Error(r, "<plist> holds no value");
            var value = ReadValue(r, 0);
            // ReadValue has stepped past the value, so the only content allowed here is the
            // closing tag of plist.
            if (NextContent(r) && r.NodeType != XmlNodeType.EndElement) throw Error(r, "<plist> holds more than one value");
            r.Read();
            // XmlReader finds malformed text only as it advances, so the rest of the document is
            // read through before the value is returned.
            while (r.Read())
                if (r.NodeType is XmlNodeType.Element or XmlNodeType.Text or XmlNodeType.CDATA) throw Error(r, "content after </plist>");
            return value;
        }
        catch (XmlException ex) { throw new PlistFormatException("malformed XML: " + ex.Message, ex); }
    }

    /// <summary>Skips whitespace; false at the end of the document. Stray text is an error.</summary>
    static bool NextContent(XmlReader r)
    {
        while (!r.EOF)
        {
            switch (r.NodeType)
            {
                case XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace or XmlNodeType.None or XmlNodeType.XmlDeclaration or XmlNodeType.DocumentType:
                    r.Read();
                    continue;
                case XmlNodeType.Text or XmlNodeType.CDATA:
                    throw Error(r, "unexpected text '" + Short(r.Value) + "'");
                // An element or an end tag stops the skipping with the reader still on it; callers
                // check NodeType to tell a next value from the end of the container.
                default:
                    return true;
            }
        }
        return false;
    }

    // Called on a start element; leaves the reader on the node after the element.
    static PlistValue ReadValue(XmlReader r, int depth)
    {
        if (depth > MaxDepth) throw Error(r, "nested too deeply");
        string name = r.LocalName;
        switch (name)
        {
            case "dict": return ReadDict(r, depth);
            case "array": return ReadArray(r, depth);
            case "string": return new PlistString(ReadText(r));
            case "integer":
            {
                string t = ReadText(r).Trim();
                // Accepts a sign but no hex, separators or fraction: "-5" and "+5" read, "0x1F"
                // and "1,000" do not, nor does a number outside the range of long.
                return long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)
                    ? new PlistInteger(n) : throw Error(r, $"'{Short(t)}' is not a 64-bit integer");
            }
            case "real":
            {
                string t = ReadText(r).Trim();
                return TryReal(t, out double d) ? new PlistReal(d) : throw Error(r, $"'{Short(t)}' is not a real number");
            }
            case "true" or "false":
            {
                // Both the self-closing form and an open and close pair with only whitespace
                // between them pass. The name was taken before this call because ReadText moves
                // the reader off the element.
                if (ReadText(r).Trim().Length != 0) throw Error(r, $"<{name}> must be empty");
                return new PlistBoolean(name == "true");
            }
            case "date":
            {
                string t = ReadText(r).Trim();
                // A time without a zone is taken as UTC and one with an offset is converted:
                // 12:00:00+02:00 becomes 10:00:00 UTC.
                return DateTime.TryParseExact(t, DateFormats, CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
                    ? new PlistDate(DateTime.SpecifyKind(date, DateTimeKind.Utc)) : throw Error(r, $"'{Short(t)}' is not a date");
            }
            case "data": return new PlistData(ReadData(r));
            default:
                throw Error(r, $"unknown element <{name}>");
        }
    }

    static PlistDict ReadDict(XmlReader r, int depth)
    {
        var dict = new PlistDict();
        // A self-closing dict has no end tag to wait for, so a single Read steps past it.
        if (r.IsEmptyElement) { r.Read(); return dict; }
        r.Read();
        while (true)
        {
            if (!NextContent(r)) throw Error(r, "unterminated <dict>");
            if (r.NodeType == XmlNodeType.EndElement) { r.Read(); return dict; }
            if (r.NodeType != XmlNodeType.Element || r.LocalName != "key") throw Error(r, $"expected <key> in <dict>, found <{r.LocalName}>");
            string key = ReadText(r);
            if (!NextContent(r) || r.NodeType != XmlNodeType.Element) throw Error(r, $"key '{Short(key)}' has no value");
            dict[key] = ReadValue(r, depth + 1); // a repeated key keeps the last value, as the format's own readers do
        }
    }

    static PlistArray ReadArray(XmlReader r, int depth)
    {
        var array = new PlistArray();
        if (r.IsEmptyElement) { r.Read(); return array; }
        r.Read();
        while (true)
        {
            if (!NextContent(r)) throw Error(r, "unterminated <array>");
            if (r.NodeType == XmlNodeType.EndElement) { r.Read(); return array; }
            if (r.NodeType != XmlNodeType.Element) throw Error(r, "unexpected content in <array>");
            array.Add(ReadValue(r, depth + 1));
        }
    }

    // Called on a start element of text content; leaves the reader after its end.
    static string ReadText(XmlReader r)
    {
        string name = r.LocalName;
        if (r.IsEmptyElement) { r.Read(); return ""; }
        // The text can arrive as several nodes, for example around a CDATA section, and is joined
        // in order. Whitespace is kept, since it counts in strings and keys; the number and date
        // cases trim it themselves.
        var sb = new StringBuilder();
        r.Read();
        while (true)
        {
            switch (r.NodeType)
            {
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    sb.Append(r.Value);
                    r.Read();
                    break;
                case XmlNodeType.EndElement:
                    r.Read();
                    return sb.ToString();
                case XmlNodeType.None:
                    throw Error(r, $"unterminated <{name}>");
                default:
                    throw Error(r, $"<{name}> must hold text only");
            }
        }
    }

    // Like ReadText, but the base64 text is decoded in chunks as it is read, so a huge value is refused
    // after at most the cap's worth of bytes instead of being held whole as text first.
    static byte[] ReadData(XmlReader r)
    {
        if (r.IsEmptyElement) { r.Read(); return Array.Empty<byte>(); }
        using var output = new MemoryStream();
        var chunk = new char[8192];
        var pending = new char[4096]; // a multiple of 4: every full block decodes on its own
        var decoded = new byte[pending.Length / 4 * 3];
        int count = 0;
        r.Read();
        while (r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
        {
            // The count of pending characters carries over between chunks and nodes, so a group of
            // four base64 characters split across them is still decoded whole.
            if (!r.CanReadValueChunk) Take(r.Value.AsSpan());
            else
            {
                int n;
                while ((n = r.ReadValueChunk(chunk, 0, chunk.Length)) > 0) Take(chunk.AsSpan(0, n));
            }
            r.Read();
        }
        if (r.NodeType == XmlNodeType.None) throw Error(r, "unterminated <data>");
        if (r.NodeType != XmlNodeType.EndElement) throw Error(r, "<data> must hold text only");
        r.Read();
        // Decodes the remainder shorter than a full block. It must be complete, padded base64:
        // "QUI=" gives two bytes, while "QUI" is refused.
        Flush();
        return output.ToArray();

        void Take(ReadOnlySpan<char> part)
        {
            foreach (char c in part)
            {
                // Whitespace is dropped before counting, so line breaks in the data cannot shift
                // the groups of four.
                if (char.IsWhiteSpace(c)) continue;
                pending[count++] = c;
                if (count == pending.Length) Flush();
            }
        }

        void Flush()
        {
            if (count == 0) return;
            if (!Convert.TryFromBase64Chars(pending.AsSpan(0, count), decoded, out int n)) throw Error(r, "<data> is not base64");
            // Checked before the write, so output never grows past the cap. A full block gives
            // 3072 bytes: after 5461 blocks 16,776,192 bytes are held, and only 1024 more fit.
            if (output.Length + n > MaxDataBytes) throw Error(r, $"<data> is over the limit of {MaxDataBytes} bytes");
            output.Write(decoded, 0, n);
            count = 0;
        }
    }

    static bool TryReal(string t, out double d)
    {
        switch (t.ToLowerInvariant())
        {
            case "nan": d = double.NaN; return true;
            case "inf" or "+inf" or "infinity" or "+infinity": d = double.PositiveInfinity; return true;
            case "-inf" or "-infinity": d = double.NegativeInfinity; return true;
        }
        // Culture-independent, with exponents allowed but no thousands separators: "1e3" is 1000
        // and "1,5" fails.
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so it also fits in conditional expressions.
    /// The line is where the reader stands now, which can be past the element at fault once its
    /// text has been read.
    /// </summary>
    static PlistFormatException Error(XmlReader r, string message) =>
        new(r is IXmlLineInfo li && li.HasLineInfo() ? $"line {li.LineNumber}: {message}" : message);

    /// <summary>
    /// Keeps quoted input in messages to 40 characters plus the dots.
    /// </summary>
    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

    // ---- writing ----

    public static string ToXml(PlistValue value)
    {
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "\t", OmitXmlDeclaration = true, NewLineChars = "\n" };
        // Written by hand because an XmlWriter over a StringBuilder would declare UTF-16, while
        // ToXmlBytes encodes the text as UTF-8.
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        // The writer must be disposed before the builder is used again, as it may still hold
        // buffered text.
        using (var w = XmlWriter.Create(sb, settings))
        {
            w.WriteDocType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null);
            w.WriteStartElement("plist");
            w.WriteAttributeString("version", "1.0");
            Write(w, value);
            w.WriteEndElement();
        }
        sb.Append('\n');
        return sb.ToString();
    }

    public static byte[] ToXmlBytes(PlistValue value) => new UTF8Encoding(false).GetBytes(ToXml(value));

    static void Write(XmlWriter w, PlistValue v)
    {
        switch (v)
        {
            case PlistDict d:
                w.WriteStartElement("dict");
                // Each key is written directly before its value, the pairing ReadDict insists on.
                foreach (var (k, item) in d) { w.WriteElementString("key", k); Write(w, item); }
                w.WriteEndElement();
                break;
            case PlistArray a:
                w.WriteStartElement("array");
                foreach (var item in a) Write(w, item);
                w.WriteEndElement();
                break;
            case PlistString s: w.WriteElementString("string", s.Value); break;
            case PlistInteger i: w.WriteElementString("integer", i.ToString()); break;
            case PlistReal re:
                // The special values get spellings that TryReal accepts, so they can be read back.
                w.WriteElementString("real", double.IsNaN(re.Value) ? "nan"
                    : double.IsPositiveInfinity(re.Value) ? "+infinity"
                    : double.IsNegativeInfinity(re.Value) ? "-infinity" : re.ToString());
                break;
            case PlistBoolean b: w.WriteStartElement(b.Value ? "true" : "false"); w.WriteEndElement(); break;
            case PlistDate dt: w.WriteElementString("date", dt.ToString()); break;
            case PlistData data: w.WriteElementString("data", Convert.ToBase64String(data.Value)); break;
            default: throw new ArgumentException("unknown property-list value " + v.GetType().Name);
        }
    }
}
