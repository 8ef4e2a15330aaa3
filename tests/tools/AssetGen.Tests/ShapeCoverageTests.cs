/*
 * Checks that a small set of templates, once turned and mirrored, yields every combination of
 * sides a piece can have. One test shows that the set is sufficient, one that no template can be
 * left out, and one that the search for gaps does report a class taken away.
 */
using AssetGen.Shapes;

namespace AssetGen.Tests;

public class ShapeCoverageTests
{
    [Fact]
    public void Library_has_one_template_per_class_and_covers_all_81_combinations()
    {
        var templates = ShapeCoverage.ClassRepresentatives();

        // Eight turns and mirrors act on 81 combinations and leave 81, 3, 9, 3, 27, 27, 9 and 9 of
        // them unchanged; 168 / 8 = 21 classes.
        Assert.Equal(21, templates.Count);
        Assert.Empty(ShapeCoverage.FindUncovered(templates));
        foreach (var combo in ShapeCoverage.AllCombinations())
        {
            var fit = ShapeCoverage.FindFit(templates, combo);
            Assert.NotNull(fit);
            // Applying the reported orientation proves the fit, which a non-null result alone
            // would not.
            Assert.Equal(combo, SideArray.Apply(templates[fit.Value.Template], fit.Value.Orientation));
        }
    }

    [Fact]
    public void Every_template_is_needed()
    {
        var templates = ShapeCoverage.ClassRepresentatives();
        for (var i = 0; i < templates.Count; i++)
        {
            var without = templates.Where((_, k) => k != i).ToList();
            Assert.NotEmpty(ShapeCoverage.FindUncovered(without));
        }
    }

    [Fact]
    public void Missing_class_is_reported()
    {
        var templates = ShapeCoverage.ClassRepresentatives();
        var oneTab = new[] { Side.Flat, Side.Flat, Side.Flat, Side.Convex };
        // Matching by fit removes the class's template whichever side its tab is on.
        templates.RemoveAll(t => ShapeCoverage.FindFit([t], oneTab) is not null);

        var missing = ShapeCoverage.FindUncovered(templates);

        // A single tab among three flats can sit on any of the four sides.
        Assert.Equal(4, missing.Count);
        Assert.All(missing, m => Assert.Equal(3, m.Count(s => s == Side.Flat)));
        Assert.All(missing, m => Assert.Single(m, s => s == Side.Convex));
    }
}
