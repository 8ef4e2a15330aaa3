/*
 * Builds the hint's interface and connects it to the game. Register enters the window and sparkle
 * builders under their resource paths, and has to run before Attach, which loads the sparkles by
 * path. BuildButton makes the corner button and leaves it and its counter in the layout. Attach
 * then puts a GlowCreator and a HelpFindPart on the board's object, and the latter hooks itself to
 * the button when it starts.
 */
using System.Numerics;
using GameScene;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>
/// The hint's scene pieces: the hint button with its badge in the top-left corner beside the back
/// and tray buttons, the hint window's template, the glow's look and the sparkles' template, and the hint
/// component fitted to a board once it exists.
/// </summary>
public static class HintViews
{
    public const string TitleTerm = "Windows/hintTitle", TextTerm = "Windows/hintText", WatchTerm = "Windows/hintWatch", MiniGameTerm = "Windows/hintMiniGame";
    /// <summary>
    /// Used both to register the template and to load it in Attach, so the two cannot drift apart.
    /// </summary>
    public const string StarsPath = "Prefabs/Effects/HintStars";
    /// <summary>
    /// Layout sizes of the window; Face equals the 220 pixels at which HintArt.WatchFace is baked.
    /// </summary>
    const float Width = 900, Height = 1060, Face = 220;

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(RewardedWnd._path, (e, parent) => BuildWindow(e, parent));
        engine.Resources.RegisterTemplate(StarsPath, (e, parent) => BuildStars(e, parent));
    }

    /// <summary>The hint button with its badge; the hint itself is fitted once the board exists.</summary>
    public static Button BuildButton(Transform canvas, GameSceneLayout layout)
    {
        var style = Style.Current;
        // The click does nothing at first: HelpFindPart.OnStart adds the real listener to the
        // button passed to Attach, so earlier presses have no effect.
        var rt = GameSceneLayout.CornerButton(canvas, "HintBtn", HintArt.BulbIcon, left: true, static () => { }, slot: 2);
        // The Button component sits on the Disc child, not on the root that CornerButton returns,
        // so the child's name must stay in step with that method.
        var disc = rt.Transform.Find("Disc")!;
        var button = disc.GameObject.GetComponent<Button>()!;
        var badge = UiKit.Rect(rt.Transform, "Count", new Vector2(64, 64), Vector2.One, Vector2.One, new Vector2(6, 6));
        var back = UiKit.Image(badge.Transform, "Back", ShellArt.Circle, style.Negative);
        back.RectTransform.Stretch();
        // The badge overlaps the button, so neither its disc nor its text may catch touches meant
        // for it.
        back.RaycastTarget = false;
        var text = UiKit.Text(badge.Transform, "Text", "", 38, Color.White, TextAlign.MiddleCenter, bold: true);
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        var tip = rt.GameObject.AddComponent(new TipCountBtn { _countPane = badge.GameObject, _countTipsText = text });
        layout._hintBtn = button;
        layout._tipBtn = (TipCountBtn)tip;
        return button;
    }

    /// <summary>Puts the hint and its glow on the board.</summary>
    public static HelpFindPart Attach(GameSceneController ctl, PuzzleBoardBuilder board, Button? button, TipCountBtn? tip)
    {
        var root = board.Board.GameObject;
        // Created first because HelpFindPart takes it as a reference. Both sit on the board's
        // object and go with it, at which point HelpFindPart drops its event subscriptions.
        var glow = (GlowCreator)root.AddComponent(new GlowCreator
        {
            _glow = new[] { HintArt.FlatGlow, HintArt.KnobGlow, HintArt.KnobGlow },
            _angle = HintArt.CornerGlow,
            _topMaterial = TopMaterial(),
            _particlePref = Resources.LoadTemplate(StarsPath),
        });
        // The button and tip may be null: without a button no click is hooked up but StartHelp
        // still works, and without a tip a click starts the hint directly.
        return (HelpFindPart)root.AddComponent(new HelpFindPart
        {
            puzzleController = board.Board, _puzzleController = board.Board, _revardButton = button, _glowCrteator = glow,
            _zoomScene = board.Zoom, _zoomingTouch = board.Pinch, _gameSceneController = ctl, _mixAnim = board.MixAnim,
            _tipBtn = tip, _menuPane = ctl._settingAnim, _piecePane = ctl._piecePaneContr?._scroll,
        });
    }

    /// <summary>The bright copy's material: the glow shader's rim and face, its halo reaching a few texels out.</summary>
    public static Material TopMaterial()
    {
        var m = new Material(GlowShader.Name) { Name = "hint top" };
        m.SetFloat(GlowShader.ReachProperty, 10);
        m.SetFloat(GlowShader.FaceProperty, 0.22f);
        // Begins as the unit square; GlowCreator gives its own copy of the material the piece's
        // sprite through GlowShader.SetSprite.
        m.SetVector(GlowShader.RectProperty, new Vector4(0, 0, 1, 1));
        return m;
    }

    /// <summary>The sparkles over the hinted piece.</summary>
    public static Template Stars => new(StarsPath, BuildStars);

    /// <summary>
    /// The particle system and ScaleParticleStars must both sit on the root object, where
    /// GlowCreator looks for them after instantiating, to set the sorting layer and the piece to
    /// scale by.
    /// </summary>
    static GameObject BuildStars(Engine engine, Transform? parent)
    {
        var go = new GameObject("HintStars", engine, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = HintArt.Star;
        ps.Shape = EmitterShape.Circle;
        ps.Radius = 1.1f;
        ps.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.StartSpeed = new MinMax(0.05f, 0.25f);
        ps.StartSize = new MinMax(0.12f, 0.3f);
        ps.AngularVelocity = new MinMax(-90, 90);
        // With lifetimes of 0.6 to 1.2 seconds, 0.9 on average, nine a second keeps about eight
        // sparkles alive at once.
        ps.RateOverTime = 9;
        ps.StartColor = Color.FromHex("#FFF6C8");
        // Each sparkle starts at a fifth of its size, is full at 30 percent of its life and
        // shrinks to nothing, while the alpha below also begins and ends at 0, so none pops in or
        // out.
        ps.SizeOverLifetime = new Curve((0, 0.2f), (0.3f, 1), (1, 0));
        ps.ColorOverLifetime = new Gradient((0, Color.White with { A = 0 }), (0.25f, Color.White), (1, Color.White with { A = 0 }));
        go.AddComponent(new ScaleParticleStars { _particle = ps });
        return go;
    }

    static GameObject BuildWindow(Engine engine, Transform? parent)
    {
        var go = new GameObject("RewardedWnd", engine, parent);
        // Kept inactive while it is assembled, so that the components come to life only at the
        // final SetActive, with their references and listeners in place.
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), null);
        var box = frame.Box;
        var close = WindowLook.CloseButton(box);

        var text = UiKit.Text(box.Transform, "Text", Extension.Localize(TextTerm), 44, style.SubText, TextAlign.MiddleCenter);
        WindowLook.Top(text.RectTransform, 170, 170, 90);

        var watch = UiKit.Rect(box.Transform, "Watch", new Vector2(420, 330), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -370));
        var face = UiKit.Image(watch.Transform, "Face", HintArt.WatchFace(true), Color.White);
        face.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The anchor is the block's top edge, so lowering the centre by half the face, 110, sets
        // the face flush with the top.
        face.RectTransform.AnchoredPosition = new Vector2(0, -Face / 2);
        face.RectTransform.SizeDelta = new Vector2(Face, Face);
        var caption = UiKit.Text(watch.Transform, "Caption", Extension.Localize(WatchTerm), 50, style.Text, TextAlign.MiddleCenter, bold: true);
        caption.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        caption.RectTransform.Pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so 0 adds nothing to it. The face's 220 and the
        // caption's 80 leave a gap of 30 in the 330 high block.
        caption.RectTransform.SizeDelta = new Vector2(0, 80);
        var watchBtn = Ui.MakeButton(watch.GameObject, static () => { });
        watchBtn.PressedScale = 0.95f;
        var view = watch.GameObject.AddComponent<ViewBtn>();
        // The bright face is the highlighted state and the grey one the pressed state, both fitted
        // to the size of the image they replace.
        view._group = new[] { new ViewBtn.Entry { highligted = WindowArt.AtSize(HintArt.WatchFace(true), Face), pressed = WindowArt.AtSize(HintArt.WatchFace(false), Face), image = face } };

        var mini = Ui.PillButton(box.Transform, "MiniGame", Extension.Localize(MiniGameTerm), ShellArt.PlayIcon, style.Accent, style.ButtonText, static () => { });
        mini.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        mini.Pivot = new Vector2(0.5f, 0);
        mini.SizeDelta = new Vector2(560, 132);
        // Covers 80 to 212 above the bottom edge, which is 848 to 980 from the top of a 1060 high
        // box, clear of the watch block that ends at 700.
        mini.AnchoredPosition = new Vector2(0, 80);

        var window = new RewardedWnd { _bg = box, _closeBtn = close, _watchAdsBtn = watchBtn, _viewBtn = view };
        go.AddComponent(window);
        // Wired here rather than in the PillButton call because the window whose method it runs
        // does not exist until now.
        mini.GameObject.GetComponent<Button>()!.Click.AddListener(window.OpenMiniGame);
        go.SetActive(true);
        return go;
    }
}
