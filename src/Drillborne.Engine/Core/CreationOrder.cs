using System.Runtime.InteropServices;

namespace Drillborne.Engine;

/// <summary>Reads the creation number of an item (objects and components share one count per world). A struct,
/// so that the generic code below is made for each kind of item and reads the number without a virtual call.</summary>
internal interface ISequenceOf<in T>
{
    long Of(T item);
}

internal readonly struct ObjectOrder : ISequenceOf<GameObject>
{
    public long Of(GameObject item) => item.Sequence;
}

internal readonly struct BehaviourOrder : ISequenceOf<Behaviour>
{
    public long Of(Behaviour item) => item.Sequence;
}

/// <summary>
/// Removal from and insertion into the world's lists, which are all kept in creation order: what went is
/// found by its number, and only the part of a list after the first gone item is moved, in blocks, instead of
/// every item being asked.
/// </summary>
internal static class CreationOrder
{
    // The forms for the world's two kinds of item, named. The world's hot passes carry no precompiled code (they
    // are compiled fully optimised at their first call), and precompiled code is made only for the generic forms
    // that precompiled methods call: called through these, the forms for objects and behaviours are precompiled
    // too, instead of each being compiled unoptimised at its first call in a run and running so until the
    // runtime recompiles it.
    public static void SortObjects(List<GameObject> items) => Sort<GameObject, ObjectOrder>(items);

    public static void SortBehaviours(List<Behaviour> items) => Sort<Behaviour, BehaviourOrder>(items);

    public static void RemoveGoneObjects(List<GameObject> list, List<GameObject> gone) => RemoveGone<GameObject, ObjectOrder>(list, gone);

    public static void RemoveGoneBehaviours(List<Behaviour> list, List<Behaviour> gone) => RemoveGone<Behaviour, BehaviourOrder>(list, gone);

    public static void InsertBehaviour(List<Behaviour> list, Behaviour item) => Insert<Behaviour, BehaviourOrder>(list, item);

    /// <summary>Puts the items in creation order (they mostly are already).</summary>
    public static void Sort<T, TOrder>(List<T> items) where T : class where TOrder : struct, ISequenceOf<T>
    {
        var order = default(TOrder);
        int n = items.Count;
        if (n > 64)
        {
            items.Sort(static (a, b) => default(TOrder).Of(a).CompareTo(default(TOrder).Of(b)));
            return;
        }
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 1; i < n; i++)
        {
            var item = span[i];
            long s = order.Of(item);
            int j = i - 1;
            while (j >= 0 && order.Of(span[j]) > s) { span[j + 1] = span[j]; j--; }
            span[j + 1] = item;
        }
    }

    /// <summary>
    /// Removes from <paramref name="list"/> every item of <paramref name="gone"/> it holds, keeping the order of
    /// the rest. Both lists are in creation order; gone items the list does not hold are passed by.
    /// </summary>
    public static void RemoveGone<T, TOrder>(List<T> list, List<T> gone) where T : class where TOrder : struct, ISequenceOf<T>
    {
        int n = list.Count;
        if (gone.Count == 0 || n == 0) return;
        var span = CollectionsMarshal.AsSpan(list);
        // Items before `read` are settled (kept ones moved down to before `write`); from `read` on the list is as it was.
        int read = 0, write = 0;
        long last = default(TOrder).Of(span[n - 1]);
        for (int g = 0; g < gone.Count && read < n; g++)
        {
            var item = gone[g];
            long sequence = default(TOrder).Of(item);
            // Made after everything the list holds: so are the later gone items.
            if (sequence > last) break;
            // A destroyed subtree's items were mostly made one after another: the next one is then where the
            // last one was taken out, found without a search.
            int at = default(TOrder).Of(span[read]) >= sequence ? read : FirstAtOrAfterFromEnd<T, TOrder>(span, read + 1, sequence);
            // One the list does not hold: the later ones are searched for from the same place.
            if (at >= n || !ReferenceEquals(span[at], item)) continue;
            if (write != read) span[read..at].CopyTo(span[write..]);
            write += at - read;
            read = at + 1;
        }
        if (write == read) return;
        span[read..].CopyTo(span[write..]);
        list.RemoveRange(n - (read - write), read - write);
    }

    /// <summary>Adds the item at its place in creation order (mostly the end).</summary>
    public static void Insert<T, TOrder>(List<T> list, T item) where T : class where TOrder : struct, ISequenceOf<T>
    {
        int n = list.Count;
        long s = default(TOrder).Of(item);
        if (n == 0 || default(TOrder).Of(list[n - 1]) < s) list.Add(item);
        else list.Insert(FirstAtOrAfter<T, TOrder>(CollectionsMarshal.AsSpan(list), 0, s), item);
    }

    /// <summary>
    /// <see cref="FirstAtOrAfter"/> for an item that is mostly among the newest: steps back from the end by
    /// doubling strides until an older item is met, then halves the last stride. An item k places from the end
    /// costs about twice log2(k) looks instead of log2 of the whole list.
    /// </summary>
    public static int FirstAtOrAfterFromEnd<T, TOrder>(ReadOnlySpan<T> items, int from, long sequence) where T : class where TOrder : struct, ISequenceOf<T>
    {
        // Every item from hi on was made no earlier than the number; every item up to probe (when at or after from) earlier.
        int hi = items.Length, probe = hi - 1, stride = 1;
        while (probe >= from && default(TOrder).Of(items[probe]) >= sequence)
        {
            hi = probe;
            probe = hi - stride;
            stride <<= 1;
        }
        return FirstAtOrAfter<T, TOrder>(items[..hi], Math.Max(from, probe + 1), sequence);
    }

    /// <summary>The first place from <paramref name="from"/> on whose item was made no earlier than the number.</summary>
    public static int FirstAtOrAfter<T, TOrder>(ReadOnlySpan<T> items, int from, long sequence) where T : class where TOrder : struct, ISequenceOf<T>
    {
        int lo = from, hi = items.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (default(TOrder).Of(items[mid]) < sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
