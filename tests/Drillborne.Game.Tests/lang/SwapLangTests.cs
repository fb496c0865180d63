/*
 * Covers the SwapLang loader from its first load to a switch of language: it takes the code from
 * the store, loads that file or English in its place, and writes the texts to its registered
 * labels in order. The tests prepare files and store, build a scene through a LangRig, often with
 * AbcScene, then read the labels, Fields and the log, in many cases after a call to sawp. Files
 * and stored choice must be in place before Build, because the load happens while the scene is
 * built. Two rigs sharing one store stand for a restart of the game.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class SwapLangTests
{
    private const string English = "a=one\nb=two\nc=three";
    private const string German = "a=eins\nb=zwei\nc=drei";

    private static Text[] AbcLabels(LangRig rig) => [rig.Label("a"), rig.Label("b"), rig.Label("c")];

    /// <summary>A scene with English and German files and the labels a, b, c; the store may carry a choice.</summary>
    private static (LangRig Rig, SwapLang Loader, Text[] Labels) AbcScene(IPreferenceStore? store = null)
    {
        var rig = new LangRig(store);
        rig.Write("en", English).Write("de", German);
        Text[] labels = [];
        // Build runs the callback before it returns, so the array is filled by the time the tuple
        // is made.
        var loader = rig.Build(r => labels = AbcLabels(r));
        return (rig, loader, labels);
    }

    [Fact]
    public void CreationLoadsTheSavedLanguageAndFillsEveryLabelInOrder()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.Lang, "de");
        var (rig, loader, labels) = AbcScene(store);
        using var _ = rig;

        Assert.Equal(["eins", "zwei", "drei"], labels.Select(l => l.text));
        // The entries of textlist stand in the order the labels were attached, and each keeps its
        // current text in line as well as in its widget.
        Assert.Equal(["eins", "zwei", "drei"], loader.textlist.Select(t => t.line));
        // The code alone, as an information line.
        Assert.Equal("de", Assert.Single(rig.Log.Infos));
        Assert.Empty(rig.Log.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnAbsentOrEmptyLanguageBecomesEnglish(string? saved)
    {
        using var rig = new LangRig();
        if (saved is not null) rig.Store.SetString(PrefKeys.Lang, saved);
        rig.Write("en", English);
        var loader = rig.Build();

        // The fallback is also written back to the store, both for a missing entry and for an
        // empty one.
        Assert.Equal("en", rig.Store.GetString(PrefKeys.Lang));
        Assert.Equal("one", loader.Fields!["a"]);
    }

    [Fact]
    public void AChosenLanguageWithoutAFileLoadsEnglishAndStaysChosen()
    {
        var store = new MemoryPreferenceStore();
        var (rig, loader, labels) = AbcScene(store);
        using (rig)
        {
            loader.sawp("pt");

            Assert.Equal(["one", "two", "three"], labels.Select(l => l.text));
            // Falling back to English changes only the table; the stored choice stays "pt", which
            // the restart below depends on.
            Assert.Equal("pt", store.GetString(PrefKeys.Lang));
            Assert.Empty(rig.Log.Errors);
        }
        // The next start loads English again.
        using var restart = new LangRig(store);
        restart.Write("en", English);
        Assert.Equal("one", restart.Build().Fields!["a"]);
        Assert.Equal("pt", store.GetString(PrefKeys.Lang));
    }

    [Fact]
    public void ChoosingALanguageSwitchesEveryLabelAtOnceAndSurvivesARestart()
    {
        var store = new MemoryPreferenceStore();
        var (rig, loader, labels) = AbcScene(store);
        using (rig)
        {
            Assert.Equal(["one", "two", "three"], labels.Select(l => l.text));

            loader.sawp("de");
            Assert.Equal(["eins", "zwei", "drei"], labels.Select(l => l.text));
        }
        var (restart, _, again) = AbcScene(store);
        using var __ = restart;
        Assert.Equal(["eins", "zwei", "drei"], again.Select(l => l.text));
    }

    [Fact]
    public void WithNeitherFileTheTableStaysEmptyAndTheLabelsKeepTheirTexts()
    {
        using var rig = new LangRig();
        rig.Store.SetString(PrefKeys.Lang, "xx");
        Text[] labels = [];
        var loader = rig.Build(r => labels = AbcLabels(r));

        // Two files are missing, yet there is one error, and it names the chosen code "xx" and not
        // "en".
        Assert.Equal("File not found for I18n: Assets/Resources/Lang/xx.txt", Assert.Single(rig.Log.Errors));
        Assert.NotNull(loader.Fields);
        Assert.Empty(loader.Fields!);
        // The labels still show their identifiers, the texts they had before any load could fill
        // them.
        Assert.Equal(["a", "b", "c"], labels.Select(l => l.text));
    }

    [Fact]
    public void ARepeatedIdentifierStopsTheLoadThereAndRefreshesNoLabel()
    {
        using var rig = new LangRig();
        rig.Write("en", "a=one\nb=two\na=again\nc=three");
        Text[] labels = [];
        var loader = rig.Build(r => labels = AbcLabels(r));

        Assert.Equal(new Dictionary<string, string> { ["a"] = "one", ["b"] = "two" }, loader.Fields);
        Assert.Equal(["a", "b", "c"], labels.Select(l => l.text));
        var error = Assert.Single(rig.Log.Errors);
        Assert.Contains("\"a\"", error);
        Assert.Contains("line 3", error);
    }

    [Fact]
    public void AMissingIdentifierStopsTheRefreshAtItsLabel()
    {
        using var rig = new LangRig();
        rig.Write("en", "a=one\nc=three");
        Text[] labels = [];
        rig.Build(r => labels = AbcLabels(r));

        // The refresh goes through the labels in order and ends at "b", so the third label still
        // shows "c" although the table holds "three".
        Assert.Equal(["one", "b", "c"], labels.Select(l => l.text));
        Assert.Contains("\"b\"", Assert.Single(rig.Log.Errors));
    }

    [Fact]
    public void ADestroyedLabelIsPassedOver()
    {
        var (rig, loader, labels) = AbcScene();
        using var _ = rig;
        // The middle label is the one destroyed, so the third shows that the refresh carries on
        // past the gap.
        rig.World.Destroy(labels[1].gameObject);

        loader.sawp("de");
        Assert.Equal("eins", labels[0].text);
        Assert.Equal("drei", labels[2].text);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void TheEscapeShowsAsTwoLinesOnTheLabel()
    {
        using var rig = new LangRig();
        // The file receives a backslash followed by the letter n, two characters that the loader
        // turns into one line feed.
        rig.Write("en", "t=DRILL\\nAGAIN");
        Text label = null!;
        rig.Build(r => label = r.Label("t"));
        Assert.Equal(["DRILL", "AGAIN"], label.text.Split('\n'));
    }

    [Fact]
    public void AnIsoCodeLabelKeepsItsRichTextWhileItsPlainWidgetFollowsTheLanguage()
    {
        using var rig = new LangRig();
        rig.Write("en", "ISOCode=en\nx=one").Write("de", "ISOCode=de\nx=eins");
        Text rich = null!, plain = null!, other = null!;
        var loader = rig.Build(r =>
        {
            rich = r.Label(langtext.IsoCode, rich: true);
            plain = r.World.Create("Code").AddComponent<Text>();
            rich.GetComponent<langtext>()!.text2 = plain;
            other = r.Label("x", rich: true);
        });
        // Set after the build, so the switch to German would overwrite it if this label were
        // refreshed like the rest. The label "x" is rich text too and does get translated, so the
        // exception rests on the ISO code identifier and not on the kind of widget.
        rich.text = "<b>flag</b>";

        loader.sawp("de");
        Assert.Equal("<b>flag</b>", rich.text);
        Assert.Equal("de", plain.text);
        Assert.Equal("eins", other.text);
    }

    [Fact]
    public void AnUnreadableFileIsLoggedOnceAndEnglishServes()
    {
        using var rig = new LangRig();
        rig.Write("en", English);
        // Only "Lang/de" throws, so the fallback to "Lang/en" still reaches the real folder. The
        // wrapper must be installed before Build, which does the loading.
        LangLabels.UseResources(rig.World, new FailingFor("Lang/de", new FolderTextResources(rig.Root)));
        rig.Store.SetString(PrefKeys.Lang, "de");
        var loader = rig.Build();

        Assert.Equal("one", loader.Fields!["a"]);
        Assert.Contains("Lang/de", Assert.Single(rig.Log.Errors));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("Lang/")]
    [InlineData("")]
    public void PathsOutOfTheFolderOrOntoAFolderAreNoResource(string path)
    {
        using var rig = new LangRig();
        // This file really exists one level above the inner folder, so a null for "../outside"
        // means that the path was refused, not that nothing was there. In the same way "Lang/"
        // names a folder that exists.
        File.WriteAllText(Path.Combine(rig.Root, "outside"), "a=leaked");
        var inner = Path.Combine(rig.Root, "inner");
        Directory.CreateDirectory(Path.Combine(inner, "Lang"));
        Assert.Null(new FolderTextResources(inner).Load(path));
    }

    [Fact]
    public void AStoredCodeThatClimbsOutOfTheLanguageFolderLoadsEnglish()
    {
        using var rig = new LangRig();
        rig.Write("en", English);
        File.WriteAllText(Path.Combine(rig.Root, "secret"), "a=leaked");
        // Seen from the Lang folder, this code leads to the file just written, whose "a" is
        // "leaked"; reading "one" shows that English was loaded in its place.
        rig.Store.SetString(PrefKeys.Lang, "../secret");
        Assert.Equal("one", rig.Build().Fields!["a"]);
    }

    [Fact]
    public void ALabelAttachedAfterTheLoadTakesItsTextAtOnce()
    {
        using var rig = new LangRig();
        rig.Write("en", English);
        rig.Build();
        var late = rig.Label("b");
        Assert.Equal("two", late.text);
        // The late label is also registered with the loader, as its only entry here, which is what
        // lets later switches reach it.
        Assert.Same(late.GetComponent<langtext>(), Assert.Single(rig.Loader.textlist));
    }

    [Fact]
    public void AttachingWithoutALoaderIsABuilderFault()
    {
        using var rig = new LangRig();
        var label = rig.World.Create("Lonely").AddComponent<Text>();
        // Build was not called, so this world has no loader to register the label with, and the
        // message names the call that has to come first.
        var fault = Assert.Throws<InvalidOperationException>(() => LangLabels.Attach(rig.World, label, "a"));
        Assert.Contains("LangLabels.Loader", fault.Message);
    }

    [Fact]
    public void AButtonCaptionIsALabelChildBoundToItsIdentifier()
    {
        using var rig = new LangRig();
        rig.Write("en", "go=PLAY").Write("de", "go=SPIELEN");
        Button button = null!;
        var loader = rig.Build(r =>
        {
            button = r.World.Create("Play").AddComponent<Button>();
            button.caption = "PLAY";
            button.fontSize = 34f;
            LangLabels.Caption(r.World, button, "go");
        });
        var caption = button.GetComponentInChildren<Text>()!;
        Assert.Equal("", button.caption);
        // The child takes its font size and its size from the button and is bold. It carries the
        // only text from here on, since the button's own caption has been emptied.
        Assert.Equal(("PLAY", 34f, true, button.size), (caption.text, caption.fontSize, caption.bold, caption.size));

        loader.sawp("de");
        Assert.Equal("SPIELEN", caption.text);
    }

    private sealed class FailingFor(string failing, ITextResources inner) : ITextResources
    {
        public string? Load(string path) => path == failing ? throw new IOException("permission denied") : inner.Load(path);
    }
}
