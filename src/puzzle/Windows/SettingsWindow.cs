using Analytics;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The settings window: music and sound switches, the support mail, rating and sharing the game.
/// Opened from the pack list and from the puzzle's settings panel; it closes by its own buttons.
/// </summary>
public sealed class SettingsWindow : CloseWindow, IOverBanner
{
    public const string _path = "Prefabs/Windows/SettingsWindow";

    public Button? _close, _closeBg, _soundBtn, _suportbtn, _rateBtn;
    public ViewBtn? _soundView;
    public Image? _bgSound;
    public Sprite? _bgSoundOn, _bgSoundOff;
    public RectTransform? _size;
    /// <summary>The share-image maker's template; a copy renders the promotional image and removes itself.</summary>
    public Template? _createImg;

    public static SettingsWindow Create() => Orvessa.LoadFromResource.Create<SettingsWindow>(_path);

    protected override void OnCreate()
    {
        _closeBg?.Click.AddListener(CloseWindow);
        _close?.Click.AddListener(CloseWindow);
        _rateBtn?.Click.AddListener(ClickRate);
        _suportbtn?.Click.AddListener(SendSupport);
        _soundBtn?.Click.AddListener(ChangeBgMusic);
        WindowController.Registrate(this, WindowController.typeWindow.neverMind);
        ShowMusic(AudioController.isMusicOn);
        SetViewSound();
    }

    void CloseWindow()
    {
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    void ShowMusic(bool on)
    {
        if (on) _soundView?.Highligted(); else _soundView?.Pressed();
    }

    void ChangeBgMusic()
    {
        bool on = !AudioController.isMusicOn;
        AudioController.SetMusicOn(on);
        ShowMusic(on);
    }

    /// <summary>For a template button: sound effects on or off.</summary>
    public void ChangeSound()
    {
        AudioController.setSoundOn(!AudioController.isSoundOn);
        SetViewSound();
    }

    void SetViewSound()
    {
        if (_bgSound == null) return;
        _bgSound.Sprite = AudioController.isSoundOn ? _bgSoundOn : _bgSoundOff;
        _bgSound.SetNativeSize();
    }

    void SendSupport() => global::Mail.Mail.Send();

    public void ClickRate()
    {
        try
        {
            GooglePlayRate.OpenStorePage();
            LogEvent.Create("ClickRateSetting").Send();
            GameAnalytics.NewDesignEvent("ClickRateSetting");
        }
        finally
        {
            // The player has been to the store page (or tried to): never ask again.
            Rate.SetNotShow();
        }
    }

    /// <summary>For a template button: the promotional image (the share picture with the app's name) and the share text.</summary>
    public void Share()
    {
        var asset = UrlsAsset.LoadAsset();
        if (asset == null) return;
        string text = Extension.Localize(asset.ShareKey) + "\n" + asset.Urls.Get(Urls.keys.Game);
        var sprite = Resources.LoadSprite(asset.ShareImg);
        var maker = (_createImg ?? Resources.LoadTemplate(CreateShareImg.TemplatePath))?.Instantiate<CreateShareImg>();
        if (sprite == null || maker == null)
        {
            Log.Error("share image cannot be made: " + asset.ShareImg);
            if (maker != null) GameObject.Destroy(maker.GameObject);
            return;
        }
        var engine = Engine;
        maker.CrateImg(Extension.Localize(asset.NameApp), sprite, rendered =>
        {
            using var readable = CreateShareImg.ToTexture2D(rendered);
            ShareSheet.Of(engine).Share(text, readable.EncodeToPng(), "Image.png");
        });
    }

    public Rect GetSize() => _size?.WorldRect ?? default;
}
