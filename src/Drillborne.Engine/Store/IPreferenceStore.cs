namespace Drillborne.Engine;

/// <summary>The three value types a preference can hold.</summary>
public enum PrefType
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One stored preference, as listed by <see cref="IPreferenceStore.Entries"/>.</summary>
public readonly record struct PrefEntry(string Key, PrefType Type, string Value);

/// <summary>
/// Persistent key-value store of integers, 32-bit floats and strings under case-sensitive keys.
/// An absent key reads as 0, 0.0f or "". A key read with another type than it was written with
/// also reads as that type's zero. Writes are plain overwrites (a write may change a key's type),
/// and a read always sees the latest write. How soon a write reaches the disk is the store's own
/// promise (<see cref="SqlitePreferenceStore"/>: within a short real-time window, and at once at
/// <see cref="Flush"/>).
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Every stored key, sorted by key (ordinal).</summary>
    IReadOnlyList<PrefEntry> Entries();

    /// <summary>
    /// Makes every write so far durable before it returns. Called at the moments whose writes must never
    /// be lost: a scene change, a pause, a focus loss, a booked result and a clean exit.
    /// </summary>
    void Flush() { }

    /// <summary>
    /// Runs <paramref name="writes"/> so that the writes it makes reach the disk together or not at all,
    /// in the order made. Reads inside the batch see its writes at once. Should <paramref name="writes"/>
    /// throw, the writes it already made stay, as ordinary writes. A store without a disk just runs it.
    /// </summary>
    void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writes();
    }
}
