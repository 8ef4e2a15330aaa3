using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Pictures;

/// <summary>
/// "unreadyBkgr", the cover of the begun-puzzles cell: a puzzle half put together, its placed
/// pieces in warm colours, the empty places as dashed outlines and two loose pieces beside them.
/// </summary>
public static class UnreadyBackground
{
    public const int Size = 512;
    const int Grid = 4;
    const float Cell = 96, Left = (Size - Grid * Cell) / 2f, Top = 84;

    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var bmp = Render();
        ImageFiles.Save(bmp, Path.Combine(outDir, "unreadyBkgr.jpg"), SKEncodedImageFormat.Jpeg, PictureLibrary.Quality);
    }

    public static SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        Art.VerticalGradient(canvas, new SKRect(0, 0, Size, Size), (0, Art.Hex("#FFE9C7")), (1, Art.Hex("#F7C6A3")));
        Art.Glow(canvas, Size * 0.3f, Size * 0.25f, 300, Art.Alpha(SKColors.White, 0.55), Art.Alpha(SKColors.White, 0));

        var placed = new bool[Grid, Grid];
        // Rows fill from the bottom left, as a player often starts at an edge.
        for (int r = 0; r < Grid; r++)
            for (int c = 0; c < Grid; c++)
                placed[r, c] = r >= 2 || r == 1 && c < 2 || r == 0 && c == 0;

        var palette = new[] { "#E8705A", "#F2A93B", "#6BAF3A", "#5B8DEF", "#9B6BD6", "#E85A8C" };
        using var shadow = Art.Fill(Art.Alpha(Art.Hex("#5A3A22"), 0.28), blur: 6);
        using var dash = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Art.Alpha(Art.Hex("#B0704A"), 0.7),
            PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0),
        };
        for (int r = 0; r < Grid; r++)
            for (int c = 0; c < Grid; c++)
            {
                using var path = Piece(Left + c * Cell, Top + r * Cell, r, c);
                if (!placed[r, c]) { canvas.DrawPath(path, dash); continue; }
                canvas.Save();
                canvas.Translate(0, 5);
                canvas.DrawPath(path, shadow);
                canvas.Restore();
                var colour = Art.Hex(palette[(r * 3 + c * 5) % palette.Length]);
                using var fill = Art.Fill(colour);
                canvas.DrawPath(path, fill);
                using var rim = Art.Stroke(Art.Mix(colour, SKColors.White, 0.45), 3);
                canvas.DrawPath(path, rim);
            }

        // Two loose pieces waiting at the bottom, a little turned.
        foreach (var (x, y, deg, colour) in new[] { (120f, 452f, -14f, "#5B8DEF"), (380f, 446f, 11f, "#E8705A") })
        {
            canvas.Save();
            canvas.RotateDegrees(deg, x, y);
            using var path = Piece(x - Cell / 2, y - Cell / 2, 1, 1);
            canvas.Translate(0, 6);
            canvas.DrawPath(path, shadow);
            canvas.Translate(0, -6);
            using var fill = Art.Fill(Art.Hex(colour));
            canvas.DrawPath(path, fill);
            canvas.Restore();
        }
        return bmp;
    }

    /// <summary>A piece in its grid cell: tabs out to the right and down, blanks in from the left and top, none on the outer edges.</summary>
    static SKPath Piece(float x, float y, int row, int col)
    {
        float s = Cell, k = s * 0.17f;
        var b = new SKPathBuilder();
        b.MoveTo(x, y);
        Edge(b, x, y, x + s, y, row == 0 ? 0 : -1, k);
        Edge(b, x + s, y, x + s, y + s, col == Grid - 1 ? 0 : 1, k);
        Edge(b, x + s, y + s, x, y + s, row == Grid - 1 ? 0 : 1, k);
        Edge(b, x, y + s, x, y, col == 0 ? 0 : -1, k);
        b.Close();
        return b.Detach();
    }

    /// <summary>One side from a to b with a round tab: out 1 bulges outward, -1 inward, 0 stays flat.</summary>
    static void Edge(SKPathBuilder b, float ax, float ay, float bx, float by, int out_, float k)
    {
        if (out_ == 0) { b.LineTo(bx, by); return; }
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        var u = new SKPoint(dx / len, dy / len);
        // The outward side of a clockwise walk on screen (y down) lies to the left of the direction.
        var n = new SKPoint(u.Y, -u.X);
        float h = out_ * k * 1.5f;
        SKPoint At(float along, float off) => new(ax + u.X * along + n.X * off, ay + u.Y * along + n.Y * off);
        b.LineTo(At(0.38f * len, 0));
        b.CubicTo(At(0.30f * len, h * 0.9f), At(0.34f * len, h * 1.05f), At(0.5f * len, h));
        b.CubicTo(At(0.66f * len, h * 1.05f), At(0.70f * len, h * 0.9f), At(0.62f * len, 0));
        b.LineTo(bx, by);
    }
}
