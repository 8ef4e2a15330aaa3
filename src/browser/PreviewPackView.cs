/*
 * Builds the window's object tree in code and hands its parts to a PreviewPackController. Register
 * offers Build as the template under the controller's path, and the controller's Create also calls
 * Build directly when it finds no template. The grid starts empty: the controller adds the picture
 * places under Content, and the layout components set here arrange them and give the scrolling
 * height.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>The template "Prefabs/Windows/PreviewPack": a dimmed screen, a panel with the pack's name and a scrolling grid of picture places.</summary>
public static class PreviewPackView
{
    /// <summary>
    /// Cells of 368 by 276 keep the 4 to 3 shape of the controller's 256 by 192 tiles; a row takes
    /// 2 x 368 + 32 + 2 x 24 = 816 of the 960 width.
    /// </summary>
    const float Width = 960, Height = 1500, Pad = 48, Top = 170, CellW = 368, CellH = 276, Gap = 32;

    public static void Register(Engine engine) => engine.Resources.RegisterTemplate(PreviewPackController.Path, Build);

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var root = new GameObject("PreviewPack", engine);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.AddComponent<RectTransform>();
        root.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder });

        var bg = UiKit.Image(root.Transform, "Background", null, style.Overlay);
        bg.RectTransform.Stretch();
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.Transition = Transition.None;

        var box = UiKit.Rect(root.Transform, "Window", new Vector2(Width, Height));
        Ui.Shadow(box.Transform, 56, 20);
        var panel = UiKit.Image(box.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true);
        panel.RectTransform.Stretch();

        var header = UiKit.Text(box.Transform, "Header", "", 58, style.Text, TextAlign.MiddleCenter, bold: true);
        header.RaycastTarget = false;
        header.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Stretched across the window less 260, the header is 700 wide with 130 free on each side.
        header.RectTransform.SizeDelta = new Vector2(-260, 120);
        header.RectTransform.AnchoredPosition = new Vector2(0, -36);

        var viewport = UiKit.Rect(box.Transform, "Viewport");
        viewport.Stretch(Pad, Pad, Pad + 30, Top);
        UiKit.Image(viewport.Transform, "Well", ShellArt.Rounded(36), Color.Lerp(style.Panel, style.Backdrop, 0.8f), sliced: true).RectTransform.Stretch();
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiKit.Rect(viewport.Transform, "Content", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Pinned to the top edge with its pivot there, so added rows make the content grow
        // downwards.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellW, CellH);
        grid.Spacing = new Vector2(Gap);
        grid.Padding = new Padding(24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAlign.UpperCenter;
        // Four rows need 4 x 276 + 3 x 32 + 48 = 1248 and still fit the viewport; a fifth makes
        // 1556, and the controller then shows the slider.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Viewport = viewport; scroll.Horizontal = false;

        var track = UiKit.Image(box.Transform, "Slider", ShellArt.Rounded(10), Color.Lerp(style.Panel, style.SubText, 0.25f), sliced: true);
        track.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        track.RectTransform.Pivot = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(20, -(Top + Pad));
        // The track is 1500 - 218 = 1282 high; moving its centre down by 61 leaves 170 above and
        // 48 below.
        track.RectTransform.AnchoredPosition = new Vector2(-22, -(Top - Pad) / 2);
        var slider = track.GameObject.AddComponent<Slider>();
        // Value 1 is the top, as in the scroll's normalized position, so the controller copies
        // values between them unchanged.
        slider.Direction = SliderDirection.BottomToTop;
        var handleArea = UiKit.Rect(track.Transform, "HandleArea");
        handleArea.Stretch(0, 40, 0, 40);
        var handle = UiKit.Image(handleArea.Transform, "Handle", ShellArt.Rounded(10), style.Accent, sliced: true);
        handle.RaycastTarget = false;
        handle.RectTransform.SizeDelta = new Vector2(0, 80);
        slider.HandleRect = handle.RectTransform;

        // The action is empty because the controller adds its own Close listener in OnCreate.
        var close = Ui.CloseButton(box, () => { });

        root.AddComponent(new PreviewPackController
        {
            _scroll = scroll, _slider = slider, _header = header, _contant = content, _size = box,
            _closeBtn = close, _closeBg = bgButton,
        });
        return root;
    }
}
