using System.Collections;
using Jigsaw.Platform;
using Orvessa.Ads;

namespace Jigsaw.Services;

/// <summary>
/// The own interstitial in its smallest form until its window and creatives are built: it stops the
/// game clock while it is up, offers closing after a real-time wait, and raises its open and close
/// events, journaling what it shows.
/// </summary>
public sealed class InterstitialBannerController : Component
{
    sealed class Events { public Action? Open, Close; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    public static event Action? OnOpen { add => E.Open += value; remove => E.Open -= value; }
    public static event Action? OnClose { add => E.Close += value; remove => E.Close -= value; }

    public int waitShowCloseBtn = 3;
    public string defaultUrlAndroid = "";
    public Sprite? texture;
    public string url = "";
    public bool CloseShown { get; private set; }

    public void ini() { url = defaultUrlAndroid; Play(); }

    public void ini(Sprite? picture, string address)
    {
        if (picture == null) return;
        texture = picture;
        url = address;
        Play();
    }

    void Play()
    {
        AdsController.HideBanner();
        Engine.Journal.Record("ads-our", ("call", "interstitial"), ("url", url), ("picture", texture?.Name ?? "default"));
        StartRoutine(ShowCloseLater());
    }

    IEnumerator ShowCloseLater()
    {
        yield return Wait.RealSeconds(waitShowCloseBtn);
        CloseShown = true;
    }

    protected override void OnStart()
    {
        GameTime.Scale = 0;
        E.Open?.Invoke();
    }

    public void Destroy() => GameObject.Destroy(GameObject);

    protected override void OnDestroyed()
    {
        GameTime.Scale = 1;
        E.Close?.Invoke();
    }
}
