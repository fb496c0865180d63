using System.Collections;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// What the two typed texts of the tutorials share: the text, the part typed so far, the typing sequence
/// <see cref="ShowText"/> and a way to show the whole text at once. Where the typed text goes is each
/// one's own (<see cref="Write"/>).
/// </summary>
public abstract class TypedLabel : Behaviour
{
    /// <summary>Seconds between two typing steps.</summary>
    public float delay = 0.1f;
    /// <summary>The text to type (taken from the language table under <see cref="textId"/> when that is set).</summary>
    public string fulltext = "";
    /// <summary>The part typed so far.</summary>
    public string currentText = "";
    /// <summary>
    /// Text identifier of the typed text: when set, <see cref="fulltext"/> is read from the scene's language
    /// table each time typing starts, so a text types in the language chosen at that moment.
    /// </summary>
    public string textId = "";
    /// <summary>Told after each step has been written (a prompt places its label for the new line count at once).</summary>
    public Action? onTyped;

    /// <summary>True once the whole text shows (or before anything was typed).</summary>
    public bool typedOut => currentText.Length >= fulltext.Length;

    /// <summary>
    /// The typing sequence: for i = 0 … n (n the length of the text) the first i characters show, then it
    /// waits <see cref="delay"/> game seconds; it ends after the wait that follows the whole text.
    /// </summary>
    public virtual IEnumerator ShowText()
    {
        if (!string.IsNullOrEmpty(textId)) fulltext = LangFormat.Format(World, textId);
        return Steps(fulltext, delay);
    }

    private IEnumerator Steps(string text, float wait)
    {
        for (int i = 0; i <= text.Length; i++)
        {
            Show(text[..i]);
            yield return Waits.Seconds(wait);
        }
    }

    /// <summary>Starts a typing sequence of its own; one already running goes on beside it.</summary>
    protected void StartTyping() => StartSequence(ShowText());

    /// <summary>Stops the typing and shows the whole text now (a click on a prompt that is still typing).</summary>
    public void ShowAll()
    {
        StopAllSequences();
        Show(fulltext);
    }

    private void Show(string typed)
    {
        currentText = typed;
        Write(typed);
        onTyped?.Invoke();
    }

    /// <summary>Puts the typed part where this text shows.</summary>
    protected abstract void Write(string typed);
}
