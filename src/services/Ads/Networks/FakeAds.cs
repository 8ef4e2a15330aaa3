using System.Collections;
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Orvessa.Ads.Networks;

public enum FakeAdKind { Interstitial, Rewarded }

/// <summary>
/// The stand-in networks' full-screen test ad: a modal screen above everything with a clearly
/// labelled card, a "Learn more" link and a close button. A rewarded ad counts down in real time
/// and pays only when the count has run out; closing it earlier pays nothing.
/// </summary>
public sealed class FakeAdScreen : Component
{
    public const string ObjectName = "FakeAd";

    /// <summary>
    /// An engine service that remembers the last opened screen. It is not cleared on closing;
    /// Current filters out a destroyed screen instead.
    /// </summary>
    sealed class Holder { public FakeAdScreen? Open; }

    Action? _earned, _clicked;
    /// <summary>
    /// Doubles as the "still open" mark: Close sets it to null, and a null here makes further Close
    /// calls do nothing.
    /// </summary>
    Action<bool>? _closed;
    Label? _countdown;
    double _left;

    public FakeAdKind Kind { get; private set; }
    public string Network { get; private set; } = "";
    /// <summary>The reward's time has run out (always true for an interstitial).</summary>
    public bool Completed { get; private set; }
    public string ClickUrl { get; private set; } = "";

    /// <summary>The fake ad on screen, or null.</summary>
    public static FakeAdScreen? Current(Engine e) => e.Services.GetOrAdd<Holder>().Open is { IsDestroyed: false } s ? s : null;

    public static FakeAdScreen Show(Engine e, string network, FakeAdKind kind, string unit, AdScript script,
        Action? earned, Action<bool> closed, Action? clicked)
    {
        // An ad still open is closed first, so its owner gets its closed callback before the new
        // ad appears. A rewarded ad cut off this way reports false unless its count had run out.
        Current(e)?.Close();
        // Above the networks' banner strips.
        var canvas = ModalOverlay.Open(e, ObjectName, blocking: true, new Color(0.06f, 0.05f, 0.1f, 0.72f), order: 10);
        var screen = canvas.GameObject.AddComponent<FakeAdScreen>();
        screen.Kind = kind;
        screen.Network = network;
        screen.ClickUrl = script.ClickUrl;
        screen._earned = earned; screen._closed = closed; screen._clicked = clicked;
        // A negative duration becomes 0, which skips the countdown loop, so the reward is earned
        // as soon as the routine runs.
        screen._left = kind == FakeAdKind.Rewarded ? Math.Max(0, script.RewardSeconds) : 0;
        // An interstitial is complete from the start, so closing it reports true at any moment.
        screen.Completed = kind == FakeAdKind.Interstitial;
        // Build reads Kind, Network, _left and Completed for its texts, so they must be set by
        // now. The countdown starts after it because it writes to the label made there.
        screen.Build(unit);
        e.Services.GetOrAdd<Holder>().Open = screen;
        if (kind == FakeAdKind.Rewarded) screen.StartRoutine(screen.CountDown());
        return screen;
    }

    /// <summary>
    /// Lays out the card from its top edge downwards: header row, picture from 160 to 860, title
    /// from 890 to 980, body from 990 to 1100. The button sits 60 above the bottom of the 1340 high
    /// card, so its top is at 1160. Changing one height means checking the next offset.
    /// </summary>
    void Build(string unit)
    {
        var style = Style.Current;
        bool rewarded = Kind == FakeAdKind.Rewarded;
        var card = UiKit.Rect(Transform, "Card", new Vector2(900, 1340));
        Ui.Shadow(card.Transform, 56, 20);
        UiKit.Image(card.Transform, "Panel", ShellArt.Rounded(56), style.Panel, sliced: true).RectTransform.Stretch();

        var tag = UiKit.Rect(card.Transform, "TestAdTag", new Vector2(250, 76), new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -48));
        UiKit.Image(tag.Transform, "Back", ShellArt.Rounded(38), style.Negative, sliced: true).RectTransform.Stretch();
        UiKit.Text(tag.Transform, "Text", "TEST AD", 40, Color.White, TextAlign.MiddleCenter, bold: true).RectTransform.Stretch();
        var network = UiKit.Text(card.Transform, "Network", Network + (rewarded ? " · rewarded" : " · interstitial"), 38, style.SubText, TextAlign.MiddleLeft);
        network.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        network.RectTransform.Pivot = new Vector2(0, 1);
        // With the anchors stretched across the card the width is 900 - 460 = 440. Starting at
        // 320, the text clears the tag, which ends at 48 + 250 = 298, and stops at 760, just
        // before the close button at 768.
        network.RectTransform.SizeDelta = new Vector2(-460, 76);
        network.RectTransform.AnchoredPosition = new Vector2(320, -48);

        var close = UiKit.Rect(card.Transform, "Close", new Vector2(96, 96), Vector2.One, Vector2.One, new Vector2(-36, -38));
        var disc = UiKit.Image(close.Transform, "Disc", ShellArt.Circle, style.Backdrop);
        disc.RectTransform.Stretch();
        var x = UiKit.Image(close.Transform, "Icon", ShellArt.CloseIcon, style.SubText);
        x.RectTransform.Stretch(24, 24, 24, 24);
        // The icon lies over the disc that carries the button, so it must let taps through.
        x.RaycastTarget = false;
        Ui.MakeButton(disc.GameObject, Close);

        var art = UiKit.Rect(card.Transform, "Picture", new Vector2(780, 700), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -160));
        UiKit.Image(art.Transform, "Fill", ShellArt.Rounded(40), style.Curtain, sliced: true).RectTransform.Stretch();
        var tile = UiKit.Rect(art.Transform, "Pattern").GameObject.AddComponent<RawImage>();
        tile.RectTransform.Stretch(24, 24, 24, 24);
        tile.Texture = ShellArt.Pattern;
        // The picture less a margin of 24 on each side is 732 by 652. Dividing both by 300 repeats
        // the pattern every 300 units, about 2.44 times across and 2.17 times down, without
        // distorting it.
        tile.UvRect = new Rect(0.1f, 0.12f, 732 / 300f, 652 / 300f);
        tile.Color = style.CurtainPattern;
        var ring = UiKit.Image(art.Transform, "Disc", ShellArt.Circle, Color.White);
        ring.RectTransform.SizeDelta = new Vector2(280, 280);
        var mark = UiKit.Image(art.Transform, "Mark", rewarded ? ShellArt.PlayIcon : ShellArt.PieceIcon, style.Curtain);
        mark.RectTransform.SizeDelta = new Vector2(170, 170);
        // These lie on top of the picture, whose own button should get the taps.
        foreach (var g in new Graphic[] { tile, ring, mark }) g.RaycastTarget = false;
        Ui.MakeButton(art.GameObject, ClickAd);

        var title = UiKit.Text(card.Transform, "Title", rewarded ? "Test rewarded video" : "Test interstitial", 64, style.Text, TextAlign.MiddleCenter, bold: true);
        title.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(-96, 90);
        title.RectTransform.AnchoredPosition = new Vector2(0, -890);
        var body = UiKit.Text(card.Transform, "Body", "A stand-in for the ad network: nothing is sent anywhere.\nUnit " + unit, 36, style.SubText, TextAlign.UpperCenter);
        body.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        body.RectTransform.Pivot = new Vector2(0.5f, 1);
        body.RectTransform.SizeDelta = new Vector2(-120, 110);
        body.RectTransform.AnchoredPosition = new Vector2(0, -990);

        var more = Ui.PillButton(card.Transform, "LearnMore", "Learn more", ShellArt.PlayIcon, style.Accent, style.ButtonText, ClickAd);
        more.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        more.Pivot = new Vector2(0.5f, 0);
        more.SizeDelta = new Vector2(480, 120);
        more.AnchoredPosition = new Vector2(0, 60);

        // The rest is the countdown pill, so _countdown stays null for an interstitial.
        if (!rewarded) return;
        var pill = UiKit.Rect(art.Transform, "Countdown", new Vector2(330, 80), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -28));
        UiKit.Image(pill.Transform, "Back", ShellArt.Rounded(40), Color.Black with { A = 0.55f }, sliced: true).RectTransform.Stretch();
        _countdown = UiKit.Text(pill.Transform, "Text", "", 38, Color.White, TextAlign.MiddleCenter, bold: true);
        _countdown.RectTransform.Stretch();
        ShowLeft();
    }

    void ShowLeft()
    {
        if (_countdown == null) return;
        // Rounds up, so 2.5 seconds left reads 3, then 2 and 1 after each full second. The tiny
        // subtraction keeps a rounding error such as 2.0000000001 from reading 3.
        _countdown.Text = Completed ? "Reward earned" : "Reward in " + Math.Ceiling(_left - 1e-9).ToString(CultureInfo.InvariantCulture) + " s";
    }

    IEnumerator CountDown()
    {
        // Real time: an ad runs on however the game's clock stands.
        while (_left > 1e-9)
        {
            // Steps last one second, with a shorter last one for a fraction: 2.5 is waited as 1, 1
            // and 0.5. The small threshold in the loop stops a rounding remainder from adding
            // another step.
            double step = Math.Min(1, _left);
            yield return Wait.RealSeconds(step);
            _left -= step;
            ShowLeft();
        }
        // Set before the callback, so a Close made from inside it already reports a finished ad.
        Completed = true;
        ShowLeft();
        _earned?.Invoke();
    }

    /// <summary>
    /// The ad stays open after a click and its countdown is not touched.
    /// </summary>
    public void ClickAd() => _clicked?.Invoke();

    /// <summary>The close button: the ad goes and the network hears whether it ran to the end.</summary>
    public void Close()
    {
        if (IsDestroyed || _closed == null) return;
        var closed = _closed;
        // Cleared before the callback runs, so closing again from within it cannot report twice.
        // The callback may also open another ad: the Close that Show makes on this screen then
        // does nothing.
        _closed = null;
        GameObject.Destroy(GameObject);
        closed(Completed);
    }
}

/// <summary>
/// A stand-in network's banner view: a strip at the top or bottom edge above everything, drawn
/// only while shown. Its rectangle is in the same screen space as the windows' frames, so the
/// windows' banner-overlap check sees it.
/// </summary>
public sealed class FakeBannerView : Component
{
    /// <summary>A 320 × 50 banner on a phone 1080 pixels wide, in canvas reference units.</summary>
    public static readonly Vector2 Size = new(840, 131);

    /// <summary>
    /// Filled by Build, so a view has to be made through Create before its rectangle is read.
    /// </summary>
    RectTransform _strip = null!;
    Action? _clicked;

    public bool Top { get; private set; }
    public bool Visible => GameObject.ActiveSelf;

    /// <summary>Where the banner lies, in screen pixels from the bottom left (the windows' frame space).</summary>
    public Rect ScreenRect => _strip.WorldRect;

    /// <summary>
    /// The caller gets a hidden view and must call SetVisible(true). Top is set before Build, which
    /// uses it to choose the edge.
    /// </summary>
    public static FakeBannerView Create(Engine e, string network, bool top, string unit, Action clicked)
    {
        var canvas = ModalOverlay.Open(e, "FakeBanner " + network + (top ? " top" : " bottom"), blocking: false);
        var view = canvas.GameObject.AddComponent<FakeBannerView>();
        view.Top = top;
        view._clicked = clicked;
        view.Build(network, unit);
        canvas.GameObject.SetActive(false);
        return view;
    }

    void Build(string network, string unit)
    {
        var style = Style.Current;
        // Serves as both anchor and pivot height, so the strip lies flush inside its edge: 1 for
        // the top, 0 for the bottom. The thin line uses 1 - edge to sit on the side facing the
        // game.
        float edge = Top ? 1 : 0;
        _strip = UiKit.Rect(Transform, "Strip", Size, new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        var back = UiKit.Image(_strip.Transform, "Back", null, style.Panel);
        back.RectTransform.Stretch();
        var line = UiKit.Image(_strip.Transform, "Edge", null, style.SubText with { A = 0.35f });
        line.RectTransform.SetAnchors(new Vector2(0, 1 - edge), new Vector2(1, 1 - edge));
        line.RectTransform.SizeDelta = new Vector2(0, 4);
        line.RaycastTarget = false;
        // The button is on the background, so the thin line and the icon are set to ignore taps.
        Ui.MakeButton(back.GameObject, () => _clicked?.Invoke());

        var tag = UiKit.Rect(_strip.Transform, "TestAdTag", new Vector2(176, 60), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0));
        UiKit.Image(tag.Transform, "Back", ShellArt.Rounded(30), style.Negative, sliced: true).RectTransform.Stretch();
        UiKit.Text(tag.Transform, "Text", "TEST AD", 32, Color.White, TextAlign.MiddleCenter, bold: true).RectTransform.Stretch();
        var title = UiKit.Text(_strip.Transform, "Title", network + " test banner", 40, style.Text, TextAlign.MiddleLeft, bold: true);
        // The left inset of 228 starts the text beyond the tag, which ends at 24 + 176 = 200.
        title.RectTransform.Stretch(228, 56, 24, 12);
        var sub = UiKit.Text(_strip.Transform, "Unit", "320 × 50 · " + unit, 28, style.SubText, TextAlign.MiddleLeft);
        sub.RectTransform.Stretch(228, 12, 24, 70);
        var icon = UiKit.Image(_strip.Transform, "Mark", ShellArt.PieceIcon, style.Accent);
        icon.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        icon.RectTransform.Pivot = new Vector2(1, 0.5f);
        icon.RectTransform.SizeDelta = new Vector2(84, 84);
        icon.RectTransform.AnchoredPosition = new Vector2(-28, 0);
        icon.RaycastTarget = false;
    }

    /// <summary>
    /// Switches the whole object, the same flag that Visible reads, so the view can be shown again
    /// without rebuilding.
    /// </summary>
    public void SetVisible(bool on) => GameObject.SetActive(on);

    public void Destroy() => GameObject.Destroy(GameObject);
}
