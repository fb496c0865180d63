using Drillborne.Desktop.Cli;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// One running game as the desktop makes it: settings, the log in the data folder, the preference store,
/// the world with its services, the registered scenes and the start scene loaded.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(World world, EngineLog log, SqlitePreferenceStore store, NetHttpClient http, string scene, int seed)
    {
        World = world;
        Log = log;
        Store = store;
        Http = http;
        Scene = scene;
        Seed = seed;
    }

    public World World { get; }
    public EngineLog Log { get; }
    public SqlitePreferenceStore Store { get; }
    public NetHttpClient Http { get; }
    public string Scene { get; }
    public int Seed { get; }

    /// <summary>The scene names the game registers, learnt from a throwaway world so nothing is written yet.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        using var store = new MemoryPreferenceStore();
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = store });
        GameApp.RegisterScenes(world);
        return world.Scenes.Names;
    }

    /// <summary>Checks the scene name before anything is opened; an unknown one is a usage error.</summary>
    public static string ResolveScene(DesktopOptions options)
    {
        var scene = options.Scene ?? GameApp.StartScene;
        var names = SceneNames();
        if (!names.Contains(scene, StringComparer.Ordinal))
            throw new UsageException($"no scene named '{scene}'; the scenes are: {string.Join(", ", names)}");
        return scene;
    }

    public static GameSession Open(DesktopOptions options, TextWriter console)
    {
        var scene = ResolveScene(options);
        var dataDir = options.ResolvedDataDir;
        Directory.CreateDirectory(dataDir);
        var settings = GameSettings.Load(AppContext.BaseDirectory, options.ConfigSwitches);
        var log = new EngineLog(console, Path.Combine(dataDir, "drillborne.log"));
        foreach (var secret in settings.Secrets()) log.AddSecret(secret);
        foreach (var warning in settings.Warnings) log.Error(warning);

        int seed = options.Seed ?? ClockSeed();
        log.Info($"{GameApp.Title}: data folder {dataDir}");
        log.Info($"seed {seed}{(options.Seed is null ? " (from the clock)" : "")}");

        var store = new SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db"), log);
        var http = new NetHttpClient();
        var world = new World(new WorldServices
        {
            Log = log,
            Store = store,
            Seed = seed,
            Ads = new SimulatedAdvertising(settings.AdsMode, settings.AdsBreakSeconds),
            Http = http,
        });
        // The settings are the game's: they travel in the world's slots, where the game looks for them.
        world.Slots.Set(settings);
        GameApp.RegisterScenes(world);
        world.Scenes.LoadNow(scene);
        return new GameSession(world, log, store, http, scene, seed);
    }

    private static int ClockSeed()
    {
        long ticks = DateTime.UtcNow.Ticks ^ Environment.TickCount64 * 0x9E3779B1L;
        return unchecked((int)(ticks ^ (ticks >> 32)));
    }

    public void Dispose()
    {
        Store.Dispose();
        Http.Dispose();
        Log.Dispose();
    }
}
