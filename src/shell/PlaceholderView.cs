using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// A placeholder scene root that "builds" for a frame and then hides the curtain, as the real scene
/// does once its contents exist; it also gives the keys that place the player in the closed-position record.
/// </summary>
public abstract class PlaceholderScene : Component
{
    protected override void OnStart() => StartRoutine(Ready());

    System.Collections.IEnumerator Ready()
    {
        yield return null;
        LoadPane.Instance?.Hide();
    }

    /// <summary>Scene, pack, picture and whether it came from the begun list, then any further pairs.</summary>
    protected static string[] PlaceKeys(string scene, GameState s, params string[] more)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return new[]
        {
            nameof(ClosedPosition.MainKey.Scene), scene,
            nameof(ClosedPosition.MainKey.PackId), s.CurrTitle.ToString(c),
            nameof(ClosedPosition.MainKey.ImgId), s.CurrIndexImage.ToString(c),
            nameof(ClosedPosition.MainKey.FromBeginPack), s.FromBeginPuzzle.ToString(c),
        }.Concat(more).ToArray();
    }
}

/// <summary>The drawn look of the content placeholders: a backdrop, a header with the scene's title and a card of what comes.</summary>
public static class PlaceholderView
{
    public const float HeaderHeight = 220;

    /// <summary>Builds the view under <paramref name="root"/>; <paramref name="onExit"/>, when given, gets an exit button in the header.</summary>
    public static Canvas Build(GameObject root, string sceneName, string titleTerm, Action? onExit)
    {
        var style = Style.Current;
        var go = new GameObject("Canvas", root.Engine, root.Transform);
        var canvas = (Canvas)go.AddComponent(new Canvas { SortingOrder = ShellViews.SceneOrder });

        Backdrop(go.Transform);

        string title = Extension.Localize(titleTerm);

        // The card of what comes, under the header.
        var card = UiKit.Rect(go.Transform, "Card");
        card.SizeDelta = new Vector2(860, 1000);
        card.AnchoredPosition = new Vector2(0, -110);
        Ui.Shadow(card.Transform, 56, 22);
        UiKit.Image(card.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true).RectTransform.Stretch();
        var preview = UiKit.Rect(card.Transform, "Preview");
        preview.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        preview.Pivot = new Vector2(0.5f, 1);
        preview.SizeDelta = new Vector2(740, 600);
        preview.AnchoredPosition = new Vector2(0, -70);
        Preview(preview, sceneName, style);
        var heading = UiKit.Text(card.Transform, "Title", title, 64, style.Text, TextAlign.MiddleCenter, bold: true);
        heading.GameObject.AddComponent(new I2LocText { key = titleTerm });
        Top(heading.RectTransform, new Vector2(760, 90), -690);
        var hint = UiKit.Text(card.Transform, "Hint", "", 44, style.SubText, TextAlign.UpperCenter, bold: false);
        hint.GameObject.AddComponent(new I2LocText { key = "Others/comingSoon" });
        Top(hint.RectTransform, new Vector2(720, 160), -800);

        // Header over the card: a coloured band with rounded lower corners.
        var header = HeaderBand(go.Transform, style);
        var caption = UiKit.Text(header.Transform, "Title", title, 66, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        caption.GameObject.AddComponent(new I2LocText { key = titleTerm });
        caption.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        caption.RectTransform.Pivot = new Vector2(0.5f, 0);
        caption.RectTransform.SizeDelta = new Vector2(-360, HeaderHeight);
        caption.RectTransform.AnchoredPosition = Vector2.Zero;
        if (onExit != null) HeaderButton(header.Transform, "Exit", ShellArt.ExitIcon, onExit);
        return canvas;
    }

    /// <summary>The scenes' header: a shadowed band in the accent colour, rounded at its lower corners, reaching above the top edge.</summary>
    public static RectTransform HeaderBand(Transform parent, Style style)
    {
        var header = UiKit.Rect(parent, "Header");
        header.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, HeaderHeight + 60);
        header.AnchoredPosition = new Vector2(0, 60);
        Ui.Shadow(header.Transform, 48, 14);
        UiKit.Image(header.Transform, "Band", ShellArt.Rounded(48), style.Accent, sliced: true).RectTransform.Stretch();
        return header;
    }

    /// <summary>
    /// A list scene's inactive root with its window factory, and its canvas over the backdrop:
    /// the scene activates the root once its parts are in place.
    /// </summary>
    public static (GameObject Root, GameObject CanvasGo, Canvas Canvas) SceneRoot(Engine engine, string name)
    {
        var root = new GameObject(name, engine);
        root.SetActive(false);
        root.AddComponent<WindowsStore>();
        var canvasGo = new GameObject("Canvas", engine, root.Transform);
        var canvas = (Canvas)canvasGo.AddComponent(new Canvas { SortingOrder = ShellViews.SceneOrder });
        Backdrop(canvasGo.Transform);
        return (root, canvasGo, canvas);
    }

    /// <summary>The scenes' backdrop: the style's ground colour with a faint pattern of pieces.</summary>
    public static void Backdrop(Transform parent)
    {
        var style = Style.Current;
        var back = UiKit.Image(parent, "Backdrop", null, style.Backdrop);
        back.RectTransform.Stretch();
        back.GameObject.AddComponent(new SetColorImg { _key = "UiBackdrop", _img = back });
        var pattern = UiKit.Rect(parent, "Pattern");
        // Wide enough for a landscape window.
        pattern.SizeDelta = new Vector2(4400, 1920);
        var tile = pattern.GameObject.AddComponent<RawImage>();
        tile.Texture = ShellArt.Pattern;
        tile.UvRect = new Rect(0.3f, 0.1f, 4400 / 520f, 1920 / 520f);
        tile.Color = style.SubText with { A = 0.07f };
        tile.RaycastTarget = false;
    }

    /// <summary>A round icon button at the left end of a header band of <see cref="HeaderHeight"/>.</summary>
    public static Button HeaderButton(Transform header, string name, Sprite icon, Action onClick)
    {
        var rt = UiKit.Rect(header, name);
        rt.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(130, 130);
        rt.AnchoredPosition = new Vector2(44, HeaderHeight / 2);
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, Color.White with { A = 0.22f });
        disc.RectTransform.Stretch();
        var mark = UiKit.Image(disc.Transform, "Icon", icon, Style.Current.ButtonText);
        mark.RectTransform.Stretch(30, 30, 30, 30);
        mark.RaycastTarget = false;
        return Ui.MakeButton(disc.GameObject, onClick);
    }

    static void Top(RectTransform rt, Vector2 size, float y)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>A quiet sketch of what the scene will hold.</summary>
    static void Preview(RectTransform area, string sceneName, Style style)
    {
        var soft = Color.Lerp(style.Backdrop, style.Accent, 0.16f);
        var softer = Color.Lerp(style.Backdrop, style.Accent, 0.08f);
        switch (sceneName)
        {
            case "PackScene":
                // A carousel of pack cards with a play button under the centred one.
                Tile(area, "Left", new Vector2(-300, -40), new Vector2(200, 280), softer);
                Tile(area, "Right", new Vector2(300, -40), new Vector2(200, 280), softer);
                Tile(area, "Centre", new Vector2(0, -10), new Vector2(330, 360), soft);
                Mark(area, new Vector2(0, -190), 150, style.Accent);
                var play = Tile(area, "Play", new Vector2(0, -440), new Vector2(300, 100), style.Positive);
                play.GetComponent<Image>()!.Sprite = ShellArt.Rounded(50);
                var triangle = UiKit.Image(play.Transform, "Icon", ShellArt.PlayIcon, style.ButtonText);
                triangle.RaycastTarget = false;
                triangle.RectTransform.SizeDelta = new Vector2(64, 64);
                break;
            case "MainMenuScene":
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 3; c++)
                        Tile(area, $"Cell{r}{c}", new Vector2((c - 1) * 200, -10 - r * 170), new Vector2(180, 150), (r + c) % 2 == 0 ? soft : softer);
                Mark(area, new Vector2(0, -255), 110, style.Accent);
                break;
            case "GameScene":
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        Mark(area, new Vector2((c - 1.5f) * 165, -120 - r * 165), 170, (r + c) % 2 == 0 ? soft : softer);
                break;
            default:
                Mark(area, new Vector2(0, -270), 400, soft);
                Mark(area, new Vector2(0, -270), 150, style.Accent);
                break;
        }
    }

    static GameObject Tile(RectTransform area, string name, Vector2 topCentre, Vector2 size, Color colour)
    {
        var img = UiKit.Image(area.Transform, name, ShellArt.Rounded(28), colour, sliced: true);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = topCentre;
        return img.GameObject;
    }

    static void Mark(RectTransform area, Vector2 centre, float size, Color colour)
    {
        var img = UiKit.Image(area.Transform, "Piece", ShellArt.PieceIcon, colour);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = centre;
    }
}
