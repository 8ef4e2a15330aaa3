using System.Collections;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The app's one audio service: a persistent object "AudioController" with the music source,
/// one-shot sounds on temporary sources, playlists played track after track, the stored sound and
/// music switches, listener-volume fades and the music muted while a full-screen ad shows.
/// </summary>
public sealed class AudioController : Component
{
    const string SoundKey = "soundState";
    const string MusicKey = "musicState";

    sealed class State
    {
        public GameObject? GameObject;
        public AudioSource? Music;
        public AudioController? Component;
        public ListMusicConfig? CurrentList;
        public Action<AudioClip?>? PlayCurrSountCallback;
        public readonly List<AudioSource> Ambients = new();
        public bool NeedDumping;
        public bool SoundsSilenced;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>Set by the puzzle when it closes; read and cleared by the picture list.</summary>
    public static bool NeedDumping { get => S.NeedDumping; set => S.NeedDumping = value; }

    public static AudioSource? MusicSource => S.Music;
    public static ListMusicConfig? CurrentList => S.CurrentList;

    /// <summary>Start-up hook before the first scene: the persistent object and the stored switches.</summary>
    public static void Init()
    {
        var s = S;
        if (s.GameObject != null && !s.GameObject.IsDestroyed) return;
        var go = new GameObject("AudioController");
        GameObject.KeepAcrossLoads(go);
        s.GameObject = go;
        s.Music = go.AddComponent<AudioSource>();
        s.Music.PlayOnAwake = false;
        s.Component = go.AddComponent<AudioController>();
        setSoundOn(isSoundOn);
        SetMusicOn(isMusicOn);
    }

    public static bool isSoundOn => Prefs.GetInt(SoundKey, 1) != 0;
    public static bool isMusicOn => Prefs.GetInt(MusicKey, 1) != 0;

    public static void setSoundOn(bool val) => Prefs.SetInt(SoundKey, val ? 1 : 0);

    /// <summary>Sounds held back for a while (the own interstitial) without touching the player's stored switch.</summary>
    public static bool SoundsSilenced { get => S.SoundsSilenced; set => S.SoundsSilenced = value; }

    public static void SetMusicOn(bool val)
    {
        Prefs.SetInt(MusicKey, val ? 1 : 0);
        if (S.Music != null) S.Music.Volume = val ? 1 : 0;
    }

    public static void PlaySound(AudioClip? clip, float volume = 1)
    {
        if (!isSoundOn || S.SoundsSilenced) return;
        if (clip == null) { Log.Warning("Try play null sound."); return; }
        var s = S;
        if (s.GameObject == null || s.Component == null) return;
        var source = s.GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        // Volumes above 1 pass through as the one-shot's scale (the puzzle plays pieces at 1.2).
        source.PlayOneShot(clip, volume);
        s.Component.StartRoutine(DestroyAfter(source, clip.Length));
    }

    static IEnumerator DestroyAfter(AudioSource source, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        GameObject.Destroy(source);
    }

    public static void PlayMusic(AudioClip clip) => PlayListMusic(new ListMusicConfig(new AudioClip?[] { clip }));

    public static void PlayListMusic(ListMusicConfig list)
    {
        var s = S;
        if (list.Equals(s.CurrentList)) return;
        s.CurrentList = list;
        if (list.IsWaitCurr) return;
        s.PlayCurrSountCallback = clip =>
        {
            if (!ReferenceEquals(S.CurrentList, list)) return;
            PutOnMusic(clip);
        };
        s.Component?.StartRoutine(list.Current(s.PlayCurrSountCallback));
    }

    static void PutOnMusic(AudioClip? clip)
    {
        var music = S.Music;
        if (music == null) return;
        music.Clip = clip;
        music.Play();
    }

    protected override void OnUpdate()
    {
        var s = S;
        var list = s.CurrentList;
        if (list == null || s.Music == null || s.Music.IsPlaying || list.IsWaitNext || list.IsWaitCurr) return;
        StartRoutine(list.Next(clip =>
        {
            if (ReferenceEquals(S.CurrentList, list)) PutOnMusic(clip);
        }));
    }

    public static void StopListMusic()
    {
        var s = S;
        if (s.Music == null) return;
        s.Music.Stop();
        s.Music.Clip?.UnloadAudioData();
        s.CurrentList = null;
    }

    public static void SetMusicVolume(float val)
    {
        if (isMusicOn && S.Music != null) S.Music.Volume = val;
    }

    public static void MuteMusic(bool val)
    {
        if (S.Music != null) S.Music.Mute = val;
    }

    public static void setSoundVolume(float val) => AudioListener.Volume = val;

    /// <summary>Moves the listener volume one step a frame from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static IEnumerator SoundVolume(float from, float to, float speed)
    {
        float volume = from;
        float step = to < from ? -Math.Abs(speed) : Math.Abs(speed);
        setSoundVolume(volume);
        while (true)
        {
            if (Math.Abs(to - volume) < Math.Abs(step) - 1e-6f || step == 0)
            {
                setSoundVolume(to);
                yield break;
            }
            volume += step;
            setSoundVolume(volume);
            yield return null;
        }
    }

    public static void PlayAmbient(AudioClip clip, float volume)
    {
        var s = S;
        if (s.GameObject == null) return;
        if (s.Ambients.Any(a => !a.IsDestroyed && a.Clip == clip)) return;
        var source = s.GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = Math.Clamp(volume, 0, 1);
        source.Play();
        s.Ambients.Add(source);
    }

    public static void StopAmbient(AudioClip clip)
    {
        var s = S;
        s.Ambients.RemoveAll(a => a.IsDestroyed);
        var source = s.Ambients.FirstOrDefault(a => a.Clip == clip);
        if (source == null) return;
        source.Stop();
        s.Ambients.Remove(source);
        GameObject.Destroy(source);
    }

    /// <summary>A sound of the app's sound list ("sounds/sounds.json") by name; null when unknown.</summary>
    public static AudioClip? Sound(string name) => SoundBank.Get(name);
}

/// <summary>The app's sound effects, loaded once per run by name from "sounds/".</summary>
internal static class SoundBank
{
    sealed class State { public readonly Dictionary<string, AudioClip?> Clips = new(); }

    public static AudioClip? Get(string name)
    {
        var cache = Engine.Current.Services.GetOrAdd<State>().Clips;
        if (cache.TryGetValue(name, out var clip)) return clip;
        string path = AppPaths.Current.Asset(Path.Combine("sounds", name + ".wav"));
        clip = AudioClip.TryLoad(path, out var loaded, out var error) ? loaded : null;
        if (clip == null) Log.Error(error);
        cache[name] = clip;
        return clip;
    }
}
