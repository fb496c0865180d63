namespace Drillborne.Engine;

/// <summary>
/// The originals of one template copy and their copies, in the order they were added. A copy mostly makes
/// one or two objects and parts: while the map is short, a look-up compares references along it (no hash
/// codes asked of the objects); a long one is looked up through a dictionary as well.
/// </summary>
internal sealed class CopyMap<T> where T : class
{
    // Past this many entries a look-up goes through the dictionary instead of along the list.
    internal const int ScanLimit = 12;

    private struct Entry
    {
        public T Key, Value;
    }

    private Entry[] _entries = new Entry[16];
    private int _count;
    private Dictionary<T, T>? _index;

    public int Count => _count;

    public T KeyAt(int i) => _entries[i].Key;

    public T ValueAt(int i) => _entries[i].Value;

    /// <summary>Adds an original not in the map yet with its copy.</summary>
    public void Add(T key, T value)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Key = key, Value = value };
        if (_count <= ScanLimit) return;
        if (_index is null || _index.Count == 0)
        {
            _index ??= new Dictionary<T, T>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < _count; i++) _index.Add(_entries[i].Key, _entries[i].Value);
        }
        else _index.Add(key, value);
    }

    public bool TryGetValue(T key, out T value)
    {
        if (_count > ScanLimit) return _index!.TryGetValue(key, out value!);
        var entries = _entries;
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(entries[i].Key, key)) { value = entries[i].Value; return true; }
        value = null!;
        return false;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index?.Clear();
    }
}
