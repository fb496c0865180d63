using System.Diagnostics;
using System.Globalization;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// The menu and play scenes built in turn, as an autopiloted session visits them: the time and allocation
/// of each scene build, and beside them the content files read and parsed on their own (what a build paid
/// for them when each build read them again).
/// </summary>
public static class SceneLoop
{
    public static int Run(int rounds, TextWriter output)
    {
        var (world, host) = MenuLoop.NewGame();
        string[] scenes = [Drillborne.Game.Scenes.UiScene.Name, Drillborne.Game.Scenes.DeformtestScene.Name];
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var scene in scenes)
            {
                // The first pass warms the code up; the second is measured.
                int n = pass == 0 ? Math.Max(3, rounds / 10) : rounds;
                double ms = 0;
                long bytes = 0;
                for (int i = 0; i < n; i++)
                {
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    world.Scenes.LoadNow(scene);
                    host.Frame();
                    clock.Stop();
                    ms += clock.Elapsed.TotalMilliseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b;
                }
                if (pass == 1)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{scene}: build and first frame {ms / n:0.00} ms, {bytes / n / 1024.0:0} KB; {world.Objects.Count} objects"));
            }
        }
        Time("content (parts, map, achievements) read and parsed", rounds, output, () =>
        {
            PartCatalog.Load();
            MapContent.Load();
            AchievementContent.Load();
        });
        return 0;
    }

    private static void Time(string what, int n, TextWriter output, Action action)
    {
        for (int i = 0; i < 3; i++) action();
        long b = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) action();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {clock.Elapsed.TotalMilliseconds / n:0.000} ms, {bytes / n / 1024.0:0} KB"));
    }
}
