/*
 * Checks that picture bundles, which are zip archives of named images, can be written, opened and
 * read, and that bad ones are refused with a telling error. Most tests build bytes with
 * BundleWriter from small generated textures, open them through PackBundle from a file or from
 * memory, and load entries by name. Broken input comes from cutting the bytes, flipping one, using
 * a path as an entry name, or writing the zip records by hand. Tests of the asynchronous calls
 * need a host and must pump it until the callback has changed a local variable.
 */
using System.IO.Compression;
using Jigsaw.Platform.Bundles;

namespace Jigsaw.Platform.Tests.Bundles;

public class PackBundleTests
{
    /// <summary>
    /// Each pixel holds its own position: red is x * 10, green is y * 10 and blue is the shade. One
    /// pixel thus shows both the right picture and the right orientation. Sides should stay at 26
    /// or less, because 25 * 10 = 250 is the last multiple of ten that fits a byte.
    /// </summary>
    static Texture2D Picture(int w, int h, byte shade)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x * 10), (byte)(y * 10), shade, 255));
        return t;
    }

    /// <summary>
    /// The four sizes and shades all differ, so a lookup that returned the wrong entry would show
    /// in its width. Several tests rely on these exact numbers.
    /// </summary>
    static byte[] TwoPictures() => BundleWriter.FromTextures(new[]
    {
        ("1", Picture(8, 6, 1)), ("1V", Picture(4, 3, 2)), ("2", Picture(5, 5, 3)), ("2V", Picture(2, 2, 4)),
    });

    [Fact]
    public void A_bundle_written_by_the_tool_reads_back_from_a_file()
    {
        using var host = TestHosts.Create();
        string path = Path.Combine(host.DataDir, "asset12");
        File.WriteAllBytes(path, TwoPictures());

        // Arguments are evaluated from left to right, so error is already set when it is passed as
        // the assertion's message.
        Assert.True(PackBundle.TryOpen(path, out var bundle, out var error), error);
        using (bundle)
        {
            // The expected order is both the order of writing and ordinal order, so it does not
            // tell which of the two Names follows.
            Assert.Equal(new[] { "1", "1V", "2", "2V" }, bundle!.Names);
            Assert.True(bundle.TryLoadTexture("1V", out var preview, out error), error);
            Assert.Equal((4, 3), (preview!.Width, preview.Height));
            // Pixel (3, 2) is the far corner of the 4 by 3 picture: 3 * 10 = 30, 2 * 10 = 20,
            // shade 2. A picture mirrored either way would give 0 for red or green.
            Assert.Equal(new Color32(30, 20, 2, 255), preview.GetPixel(3, 2));
            Assert.True(bundle.TryLoadSprite("2", out var sprite, out _));
            Assert.Equal("2", sprite!.Name);
            Assert.Equal(4, bundle.LoadAllSprites(out var errors).Count);
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void Async_open_and_load_answer_on_the_main_thread()
    {
        using var host = TestHosts.Create();
        string path = Path.Combine(host.DataDir, "asset3");
        File.WriteAllBytes(path, TwoPictures());
        PackBundle? bundle = null;
        Texture2D? picture = null;
        // Success is reported as an empty string, so the start value must be something else for
        // the pump to notice the answer.
        string loadError = "unset";

        // A failed open would leave bundle null, so the wait below would not be met and the test
        // would fail there.
        PackBundle.OpenAsync(path, (b, _) => bundle = b, host.Engine);
        Assert.True(host.PumpUntil(() => bundle != null));
        bundle!.LoadTextureAsync("2", (t, e) => { picture = t; loadError = e; }, host.Engine);
        Assert.True(host.PumpUntil(() => loadError != "unset"));
        Assert.Equal("", loadError);
        Assert.Equal(5, picture!.Width);

        string missingError = "unset";
        // Nothing was written at this path, so the callback must bring an error, and that error
        // must name the file.
        PackBundle.OpenAsync(Path.Combine(host.DataDir, "asset4"), (b, e) => missingError = e, host.Engine);
        Assert.True(host.PumpUntil(() => missingError != "unset"));
        Assert.Contains("asset4", missingError);
        bundle.Unload();
    }

    [Fact]
    public void A_truncated_bundle_does_not_open()
    {
        var bytes = TwoPictures();
        // A zip keeps its directory of entries at the end, so the first half alone has lost it.
        Assert.False(PackBundle.TryOpen(bytes[..(bytes.Length / 2)], "asset7", out var bundle, out var error));
        Assert.Null(bundle);
        Assert.Contains("damaged", error);
        // Empty input must give false, not an exception.
        Assert.False(PackBundle.TryOpen(Array.Empty<byte>(), "asset7", out _, out _));
    }

    [Fact]
    public void Bad_entries_give_clear_errors_and_leave_the_others_readable()
    {
        // Raw bytes are used here because entry "2" must hold something that is not an image.
        // Entry "3" is sound at this point and is damaged below.
        var bytes = BundleWriter.ToBytes(new Dictionary<string, byte[]>
        {
            ["1"] = Picture(3, 3, 9).EncodeToPng(),
            ["2"] = "not a picture"u8.ToArray(),
            ["3"] = Picture(3, 3, 9).EncodeToPng(),
        });
        // Damage the third picture's stored data, so its checksum no longer matches.
        int third = LastIndexOf(bytes, "IHDR"u8.ToArray());
        // In a PNG the four letters IHDR are followed by four bytes of width and then the height,
        // so offset 8 is the first byte of the height. The search for plain letters works only
        // while entries are stored uncompressed, and the last match belongs to "3" because it was
        // written last.
        bytes[third + 8] ^= 0xFF;

        Assert.True(PackBundle.TryOpen(bytes, "asset5", out var bundle, out var error), error);
        Assert.True(bundle!.TryLoadTexture("1", out _, out _));
        Assert.False(bundle.TryLoadTexture("2", out _, out error));
        Assert.Contains("'2'", error);
        Assert.Contains("not PNG or JPEG", error);
        Assert.False(bundle.TryLoadTexture("3", out _, out error));
        Assert.Contains("damaged", error);
        Assert.False(bundle.TryLoadTexture("4", out _, out error));
        Assert.Contains("no entry '4'", error);
        // Loading everything skips the bad entries: "1" gives the one sprite, while "2" and "3"
        // give one error each.
        Assert.Single(bundle.LoadAllSprites(out var errors));
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void Entries_with_path_names_are_refused()
    {
        using var buffer = new MemoryStream();
        // ZipArchive writes its directory on disposal, so this block must end before the buffer is
        // copied. It is used directly because BundleWriter throws on a name with a slash, as the
        // last assertion checks.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            using (var s = zip.CreateEntry("../1").Open()) s.Write(Picture(2, 2, 0).EncodeToPng());
        Assert.False(PackBundle.TryOpen(buffer.ToArray(), "evil", out _, out var error));
        Assert.Contains("refused", error);
        Assert.Throws<ArgumentException>(() => BundleWriter.ToBytes(new Dictionary<string, byte[]> { ["a/b"] = new byte[1] }));
    }

    [Fact]
    public void Unloading_one_or_all_keeps_pictures_already_taken()
    {
        using var host = TestHosts.Create();
        var registry = BundleRegistry.Of(host.Engine);
        Assert.True(PackBundle.TryOpen(TwoPictures(), "a", out var a, out _));
        Assert.True(PackBundle.TryOpen(TwoPictures(), "b", out var b, out _));
        registry.Track(a!);
        registry.Track(b!);
        Assert.True(a!.TryLoadTexture("1", out var kept, out _));

        a.Unload();
        // Unloading a bundle by itself also takes it off the registry's list, with no call to the
        // registry.
        Assert.Equal(new[] { b! }, registry.Open);
        Assert.False(a.TryLoadTexture("1", out _, out var error));
        Assert.Contains("unloaded", error);
        // The texture was decoded before the unload and must outlive its bundle.
        Assert.Equal(8, kept!.Width);

        registry.UnloadAll();
        Assert.True(b!.IsUnloaded);
        Assert.Empty(registry.Open);
    }

    /// <summary>
    /// A stored zip of one entry whose central record declares the given size through a zip64 field,
    /// as a crafted file can: the archive reader takes it as the entry's length.
    /// </summary>
    static byte[] ZipDeclaring(string name, byte[] data, long declaredSize)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var n = System.Text.Encoding.ASCII.GetBytes(name);
        // The checksum is the true one, so the declared size is the only thing that can be wrong
        // with the entry.
        uint crc = Jigsaw.Platform.Bundles.Crc32.Compute(data);
        // Local header: signature, version 4.5 as zip64 needs, no flags, method 0 for stored data,
        // and a zero time and date.
        w.Write(0x04034b50u); w.Write((ushort)45); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
        w.Write(crc); w.Write((uint)data.Length); w.Write((uint)data.Length); w.Write((ushort)n.Length); w.Write((ushort)0);
        w.Write(n); w.Write(data);
        long central = ms.Position;
        w.Write(0x02014b50u); w.Write((ushort)45); w.Write((ushort)45); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
        // The compressed size is true, but 0xFFFFFFFF in the uncompressed size sends the reader to
        // the zip64 field. That field takes 12 bytes: a 2-byte id, a 2-byte length and an 8-byte
        // value.
        w.Write(crc); w.Write((uint)data.Length); w.Write(0xFFFFFFFFu); w.Write((ushort)n.Length); w.Write((ushort)12);
        // The last zero is the offset of the local header, which starts the stream.
        w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u); w.Write(0u);
        w.Write(n);
        // The field holds a single value because only the uncompressed size was marked as moved
        // here.
        w.Write((ushort)0x0001); w.Write((ushort)8); w.Write(declaredSize);
        long end = ms.Position;
        w.Write(0x06054b50u); w.Write((ushort)0); w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)1);
        // The directory's length has to cover the name and the zip64 field, so it is measured from
        // stream positions.
        w.Write((uint)(end - central)); w.Write((uint)central); w.Write((ushort)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The cases are a small negative size, the lowest long, and one byte more than the allowed
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(-5L)]
    [InlineData(long.MinValue)]
    [InlineData(PackBundle.MaxEntryBytes + 1)]
    public void An_entry_declaring_an_impossible_size_is_refused_and_the_async_open_calls_back(long declared)
    {
        using var host = TestHosts.Create();
        var bytes = ZipDeclaring("1", Picture(3, 3, 1).EncodeToPng(), declared);
        Assert.False(PackBundle.TryOpen(bytes, "asset9", out var bundle, out var error));
        Assert.Null(bundle);
        Assert.Contains("'1'", error);

        string path = Path.Combine(host.DataDir, "asset9");
        File.WriteAllBytes(path, bytes);
        string asyncError = "unset";
        // The callback must arrive for a refused file too. If the failure were lost on the way,
        // the pump would not see a change.
        PackBundle.OpenAsync(path, (b, e) => asyncError = e, host.Engine);
        Assert.True(host.PumpUntil(() => asyncError != "unset"));
        Assert.Contains("size", asyncError);
    }

    /// <summary>
    /// This is the control for the refusals above: with a true size the hand-made zip opens and
    /// loads, so its other records are valid.
    /// </summary>
    [Fact]
    public void The_crafted_zip_reads_when_it_declares_its_true_size()
    {
        var png = Picture(3, 3, 1).EncodeToPng();
        Assert.True(PackBundle.TryOpen(ZipDeclaring("1", png, png.Length), "asset9", out var bundle, out var error), error);
        using (bundle) Assert.True(bundle!.TryLoadTexture("1", out _, out error), error);
    }

    [Fact]
    public void An_async_load_of_a_bad_entry_calls_back_with_the_error()
    {
        using var host = TestHosts.Create();
        var bytes = BundleWriter.ToBytes(new Dictionary<string, byte[]> { ["1"] = "not a picture"u8.ToArray() });
        Assert.True(PackBundle.TryOpen(bytes, "asset6", out var bundle, out _));
        var answers = new List<(Texture2D? Texture, string Error)>();
        bundle!.LoadTextureAsync("1", (t, e) => answers.Add((t, e)), host.Engine);
        bundle.LoadTextureAsync("7", (t, e) => answers.Add((t, e)), host.Engine);
        // Unloading while the two loads may still be pending must not swallow their callbacks.
        // Each has to answer with no texture and some error text, whichever cause is met first.
        bundle.Unload();
        Assert.True(host.PumpUntil(() => answers.Count == 2));
        Assert.All(answers, a => { Assert.Null(a.Texture); Assert.NotEmpty(a.Error); });
    }

    /// <summary>
    /// Searches from the end backwards and throws when nothing matches, which includes a needle
    /// longer than the data.
    /// </summary>
    static int LastIndexOf(byte[] hay, byte[] needle)
    {
        for (int i = hay.Length - needle.Length; i >= 0; i--)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }
}
