namespace Jigsaw.Platform;

/// <summary>
/// Plays clips from an object. Its clock runs on real time whether or not a device is present, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> behave the same on a silent machine.
/// </summary>
public sealed class AudioSource : Component
{
    sealed class Shot { public AudioClip Clip = null!; public float Left; public IAudioVoice? Voice; public float Scale; }

    readonly List<Shot> _shots = new();
    IAudioVoice? _voice;
    float _volume = 1f;
    bool _mute, _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Not capped at 1: louder-than-recorded sounds are passed to the device as asked.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = MathF.Max(0f, value); ApplyVolume(); }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _shots.Count;

    float Effective(float scale) => _mute ? 0f : _volume * scale;

    void ApplyVolume()
    {
        _voice?.SetVolume(Effective(1f));
        foreach (var s in _shots) s.Voice?.SetVolume(Effective(s.Scale));
    }

    public void Play()
    {
        StopVoice();
        Time = 0;
        _paused = false;
        if (Clip == null || Clip.IsDisposed) { IsPlaying = false; return; }
        IsPlaying = true;
        _voice = AudioSystem.Of(Engine).Start(Clip, Effective(1f), Loop, oneShot: false);
    }

    public void Stop()
    {
        StopVoice();
        IsPlaying = false;
        _paused = false;
        Time = 0;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        IsPlaying = false;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        IsPlaying = true;
        _voice?.Resume();
    }

    /// <summary>Plays a clip over whatever the source plays; the volume scale may exceed 1.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.IsDisposed) { Log.Warning("Try play null sound."); return; }
        var voice = AudioSystem.Of(Engine).Start(clip, Effective(volumeScale), false, oneShot: true);
        _shots.Add(new Shot { Clip = clip, Left = clip.Length, Voice = voice, Scale = volumeScale });
    }

    void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void OnStart()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.UnscaledDelta;
        if (IsPlaying && Clip != null)
        {
            Time += dt;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) Time %= Clip.Length;
                else { Time = 0; IsPlaying = false; StopVoice(); }
            }
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            s.Left -= dt;
            if (s.Left <= 0) { s.Voice?.Stop(); _shots.RemoveAt(i); }
        }
    }

    protected override void OnDisabled() => Silence();
    protected override void OnDestroyed() => Silence();

    void Silence()
    {
        StopVoice();
        IsPlaying = false;
        foreach (var s in _shots) s.Voice?.Stop();
        _shots.Clear();
    }
}
