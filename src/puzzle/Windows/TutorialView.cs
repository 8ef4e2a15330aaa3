/*
 * Builds the tutorial's two screens in code and animates the second. BuildTips fills a framed card
 * with three rows and a button, while BuildNotes lays bubbles over a shaded canvas, each pointing
 * at a button of the puzzle scene. Both keep their root inactive until the window component is
 * attached with its button, then switch it on and return it. Bubble positions come from constants
 * that repeat the scene's button layout, so the two must change together. NotesAppear then scales
 * up whichever notes are active, frame by frame.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>Builds the two tutorial screens: the card of tips, and the notes on the corner buttons.</summary>
public static class TutorialView
{
    /// <summary>
    /// The card's size, which the fixed offsets in BuildTips depend on: the last tip ends 890 from
    /// the top, and the button, 140 high and 60 from the bottom, starts at 940.
    /// </summary>
    const float Width = 940, Height = 1140;

    /// <summary>
    /// Localization keys, not captions. Each is looked up once while its screen is built, so a
    /// screen already built keeps the text it was given.
    /// </summary>
    public const string TitleTerm = "Tutorial/title", DragTerm = "Tutorial/drag", ZoomTerm = "Tutorial/zoom", RotateTerm = "Tutorial/rotate",
        NextTerm = "Tutorial/next", BackTerm = "Tutorial/back", PictureTerm = "Tutorial/picture", RestartTerm = "Tutorial/restart",
        GotItTerm = "Tutorial/gotIt", AnywhereTerm = "Tutorial/tapAnywhere", BackgroundTerm = "Tutorial/background",
        LockTerm = "Tutorial/lock", HelpTerm = "Tutorial/help";

    // The puzzle scene's corner buttons, in its canvas units: size, margin, and the step between two on one side.
    const float Button = 140, Margin = 40, Step = 140 + 20;

    public static GameObject BuildTips(Engine engine, Transform? parent)
    {
        var go = new GameObject("Tutorial", engine, parent);
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), null);
        var box = frame.Box;
        // Tips are 210 high and start 240 apart, which leaves a gap of 30 between rows.
        Tip(box, ShellArt.PieceIcon, Extension.Localize(DragTerm), 200);
        Tip(box, WindowArt.ZoomIcon, Extension.Localize(ZoomTerm), 440);
        Tip(box, WindowArt.RotateIcon, Extension.Localize(RotateTerm), 680);
        var next = Pill(box, "Next", Extension.Localize(NextTerm), WindowArt.AtSize(ShellArt.PlayIcon, 56), style.Accent, 60);
        go.AddComponent(new TutorialWindow { _clickBtn = next });
        go.SetActive(true);
        return go;
    }

    // One tip: an icon on a soft disc and its text beside it.
    static void Tip(RectTransform box, Sprite icon, string text, float fromTop)
    {
        var style = Style.Current;
        var row = UiKit.Rect(box.Transform, "Tip");
        WindowLook.Top(row, fromTop, 210, 60);
        var disc = UiKit.Image(row.Transform, "Disc", ShellArt.Circle, style.Accent with { A = 0.14f });
        disc.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        disc.RectTransform.SizeDelta = new Vector2(150, 150);
        disc.RectTransform.AnchoredPosition = new Vector2(75, 0);
        disc.RaycastTarget = false;
        var mark = UiKit.Image(disc.Transform, "Icon", icon, style.Accent);
        mark.RectTransform.Stretch(30, 30, 30, 30);
        mark.RaycastTarget = false;
        var label = UiKit.Text(row.Transform, "Text", text, 42, style.Text, TextAlign.MiddleLeft);
        label.LineSpacing = 1.1f;
        // The disc covers the row's first 150 units, so starting the text at 190 leaves 40 between
        // them.
        label.RectTransform.Stretch(190, 0, 0, 0);
    }

    /// <summary>
    /// The click handler given here does nothing; the button is returned so that the caller can
    /// pass it to the window component.
    /// </summary>
    static Button Pill(RectTransform box, string name, string caption, Sprite icon, Color fill, float fromBottom)
    {
        var rt = Ui.PillButton(box.Transform, name, caption, icon, fill, Style.Current.ButtonText, static () => { });
        rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(520, 140);
        rt.AnchoredPosition = new Vector2(0, fromBottom);
        return rt.GameObject.GetComponent<Button>()!;
    }

    public static GameObject BuildNotes(Engine engine, Transform? parent)
    {
        var go = new GameObject("TutorialInfo", engine, parent);
        go.SetActive(false);
        var style = Style.Current;
        go.AddComponent(new Canvas { SortingOrder = ShellViews.WindowOrder });
        var shade = UiKit.Image(go.Transform, "Shade", null, style.Overlay);
        // The shade covers the whole canvas and stays a raycast target, unlike the stems and
        // bubble backs, so presses beside the notes land on it.
        shade.RectTransform.Stretch();

        // Array order matters, because NotesAppear delays each note by its index. The restart note
        // hangs lower than the back note: PanelBottom is 252 + 3 × 130 + 58 + 14 = 714, less the
        // 196 where notes start, giving an extra drop of 518 that clears the panel's column.
        var notes = new[]
        {
            Note(go.Transform, "BackNote", Extension.Localize(BackTerm), left: true, Margin + Button / 2, 0, maxText: 340),
            // Below the open panel's column, which stands beside the restart button.
            Note(go.Transform, "RestartNote", Extension.Localize(RestartTerm), left: false, Margin + Button / 2, PanelBottom - (Margin + Button + 16)),
            // A note left of each of the panel's buttons.
            SideNote(go.Transform, "BackgroundNote", Extension.Localize(BackgroundTerm), 0),
            SideNote(go.Transform, "PictureNote", Extension.Localize(PictureTerm), 1),
            SideNote(go.Transform, "LockNote", Extension.Localize(LockTerm), 2),
            SideNote(go.Transform, "TutorialNote", Extension.Localize(HelpTerm), 3),
        };

        // A little below the middle, clear of the notes under the open panel.
        var centre = UiKit.Rect(go.Transform, "Centre", new Vector2(700, 320), pos: new Vector2(0, -140));
        var hint = UiKit.Text(centre.Transform, "Hint", Extension.Localize(AnywhereTerm), 46, Color.White, TextAlign.MiddleCenter, bold: true);
        WindowLook.Top(hint.RectTransform, 0, 90, 0);
        var gotIt = Ui.PillButton(centre.Transform, "GotIt", Extension.Localize(GotItTerm), ShellArt.CheckIcon, style.Positive, style.ButtonText, static () => { });
        gotIt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        gotIt.Pivot = new Vector2(0.5f, 0);
        gotIt.SizeDelta = new Vector2(460, 140);
        gotIt.AnchoredPosition = new Vector2(0, 40);

        // The window and the animation share one array, so a note that is switched off through it
        // also loses its start time in NotesAppear.
        go.AddComponent(new TutorialInfoWindow { _alltext = notes, _tutorClickBtn = gotIt.GameObject.GetComponent<Button>() });
        go.AddComponent(new NotesAppear { _notes = notes });
        go.SetActive(true);
        return go;
    }

    // A speech bubble under a corner button, its point at the button's centre.
    // The open panel's column under its button: the first button's centre from the top, the step between two.
    const float PanelFirst = Margin + Button + 14 + 58, PanelStep = 116 + 14, PanelHalf = 58, PanelBottom = PanelFirst + 3 * PanelStep + PanelHalf + 14;

    // A bubble left of one of the open panel's buttons, a short stem pointing at it.
    static GameObject SideNote(Transform parent, string name, string text, int index)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(parent, name);
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = new Vector2(1, 0.5f);
        var label = UiKit.Text(rt.Transform, "Text", text, 36, style.Text, TextAlign.MiddleCenter, bold: true);
        const float MaxText = 250, StemLength = 26;
        float textW = MathF.Min(label.PreferredWidth, MaxText);
        // The width is set before PreferredHeight is read, so that wrapped lines count towards the
        // bubble's height. The 90 is only provisional, since Bubble later stretches the label.
        label.RectTransform.SizeDelta = new Vector2(textW, 90);
        float w = textW + 56, h = MathF.Max(84, label.PreferredHeight + 26);
        rt.SizeDelta = new Vector2(w + StemLength, h);
        // The panel's column is centred one Step in from the corner button, at 40 + 160 + 70 = 270
        // from the right; half a panel button and a gap of 6 put the stem's tip at 334. Indexes 0
        // to 3 land 252, 382, 512 and 642 from the top.
        rt.AnchoredPosition = new Vector2(-(Margin + Step + Button / 2 + PanelHalf + 6), -(PanelFirst + index * PanelStep));
        var stem = UiKit.Image(rt.Transform, "Stem", ShellArt.Rounded(6), style.Panel, sliced: true);
        stem.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        stem.RectTransform.Pivot = new Vector2(1, 0.5f);
        // The extra 12 runs under the bubble, which is created later and drawn over it, so no seam
        // shows where they meet.
        stem.RectTransform.SizeDelta = new Vector2(StemLength + 12, 12);
        stem.RaycastTarget = false;
        Bubble(rt, label, 46).Stretch(0, 0, StemLength, 0);
        return rt.GameObject;
    }

    /// <summary>
    /// Hangs a bubble below a corner button, with fromSide the distance from the screen's side to
    /// the button's centre. The bubble is anchored to the bottom of the note's rectangle, so
    /// extraDown lowers it and lengthens the stem by the same amount.
    /// </summary>
    static GameObject Note(Transform parent, string name, string text, bool left, float fromSide, float extraDown, float maxText = 460)
    {
        var style = Style.Current;
        var corner = new Vector2(left ? 0 : 1, 1);
        var rt = UiKit.Rect(parent, name);
        rt.SetAnchors(corner, corner);
        rt.Pivot = corner;
        var label = UiKit.Text(rt.Transform, "Text", text, 42, style.Text, TextAlign.MiddleCenter, bold: true);
        // A long note wraps so that the notes of both corners fit side by side.
        float textW = MathF.Min(label.PreferredWidth, maxText);
        label.RectTransform.SizeDelta = new Vector2(textW, 100);
        float w = textW + 72, h = MathF.Max(104, label.PreferredHeight + 48);
        rt.SizeDelta = new Vector2(w, h + extraDown + 30);
        // The bubble keeps a margin from the screen edge; the point sits under the button whatever the width.
        float side = Math.Max(24, fromSide - 70);
        rt.AnchoredPosition = new Vector2(left ? side : -side, -(Margin + Button + 16));
        var stem = UiKit.Image(rt.Transform, "Stem", ShellArt.Rounded(6), style.Panel, sliced: true);
        stem.RectTransform.SetAnchors(corner, corner);
        stem.RectTransform.Pivot = new Vector2(0.5f, 1);
        stem.RectTransform.SizeDelta = new Vector2(12, extraDown + 40);
        // Taking side off again keeps the stem under the button even when the margin is clamped.
        // With fromSide 110, side is 40 and the stem sits 70 in; with 60, side would be 24 and the
        // stem 36 in.
        stem.RectTransform.AnchoredPosition = new Vector2(left ? fromSide - side : -(fromSide - side), 0);
        stem.RaycastTarget = false;
        var bubble = Bubble(rt, label, 52);
        bubble.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        bubble.Pivot = new Vector2(0.5f, 0);
        bubble.SizeDelta = new Vector2(0, h);
        return rt.GameObject;
    }

    // A rounded, shadowed bubble in the note that takes the note's text.
    static RectTransform Bubble(RectTransform note, Label label, float radius)
    {
        var bubble = UiKit.Rect(note.Transform, "Bubble");
        Ui.Shadow(bubble.Transform, radius, 8);
        var back = UiKit.Image(bubble.Transform, "Back", ShellArt.Rounded(radius), Style.Current.Panel, sliced: true);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        // The label starts out in the note because its measured size decides the note's size.
        // Moving it here after the back is made puts it in front, and Stretch replaces its
        // provisional size.
        label.Transform.SetParent(bubble.Transform, false);
        label.RectTransform.Stretch();
        return bubble;
    }
}

/// <summary>The notes drop in one after another when they are shown.</summary>
public sealed class NotesAppear : Component
{
    public GameObject[] _notes = Array.Empty<GameObject>();
    /// <summary>
    /// When each visible note starts growing, in _clock time; a note without an entry is hidden or
    /// has not been seen yet.
    /// </summary>
    readonly Dictionary<GameObject, float> _shownAt = new();
    float _clock;

    protected override void OnUpdate()
    {
        // Unscaled time keeps the notes moving even if the game's time scale is zero.
        _clock += Engine.Time.UnscaledDelta;
        for (int i = 0; i < _notes.Length; i++)
        {
            var n = _notes[i];
            // Forgetting a hidden note makes it play its entrance again when it is next switched
            // on.
            if (!n.ActiveSelf) { _shownAt.Remove(n); continue; }
            // Start times are staggered by index: note 0 starts at once, and note 5 starts 0.4 s
            // later and settles at 0.65 s.
            if (!_shownAt.TryGetValue(n, out var at)) _shownAt[n] = at = _clock + i * 0.08f;
            float k = Math.Clamp((_clock - at) / 0.25f, 0, 1);
            // A note waiting for its turn has k at 0 and so stays at scale 0.7. OutBack
            // overshoots, taking the scale briefly above 1 before it settles there.
            float s = 0.7f + 0.3f * Easing.Apply(Ease.OutBack, k);
            n.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
