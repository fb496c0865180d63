namespace Drillborne.Game;

/// <summary>
/// One language file parsed: its entries in file order up to the first repeated identifier, and that
/// identifier with its line when there is one (see <see cref="LangFile.Fill"/>).
/// </summary>
public sealed class LangTable
{
    private readonly Dictionary<string, string> _entries;

    private LangTable(Dictionary<string, string> entries, (string Id, int Line)? repeated)
    {
        _entries = entries;
        Repeated = repeated;
    }

    /// <summary>The repeated identifier where the file's reading stopped, or null for a whole file.</summary>
    public (string Id, int Line)? Repeated { get; }

    public static LangTable Parse(string fileText)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var repeated = LangFile.Fill(entries, fileText);
        return new LangTable(entries, repeated);
    }

    /// <summary>Adds the entries to <paramref name="table"/> in file order.</summary>
    public void CopyTo(Dictionary<string, string> table)
    {
        table.EnsureCapacity(table.Count + _entries.Count);
        foreach (var (id, text) in _entries) table.TryAdd(id, text);
    }
}
