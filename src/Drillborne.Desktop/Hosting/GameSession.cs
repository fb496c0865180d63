using Drillborne.Desktop.Cli;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>A session that must not start; the message is the one line to show, the exit code the program's.</summary>
public sealed class SessionRefusedException(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// One running game as the desktop makes it: the data folder claimed for this process, settings, the log
/// in the data folder (the previous session's kept beside it), the preference store, the world with its
/// services, the registered scenes and the start scene loaded.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "drillborne.log";
    public const string StoreFileName = "prefs.db";

    private readonly DataFolderLock _folderLock;

    private GameSession(DataFolderLock folderLock, World world, EngineLog log, SqlitePreferenceStore store, NetHttpClient http, string scene, int seed)
    {
        _folderLock = folderLock;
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

    /// <summary>
    /// Claims the data folder and opens everything a game needs. A data folder that is a file, or one another
    /// running copy holds, is refused (<see cref="SessionRefusedException"/>) before the store is opened or
    /// anything is written, so two copies can never overwrite each other's progress.
    /// </summary>
    /// <param name="content">The shipped content, validated by the caller; without it the scenes load the files on first use.</param>
    /// <param name="settings">The settings, read by the caller (perhaps on another thread, so their failure is
    /// thrown from here as if read here); without it they are read now.</param>
    /// <param name="scene">The scene to start, already checked by the caller (<see cref="ResolveScene"/>).</param>
    /// <param name="trace">Marks along a windowed start.</param>
    public static GameSession Open(DesktopOptions options, TextWriter console, GameContent? content = null, Func<GameSettings>? settings = null,
        string? scene = null, StartTrace? trace = null)
    {
        trace ??= StartTrace.Off;
        scene ??= ResolveScene(options);
        var dataDir = options.ResolvedDataDir;
        if (File.Exists(dataDir))
            throw new SessionRefusedException(Program.ExitUsage, $"the data folder {dataDir} is a file, not a folder");
        Directory.CreateDirectory(dataDir);
        var logPath = Path.Combine(dataDir, LogFileName);
        var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock is null)
        {
            var refusal = $"another copy of the game is using the data folder {dataDir}";
            using (var runningCopysLog = new EngineLog(null, logPath, LogFileStart.Append))
                runningCopysLog.Error($"a second copy was refused: {refusal}");
            throw new SessionRefusedException(Program.ExitFailure, refusal);
        }

        try
        {
            trace.Mark("session: folder claimed");
            return Open(options, console, scene, dataDir, logPath, folderLock, content, settings, trace);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static GameSession Open(DesktopOptions options, TextWriter console, string scene, string dataDir, string logPath, DataFolderLock folderLock,
        GameContent? content, Func<GameSettings>? readSettings, StartTrace trace)
    {
        var settings = readSettings?.Invoke() ?? ReadSettings(options);
        trace.Mark("session: settings");
        var log = new EngineLog(console, logPath);
        trace.Mark("session: log open");
        foreach (var secret in settings.Secrets()) log.AddSecret(secret);
        // Read before the log existed: each value that could not be used, replaced by its default.
        foreach (var warning in settings.Warnings) log.Error(warning);

        int seed = options.Seed ?? ClockSeed();
        log.Info($"{GameApp.Title}: data folder {dataDir}");
        if (folderLock.NotHeldBecause is { } why) log.Info($"the data folder cannot be claimed for this copy ({why})");
        log.Info($"seed {seed}{(options.Seed is null ? " (from the clock)" : "")}");

        var store = new SqlitePreferenceStore(Path.Combine(dataDir, StoreFileName), log);
        trace.Mark("session: store open");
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
        if (content is not null) GameContent.Use(world, content);
        GameApp.RegisterScenes(world);
        trace.Mark("session: world made");
        world.Scenes.LoadNow(scene);
        trace.Mark("session: scene loaded");
        return new GameSession(folderLock, world, log, store, http, scene, seed);
    }

    /// <summary>The program's settings file and the command line's setting switches; a malformed file throws <see cref="SettingsException"/>.</summary>
    public static GameSettings ReadSettings(DesktopOptions options) => GameSettings.Load(AppContext.BaseDirectory, options.ConfigSwitches);

    /// <summary>
    /// Opens and closes a database in memory: the SQLite library is loaded and its bindings readied (about
    /// 30–60 ms at a first start), so that a store opened later on another thread finds them ready. Writes
    /// nothing anywhere.
    /// </summary>
    public static void WarmStore()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        command.ExecuteScalar();
    }

    private static int ClockSeed()
    {
        long ticks = DateTime.UtcNow.Ticks ^ Environment.TickCount64 * 0x9E3779B1L;
        return unchecked((int)(ticks ^ (ticks >> 32)));
    }

    /// <summary>A clean exit: every write reaches the disk before the store, the log and the folder are let go.</summary>
    public void Dispose()
    {
        Store.Flush();
        Store.Dispose();
        Http.Dispose();
        Log.Dispose();
        _folderLock.Dispose();
    }
}
