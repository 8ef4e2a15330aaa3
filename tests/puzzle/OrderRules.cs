using PuzzlePart;

namespace Jigsaw.Tests.Puzzle;

/// <summary>
/// The drawing-order rules written the plain way, one record per piece, to check the board's
/// drawing order against: selection by count with the released piece winning ties, its group
/// gathered behind it, then one order per run of equal names, and consecutive orders.
/// </summary>
internal static class OrderRules
{
    public sealed class Rec
    {
        public required OrderIndex Piece;
        public int Count, Order;
        public string Name = "";
        public bool Ignore;
    }

    static void SetToPos(List<Rec> a, int to, int from)
    {
        var item = a[from];
        a.RemoveAt(from);
        a.Insert(to, item);
    }

    public static void SortByCount(List<Rec> a, OrderIndex? prior)
    {
        for (int p = 0; p < a.Count;)
        {
            int best = p;
            for (int q = p + 1; q < a.Count; q++)
                if (a[q].Count < a[best].Count || (a[q].Count == a[best].Count && a[q].Piece == prior)) best = q;
            SetToPos(a, p, best);
            int gathered = 0;
            if (a[p].Count >= 2)
                for (int q = p + 1; q < a.Count && gathered < a[p].Count - 1; q++)
                    if (a[q].Name == a[p].Name) { SetToPos(a, p + 1 + gathered, q); gathered++; }
            p += gathered + 1;
        }
    }

    public static void Sort(List<Rec> a, OrderIndex? prior)
    {
        SortByCount(a, prior);
        if (a.Count == 0) return;
        int k = a.Count - 1;
        string current = a[0].Name;
        foreach (var r in a)
        {
            if (r.Name != current) { current = r.Name; k--; }
            if (!r.Ignore) r.Order = k;
        }
    }

    public static void MoveDownOther(List<Rec> a)
    {
        int k = 0, previous = 0;
        foreach (var r in a.OrderBy(r => r.Order).ToList())
        {
            if (r.Ignore) continue;
            int old = r.Order;
            if (old != previous) k++;
            r.Order = k;
            previous = old;
        }
    }
}
