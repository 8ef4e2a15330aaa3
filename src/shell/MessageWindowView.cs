/*
 * Builds the message window's object: the shared frame and OK button first, then the link helpers
 * on the text label, and last MessageWindow, which receives references to them.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

public static partial class ShellViews
{
    public static GameObject BuildMessageWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("MessageWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var view = WindowView.Build(go, parts, closeButton: false);
        view.AddButton("ok", Extension.Localize("Others/ok"), ShellArt.CheckIcon, Style.Current.Accent);
        view.Fit();

        var link = view.Text.GameObject.AddComponent<TextLink>();
        var clickable = view.Text.GameObject.AddComponent<ClickableText>();
        clickable._text = view.Text;
        link._clicable = clickable;
        // Links start off; MessageWindow.Ini turns both helpers on when its caller says the
        // message has links.
        link.Enabled = false;
        clickable.Enabled = false;
        go.AddComponent(new MessageWindow { _parts = parts, _textLink = link, _clikableText = clickable });
        go.SetActive(true);
        return go;
    }
}
