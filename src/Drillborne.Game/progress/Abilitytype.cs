namespace Drillborne.Game;

/// <summary>Passive ability a part model gives at level 5; the value is stored as a 32-bit integer.</summary>
public enum Abilitytype
{
    /// <summary>Bigger fuel capacity.</summary>
    Gas = 0,
    /// <summary>Longer combo window.</summary>
    Combo = 1,
    /// <summary>Chance of a second, critical hit.</summary>
    criticledmg = 2,
    /// <summary>Chance of a double mine payout.</summary>
    lucky = 3,
    /// <summary>Rocket boost lasts deeper.</summary>
    rocket = 4,
}
