namespace Drillborne.Game;

/// <summary>Kind of a vehicle part; the value is stored as a 32-bit integer.</summary>
public enum Vparts
{
    Drill = 0,
    Body = 1,
    /// <summary>The engine: sets the speed.</summary>
    Wheel = 2,
    GasTank = 3,
}
