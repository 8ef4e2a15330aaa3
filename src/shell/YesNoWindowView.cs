/*
 * Assembles the yes/no question window in code: frame, text and two buttons first, then the
 * YesNoWindow component, whose OnCreate binds handlers to those buttons by name.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

public static partial class ShellViews
{
    public static GameObject BuildYesNoWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("YesNowWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var view = WindowView.Build(go, parts, closeButton: true);
        view.Text.Alignment = TextAlign.MiddleCenter;
        var style = Style.Current;
        view.AddButton("no", Extension.Localize("Others/no"), ShellArt.CrossIcon, style.SubText);
        view.AddButton("yes", Extension.Localize("Others/yes"), ShellArt.CheckIcon, style.Accent);
        view.Fit();
        var colors = go.AddComponent<ExitBtnColors>();
        colors.Yes = style.Negative;
        colors.No = style.Positive;
        // Both references are set in the initializer, so the ??= lookups in OnCreate keep them.
        go.AddComponent(new YesNoWindow { _parts = parts, _exitBtnsColor = colors });
        go.SetActive(true);
        return go;
    }
}
