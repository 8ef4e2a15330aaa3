using Jigsaw.Platform;

namespace Orvessa.Ads.ATTRequest;

/// <summary>The view of the tracking-permission request; the request itself exists on another platform only.</summary>
public sealed class ATTWndView : Component
{
    public event Action? OnDestroyHandle;

    protected override void OnCreate() => AdsController.HideBanner();

    public void RequestAuthorizationTracking() => Log.Warning("the tracking authorisation dialog exists on iOS only");

    protected override void OnDestroyed() => OnDestroyHandle?.Invoke();
}
