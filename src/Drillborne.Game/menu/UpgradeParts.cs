using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The upgrade workshop. The copy on the global workshop object (tag Globel) holds the game's one
/// <see cref="Vehicle"/>, which the run controller takes when a run starts.
/// </summary>
public sealed class UpgradeParts : Behaviour
{
    /// <summary>The assembled vehicle of the game.</summary>
    public Vehicle vehicle = new();
}
