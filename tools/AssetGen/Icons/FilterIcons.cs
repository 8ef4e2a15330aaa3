/*
 * Lays out and draws a sprite sheet with one icon per entry of Ids, then delivers it either as two
 * loose files or as bundle bytes. An id's position in Ids ties everything together: Cells turns it
 * into the rectangle recorded in the index, and Render into the spot where Draw paints that id, so
 * the grid arithmetic in both must change together. Write and BuildBundle both go through SheetPng
 * and Cells. Nothing is cached between calls, so each one renders the sheet afresh.
 */
using Jigsaw.Platform.Bundles;
using SkiaSharp;

namespace AssetGen.Icons;

/// <summary>
/// The pack groups' pictograms: one white line drawing per built-in group on a clear ground, tinted
/// by the pane. Shipped as the built-in atlas (assets/atlases/FilterIco.png and its index) and, as a
/// bundle carrying the same atlas, handed out by the demo server as the downloaded icons.
/// </summary>
public static class FilterIcons
{
    /// <summary>
    /// Names the PNG and index files and is also passed to the bundle entries, so a change here
    /// renames the atlas in both forms.
    /// </summary>
    public const string Name = "FilterIco";
    public const int Cell = 96, Columns = 3;
    /// <summary>
    /// Order matters: the entry at index i takes column i % 3 and row i / 3, so id 8 at index 4
    /// sits at pixel (96, 96). Inserting an id moves the later ones. Each id, written in decimal,
    /// is also its sprite's name.
    /// </summary>
    public static readonly uint[] Ids = { 0, 1, 2, 4, 8, 16, 32, 64, 512 };

    /// <summary>
    /// Pen width in the 100-unit drawing space; at 96 pixels a cell it comes out as 7.2 pixels.
    /// Half of it lies outside each outline, so coordinates need to stay within about 46 of the
    /// centre to keep inside the cell.
    /// </summary>
    const float Line = 7.5f;

    /// <summary>The sprites in group order, three to a row.</summary>
    public static SpriteAtlas.Cell[] Cells() =>
        Ids.Select((id, i) => new SpriteAtlas.Cell(id.ToString(System.Globalization.CultureInfo.InvariantCulture), i % Columns * Cell, i / Columns * Cell, Cell, Cell)).ToArray();

    /// <summary>
    /// Paints the ids in turn onto one transparent sheet, 288 by 288 pixels for nine icons. The
    /// caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Render()
    {
        // Rounds up, so a partly filled last row still gets its height: 9 ids give 3 rows, 10
        // would give 4.
        int rows = (Ids.Length + Columns - 1) / Columns;
        var bmp = new SKBitmap(new SKImageInfo(Columns * Cell, rows * Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(bmp);
        using var pen = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        for (int i = 0; i < Ids.Length; i++)
        {
            // Save and Restore undo the move and scale for each icon; without them the offsets
            // would add up from cell to cell. Nothing clips to the cell, so an oversized drawing
            // would spill into its neighbour.
            canvas.Save();
            // Each drawing lies in a 100-unit square centred on its cell.
            canvas.Translate(i % Columns * Cell + Cell / 2f, i / Columns * Cell + Cell / 2f);
            // Comes after the translation so that only the drawing shrinks; scaling first would
            // shrink the cell offsets as well.
            canvas.Scale(Cell / 100f);
            Draw(canvas, Ids[i], pen, fill);
            canvas.Restore();
        }
        return bmp;
    }

    /// <summary>
    /// Renders and encodes the sheet, copying the bytes out before the bitmap, image and encoded
    /// data are disposed.
    /// </summary>
    public static byte[] SheetPng()
    {
        using var bmp = Render();
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The icon bundle the maker's web service hands out: the "FilterIco" atlas as its sheet and index.</summary>
    public static byte[] BuildBundle() => BundleWriter.ToBytes(SpriteAtlas.BundleEntries(Name, SheetPng(), Cells()));

    /// <summary>Writes the built-in atlas into the atlases folder.</summary>
    public static void Write(string atlasesDir)
    {
        Directory.CreateDirectory(atlasesDir);
        File.WriteAllBytes(Path.Combine(atlasesDir, Name + ".png"), SheetPng());
        File.WriteAllText(Path.Combine(atlasesDir, Name + SpriteAtlas.IndexEnding), SpriteAtlas.WriteIndex(Cells()) + "\n");
    }

    /// <summary>
    /// Draws one icon around the origin, with x to the right and y downwards, relying on the
    /// transform set by Render. The pen outlines and the fill makes solid dots; both belong to the
    /// caller.
    /// </summary>
    static void Draw(SKCanvas c, uint id, SKPaint pen, SKPaint fill)
    {
        switch (id)
        {
            case 0: // all packs: four tiles
                // The tiles lie 8 units apart and the pen takes 3.75 from each side, leaving a gap
                // of half a unit; a wider pen would merge them.
                foreach (var (x, y) in new[] { (-36f, -36f), (4f, -36f), (-36f, 4f), (4f, 4f) })
                    c.DrawRoundRect(new SKRect(x, y, x + 32, y + 32), 7, 7, pen);
                break;
            case 1: // nature: a leaf with its vein
                using (var leaf = Shape(b =>
                {
                    b.MoveTo(-34, 34);
                    b.CubicTo(-40, -10, -10, -38, 36, -36);
                    b.CubicTo(38, 10, 10, 40, -34, 34);
                    b.Close();
                })) c.DrawPath(leaf, pen);
                c.DrawLine(-34, 34, 12, -12, pen);
                c.DrawLine(-42, 42, -34, 34, pen);
                break;
            case 2: // animals: a paw
                using (var pad = Shape(b =>
                {
                    b.MoveTo(0, 4);
                    b.CubicTo(20, 4, 32, 26, 24, 36);
                    b.CubicTo(16, 44, 8, 36, 0, 36);
                    b.CubicTo(-8, 36, -16, 44, -24, 36);
                    b.CubicTo(-32, 26, -20, 4, 0, 4);
                    b.Close();
                })) c.DrawPath(pad, pen);
                // Each toe is a centre and a half width, stretched by 1.2 in height: r = 9 gives
                // 18 by 21.6 units.
                foreach (var (x, y, r) in new[] { (-34f, -10f, 8f), (-13f, -30f, 9f), (13f, -30f, 9f), (34f, -10f, 8f) })
                    c.DrawOval(new SKRect(x - r, y - r * 1.2f, x + r, y + r * 1.2f), pen);
                break;
            case 4: // cities: three towers on a ground line
                c.DrawLine(-44, 40, 44, 40, pen);
                c.DrawRect(new SKRect(-36, -8, -12, 40), pen);
                c.DrawRect(new SKRect(-12, -38, 14, 40), pen);
                c.DrawRect(new SKRect(14, 6, 36, 40), pen);
                // Windows sit on each tower's centre line: x = 1 is midway between -12 and 14.
                foreach (var y in new[] { -24f, -8f, 8f })
                    c.DrawCircle(1, y, 3.5f, fill);
                c.DrawCircle(-24, 8, 3.5f, fill);
                c.DrawCircle(25, 20, 3.5f, fill);
                break;
            case 8: // art: a palette with a thumb hole and paint spots
                using (var palette = Shape(b =>
                {
                    b.MoveTo(2, -38);
                    b.CubicTo(30, -38, 42, -16, 40, 4);
                    b.CubicTo(38, 18, 22, 14, 16, 22);
                    b.CubicTo(10, 32, 22, 40, 4, 40);
                    b.CubicTo(-26, 40, -42, 20, -42, 0);
                    b.CubicTo(-42, -22, -24, -38, 2, -38);
                    b.Close();
                })) c.DrawPath(palette, pen);
                foreach (var (x, y) in new[] { (-22f, -10f), (-4f, -22f), (18f, -14f), (-20f, 14f) })
                    c.DrawCircle(x, y, 5.5f, fill);
                break;
            case 16: // food: a fork and a knife
                c.DrawLine(-18, -38, -18, 40, pen);
                c.DrawLine(-30, -38, -30, -14, pen);
                c.DrawLine(-6, -38, -6, -14, pen);
                // Left open, this curve joins the lower ends of the outer tines and dips to y =
                // -5, where it crosses the handle drawn at x = -18.
                using (var neck = Shape(b => { b.MoveTo(-30, -14); b.CubicTo(-30, -2, -6, -2, -6, -14); })) c.DrawPath(neck, pen);
                using (var blade = Shape(b =>
                {
                    b.MoveTo(22, 40);
                    b.LineTo(22, -38);
                    b.CubicTo(36, -30, 38, -6, 34, 4);
                    b.LineTo(22, 4);
                })) c.DrawPath(blade, pen);
                break;
            case 32: // travel: a suitcase
                c.DrawRoundRect(new SKRect(-40, -18, 40, 36), 8, 8, pen);
                // An open path whose two ends rest on the top edge of the case at y = -18, which
                // closes the handle visually.
                using (var handle = Shape(b => { b.MoveTo(-14, -18); b.LineTo(-14, -32); b.LineTo(14, -32); b.LineTo(14, -18); })) c.DrawPath(handle, pen);
                c.DrawLine(-18, -18, -18, 36, pen);
                c.DrawLine(18, -18, 18, 36, pen);
                break;
            case 64: // holidays: a gift with its bow
                c.DrawRect(new SKRect(-34, -8, 34, 38), pen);
                c.DrawRect(new SKRect(-40, -22, 40, -8), pen);
                c.DrawLine(0, -22, 0, 38, pen);
                using (var bow = Shape(b =>
                {
                    // Both loops start at the knot; the second MoveTo begins a new contour, so no
                    // line joins the end of one loop to the other.
                    b.MoveTo(0, -22);
                    b.CubicTo(-10, -44, -30, -38, -20, -24);
                    b.MoveTo(0, -22);
                    b.CubicTo(10, -44, 30, -38, 20, -24);
                })) c.DrawPath(bow, pen);
                break;
            // Takes 512 and also any id without a case of its own, so a new entry in Ids shows as
            // a star until it gets a drawing.
            default: // new: a five-pointed star
                using (var star = Shape(b =>
                {
                    for (int k = 0; k < 10; k++)
                    {
                        // Ten points 36 degrees apart, starting straight up and alternating
                        // between outer radius 42 and inner radius 18.
                        double a = -Math.PI / 2 + k * Math.PI / 5;
                        float r = k % 2 == 0 ? 42 : 18;
                        // The shift by 4 centres the star vertically: its top point lands at -38
                        // and its lower points at about 38.
                        float x = (float)(Math.Cos(a) * r), y = (float)(Math.Sin(a) * r) + 4;
                        if (k == 0) b.MoveTo(x, y); else b.LineTo(x, y);
                    }
                    b.Close();
                })) c.DrawPath(star, pen);
                break;
        }
    }

    /// <summary>
    /// Runs the drawing steps on a temporary builder and hands over the finished path, which the
    /// caller must dispose.
    /// </summary>
    static SKPath Shape(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }
}
