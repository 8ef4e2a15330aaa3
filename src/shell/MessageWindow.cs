/*
 * Shows one message and reports its confirmation. Create instantiates the template, and OnCreate
 * registers the window and binds both presses to OnClick; the caller then subscribes to OnClickOk
 * and calls Ini with the text. OnClick raises the event and destroys the window, while Close
 * destroys it without raising the event.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// A short message with one button; the full-screen background acts as the button too. Callers
/// pass texts already localised; <see cref="Ini"/> can turn link tags into tappable links.
/// </summary>
public sealed class MessageWindow : CloseWindow, IOverBanner
{
    public static readonly string _path = "Prefabs/Windows/MessageWindow";

    public WindowParts? _parts;
    public ClickableText? _clikableText;
    public TextLink? _textLink;
    string _message = "";
    bool _centered;

    public event Action? OnClickOk;

    public string Text => _message;
    public bool IsCentered => _centered;

    public static MessageWindow Create() => Orvessa.LoadFromResource.Create<MessageWindow>(_path);

    protected override void OnCreate()
    {
        WindowController.Registrate(this, WindowController.typeWindow.message);
        _parts ??= GetComponent<WindowParts>();
        _parts?.Bind("ok", OnClick);
        _parts?.Bind("background", OnClick);
    }

    public void Ini(string message, bool center, bool existLink)
    {
        if (center) Center();
        // Links need both helper components; if either is missing, the message is shown as passed,
        // tags included.
        if (existLink && _textLink != null && _clikableText != null)
        {
            SetText(_textLink.ChangeStyle(message));
            _clikableText.Enabled = true;
            _textLink.Enabled = true;
        }
        else SetText(message);
    }

    public void Center()
    {
        _centered = true;
        _parts?.CenterText();
    }

    public void SetText(string message)
    {
        _message = message;
        _parts?.SetText(message);
        // Keeps the tag-free copy in step with the shown text.
        if (_clikableText != null) _clikableText._notRichtext = ClickableText.StripTags(message);
    }

    public void OnClick()
    {
        OnClickOk?.Invoke();
        GameObject.Destroy(GameObject);
    }

    public void Close() => GameObject.Destroy(GameObject);

    /// <summary>
    /// Without parts the result is an all-zero rectangle.
    /// </summary>
    public Rect GetSize() => _parts?.FrameRect() ?? default;
}
