using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The first-start block of the workshop: on a store whose New key reads 0 it writes the starting
/// progress, in a fixed order, once, as one batch: a kill in the middle leaves either all of it or none,
/// so a later start never finds New set over a half-written block. A store that already holds New = 1
/// is never touched.
/// </summary>
public static class FirstStart
{
    /// <summary>Writes the first-start values when New reads 0; returns whether it did.</summary>
    public static bool Apply(IPreferenceStore store)
    {
        if (store.GetInt(PrefKeys.New) != 0) return false;
        store.Batch(() => WriteBlock(store));
        return true;
    }

    private static void WriteBlock(IPreferenceStore store)
    {
        store.SetInt(PrefKeys.New, 1);
        store.SetString(PrefKeys.DrillLevel, PrefKeys.FirstLevels);
        store.SetString(PrefKeys.BodyLevel, PrefKeys.FirstLevels);
        store.SetString(PrefKeys.EngineLevel, PrefKeys.FirstLevels);
        store.SetString(PrefKeys.FuelLevel, PrefKeys.FirstLevels);
        store.SetInt(PrefKeys.PartsDrill, 0);
        store.SetInt(PrefKeys.PartsBody, 0);
        store.SetInt(PrefKeys.PartsEngine, 0);
        store.SetInt(PrefKeys.PartsFuel, 0);
        store.SetInt(PrefKeys.Gold, 0);
        store.SetInt(PrefKeys.Gems, 0);
        store.SetInt(PrefKeys.Achievement_1, 0);
        store.SetInt(PrefKeys.Achievement_2, 0);
        store.SetInt(PrefKeys.Achievement_3, 0);
        store.SetInt(PrefKeys.Achievement_4, 0);
        store.SetInt(PrefKeys.DrilledDepth, 0);
        store.SetInt(PrefKeys.MeterReach, 0);
        store.SetInt(PrefKeys.Totalmine, 0);
        store.SetInt(PrefKeys.Unlock, 0);
        store.SetInt(PrefKeys.CoinsMachine, 0);
        store.SetInt(PrefKeys.Rocket, 0);
        store.SetInt(PrefKeys.GemFarming, 0);
    }
}
