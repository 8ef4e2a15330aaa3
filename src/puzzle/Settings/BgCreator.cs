using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>Paints the board's background for one of the backgrounds.</summary>
public abstract class BgCreator : Component
{
    /// <summary>The backgrounds; their names are also the colour keys of the configured styles.</summary>
    public enum MyColors { mainBg = 0, bg2 = 1, bg3 = 2, bg4 = 3, bg1 = 4, bgCustom = 5 }

    public const string MaskSuffix = "Mask";

    public virtual void Set(MyColors name) { }

    /// <summary>
    /// The three layers' looks from the current style: the ground colour (opaque), the pattern's
    /// opacity (the key's alpha) and the mask's opacity (the alpha of the name + "Mask" key).
    /// </summary>
    protected static (Color Ground, float Pattern, float Mask) Look(MyColors name)
    {
        var store = UrlsAsset.LoadAsset()?.Colors;
        if (store == null) return (Color.White, 0, 0);
        string key = name.ToString();
        var ground = store.GetColor(key, Color.White);
        return (ground with { A = 1 }, ground.A, store.GetColor(key + MaskSuffix, new Color(0, 0, 0, 0)).A);
    }
}

/// <summary>A background of three sprite layers: the ground colour, a pattern and a mask; the key's alpha is the pattern's opacity.</summary>
public sealed class BgCreatorSprite : BgCreator
{
    public SpriteView? _color, _pattern, _mask;

    protected override void OnCreate() => Set(MyColors.mainBg);

    public override void Set(MyColors name)
    {
        var (ground, pattern, mask) = Look(name);
        if (_color != null) _color.Color = ground;
        if (_pattern != null) _pattern.Color = _pattern.Color with { A = pattern };
        if (_mask != null) _mask.Color = _mask.Color with { A = mask };
    }
}

/// <summary>The same three layers as interface images.</summary>
public sealed class BgCreatorImage : BgCreator
{
    public Image? _color, _pattern, _mask;

    protected override void OnCreate() => Set(MyColors.mainBg);

    public override void Set(MyColors name)
    {
        var (ground, pattern, mask) = Look(name);
        if (_color != null) _color.Color = ground;
        if (_pattern != null) _pattern.Color = _pattern.Color with { A = pattern };
        if (_mask != null) _mask.Color = _mask.Color with { A = mask };
    }
}

/// <summary>
/// The player's own colour for the picture: painted on its layer when one is stored, and picked in the
/// colour picker, which shows each pick at once and gives the old colour back unless it is applied.
/// </summary>
public sealed class BgCreatorCustom : BgCreator
{
    public SpriteView? _img;
    public Color _currColor = Color.White;
    public bool _applyedColor;

    public override void Set(MyColors name)
    {
        if (!ColorPicker.ColorPickerWnd.GetColor(GameStateAccess.PackId, GameStateAccess.ImageIndex, out _, out _, out var color)) return;
        _currColor = color;
        if (_img != null) _img.Color = color;
    }

    public void OpenPane()
    {
        if (WindowController.CountOpenWindow(WindowController.typeWindow.continueWnd) > 0) return;
        if (_img != null) _currColor = _img.Color;
        var wnd = ColorPicker.ColorPickerWnd.Create();
        if (wnd == null) return;
        int pack = GameStateAccess.PackId, picture = GameStateAccess.ImageIndex;
        ColorPicker.ColorPickerWnd.GetColor(pack, picture, out int x, out int y, out var color);
        wnd.Ini(x, y, color, c => { if (_img != null) _img.Color = c; }, (px, py, _, c) =>
        {
            _applyedColor = true;
            ColorPicker.ColorPickerWnd.SaveColor(pack, picture, px, py, c);
        });
        wnd.OnClose += Closed;
    }

    void Closed(CloseWindow w)
    {
        w.OnClose -= Closed;
        if (!_applyedColor && _img != null) _img.Color = _currColor;
        _applyedColor = false;
    }
}
