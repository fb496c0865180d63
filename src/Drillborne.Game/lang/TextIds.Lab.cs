namespace Drillborne.Game;

/// <summary>The lab screen's text identifiers.</summary>
public static partial class TextIds
{
    public const string LabTitle = "lab.title";
    /// <summary>{0}: the level reached, {1}: the top level.</summary>
    public const string LabLevel = "lab.level";
    public const string LabUpgrade = "lab.upgrade";
    public const string LabMax = "lab.max";
    public const string LabRocket = "lab.rocket";
    public const string LabRocketHint = "lab.rocket_hint";
    /// <summary>Over the rocket depth, which the lab shows as a bare number of metres.</summary>
    public const string LabRocketDepth = "lab.rocket_depth";
    public const string LabMachine = "lab.machine";
    public const string LabMachineHint = "lab.machine_hint";
    public const string LabGems = "lab.gems";
    public const string LabAdvert = "lab.advert";
    public const string LabAdvertReady = "lab.advert_ready";
    /// <summary>Beside the countdown while the cooldown runs.</summary>
    public const string LabAdvertCooling = "lab.advert_cooling";
    /// <summary>The cooldown ran out during this visit; the offer opens at the next clock check.</summary>
    public const string LabAdvertLater = "lab.advert_later";
    public const string LabClaim = "lab.claim";
    /// <summary>{0}: blocks counted, {1}: blocks needed.</summary>
    public const string LabMinesProgress = "lab.mines_progress";
    public const string LabBack = "lab.back";
    public const string LabHintKeys = "lab.hint_keys";
}
