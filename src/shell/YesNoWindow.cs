using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// A question with yes, no and close buttons. Every button closes the window and reports exactly
/// one answer through <see cref="OnClick"/> (true for yes); the background counts as no.
/// </summary>
public sealed class YesNoWindow : CloseWindow, IOverBanner
{
    public static readonly string _pathPref = "Prefabs/Windows/YesNowWindow";

    public WindowParts? _parts;
    public ExitBtnColors? _exitBtnsColor;
    string _text = "";
    bool _answered;

    public event Action<bool>? OnClick;

    public string Text => _text;

    public static YesNoWindow Create() => Orvessa.LoadFromResource.Create<YesNoWindow>(_pathPref);

    protected override void OnCreate()
    {
        _parts ??= GetComponent<WindowParts>();
        _exitBtnsColor ??= GetComponent<ExitBtnColors>();
        // Destruction takes effect at the end of the frame, after the answer.
        _parts?.Bind("background", DestrowWindow);
        _parts?.Bind("yes", DestrowWindow);
        _parts?.Bind("no", DestrowWindow);
        _parts?.Bind("yes", () => Answer(true));
        _parts?.Bind("no", () => Answer(false));
        _parts?.Bind("close", DestrowWindow);
        _parts?.Bind("close", () => Answer(false));
        _parts?.Bind("background", () => Answer(false));
        WindowController.Registrate(this, WindowController.typeWindow.message);
    }

    // Two presses in one frame (or a press after the window began to close) must not answer twice.
    void Answer(bool yes)
    {
        if (_answered) return;
        _answered = true;
        OnClick?.Invoke(yes);
    }

    public void SetText(string text)
    {
        _text = text;
        _parts?.SetText(text);
    }

    public void SetYesAsGreen() => _parts?.SetButtonColor("yes", Style.Current.Positive);

    public void SetExitView()
    {
        var colors = _exitBtnsColor ?? new ExitBtnColors();
        _parts?.SetButtonColor("yes", colors.Yes);
        _parts?.SetButtonColor("no", colors.No);
    }

    public void DestrowWindow() => GameObject.Destroy(GameObject);

    public Rect GetSize() => _parts?.FrameRect() ?? default;
}

/// <summary>The exit confirmation's button colours.</summary>
public sealed class ExitBtnColors : Component
{
    public Color Yes = Color.FromHex("#E0614F");
    public Color No = Color.FromHex("#6BAF3A");
}
