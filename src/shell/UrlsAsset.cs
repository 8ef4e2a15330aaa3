using System.Text.Json.Serialization;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The configuration asset "UrlsConf": the store page, the sharing terms and image, and the colour
/// styles of the interface. Loaded by resource name whenever needed.
/// </summary>
public sealed class UrlsAsset
{
    public const string PathResourcesConfigUrls = "UrlsConf";

    public Urls _urls = new();
    public string nameAppKey = "";
    public string shareText = "";
    /// <summary>Resource path of the image shared instead of a built-in pack's picture.</summary>
    public string _shareImg = "";
    public string _nameStyle = "";
    public ColorStore _colorStore = new();

    public static UrlsAsset? LoadAsset()
    {
        var asset = Resources.Load<UrlsAsset>(PathResourcesConfigUrls);
        if (asset == null) Log.Error("Obj not Found!");
        return asset;
    }

    public Urls Urls => _urls;
    public string NameApp => nameAppKey;
    public string ShareKey => shareText;
    public string ShareImg => _shareImg;

    public string Style
    {
        get => _nameStyle;
        set => _nameStyle = value;
    }

    public ColorStore Colors
    {
        get
        {
            _colorStore.ini(_nameStyle);
            return _colorStore;
        }
    }
}

/// <summary>The table of addresses the app opens.</summary>
public sealed class Urls
{
#pragma warning disable CS8981 // the configuration's own name
    [JsonConverter(typeof(JsonStringEnumConverter<keys>))]
    public enum keys { Game = 0 }
#pragma warning restore CS8981

    public sealed class URl
    {
        public keys key;
        public string val = "";
    }

    public URl[] _urls = Array.Empty<URl>();

    public string? Get(keys key) => _urls.FirstOrDefault(u => u.key == key)?.val;

    public void Set(URl rec)
    {
        for (int i = 0; i < _urls.Length; i++)
            if (_urls[i].key == rec.key) { _urls[i] = rec; return; }
    }

    public URl[] All
    {
        get => _urls;
        set => _urls = value ?? Array.Empty<URl>();
    }
}

/// <summary>Colours by key and style name. Colours are written "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorStore
{
    public sealed class Style
    {
        public string _style = "";
        public string _colorStyle = "#00000000";
    }

    public sealed class Colors
    {
        public string key = "";
        public Style[] _colorStyle = Array.Empty<Style>();
    }

    public Colors[] _colors = Array.Empty<Colors>();
    public string _nameStyle = "";

    public void ini(string nameStyle) => _nameStyle = nameStyle;

    /// <summary>The current style's colour for the key; transparent black when there is none.</summary>
    public Color GetColor(string key) => GetColor(key, new Color(0, 0, 0, 0));

    /// <summary>
    /// As <see cref="GetColor(string)"/>, but a value that is not a colour gives <paramref name="ifMalformed"/>
    /// (reported at error level): a typo in the table must not paint a background black.
    /// </summary>
    public Color GetColor(string key, Color ifMalformed)
    {
        var entry = _colors.FirstOrDefault(c => c.key == key);
        var style = entry?._colorStyle.FirstOrDefault(s => s._style == _nameStyle);
        if (style == null) return new Color(0, 0, 0, 0);
        try { return Color.FromHex(style._colorStyle ?? ""); }
        catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            Log.Error($"{UrlsAsset.PathResourcesConfigUrls}: colour '{key}' of style '{_nameStyle}' is not a colour: '{style._colorStyle}'");
            return ifMalformed;
        }
    }
}

/// <summary>The two pack ids that are not catalogue packs.</summary>
public static class SpecialPackName
{
    public enum Name { CustomImg = -1, BeginPuzzle = -2 }
}
