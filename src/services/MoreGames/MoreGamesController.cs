using Jigsaw.Platform;

namespace MoreGames;

/// <summary>
/// The cross-promotion's answer as the rest of the game reads it. Smallest form until the
/// cross-promotion request is built: nothing is asked, so every creative is none and the own
/// banner and interstitial show their built-in defaults.
/// </summary>
public static class MoreGamesController
{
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
}
