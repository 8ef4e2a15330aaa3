namespace Jigsaw.Platform;

/// <summary>A sound device a host provides. Without one, sounds run silently on simulated time.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>Makes the device's copy of a clip; null with a reason when the data do not decode.</summary>
    IDisposable? Load(AudioClip clip, out string error);
    /// <summary>Starts a voice of a loaded clip.</summary>
    IAudioVoice Play(IDisposable clipData, float volume, bool loop);
    float MasterVolume { get; set; }
}

/// <summary>One playing instance of a clip on a device.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>Per-engine audio state: the device (if any) and the listener volume.</summary>
public sealed class AudioSystem
{
    readonly Engine _engine;
    float _volume = 1f;
    bool _warned;

    AudioSystem(Engine engine) { _engine = engine; }

    public static AudioSystem Of(Engine e) => e.Services.GetOrAdd(e, static e => new AudioSystem(e));

    /// <summary>Null when there is no sound device: everything still runs, silently.</summary>
    public IAudioDevice? Device => _engine.Services.Get<IAudioDevice>();

    /// <summary>The global listener volume over all sounds and music.</summary>
    public float ListenerVolume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (Device is { } d) d.MasterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Starts a voice, or null when silent. Every play is written to the journal.</summary>
    internal IAudioVoice? Start(AudioClip clip, float volume, bool loop, bool oneShot)
    {
        var device = Device;
        _engine.Journal.Record("sound", ("clip", clip.Name), ("volume", volume), ("loop", loop), ("oneShot", oneShot), ("silent", device == null));
        if (device == null)
        {
            if (!_warned) { _warned = true; Log.Info("no sound device: sounds play silently"); }
            return null;
        }
        if (clip.DeviceData == null)
        {
            if (!clip.LoadAudioData()) return null;
            clip.DeviceData = device.Load(clip, out var error);
            if (clip.DeviceData == null) { Log.Error($"sound '{clip.Name}' not played: {error}"); return null; }
        }
        try { return device.Play(clip.DeviceData, volume, loop); }
        catch (Exception ex) { Log.Exception(ex, $"playing {clip.Name}"); return null; }
    }
}

/// <summary>The running engine's listener.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.Of(Engine.Current).ListenerVolume;
        set => AudioSystem.Of(Engine.Current).ListenerVolume = value;
    }
}
