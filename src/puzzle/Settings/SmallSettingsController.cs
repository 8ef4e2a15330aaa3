/*
 * Drives the corner panel's buttons and keeps their looks in step with what they control.
 * SmallSettingsController wires everything in OnCreate and restores the remembered board lock
 * there; afterwards clicks and the events of the chooser and the picture do the work. Closing the
 * panel goes through RaiseHide before the closing animation, which puts the chooser away as well.
 * TutorialBtn and BgSoundBtn are small separate components, each handling one button.
 */
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;
using Orvessa.Toast;

namespace Jigsaw.Puzzle;

/// <summary>A pane that tells when it is put away.</summary>
public class HidePane : Component
{
    public event Action<HidePane>? OnHide;
    /// <summary>
    /// C# lets only the declaring class raise an event, so subclasses go through this method.
    /// </summary>
    protected void RaiseHide() => OnHide?.Invoke(this);
}

/// <summary>
/// The puzzle's corner panel: the settings window, the background chooser, the reference picture,
/// the board lock and the tutorial. The lock keeps the board from panning and is remembered.
/// </summary>
public sealed class SmallSettingsController : HidePane
{
    public const string settingName = "Prefabs/Windows/SettingsWindow";
    public const string BlockKey = "blockBtnState";
    public const string LockedTerm = "Others/SceneLocked", UnlockedTerm = "Others/SceneUnLocked";
    const float ToastOffset = 63, ToastSeconds = 1;

    public OpenSettingsAnim? _openSettings;
    public Button? _button, _paneBtn, _menuBtn;
    public Button? _changeBg;
    public ViewBtn? _changeBgView;
    public ChangeBgPane? _bgsPane;
    public BigImageWndContr? _bigImg;
    public ViewBtn? _bigImgBtn;
    public Button? _blockBgBtn;
    public ViewBtn? _blockBgView;
    public MoveCamera? _cameraZone;

    /// <summary>
    /// Each reference may be null, and its wiring is then skipped, so the panel also works with
    /// some of its parts absent.
    /// </summary>
    protected override void OnCreate()
    {
        _button?.Click.AddListener(Toggle);
        _changeBg?.Click.AddListener(ClickBg);
        // The controller listens to its own event, so both ways of closing, Toggle and
        // CloseSettinsPane, put the chooser away through one handler.
        OnHide += HideSubPanes;
        _menuBtn?.Click.AddListener(ClickMenu);
        if (_bigImg != null) _bigImg.OnActive += BigImageShown;
        if (_bgsPane != null)
        {
            // The chooser can also close without a click on its button; following its focus events
            // keeps the button's look right in that case.
            _bgsPane.OnLostFocus += () => _changeBgView?.Highligted();
            _bgsPane.OnGetFocus += () => _changeBgView?.Pressed();
        }
        _blockBgBtn?.Click.AddListener(ClickBlock);
        _paneBtn?.Click.AddListener(CloseSettinsPane);

        // A first run starts locked: the missing key is stored as 1, and the branch below then
        // presses the button and stops the board's panning.
        if (!Prefs.HasKey(BlockKey)) Prefs.SetInt(BlockKey, 1);
        if (Prefs.GetInt(BlockKey, 1) == 1)
        {
            if (_blockBgView != null) { _blockBgView.IsPressed = true; _blockBgView.Pressed(); }
            if (_cameraZone != null) _cameraZone.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        // The picture is a separate object whose event would otherwise keep calling this destroyed
        // component.
        if (_bigImg != null) _bigImg.OnActive -= BigImageShown;
    }

    protected override void OnStart() => _openSettings?.Open(false);

    /// <summary>
    /// Reads the lock button's flag, not the stored preference; without a lock view the answer is
    /// false.
    /// </summary>
    public bool IsLocked => _blockBgView?.IsPressed ?? false;

    void Toggle()
    {
        if (_openSettings == null) return;
        // The state is read before anything changes, because the hide event must be raised when
        // closing and not when opening.
        bool open = _openSettings.IsOpen;
        if (open) RaiseHide();
        _openSettings.OpenAnim(!open);
    }

    void HideSubPanes(HidePane _)
    {
        _bgsPane?.Show(false);
        _changeBgView?.Highligted();
    }

    void ClickMenu()
    {
        Orvessa.LoadFromResource.Create<SettingsWindow>(settingName);
        LogEvent.Create("OpenGameSettingInGS").Send();
        GameAnalytics.NewDesignEvent("OpenGameSettingInGS");
    }

    void ClickBg()
    {
        if (_bgsPane == null) return;
        // Read before Show changes it. Only opening is logged; closing just restores the button's
        // look.
        bool shown = _bgsPane.IsShown;
        if (shown) _changeBgView?.Highligted();
        else
        {
            LogEvent.Create("ChangeBgClick").Send();
            GameAnalytics.NewDesignEvent("ChangeBgClick");
            _changeBgView?.Pressed();
        }
        _bgsPane.Show(!shown);
    }

    /// <summary>
    /// Called by the picture's own event, so the button follows the picture however it was opened
    /// or closed.
    /// </summary>
    void BigImageShown(bool shown)
    {
        if (shown)
        {
            LogEvent.Create("OpenHelpImg").Send();
            GameAnalytics.NewDesignEvent("OpenHelpImg");
            _bigImgBtn?.Pressed();
        }
        else _bigImgBtn?.Highligted();
    }

    /// <summary>
    /// IsPressed means locked. A click while locked clears the flag, enables panning, picks the
    /// unlocked text and stores 0; the next click does the reverse and stores 1.
    /// </summary>
    void ClickBlock()
    {
        if (_blockBgView == null) return;
        string text;
        if (_blockBgView.IsPressed)
        {
            _blockBgView.IsPressed = false;
            _blockBgView.Highligted();
            if (_cameraZone != null) _cameraZone.Enabled = true;
            text = UnlockedTerm;
        }
        else
        {
            _blockBgView.IsPressed = true;
            _blockBgView.Pressed();
            if (_cameraZone != null) _cameraZone.Enabled = false;
            text = LockedTerm;
        }
        CloseSettinsPane();
        ToastMessage.Create().Show(Extension.Localize(text), ToastOffset, ToastSeconds, true);
        // Must come after the flip above, as it saves the new state for OnCreate to restore.
        Prefs.SetInt(BlockKey, _blockBgView.IsPressed ? 1 : 0);
    }

    public void CloseSettinsPane()
    {
        // Leaving early when the panel is already closed keeps the hide event from being raised
        // with nothing to hide.
        if (_openSettings == null || !_openSettings.IsOpen) return;
        RaiseHide();
        _openSettings.OpenAnim(false);
    }
}

/// <summary>The panel's tutorial button: hidden while the tutorial shows.</summary>
public sealed class TutorialBtn : Component
{
    public Button? _btn;
    public GameSceneController? _gameScene;

    protected override void OnCreate() => _btn?.Click.AddListener(Click);

    void Click()
    {
        _btn?.GameObject.SetActive(false);
        // The callback may run after the scene is gone, hence the check for a destroyed button.
        // While the button is hidden its place in the column stays empty, since items are
        // positioned by fixed index.
        _gameScene?.ShowTutorial(() => { if (_btn != null && !_btn.IsDestroyed) _btn.GameObject.SetActive(true); });
        LogEvent.Create("ClickTutorialBtn").Send();
        GameAnalytics.NewDesignEvent("ClickTutorialBtn");
    }
}

/// <summary>A music switch: its highlighted look while music plays, pressed while it is off.</summary>
public sealed class BgSoundBtn : Component
{
    public Button? _btn;
    public ViewBtn? _view;

    protected override void OnStart()
    {
        _btn?.Click.AddListener(Click);
        Show();
    }

    void Click()
    {
        // Flips the shared audio setting, and Show then reads it back, so the look comes from the
        // setting and not from a copy kept here.
        AudioController.SetMusicOn(!AudioController.isMusicOn);
        Show();
    }

    void Show()
    {
        if (AudioController.isMusicOn) _view?.Highligted(); else _view?.Pressed();
    }
}
