/*
 * Provides the small moving parts of the browser's cells: a click gate, a picture cross-fade, a
 * download caption, a waiting mark and the rotation of its ring. The components work on the
 * graphics wired into their fields, and a missing one is skipped. Only the download pair is
 * linked: DownloadProcess filters the store's reports for its pack and writes the percent through
 * DownloadArrow.
 */
using System.Collections;
using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>The click catcher over a cell's picture: only the selected cell's picture reacts.</summary>
public sealed class ClickImage : Component
{
    bool _enable = true;
    public Button? _button;

    public event Action? OnClick;

    public bool Enable
    {
        get => _enable;
        set
        {
            // The flag is kept beside the button's own state because Click tests it, so a direct
            // call obeys it too, even with no button.
            _enable = value;
            if (_button != null) _button.Interactable = value;
        }
    }

    protected override void OnCreate()
    {
        _button ??= GetComponent<Button>();
        _button?.Click.AddListener(Click);
    }

    public void Click()
    {
        if (_enable) OnClick?.Invoke();
    }
}

/// <summary>The picture fading in over its blank stand-in.</summary>
public sealed class ShowImageAnim : Component
{
    public Graphic? _main, _blank;
    public float _secAnim = 1;
    bool _toAnim;
    Routine? _run;

    public bool IsPlaying => _toAnim;

    public void Play()
    {
        // A second call during a fade is ignored, so two routines never write the same alphas.
        if (_toAnim || !GameObject.ActiveInHierarchy) return;
        _run = StartRoutine(Run());
    }

    IEnumerator Run()
    {
        _toAnim = true;
        _main?.GameObject.SetActive(true);
        _blank?.GameObject.SetActive(true);
        float elapsed = 0;
        while (elapsed <= _secAnim)
        {
            // Time is added before the alphas are set: with one second and a 0.25 s frame, the
            // first step shows the picture at 0.25 and the blank at 0.75.
            elapsed += GameTime.Delta;
            float t = Math.Clamp(elapsed / _secAnim, 0, 1);
            if (_main != null) _main.Color = Color.White with { A = t };
            if (_blank != null) _blank.Color = Color.White with { A = 1 - t };
            yield return null;
        }
        End();
    }

    void End()
    {
        _toAnim = false;
        if (_main != null) _main.Color = Color.White;
        if (_blank != null)
        {
            _blank.GameObject.SetActive(false);
            _blank.Color = Color.White;
        }
    }

    protected override void OnDisabled()
    {
        // Being disabled mid-fade jumps to the end state, so the picture is not left half
        // transparent and Play can run again.
        if (!_toAnim) return;
        _run?.Stop();
        End();
    }
}

/// <summary>The download percent of one pack, from the bundle store's progress reports.</summary>
public sealed class DownloadProcess : Component
{
    public int idPack;
    public DownloadArrow? _downloadArrow;
    bool _subscribed;

    public void ini(int id)
    {
        idPack = id;
        _downloadArrow?.SetDefault();
        // A cell may be given another pack later; one subscription is enough, because the handler
        // compares with the current idPack.
        if (_subscribed) return;
        _subscribed = true;
        SaveAndLoadPacks.OnProgressDownload += OnProgress;
    }

    void OnProgress(int id, float value)
    {
        // Reports for other packs arrive here too. The cast cuts the fraction off, so 0.259 reads
        // "25%" and "100%" appears only at 1.
        if (id != idPack || value < 0) return;
        _downloadArrow?.SetText(((int)(value * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) SaveAndLoadPacks.OnProgressDownload -= OnProgress;
        _subscribed = false;
    }
}

/// <summary>The downloading caption and its percent.</summary>
public sealed class DownloadArrow : Component
{
    public Label? _text, _text2;

    protected override void OnEnabled() => SetDefault();

    public void SetDefault()
    {
        string s = Extension.Localize("Others/downloading");
        if (_text != null) _text.Text = s;
        if (_text2 != null) _text2.Text = s;
    }

    public void SetText(string text)
    {
        if (_text != null) _text.Text = text;
        if (_text2 != null) _text2.Text = text;
    }
}

/// <summary>The waiting mark: a turning ring and a soft border.</summary>
public sealed class WaitAnim : Component
{
    public GameObject? _anim, _border;

    protected override void OnCreate() => SetWait(false);

    /// <summary>
    /// The ring's active state is the only record of waiting, so without a ring this is false.
    /// </summary>
    public bool IsWaiting => _anim?.ActiveSelf ?? false;

    public void SetWait(bool on)
    {
        _anim?.SetActive(on);
        _border?.SetActive(on);
    }
}

/// <summary>Turns its object steadily, for the waiting ring.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = -240;

    /// <summary>
    /// Unscaled time keeps the ring turning while game time is stopped; -240 degrees a second is
    /// one turn in 1.5 s.
    /// </summary>
    protected override void OnUpdate() => Transform.LocalRotation += DegreesPerSecond * GameTime.UnscaledDelta;
}
