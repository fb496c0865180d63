namespace Drillborne.Engine;

/// <summary>
/// A set of a world's objects kept in creation order (by <see cref="GameObject.Sequence"/>), the order the
/// world's own list has, so that a walk over it meets the same objects in the same order as a walk over
/// every object that picks them out. Destroyed objects stay until the world lets go of them at the end of the frame.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly List<GameObject> _items = new();

    public IReadOnlyList<GameObject> Items => _items;

    /// <summary>The items as the list itself, for the world's own walks.</summary>
    internal List<GameObject> List => _items;

    /// <summary>Adds the object at its place in creation order; one already in stays once.</summary>
    public void Add(GameObject go)
    {
        int n = _items.Count;
        // Objects are mostly added as they are made, so the newest goes last.
        if (n == 0 || _items[n - 1].Sequence < go.Sequence) { _items.Add(go); return; }
        int at = Find(go.Sequence);
        if (at < n && ReferenceEquals(_items[at], go)) return;
        _items.Insert(at, go);
    }

    public void Remove(GameObject go)
    {
        int at = Find(go.Sequence);
        if (at < _items.Count && ReferenceEquals(_items[at], go)) _items.RemoveAt(at);
    }

    /// <summary>Lets go of the destroyed objects of <paramref name="gone"/> (in creation order).</summary>
    public void Prune(List<GameObject> gone) => CreationOrder.RemoveGone<GameObject, ObjectOrder>(_items, gone);

    // The first place whose object was made no earlier than the sequence number.
    private int Find(long sequence) => CreationOrder.FirstAtOrAfter<GameObject, ObjectOrder>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items), 0, sequence);
}
