/*
 * Builds the curtain object that LoadPane drives. BuildLoadPane assembles a canvas, a full-screen
 * panel with its decoration and an animator that slides the panel, then adds LoadPane with
 * references to them. LoadPane sets the animator's triggers, and events at the clips' ends reach
 * it through EndAnimationListerner, so the state, trigger and event names here must match the
 * strings it uses.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

public static partial class ShellViews
{
    const float CurtainSeconds = 0.45f;
    /// <summary>Where the curtain waits, above the screen (reference height plus its edge shadow).</summary>
    const float CurtainAway = 1920 + 120;

    public static GameObject BuildLoadPane(Engine engine, Transform? parent)
    {
        var style = Style.Current;
        var go = new GameObject("LoadPane", engine, parent);
        go.SetActive(false);
        go.AddComponent(new Canvas { SortingOrder = CurtainOrder });
        var events = go.AddComponent<EndAnimationListerner>();

        var panel = UiKit.Rect(go.Transform, "Panel");
        panel.Stretch();
        // Parked out of sight from the start; the idle state holds the same position until a
        // trigger arrives.
        panel.AnchoredPosition = new Vector2(0, CurtainAway);
        // The full-screen image takes every press while the curtain is over the screen.
        UiKit.Image(panel.Transform, "Fill", null, style.Curtain).RectTransform.Stretch();
        var pattern = UiKit.Rect(panel.Transform, "Pattern");
        pattern.SizeDelta = new Vector2(3200, 1920);
        var tile = pattern.GameObject.AddComponent<RawImage>();
        tile.Texture = ShellArt.Pattern;
        // Both sides are divided by 300, so a tile stays square: about 10.7 repeats across and 6.4
        // down.
        tile.UvRect = new Rect(0, 0, 3200 / 300f, 1920 / 300f);
        tile.Color = style.CurtainPattern;
        tile.RaycastTarget = false;
        var edge = UiKit.Image(panel.Transform, "Edge", ShellArt.Gradient, Color.Black with { A = 0.38f });
        edge.RaycastTarget = false;
        edge.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        // Pivoted at its top, the 110-unit shadow hangs below the panel. Parked at 2040, the
        // panel's bottom is 120 above a 1920-high screen, which leaves the shadow 10 units clear
        // of it.
        edge.RectTransform.Pivot = new Vector2(0.5f, 1);
        edge.RectTransform.SizeDelta = new Vector2(0, 110);
        edge.RectTransform.AnchoredPosition = Vector2.Zero;

        var logo = UiKit.Rect(panel.Transform, "Logo");
        logo.SizeDelta = new Vector2(300, 300);
        logo.AnchoredPosition = new Vector2(0, 90);
        Ui.Shadow(logo.Transform, 150, 18);
        var disc = UiKit.Image(logo.Transform, "Disc", ShellArt.Circle, Color.White);
        disc.RectTransform.Stretch();
        disc.RaycastTarget = false;
        var mark = UiKit.Image(logo.Transform, "Mark", ShellArt.PieceIcon, style.Curtain);
        mark.RectTransform.Stretch(40, 40, 40, 40);
        mark.RaycastTarget = false;

        var wait = UiKit.Text(panel.Transform, "Loading", "", 60, Color.White, TextAlign.MiddleCenter, bold: true);
        wait.RectTransform.SizeDelta = new Vector2(900, 100);
        wait.RectTransform.AnchoredPosition = new Vector2(0, -170);
        wait.GameObject.AddComponent(new I2LocText { key = "Others/loading" });
        wait.GameObject.AddComponent(new WaitTextAnim { _text = wait, _sec = 0.35f });

        var anim = go.AddComponent<Animator>();
        // Runs on real time so that a changed game time scale does not slow the curtain.
        anim.UseRealTime = true;
        anim.AddState("idle", new AnimationClip("idle", 0).Track("Panel", TrackProperty.AnchoredPosition, new Keyframe(0, new Vector4(0, CurtainAway, 0, 0))));
        // Slides down over the screen; the logo stays at 0.6 scale until 0.18 s, then grows to
        // full size by 0.45 s. The "finish" event at the end makes LoadPane run its pending scene
        // load, so without it the switch would stall.
        anim.AddState("show", new AnimationClip("show", CurtainSeconds)
            .Track("Panel", TrackProperty.AnchoredPosition, new Vector4(0, CurtainAway, 0, 0), Vector4.Zero, Ease.OutCubic)
            .Track("Panel/Logo", TrackProperty.Scale,
                new Keyframe(0, new Vector4(0.6f, 0.6f, 1, 0)), new Keyframe(CurtainSeconds * 0.4f, new Vector4(0.6f, 0.6f, 1, 0), Ease.OutBack), new Keyframe(CurtainSeconds, Vector4.One))
            .Event(CurtainSeconds, nameof(EndAnimationListerner.stateAnimation), "finish"));
        // The event here is "start", not "finish": LoadPane waits for it to destroy the curtain
        // and to raise OnEndAnim.
        anim.AddState("hide", new AnimationClip("hide", CurtainSeconds)
            .Track("Panel", TrackProperty.AnchoredPosition, Vector4.Zero, new Vector4(0, CurtainAway, 0, 0), Ease.InCubic)
            .Event(CurtainSeconds, nameof(EndAnimationListerner.stateAnimation), "start"));
        anim.AddAnyStateTransition("show", "show");
        anim.AddAnyStateTransition("hide", "hide");

        go.AddComponent(new LoadPane { _anim = anim, _endAnim = events, _canvas = go });
        go.SetActive(true);
        return go;
    }
}
