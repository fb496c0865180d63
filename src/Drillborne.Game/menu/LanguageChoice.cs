using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The language buttons of the title screen: each calls the scene's loader with its code (the choice is
/// saved at once and every label changes together); the chosen one is lit, the others stay quiet.
/// </summary>
public sealed class LanguageChoice : Behaviour
{
    /// <summary>The language codes, one per button, in the same order.</summary>
    public string[] codes = Array.Empty<string>();
    public Button?[] buttons = Array.Empty<Button?>();
    public Colour chosen = Colour.FromHex("#f2a03d");
    public Colour other = Colour.FromHex("#4a4d55");

    /// <summary>A language button: switch the scene's texts to <paramref name="code"/>.</summary>
    public void choose(string code) => LangLabels.Find(World)?.sawp(code);

    protected override void OnFrame()
    {
        var current = Store.GetString(PrefKeys.Lang);
        if (current.Length == 0) current = "en";
        for (int i = 0; i < buttons.Length && i < codes.Length; i++)
            if (buttons[i] is { } b) b.color = codes[i] == current ? chosen : other;
    }
}
