using System.Diagnostics;
using System.Globalization;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// Frames of the menu scene (the workshop's showroom turning, its wheel tracks painting) in a plain loop:
/// time and allocation per frame, the widget count, and a steady process to attach a profiler to.
/// </summary>
public static class MenuLoop
{
    public static int Run(int frames, TextWriter output)
    {
        var (world, host) = NewGame();
        world.Scenes.Load(Drillborne.Game.Scenes.UiScene.Name);
        host.Frames(10);
        var shown = new List<Widget>();
        world.Ui.CollectVisible(shown);
        int widgets = 0;
        foreach (var go in world.Objects) widgets += CountWidgets(go);
        output.WriteLine($"menu: {world.Objects.Count} objects, {widgets} widgets, {shown.Count} shown");
        for (int round = 0; round < 3; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Frame();
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frames} frames: {clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.00} µs and {(double)bytes / frames:0.0} B per frame"));
        }
        return 0;
    }

    /// <summary>A game past its first play-through, with a memory store, its scenes registered and a headless host at 60 frames a second.</summary>
    internal static (World World, HeadlessHost Host) NewGame()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = store, Seed = 3 });
        GameApp.RegisterScenes(world);
        return (world, new HeadlessHost(world, 1f / 60f, new ScriptedInput()));
    }

    private static int CountWidgets(GameObject go)
    {
        int n = 0;
        foreach (var c in go.Components) if (c is Widget) n++;
        return n;
    }
}
