using System.Collections;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A text label that types itself out letter by letter, on its own object's label. At creation it copies
/// the three prompt flags (workshop, lab, achievements); each prompt's trigger types only while its copy
/// is 0, and since the copies are taken once, a trigger types at every call during the visit in which the
/// label was made and stays silent on later visits. With <see cref="startText"/> off it starts typing at
/// creation; on, the label keeps the text the scene gave it until one of its operations is called.
/// Every start of typing is a sequence of its own: one already running goes on, and both write in turn.
/// </summary>
public sealed class TypeWriterEffect : Behaviour, ITypedText
{
    /// <summary>Seconds between two typing steps.</summary>
    public float delay = 0.1f;
    /// <summary>The text to type (taken from the language table under <see cref="textId"/> when that is set).</summary>
    public string fulltext = "";
    /// <summary>The part typed so far.</summary>
    public string currentText = "";
    /// <summary>False: start typing at creation; true: wait for an operation.</summary>
    public bool startText;
    /// <summary>Copies of the workshop, lab and achievements prompt flags, taken at creation.</summary>
    public int firstWorkShop, labPlayThrough, achievementPlayThrough;
    /// <summary>
    /// Text identifier of the typed text: when set, <see cref="fulltext"/> is read from the scene's language
    /// table each time typing starts, so a prompt types in the language chosen at that moment.
    /// </summary>
    public string textId = "";

    protected override void OnCreate()
    {
        achievementPlayThrough = Store.GetInt(PrefKeys.achieveLabPlayThrough);
        firstWorkShop = Store.GetInt(PrefKeys.firstWorkShopPlayThrough);
        labPlayThrough = Store.GetInt(PrefKeys.firstLabPlayThrough);
        if (!startText) StartSequence(ShowText());
    }

    /// <summary>Starts typing.</summary>
    public void ClickMethod() => StartSequence(ShowText());

    /// <summary>Types when the workshop prompt had not been seen as this label was made.</summary>
    public void workShopTutorialTrigger()
    {
        if (firstWorkShop == 0) StartSequence(ShowText());
    }

    /// <summary>Types when the lab prompt had not been seen as this label was made.</summary>
    public void labTutorialTrigger()
    {
        if (labPlayThrough == 0) StartSequence(ShowText());
    }

    /// <summary>Types when the achievements prompt had not been seen as this label was made.</summary>
    public void achieveTutorialTrigger()
    {
        if (achievementPlayThrough == 0) StartSequence(ShowText());
    }

    /// <summary>The typing sequence: the text grows by one character every <see cref="delay"/> seconds, from empty to whole.</summary>
    public IEnumerator ShowText()
    {
        fulltext = TypedText.Take(World, textId, fulltext);
        return TypedText.Steps(fulltext, delay, Show);
    }

    public bool typedOut => currentText.Length >= fulltext.Length;

    public void ShowAll()
    {
        StopAllSequences();
        Show(fulltext);
    }

    private void Show(string typed)
    {
        currentText = typed;
        if (GetComponent<Text>() is { } label) label.text = typed;
    }
}
