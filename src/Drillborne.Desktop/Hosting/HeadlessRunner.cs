using Drillborne.Engine;

namespace Drillborne.Desktop.Hosting;

/// <summary>Runs the world without a window, as fast as the processor allows, until it quits or the time is up.</summary>
public static class HeadlessRunner
{
    public static int Run(World world, double? quitAfter, Func<bool> interrupted)
    {
        var host = new HeadlessHost(world);
        while (!interrupted())
        {
            host.Frame();
            if (world.Screen.quitRequested) { world.Log.Info("quit requested by the game"); break; }
            if (quitAfter is { } limit && world.Time.time >= limit) { world.Log.Info($"quit after {limit} s of game time"); break; }
        }
        return 0;
    }
}
