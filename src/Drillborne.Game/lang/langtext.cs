using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One label bound to a text identifier. Its scene's <see cref="SwapLang"/> hands it the text after each
/// load; it shows it on the rich text widget of its own object (unless its identifier is "ISOCode", whose
/// rich text stays as the scene made it) and on its optional plain widget.
/// </summary>
#pragma warning disable CS8981 // the class keeps the name the scene data uses
public sealed class langtext : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The reserved identifier whose text a rich text widget does not show.</summary>
    public const string IsoCode = TextIds.IsoCode;

    /// <summary>Identifier of its text.</summary>
    public string TextId = "";
    /// <summary>The rich text widget on the label's own object; looked up again at each refresh.</summary>
    public RichText? text;
    /// <summary>An optional second, plain widget.</summary>
    public Text? text2;
    /// <summary>The label's current text.</summary>
    public string line = "";

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(line)) return;
        if (text is not null) text.text = line;
        if (text2 is not null) text2.text = line;
    }

    /// <summary>Takes and shows a new text.</summary>
    public void swaplang(string l)
    {
        line = l;
        text = GetComponent<RichText>();
        if (text is not null && TextId != IsoCode) text.text = line;
        if (text2 is not null) text2.text = line;
    }
}
