using System.Text.Json.Serialization;

namespace Orvessa.Ads;

/// <summary>The ad networks; each name is also the network's text in an order list (compared exactly).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Ads>))]
public enum Ads
{
    /// <summary>A further network kept as a placeholder: its wrapper declines every request.</summary>
    Spare = 0,
    AdMob = 1,
    Our = 2,
    Appodeal = 3,
    Appgallery = 4,
}

/// <summary>The screen edge a banner is shown at.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BannerPos>))]
public enum BannerPos
{
    top = 0,
    bottom = 1,
}
