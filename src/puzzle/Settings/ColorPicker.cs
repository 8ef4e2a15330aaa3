using System.Globalization;
using System.Numerics;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace ColorPicker;

/// <summary>
/// The colour picker window: a wheel with a draggable dot, OK and close. The picked colour and the
/// dot's wheel coordinates are stored per picture, so both come back when the picture is opened again.
/// </summary>
public sealed class ColorPickerWnd : CloseWindow
{
    public const string PathPref = "Prefabs/Windows/ColorChnagerWindow";
    public const string SAVE_NAME = "CustColor_{0}_{1}";

    /// <summary>The stored record: the dot's wheel pixel and the colour.</summary>
    public sealed class ColorRec
    {
        public int x, y;
        public Rgba color = new();
    }

    public sealed class Rgba
    {
        public float r, g, b, a;
        public static Rgba Of(Color c) => new() { r = c.R, g = c.G, b = c.B, a = c.A };
        public Color ToColor() => new(r, g, b, a);
    }

    public Canvas? _canvas;
    public Button? _closeBtn, _okBtn;
    public ColorPickerDot? _colorPickerDot;
    public int _distTOCam = 2;

    int _posX, _posY;
    Color _color = Color.White;

    public event Action<int, int, float, Color>? OnApplyColor;

    public int PosX => _posX;
    public int PosY => _posY;
    public Color CurrentColor => _color;

    public static ColorPickerWnd? Create() => Orvessa.LoadFromResource.Create<ColorPickerWnd>(PathPref);

    static string Key(int pack, int picture) => string.Format(CultureInfo.InvariantCulture, SAVE_NAME, pack, picture);

    protected override void OnCreate()
    {
        WindowController.Registrate(this, WindowController.typeWindow.ColorPicker);
        _closeBtn?.Click.AddListener(Close);
        _okBtn?.Click.AddListener(Ok);
        if (_colorPickerDot != null) _colorPickerDot.OnChangeColor += Picked;
        // The window is a screen canvas here: it needs no camera or plane distance.
        LogEvent.Create("OpenColorPicker").Send();
        GameAnalytics.NewDesignEvent("OpenColorPicker");
    }

    void Picked(int x, int y, Color c)
    {
        _posX = x; _posY = y; _color = c;
    }

    public void Ini(int x, int y, Color color, Action<Color>? onChange, Action<int, int, float, Color>? onApply)
    {
        if (x != 0 || y != 0 || !Same(color, Color.White))
        {
            _posX = x; _posY = y; _color = color;
        }
        if (_colorPickerDot != null && onChange != null) _colorPickerDot.OnChangeColor += (_, _, c) => onChange(c);
        if (onApply != null) OnApplyColor += onApply;
    }

    static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    protected override void OnStart()
    {
        if (_posX != 0 && _posY != 0) _colorPickerDot?.SetDotByColorCoorditates(_posX, _posY);
    }

    public void Ok()
    {
        OnApplyColor?.Invoke(_posX, _posY, 1, _color);
        Close();
    }

    public void Close()
    {
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    public static void SaveColor(int pack, int picture, int x, int y, Color color) =>
        Prefs.SetString(Key(pack, picture), JsonRecords.Serialize(new ColorRec { x = x, y = y, color = Rgba.Of(color) }));

    /// <summary>The stored colour of the picture; false with (0, 0) and white when there is none or it cannot be read.</summary>
    public static bool GetColor(int pack, int picture, out int x, out int y, out Color color)
    {
        x = y = 0; color = Color.White;
        string key = Key(pack, picture);
        if (!Prefs.HasKey(key)) return false;
        if (!JsonRecords.TryDeserialize<ColorRec>(Prefs.GetString(key, ""), out var rec, out string error) || rec?.color == null)
        {
            // A record that does not read is of no use to anyone: it goes, and the picture has no colour.
            Log.Error("custom colour " + key + " cannot be read, removed: " + error);
            Prefs.DeleteKey(key);
            return false;
        }
        x = rec.x; y = rec.y; color = rec.color.ToColor();
        return true;
    }

    public static void RemoveColor(int pack, int picture) => Prefs.DeleteKey(Key(pack, picture));
}

/// <summary>
/// The wheel: turns pointer positions into wheel pixel coordinates and colours. It works in its own
/// rectangle's space, so it is the same in any window size.
/// </summary>
public sealed class ColorPickerDot : Component, IPointerDownReceiver, IDragPrepareReceiver, IDragReceiver
{
    public Texture2D? _sprite;
    public RectTransform? _rect;
    public RectTransform? _dot;
    public float _imgR = 128;
    public float _offsetR = 5;

    Vector2 _globalPos, _centre;
    float _scaler = 1, _scaledImgR;
    Color _currColor = Color.White;

    public event Action<int, int, Color>? OnChangeColor;

    public Color CurrColor => _currColor;

    protected override void OnCreate()
    {
        _rect ??= GetComponent<RectTransform>();
        Measure();
    }

    // Corner, centre and scale of the wheel in its rectangle's space (layout may have moved since).
    void Measure()
    {
        if (_rect == null || _sprite == null) return;
        var r = _rect.Rect;
        _globalPos = r.Min;
        _centre = r.Center;
        _scaler = r.Width / MathF.Max(1, _sprite.Width);
        _scaledImgR = (_imgR - _offsetR) * _scaler;
    }

    public void OnPointerDown(PointerEvent e) => Pick(e.Position);
    public void OnDragPrepare(PointerEvent e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEvent e) => Pick(e.Position);

    /// <summary>The wheel pixel and colour under a screen point, kept inside the disc; moves the dot there.</summary>
    public void Pick(Vector2 screen)
    {
        if (_rect == null || _sprite == null) return;
        Measure();
        var p = _rect.WorldToLocal(screen);
        var off = p - _centre;
        if (off.Length() > _scaledImgR) off = Vector2.Normalize(off) * _scaledImgR;
        p = _centre + off;
        PlaceDot(p);
        // Never past the last pixel, whatever the texture's size against the radius.
        int x = Math.Clamp((int)((p.X - _globalPos.X) / _scaler), 0, Math.Min((int)(2 * _imgR), _sprite.Width - 1));
        int y = Math.Clamp((int)((p.Y - _globalPos.Y) / _scaler), 0, Math.Min((int)(2 * _imgR), _sprite.Height - 1));
        _currColor = (Color)_sprite.GetPixel(x, y);
        OnChangeColor?.Invoke(x, y, _currColor);
    }

    public void SetDotByColorCoorditates(int x, int y)
    {
        Measure();
        PlaceDot(new Vector2(_scaler * x + _globalPos.X, _scaler * y + _globalPos.Y));
    }

    void PlaceDot(Vector2 local)
    {
        if (_dot == null) return;
        _dot.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        _dot.AnchoredPosition = local - _centre;
    }
}
