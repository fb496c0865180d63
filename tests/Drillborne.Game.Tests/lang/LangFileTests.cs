namespace Drillborne.Game.Tests;

/// <summary>The line format of the language files, read through the loader from real files.</summary>
public class LangFileTests
{
    /// <summary>File text, then the table it loads to as identifier, text, identifier, text, …</summary>
    public static TheoryData<string, string[]> Files => new()
    {
        { "a=1\r\nb=2\r\n", ["a", "1", "b", "2"] },                 // Windows line ends
        { "a=1\nb=2\n", ["a", "1", "b", "2"] },                     // Unix line ends: the same table
        { "a=1\nb=2", ["a", "1", "b", "2"] },                       // last line without a break
        { "#x=y\nz=1", ["z", "1"] },                                // a comment holding "="
        { " #x=y", [" #x", "y"] },                                  // only a line that starts with # is a comment
        { "x=", ["x", ""] },                                        // identifier and "=" alone: the empty text
        { "no equals here\n\nk=v", ["k", "v"] },                    // lines without "=" (an empty one too)
        { "a=b=c", ["a", "b=c"] },                                  // the first "=" splits
        { " x = y ", [" x ", " y "] },                              // nothing trimmed
        { "=v", ["", "v"] },                                        // the empty identifier
        { "t=one\\ntwo", ["t", "one\ntwo"] },                       // the escape becomes a line feed
        { "t=C:\\temp \\t \\N", ["t", "C:\\temp \\t \\N"] },        // no other escape
        { "a=1\rb=2", ["a", "1\rb=2"] },                            // a lone CR is no break
        { "a=x\r\r\nb=y", ["a", "x\r", "b", "y"] },                 // CR before CR LF stays
        { "Id=1\nid=2", ["Id", "1", "id", "2"] },                   // identifiers are case-sensitive
        { "ISOCode=de\nn=Größe ×2 · ñ", ["ISOCode", "de", "n", "Größe ×2 · ñ"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void LoadsTheTableTheFileDescribes(string file, string[] expected)
    {
        using var rig = new LangRig();
        rig.Write("en", file);
        var loader = rig.Build();

        var want = new Dictionary<string, string>();
        for (int i = 0; i < expected.Length; i += 2) want.Add(expected[i], expected[i + 1]);
        Assert.Equal(want, loader.Fields);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheFirstIdentifier()
    {
        using var rig = new LangRig();
        File.WriteAllText(Path.Combine(rig.Root, "Lang", "en"), "a=1\nb=2", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var loader = rig.Build();
        Assert.Equal(["a", "b"], loader.Fields!.Keys.Order());
    }
}
