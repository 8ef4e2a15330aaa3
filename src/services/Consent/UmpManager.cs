using Jigsaw.Platform;
using Jigsaw.Shell;
using Orvessa.Ads.Networks;
using Orvessa.OrderAction;

namespace Jigsaw.Services;

/// <summary>
/// The consent check: asks the consent service whether the player must consent, shows the app's
/// explanatory window first when one is set, then the service's form, and finishes the start-up
/// step `checkGDPR`. Nothing in the game starts it; the developer tools do.
/// </summary>
public sealed class UmpManager : Component
{
    sealed class State { public string? _beforeConsentWndPath; }
    static State S => Engine.Current.Services.GetOrAdd<State>();

    ConsentForm? _consentForm;
    ConsentService? _service;

    public static string? BeforeConsentWndPath => S._beforeConsentWndPath;

    public static void SetBeforeConsentWnd(string? path) => S._beforeConsentWndPath = path;

    // The ad SDK's way back to the main thread.
    void OnMain(Action a) => Engine.MainThread.Post(a);

    public void StartCheckGDPR()
    {
        var service = _service = ConsentService.Of(Engine);
        service.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, error =>
        {
            if (error != null)
            {
                OnMain(() => Log.Info("UMP! UMPErr:" + error.Message));
                OnMain(() => Log.Error(error.Message));
                FinishStep();
                return;
            }
            var status = service.ConsentStatus;
            OnMain(() => Log.Info("UMP! InUpdate:" + status + " CanRequestAds:" + service.CanRequestAds()));
            if (status is ConsentStatus.Required or ConsentStatus.Unknown) OnMain(LoadForm);
            else FinishStep();
        });
    }

    void LoadForm()
    {
        _service!.LoadForm((form, error) =>
        {
            if (error != null || form == null)
            {
                OnMain(() => Log.Error(error?.Message ?? "no consent form"));
                FinishStep();
                return;
            }
            OnMain(() => WithForm(form));
        });
    }

    void WithForm(ConsentForm form)
    {
        _consentForm = form;
        Log.Info("UMP! ConsentInformation Status:" + _service!.ConsentStatus);
        string? path = S._beforeConsentWndPath;
        if (string.IsNullOrEmpty(path)) { ShowForm(); return; }
        bool shown = false;
        SwapSceneForWnd.SubscrOnSceneLoadOneShot(() =>
        {
            var window = Resources.LoadTemplate(path)?.Instantiate().GetComponent<IBeforeConsentWnd>();
            if (window == null) return;
            shown = true;
            Log.Info("UMP! before show By window :");
            window.Show(ShowForm);
        });
        // Not shown at the moment of subscribing (no template, or no content scene yet): the form now.
        if (!shown) ShowForm();
    }

    void ShowForm()
    {
        var service = _service!;
        _consentForm?.Show(error =>
        {
            if (error != null) OnMain(() => Log.Error(error.Message));
            else if (!service.CanRequestAds()) OnMain(() => Log.Error("UMP! Ump CanRequestAds=false"));
            FinishStep();
        });
    }

    void FinishStep() => OnMain(() =>
    {
        Log.Info("UMP! finishStep");
        OrderActionController.FinishStep(OrderActionController.NameOrder.checkGDPR);
    });
}
