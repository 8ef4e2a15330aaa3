/*
 * Builds the consent explanation window in code and registers that builder under GDPRWnd's path,
 * so loading the template by path reaches it.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>Builds the explanatory window before the consent form ("Prefabs/Windows/GDPRWnd").</summary>
public static class GDPRWndView
{
    public const string TitleTerm = "GDPRWnd/title", TextTerm = "GDPRWnd/text", NextTerm = "GDPRWnd/next";

    public static void Register(Engine engine) => engine.Resources.RegisterTemplate(GDPRWnd._path, (e, parent) => Build(e, parent));

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var go = new GameObject("GDPRWnd", engine, parent);
        // Stays inactive until its children and component are in place.
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(900, 720), Extension.Localize(TitleTerm), null);
        var text = UiKit.Text(frame.Box.Transform, "Text", Extension.Localize(TextTerm), 44, style.SubText, TextAlign.MiddleCenter);
        text.Wrap = true;
        WindowLook.Top(text.RectTransform, 190, 300, 80);
        // The click action is empty because GDPRWnd adds the closing listener and Show adds the
        // caller's callback.
        var next = Ui.PillButton(frame.Box.Transform, "Next", Extension.Localize(NextTerm), ShellArt.CheckIcon, style.Accent, style.ButtonText, static () => { });
        next.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        next.Pivot = new Vector2(0.5f, 0);
        next.SizeDelta = new Vector2(560, 132);
        // With anchor and pivot at the bottom centre, the button's lower edge sits 70 units above
        // the frame's.
        next.AnchoredPosition = new Vector2(0, 70);
        // The button is assigned before AddComponent because GDPRWnd.OnCreate skips its closing
        // listener when _nextBtn is null.
        go.AddComponent(new GDPRWnd { _nextBtn = next.GameObject.GetComponent<Button>() });
        go.SetActive(true);
        return go;
    }
}
