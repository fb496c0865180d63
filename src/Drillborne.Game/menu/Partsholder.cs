using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Sits on an assembled vehicle model and shows the drill and fuel tank models the player has chosen;
/// the entries are indexed by model number.
/// </summary>
public sealed class Partsholder : Behaviour
{
    public List<GameObject> drills = new();
    public List<GameObject> tanks = new();

    /// <summary>Shows the saved drill model and hides the others.</summary>
    public void showdrills() => ShowOnly(drills, Store.GetInt(PrefKeys.PartsDrill));

    /// <summary>Shows the saved fuel tank model and hides the others.</summary>
    public void showtanks() => ShowOnly(tanks, Store.GetInt(PrefKeys.PartsFuel));

    private static void ShowOnly(List<GameObject> models, int chosen)
    {
        for (int i = 0; i < models.Count; i++)
        {
            var go = models[i];
            if (go is null) continue;
            go.SetActive(false);
            if (i == chosen) go.SetActive(true);
        }
    }
}
