namespace Jigsaw.Puzzle;

public static class ExpandArray
{
    /// <summary>
    /// Binary search that also answers "near": the comparer gives +1 when the item lies before the value,
    /// −1 when after it and 0 on a match. Returns a matching index, else the last item before the value
    /// (0 when the value lies before every item); −1 for an empty list.
    /// </summary>
    public static int BinarySearchNear<T, TValue>(IReadOnlyList<T> array, TValue value, Func<T, TValue, int> comparer)
    {
        int n = array.Count;
        if (n == 0) return -1;
        int lo = 0, hi = n - 1, before = -1, mid = n / 2;
        while (lo <= hi)
        {
            int c = comparer(array[mid], value);
            if (c == 0) return mid;
            if (c > 0) { before = mid; lo = mid + 1; }
            else hi = mid - 1;
            mid = lo + (hi - lo) / 2;
        }
        return Math.Max(before, 0);
    }
}
