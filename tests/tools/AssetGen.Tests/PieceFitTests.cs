using AssetGen.Shapes;

namespace AssetGen.Tests;

public class PieceFitTests
{
    const int B = ShapeLibrary.BodySize;
    const int D = ShapeLibrary.TabDepth;

    static readonly List<Side[]> Templates = ShapeCoverage.ClassRepresentatives();
    static readonly OrientedSprite[] Sprites = Templates
        .Select(t => OrientedSprite.From(ShapeLibrary.RenderTemplate(t), PieceOutline.Build(t, B, D)))
        .ToArray();

    /// <summary>
    /// Every tab of every template, turned to face a neighbour, against every hole of every
    /// template turned to face back: the two alphas must fill the seam exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 3, B, 0)] // tab on the right, neighbour to the right
    [InlineData(2, 0, 0, B)] // tab at the bottom, neighbour below
    public void Every_tab_fills_every_hole_under_every_turn_and_flip(int tabSide, int holeSide, int dx, int dy)
    {
        var tabs = OrientedTowards(Side.Convex, tabSide);
        var holes = OrientedTowards(Side.Recess, holeSide);
        Assert.NotEmpty(tabs);
        Assert.NotEmpty(holes);

        foreach (var tab in tabs)
        {
            foreach (var hole in holes)
            {
                var worst = WorstSeamError(tab, hole, dx, dy);
                Assert.True(worst <= 1, $"seam off by {worst} of 255");
            }
        }
    }

    [Fact]
    public void Tab_against_flat_leaves_an_overlap()
    {
        // Guards the seam check itself: a wrong partner must fail it.
        var tab = OrientedTowards(Side.Convex, 1)[0];
        var flat = Sprites[Templates.FindIndex(t => t.All(s => s == Side.Flat))];
        Assert.True(WorstSeamError(tab, flat, B, 0) > 200);
    }

    /// <summary>One oriented sprite per template and distinct turn/flip that puts <paramref name="side"/> at <paramref name="index"/>.</summary>
    static List<OrientedSprite> OrientedTowards(Side side, int index)
    {
        var result = new List<OrientedSprite>();
        for (var t = 0; t < Templates.Count; t++)
        {
            var seen = new HashSet<string>();
            foreach (var o in SideArray.AllOrientations())
            {
                var sides = SideArray.Apply(Templates[t], o);
                if (sides[index] != side || !seen.Add(string.Join(",", sides)))
                {
                    continue;
                }
                var sprite = Sprites[t].Orient(o, B);
                Assert.Equal(sides[3] == Side.Convex ? D : 0, sprite.BodyX);
                Assert.Equal(sides[0] == Side.Convex ? D : 0, sprite.BodyY);
                result.Add(sprite);
            }
        }
        return result;
    }

    /// <summary>Largest |alphaA + alphaB - 255| over the strip where the two bodies meet.</summary>
    static int WorstSeamError(OrientedSprite a, OrientedSprite b, int dx, int dy)
    {
        var worst = 0;
        var horizontal = dx != 0;
        for (var along = 0; along < B; along++)
        {
            for (var across = (horizontal ? dx : dy) - D; across < (horizontal ? dx : dy) + D; across++)
            {
                var (x, y) = horizontal ? (across, along) : (along, across);
                var sum = a.AlphaAt(x + a.BodyX, y + a.BodyY) + b.AlphaAt(x - dx + b.BodyX, y - dy + b.BodyY);
                worst = Math.Max(worst, Math.Abs(sum - 255));
            }
        }
        return worst;
    }
}
