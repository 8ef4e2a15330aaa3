namespace AssetGen.Shapes;

/// <summary>Shape of one side of a piece; the numbers are what the game stores.</summary>
public enum Side
{
    Recess = 0,
    Flat = 1,
    Convex = 2,
    Any = 3,
}

/// <summary>A quarter turn (clockwise, 0..3) followed by optional mirror flips.</summary>
public readonly record struct Orientation(int Direction, bool FlipX, bool FlipY);

/// <summary>
/// Transforms of a four-side array indexed 0 top, 1 right, 2 bottom, 3 left,
/// matching the way the board turns and mirrors a template.
/// </summary>
public static class SideArray
{
    /// <summary>One step moves every side one place clockwise: the top becomes the right.</summary>
    public static T[] Rotate<T>(IReadOnlyList<T> a, int direction)
    {
        var result = new T[4];
        for (var i = 0; i < 4; i++)
        {
            result[i] = a[(((i - direction) % 4) + 4) % 4];
        }
        return result;
    }

    public static T[] FlipX<T>(IReadOnlyList<T> a) => [a[0], a[3], a[2], a[1]];

    public static T[] FlipY<T>(IReadOnlyList<T> a) => [a[2], a[1], a[0], a[3]];

    /// <summary>Turn first, then flip x, then flip y.</summary>
    public static T[] Apply<T>(IReadOnlyList<T> a, Orientation o)
    {
        var r = Rotate(a, o.Direction);
        if (o.FlipX)
        {
            r = FlipX(r);
        }
        if (o.FlipY)
        {
            r = FlipY(r);
        }
        return r;
    }

    /// <summary>The sixteen turn/flip combinations in the order the board tries them.</summary>
    public static IEnumerable<Orientation> AllOrientations()
    {
        for (var d = 0; d < 4; d++)
        {
            yield return new Orientation(d, false, false);
            yield return new Orientation(d, true, false);
            yield return new Orientation(d, false, true);
            yield return new Orientation(d, true, true);
        }
    }
}
