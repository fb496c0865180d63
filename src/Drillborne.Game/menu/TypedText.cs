using System.Collections;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>A label that types itself out: whether it has shown its whole text, and a way to show it at once.</summary>
public interface ITypedText
{
    /// <summary>True once the label shows the whole text (or before anything was typed into it).</summary>
    bool typedOut { get; }

    /// <summary>Stops the typing and shows the whole text now (a click on a prompt that is still typing).</summary>
    void ShowAll();
}

/// <summary>The typing steps both typed labels share, and where their texts come from.</summary>
public static class TypedText
{
    /// <summary>
    /// For i = 0 … n (n the length of <paramref name="text"/>): hands the first i characters to
    /// <paramref name="show"/>, then waits <paramref name="delay"/> game seconds. Ends after the wait that
    /// follows the whole text.
    /// </summary>
    public static IEnumerator Steps(string text, float delay, Action<string> show)
    {
        for (int i = 0; i <= text.Length; i++)
        {
            show(text[..i]);
            yield return Waits.Seconds(delay);
        }
    }

    /// <summary>The text to type: the language table's text for <paramref name="textId"/> when one is set, else <paramref name="fallback"/>.</summary>
    public static string Take(World world, string textId, string fallback) =>
        string.IsNullOrEmpty(textId) ? fallback : LangFormat.Format(world, textId);
}
