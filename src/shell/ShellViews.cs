using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Builds the shell's template objects: behaviour first, then their drawn view.</summary>
public static class ShellViews
{
    public static GameObject BuildLoadPane(Engine engine, Transform? parent)
    {
        var go = new GameObject("LoadPane", engine, parent);
        var events = go.AddComponent<EndAnimationListerner>();
        var anim = go.AddComponent<CurtainAnimator>();
        anim.Events = events;
        var pane = new LoadPane { _anim = anim, _endAnim = events };
        go.AddComponent(pane);
        return go;
    }

    public static GameObject BuildMessageWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("MessageWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var link = go.AddComponent<TextLink>();
        var clickable = go.AddComponent<ClickableText>();
        link._clicable = clickable;
        link.Enabled = false;
        clickable.Enabled = false;
        go.AddComponent(new MessageWindow { _parts = parts, _textLink = link, _clikableText = clickable });
        go.SetActive(true);
        return go;
    }

    public static GameObject BuildYesNoWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("YesNowWindow", engine, parent);
        go.SetActive(false);
        var parts = go.AddComponent<WindowParts>();
        var colors = go.AddComponent<ExitBtnColors>();
        go.AddComponent(new YesNoWindow { _parts = parts, _exitBtnsColor = colors });
        go.SetActive(true);
        return go;
    }

    public static GameObject BuildToast(Engine engine, Transform? parent)
    {
        var go = new GameObject("Toas", engine, parent);
        go.AddComponent<Orvessa.Toast.ToastMessage>();
        return go;
    }
}

/// <summary>The drawn look of the content placeholders: a backdrop and a title.</summary>
public static class PlaceholderView
{
    public static void Build(GameObject root, string sceneName, string title, bool showExit)
    {
    }
}
