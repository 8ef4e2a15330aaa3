/*
 * Builds the object tree that toasts are copied from: a canvas with a bottom-anchored frame, a
 * back image and a label, driven by a ToastMessage on the root.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

public static partial class ShellViews
{
    public static GameObject BuildToast(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var go = new GameObject("Toas", engine, parent);
        go.SetActive(false);
        go.AddComponent(new Canvas { SortingOrder = ToastOrder });
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var frame = UiKit.Rect(go.Transform, "Frame");
        frame.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // With anchor and pivot both at the bottom centre, the Y position is the frame's height
        // above the bottom edge; ToastMessage.Show later replaces the 63 with its bottomOffset.
        frame.Pivot = new Vector2(0.5f, 0);
        frame.SizeDelta = new Vector2(260, 104);
        frame.AnchoredPosition = new Vector2(0, 63);
        Ui.Shadow(frame.Transform, 40, 8);
        UiKit.Image(frame.Transform, "Back", ShellArt.Rounded(40), style.Toast, sliced: true).RectTransform.Stretch();
        var text = UiKit.Text(frame.Transform, "Text", "", 40, Color.White, TextAlign.MiddleCenter, bold: false);
        text.RectTransform.SizeDelta = new Vector2(208, 56);

        // The fields are set before the component is attached, so OnCreate can measure the real
        // label and frame.
        go.AddComponent(new Orvessa.Toast.ToastMessage { _message = text, _messageRect = frame, _layout = group, _minWidht = 160, _maxWidth = 820 });
        go.SetActive(true);
        return go;
    }
}
