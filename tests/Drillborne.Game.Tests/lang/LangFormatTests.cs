/*
 * Checks LangFormat.Format, which finds an identifier in the table of the world's loader and puts
 * the arguments into the holes of its text. Each test formats against the world of a LangRig,
 * after writing files and building a loader where one is needed. When nothing can be filled, the
 * result falls back to the identifier or the raw text, and the tests count the logged errors.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class LangFormatTests
{
    [Fact]
    public void FillsTheHolesFromTheTableOfTheMomentsLanguage()
    {
        using var rig = new LangRig();
        rig.Write("en", "combo={0}X COMBO\nbest=Best depth {0} M").Write("de", "combo={0}X KOMBO\nbest=Rekordtiefe {0} m");
        var loader = rig.Build();

        Assert.Equal("7X COMBO", LangFormat.Format(rig.World, "combo", 7));
        Assert.Equal("Best depth 1200 M", LangFormat.Format(rig.World, "best", 1200));
        loader.sawp("de");
        Assert.Equal("7X KOMBO", LangFormat.Format(rig.World, "combo", 7));
    }

    [Fact]
    public void ASceneWithoutALoaderShowsTheIdentifier()
    {
        using var rig = new LangRig();
        Assert.Equal("combo", LangFormat.Format(rig.World, "combo", 7));
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void AMissingIdentifierShowsItselfAndIsLoggedOncePerLoad()
    {
        using var rig = new LangRig();
        rig.Write("en", "a=1");
        var loader = rig.Build();

        for (int frame = 0; frame < 3; frame++) Assert.Equal("gone", LangFormat.Format(rig.World, "gone", frame));
        Assert.Contains("\"gone\"", Assert.Single(rig.Log.Errors));

        // A new load makes the missing identifier reportable again, so the next call brings the
        // errors from one to two.
        loader.LoadLanguage();
        LangFormat.Format(rig.World, "gone", 1);
        Assert.Equal(2, rig.Log.Errors.Count());
    }

    [Fact]
    public void ATextWhoseHolesDoNotParseShowsAsItStandsAndIsLoggedOnce()
    {
        using var rig = new LangRig();
        rig.Write("en", "best=BEST {x}M");
        rig.Build();

        Assert.Equal("BEST {x}M", LangFormat.Format(rig.World, "best", 5));
        // The second call passes another number, so the single error shows that the report does
        // not depend on the argument.
        Assert.Equal("BEST {x}M", LangFormat.Format(rig.World, "best", 6));
        Assert.Single(rig.Log.Errors);
    }
}
