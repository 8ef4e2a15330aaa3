/*
 * Checks the property list reader and writer in Plist, both against fixed XML and against an
 * independent library. Texts go through Parse, which throws, or TryParse, which returns false with
 * a message; the typed getters then pull values out of the resulting dictionaries and arrays. The
 * cross-checks with the other library run in both directions, so a mistake shared by Plist's own
 * reader and writer would still show. The remaining tests cover malformed input, the size cap on
 * data, entity declarations and the kind of root.
 */
using Claunia.PropertyList;
using Jigsaw.Platform.Data;

namespace Jigsaw.Platform.Tests.Data;

public class PlistTests
{
    /// <summary>
    /// The raw string drops the common indentation, so the XML declaration sits at the very first
    /// character, as XML requires. The list mixes both spellings of empty elements, a comment, an
    /// entity and padded text.
    /// </summary>
    const string UpdateAnswer = """
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
            <key>UpdateDateUTC</key><string>24.01.05.07.08.09</string>
            <key>ExtraPacks</key>
            <array>
                <dict>
                    <key>Topic</key><integer>12</integer>
                    <key>LocalizeName</key><string>  Cats &amp; dogs </string>
                    <key>PakcFolder</key><string>Cats</string>
                    <key>SizeMByte</key><integer>-9000000000</integer>
                </dict>
            </array>
            <key>Scale</key><real>1.5e2</real>
            <key>On</key><true/>
            <key>Off</key><false></false>
            <key>When</key><date>2023-12-31T23:59:00Z</date>
            <key>Blob</key><data>
                AAEC
                /w==
            </data>
            <key>Empty</key><dict/>
            <!-- a comment -->
            <key>Nothing</key><array></array>
        </dict>
        </plist>
        """;

    [Fact]
    public void Every_value_type_reads_with_a_doctype()
    {
        var root = Plist.Parse(UpdateAnswer).AsDict();
        // Keys are compared as a sequence, so the dictionary must keep document order.
        Assert.Equal(new[] { "UpdateDateUTC", "ExtraPacks", "Scale", "On", "Off", "When", "Blob", "Empty", "Nothing" }, root.Keys);
        var pack = root.GetArray("ExtraPacks")[0].AsDict();
        Assert.Equal(12, pack.GetInt32("Topic"));
        // Blanks at both ends of a string are content and stay, while the entity is decoded.
        Assert.Equal("  Cats & dogs ", pack.GetString("LocalizeName"));
        // This value lies below the 32-bit minimum of -2147483648, so it is read through the
        // 64-bit getter.
        Assert.Equal(-9_000_000_000L, pack.GetInteger("SizeMByte"));
        Assert.Equal(150.0, root.GetReal("Scale"));
        Assert.True(root.GetBoolean("On"));
        Assert.False(root.GetBoolean("Off"));
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 0, DateTimeKind.Utc), root.GetDate("When"));
        Assert.Equal(DateTimeKind.Utc, root.GetDate("When").Kind);
        // The base64 text is spread over two indented lines, so line breaks and blanks inside it
        // must be skipped.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, root.GetData("Blob"));
        Assert.Equal(0, root.GetDict("Empty").Count);
        Assert.Empty(root.GetArray("Nothing"));
    }

    [Fact]
    public void A_missing_or_mistyped_key_names_the_key()
    {
        var pack = Plist.Parse(UpdateAnswer).AsDict().GetArray("ExtraPacks")[0].AsDict();
        // An absent key and a key of the wrong type raise the same exception type, and the message
        // has to contain the key so that a bad list can be traced.
        Assert.Contains("CountImages", Assert.Throws<PlistFormatException>(() => pack.GetInteger("CountImages")).Message);
        Assert.Contains("PakcFolder", Assert.Throws<PlistFormatException>(() => pack.GetInteger("PakcFolder")).Message);
        // The OrNull getter treats an absent key as a normal answer, where GetInteger throws.
        Assert.Null(pack.IntegerOrNull("GroupId"));
    }

    [Fact]
    public void Reads_what_an_independent_writer_wrote()
    {
        var ns = new NSDictionary
        {
            ["name"] = new NSString("Зима <>&"),
            ["big"] = new NSNumber(long.MaxValue),
            ["pi"] = new NSNumber(3.25),
            ["yes"] = new NSNumber(true),
            ["list"] = new NSArray(new NSNumber(1), new NSString("two")),
            ["bytes"] = new NSData(new byte[] { 9, 8, 7 }),
        };
        // The text here comes from the other library's writer, so the reader must cope with a
        // layout that Plist did not produce, with non-Latin letters and with escaped markup.
        var root = Plist.Parse(ns.ToXmlPropertyList()).AsDict();
        Assert.Equal("Зима <>&", root.GetString("name"));
        Assert.Equal(long.MaxValue, root.GetInteger("big"));
        Assert.Equal(3.25, root.GetReal("pi"));
        Assert.True(root.GetBoolean("yes"));
        Assert.Equal("two", root.GetArray("list")[1].AsString());
        Assert.Equal(new byte[] { 9, 8, 7 }, root.GetData("bytes"));
    }

    [Fact]
    public void Our_writer_is_read_by_an_independent_reader_and_by_ours()
    {
        var when = new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc);
        // From converts plain nested dictionaries, arrays, numbers, booleans, dates and bytes into
        // plist values, so callers need not build the tree by hand.
        var value = PlistValue.From(new Dictionary<string, object>
        {
            ["Data"] = new object[] { new Dictionary<string, object> { ["Topic"] = 7, ["LocalizeName"] = "a&b" } },
            ["Rate"] = 0.5,
            ["Ok"] = true,
            ["When"] = when,
            ["Raw"] = new byte[] { 1, 2, 3 },
        });
        string xml = Plist.ToXml(value);

        var ns = (NSDictionary)PropertyListParser.Parse(System.Text.Encoding.UTF8.GetBytes(xml));
        Assert.Equal("a&b", ((NSDictionary)((NSArray)ns["Data"])[0])["LocalizeName"].ToString());
        // DateTime equality ignores the Kind, so the library's date is brought to UTC before the
        // two are compared.
        Assert.Equal(when, ((NSDate)ns["When"]).Date.ToUniversalTime());

        var back = Plist.Parse(xml).AsDict();
        Assert.Equal(7, back.GetArray("Data")[0].AsDict().GetInt32("Topic"));
        Assert.Equal(when, back.GetDate("When"));
        Assert.Equal(new byte[] { 1, 2, 3 }, back.GetData("Raw"));
    }

    /// <summary>
    /// Each case pairs a broken text with a fragment its error must contain. The second integer
    /// case has twenty digits, past the 64-bit maximum of 9223372036854775807, and gives the same
    /// message as one with a letter in it.
    /// </summary>
    [Theory]
    [InlineData("", "malformed XML")]
    [InlineData("no", "malformed XML")]
    [InlineData("<dict/>", "not <plist>")]
    [InlineData("<plist><dict><key>a</key></dict></plist>", "no value")]
    [InlineData("<plist><dict><key>a</key><string>x</string>", "malformed XML")]
    [InlineData("<plist><dict><string>x</string></dict></plist>", "expected <key>")]
    [InlineData("<plist><dict>stray<key>a</key><true/></dict></plist>", "unexpected text")]
    [InlineData("<plist><integer>12x</integer></plist>", "not a 64-bit integer")]
    [InlineData("<plist><integer>99999999999999999999</integer></plist>", "not a 64-bit integer")]
    [InlineData("<plist><real>one</real></plist>", "not a real")]
    [InlineData("<plist><date>yesterday</date></plist>", "not a date")]
    [InlineData("<plist><data>!!!</data></plist>", "not base64")]
    [InlineData("<plist><data>AA<b/>EC</data></plist>", "text only")]
    [InlineData("<plist><data>AAEC</plist>", "malformed XML")]
    [InlineData("<plist><true>x</true></plist>", "must be empty")]
    [InlineData("<plist><set/></plist>", "unknown element")]
    [InlineData("<plist><string><b/></string></plist>", "text only")]
    [InlineData("<plist><true/><false/></plist>", "more than one")]
    [InlineData("<plist></plist>", "no value")]
    public void Malformed_lists_give_one_clear_error(string xml, string expected)
    {
        // Broken XML and well-formed XML that is no valid list both end the same way: false, a
        // null value and a message, with no exception for the caller.
        Assert.False(Plist.TryParse(xml, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Data_past_the_cap_is_refused_and_data_within_it_reads_whatever_its_blanks()
    {
        int over = Plist.MaxDataBytes + 3;
        // Rounds up to whole groups of three bytes, four characters each: 10 bytes would give (10
        // + 2) / 3 = 4 groups, so 16 characters. The run of A is valid base64, which leaves size
        // as the reason for refusal.
        string big = "<plist><data>" + new string('A', (over + 2) / 3 * 4) + "</data></plist>";
        Assert.False(Plist.TryParse(big, out _, out var error));
        Assert.Contains("over the limit", error);

        // The cast wraps at 256, so the data runs through the byte values again and again.
        var bytes = Enumerable.Range(0, 30_000).Select(i => (byte)i).ToArray();
        string b64 = Convert.ToBase64String(bytes);
        // Cuts the text into lines of 76 characters. 30,000 bytes make 40,000 characters, so there
        // are 527 lines and the last holds 24; Math.Min keeps that last Substring inside the text.
        string spaced = string.Join("\n\t", Enumerable.Range(0, (b64.Length + 75) / 76).Select(i => b64.Substring(i * 76, Math.Min(76, b64.Length - i * 76))));
        Assert.Equal(bytes, ((PlistData)Plist.Parse("<plist><data>\n" + spaced + "\n</data></plist>")).Value);
        // The same data must also read from a CDATA section, and through the overload that takes
        // bytes.
        Assert.Equal(bytes, ((PlistData)Plist.Parse(System.Text.Encoding.UTF8.GetBytes("<plist><data><![CDATA[" + b64 + "]]></data></plist>"))).Value);
    }

    [Fact]
    public void Entities_from_a_doctype_are_never_expanded()
    {
        // A real file with known content is needed: if the external entity were resolved, its text
        // could turn up in the error. The finally block removes the file even when an assertion
        // fails.
        string secret = Path.GetTempFileName();
        File.WriteAllText(secret, "SECRET");
        try
        {
            string xml = $"""
                <?xml version="1.0"?>
                <!DOCTYPE plist [ <!ENTITY leak SYSTEM "file://{secret}"> <!ENTITY big "aaaaaaaaaa"> ]>
                <plist><string>&leak;&big;</string></plist>
                """;
            // Using either declared entity makes the whole read fail; the text is not accepted
            // with the references left blank.
            Assert.False(Plist.TryParse(xml, out _, out var error));
            Assert.DoesNotContain("SECRET", error);
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void A_root_that_is_not_a_dictionary_is_refused_where_one_is_needed()
    {
        // The list itself is well formed; the kind of its root is what makes TryParseDict refuse
        // it.
        Assert.False(Plist.TryParseDict("<plist><array/></plist>", out _, out var error));
        Assert.Contains("not dict", error);
    }
}
