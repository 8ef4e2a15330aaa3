using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The first tutorial screen: how pieces are moved, joined, zoomed and turned. Its button opens the
/// second screen, which points at the scene's corner buttons. Offered at the first two games.
/// </summary>
public sealed class TutorialWindow : Component
{
    public const string _path = "Prefabs/Windows/Tutorial";
    public const string NEED_SHOW_TUTOR = "NeedShowTutorial", NEED_SHOW_TUTOR2 = "NeedShowTutorial2";

    public Button? _clickBtn;
    public Template? _tutorialInfoWnd;
    public OpenSettingsAnim? _setting;
    public Action? OnClose;
    bool _closed;

    /// <summary>Whether to offer the tutorial now; each read counts as an offer.</summary>
    public static bool IsNeedShow()
    {
        int v = Prefs.GetInt(NEED_SHOW_TUTOR, 2);
        if (v == 2)
        {
            Prefs.SetInt(NEED_SHOW_TUTOR, 3);
            return true;
        }
        if (v == 3)
        {
            Prefs.SetInt(NEED_SHOW_TUTOR, 1);
            Prefs.SetInt(NEED_SHOW_TUTOR2, 1);
            return true;
        }
        if (Prefs.GetInt(NEED_SHOW_TUTOR2, 0) == 1) return false;
        Prefs.SetInt(NEED_SHOW_TUTOR2, 1);
        return true;
    }

    protected override void OnCreate() => _clickBtn?.Click.AddListener(Close);

    public void Ini(OpenSettingsAnim? settingsPanel, Action? callback)
    {
        _setting = settingsPanel;
        OnClose = callback;
    }

    void Close()
    {
        if (_closed) return;
        _closed = true;
        var info = (_tutorialInfoWnd ?? Resources.LoadTemplate(TutorialInfoWindow._path))?.Instantiate<TutorialInfoWindow>();
        if (info != null) info.Ini(_setting, OnClose);
        else OnClose?.Invoke();
        GameObject.Destroy(GameObject);
    }
}

/// <summary>
/// The second tutorial screen: opens the settings panel and, once it stands open, shows what the
/// corner buttons do. Its button closes the panel again; a release anywhere else leaves it open.
/// </summary>
public sealed class TutorialInfoWindow : Component
{
    public const string _path = "Prefabs/Windows/TutorialInfo";

    public GameObject[] _alltext = Array.Empty<GameObject>();
    public Button? _tutorClickBtn;
    public OpenSettingsAnim? _setting;
    public Action? OnClose;
    bool _isOpen, _waitClickTutor, _closed, _released;

    public void Ini(OpenSettingsAnim? settingsPanel, Action? callback)
    {
        _setting = settingsPanel;
        OnClose = callback;
        _setting?.OpenAnim(true);
    }

    protected override void OnStart()
    {
        Active(false);
        GameObject.SetActive(true);
        _tutorClickBtn?.Click.AddListener(OnClickAtTutor);
    }

    void Active(bool v)
    {
        foreach (var t in _alltext) t.SetActive(v);
        _waitClickTutor = true;
    }

    protected override void OnUpdate()
    {
        if (!_isOpen && (_setting == null || _setting.IsOpen))
        {
            _isOpen = true;
            Active(true);
        }
        // A release closes at the next frame, so that a release on the button is the button's click.
        if (_released) OnClickAtSetting();
        else if (_waitClickTutor && Input.GetMouseButtonUp(0)) _released = true;
    }

    void OnClickAtSetting() => Finish();

    void OnClickAtTutor()
    {
        if (_closed) return;
        _setting?.OpenAnim(false);
        Finish();
    }

    // The button's click is also a release: whichever comes first closes, once.
    void Finish()
    {
        if (_closed) return;
        _closed = true;
        GameObject.Destroy(GameObject);
        OnClose?.Invoke();
    }
}
