namespace Drillborne.Game;

/// <summary>
/// One step of an achievement line, as the content gives it. Its <see cref="name"/> is also the text
/// identifier of the step's text in the language table; <see cref="Description"/> is shown while no table
/// is loaded.
/// </summary>
public sealed class AchieveSO
{
    /// <summary>The asset name: the step's text identifier.</summary>
    public string name = "";
    /// <summary>The step's text while no language table is loaded.</summary>
    public string Description = "";
    /// <summary>The reward is paid in gems (true) or coins (false).</summary>
    public bool gems;
    /// <summary>Amount of the reward.</summary>
    public int reward;
    /// <summary>Statistic value at which the step's bar starts.</summary>
    public int min;
    /// <summary>Statistic value at which the step is complete.</summary>
    public int max;

    public AchieveSO Copy() => (AchieveSO)MemberwiseClone();
}
