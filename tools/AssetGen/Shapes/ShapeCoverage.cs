namespace AssetGen.Shapes;

/// <summary>
/// Which templates a board can draw from: every cell needs a template that,
/// turned and flipped, shows exactly the sides the cell asks for.
/// </summary>
public static class ShapeCoverage
{
    static readonly Side[] Definite = [Side.Recess, Side.Flat, Side.Convex];

    /// <summary>All 81 side combinations of recess, flat and convex, in base-3 order (top most significant).</summary>
    public static IEnumerable<Side[]> AllCombinations()
    {
        foreach (var top in Definite)
        {
            foreach (var right in Definite)
            {
                foreach (var bottom in Definite)
                {
                    foreach (var left in Definite)
                    {
                        yield return [top, right, bottom, left];
                    }
                }
            }
        }
    }

    /// <summary>The first template and orientation that turn a template into <paramref name="needed"/>, or null.</summary>
    public static (int Template, Orientation Orientation)? FindFit(
        IReadOnlyList<IReadOnlyList<Side>> templates, IReadOnlyList<Side> needed)
    {
        for (var t = 0; t < templates.Count; t++)
        {
            foreach (var o in SideArray.AllOrientations())
            {
                if (SideArray.Apply(templates[t], o).SequenceEqual(needed))
                {
                    return (t, o);
                }
            }
        }
        return null;
    }

    /// <summary>The combinations no template can produce; empty when the library is complete.</summary>
    public static List<Side[]> FindUncovered(IReadOnlyList<IReadOnlyList<Side>> templates) =>
        AllCombinations().Where(c => FindFit(templates, c) is null).ToList();

    /// <summary>
    /// One representative per class of combinations that turns and flips map onto each other:
    /// the first member of each class in base-3 order, so the list is stable.
    /// </summary>
    public static List<Side[]> ClassRepresentatives()
    {
        var result = new List<Side[]>();
        foreach (var combo in AllCombinations())
        {
            if (FindFit(result, combo) is null)
            {
                result.Add(combo);
            }
        }
        return result;
    }
}
