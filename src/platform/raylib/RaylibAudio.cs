/*
 * Plays clips through raylib's audio device, which TryOpen starts and Dispose closes. Load decodes
 * a clip's bytes into a ClipData, and Play starts a Voice on an alias of that sound and puts it in
 * the list that Pump walks to replay or end voices. Voices and clips call back into the device
 * that owns them, and freeing a clip ends its voices first. Once the clip is freed or the device
 * closed, the Usable check keeps a voice's calls away from raylib.
 */
using Raylib_cs;

namespace Jigsaw.Platform.Raylib;

/// <summary>
/// Sounds through raylib's device. Each play is an alias of the clip's sound so a clip can overlap
/// itself; looping voices are restarted by <see cref="Pump"/>, which the host calls every frame.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly List<Voice> _voices = new();
    readonly HashSet<ClipData> _clips = new();
    float _master = 1f;
    bool _closed;

    RaylibAudioDevice() { }

    /// <summary>Opens the device; null (and the device closed again) when there is no sound card.</summary>
    public static RaylibAudioDevice? TryOpen(out string why)
    {
        why = "";
        Raylib_cs.Raylib.InitAudioDevice();
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Raylib_cs.Raylib.CloseAudioDevice();
        why = "no sound device is ready";
        return null;
    }

    public string Name => "raylib";

    public float MasterVolume
    {
        get => _master;
        // The value is stored even after closing, so the getter still answers, but raylib is told
        // only while the device is open.
        set { _master = value; if (!_closed) Raylib_cs.Raylib.SetMasterVolume(value); }
    }

    sealed class ClipData : IDisposable
    {
        public RaylibAudioDevice Owner = null!;
        public Sound Sound;
        public bool Live = true;
        public void Dispose() => Owner.Free(this);
    }

    sealed class Voice : IAudioVoice
    {
        public RaylibAudioDevice Owner = null!;
        public ClipData Clip = null!;
        public Sound Alias;
        /// <summary>
        /// raylib reports a paused sound as not playing, so Paused is what stops Pump from
        /// restarting or ending it.
        /// </summary>
        public bool Loop, Paused, Stopped;
        public void SetVolume(float v) { if (!Stopped && Owner.Usable(this)) Raylib_cs.Raylib.SetSoundVolume(Alias, v); }
        public void Pause() { if (!Stopped && Owner.Usable(this)) { Paused = true; Raylib_cs.Raylib.PauseSound(Alias); } }
        public void Resume() { if (!Stopped && Owner.Usable(this)) { Paused = false; Raylib_cs.Raylib.ResumeSound(Alias); } }
        public void Stop() => Owner.End(this);
    }

    bool Usable(Voice v) => !_closed && v.Clip.Live;

    public IDisposable? Load(AudioClip clip, out string error)
    {
        error = "";
        var data = clip.Data;
        if (data == null) { error = "no sample data"; return null; }
        Wave wave;
        fixed (byte* p = data)
        {
            // raylib takes the file type as a C string, so the closing zero byte is added by hand.
            var ext = System.Text.Encoding.ASCII.GetBytes(clip.Extension + "\0");
            fixed (byte* e = ext) wave = Raylib_cs.Raylib.LoadWaveFromMemory((sbyte*)e, p, data.Length);
        }
        if (wave.SampleCount == 0) { error = $"{clip.Extension} data did not decode"; return null; }
        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        // The sound holds its own converted copy of the samples, so the wave can go at once, also
        // when the next check fails.
        Raylib_cs.Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) { error = "the device refused the sound"; return null; }
        var c = new ClipData { Owner = this, Sound = sound };
        _clips.Add(c);
        return c;
    }

    public IAudioVoice Play(IDisposable clipData, float volume, bool loop)
    {
        var clip = (ClipData)clipData;
        var v = new Voice { Owner = this, Clip = clip, Loop = loop, Alias = Raylib_cs.Raylib.LoadSoundAlias(clip.Sound) };
        Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
        Raylib_cs.Raylib.PlaySound(v.Alias);
        _voices.Add(v);
        return v;
    }

    void End(Voice v)
    {
        if (v.Stopped) return;
        v.Stopped = true;
        if (Usable(v)) { Raylib_cs.Raylib.StopSound(v.Alias); Raylib_cs.Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Remove(v);
    }

    /// <summary>Restarts looping voices that ran out and frees finished ones.</summary>
    public void Pump()
    {
        if (_closed) return;
        // Walks backwards because End removes the voice at i, which shifts only the entries
        // already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused || !v.Clip.Live || Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Alias);
            else End(v);
        }
    }

    void Free(ClipData c)
    {
        if (!c.Live) return;
        // Aliases share the sound's sample data, so they are unloaded before it, and while Live is
        // still true, since End skips raylib for a clip that is not live.
        foreach (var v in _voices.ToArray()) if (v.Clip == c) End(v);
        c.Live = false;
        _clips.Remove(c);
        if (!_closed) Raylib_cs.Raylib.UnloadSound(c.Sound);
    }

    public void Dispose()
    {
        if (_closed) return;
        foreach (var v in _voices.ToArray()) End(v);
        foreach (var c in _clips.ToArray()) Free(c);
        // Set only after the voices and clips are released, because End and Free leave raylib
        // alone once it is true.
        _closed = true;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
