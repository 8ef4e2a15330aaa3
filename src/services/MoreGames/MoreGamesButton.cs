using System.Collections;
using System.Globalization;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Services;
using Orvessa.Ads;

namespace MoreGames;

/// <summary>
/// A scene button that opens the promoted game: its picture and address come from the
/// cross-promotion once it has loaded, until then its own picture and <see cref="defaltAndroid"/>.
/// </summary>
public sealed class MoreGamesButton : Component
{
    public const string ClickEvent = "clickMoreGame";

    public string defaltAndroid = "";
    string? _url;
    Sprite? _ownPicture;
    Routine? _wait;

    public string? Url => _url;

    protected override void OnStart()
    {
        _url = defaltAndroid;
        _ownPicture = GetComponent<Image>()?.Sprite;
        GetComponent<Button>()?.Click.AddListener(OnClick);
        if (MoreGamesController.IsLoaded)
        {
            ApplyPromotion();
            return;
        }
        if (FirebaseIni.Isini) CrashReport.SetCustomKey("Corout", "2|" + Engine.Time.RealTime.ToString(CultureInfo.InvariantCulture));
        _wait = StartRoutine(WaitLoaded());
    }

    IEnumerator WaitLoaded()
    {
        while (!MoreGamesController.IsLoaded) yield return null;
        ApplyPromotion();
    }

    void ApplyPromotion()
    {
        if (GetComponent<Image>() is { } image) image.Sprite = MoreGamesController.Sprite ?? _ownPicture;
        _url = MoreGamesController.URL;
    }

    void OnClick()
    {
        // Without a promoted address there is nothing to open.
        if (!string.IsNullOrEmpty(_url)) AdClick.Open(_url);
        LogEvent.Create(ClickEvent).Send();
        GameAnalytics.NewDesignEvent(ClickEvent);
    }

    protected override void OnDestroyed() => StopRoutine(_wait);
}
