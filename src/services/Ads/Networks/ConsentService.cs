using System.Numerics;
using Jigsaw.Platform;

namespace Orvessa.Ads.Networks;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>An error of the consent service, with its message.</summary>
public sealed record FormError(int ErrorCode, string Message);

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>
/// Stand-in for the ad network's consent service. It answers on a worker thread of its own, as the
/// real one does, and journals every question ("consent-…"). Tests and the developer tools script its
/// answers: the status an update finds, failures, and what the player answers on the form.
/// </summary>
public sealed class ConsentService
{
    readonly Engine _engine;
    ConsentService(Engine e) { _engine = e; }
    public static ConsentService Of(Engine e) => e.Services.GetOrAdd(() => new ConsentService(e));
    public static ConsentService Current => Of(Engine.Current);

    /// <summary>The status an update finds; by default consent is required in the regions that need it, as the service decides by place.</summary>
    public ConsentStatus? StatusOnUpdate { get; set; }
    public FormError? UpdateError { get; set; }
    public FormError? LoadError { get; set; }
    public FormError? ShowError { get; set; }
    /// <summary>The player's answer when the form is dismissed without a press (tests, the back key).</summary>
    public bool AgreesByDefault { get; set; } = true;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    /// <summary>Whether ads may be requested: consent given, or none needed.</summary>
    public bool CanRequestAds() => ConsentStatus == ConsentStatus.NotRequired || (ConsentStatus == ConsentStatus.Obtained && _agreed);
    public ConsentForm? Showing { get; private set; }

    bool _agreed;

    void Journal(string what, params (string, object?)[] fields) => _engine.Journal.Record("consent-" + what, fields);

    // The service's own thread: the answer never comes on the caller's thread.
    static void Answer(Action a) => Task.Run(a);

    public void Update(ConsentRequestParameters request, Action<FormError?> done)
    {
        Journal("update", ("underAge", request.TagForUnderAgeOfConsent));
        var error = UpdateError;
        if (error == null && ConsentStatus != ConsentStatus.Obtained)
            ConsentStatus = StatusOnUpdate ?? (Jigsaw.Services.GDPRPermission.IsNeedRegion() ? ConsentStatus.Required : ConsentStatus.NotRequired);
        Answer(() => done(error));
    }

    public void LoadForm(Action<ConsentForm?, FormError?> done)
    {
        Journal("load-form");
        var error = LoadError;
        Answer(() => done(error == null ? new ConsentForm(this) : null, error));
    }

    internal void Show(ConsentForm form, Action<FormError?> dismissed)
    {
        Journal("show-form");
        if (ShowError is { } error) { Answer(() => dismissed(error)); return; }
        // The form is the service's own screen, above everything; it is built on the main thread.
        _engine.MainThread.Post(() =>
        {
            Showing = form;
            form.Open(_engine, agreed =>
            {
                Showing = null;
                _agreed = agreed;
                ConsentStatus = ConsentStatus.Obtained;
                Journal("answer", ("agreed", agreed));
                Answer(() => dismissed(null));
            });
        });
    }

    /// <summary>Answers an open form as the player would.</summary>
    public void AnswerForm(bool agree) => Showing?.Close(agree);

    /// <summary>Forgets the stored answer, as the service's reset does.</summary>
    public void Reset()
    {
        Journal("reset");
        ConsentStatus = ConsentStatus.Unknown;
        _agreed = false;
    }
}

/// <summary>The consent form of the service: "Consent" or "Do not consent".</summary>
public sealed class ConsentForm
{
    public const string ObjectName = "ConsentForm";
    public const string Question = "This game and its partners would like to use your data to show personalised ads.";
    readonly ConsentService _owner;
    GameObject? _view;
    Action<bool>? _answer;

    internal ConsentForm(ConsentService owner) { _owner = owner; }

    public void Show(Action<FormError?> dismissed) => _owner.Show(this, dismissed);

    internal void Open(Engine e, Action<bool> answer)
    {
        _answer = answer;
        var canvas = ModalOverlay.Open(e, ObjectName, blocking: true, new Color(0, 0, 0, 0.6f));
        _view = canvas.GameObject;
        var panel = UiKit.Image(canvas.Transform, "Panel", new Vector2(940, 620));
        panel.Color = new Color(0.98f, 0.98f, 0.99f);
        var text = UiKit.Text(panel.Transform, "Question", Question, 46, new Color(0.13f, 0.14f, 0.17f), TextAlign.MiddleCenter);
        text.Wrap = true;
        text.RectTransform.Stretch(60, 220, 60, 60);
        Choice(panel.Transform, "Refuse", "Do not consent", -230, new Color(0.9f, 0.91f, 0.93f), new Color(0.13f, 0.14f, 0.17f), false);
        Choice(panel.Transform, "Agree", "Consent", 230, new Color(0.2f, 0.48f, 0.9f), Color.White, true);
    }

    void Choice(Transform parent, string name, string caption, float x, Color fill, Color ink, bool agree)
    {
        var b = UiKit.Image(parent, name, new Vector2(400, 120), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 50));
        b.Color = fill;
        var label = UiKit.Text(b.Transform, "Label", caption, 42, ink, TextAlign.MiddleCenter);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        b.GameObject.AddComponent<Button>().Click.AddListener(() => Close(agree));
    }

    internal void Close(bool agree)
    {
        var answer = _answer;
        _answer = null;
        if (_view is { IsDestroyed: false }) GameObject.Destroy(_view);
        answer?.Invoke(agree);
    }
}
