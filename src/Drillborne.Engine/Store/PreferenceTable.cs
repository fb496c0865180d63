using System.Globalization;

namespace Drillborne.Engine;

/// <summary>
/// One stored preference value. Ints keep their value in <see cref="Bits"/>, floats keep their exact
/// IEEE-754 bit pattern there (so -0, NaN payloads and subnormals survive), strings use <see cref="Text"/>.
/// </summary>
internal readonly record struct PrefValue(PrefType Type, int Bits, string Text)
{
    public static PrefValue OfInt(int value) => new(PrefType.Int, value, "");

    public static PrefValue OfFloat(float value) => new(PrefType.Float, BitConverter.SingleToInt32Bits(value), "");

    public static PrefValue OfString(string? value) => new(PrefType.String, 0, value ?? "");

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);

    /// <summary>The value as shown by <see cref="IPreferenceStore.Entries"/>: invariant, shortest round-trip for floats.</summary>
    public string Format() => Type switch
    {
        PrefType.Int => Bits.ToString(CultureInfo.InvariantCulture),
        PrefType.Float => AsFloat.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };
}

/// <summary>
/// The in-memory view of a preference set, holding the read semantics both stores share:
/// an absent key, or a key held under another type, reads as the requested type's zero.
/// Keys compare ordinally (case-sensitive, no culture).
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public int GetInt(string key) =>
        TryGet(key, PrefType.Int, out var value) ? value.Bits : 0;

    public float GetFloat(string key) =>
        TryGet(key, PrefType.Float, out var value) ? value.AsFloat : 0f;

    public string GetString(string key) =>
        TryGet(key, PrefType.String, out var value) ? value.Text : "";

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>True when <paramref name="key"/> already holds exactly <paramref name="value"/> (same type, same bits).</summary>
    public bool Holds(string key, PrefValue value) =>
        _values.TryGetValue(key, out var current) && current == value;

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public void Clear() => _values.Clear();

    public IReadOnlyList<PrefEntry> Entries()
    {
        var entries = new PrefEntry[_values.Count];
        var i = 0;
        foreach (var (key, value) in _values)
            entries[i++] = new PrefEntry(key, value.Type, value.Format());
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    private bool TryGet(string key, PrefType type, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Type == type;
    }
}
