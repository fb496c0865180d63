using System.Text;

namespace Drillborne.Game;

/// <summary>
/// Text resources read from the files under one folder, as UTF-8 (a byte order mark is dropped). A path
/// that leads out of the folder, or names a folder, is no resource: a stored language code is data and
/// may hold anything.
/// </summary>
public sealed class FolderTextResources : ITextResources
{
    private readonly string _root;

    public FolderTextResources(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The files copied beside the program (the build copies /Lang there).</summary>
    public static FolderTextResources BesideProgram() => new(AppContext.BaseDirectory);

    public string Root => _root;

    public string? Load(string path)
    {
        var full = Resolve(path);
        if (full is null || !File.Exists(full)) return null;
        return File.ReadAllText(full, Encoding.UTF8);
    }

    private string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || Path.IsPathRooted(path)) return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(_root, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
