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
public sealed class TUTORIAL : TypedLabel
#pragma warning restore CS8981
{
    /// <summary>Written to the log when a typing sequence starts.</summary>
    public const string TypingLogLine = "123";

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

    protected override void OnCreate()
    {
        seenTutorial = Store.GetInt(PrefKeys.SeenTut);
        if (seenTutorial != 0) return;
        tutPanel?.SetActive(true);
        StartTyping();
        Store.SetInt(PrefKeys.SeenTut, 1);
        gemsScreen?.SetActive(false);
    }

    /// <summary>Types the text when the workshop prompt has not been seen yet (the flag itself is the menu manager's to write).</summary>
    public void workShopTutorialTrigger()
    {
        firstWorkShop = Store.GetInt(PrefKeys.firstWorkShopPlayThrough);
        if (firstWorkShop == 0) StartTyping();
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
    public override IEnumerator ShowText()
    {
        Log.Info(TypingLogLine);
        return base.ShowText();
    }

    protected override void Write(string typed)
    {
        if (textTMP is not null) textTMP.text = typed;
    }
}
