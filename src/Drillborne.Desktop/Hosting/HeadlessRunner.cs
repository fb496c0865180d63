using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>Runs the world without a window, as fast as the processor allows, until it quits or the time or runs are up.</summary>
public static class HeadlessRunner
{
    /// <param name="autopilot">Plays instead of a player; without one nothing presses anything.</param>
    /// <param name="runs">With an autopilot: end once it has booked this many runs.</param>
    public static int Run(World world, double? quitAfter, Func<bool> interrupted, Autopilot? autopilot = null, int? runs = null)
    {
        var host = new HeadlessHost(world, input: autopilot);
        while (!interrupted())
        {
            host.Frame();
            if (world.Screen.quitRequested) { world.Log.Info("quit requested by the game"); break; }
            if (quitAfter is { } limit && world.Time.time >= limit) { world.Log.Info($"quit after {limit} s of game time"); break; }
            if (RunsDone(world, autopilot, runs)) break;
        }
        return 0;
    }

    /// <summary>True (and logged) once the autopilot has booked the runs asked for.</summary>
    public static bool RunsDone(World world, Autopilot? autopilot, int? runs)
    {
        if (autopilot is null || runs is not { } n || autopilot.BookedRuns < n) return false;
        world.Log.Info($"autoplay: {autopilot.BookedRuns} runs booked, ending");
        return true;
    }
}
