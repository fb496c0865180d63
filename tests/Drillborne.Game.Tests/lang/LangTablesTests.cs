/*
 * Checks that a world keeps its parsed language files across builds and switches until it is given
 * new resources. Counting stands between the loader and the folder and counts the loads of each
 * path, and Rig installs it before any build so that no read is missed. The tests then build,
 * switch with sawp and compare the counts with the texts and errors that result.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class LangTablesTests
{
    /// <summary>The folder's resources, counting each path asked for.</summary>
    private sealed class Counting(ITextResources inner) : ITextResources
    {
        public Dictionary<string, int> Loads { get; } = new();
        public string? Load(string path)
        {
            // Counted before the inner load, so a path that yields null counts too; the check on
            // "Lang/pt" relies on this.
            Loads[path] = Loads.GetValueOrDefault(path) + 1;
            return inner.Load(path);
        }
    }

    private static (LangRig Rig, Counting Reads) Rig(string english)
    {
        var rig = new LangRig();
        rig.Write("en", english).Write("de", "a=eins\nb=zwei");
        var reads = new Counting(new FolderTextResources(rig.Root));
        // Replaces the uncounted resources that the LangRig constructor installed, so it has to
        // come before the first Build.
        LangLabels.UseResources(rig.World, reads);
        return (rig, reads);
    }

    [Fact]
    public void EachFileIsReadOnceForEveryBuildAndSwitchOfAWorld()
    {
        var (rig, reads) = Rig("a=one\nb=two");
        using var _ = rig;
        Text label = null!;
        SwapLang? before = null;
        for (int build = 0; build < 3; build++)
        {
            // The scene before goes, as when the next scene loads.
            if (before is not null) { rig.World.Destroy(before.gameObject); rig.World.Destroy(label.gameObject); }
            var loader = before = rig.Build(r => label = r.Label("b"));
            Assert.Equal("two", label.text);
            loader.sawp("de");
            Assert.Equal("zwei", label.text);
            loader.sawp("en");
            Assert.Equal("two", label.text);
        }
        Assert.Equal(new Dictionary<string, int> { ["Lang/en"] = 1, ["Lang/de"] = 1 }, reads.Loads);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void AMissingFileIsAskedForAndAFileWithARepeatIsReportedAtEveryLoad()
    {
        var (rig, reads) = Rig("a=one\na=again");
        using var _ = rig;
        var loader = rig.Build();
        loader.sawp("pt");
        loader.sawp("pt");

        // pt missing each time (English serves), English read once but its repeat reported at each load.
        Assert.Equal(2, reads.Loads["Lang/pt"]);
        Assert.Equal(1, reads.Loads["Lang/en"]);
        // The build and the two switches to "pt" each load the English table, which makes three
        // reports of the repeat from a single read of the file.
        Assert.Equal(3, rig.Log.Errors.Count(e => e.Contains("appears again on line 2")));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "one" }, loader.Fields);
    }

    [Fact]
    public void NewResourcesLetTheParsedFilesGo()
    {
        var (rig, _) = Rig("a=one");
        using var __ = rig;
        Assert.Equal("one", rig.Build().Fields!["a"]);

        var other = new LangRig();
        using var ___ = other;
        other.Write("en", "a=uno");
        // The world stays the same and only its resources change; if the parsed "Lang/en" were
        // kept, the next build would still give "one".
        LangLabels.UseResources(rig.World, new FolderTextResources(other.Root));
        Assert.Equal("uno", rig.Build().Fields!["a"]);
    }
}
