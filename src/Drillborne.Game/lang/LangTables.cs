namespace Drillborne.Game;

/// <summary>
/// The language files of one set of text resources, each read and parsed once and kept: a scene build and a
/// language switch copy the kept entries into their loader's table instead of reading the file again. A file
/// that is missing or cannot be read is not kept, so it is asked for (and reported) again at the next load.
/// A world keeps one in its slots (<see cref="LangLabels.Tables"/>) for as long as its text resources stand.
/// </summary>
public sealed class LangTables
{
    private readonly Dictionary<string, LangTable> _parsed = new(StringComparer.Ordinal);

    public LangTables(ITextResources resources)
    {
        Resources = resources;
    }

    /// <summary>Where the files are read from.</summary>
    public ITextResources Resources { get; }

    /// <summary>
    /// The parsed file at <paramref name="path"/>, or null when there is no such file. A file that cannot be
    /// read throws as <see cref="ITextResources.Load"/> does.
    /// </summary>
    public LangTable? Get(string path)
    {
        if (_parsed.TryGetValue(path, out var kept)) return kept;
        var text = Resources.Load(path);
        if (text is null) return null;
        var table = LangTable.Parse(text);
        _parsed[path] = table;
        return table;
    }
}
