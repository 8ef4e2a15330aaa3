using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Localization;

namespace Jigsaw.Shell;

/// <summary>
/// Shows the engine's notices: passing ones one after another as toasts, lasting ones as a banner at
/// the bottom of the screen (the toasts rise above it) that a tap puts away until another lasting
/// notice comes. A persistent object, so scene loads keep it.
/// </summary>
public sealed class NoticeBoard : Component
{
    const float Margin = 32, Pad = 30, IconSize = 64, CloseSize = 44, MinHeight = 124, TextSize = 40, ToastSeconds = 3.5f;

    sealed class State { public NoticeBoard? Board; }

    readonly Queue<Notice> _passing = new();
    readonly HashSet<string> _handled = new(StringComparer.Ordinal);
    Orvessa.Toast.ToastMessage? _toast;
    RectTransform _banner = null!;
    Label _text = null!;
    float _bannerHeight;
    bool _dismissed;

    /// <summary>The board of this run, once built.</summary>
    public static NoticeBoard? Instance => Engine.Current.Services.GetOrAdd<State>().Board;

    /// <summary>Start-up hook before the first scene: the persistent board.</summary>
    public static void Init()
    {
        var s = Engine.Current.Services.GetOrAdd<State>();
        if (s.Board != null && !s.Board.GameObject.IsDestroyed) return;
        var go = new GameObject("NoticeBoard");
        GameObject.KeepAcrossLoads(go);
        go.AddComponent(new Canvas { SortingOrder = ShellViews.ToastOrder - 10 });
        var group = go.AddComponent<CanvasGroup>();
        s.Board = go.AddComponent<NoticeBoard>();
    }

    /// <summary>The banner's text as shown (empty when no lasting notice stands).</summary>
    public string BannerText => _banner.GameObject.ActiveSelf ? _text.Text : "";

    protected override void OnCreate()
    {
        var style = Style.Current;
        _banner = UiKit.Rect(Transform, "Banner");
        _banner.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        _banner.Pivot = new Vector2(0.5f, 0);
        _banner.AnchoredPosition = new Vector2(0, Margin);
        Ui.Shadow(_banner.Transform, 36, 8);
        var back = UiKit.Image(_banner.Transform, "Back", ShellArt.Rounded(36), style.Toast with { A = 0.96f }, sliced: true);
        back.RectTransform.Stretch();
        Ui.MakeButton(_banner.GameObject, Dismiss).TargetGraphic = back;
        var close = UiKit.Image(_banner.Transform, "Close", ShellArt.CloseIcon, Color.White with { A = 0.75f });
        close.RaycastTarget = false;
        close.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        close.RectTransform.SizeDelta = new Vector2(CloseSize, CloseSize);
        close.RectTransform.AnchoredPosition = new Vector2(-Pad - CloseSize / 2, 0);
        var icon = UiKit.Image(_banner.Transform, "Icon", ShellArt.Circle, Color.FromHex("#F2B53A"));
        icon.RaycastTarget = false;
        var ir = icon.RectTransform;
        ir.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        ir.SizeDelta = new Vector2(IconSize, IconSize);
        ir.AnchoredPosition = new Vector2(Pad + IconSize / 2, 0);
        var mark = UiKit.Text(icon.Transform, "Mark", "!", 46, style.Text, TextAlign.MiddleCenter, bold: true);
        mark.RectTransform.Stretch();
        _text = UiKit.Text(_banner.Transform, "Text", "", TextSize, Color.White, TextAlign.MiddleLeft, bold: false);
        _text.LineSpacing = 1.1f;
        _text.RectTransform.Stretch(Pad * 2 + IconSize, 0, Pad * 2 + CloseSize, 0);
        _banner.GameObject.SetActive(false);

        var notices = Engine.Notices;
        notices.Posted += OnPosted;
        notices.Withdrawn += OnWithdrawn;
        // Notices from before the board existed (the preferences are read before any scene).
        foreach (var n in notices.All) OnPosted(n);
    }

    protected override void OnDestroyed()
    {
        Engine.Notices.Posted -= OnPosted;
        Engine.Notices.Withdrawn -= OnWithdrawn;
    }

    void OnPosted(Notice n)
    {
        if (!_handled.Add(n.Key)) return;
        if (n.Kind == NoticeKind.Passing) _passing.Enqueue(n);
        else { _dismissed = false; RefreshBanner(); }
    }

    void OnWithdrawn(string key) => RefreshBanner();

    string TextOf(Notice n) =>
        n.Text(term => LocalizationService.Of(Engine).TryGetTranslation(term, out var t) ? t : null);

    void RefreshBanner()
    {
        var standing = Engine.Notices.Standing;
        if (standing.Count == 0 || _dismissed)
        {
            _banner.GameObject.SetActive(false);
            _bannerHeight = 0;
            return;
        }
        _text.Text = string.Join("\n", standing.Select(TextOf));
        _banner.GameObject.SetActive(true);
        var canvas = GetComponent<Canvas>()!;
        canvas.UpdateLayout();
        _banner.SizeDelta = new Vector2(-2 * Margin, 0);
        _text.Rebuild();
        _bannerHeight = MathF.Max(MinHeight, _text.PreferredHeight + 2 * Pad);
        _banner.SizeDelta = new Vector2(-2 * Margin, _bannerHeight);
    }

    /// <summary>A tap on the banner: the player has read it; it stays away until another lasting notice.</summary>
    void Dismiss()
    {
        _dismissed = true;
        RefreshBanner();
    }

    /// <summary>The loader or a scene-switch curtain is on screen: a toast now would go unseen.</summary>
    bool Covered() =>
        Engine.Scenes.ActiveScene.Name == GameApp.SceneNames[0] || LoadPane.AnyUp() is { Cover: > 0 };

    protected override void OnUpdate()
    {
        if (_toast != null && !_toast.GameObject.IsDestroyed) return;
        _toast = null;
        if (_passing.Count == 0 || Covered()) return;
        var next = _passing.Dequeue();
        try
        {
            _toast = Orvessa.Toast.ToastMessage.Create();
            GameObject.KeepAcrossLoads(_toast.GameObject);
            float above = _bannerHeight > 0 ? Margin + _bannerHeight + 24 : 63;
            _toast.Show(TextOf(next), above, ToastSeconds, shortMessage: false);
        }
        catch (InvalidOperationException ex) { Log.Error("notice not shown: " + ex.Message); }
    }
}
