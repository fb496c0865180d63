using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One line of the workshop's ability list: the ability's count and its two description texts, taken
/// from the language table. A description turns white once enough fitted parts carry the ability
/// (the first from two, the second from four); below that it keeps the template's colour.
/// </summary>
#pragma warning disable CS8981 // the class keeps the name the scene data uses
public sealed class abilytext : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Identifier of the first description text.</summary>
    public string lt1 = "";
    /// <summary>Identifier of the second description text.</summary>
    public string lt2 = "";
    /// <summary>Shows the ability's count.</summary>
    public Text? num;
    /// <summary>First description.</summary>
    public Text? s1;
    /// <summary>Second description.</summary>
    public Text? s2;

    /// <summary>Fills the line for <paramref name="count"/> fitted parts (1 to 4) carrying the ability.</summary>
    public void Addtext(int count, Dictionary<string, string> Fields)
    {
        if (num is not null) num.text = ": " + count.ToString(CultureInfo.InvariantCulture);
        if (Fields is null)
        {
            Log.Error($"ability line {name}: the language table is not loaded yet");
            return;
        }
        if (!Describe(s1, lt1, Fields) || !Describe(s2, lt2, Fields)) return;
        if (count >= 2 && s1 is not null) s1.color = Colour.White;
        if (count >= 4 && s2 is not null) s2.color = Colour.White;
    }

    private bool Describe(Text? widget, string id, Dictionary<string, string> fields)
    {
        if (!fields.TryGetValue(id, out var line))
        {
            Log.Error($"ability line {name}: the language table has no text \"{id}\"");
            return false;
        }
        if (widget is not null) widget.text = line;
        return true;
    }
}
