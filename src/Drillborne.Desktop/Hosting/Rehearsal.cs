using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// The first seconds of a first run, played by the autopilot in a throwaway world (its store in memory, its
/// log kept to itself, no internet, a seed of its own) on a thread of its own while the session opens. A
/// process pays once for everything a run does for the first time: its types loaded, its calls bound, its
/// precompiled code counted and handed to the runtime's one recompiling thread. Rehearsed, the real first run
/// finds that done or under way instead of paying for it in its own first seconds: its first frame takes 5–6
/// ms instead of 13–19, and a first headless run 1.4–1.5 times as long per game second as the later ones
/// instead of 1.6–1.7 (alternated rounds); the process as a whole takes no longer, the rehearsal being over
/// by the time the session has opened. In a window, the first 15 s of a first run take 124–143 ms of world
/// frames on the window's thread instead of 140–163.
/// Nothing of it reaches the player's store, log, screen or speakers; it shares no object with the session.
/// </summary>
public sealed class Rehearsal
{
    /// <summary>Set to <c>0</c> to start without a rehearsal (to measure what it changes).</summary>
    public const string Switch = "DRILLBORNE_REHEARSAL";

    /// <summary>25 s of game time: the tutorial closed, steering, drilling, mines broken, the first traps and combos.</summary>
    public const int DefaultFrames = 1500;

    private readonly object _gate = new();
    private readonly Thread _thread;
    private Exception? _failure;
    private ILog? _log;
    private bool _reported;

    private Rehearsal(Func<World> makeWorld, int frames)
    {
        _thread = new Thread(() => Play(makeWorld, frames)) { IsBackground = true, Name = "rehearsal" };
        _thread.Start();
    }

    /// <summary>The frames played so far (the last one written when it ends).</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Starts one, unless switched off or the machine has too few cores to spare one.</summary>
    public static Rehearsal? StartIfWanted(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(Switch) == "0" || Environment.ProcessorCount < 4) return null;
        return Start(ThrowawayWorld);
    }

    /// <summary>Plays <paramref name="frames"/> frames of the world <paramref name="makeWorld"/> makes (on the rehearsal's thread), from its start scene.</summary>
    public static Rehearsal Start(Func<World> makeWorld, int frames = DefaultFrames) => new(makeWorld, frames);

    /// <summary>The game as a fresh player would start it, with nothing of the session's.</summary>
    public static World ThrowawayWorld()
    {
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore(), Seed = 1 });
        GameApp.RegisterScenes(world);
        return world;
    }

    /// <summary>Waits for the end (for tests and tools); true once it has ended.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    /// <summary>
    /// A rehearsal that failed is a fault of the game's own code, said in the session's log as one line
    /// (now, or when it fails later); the session itself goes on.
    /// </summary>
    public void ReportTo(ILog log)
    {
        lock (_gate)
        {
            _log = log;
            Report();
        }
    }

    private void Play(Func<World> makeWorld, int frames)
    {
        try
        {
            var world = makeWorld();
            world.Scenes.LoadNow(GameApp.StartScene);
            var host = new HeadlessHost(world, input: new Autopilot(world, 1) { PlaysTheLoop = true });
            for (int i = 0; i < frames; i++)
            {
                host.Frame();
                FramesPlayed = i + 1;
            }
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                _failure = e;
                Report();
            }
        }
    }

    private void Report()
    {
        if (_failure is null || _log is null || _reported) return;
        _reported = true;
        _log.Error($"the start's rehearsal of a run failed after {FramesPlayed} frames: {_failure.GetType().Name}: {_failure.Message}");
    }
}
