using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Builds a throwaway copy of the session's world and runs its first frame on a spare thread while the
/// window is still opening. The real first frame runs code for the first time (its scene's starts, the
/// first layout, the widget pass, generic code over the game's value types that has no precompiled form):
/// loading, binding and compiling it took most of that frame's 30–40 ms, on the path to the first picture.
/// After the rehearsal that work is done once for the process. The copy has a memory store holding the
/// session's entries, its own reading of the content files (the settings, read-only, are all it shares),
/// a log nobody reads and no network; nothing it does is kept or said, and a failure in it is left to the
/// real frame to meet.
/// </summary>
public static class FirstFrameRehearsal
{
    /// <summary>Starts the rehearsal on a thread of its own (the program does not wait for it); the task
    /// tells whether the copy's first frame ran through.</summary>
    public static Task<bool> Start(GameSession session, StartTrace trace)
    {
        var world = session.World;
        var entries = world.Store.Entries();
        var settings = world.Slots.Get<GameSettings>();
        string scene = session.Scene;
        int seed = session.Seed;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() => done.SetResult(Run(entries, settings, scene, seed, trace))) { IsBackground = true, Name = "first frame rehearsal" }.Start();
        return done.Task;
    }

    private static bool Run(IReadOnlyList<PrefEntry> entries, GameSettings? settings, string scene, int seed, StartTrace trace)
    {
        try
        {
            using var store = new MemoryPreferenceStore();
            foreach (var entry in entries)
            {
                var invariant = System.Globalization.CultureInfo.InvariantCulture;
                switch (entry.Type)
                {
                    case PrefType.Int: store.SetInt(entry.Key, int.Parse(entry.Value, invariant)); break;
                    case PrefType.Float: store.SetFloat(entry.Key, float.Parse(entry.Value, invariant)); break;
                    default: store.SetString(entry.Key, entry.Value); break;
                }
            }
            var world = new World(new WorldServices
            {
                Log = new CaptureLog(),
                Store = store,
                Seed = seed,
                Ads = settings is null ? null : new SimulatedAdvertising(settings.AdsMode, settings.AdsBreakSeconds),
            });
            if (settings is not null) world.Slots.Set(settings);
            GameApp.RegisterScenes(world);
            world.Scenes.LoadNow(scene);
            trace.Mark("rehearsal: scene loaded");
            world.Input.BeginFrame();
            world.Frame(1f / 60f);
            trace.Mark("rehearsal: first frame done");
            return true;
        }
        catch (Exception)
        {
            // Only a warm-up: whatever went wrong here, the real frame meets it and says so.
            return false;
        }
    }
}
