using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>What a host asks while it waits to capture a moment of play: has it come, and should the player's hands stay off meanwhile.</summary>
public interface IMomentWatch
{
    /// <summary>Watches one frame (after the world's frame); true once the moment has come and settled.</summary>
    bool Observe(World world);

    /// <summary>True while the moment has come and is settling, and input would disturb it (a panel the autopilot would press on).</summary>
    bool HoldsInput { get; }
}
