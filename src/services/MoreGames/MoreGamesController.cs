using System.Collections;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Net;
using Jigsaw.Services;
using Jigsaw.Shell;
using Orvessa.Ads;

namespace MoreGames;

/// <summary>
/// The maker's cross-promotion: once per run it asks the web service what to promote, shows the
/// cached creatives of the last run until the answer comes, and applies the answer (creatives,
/// interstitial interval, remote marks, the ad order of the next start). Lives the whole run.
/// </summary>
public sealed class MoreGamesController : Component
{
    public const string ObjectName = "MoreGamesController";
    public const string RequestPath = "/brennicBanner/?game={0}&os={1}&type=multiple&lang={2}&{3}&adsPriority=1";
    public const string Os = "android";
    public const double FirstWaitSeconds = 5, OfflineWaitSeconds = 60;

    /// <summary>Largest creative accepted, encoded and decoded: the answer comes from outside.</summary>
    public const int MaxCreativeBytes = 4_000_000;
    public const long MaxCreativePixels = 2048L * 4096;

    sealed class State
    {
        public bool IsLoaded;
        public Sprite? Sprite, OurInterstitial;
        public string? Url, OurBanerUrl, OurInterstitialUrl;
        public Texture2D? OurBanner;
        public Action<Texture2D?>? LoadBanner;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool IsLoaded { get => S.IsLoaded; set => S.IsLoaded = value; }
    public static Sprite? Sprite { get => S.Sprite; set => S.Sprite = value; }
    public static string? URL { get => S.Url; set => S.Url = value; }

    /// <summary>The own banner's picture; setting it raises <see cref="OnLoadBanner"/>.</summary>
    public static Texture2D? ourBanner
    {
        get => S.OurBanner;
        set { var s = S; s.OurBanner = value; s.LoadBanner?.Invoke(value); }
    }

    public static string? ourBanerUrl { get => S.OurBanerUrl; set => S.OurBanerUrl = value; }
    public static Sprite? ourInterstitial { get => S.OurInterstitial; set => S.OurInterstitial = value; }
    public static string? ourinterstitialUrl { get => S.OurInterstitialUrl; set => S.OurInterstitialUrl = value; }

    public static event Action<Texture2D?>? OnLoadBanner { add => S.LoadBanner += value; remove => S.LoadBanner -= value; }

    /// <summary>The parsed answer: the root and the three creatives' bytes (none when absent).</summary>
    public sealed record Answer(PlistDict Root, byte[]? Image, byte[]? ImageSmall, byte[]? ImageInterstitial);

    /// <summary>Start-up hook after the first scene: the controller's object, kept across loads.</summary>
    public static void Init()
    {
        var go = new GameObject(ObjectName, Engine.Current);
        GameObject.KeepAcrossLoads(go);
        go.AddComponent(new MoreGamesController());
    }

    protected override void OnStart() => StartRoutine(ReadCache());

    IEnumerator ReadCache()
    {
        yield return Wait.Seconds(FirstWaitSeconds);
        (Texture2D? Texture, string Url) read = default;
        yield return MoreGameSave.GetBannerAsync(MoreGameSave.keyBanner, (t, u) => read = (t, u));
        if (read.Texture != null) { ourBanerUrl = read.Url; ourBanner = read.Texture; }
        else MoreGameSave.Clear(MoreGameSave.keyBanner);

        yield return MoreGameSave.GetBannerAsync(MoreGameSave.keyMoreGame, (t, u) => read = (t, u));
        if (read.Texture != null) { Sprite = Sprite.Create(read.Texture); URL = read.Url; }
        else MoreGameSave.Clear(MoreGameSave.keyMoreGame);

        yield return MoreGameSave.GetBannerAsync(MoreGameSave.keyInterstitial, (t, u) => read = (t, u));
        if (read.Texture != null) { ourInterstitial = Sprite.Create(read.Texture); ourinterstitialUrl = read.Url; }
        else MoreGameSave.Clear(MoreGameSave.keyInterstitial);

        StartRoutine(RequestAndApply());
    }

    /// <summary>"ru" for Belarusian, Russian and Ukrainian devices, else "eng".</summary>
    public static string Language(string deviceLanguage) => deviceLanguage is "be" or "ru" or "uk" ? "ru" : "eng";

    /// <summary>
    /// The request's address. The identifier and language are escaped as values; the stored
    /// addresses already carry their separators and escapes, so only bytes that cannot stand in a
    /// query are escaped there.
    /// </summary>
    public static string RequestUrl(string server, string identifier, string deviceLanguage, string savedUrls) =>
        server.TrimEnd('/') + RequestPath
            .Replace("{0}", WebQuery.Escape(identifier), StringComparison.Ordinal)
            .Replace("{1}", Os, StringComparison.Ordinal)
            .Replace("{2}", Language(deviceLanguage), StringComparison.Ordinal)
            .Replace("{3}", WebQuery.EscapeUnsafe(savedUrls), StringComparison.Ordinal);

    IEnumerator RequestAndApply()
    {
        string url = RequestUrl(ServerConfig.Load().webService, AppExtension.identifier, Jigsaw.Platform.Device.DeviceInfo.Current.Language, MoreGameSave.SavedUrls);
        // Sent once; an offline run does not send it again.
        var request = WebRequests.Current.GetAsync(url);
        while (true)
        {
            if (InternetConnection.IsExist()) { yield return request; break; }
            yield return Wait.Seconds(OfflineWaitSeconds);
        }
        var r = request.Result;
        string text = r.Text;
        if (text.Length == 0 || text == "no") yield break;
        if (!r.Ok) Log.Error("Error on load MoreGame. Url:" + WebQuery.Redact(url) + " err:" + r.Error);

        var parse = Task.Run(() => Parse(text));
        yield return parse;
        if (!parse.IsCompletedSuccessfully)
        {
            Log.Exception(parse.Exception?.InnerException ?? new InvalidDataException("answer not parsed"), "cross-promotion answer");
            IsLoaded = true;
            yield break;
        }
        yield return Apply(parse.Result);
    }

    /// <summary>The answer's property list and its base64 creatives (worker side).</summary>
    public static Answer Parse(string text)
    {
        var root = Plist.Parse(text).AsDict();
        return new Answer(root, Base64(root, "image"), Base64(root, "imageSmall"), Base64(root, "imageInterstitial"));
    }

    static byte[]? Base64(PlistDict root, string key) =>
        root.TryGetValue(key, out var v) ? Convert.FromBase64String(v.AsString()) : null;

    static string? Text(PlistDict root, string key) => root.TryGetValue(key, out var v) && v is PlistString s ? s.Value : null;

    /// <summary>A creative's picture, or none when it is too large or does not decode (then it counts as absent).</summary>
    public static Texture2D? Decode(byte[] bytes, string what)
    {
        string error;
        if (bytes.Length > MaxCreativeBytes) error = $"{bytes.Length} bytes, over the limit of {MaxCreativeBytes}";
        else if (Texture2D.TryDecode(bytes, out var texture, out error, TextureFormat.RGBA32, MaxCreativePixels)) return texture;
        Journal.Write("creative-refused", ("creative", what), ("error", error));
        Log.Warning("creative " + what + " not used: " + error);
        return null;
    }

    IEnumerator Apply(Answer a)
    {
        var root = a.Root;
        if (a.Image != null && Decode(a.Image, "image") is { } more)
        {
            Sprite = Sprite.Create(more);
            if (Text(root, "actionUrl") is { } u)
            {
                URL = u;
                MoreGameSave.SaveBanner(MoreGameSave.keyMoreGame, a.Image, u);
            }
            yield return null;
        }
        if (a.ImageSmall != null && Decode(a.ImageSmall, "imageSmall") is { } small)
        {
            ourBanner = small;
            if (Text(root, "actionUrlSmall") is { } u) ourBanerUrl = u;
            yield return null;
        }
        if (a.ImageInterstitial != null && Decode(a.ImageInterstitial, "imageInterstitial") is { } full)
        {
            ourInterstitial = Sprite.Create(full);
            if (Text(root, "actionUrlInterstitial") is { } u)
            {
                ourinterstitialUrl = u;
                MoreGameSave.SaveBanner(MoreGameSave.keyInterstitial, a.ImageInterstitial, u);
            }
            yield return null;
        }
        if (root.TryGetValue("ImageInterstitialFrequency", out var f) && f.Kind is PlistKind.Integer or PlistKind.Real)
            AdsController.setDelayBetweenInterestitial(Interval((long)f.AsReal()));
        if (root.TryGetValue("ExtraData", out var extraValue) && extraValue is PlistDict extra)
        {
            if (Text(extra, UserRetention.PROPERY_KEY) is { } retention) UserRetention.SendIfNeed(retention, this);
            if (Text(extra, ClearOldPlayerPrefs.Clear_Old_Pack) is { } clear) ClearOldPlayerPrefs.ClearOldData(clear, this);
            if (Text(extra, "UpdateWeekPack") is { } week) ReRequestWeekPack.SetIfNeed(week);
            if (Text(extra, SendGameStateSupport.SendGameStateSupportInfo) is { } report) Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, report);
            else Prefs.DeleteKey(SendGameStateSupport.SendGameStateSupportInfo);
        }
        if (root.TryGetValue("AdsPriority", out var order) && order is PlistArray names)
            AdsController.SetAdsOrder(names.Select(n => n.ToString() ?? "").ToArray());
        IsLoaded = true;
    }

    /// <summary>The interstitial interval in seconds: values below 60 are minutes.</summary>
    public static float Interval(long v) => v > 59 ? v : v * 60;
}
