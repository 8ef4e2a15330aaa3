/*
 * Covers audio clips, from header parsing to loading, and the sources that play them on a host
 * without a sound device. Sounds are built in memory as minimal WAV and Ogg data, so rate,
 * channels and length are known exactly, and damaged headers are made by patching or cutting that
 * data. Playback is observed through the source's own state and through the "sound" entries of the
 * engine's journal. Sources advance with frames, 60 to the second.
 */
using System.Buffers.Binary;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Builds a silent 16-bit PCM file with the usual 44-byte header; the samples stay zero. For
    /// 8000 Hz mono and 0.5 s that is 4000 frames and 8000 data bytes, and the RIFF size field
    /// holds 8036, the file size without its first 8 bytes.
    /// </summary>
    static byte[] Wav(int rate, int channels, float seconds)
    {
        int frames = (int)(rate * seconds), dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(b.AsSpan(8)); "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second, followed by the bytes of one frame over all channels. Both use two
        // bytes per sample and must agree with the 16 bits written below.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }

    /// <summary>Two Ogg pages: the Vorbis identification packet, and a last page whose granule is the frame count.</summary>
    static byte[] Ogg(int rate, int channels, long frames)
    {
        // Makes a page with a single segment: 27 header bytes, one length byte, then the packet. A
        // packet must stay below 255 bytes, because one length byte cannot describe the end of a
        // longer one. The checksum is left at zero, so the page suits a reader that does not
        // verify it.
        static byte[] Page(long granule, byte[] packet)
        {
            var p = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1; p[27] = (byte)packet.Length;
            packet.CopyTo(p, 28);
            return p;
        }
        // The version in bytes 7 to 10 stays zero; channels and rate follow it at 11 and 12.
        var id = new byte[30];
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The length comes from the last page's granule divided by the rate: 144000 / 48000 gives
        // 3 seconds.
        return Page(0, id).Concat(Page(frames, new byte[10])).ToArray();
    }

    [Theory]
    [InlineData("wav", 22050, 1, 1.5f)]
    [InlineData("wav", 44100, 2, 0.25f)]
    [InlineData("ogg", 48000, 2, 3f)]
    public void A_clip_knows_its_length_and_format_from_the_header(string kind, int rate, int channels, float seconds)
    {
        var bytes = kind == "wav" ? Wav(rate, channels, seconds) : Ogg(rate, channels, (long)(rate * seconds));
        // The error text is passed as the assertion's message, so a failing row says why the clip
        // was refused.
        Assert.True(AudioClip.TryFromBytes(bytes, "c", out var clip, out var error), error);
        using (clip)
        {
            Assert.Equal(seconds, clip!.Length, 3);
            Assert.Equal(rate, clip.Frequency);
            Assert.Equal(channels, clip.Channels);
            Assert.Equal("." + kind, clip.Extension);
        }
    }

    [Fact]
    public void The_shipped_sounds_load_and_undecodable_bytes_give_a_clear_error()
    {
        using var h = new HeadlessHost();
        using var click = AudioClip.Load(h.Engine.Paths.Asset("sounds/click1.wav"));
        Assert.InRange(click.Length, 0.01f, 5f);
        Assert.False(AudioClip.TryFromBytes(new byte[] { 1, 2, 3, 4, 5 }, "junk", out var none, out var error));
        Assert.Null(none);
        Assert.Contains("junk", error);
        Assert.Contains("not a WAV or OGG", error);
    }

    /// <summary>
    /// Writes four little-endian bytes into a copy, so the base sound can serve several rows. Four
    /// bytes can span two 16-bit fields: at offset 32 of a WAV, both the frame size and the bits
    /// per sample are cleared.
    /// </summary>
    static byte[] Patched(byte[] b, int at, uint value)
    {
        var copy = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    public static TheoryData<string, byte[]> BadHeaders()
    {
        var wav = Wav(8000, 1, 0.1f);
        var ogg = Ogg(8000, 1, 800);
        // A chunk before "data" whose size runs the walk past the end of any position.
        var hugeChunk = wav[..36].Concat("LIST"u8.ToArray()).Concat(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF }).Concat(wav[36..]).ToArray();
        // Offsets refer to the builders above: 16 is the size of the format chunk, 24 the rate,
        // whose top bit makes it negative. The Ogg packet starts at 28, so its rate lies at 28 +
        // 12, and cutting at 40 bytes ends the data just before it.
        return new()
        {
            { "huge chunk", hugeChunk },
            { "huge fmt", Patched(wav, 16, 0xFFFFFFF8) },
            { "no bits", Patched(wav, 32, 0) },
            { "negative rate", Patched(wav, 24, 0x80000000) },
            { "cut wav", wav[..30] },
            { "bare riff", "RIFF\0\0\0\0WAVE"u8.ToArray() },
            { "cut ogg", ogg[..40] },
            { "ogg of no rate", Patched(ogg, 28 + 12, 0) },
        };
    }

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void Bad_headers_are_a_clear_error_never_an_exception(string kind, byte[] bytes)
    {
        Assert.False(AudioClip.TryFromBytes(bytes, kind, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains($"sound '{kind}'", error);
    }

    [Fact]
    public void A_sound_that_is_not_a_readable_file_is_reported()
    {
        // A directory is given where a file is expected; it must be reported in the same way as a
        // missing file, not thrown.
        using var h = new HeadlessHost();
        Assert.False(AudioClip.TryLoad(h.DataDir, out _, out var error));
        Assert.Contains("not readable", error);
        Assert.False(AudioClip.TryLoad(Path.Combine(h.DataDir, "gone.wav"), out _, out error));
        Assert.Contains("not readable", error);
    }

    /// <summary>
    /// Sets up a source with a generated clip and runs one frame before handing them over. The
    /// caller disposes both the host and the clip.
    /// </summary>
    static (HeadlessHost, AudioSource, AudioClip) Silent(float seconds = 0.5f)
    {
        var h = new HeadlessHost();
        AudioClip.TryFromBytes(Wav(8000, 1, seconds), "beep", out var clip, out _);
        var src = new GameObject("audio", h.Engine).AddComponent<AudioSource>();
        src.Clip = clip;
        h.RunFrame();
        return (h, src, clip!);
    }

    [Fact]
    public void Without_a_device_a_sound_plays_for_its_length_and_is_journalled()
    {
        var (h, src, clip) = Silent(0.5f);
        using (h) using (clip)
        {
            src.Play();
            Assert.True(src.IsPlaying);
            h.RunFrames(15);
            Assert.True(src.IsPlaying);
            // 15 frames are 0.25 s, half of the clip; the 20 that follow bring the total to about
            // 0.58 s, past its end.
            Assert.InRange(src.Time, 0.24f, 0.26f);
            h.RunFrames(20);
            Assert.False(src.IsPlaying);
            var e = Assert.Single(h.Engine.Journal.OfKind("sound"));
            Assert.Equal("beep", e.Text("clip"));
            Assert.Equal(true, e["silent"]);
        }
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        var (h, src, clip) = Silent(0.5f);
        using (h) using (clip)
        {
            src.Loop = true;
            src.Play();
            h.RunFrames(40);
            Assert.True(src.IsPlaying);
            // 40 frames are about 0.667 s; less one lap of 0.5 s, that leaves 0.167 s.
            Assert.InRange(src.Time, 0.15f, 0.19f);
            src.Stop();
            Assert.False(src.IsPlaying);
        }
    }

    [Fact]
    public void One_shots_overlap_keep_a_volume_above_one_and_end_after_the_clip()
    {
        var (h, src, clip) = Silent(0.25f);
        using (h) using (clip)
        {
            src.PlayOneShot(clip, 1.2f);
            src.PlayOneShot(clip, 1.2f);
            Assert.Equal(2, src.OneShotCount);
            // The volume is journalled as 1.2 and not cut down to 1.
            Assert.All(h.Engine.Journal.OfKind("sound"), e => Assert.Equal(1.2f, e["volume"]));
            // About 0.33 s, longer than the clip's 0.25 s, so both one-shots have ended and are no
            // longer counted.
            h.RunFrames(20);
            Assert.Equal(0, src.OneShotCount);
        }
    }

    [Fact]
    public void A_null_one_shot_warns_and_plays_nothing()
    {
        var (h, src, clip) = Silent();
        using (h) using (clip)
        {
            var warnings = new List<string>();
            h.Engine.LogSettings.Written += (lv, m) => { if (lv == LogLevel.Warning) warnings.Add(m); };
            src.PlayOneShot(null);
            Assert.Equal(new[] { "Try play null sound." }, warnings);
            Assert.Empty(h.Engine.Journal.OfKind("sound"));
        }
    }

    [Fact]
    public void Mute_silences_without_losing_the_volume_and_the_listener_volume_is_global()
    {
        var (h, src, clip) = Silent();
        using (h) using (clip)
        {
            src.Volume = 0.4f;
            src.Mute = true;
            src.Play();
            // The journal holds the volume in effect, which is 0 while muted; the source's own
            // setting of 0.4 is kept for when the mute ends.
            Assert.Equal(0f, h.Engine.Journal.OfKind("sound").Single()["volume"]);
            Assert.Equal(0.4f, src.Volume);
            AudioListener.Volume = 0.3f;
            Assert.Equal(0.3f, AudioSystem.Of(h.Engine).ListenerVolume);
        }
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_with_the_clip_or_the_error()
    {
        using var h = new HeadlessHost();
        string good = Path.Combine(h.DataDir, "good.wav"), bad = Path.Combine(h.DataDir, "bad.ogg");
        File.WriteAllBytes(good, Wav(8000, 1, 1));
        // The file exists and can be read, so this load fails on its content and not on access.
        File.WriteAllBytes(bad, new byte[] { 9, 9, 9 });
        var ok = AudioClip.LoadAsync(good);
        var broken = AudioClip.LoadAsync(bad);
        // The file is read on a worker: give it real time, then the result lands on a frame.
        Assert.True(h.RunUntil(() => { if (ok.IsDone && broken.IsDone) return true; Thread.Sleep(2); return false; }, 5000));
        Assert.Equal(1f, ok.Clip!.Length, 3);
        Assert.Null(broken.Clip);
        Assert.Contains("bad", broken.Error);
        // Unloading drops the audio data but not the clip: the same object can load its data again
        // afterwards.
        ok.Clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, ok.Clip.LoadState);
        Assert.True(ok.Clip.LoadAudioData());
        ok.Clip.Dispose();
    }
}
