namespace Drillborne.Engine;

/// <summary>
/// A preference store that lives only as long as the process: same reading and writing rules as
/// <see cref="SqlitePreferenceStore"/>, nothing written to disk. Meant for game tests and tools.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();
    private bool _disposed;

    public int GetInt(string key) => Table.GetInt(key);
    public float GetFloat(string key) => Table.GetFloat(key);
    public string GetString(string key) => Table.GetString(key);

    public void SetInt(string key, int value) => Table.Set(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Table.Set(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Table.Set(key, PrefValue.OfString(value));

    public bool HasKey(string key) => Table.HasKey(key);

    public IReadOnlyList<PrefEntry> Entries() => Table.Entries();

    public void Dispose() => _disposed = true;

    private PreferenceTable Table
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table;
        }
    }
}
