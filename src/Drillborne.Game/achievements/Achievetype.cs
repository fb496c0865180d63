namespace Drillborne.Game;

/// <summary>
/// The saved statistic an achievement line follows. The numbers are fixed: scene data written by earlier
/// builds refers to them. Each line keeps its claimed steps under its own key; note that the mines line
/// uses Achievement_3 and the deepest-depth line Achievement_2.
/// </summary>
public enum Achievetype
{
    /// <summary>DrilledDepth, metres over all runs; steps in Achievement_1.</summary>
    Drive = 0,
    /// <summary>Totalmine, paying mines over all runs; steps in Achievement_3.</summary>
    Totalmine = 1,
    /// <summary>MeterReach, the deepest depth reached; steps in Achievement_2.</summary>
    MeterReach = 2,
    /// <summary>Unlock, part models at level 5; steps in Achievement_4.</summary>
    Unlockpast = 3,
    /// <summary>GemFarming, paying mines since the last claim; one repeating step, no counter.</summary>
    farming = 4,
}
