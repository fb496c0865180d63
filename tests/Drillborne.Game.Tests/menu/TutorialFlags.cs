using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The menu's first-visit prompts as a store holds them.</summary>
public static class TutorialFlags
{
    /// <summary>The flags of the welcome panel and the three prompts, in the order the tutorial panel's reset clears them.</summary>
    public static readonly string[] Prompts =
        [PrefKeys.SeenTut, PrefKeys.achieveLabPlayThrough, PrefKeys.firstLabPlayThrough, PrefKeys.firstWorkShopPlayThrough];

    /// <summary>
    /// Marks the welcome panel and the prompts as seen, for a test of a menu screen that the prompt of its
    /// first visit would otherwise cover.
    /// </summary>
    public static void MarkSeen(IPreferenceStore store)
    {
        foreach (var key in Prompts) store.SetInt(key, 1);
    }
}
