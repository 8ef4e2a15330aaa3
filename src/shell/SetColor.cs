using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Colours its text from the current style of "UrlsConf" when created; a malformed colour leaves it as it was.</summary>
public sealed class SetColor : Component
{
    public string _key = "";
    public Label? _text;

    protected override void OnCreate()
    {
        _text ??= GetComponent<Label>();
        if (_text != null && UrlsAsset.LoadAsset() is { } asset) _text.Color = asset.Colors.GetColor(_key, _text.Color);
    }
}

/// <summary>Colours its image from the current style of "UrlsConf" when created; a malformed colour leaves it as it was.</summary>
public sealed class SetColorImg : Component
{
    public string _key = "";
    public Image? _img;

    protected override void OnCreate()
    {
        _img ??= GetComponent<Image>();
        if (_img != null && UrlsAsset.LoadAsset() is { } asset) _img.Color = asset.Colors.GetColor(_key, _img.Color);
    }
}
