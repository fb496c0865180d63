using System.Collections;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The menu's general tutorial panel. The first time it is made (the key <c>SeenTut</c> still 0) it shows
/// its panel, types its text into <see cref="textTMP"/>, stores that it was seen and hides
/// <see cref="gemsScreen"/>. It can also type again on the workshop's first visit, and its reset clears
/// every tutorial flag so that all tutorials, the tutorial run among them, are shown again.
/// </summary>
#pragma warning disable CS8981 // the class keeps the name the scene data uses
public sealed class TUTORIAL : Behaviour, ITypedText
#pragma warning restore CS8981
{
    /// <summary>Written to the log when a typing sequence starts.</summary>
    public const string TypingLogLine = "123";

    /// <summary>Seconds between two typing steps.</summary>
    public float delay = 0.1f;
    /// <summary>The text to type (taken from the language table under <see cref="textId"/> when that is set).</summary>
    public string fulltext = "";
    /// <summary>The part typed so far.</summary>
    public string currentText = "";
    /// <summary>Copy of <c>SeenTut</c>, read at creation.</summary>
    public int seenTutorial;
    /// <summary>Copy of <c>firstWorkShopPlayThrough</c>, read by <see cref="workShopTutorialTrigger"/>.</summary>
    public int firstWorkShop;
    /// <summary>The panel shown on first sight.</summary>
    public GameObject? tutPanel;
    /// <summary>The label that receives the typed text.</summary>
    public Text? textTMP;
    /// <summary>Hidden when the panel is shown.</summary>
    public GameObject? gemsScreen;
    /// <summary>Text identifier of the typed text: when set, <see cref="fulltext"/> is read from the language table each time typing starts.</summary>
    public string textId = "";

    protected override void OnCreate()
    {
        seenTutorial = Store.GetInt(PrefKeys.SeenTut);
        if (seenTutorial != 0) return;
        tutPanel?.SetActive(true);
        StartSequence(ShowText());
        Store.SetInt(PrefKeys.SeenTut, 1);
        gemsScreen?.SetActive(false);
    }

    /// <summary>Types the text when the workshop prompt has not been seen yet (the flag itself is the menu manager's to write).</summary>
    public void workShopTutorialTrigger()
    {
        firstWorkShop = Store.GetInt(PrefKeys.firstWorkShopPlayThrough);
        if (firstWorkShop == 0) StartSequence(ShowText());
    }

    /// <summary>Clears every tutorial flag, this panel's first, the tutorial run's last.</summary>
    public void resetTutMethod()
    {
        Store.SetInt(PrefKeys.SeenTut, 0);
        Store.SetInt(PrefKeys.achieveLabPlayThrough, 0);
        Store.SetInt(PrefKeys.firstLabPlayThrough, 0);
        Store.SetInt(PrefKeys.firstWorkShopPlayThrough, 0);
        Store.SetInt(PrefKeys.firstPlayThrough, 0);
    }

    /// <summary>The typing sequence into <see cref="textTMP"/>; says "123" in the log as it starts.</summary>
    public IEnumerator ShowText()
    {
        Log.Info(TypingLogLine);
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
        if (textTMP is not null) textTMP.text = typed;
    }
}
