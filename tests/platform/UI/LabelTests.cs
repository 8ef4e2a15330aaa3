/*
 * Checks how labels find fonts, break and align text, and turn it into glyph quads. Two views of
 * the same text are compared: CharacterRects, the layout cells in the label's own space, and the
 * quads that the parent canvas writes to a DrawList, whose texture coordinates lead to the atlas
 * pixels. Y grows upward in both the cells and the atlas lookups. The font tests need a DejaVu
 * face installed on the machine.
 */
using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Each call adds another canvas to the host, so a test can make a second label without
    /// disturbing the first. The width is in canvas units and decides where the text wraps.
    /// </summary>
    static Label Make(HeadlessHost host, string text, float width, TextAlign align = TextAlign.UpperLeft)
    {
        var canvas = UiFixture.Canvas(host);
        var rt = UiKit.Rect(canvas.Transform, "text", new Vector2(width, 600));
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = 40; label.Alignment = align; label.Text = text;
        return label;
    }

    [Fact]
    public void The_default_font_is_a_real_face_found_through_fontconfig()
    {
        Assert.False(Font.Default.IsFallback);
        Assert.Contains("DejaVu", Font.Default.Name);
        Assert.False(Font.TryLoad("/no/such/font.ttf", out _, out var error));
        Assert.Contains("not found", error);
    }

    [Fact]
    public void A_family_that_cannot_be_found_is_reported_and_texts_draw_with_the_closest_installed_face()
    {
        // A failed lookup returns false and an error, yet still hands out a font that can draw.
        Assert.False(Font.TryFindSystem("No Such Family Qq", out var font, out var error));
        Assert.Contains("'No Such Family Qq' not found", error);
        Assert.False(font.IsFallback);
        Assert.True(font.AtlasFor(40).Get('A') is { Width: > 0 });
        Assert.True(Font.TryFindSystem("DejaVu Sans", out _, out error), error);
    }

    [Fact]
    public void A_character_that_no_installed_face_has_draws_as_a_hollow_box()
    {
        const int missing = 0x10FFFD; // private use: no face draws it
        var glyph = Font.Default.AtlasFor(40).Get(missing);
        Assert.NotNull(glyph);
        var g = glyph!.Value;
        // Texture coordinates are turned back into atlas pixels. Row y0 is the bottom of the
        // glyph, so y0 + h - 1 is its top row.
        int x0 = (int)MathF.Round(g.UvMin.X * g.Texture.Width), y0 = (int)MathF.Round(g.UvMin.Y * g.Texture.Height);
        int w = (int)g.Width, h = (int)g.Height;
        Assert.True(w >= 10 && h >= 10);
        Assert.Equal(255, g.Texture.GetPixel(x0, y0 + h / 2).A);          // left edge
        Assert.Equal(255, g.Texture.GetPixel(x0 + w / 2, y0 + h - 1).A);  // top edge
        Assert.Equal(0, g.Texture.GetPixel(x0 + w / 2, y0 + h / 2).A);    // hollow inside

        using var host = UiFixture.Host();
        var label = Make(host, "a" + char.ConvertFromUtf32(missing) + "b", 600);
        // The missing character takes two UTF-16 units, so the string has length 4, but it must
        // yield one cell.
        Assert.Equal(3, label.CharacterRects.Count);
        Assert.True(label.CharacterRects[1].Rect.Width > 0);
    }

    [Fact]
    public void A_wrapped_text_gives_one_rectangle_per_visible_character_line_by_line()
    {
        using var host = UiFixture.Host();
        var label = Make(host, "hello world again", 200);
        var rects = label.CharacterRects;
        Assert.Equal("helloworldagain".Length, rects.Count);
        // Index points into the text, not the list of cells: the space at 5 is skipped, so the
        // sixth cell has index 6.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 6 }, rects.Take(6).Select(r => r.Index)); // the space has no cell
        // Cells 0, 5 and 10 are the first letters of the three words, since spaces are not
        // counted.
        var h = rects[0].Rect; var w = rects[5].Rect; var a = rects[10].Rect;
        Assert.Equal(h.X, w.X, 3);   // "world" starts the second line
        Assert.True(w.Y < h.Y - 30);
        Assert.True(a.Y < w.Y - 30);  // "again" the third
        Assert.Equal(label.RectTransform.Rect.X, h.X, 3);
        Assert.Equal(label.RectTransform.Rect.YMax, h.YMax, 0);
        // Three line heights at size 40, less one leading: the gap below the last line does not
        // count.
        Assert.Equal(3 * label.Font.LineHeight * 40 - label.Font.Leading * 40, label.PreferredHeight, 1);
        Assert.True(label.PreferredWidth > 200); // unwrapped it is one long line
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f)]
    [InlineData(TextAlign.MiddleCenter, 0.5f)]
    [InlineData(TextAlign.LowerRight, 1f)]
    public void Alignment_places_the_line_in_its_rectangle(TextAlign align, float k)
    {
        using var host = UiFixture.Host();
        var label = Make(host, "Hi", 400, align);
        var r = label.RectTransform.Rect;
        var first = label.CharacterRects[0].Rect; var last = label.CharacterRects[^1].Rect;
        float width = last.XMax - first.X;
        // The factor k shares out the free width: 0 puts it all on the right, 0.5 splits it, 1
        // puts it all on the left.
        Assert.Equal(r.X + (r.Width - width) * k, first.X, 2);
        float height = first.Height;
        // Y grows upward, so the share is reversed: upper alignment has k = 0 and puts the whole
        // free height below the line.
        Assert.Equal(r.Y + (r.Height - height) * (1 - k), first.Y, 0);
    }

    [Fact]
    public void Rich_text_tags_are_not_characters_and_colour_and_bold_reach_the_glyphs()
    {
        using var host = UiFixture.Host();
        var label = Make(host, "a <b><color=#FF0000>link</color></b> b", 1000);
        Assert.Equal("a link b", label.PlainText);
        // Indexes count in the text without tags: "link" is at 2 to 5 and the last letter at 7,
        // with the spaces at 1 and 6 left out.
        Assert.Equal(new[] { 0, 2, 3, 4, 5, 7 }, label.CharacterRects.Select(r => r.Index));
        var list = new DrawList();
        label.GetComponentInParent<Canvas>()!.BuildDrawList(list, host.Engine.Screen);
        Assert.Equal(6, list.Count);
        // Quads follow the visible characters, so quad 1 is the "l" of the tagged word and quad 0
        // the plain "a".
        Assert.Equal(new Color32(255, 0, 0, 255), list.Quads[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), list.Quads[0].Color);
        Assert.NotSame(list.Quads[0].Texture, list.Quads[1].Texture); // bold has its own atlas
        var plain = Make(host, "<i>x</i>", 1000);
        Assert.Equal("<i>x</i>", plain.PlainText); // unknown tags show as written
    }

    [Fact]
    public void Cyrillic_text_is_baked_into_the_atlas_not_drawn_as_boxes()
    {
        using var host = UiFixture.Host();
        var label = Make(host, "Привет", 1000);
        var list = new DrawList();
        label.GetComponentInParent<Canvas>()!.BuildDrawList(list, host.Engine.Screen);
        Assert.Equal(6, list.Count);
        var q = list.Quads[0]; // "П": two legs and a bar, so its middle column is empty below the bar
        var tex = q.Texture!;
        // Uv0 and Uv2 are opposite corners of the quad, so together they bound the glyph in atlas
        // pixels, with y0 at the bottom.
        int x0 = (int)(q.Uv0.X * tex.Width), x1 = (int)(q.Uv2.X * tex.Width), y0 = (int)(q.Uv0.Y * tex.Height), y1 = (int)(q.Uv2.Y * tex.Height);
        int mid = (x0 + x1) / 2;
        Assert.True(tex.GetPixel(mid, y0 + 2).A < 40, "open at the bottom middle");
        Assert.True(tex.GetPixel(mid, y1 - 3).A > 200, "bar at the top");
        Assert.True(tex.GetPixel(x0 + 2, y0 + 2).A > 200, "left leg");
        // Glyph quads land where the character cells are (the screen is half the canvas scale).
        var cell = label.CharacterRects[0].Rect;
        var screenCell = label.Transform.TransformPoint(cell.Center);
        // The cell width is in canvas units, and half of it equals a whole cell on screen. The
        // quad's left edge must therefore lie left of the cell's centre, by at most one cell and
        // two pixels.
        Assert.InRange(q.P0.X, screenCell.X - cell.Width / 2 - 2, screenCell.X);
    }

    [Fact]
    public void The_dump_shows_the_text()
    {
        using var host = UiFixture.Host();
        var label = Make(host, "Score: 5", 400);
        Assert.Equal("Score: 5", ((IDumpText)label).DumpText);
    }
}
