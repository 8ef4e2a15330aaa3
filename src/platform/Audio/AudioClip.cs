using System.Buffers.Binary;

namespace Jigsaw.Platform;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A sound from a WAV or OGG (Vorbis) file. Its length comes from the file's header, so it is known
/// with or without a sound device; the device's copy is made on first play and freed by
/// <see cref="UnloadAudioData"/> or <see cref="Dispose"/>.
/// </summary>
public sealed class AudioClip : IDisposable
{
    static int _live;
    byte[]? _data;

    AudioClip(string name, string? path, byte[] data, string extension, ClipHeader header)
    {
        Name = name; Path = path; _data = data; Extension = extension;
        Length = header.Length; Frequency = header.Frequency; Channels = header.Channels;
        LoadState = AudioDataLoadState.Loaded;
        Interlocked.Increment(ref _live);
    }

    public string Name { get; set; }
    /// <summary>Where it was loaded from; null for clips made from bytes.</summary>
    public string? Path { get; }
    public string Extension { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public AudioDataLoadState LoadState { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Clips not yet disposed, for leak checks.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    /// <summary>Device-owned copy of the samples.</summary>
    internal IDisposable? DeviceData { get; set; }
    internal byte[]? Data => _data;

    public static AudioClip Load(string path)
    {
        if (!TryLoad(path, out var clip, out var error)) throw new InvalidDataException(error);
        return clip!;
    }

    public static bool TryLoad(string path, out AudioClip? clip, out string error)
    {
        clip = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { error = $"sound {path} not readable: {ex.Message}"; return false; }
        return TryFromBytes(bytes, System.IO.Path.GetFileNameWithoutExtension(path), out clip, out error, path);
    }

    public static bool TryFromBytes(byte[] bytes, string name, out AudioClip? clip, out string error, string? path = null)
    {
        clip = null;
        bool read;
        ClipHeader header;
        string ext;
        try { read = ClipHeader.TryRead(bytes, out header, out ext, out error); }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // A header this reader did not foresee is a bad sound like any other, not a crash.
            header = default; ext = ""; error = "header is damaged: " + ex.Message; read = false;
        }
        if (!read)
        {
            error = $"sound '{name}': {error}";
            return false;
        }
        clip = new AudioClip(name, path, bytes, ext, header);
        return true;
    }

    /// <summary>Reads and checks the file on a worker; the request completes on the engine's main thread.</summary>
    public static AudioClipRequest LoadAsync(string path)
    {
        var engine = Engine.Current;
        var request = new AudioClipRequest();
        Task.Run(() =>
        {
            AudioClip? clip = null;
            string error;
            bool ok;
            try { ok = TryLoad(path, out clip, out error); }
            catch (Exception ex) { ok = false; error = $"sound {path} not read: {ex.Message}"; }
            engine.MainThread.Post(() => request.Complete(ok ? clip : null, ok ? null : error));
        });
        return request;
    }

    /// <summary>Frees the device's copy (and the file bytes when it can be read again from its path).</summary>
    public void UnloadAudioData()
    {
        DeviceData?.Dispose();
        DeviceData = null;
        if (Path != null) { _data = null; LoadState = AudioDataLoadState.Unloaded; }
    }

    /// <summary>Reads the file again after <see cref="UnloadAudioData"/>.</summary>
    public bool LoadAudioData()
    {
        if (IsDisposed) return false;
        if (_data != null) return true;
        try { _data = File.ReadAllBytes(Path!); LoadState = AudioDataLoadState.Loaded; return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"sound {Path} not readable: {ex.Message}");
            LoadState = AudioDataLoadState.Failed;
            return false;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        DeviceData?.Dispose();
        DeviceData = null;
        _data = null;
        LoadState = AudioDataLoadState.Unloaded;
        Interlocked.Decrement(ref _live);
    }

    public override string ToString() => Name;
}

/// <summary>A clip load in progress; poll <see cref="IsDone"/> each frame or await <see cref="Task"/>.</summary>
public sealed class AudioClipRequest
{
    readonly TaskCompletionSource<AudioClip?> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public bool IsDone { get; private set; }
    public AudioClip? Clip { get; private set; }
    public string? Error { get; private set; }
    public Task<AudioClip?> Task => _tcs.Task;

    internal void Complete(AudioClip? clip, string? error)
    {
        Clip = clip; Error = error; IsDone = true;
        if (error != null) Log.Error(error);
        _tcs.TrySetResult(clip);
    }
}

/// <summary>Length and format from a WAV or Ogg Vorbis header, without decoding the samples.</summary>
internal readonly record struct ClipHeader(float Length, int Frequency, int Channels)
{
    public static bool TryRead(ReadOnlySpan<byte> b, out ClipHeader header, out string ext, out string error)
    {
        header = default; ext = ""; error = "";
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            ext = ".wav";
            return TryWav(b, out header, out error);
        }
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8))
        {
            ext = ".ogg";
            return TryOgg(b, out header, out error);
        }
        error = "not a WAV or OGG file";
        return false;
    }

    static bool TryWav(ReadOnlySpan<byte> b, out ClipHeader header, out string error)
    {
        header = default; error = "";
        int channels = 0, rate = 0, bits = 0;
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice((int)pos + 4, 4));
            int body = (int)pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) { error = "WAV data before a valid format chunk"; return false; }
                if (bits > 64) { error = $"WAV sample size of {bits} bits is not supported"; return false; }
                long avail = Math.Min(size, b.Length - body);
                long frames = avail / (channels * Math.Max(1, bits / 8));
                header = new ClipHeader(frames / (float)rate, rate, channels);
                return true;
            }
            // Chunk sizes come from the file: a huge one ends the walk rather than wrapping the position.
            pos = body + size + (size & 1);
        }
        error = "WAV file has no sample data";
        return false;
    }

    static bool TryOgg(ReadOnlySpan<byte> b, out ClipHeader header, out string error)
    {
        header = default; error = "";
        // First page: the Vorbis identification packet carries channels and rate.
        if (b.Length < 28) { error = "OGG file too short"; return false; }
        int segs = b[26];
        int packet = 27 + segs;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        { error = "OGG file is not Vorbis"; return false; }
        int channels = b[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0) { error = "OGG Vorbis header is invalid"; return false; }
        // Last page: its granule position is the total sample frames.
        long granule = -1;
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == (byte)'O' && b.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
                if (granule >= 0) break;
            }
        }
        if (granule < 0) { error = "OGG file has no complete page"; return false; }
        header = new ClipHeader(granule / (float)rate, rate, channels);
        return true;
    }
}
