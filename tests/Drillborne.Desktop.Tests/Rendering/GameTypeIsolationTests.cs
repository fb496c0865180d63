using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The front-end draws looks and asks the game's autopilot helpers; it never reads a game behaviour or finds
/// an object by its name, so new effects are content and engine looks, not Raylib code.
/// </summary>
public class GameTypeIsolationTests
{
    /// <summary>The game types the front-end used to read directly.</summary>
    private static readonly string[] Forbidden = ["Trap", "Traptype", "explodedetect", "Mine", "Drillmovement", "Combo", "UI_vfx_from_to"];

    /// <summary>Prefixes the game's map templates name their objects with.</summary>
    private static readonly string[] NamePrefixes = ["Blast ", "Trap ", "Mine ", "Icon ", "Hit ", "Break ", "Label "];

    private static string DesktopAssembly => typeof(Drillborne.Desktop.Rendering.SceneRenderer).Assembly.Location;

    /// <summary>Every type of the game's namespace the desktop assembly refers to, read from its metadata.</summary>
    private static List<string> GameTypesReferenced()
    {
        using var stream = File.OpenRead(DesktopAssembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var handle in md.TypeReferences)
        {
            var t = md.GetTypeReference(handle);
            if (md.GetString(t.Namespace) == "Drillborne.Game") names.Add(md.GetString(t.Name));
        }
        return names;
    }

    [Fact]
    public void The_desktop_assembly_refers_to_no_game_behaviour_and_none_of_the_types_it_once_read()
    {
        var referenced = GameTypesReferenced();
        var game = typeof(Drillborne.Game.GameApp).Assembly;

        Assert.Empty(referenced.Intersect(Forbidden));
        var behaviours = referenced.Where(n => game.GetType("Drillborne.Game." + n) is { } t && typeof(Component).IsAssignableFrom(t));
        Assert.Empty(behaviours);
        // The check itself reads real references: the game's start-up types are among them.
        Assert.Contains("GameApp", referenced);
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Drillborne.slnx"))) return Path.Combine(dir.FullName, "src", "Drillborne.Desktop");
        throw new InvalidOperationException("the checkout holding Drillborne.slnx was not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<(string File, int Line, string Text)> SourceLines()
    {
        var root = SourceFolder();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file)) yield return (relative, ++n, line);
        }
    }

    [Fact]
    public void No_desktop_source_names_those_types_or_a_game_object_name()
    {
        var typeName = new Regex($@"\b({string.Join('|', Forbidden)})\b");
        var prefix = new Regex($"\"({string.Join('|', NamePrefixes.Select(Regex.Escape))})");
        var lines = SourceLines().ToList();

        Assert.NotEmpty(lines);
        Assert.Empty(lines.Where(l => typeName.IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}"));
        Assert.Empty(lines.Where(l => prefix.IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}"));
    }
}
