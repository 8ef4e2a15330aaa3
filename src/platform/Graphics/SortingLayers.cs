namespace Jigsaw.Platform;

/// <summary>
/// Named sorting layers, drawn in their defined order ("Default" first until told otherwise).
/// A name not defined yet is appended on first use.
/// </summary>
public static class SortingLayers
{
    static readonly object Gate = new();
    static readonly List<string> Names = new() { "Default" };
    static int _version;

    /// <summary>Bumped whenever the order changes, so renderers know to re-sort.</summary>
    public static int Version => Volatile.Read(ref _version);

    /// <summary>Sets the drawing order: listed names first, in this order; others keep theirs after them.</summary>
    public static void Define(params string[] order)
    {
        lock (Gate)
        {
            var rest = Names.Where(n => !order.Contains(n)).ToList();
            Names.Clear();
            Names.AddRange(order.Distinct());
            Names.AddRange(rest);
            _version++;
        }
    }

    /// <summary>The position of a layer in the drawing order (lower draws first).</summary>
    public static int OrderOf(string name)
    {
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            Names.Add(name);
            _version++;
            return Names.Count - 1;
        }
    }

    public static IReadOnlyList<string> All { get { lock (Gate) return Names.ToArray(); } }
}
