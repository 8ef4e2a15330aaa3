using System.Diagnostics;
using SkiaSharp;

namespace Jigsaw.Platform;

/// <summary>
/// A TrueType face for UI texts, measured and rasterised on the CPU. Glyphs are baked into atlas
/// textures on first use, so any script the face covers (Latin, Cyrillic...) renders; characters
/// the face lacks come from a system face that has them, else draw as a hollow box.
/// </summary>
public sealed class Font
{
    const float RefSize = 64f;
    static Font? _default;
    static readonly object Gate = new();

    readonly SKTypeface? _face;
    readonly SKFont? _measure;
    readonly Dictionary<int, (float Advance, SKTypeface? Face)> _advances = new();
    readonly Dictionary<int, GlyphAtlas> _atlases = new();
    Font? _bold;
    readonly bool _fakeBold;

    Font(string name, SKTypeface? face, bool fakeBold = false)
    {
        Name = name; _face = face; _fakeBold = fakeBold;
        if (face != null)
        {
            _measure = NewSkFont(face, RefSize, fakeBold);
            _measure.GetFontMetrics(out var m);
            Ascent = -m.Ascent / RefSize; Descent = m.Descent / RefSize; Leading = m.Leading / RefSize;
        }
        else { Ascent = 0.8f; Descent = 0.2f; Leading = 0.1f; }
    }

    public string Name { get; }
    /// <summary>True when no face could be loaded and glyphs draw as boxes.</summary>
    public bool IsFallback => _face == null;
    /// <summary>Above the baseline, per unit of font size.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float Leading { get; }
    /// <summary>Baseline to baseline, per unit of font size.</summary>
    public float LineHeight => Ascent + Descent + Leading;

    /// <summary>DejaVu Sans found through fontconfig; a box-glyph stand-in (logged) when it cannot be found.</summary>
    public static Font Default
    {
        get
        {
            lock (Gate) return _default ??= FindSystem("DejaVu Sans");
        }
    }

    /// <summary>A face by family name through fontconfig's best match; a missing family is logged with its stand-in.</summary>
    public static Font FindSystem(string family, bool bold = false)
    {
        if (!TryFindSystem(family, out var font, out var error, bold)) Log.Warning(error);
        return font;
    }

    /// <summary>
    /// False with a reason when the family is not installed; the font is then the closest face that
    /// is (fontconfig always offers one), or box glyphs when there is none at all.
    /// </summary>
    public static bool TryFindSystem(string family, out Font font, out string error, bool bold = false)
    {
        string? path = FcMatch(family + (bold ? ":bold" : ""));
        if (path != null && TryLoad(path, out var f, out _)) font = f!;
        else if (SKFontManager.Default.MatchFamily(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal) is { GlyphCount: > 0 } face)
            font = new Font(face.FamilyName, face);
        else
        {
            font = new Font("fallback", null);
            error = $"font '{family}' not found and no other face is installed; texts draw as boxes";
            return false;
        }
        // fontconfig answers every name with something: a different family means the asked one is missing.
        if (!string.Equals(font.Name, family, StringComparison.OrdinalIgnoreCase))
        {
            error = $"font '{family}' not found; drawing with '{font.Name}'";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Loads a TrueType file; false with a reason when it is missing or not a font.</summary>
    public static bool TryLoad(string path, out Font? font, out string error)
    {
        font = null;
        if (!File.Exists(path)) { error = "font file not found: " + path; return false; }
        var face = SKTypeface.FromFile(path);
        if (face == null || face.GlyphCount == 0) { face?.Dispose(); error = "not a font file: " + path; return false; }
        font = new Font(face.FamilyName, face);
        error = "";
        return true;
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The bold face of the same family, or this face thickened.</summary>
    public Font Bold
    {
        get
        {
            if (_fakeBold || _face == null) return this;
            lock (Gate)
            {
                if (_bold != null) return _bold;
                var path = FcMatch(_face.FamilyName + ":bold");
                if (path != null && TryLoad(path, out var b, out _) && b!._face!.IsBold) _bold = b;
                else _bold = new Font(Name + " Bold", _face, fakeBold: true);
                return _bold;
            }
        }
    }

    static SKFont NewSkFont(SKTypeface face, float size, bool embolden) =>
        new(face, size) { Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true, Embolden = embolden, Edging = SKFontEdging.Antialias };

    /// <summary>Horizontal advance of one character at the given size.</summary>
    public float Advance(int codepoint, float size) => Lookup(codepoint).Advance * size;

    (float Advance, SKTypeface? Face) Lookup(int cp)
    {
        lock (_advances)
        {
            if (_advances.TryGetValue(cp, out var a)) return a;
            var face = FaceFor(cp);
            float adv;
            if (face == null) adv = 0.6f;
            else
            {
                using var f = face == _face ? null : NewSkFont(face, RefSize, _fakeBold);
                adv = (f ?? _measure!).MeasureText(char.ConvertFromUtf32(cp)) / RefSize;
            }
            a = (adv, face);
            _advances[cp] = a;
            return a;
        }
    }

    SKTypeface? FaceFor(int cp)
    {
        if (_face == null) return null;
        if (Has(_face, cp)) return _face;
        var other = SKFontManager.Default.MatchCharacter(cp);
        return other != null && Has(other, cp) ? other : null;
    }

    static bool Has(SKTypeface face, int cp)
    {
        using var f = new SKFont(face);
        return f.ContainsGlyph(cp);
    }

    internal GlyphAtlas AtlasFor(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        lock (_atlases)
        {
            if (!_atlases.TryGetValue(pixelSize, out var a)) _atlases[pixelSize] = a = new GlyphAtlas(this, pixelSize);
            return a;
        }
    }

    internal SKFont? RasterFont(int cp, int pixelSize)
    {
        var face = Lookup(cp).Face;
        return face == null ? null : NewSkFont(face, pixelSize, _fakeBold);
    }
}

/// <summary>A baked glyph: where it sits in its atlas and where it draws relative to the pen on the baseline (pixels, y up).</summary>
internal readonly record struct BakedGlyph(Texture2D Texture, System.Numerics.Vector2 UvMin, System.Numerics.Vector2 UvMax, float Left, float Bottom, float Width, float Height);

/// <summary>Glyphs of one font at one pixel size, packed in shelves into atlas pages.</summary>
internal sealed class GlyphAtlas
{
    const int PageSize = 512, Pad = 1;
    readonly Font _font;
    readonly int _px;
    readonly Dictionary<int, BakedGlyph?> _glyphs = new();
    readonly List<Texture2D> _pages = new();
    int _x, _y, _shelf;

    public GlyphAtlas(Font font, int px) { _font = font; _px = px; }

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>The glyph, baked now if needed; null for characters with no ink (spaces).</summary>
    public BakedGlyph? Get(int cp)
    {
        lock (_glyphs)
        {
            if (_glyphs.TryGetValue(cp, out var g)) return g;
            g = Bake(cp);
            _glyphs[cp] = g;
            return g;
        }
    }

    BakedGlyph? Bake(int cp)
    {
        using var f = _font.RasterFont(cp, _px);
        int w, h; float left, top;
        byte[] alpha;
        if (f == null)
        {
            // No face has this character: a hollow box keeps it visible.
            w = Math.Max(3, (int)(_px * 0.5f)); h = Math.Max(4, (int)(_px * 0.7f)); left = _px * 0.05f; top = h;
            alpha = new byte[w * h];
            int t = Math.Max(1, _px / 16);
            for (int y = 0; y < h; y++) for (int x = 0; x < w; x++)
                if (x < t || y < t || x >= w - t || y >= h - t) alpha[y * w + x] = 255;
        }
        else
        {
            string s = char.ConvertFromUtf32(cp);
            f.MeasureText(s, out SKRect b);
            if (b.Width <= 0 || b.Height <= 0) return null;
            int x0 = (int)MathF.Floor(b.Left) - 1, y0 = (int)MathF.Floor(b.Top) - 1;
            w = (int)MathF.Ceiling(b.Right) + 1 - x0; h = (int)MathF.Ceiling(b.Bottom) + 1 - y0;
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
            bmp.Erase(SKColors.Transparent);
            using (var canvas = new SKCanvas(bmp))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
                canvas.DrawText(s, -x0, -y0, SKTextAlign.Left, f, paint);
            alpha = bmp.GetPixelSpan().ToArray();
            int rowBytes = bmp.RowBytes;
            if (rowBytes != w)
            {
                var packed = new byte[w * h];
                for (int y = 0; y < h; y++) Array.Copy(alpha, y * rowBytes, packed, y * w, w);
                alpha = packed;
            }
            left = x0; top = -y0;
        }
        var (page, px, py) = Place(w, h);
        // Rows are stored bottom-up; the bitmap is top-down.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                page.SetPixel(px + x, py + (h - 1 - y), new Color32(255, 255, 255, alpha[y * w + x]));
        page.Apply();
        float size = PageSize;
        return new BakedGlyph(page, new(px / size, py / size), new((px + w) / size, (py + h) / size),
                              left, top - h, w, h);
    }

    (Texture2D, int, int) Place(int w, int h)
    {
        if (_pages.Count == 0 || _x + w + Pad > PageSize && _y + _shelf + h + 2 * Pad > PageSize || w + 2 * Pad > PageSize)
            NewPage();
        if (_x + w + Pad > PageSize) { _x = Pad; _y += _shelf + Pad; _shelf = 0; }
        if (_y + h + Pad > PageSize) NewPage();
        int px = _x, py = _y;
        _x += w + Pad;
        _shelf = Math.Max(_shelf, h);
        return (_pages[^1], px, py);
    }

    void NewPage()
    {
        var t = new Texture2D(PageSize, PageSize) { Name = $"glyphs {_font.Name} {_px}px #{_pages.Count}" };
        t.Apply();
        _pages.Add(t);
        _x = Pad; _y = Pad; _shelf = 0;
    }
}
