/*
 * Draws advertising pictures in code with SkiaSharp and either saves them as image files or
 * returns them as encoded bytes. Write makes the banner and interstitial once per language plus
 * one close button, while PromotionSamples feeds another set of texts through the same layouts and
 * adds a square picture. Each layout method starts from a transparent bitmap, paints from back to
 * front with the shared Piece, Pill and Text helpers, and hands over a bitmap that its caller must
 * dispose. Random details come from fixed seeds, so repeated runs place them alike.
 */
using AssetGen.Common;
using AssetGen.Pictures;
using AssetGen.Shapes;
using SkiaSharp;

namespace AssetGen.Ads;

/// <summary>
/// The own banner's and own interstitial's built-in creatives: a Russian-language one (shown for
/// Belarusian, Russian and Ukrainian) and an English one, in the game's colours, plus the
/// interstitial's close button. Written to assets/ads/.
/// </summary>
public static class AdCreatives
{
    /// <summary>
    /// Many coordinates in the layouts are plain numbers chosen for these sizes, so changing a size
    /// here does not move or scale what is drawn.
    /// </summary>
    public const int BannerWidth = 1280, BannerHeight = 200;
    public const int InterstitialWidth = 900, InterstitialHeight = 1600;
    public const int CloseSize = 112;

    /// <summary>
    /// The banner uses Title, Subtitle and Button, the interstitial uses Headline, Lines and Cta,
    /// and the square picture only Title. Lines holds one row of text per newline.
    /// </summary>
    sealed record Texts(string Title, string Subtitle, string Button, string Headline, string Lines, string Cta);

    static readonly Texts English = new("Orvessa Puzzles", "New picture packs every week", "PLAY",
        "More jigsaw puzzles", "Hundreds of pictures to piece together.\nNew packs every week, free.", "Play free");

    static readonly Texts Russian = new("Пазлы Orvessa", "Новые наборы картинок каждую неделю", "ИГРАТЬ",
        "Ещё больше пазлов", "Сотни картинок, которые можно собрать.\nНовые наборы каждую неделю, бесплатно.", "Играть бесплатно");

    static readonly SKColor Accent = Art.Hex("#5B8DEF"), Deep = Art.Hex("#3F5FC9"), Ink = Art.Hex("#3B3552"), Cream = Art.Hex("#FFFDF8"), Sun = Art.Hex("#F2B53A");
    /// <summary>
    /// Order and length matter: the interstitial takes entries 0 to 4 by index, and the square
    /// picture draws its tiles from all but the last entry.
    /// </summary>
    static readonly SKColor[] PieceColours = [Art.Hex("#F2B53A"), Art.Hex("#E0614F"), Art.Hex("#6BAF3A"), Art.Hex("#FFFDF8"), Art.Hex("#8FB3F7")];

    /// <summary>
    /// Without a pngDir only the files in outDir are written; with one, each interstitial is also
    /// saved there as a PNG, from the same bitmap as the JPEG.
    /// </summary>
    public static void Write(string outDir, string? pngDir = null)
    {
        Directory.CreateDirectory(outDir);
        if (pngDir != null) Directory.CreateDirectory(pngDir);
        foreach (var (suffix, texts) in new[] { ("", English), ("Ru", Russian) })
        {
            using (var banner = Banner(texts)) ImageFiles.SavePng(banner, Path.Combine(outDir, "OwnBanner" + suffix + ".png"));
            using var inter = Interstitial(texts);
            ImageFiles.Save(inter, Path.Combine(outDir, "OwnInterstitial" + suffix + ".jpg"), SKEncodedImageFormat.Jpeg, 90);
            if (pngDir != null) ImageFiles.SavePng(inter, Path.Combine(pngDir, "OwnInterstitial" + suffix + ".png"));
        }
        using var close = CloseButton();
        ImageFiles.SavePng(close, Path.Combine(outDir, "OwnInterstitialClose.png"));
    }

    static readonly Texts Promotion = new("Orvessa Mosaic", "Colour a picture tile by tile", "TRY",
        "Meet Orvessa Mosaic", "Pictures made of coloured tiles.\nA new one every day, free.", "Try it free");

    public const int MoreGamesSize = 512;

    /// <summary>
    /// The sample creatives the local demo server promotes: the more-games picture (PNG), a small
    /// banner (PNG) and a full-screen interstitial (JPEG), for another of the maker's games.
    /// </summary>
    public static (byte[] MoreGames, byte[] Banner, byte[] Interstitial) PromotionSamples()
    {
        using var more = MoreGames(Promotion);
        using var banner = Banner(Promotion);
        using var inter = Interstitial(Promotion);
        return (Encode(more, SKEncodedImageFormat.Png, 100), Encode(banner, SKEncodedImageFormat.Png, 100), Encode(inter, SKEncodedImageFormat.Jpeg, 88));
    }

    /// <summary>
    /// ToArray copies the encoded bytes out, so the result stays valid after the image and its data
    /// are disposed.
    /// </summary>
    static byte[] Encode(SKBitmap bmp, SKEncodedImageFormat format, int quality)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(format, quality);
        return data.ToArray();
    }

    /// <summary>A square tile: a grid of coloured squares with one piece lifted out, and the game's name.</summary>
    static SKBitmap MoreGames(Texts t)
    {
        const int S = MoreGamesSize;
        var bmp = New(S, S);
        using var c = new SKCanvas(bmp);
        using (var ground = Art.Fill(Cream)) c.DrawRoundRect(new SKRect(0, 0, S, S), 72, 72, ground);
        var rng = new Random(11);
        // The grid is 6 * 52 = 312 wide, which leaves (512 - 312) / 2 = 100 on either side, and it
        // ends at y = 56 + 312 = 368, above the title.
        const int Cells = 6, Tile = 52, Left = (S - (Cells * Tile)) / 2, Top = 56;
        for (int y = 0; y < Cells; y++)
            for (int x = 0; x < Cells; x++)
            {
                // Next(4) gives 0 to 3, which skips the last colour. Each tile takes two random
                // values in this order, so an added or removed draw changes all the tiles after
                // it.
                var colour = Art.Mix(PieceColours[rng.Next(PieceColours.Length - 1)], Accent, rng.NextDouble() * 0.35);
                using var p = Art.Fill(colour);
                // The inset of 3 on each side makes a 52 pixel cell a 46 pixel tile, with gaps of
                // 6 between neighbours.
                c.DrawRoundRect(new SKRect(Left + (x * Tile) + 3, Top + (y * Tile) + 3, Left + ((x + 1) * Tile) - 3, Top + ((y + 1) * Tile) - 3), 8, 8, p);
            }
        Piece(c, S - 112, 112, 92, 16, Sun, [Side.Convex, Side.Recess, Side.Convex, Side.Recess]);
        Text(c, t.Title, S / 2f, S - 60, 46, true, Ink, S - 60, SKTextAlign.Center);
        return bmp;
    }

    /// <summary>
    /// Erased to transparent so that what lies outside a rounded or circular shape stays
    /// see-through in the PNG.
    /// </summary>
    static SKBitmap New(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>
    /// Skia substitutes another typeface when this family is not installed, so letter shapes and
    /// widths can differ between machines. The caller disposes the font.
    /// </summary>
    static SKFont Font(float size, bool bold) =>
        new(SKTypeface.FromFamilyName("DejaVu Sans", bold ? SKFontStyle.Bold : SKFontStyle.Normal), size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>Text of at most <paramref name="maxWidth"/>, shrunk to fit.</summary>
    static void Text(SKCanvas c, string text, float x, float y, float size, bool bold, SKColor colour, float maxWidth, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = Font(size, bold);
        float w = font.MeasureText(text);
        // Width grows about in step with size, so one rescale is enough: size 78 measuring 1000
        // against a limit of 800 becomes 62.4. Shorter text is never enlarged. The y passed in is
        // the baseline and stays put.
        if (w > maxWidth) font.Size = size * maxWidth / w;
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>A jigsaw piece with tabs on some sides, centred on (x, y), turned by <paramref name="degrees"/>.</summary>
    static void Piece(SKCanvas c, float x, float y, float body, float degrees, SKColor colour, Side[] sides, bool shadow = true)
    {
        // The outline is built with a body 100 units wide, whatever the final size; the scale
        // below turns units into pixels.
        var outline = PieceOutline.Build(sides, 100, 26);
        using var b = new SKPathBuilder();
        var pts = outline.Polygon;
        b.MoveTo((float)pts[0].X, (float)pts[0].Y);
        for (int i = 1; i < pts.Count; i++) b.LineTo((float)pts[i].X, (float)pts[i].Y);
        b.Close();
        using var path = b.Detach();
        c.Save();
        // Canvas transforms reach the points last one first: the body's centre moves to the
        // origin, is scaled and turned there, and then goes to (x, y). Another order would make
        // the piece swing around a different point.
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        c.Scale(body / 100f);
        c.Translate(-(outline.BodyX + 50), -(outline.BodyY + 50));
        if (shadow)
        {
            // The inner save keeps the shadow's shift away from the fill and rim drawn next. The
            // shift is in the piece's own units and direction: with a body of 150 it is 10.5
            // pixels, and it turns with the piece.
            c.Save();
            c.Translate(0, 7);
            using var s = Art.Fill(SKColors.Black.WithAlpha(60), 6);
            c.DrawPath(path, s);
            c.Restore();
        }
        Art.GradientFill(c, path, outline.BodyY, outline.BodyY + 100, colour, Art.Mix(colour, SKColors.Black, 0.18));
        // The rim's opacity is fixed and does not follow the alpha of the piece's colour.
        using var rim = Art.Stroke(SKColors.White.WithAlpha(110), 3);
        c.DrawPath(path, rim);
        c.Restore();
    }

    static void Pill(SKCanvas c, SKRect r, SKColor fill, string text, float size, SKColor ink)
    {
        // A corner radius of half the height makes the ends full half circles. The shadow is the
        // same shape 6 pixels lower, so it must be painted first.
        using (var s = Art.Fill(SKColors.Black.WithAlpha(50), 5)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 6, r.Right, r.Bottom + 6), r.Height / 2, r.Height / 2, s);
        using (var p = Art.Fill(fill)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        // The baseline goes 0.36 of the size below the middle so that capitals look centred: size
        // 44 around y = 100 gives 115.84. Long labels shrink to keep 20 pixels free at each end.
        Text(c, text, r.MidX, r.MidY + (size * 0.36f), size, true, ink, r.Width - 40, SKTextAlign.Center);
    }

    static SKBitmap Banner(Texts t)
    {
        var bmp = New(BannerWidth, BannerHeight);
        using var c = new SKCanvas(bmp);
        var all = new SKRect(0, 0, BannerWidth, BannerHeight);
        Art.VerticalGradient(c, all, (0, Accent), (1, Deep));
        // Scattered pale pieces behind the text.
        var rng = new Random(7);
        // Centres run from x = 380 to 1140 in steps of 95, with random height and turn. The shadow
        // is off because its black would outweigh a fill of alpha 20.
        for (int i = 0; i < 9; i++)
            Piece(c, 380 + (i * 95), 30 + (float)(rng.NextDouble() * 150), 46, (float)(rng.NextDouble() * 360), SKColors.White.WithAlpha(20),
                [Side.Convex, Side.Recess, Side.Convex, Side.Flat], shadow: false);

        using (var tile = Art.Fill(Cream)) c.DrawRoundRect(new SKRect(28, 24, 180, 176), 34, 34, tile);
        Piece(c, 104, 100, 72, -12, Sun, [Side.Convex, Side.Convex, Side.Recess, Side.Recess]);
        // A limit of 720 from x = 214 ends the title by 934, clear of the button, which starts at
        // 980.
        Text(c, t.Title, 214, 92, 64, true, SKColors.White, 720);
        Text(c, t.Subtitle, 216, 148, 38, false, SKColors.White.WithAlpha(225), 720);
        Pill(c, new SKRect(BannerWidth - 300, 52, BannerWidth - 40, 148), Sun, t.Button, 44, Ink);
        return bmp;
    }

    static SKBitmap Interstitial(Texts t)
    {
        var bmp = New(InterstitialWidth, InterstitialHeight);
        using var c = new SKCanvas(bmp);
        var all = new SKRect(0, 0, InterstitialWidth, InterstitialHeight);
        Art.VerticalGradient(c, all, (0, Art.Hex("#8FB3F7")), (0.55f, Accent), (1, Deep));
        Art.Glow(c, 650, 250, 420, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0));

        // A half-finished puzzle: a few pieces joined on a board, more flying in.
        using (var board = Art.Fill(Cream.WithAlpha(235))) c.DrawRoundRect(new SKRect(110, 230, 790, 910), 48, 48, board);
        // Four pieces of a two by two block, row by row. Read as top, right, bottom, left, every
        // inner tab meets a recess: the first piece's right tab enters the second's left recess.
        // Change one side and its partner must change too.
        Side[][] shapes =
        [
            [Side.Flat, Side.Convex, Side.Recess, Side.Flat], [Side.Flat, Side.Recess, Side.Convex, Side.Recess],
            [Side.Convex, Side.Convex, Side.Recess, Side.Flat], [Side.Recess, Side.Recess, Side.Convex, Side.Recess],
        ];
        // i % 2 is the column and i / 2 the row, so the last piece is centred at (450, 580). The
        // step equals the body size of 160, which makes the bodies touch.
        for (int i = 0; i < 4; i++)
            Piece(c, 290 + ((i % 2) * 160), 420 + ((i / 2) * 160), 160, 0, PieceColours[i], shapes[i]);
        Piece(c, 660, 330, 150, 18, PieceColours[4], [Side.Convex, Side.Recess, Side.Convex, Side.Convex]);
        Piece(c, 640, 720, 140, -24, PieceColours[1], [Side.Recess, Side.Convex, Side.Convex, Side.Recess]);
        Piece(c, 200, 820, 120, 32, PieceColours[2], [Side.Convex, Side.Flat, Side.Recess, Side.Convex]);

        Text(c, t.Headline, InterstitialWidth / 2f, 1060, 78, true, SKColors.White, 800, SKTextAlign.Center);
        var lines = t.Lines.Split('\n');
        // Baselines are 56 apart, at 1140 and 1196 for two rows. Each row is fitted to the width
        // separately, so a long one can come out smaller than its neighbour.
        for (int i = 0; i < lines.Length; i++)
            Text(c, lines[i], InterstitialWidth / 2f, 1140 + (i * 56), 38, false, SKColors.White.WithAlpha(230), 800, SKTextAlign.Center);
        Pill(c, new SKRect(170, 1330, 730, 1470), Sun, t.Cta, 56, Ink);
        Text(c, "Orvessa", InterstitialWidth / 2f, 1550, 32, true, SKColors.White.WithAlpha(170), 400, SKTextAlign.Center);
        return bmp;
    }

    static SKBitmap CloseButton()
    {
        var bmp = New(CloseSize, CloseSize);
        using var c = new SKCanvas(bmp);
        float r = CloseSize / 2f;
        // The radius is 56 - 8 = 48; with the shift of 3 the shadow's circle reaches y = 107 of
        // 112, which leaves room for its soft edge.
        using (var s = Art.Fill(SKColors.Black.WithAlpha(70), 4)) c.DrawCircle(r, r + 3, r - 8, s);
        using (var p = Art.Fill(Cream)) c.DrawCircle(r, r, r - 8, p);
        using var x = Art.Stroke(Ink, 9);
        // The cross reaches 20.16 pixels from the centre both ways, from 35.84 to 76.16, well
        // within the disc.
        float a = r * 0.36f;
        c.DrawLine(r - a, r - a, r + a, r + a, x);
        c.DrawLine(r - a, r + a, r + a, r - a, x);
        return bmp;
    }
}
