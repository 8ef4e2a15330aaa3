using System.Collections;
using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Shell;

/// <summary>Every click of its button plays the sound.</summary>
public sealed class PlaySoundOnClickButton : Component
{
    public AudioClip? _sound;
    public float volume = 1;

    protected override void OnCreate() => GetComponent<Button>()?.Click.AddListener(() => AudioController.PlaySound(_sound, Math.Clamp(volume, 0, 1)));
}

/// <summary>Every value change of its slider plays the sound.</summary>
public sealed class PlaySoundOnClickSlider : Component
{
    public AudioClip? _sound;

    protected override void OnCreate() => GetComponent<Slider>()?.ValueChanged.AddListener(_ => AudioController.PlaySound(_sound, 1));
}

/// <summary>
/// Value changes of its toggle play the sound, from <see cref="_delayBeforeWork"/> seconds after it
/// starts, so the changes a window makes while it sets itself up stay silent.
/// </summary>
public sealed class PlaySoundOnClickToggle : Component
{
    public AudioClip? _sound;
    public float _delayBeforeWork;
    bool _working;

    protected override void OnCreate() => GetComponent<Toggle>()?.ValueChanged.AddListener(_ => { if (_working) AudioController.PlaySound(_sound, 1); });

    protected override void OnStart()
    {
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Corout", "3|" + Engine.Time.RealTime.ToString(CultureInfo.InvariantCulture));
        StartRoutine(Arm());
    }

    IEnumerator Arm()
    {
        if (_delayBeforeWork > 0) yield return Wait.Seconds(_delayBeforeWork);
        _working = true;
    }
}

/// <summary>Plays one sound when switched on and another when switched off.</summary>
public sealed class PlaySoundEnableDisable : Component
{
    public AudioClip? _enable;
    public AudioClip? _disable;

    protected override void OnEnabled() { if (_enable != null) AudioController.PlaySound(_enable, 1); }
    protected override void OnDisabled() { if (_disable != null) AudioController.PlaySound(_disable, 1); }
}

/// <summary>Plays the sound each time its particle system starts a cycle.</summary>
public sealed class PlaySoundOnEmitParticlySystem : Component
{
    public AudioClip? _sound;

    protected override void OnStart()
    {
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Corout", "4|" + Engine.Time.RealTime.ToString(CultureInfo.InvariantCulture));
        StartRoutine(Watch());
    }

    IEnumerator Watch()
    {
        var system = GetComponent<ParticleSystem>();
        if (system == null) yield break;
        while (true)
        {
            if (MathF.Abs(system.Time) <= 1e-6f)
            {
                AudioController.PlaySound(_sound, 1);
                yield return Wait.Seconds(system.Duration / 2);
            }
            else yield return null;
        }
    }
}

/// <summary>Starts its playlist before its first frame.</summary>
public sealed class ListMusic : Component
{
    public ListMusicConfig _data = new();

    protected override void OnStart() => AudioController.PlayListMusic(_data);
}

/// <summary>The puzzle scene's music: a shuffled playlist a little quieter than the menus.</summary>
public sealed class SoundGameScene : Component
{
    public ListMusicConfig _data = new();

    public void Ini()
    {
        AudioController.StopListMusic();
        _data.MixList();
        AudioController.PlayListMusic(_data);
        AudioController.SetMusicVolume(0.8f);
    }

    protected override void OnDestroyed()
    {
        AudioController.StopListMusic();
        AudioController.SetMusicVolume(1);
    }
}
