/*
 * Builds the finish's object trees in code and registers them as templates under resource paths,
 * to be loaded and instantiated by path like prefabs. Register has to run before those paths are
 * loaded, and the overlay's builder itself loads the burst and share-image templates to leave them
 * on its ExplosionController. The builders create views with their starting values and hand the
 * references over through the fields of ExplosionController or CreateShareImg. Two small
 * components then work by themselves every frame: one sizes the bursts' camera, the other sways
 * the arrow.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>The finish's templates: the overlay, one confetti burst, and the promotional share image.</summary>
public static class FinishViews
{
    /// <summary>
    /// Register stores the burst under this path and BuildOverlay loads it back by the same
    /// constant; if the two differed, the overlay would have no burst to play.
    /// </summary>
    public const string BurstPath = "Prefabs/Finish/Explosion";
    public const string CupTitleTerm = "Others/finishWellDone";
    public const string ContinueTerm = "Others/finishTapToContinue";
    /// <summary>Over the puzzle scene's buttons, under the windows.</summary>
    public const int OverlayOrder = ShellViews.WindowOrder - 50;
    /// <summary>Where the bursts' camera looks: far from the board, so the board's camera never draws them.</summary>
    public static readonly Vector3 Stage = new(-20000, 20000, -10);
    /// <summary>The bursts' camera shows this many pixels per world unit (a unit is a burst step).</summary>
    public const float BurstPixelsPerUnit = 120;
    /// <summary>
    /// The share image is a square of ShareSize pixels. ShareBand is the height reserved at its
    /// bottom: the coloured band fills 260 of the 300, and the other 40 stay as a gap under the
    /// picture.
    /// </summary>
    public const int ShareSize = 1080, ShareBand = 300;

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(ExplosionController.TemplatePath, (e, parent) => BuildOverlay(e, parent));
        engine.Resources.RegisterTemplate(BurstPath, (e, parent) => BuildBurst(e, parent));
        engine.Resources.RegisterTemplate(CreateShareImg.TemplatePath, (e, parent) => BuildShareImage(e, parent));
    }

    static GameObject BuildOverlay(Engine e, Transform? parent)
    {
        var style = Style.Current;
        var root = new GameObject("Finish", e, parent);
        var ctl = root.AddComponent<ExplosionController>();
        // The controller is given templates, not live objects, so a burst or a share image comes
        // into being when one of these is instantiated.
        ctl._explosionPref = e.Resources.LoadTemplate(BurstPath);
        ctl._createShare = e.Resources.LoadTemplate(CreateShareImg.TemplatePath);

        var camGo = new GameObject("BurstCamera", e, root.Transform);
        camGo.Transform.Position = Stage;
        var cam = camGo.AddComponent<Camera>();
        // Clearing nothing lets the confetti be drawn over what is already on the screen; any
        // other clear mode would wipe out the picture behind it. The depth of 10 places this
        // camera after those of lower depth.
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.Depth = 10;
        camGo.AddComponent<FitBurstCamera>();
        ctl._burstCamera = cam;

        var canvasGo = new GameObject("Canvas", e, root.Transform);
        var canvas = (Canvas)canvasGo.AddComponent(new Canvas { SortingOrder = OverlayOrder });
        var t = canvas.Transform;

        // Children made later lie in front of earlier ones, so the order of creation from here to
        // the close button is the stacking order. The background starts with alpha 0 and is
        // therefore invisible until its colour is changed, while the tint starts opaque.
        ctl._bg = Full(t, "Bg", Color.FromHex("#151329") with { A = 0 });
        ctl._bigImageTint = Full(t, "Tint", Color.FromHex("#0E0D1E"));
        ctl._bigImage = Picture(t, "BigImage");
        ctl._bigImageSec = Picture(t, "BigImageSec");

        var tap = Full(t, "TapArea", Color.Clear);
        // Full switches presses off, so they are switched on again here. The area is a fully
        // transparent image that exists just to catch taps, and Transition.None below keeps the
        // button from tinting it.
        tap.RaycastTarget = true;
        ctl._bgButton = tap.GameObject.AddComponent<Button>();
        ctl._bgButton.Transition = Transition.None;

        BuildCup(ctl, t, style);
        BuildArrow(ctl, t, style);

        // Close, in the top right corner from the first moment, where the scene's restart button is.
        var close = GameSceneLayout.CornerButton(t, "Close", ShellArt.CloseIcon, left: false, static () => { });
        // The handler passed above does nothing. The button inside the corner object is handed to
        // the controller, which is how a press on it can be given its meaning.
        ctl._click = close.GetComponentInChildren<Button>();
        return root;
    }

    static Image Full(Transform parent, string name, Color colour)
    {
        // Stretched over the whole parent and transparent to presses by default, so a layer in
        // front does not swallow taps meant for the one behind; a layer that should take them must
        // opt in afterwards.
        var img = UiKit.Image(parent, name, null, colour);
        img.RectTransform.Stretch();
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A picture that only decorates: placed at an anchor, it lets presses through.</summary>
    static Image Decor(Transform parent, string name, Sprite sprite, Color colour, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var img = UiKit.Image(parent, name, sprite, colour);
        img.RectTransform.SetAnchors(anchor, anchor);
        img.RectTransform.SizeDelta = size;
        img.RectTransform.AnchoredPosition = pos;
        img.RaycastTarget = false;
        return img;
    }

    static Image Picture(Transform parent, string name)
    {
        var img = UiKit.Image(parent, name, null, Color.White);
        // The 100 by 100 size is a starting value, as no sprite is known yet. The size that fits
        // the finished picture has to be set along with the sprite.
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.RaycastTarget = false;
        return img;
    }

    static void BuildCup(ExplosionController ctl, Transform parent, Style style)
    {
        var cup = UiKit.Rect(parent, "CupWindow", new Vector2(820, 760), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40));
        ctl._cup = cup;
        Ui.Shadow(cup.Transform, 60, 18);
        var panel = UiKit.Image(cup.Transform, "Panel", ShellArt.Rounded(60), style.Panel, sliced: true);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;

        // The cup stands on the panel's top edge, with a glow behind it and a star on its bowl.
        var top = new Vector2(0.5f, 1);
        // The glow is created before the cup so that it stays behind it. Both are anchored to the
        // panel's top edge, so about half of each rises above the panel.
        Decor(cup.Transform, "Glow", FinishArt.Glow, FinishArt.GoldLight with { A = 0.8f }, top, new Vector2(620, 620), new Vector2(0, 10));
        var cupImage = Decor(cup.Transform, "Cup", FinishArt.Cup, FinishArt.Gold, top, new Vector2(440, 440), new Vector2(0, 20));
        // Shine and star are children of the cup image, so they move and scale with it. The shine
        // is stretched to the cup's full rectangle because both shapes are drawn on the same 384
        // canvas and line up only at equal size.
        var shine = UiKit.Image(cupImage.Transform, "Shine", FinishArt.CupShine, FinishArt.GoldLight);
        shine.RectTransform.Stretch();
        shine.RaycastTarget = false;
        var star = UiKit.Image(cupImage.Transform, "Star", FinishArt.Star, Color.White);
        star.RectTransform.SizeDelta = new Vector2(110, 110);
        star.RectTransform.AnchoredPosition = new Vector2(0, 70);
        star.RaycastTarget = false;

        var title = UiKit.Text(cup.Transform, "Title", Extension.Localize(CupTitleTerm), 84, style.Text, TextAlign.MiddleCenter, bold: true);
        title.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // The anchors span the panel's width, so the negative width is a margin: 820 - 80 leaves
        // 740 units for the title, 40 free on either side.
        title.RectTransform.SizeDelta = new Vector2(-80, 120);
        title.RectTransform.AnchoredPosition = new Vector2(0, 60);

        // The two discs are 200 wide with centres 150 to either side of the middle, which leaves
        // 100 between them. The replay icon's image goes to the controller as well, so it can be
        // changed at run time; the share icon's is not needed and is dropped.
        ctl._replayBtn = RoundButton(cup.Transform, "Replay", ShellArt.RestartIcon, style.Accent, new Vector2(-150, 150), out ctl._restIco);
        ctl._shareBtn = RoundButton(cup.Transform, "Share", FinishArt.ShareIcon, style.Positive, new Vector2(150, 150), out _);
        ctl._saveToGallery = FinishArt.SaveIcon;
    }

    static Button RoundButton(Transform parent, string name, Sprite icon, Color fill, Vector2 pos, out Image iconImage)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(200, 200), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), pos);
        var shade = UiKit.Image(rt.Transform, "Shade", ShellArt.Circle, Color.Black with { A = 0.16f });
        // Negative insets let the shade reach beyond the disc, and the part that sticks out is
        // what shows as a shadow.
        shade.RectTransform.Stretch(-4, -14, -4, 6);
        shade.RaycastTarget = false;
        var disc = UiKit.Image(rt.Transform, "Disc", ShellArt.Circle, fill);
        disc.RectTransform.Stretch();
        iconImage = UiKit.Image(disc.Transform, "Icon", icon, Style.Current.ButtonText);
        // An inset of 46 on every side of the 200 disc leaves 108 for the icon. Shade and icon
        // ignore presses, so a touch on either reaches the disc, which carries the button.
        iconImage.RectTransform.Stretch(46, 46, 46, 46);
        iconImage.RaycastTarget = false;
        return Ui.MakeButton(disc.GameObject, static () => { });
    }

    static void BuildArrow(ExplosionController ctl, Transform parent, Style style)
    {
        var arrow = UiKit.Rect(parent, "Arrow", new Vector2(700, 150), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120));
        arrow.GameObject.AddComponent<Bob>();
        var text = UiKit.Text(arrow.Transform, "Text", Extension.Localize(ContinueTerm), 52, Color.White, TextAlign.MiddleRight, bold: true);
        // The 170 kept free on the right is the disc's width of 140 plus a gap of 30. Change it
        // together with the disc's size.
        text.RectTransform.Stretch(0, 0, 170, 0);
        var disc = Decor(arrow.Transform, "Disc", ShellArt.Circle, style.Accent, new Vector2(1, 0.5f), new Vector2(140, 140), Vector2.Zero);
        disc.RectTransform.Pivot = new Vector2(1, 0.5f);
        var icon = UiKit.Image(disc.Transform, "Icon", FinishArt.Arrow, Color.White);
        icon.RectTransform.Stretch(30, 30, 30, 30);
        icon.RaycastTarget = false;
        ctl._arrow = arrow.GameObject;
    }

    static GameObject BuildBurst(Engine e, Transform? parent)
    {
        var go = new GameObject("Explosion", e, parent);
        var ps = go.AddComponent<ParticleSystem>();
        // Nothing is emitted by itself: with a rate of 0 and no looping, one playback gives a
        // single burst of 80 strips at time 0, under the limit of 120.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, 80));
        ps.Shape = EmitterShape.Circle;
        ps.Radius = 0.25f;
        ps.StartSpeed = new MinMax(1.5f, 13);
        ps.StartLifetime = new MinMax(1.6f, 2.8f);
        // Sizes and speeds are in world units, which the bursts' camera shows at 120 pixels each,
        // so a strip is about 19 to 36 pixels in size.
        ps.StartSize = new MinMax(0.16f, 0.3f);
        ps.StartRotation = new MinMax(0, 360);
        ps.AngularVelocity = new MinMax(-600, 600);
        ps.GravityModifier = 0.32f;
        ps.Drag = 1.8f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 120;
        ps.Sprite = FinishArt.Strip;
        ps.StartColors = FinishArt.Confetti(Style.Current);
        // A strip stays opaque for the first 70% of its life and then fades out: one that lives 2
        // seconds starts to fade at 1.4. The size curve below lets it pop up from 40% to full size
        // within the first 12%.
        ps.ColorOverLifetime = new Gradient((0, Color.White), (0.7f, Color.White), (1, Color.White with { A = 0 }));
        ps.SizeOverLifetime = new Curve((0, 0.4f), (0.12f, 1), (1, 0.8f));
        // The object is left inactive, so an instance must be activated as well as played before
        // any confetti shows.
        go.SetActive(false);
        return go;
    }

    static GameObject BuildShareImage(Engine e, Transform? parent)
    {
        var style = Style.Current;
        var root = new GameObject("ShareImage", e, parent);
        var maker = root.AddComponent<CreateShareImg>();
        var rt = new RenderTexture(ShareSize, ShareSize, 0) { Name = "share image" };
        maker._renderTexture = rt;
        var camGo = new GameObject("ShareCamera", e, root.Transform);
        camGo.LayerName = "ShareObjects";
        var cam = camGo.AddComponent<Camera>();
        // An empty mask keeps the scene's own objects out of the image; the canvas below is tied
        // to this camera through TargetCamera. The camera is also disabled, so it takes no part in
        // the normal drawing of frames.
        cam.CullingMask = 0;
        cam.BackgroundColor = style.Panel;
        cam.TargetTexture = rt;
        cam.Enabled = false;
        maker.cam = cam;

        var canvasGo = new GameObject("Canvas", e, root.Transform);
        canvasGo.LayerName = "ShareObjects";
        var canvas = canvasGo.AddComponent<Canvas>();
        // With the reference resolution equal to the texture's size, one canvas unit is one pixel
        // of the shared image.
        canvas.ReferenceResolution = new Vector2(ShareSize, ShareSize);
        canvas.TargetCamera = cam;
        var img = UiKit.Image(canvas.Transform, "Img", null, Color.White);
        img.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        img.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Centres a picture 720 high in the space above the reserved band: (1080 - 300 - 720) / 2
        // = 30 below the top edge.
        img.RectTransform.AnchoredPosition = new Vector2(0, -(ShareSize - ShareBand - 720) / 2f);
        maker._img = img;
        var band = UiKit.Image(canvas.Transform, "Band", null, style.Accent);
        band.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        band.RectTransform.Pivot = new Vector2(0.5f, 0);
        band.RectTransform.SizeDelta = new Vector2(0, ShareBand - 40);
        var mark = UiKit.Image(band.Transform, "Mark", ShellArt.PieceIcon, style.ButtonText);
        mark.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        mark.RectTransform.SizeDelta = new Vector2(150, 150);
        mark.RectTransform.AnchoredPosition = new Vector2(130, 0);
        var text = UiKit.Text(band.Transform, "Text", "", 104, style.ButtonText, TextAlign.MiddleCenter, bold: true);
        // The left inset of 210 clears the mark, which is 150 wide around x = 130 and so ends at
        // 205. The text starts empty and is reached through the maker's _text.
        text.RectTransform.Stretch(210, 0, 60, 0);
        text.Wrap = false;
        maker._text = text;
        return root;
    }

    /// <summary>Keeps the bursts' camera at a fixed number of pixels per unit whatever the window's size.</summary>
    sealed class FitBurstCamera : Component
    {
        protected override void OnLateUpdate() => Fit();
        protected override void OnStart() => Fit();
        void Fit()
        {
            var cam = GetComponent<Camera>()!;
            // The orthographic size is half the visible height in units, hence the 2: a view 1200
            // pixels high gives 1200 / 240 = 5, so 10 units of 120 pixels. It is worked out again
            // every frame to follow a resized window.
            cam.OrthographicSize = cam.PixelHeight / (2 * BurstPixelsPerUnit);
        }
    }

    /// <summary>A gentle up-and-down, so the arrow asks to be tapped.</summary>
    sealed class Bob : Component
    {
        Vector2 _home;
        float _t;
        /// <summary>
        /// The resting position is read once, after the builder has placed the arrow. Offsets are
        /// added to it and not to the current position, so the motion cannot drift.
        /// </summary>
        protected override void OnStart() => _home = GetComponent<RectTransform>()!.AnchoredPosition;
        protected override void OnUpdate()
        {
            _t += Engine.Time.Delta;
            // The offset swings 14 units to either side of home, and one full swing takes 2π / 4,
            // about 1.6 seconds.
            GetComponent<RectTransform>()!.AnchoredPosition = _home + new Vector2(MathF.Sin(_t * 4) * 14, 0);
        }
        protected override void OnEnabled() => _t = 0;
    }
}
