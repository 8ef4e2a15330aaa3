/*
 * Checks the generated sounds as finished files. SoundFiles writes the whole set once into a
 * temporary folder, and its Read method parses a clip back into samples while asserting that the
 * header is sound. SoundTests shares that folder as a class fixture and measures the samples:
 * length and peak, quiet edges for effects, a smooth wrap and steady loudness for music. The last
 * tests compare the index with the folder and encode two clips again to see that the bytes repeat.
 */
using System.Text.Json;
using AssetGen.Sounds;

namespace AssetGen.Tests;

public sealed class SoundFiles : IDisposable
{
    public SoundFiles()
    {
        SoundLibrary.Write(Dir.FullName);
    }

    public DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory();

    /// <summary>
    /// The fixed offsets hold for a plain 44 byte header with the data chunk right after the format
    /// chunk; an extra chunk in between fails the check for "data". The bit depth is handed back
    /// unchecked, though samples are read as 16-bit.
    /// </summary>
    public short[] Read(string name, out int rate, out int channels, out int bits)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Dir.FullName, name));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The size field leaves out the first 8 bytes, which are the tag and the field itself.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
        channels = BitConverter.ToInt16(bytes, 22);
        rate = BitConverter.ToInt32(bytes, 24);
        bits = BitConverter.ToInt16(bytes, 34);
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        var count = BitConverter.ToInt32(bytes, 40) / 2;
        // Also catches an odd data length: 5 bytes would give a count of 2, and the total would be
        // one byte short.
        Assert.Equal(bytes.Length, 44 + (count * 2));
        var samples = new short[count];
        Buffer.BlockCopy(bytes, 44, samples, 0, count * 2);
        return samples;
    }

    public void Dispose() => Dir.Delete(true);
}

public class SoundTests(SoundFiles files) : IClassFixture<SoundFiles>
{
    /// <summary>
    /// File name, then the shortest and longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<string, double, double> Durations => new()
    {
        { "click1.wav", 0.02, 0.12 },
        { "click2.wav", 0.02, 0.12 },
        { "drop.wav", 0.1, 0.5 },
        { "join.wav", 0.5, 1.5 },
        { "finish.wav", 1.5, 3.0 },
        { "music1.wav", 40, 60 },
        { "music2.wav", 40, 60 },
        { "music3.wav", 40, 60 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Clip_is_mono_16_bit_22050_Hz_peaking_near_minus_3_dB(string file, double minSeconds, double maxSeconds)
    {
        var s = files.Read(file, out var rate, out var channels, out var bits);

        Assert.Equal((22050, 1, 16), (rate, channels, bits));
        Assert.InRange(s.Length / (double)rate, minSeconds, maxSeconds);
        // The cast to int matters because Math.Abs throws for the smallest short, -32768. The
        // range below allows peaks from about 22,670 to 23,740.
        var peakDb = 20 * Math.Log10(s.Max(v => Math.Abs((int)v)) / 32767.0);
        Assert.InRange(peakDb, -3.2, -2.8);
    }

    [Theory]
    [InlineData("click1.wav")]
    [InlineData("click2.wav")]
    [InlineData("drop.wav")]
    [InlineData("join.wav")]
    [InlineData("finish.wav")]
    public void Effect_starts_and_ends_in_silence(string file)
    {
        var s = files.Read(file, out _, out _, out _);
        var peak = s.Max(v => Math.Abs((int)v));

        // A level of 50 is about 56 dB below full scale. A clip that began or ended well above it
        // could click.
        Assert.True(Math.Abs((int)s[0]) < 50 && Math.Abs((int)s[^1]) < 50, $"edges {s[0]} .. {s[^1]}");
        // The loudest moment is near the start: these are struck sounds, not swells.
        Assert.True(Array.FindIndex(s, v => Math.Abs((int)v) > peak / 2) < 0.15 * 22050);
    }

    [Theory]
    [InlineData("music1.wav")]
    [InlineData("music2.wav")]
    [InlineData("music3.wav")]
    public void Music_loops_without_a_seam_or_a_fade(string file)
    {
        var s = files.Read(file, out var rate, out _, out _);

        // Curvature across the wrap must look like curvature anywhere else in the loop.
        static int Bend(short a, short b, short c) => Math.Abs(a - (2 * b) + c);
        // A bend needs three neighbouring samples, so there are two fewer bends than samples.
        var bends = new int[s.Length - 2];
        for (var i = 2; i < s.Length; i++)
        {
            bends[i - 2] = Bend(s[i - 2], s[i - 1], s[i]);
        }
        Array.Sort(bends);
        // The 99.9th percentile is used and not the maximum, so a few sharp moments do not raise
        // the limit: in a 40 second loop some 880 bends lie above it.
        var usual = bends[(int)(bends.Length * 0.999)];
        // These are the two triples that span the wrap, and the loop above does not reach them.
        var seam = Math.Max(Bend(s[^2], s[^1], s[0]), Bend(s[^1], s[0], s[1]));
        Assert.True(seam <= usual, $"bend at the wrap {seam}, usual at most {usual}");

        var whole = Rms(s, 0, s.Length);
        // A quarter of a second in samples, 5512 at 22050 Hz. A fade would leave the first or last
        // stretch far quieter than the whole clip.
        var quarter = rate / 4;
        Assert.True(Rms(s, 0, quarter) > 0.4 * whole, "faded in");
        Assert.True(Rms(s, s.Length - quarter, quarter) > 0.4 * whole, "faded out");
    }

    [Fact]
    public void Music_is_calm_and_different_in_each_loop()
    {
        var loops = new[] { "music1.wav", "music2.wav", "music3.wav" }.Select(f => files.Read(f, out _, out _, out _)).ToArray();
        foreach (var s in loops)
        {
            // Soft pads: loudness well under the peak, no hard compression.
            Assert.InRange(20 * Math.Log10(Rms(s, 0, s.Length) / 32767), -24, -12);
        }
        Assert.NotEqual(loops[0].Length, loops[1].Length);
        Assert.NotEqual(loops[1].Length, loops[2].Length);
    }

    [Fact]
    public void Index_lists_every_file_with_its_kind()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(files.Dir.FullName, "sounds.json")));
        var entries = json.RootElement.EnumerateObject().ToDictionary(
            p => p.Name, p => (File: p.Value.GetProperty("file").GetString()!, Kind: p.Value.GetProperty("kind").GetString()!));

        foreach (var name in new[] { "click1", "click2", "drop", "join", "finish" })
        {
            Assert.Equal("effect", entries[name].Kind);
        }
        Assert.Equal(3, entries.Values.Count(e => e.Kind == "music"));
        Assert.All(entries.Values, e => Assert.True(File.Exists(Path.Combine(files.Dir.FullName, e.File)), e.File));
        // The extra one is sounds.json itself. With the existence check above, this makes an
        // unlisted file fail.
        Assert.Equal(entries.Count + 1, files.Dir.GetFiles().Length);
    }

    [Fact]
    public void Clips_come_out_the_same_every_time()
    {
        // One effect and one music loop are made again and compared byte by byte, header included,
        // so any unseeded randomness in them fails.
        foreach (var (name, _, make) in SoundLibrary.Clips.Where(c => c.Name is "finish" or "music3"))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(files.Dir.FullName, name + ".wav")), Wav.Encode(make()));
        }
    }

    /// <summary>
    /// Root mean square of a stretch that must lie inside the array, with a count above zero.
    /// Summing in double keeps the squares of a long clip from overflowing an int.
    /// </summary>
    static double Rms(short[] s, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++)
        {
            sum += (double)s[i] * s[i];
        }
        return Math.Sqrt(sum / count);
    }
}
