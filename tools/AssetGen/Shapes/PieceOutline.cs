namespace AssetGen.Shapes;

/// <summary>A point in sprite pixels, x right, y down.</summary>
public readonly record struct Vec(double X, double Y)
{
    public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec operator -(Vec a, Vec b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec operator *(double k, Vec a) => new(k * a.X, k * a.Y);
}

/// <summary>
/// The outline of one template sprite: the body square plus a tab on every convex side.
/// Only convex sides enlarge the sprite; the body sits <c>tabDepth</c> in from each of them.
/// </summary>
public sealed class PieceOutline
{
    const int StepsPerCubic = 48;

    PieceOutline(int width, int height, int bodyX, int bodyY, Vec[] polygon)
    {
        Width = width;
        Height = height;
        BodyX = bodyX;
        BodyY = bodyY;
        Polygon = polygon;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Left edge of the body within the sprite.</summary>
    public int BodyX { get; }

    /// <summary>Top edge of the body within the sprite (image rows count down).</summary>
    public int BodyY { get; }

    /// <summary>Closed polygon, clockwise on screen, first point not repeated.</summary>
    public IReadOnlyList<Vec> Polygon { get; }

    public static PieceOutline Build(IReadOnlyList<Side> sides, int bodySize, int tabDepth)
    {
        if (sides.Count != 4 || sides.Any(s => s is not (Side.Recess or Side.Flat or Side.Convex)))
        {
            throw new ArgumentException("A template needs four definite sides.", nameof(sides));
        }
        if (TabProfile.Height * bodySize > tabDepth)
        {
            throw new ArgumentException("The tab does not fit in the given depth.", nameof(tabDepth));
        }

        var bodyX = sides[3] == Side.Convex ? tabDepth : 0;
        var bodyY = sides[0] == Side.Convex ? tabDepth : 0;
        var width = bodySize + (tabDepth * Count(sides[1], sides[3]));
        var height = bodySize + (tabDepth * Count(sides[0], sides[2]));

        double x0 = bodyX, y0 = bodyY, x1 = bodyX + bodySize, y1 = bodyY + bodySize;
        Vec[] corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        Vec[] outward = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];

        var points = new List<Vec>();
        for (var i = 0; i < 4; i++)
        {
            var start = corners[i];
            var end = corners[(i + 1) % 4];
            points.Add(start);
            if (sides[i] == Side.Flat)
            {
                continue;
            }
            var sign = sides[i] == Side.Convex ? 1.0 : -1.0;
            var along = end - start;
            var normal = (sign * bodySize) * outward[i];
            foreach (var cubic in TabProfile.Segments)
            {
                for (var k = 1; k <= StepsPerCubic; k++)
                {
                    var p = cubic.At(k / (double)StepsPerCubic);
                    points.Add(start + (p.U * along) + (p.V * normal));
                }
            }
            // The last profile point is the next corner, which the next side adds.
            points.RemoveAt(points.Count - 1);
        }
        return new PieceOutline(width, height, bodyX, bodyY, [.. points]);
    }

    static int Count(Side a, Side b) => (a == Side.Convex ? 1 : 0) + (b == Side.Convex ? 1 : 0);
}
