namespace Drillborne.Engine;

/// <summary>Something numbered in creation order by its world (objects and components share one count).</summary>
internal interface ISequenced
{
    long Sequence { get; }
}

/// <summary>
/// Removal from the world's lists, which are all kept in creation order: what went is found by its number,
/// and only the part of a list from the first gone item on is moved, instead of every item being asked.
/// </summary>
internal static class CreationOrder
{
    /// <summary>Puts the items in creation order (they mostly are already).</summary>
    public static void Sort<T>(List<T> items) where T : class, ISequenced
    {
        for (int i = 1; i < items.Count; i++)
            if (items[i - 1].Sequence > items[i].Sequence)
            {
                items.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
                return;
            }
    }

    /// <summary>
    /// Removes from <paramref name="list"/> every item of <paramref name="gone"/> it holds, keeping the order of
    /// the rest. Both lists are in creation order; gone items the list does not hold are passed by.
    /// </summary>
    public static void RemoveGone<T>(List<T> list, List<T> gone) where T : class, ISequenced
    {
        if (gone.Count == 0 || list.Count == 0) return;
        int i = FirstAtOrAfter(list, gone[0].Sequence), write = i, g = 0, n = list.Count;
        while (i < n && g < gone.Count)
        {
            var item = list[i];
            long s = item.Sequence;
            while (g < gone.Count && gone[g].Sequence < s) g++;
            if (g < gone.Count && ReferenceEquals(gone[g], item)) { g++; i++; continue; }
            if (write != i) list[write] = item;
            write++;
            i++;
        }
        if (write < i) list.RemoveRange(write, i - write);
    }

    /// <summary>Adds the item at its place in creation order (mostly the end).</summary>
    public static void Insert<T>(List<T> list, T item) where T : class, ISequenced
    {
        int n = list.Count;
        if (n == 0 || list[n - 1].Sequence < item.Sequence) list.Add(item);
        else list.Insert(FirstAtOrAfter(list, item.Sequence), item);
    }

    /// <summary>The first place in the list whose item was made no earlier than the number.</summary>
    public static int FirstAtOrAfter<T>(List<T> list, long sequence) where T : class, ISequenced
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Sequence < sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
