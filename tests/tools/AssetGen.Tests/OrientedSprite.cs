/*
 * Holds a piece's alpha grid together with the top-left corner of its square body, so that seam
 * tests can line up two pieces by body and not by image edge. From copies a rendered template into
 * this form. Orient then applies the quarter turns first and the mirrors after them, and each step
 * goes through Remap, which builds a new sprite and leaves its source unchanged.
 */
using AssetGen.Shapes;

namespace AssetGen.Tests;

/// <summary>A template's alpha turned and flipped the way the board draws it, with its body moved along.</summary>
sealed class OrientedSprite
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int BodyX { get; init; }
    public required int BodyY { get; init; }
    public required byte[] Alpha { get; init; }

    /// <summary>
    /// Outside the image counts as transparent, so a seam check may probe past a flat side.
    /// </summary>
    public int AlphaAt(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? 0 : Alpha[(y * Width) + x];

    public static OrientedSprite From(PieceRaster raster, PieceOutline outline) =>
        new()
        {
            Width = raster.Width,
            Height = raster.Height,
            BodyX = outline.BodyX,
            BodyY = outline.BodyY,
            Alpha = Enumerable.Range(0, raster.Width * raster.Height)
                .Select(i => raster.AlphaAt(i % raster.Width, i / raster.Width)).ToArray(),
        };

    public OrientedSprite Orient(Orientation o, int bodySize)
    {
        var s = this;
        for (var i = 0; i < o.Direction; i++)
        {
            s = s.TurnClockwise(bodySize);
        }
        if (o.FlipX)
        {
            // The right margin becomes the left one: width 120, BodyX 20 and body 100 give a new
            // BodyX of 0. The lambda captures s, which still is the unflipped sprite while Remap
            // runs.
            s = s.Remap(s.Width, s.Height, s.Width - s.BodyX - bodySize, s.BodyY, (x, y) => (s.Width - 1 - x, y));
        }
        if (o.FlipY)
        {
            s = s.Remap(s.Width, s.Height, s.BodyX, s.Height - s.BodyY - bodySize, (x, y) => (x, s.Height - 1 - y));
        }
        return s;
    }

    /// <summary>
    /// The source's top-left pixel lands at the top right, and its bottom margin becomes the left
    /// margin.
    /// </summary>
    OrientedSprite TurnClockwise(int bodySize) =>
        Remap(Height, Width, Height - BodyY - bodySize, BodyX, (x, y) => (y, Height - 1 - x));

    /// <summary>
    /// The source function maps target to source coordinates, so each target pixel is filled
    /// exactly once.
    /// </summary>
    OrientedSprite Remap(int w, int h, int bodyX, int bodyY, Func<int, int, (int X, int Y)> source)
    {
        var alpha = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (sx, sy) = source(x, y);
                alpha[(y * w) + x] = Alpha[(sy * Width) + sx];
            }
        }
        return new OrientedSprite { Width = w, Height = h, BodyX = bodyX, BodyY = bodyY, Alpha = alpha };
    }
}
