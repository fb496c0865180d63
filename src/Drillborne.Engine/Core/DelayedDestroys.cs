namespace Drillborne.Engine;

/// <summary>
/// The destroys asked for with a delay, kept as a heap by due time: the end of frame takes those that fell
/// due (the test "now reached the due time, within the clock's tolerance" holds for every earlier due time
/// too, so they are the heap's first ones) and does them latest asked first. Entries whose target went
/// meanwhile wait harmlessly until their time.
/// </summary>
internal sealed class DelayedDestroys
{
    private struct Entry
    {
        public GameObject Target;
        public double Due;
        public long Ask;
    }

    private Entry[] _heap = new Entry[16];
    private int _count;
    private long _asks;
    private Entry[] _due = new Entry[16];

    public int Count => _count;

    public void Add(GameObject target, double due)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        int i = _count++;
        var entry = new Entry { Target = target, Due = due, Ask = ++_asks };
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].Due <= due) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = entry;
    }

    /// <summary>Whether the earliest entry fell due at <paramref name="now"/>.</summary>
    public bool AnyDue(double now) => _count > 0 && IsDue(_heap[0].Due, now);

    private static bool IsDue(double due, double now) => now >= due - GameTime.Tolerance;

    /// <summary>Takes every entry that fell due and adds its target to <paramref name="into"/>, latest asked first.</summary>
    public void TakeDue(double now, List<GameObject> into)
    {
        int n = 0;
        while (_count > 0 && IsDue(_heap[0].Due, now))
        {
            if (n == _due.Length) Array.Resize(ref _due, n * 2);
            // Sorted by ask as they come, latest first (mostly in order already).
            var top = _heap[0];
            int j = n++;
            while (j > 0 && _due[j - 1].Ask < top.Ask)
            {
                _due[j] = _due[j - 1];
                j--;
            }
            _due[j] = top;
            RemoveTop();
        }
        for (int i = 0; i < n; i++)
        {
            into.Add(_due[i].Target);
            _due[i].Target = null!;
        }
    }

    /// <summary>Lets go of the entries whose target was destroyed.</summary>
    public void DropGone()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (!_heap[i].Target.IsDestroyed) _heap[kept++] = _heap[i];
        Array.Clear(_heap, kept, _count - kept);
        _count = kept;
        for (int i = (_count >> 1) - 1; i >= 0; i--) SiftDown(i);
    }

    private void RemoveTop()
    {
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = default;
        if (_count > 0) SiftDown(0);
    }

    private void SiftDown(int i)
    {
        var entry = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _heap[child + 1].Due < _heap[child].Due) child++;
            if (_heap[child].Due >= entry.Due) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = entry;
    }
}
