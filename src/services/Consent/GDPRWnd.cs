using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>A window the app shows before the consent service's own form.</summary>
public interface IBeforeConsentWnd
{
    void Show(Action closeCallback);
}

/// <summary>The explanatory window before the consent form: its next button closes it.</summary>
public sealed class GDPRWnd : CloseWindow, IBeforeConsentWnd
{
    public const string _path = "Prefabs/Windows/GDPRWnd";

    public Button? _nextBtn;

    protected override void OnCreate()
    {
        WindowController.Registrate(this, WindowController.typeWindow.neverMind);
        _nextBtn?.Click.AddListener(() => { if (!IsDestroyed) GameObject.Destroy(GameObject); });
        GameObject.KeepAcrossLoads(GameObject);
    }

    public void Show(Action closeCallback) => _nextBtn?.Click.AddListener(() => closeCallback());
}
