using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The achievements screen around the <see cref="Achievement"/> panel: each time the screen comes up its
/// lines refresh from the store, so progress made since the menu was built shows (the badge on the menu
/// keeps the state it had at the panel's creation); the balances follow the store every frame so a claim
/// shows at once. It also opens the older achievement panels over itself.
/// </summary>
public sealed class AchievementsScreen : Behaviour
{
    public Achievement? achievement;
    public Text? coins;
    public Text? gems;
    /// <summary>The older achievement panels, opened over this screen.</summary>
    public GameObject? legacy;
    /// <summary>What the screen's coming up also does (its first-visit prompt).</summary>
    public Action? opened;

    private long _lastFrame = -2;

    protected override void OnFrame()
    {
        // A gap in the frames this screen saw means it has just come up again.
        if (Time.frameCount - _lastFrame > 1)
        {
            RefreshLines();
            opened?.Invoke();
        }
        _lastFrame = Time.frameCount;
        coins?.text = Store.GetInt(PrefKeys.Gold).ToString(CultureInfo.InvariantCulture);
        gems?.text = Store.GetInt(PrefKeys.Gems).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes every line in order from the store; a line that cannot refresh stops the rest.</summary>
    public void RefreshLines()
    {
        if (achievement is null) return;
        foreach (var line in achievement.aclist)
            if (!line.Checkachie()) return;
    }

    /// <summary>Control: the older panels come up in place of this screen; the back key brings it back.</summary>
    public void openLegacy()
    {
        if (legacy is null) return;
        if (World.FindAll<PanelStack>().FirstOrDefault() is { } stack) stack.Push(legacy, PanelMode.Replace);
        else legacy.SetActive(true);
    }

    /// <summary>Back control of the older panels.</summary>
    public void closeLegacy()
    {
        if (legacy is null) return;
        foreach (var stack in World.FindAll<PanelStack>())
            if (stack.Close(legacy)) return;
        legacy.SetActive(false);
    }
}
