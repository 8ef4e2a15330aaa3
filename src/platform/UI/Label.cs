/*
 * Turns a string with optional bold and colour tags into placed glyph quads. Label holds the
 * settings and keeps one TextLayout, rebuilt on demand when an input of the layout differs from
 * the stored key. TextLayout.Build works in stages: Parse strips the tags into styled characters,
 * these are broken into lines, then each line is aligned and its glyphs get pen positions in local
 * space, y upwards. Populate draws those glyphs from atlases chosen by on-screen pixel size, while
 * measuring runs the same Build without touching the stored layout.
 */
using System.Globalization;
using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Member order carries meaning: value / 3 is the row (upper, middle, lower) and value % 3 the
/// column (left, centre, right). MiddleRight is 5, giving row 1 and column 2. Layout groups decode
/// it the same way, so reordering breaks both.
/// </summary>
public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One visible character of a laid-out text: its index in the tag-free text and its cell in local space.</summary>
public readonly record struct CharRect(int Index, Rect Rect);

/// <summary>
/// A UI text: font, size (reference units), colour, alignment, word wrapping and line spacing, with
/// optional rich text (<c>&lt;b&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c> or a colour name; other tags
/// show as written). Layout runs on the CPU, so preferred sizes and per-character rectangles work headless.
/// </summary>
public sealed class Label : Graphic, IDumpText
{
    string _text = "";
    /// <summary>
    /// Valid only while _key equals the current inputs; null forces the next Layout call to build.
    /// </summary>
    TextLayout? _layout;
    (string, Font, float, float, TextAlign, bool, bool, Rect) _key;

    public string Text { get => _text; set => _text = value ?? ""; }
    public Font Font { get; set; } = Font.Default;
    public float FontSize { get; set; } = 40;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width; off lets lines run past it.</summary>
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1;

    public string DumpText => _text;

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText => Layout().Plain;

    /// <summary>
    /// Without a wrap width only line feeds break lines, so this is the widest such line, not
    /// counting its trailing spaces.
    /// </summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).Width;
    /// <summary>The height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout().BlockHeight;

    /// <summary>
    /// The width is the unwrapped one, but the height is that of the text wrapped at the current
    /// rectangle, so narrowing the rectangle raises the preferred height and leaves the preferred
    /// width alone.
    /// </summary>
    internal override Vector2? PreferredSize => new Vector2(PreferredWidth, Measure(Wrap ? RectTransform.Rect.Width : float.PositiveInfinity).BlockHeight);

    /// <summary>Rectangles (local space) of the visible characters in order; spaces and line breaks have none.</summary>
    public IReadOnlyList<CharRect> CharacterRects => Layout().CharRects;

    /// <summary>Lays the text out now (it otherwise happens when it is drawn or measured).</summary>
    public void Rebuild() { _layout = null; Layout(); }

    internal TextLayout Layout()
    {
        var rect = RectTransform.Rect;
        // Holds everything Build reads. A new setting that affects layout must join this tuple and
        // the _key field, or changing it would leave the old layout in use.
        var key = (_text, Font, FontSize, LineSpacing, Alignment, Wrap, RichText, rect);
        if (_layout == null || key != _key)
        {
            _key = key;
            _layout = TextLayout.Build(_text, RichText, Font, FontSize, LineSpacing, Alignment, Wrap ? rect.Width : float.PositiveInfinity, rect);
        }
        return _layout;
    }

    /// <summary>
    /// Builds a fresh layout on each call and leaves _layout alone. Callers read only sizes, so the
    /// rectangle just needs finite numbers: an infinite width becomes 0 there, while wrapping still
    /// gets the infinite value.
    /// </summary>
    TextLayout Measure(float width) =>
        TextLayout.Build(_text, RichText, Font, FontSize, LineSpacing, TextAlign.UpperLeft, width, new Rect(0, 0, float.IsInfinity(width) ? 0 : width, 0));

    internal override void Populate(DrawList list, float alpha)
    {
        var layout = Layout();
        float worldScale = MathF.Abs(Transform.LossyScale.Y);
        // Glyphs are fetched at the pixel size they will have on screen, then scaled back to local
        // units. Font size 40 at world scale 1.5 gives px 60 and unitsPerPx 0.667, so a glyph 30
        // pixels wide spans 20 units, which the world transform turns back into 30 pixels. The
        // minimum of 1 keeps the division below valid at tiny scales.
        int px = Math.Max(1, (int)MathF.Round(FontSize * worldScale));
        float unitsPerPx = FontSize / px;
        GlyphAtlas? regular = null, bold = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint is ' ' or '\t' or '\n' or '\r') continue;
            var atlas = g.Bold ? bold ??= Font.Bold.AtlasFor(px) : regular ??= Font.AtlasFor(px);
            // A character with no baked glyph draws nothing but keeps its gap, since pen positions
            // were fixed during layout.
            if (atlas.Get(g.Codepoint) is not { } baked) continue;
            var r = new Rect(g.X + baked.Left * unitsPerPx, g.Baseline + baked.Bottom * unitsPerPx, baked.Width * unitsPerPx, baked.Height * unitsPerPx);
            // A colour tag replaces the label's Color, alpha included; the state tint and the
            // canvas alpha still apply on top.
            var colour = (g.Colour ?? Color) * StateTint;
            AddLocalRect(list, baked.Texture, r, baked.UvMin, baked.UvMax, (Color32)(colour with { A = colour.A * alpha }));
        }
    }
}

/// <summary>Text broken into lines and placed: the glyph pen positions and the per-character cells.</summary>
internal sealed class TextLayout
{
    public readonly record struct Glyph(int Codepoint, int Index, bool Bold, Color? Colour, float X, float Baseline, float Advance);

    public string Plain = "";
    public readonly List<Glyph> Glyphs = new();
    public readonly List<CharRect> CharRects = new();
    /// <summary>
    /// Width is the widest line without trailing spaces; BlockHeight runs from the first line's
    /// ascent to the last line's descent.
    /// </summary>
    public float Width, BlockHeight;
    public int LineCount;

    readonly record struct Styled(int Cp, int Index, bool Bold, Color? Colour);

    public static TextLayout Build(string text, bool rich, Font font, float size, float spacing, TextAlign align, float wrapWidth, Rect rect)
    {
        var chars = Parse(text, rich, out string plain);
        var layout = new TextLayout { Plain = plain };
        // Bold characters are measured with the bold font, so wrapping matches what Populate
        // draws.
        float Adv(Styled c) => (c.Bold ? font.Bold : font).Advance(c.Cp, size);

        // Break into lines: at line feeds, and before a word that would pass the width.
        var lines = new List<List<Styled>>();
        var line = new List<Styled>();
        float lineW = 0;
        int i = 0;
        while (i < chars.Count)
        {
            var c = chars[i];
            if (c.Cp == '\n') { lines.Add(line); line = new(); lineW = 0; i++; continue; }
            // Spaces join the line without a width check, so they may hang past the edge instead
            // of starting a new line.
            if (c.Cp == ' ') { line.Add(c); lineW += Adv(c); i++; continue; }
            int j = i; float wordW = 0;
            while (j < chars.Count && chars[j].Cp != ' ' && chars[j].Cp != '\n') { wordW += Adv(chars[j]); j++; }
            // With a wrap width of 100, a line at 70 and a word of 50 make 120, so the line is
            // closed and the same word is tried again on an empty one. The TrimmedWidth test is
            // false there, which stops the retry from repeating forever and stops leading spaces
            // from forming a line of their own.
            if (lineW + wordW > wrapWidth + 1e-3f && TrimmedWidth(line, Adv) > 0)
            {
                lines.Add(line); line = new(); lineW = 0;
                continue;
            }
            for (int k = i; k < j; k++)
            {
                float a = Adv(chars[k]);
                // A word longer than a whole line breaks between characters.
                if (lineW + a > wrapWidth + 1e-3f && line.Count > 0 && TrimmedWidth(line, Adv) > 0) { lines.Add(line); line = new(); lineW = 0; }
                line.Add(chars[k]); lineW += a;
            }
            i = j;
        }
        // The last line is added even when empty: empty text has one line and its height, and "a"
        // followed by a line feed has two.
        lines.Add(line);

        // Line metrics come from the regular font, so bold text does not change the line height.
        float lineStep = font.LineHeight * size * spacing;
        float ascent = font.Ascent * size, descent = font.Descent * size;
        layout.LineCount = lines.Count;
        // Spacing counts only between lines. With ascent 32, descent 8 and a step of 48, three
        // lines take 40 + 2 * 48 = 136.
        layout.BlockHeight = (ascent + descent) + (lines.Count - 1) * lineStep;
        int v = (int)align / 3, h = (int)align % 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + layout.BlockHeight / 2,
            _ => rect.Y + layout.BlockHeight,
        };
        float baseline = top - ascent;
        foreach (var l in lines)
        {
            // Trailing spaces are left out so that centred and right-aligned lines line up by
            // their visible text.
            float w = TrimmedWidth(l, Adv);
            layout.Width = MathF.Max(layout.Width, w);
            float x = h switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
            foreach (var c in l)
            {
                float a = Adv(c);
                layout.Glyphs.Add(new Glyph(c.Cp, c.Index, c.Bold, c.Colour, x, baseline, a));
                // The cell is the full advance wide and ascent plus descent high, not the glyph's
                // ink, so neighbouring cells on a line touch.
                if (!IsBlank(c.Cp)) layout.CharRects.Add(new CharRect(c.Index, new Rect(x, baseline - descent, a, ascent + descent)));
                x += a;
            }
            baseline -= lineStep;
        }
        return layout;
    }

    /// <summary>
    /// Code points above 0xFFFF must not reach the cast: 0x10020 would be cut to 0x20 and pass for
    /// a space.
    /// </summary>
    static bool IsBlank(int cp) => cp < 0x10000 ? char.IsWhiteSpace((char)cp) || char.IsControl((char)cp) : false;

    static float TrimmedWidth(List<Styled> line, Func<Styled, float> adv)
    {
        int end = line.Count;
        while (end > 0 && line[end - 1].Cp == ' ') end--;
        float w = 0;
        for (int k = 0; k < end; k++) w += adv(line[k]);
        return w;
    }

    static List<Styled> Parse(string text, bool rich, out string plain)
    {
        var result = new List<Styled>();
        var sb = new System.Text.StringBuilder();
        // A depth rather than a flag, so nested bold tags need as many closing ones; the colour
        // stack likewise restores the outer colour when an inner tag closes.
        int bold = 0;
        var colours = new Stack<Color>();
        for (int i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<')
            {
                // Without a closing bracket, or with an unknown tag between the two, the '<' falls
                // through as an ordinary character and scanning resumes just after it, so a real
                // tag further on is still found.
                int close = text.IndexOf('>', i + 1);
                if (close > 0)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    bool known = true;
                    if (tag == "b") bold++;
                    else if (tag == "/b") bold = Math.Max(0, bold - 1);
                    else if (tag == "/color") { if (colours.Count > 0) colours.Pop(); }
                    else if (tag.StartsWith("color=", StringComparison.Ordinal) && ParseColour(tag[6..].Trim('"', '\'', ' ')) is { } col) colours.Push(col);
                    else known = false;
                    if (known) { i = close + 1; continue; }
                }
            }
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            int len = cp > 0xFFFF ? 2 : 1;
            // Index is the position in the plain string, in UTF-16 units: in "<b>Hi</b>!" the '!'
            // has index 2, and a surrogate pair advances it by two. Carriage returns are dropped
            // from both outputs, which keeps the indices matched and makes CR LF a single break.
            if (text[i] != '\r') result.Add(new Styled(cp, sb.Length, bold > 0, colours.Count > 0 ? colours.Peek() : null));
            if (text[i] != '\r') sb.Append(text, i, len);
            i += len;
        }
        plain = sb.ToString();
        return result;
    }

    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0), ["blue"] = Color.Blue,
        ["yellow"] = new(1, 1, 0), ["orange"] = new(1, 0.65f, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    static Color? ParseColour(string s)
    {
        if (Named.TryGetValue(s, out var c)) return c;
        // Accepts '#' with six or eight hex digits, checked before FromHex is called. Null makes
        // Parse show the tag as text.
        if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) &&
            uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return Color.FromHex(s);
        return null;
    }
}
