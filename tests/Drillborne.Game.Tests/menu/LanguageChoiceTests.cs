/*
 * Presses a language button on the title screen and compares the text of each listed label with
 * the language file for that code. Title starts a game on a given store, Shown reads the texts on
 * screen and Table parses the file to get the expected ones. One store serves two games in turn,
 * so the second must pick up the language saved by the first.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The title screen's language choice switches every label at once, and the choice survives a restart.</summary>
public sealed class LanguageChoiceTests
{
    private static TestGame Title(IPreferenceStore store)
    {
        store.SetInt(PrefKeys.firstPlayThrough, 1); // straight to the title, not the tutorial run
        TutorialFlags.MarkSeen(store);
        return new TestGame(store).Start(GameApp.StartScene);
    }

    /// <summary>
    /// The key joins text id and object name, so one text id may sit on several objects; a repeated
    /// pair would make ToDictionary throw. A label's text2 wins over its text when both are set.
    /// </summary>
    private static Dictionary<string, string> Shown(World world) =>
        LangLabels.Find(world)!.textlist.ToDictionary(l => l.TextId + "@" + l.gameObject.name, l => (l.text2 ?? (Text?)l.text)!.text);

    private static Dictionary<string, string> Table(string code)
    {
        // Carriage returns go first, or each value from a CRLF file would end in one and match no
        // label.
        var lines = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lang", code)).Replace("\r\n", "\n").Split('\n');
        // The split is at the first '=', so "a=b=c" gives key "a" and value "b=c". A written
        // backslash-n in a value becomes a real line break.
        return lines.Where(l => !l.StartsWith('#') && l.Contains('='))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..].Replace("\\n", "\n"));
    }

    [Theory]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("fr")]
    public void Choosing_a_language_changes_every_label_at_once_and_survives_a_restart(string code)
    {
        var store = new MemoryPreferenceStore();
        var game = Title(store);
        var english = Table("en");
        Assert.All(LangLabels.Find(game.World)!.textlist, l => Assert.Equal(english[l.TextId], Shown(game.World)[l.TextId + "@" + l.gameObject.name]));

        var button = game.World.Objects.Select(o => o.GetComponent<Button>()).First(b => b is not null && Equals(b.argument, code))!;
        var (min, size) = button.ScreenRect;
        // The press lands on the button's centre, and press and release each get a frame of their
        // own.
        game.Input.Press(min + size * 0.5f);
        game.Host.Frame();
        game.Input.Release();
        game.Host.Frame();

        Assert.Equal(code, store.GetString(PrefKeys.Lang));
        var table = Table(code);
        foreach (var label in LangLabels.Find(game.World)!.textlist)
            Assert.Equal(table[label.TextId], Shown(game.World)[label.TextId + "@" + label.gameObject.name]);
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);

        // A new start reads the saved choice.
        var again = Title(store);
        foreach (var label in LangLabels.Find(again.World)!.textlist)
            Assert.Equal(table[label.TextId], Shown(again.World)[label.TextId + "@" + label.gameObject.name]);
    }
}
