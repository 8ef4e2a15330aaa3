using System.Numerics;
using System.Text.RegularExpressions;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Turns a press on a text into a character index of its tag-free content, for
/// <see cref="TextLink"/>. The pressed character is the glyph quad nearest the press among those
/// whose column holds it and whose band (half a glyph above and below) holds it.
/// </summary>
public sealed partial class ClickableText : Component, IPointerDownReceiver
{
    public Label? _text;
    public Canvas? _canvasScale;
    public string _notRichtext = "";
    public float deltaSize = 1;

    public event Action<int>? ClickText;

    [GeneratedRegex("<.*?>")]
    private static partial Regex TagPattern();

    public static string StripTags(string text) => TagPattern().Replace(text, "");

    /// <summary>Takes the text's content once; the text must be set before the component is switched on.</summary>
    public void Prepare(string richText, float screenHeight, float referenceHeight)
    {
        _notRichtext = StripTags(richText);
        deltaSize = referenceHeight > 0 ? screenHeight / referenceHeight : 1;
    }

    /// <summary>
    /// The pressed glyph: quads of four vertices (top-left first, bottom-right third), divided by
    /// <paramref name="delta"/>. -1 when none holds the point.
    /// </summary>
    public static int FindCharacter(Vector2 point, IReadOnlyList<Vector2> vertices, float delta)
    {
        if (delta == 0) delta = 1;
        int best = -1;
        float bestDistance = float.MaxValue;
        // Every quad is a candidate, the last one too: leaving it out made the final glyph untappable.
        for (int start = 0; start + 3 < vertices.Count; start += 4)
        {
            var topLeft = vertices[start] / delta;
            var bottomRight = vertices[start + 2] / delta;
            float left = Math.Min(topLeft.X, bottomRight.X), right = Math.Max(topLeft.X, bottomRight.X);
            float bottom = Math.Min(topLeft.Y, bottomRight.Y), top = Math.Max(topLeft.Y, bottomRight.Y);
            float half = (top - bottom) / 2;
            if (point.X < left || point.X > right) continue;
            if (point.Y < bottom - half || point.Y > top + half) continue;
            var centre = new Vector2((left + right) / 2, (bottom + top) / 2);
            float d = Vector2.Distance(point, centre);
            if (d < bestDistance) { bestDistance = d; best = start; }
        }
        return best < 0 ? -1 : best / 4;
    }

    /// <summary>
    /// A glyph number counts visible characters only; walking the text, every separator or control
    /// character met adds one, which gives the position in the tag-free text.
    /// </summary>
    public static int ToTextIndex(string text, int charNumber)
    {
        int number = charNumber;
        int i = 0;
        for (; i < text.Length && i <= number; i++)
            if (char.IsWhiteSpace(text[i]) || char.IsControl(text[i]) || char.IsSeparator(text[i])) number++;
        return number;
    }

    protected override void OnStart()
    {
        _text ??= GetComponent<Label>();
        _canvasScale ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (_text != null) Prepare(_text.Text, Engine.Screen.Height, _canvasScale?.ReferenceResolution.Y ?? 0);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_text == null) return;
        // The cells are in the label's local units, where the pressed point is taken too: no
        // screen-to-reference scaling is left to undo, so the quads are compared undivided.
        var local = _text.RectTransform.WorldToLocal(e.Position);
        int n = FindCharacter(local, Quads(_text.CharacterRects), 1);
        if (n < 0) return;
        ClickText?.Invoke(ToTextIndex(_notRichtext, n));
    }

    /// <summary>Four corners per visible character: top-left, top-right, bottom-right, bottom-left.</summary>
    public static List<Vector2> Quads(IReadOnlyList<CharRect> cells)
    {
        var list = new List<Vector2>(cells.Count * 4);
        foreach (var c in cells)
        {
            var r = c.Rect;
            list.Add(new Vector2(r.X, r.YMax));
            list.Add(new Vector2(r.XMax, r.YMax));
            list.Add(new Vector2(r.XMax, r.Y));
            list.Add(new Vector2(r.X, r.Y));
        }
        return list;
    }

    /// <summary>A press at a point in the text's local space, with the glyph quads of the text.</summary>
    public void Press(Vector2 localPoint, IReadOnlyList<Vector2> vertices)
    {
        int n = FindCharacter(localPoint, vertices, deltaSize);
        if (n < 0) return;
        ClickText?.Invoke(ToTextIndex(_notRichtext, n));
    }
}
