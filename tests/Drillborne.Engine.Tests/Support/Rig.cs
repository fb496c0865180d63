using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A world driven the way the game is driven: a memory store, a capturing log, a fixed seed, scripted
/// input and the headless host with a fixed frame time.
/// </summary>
public sealed class Rig
{
    public Rig(float frameTime = 1f / 60f, IAdvertisingService? ads = null, int seed = 1)
    {
        Log = new CaptureLog();
        Store = new MemoryPreferenceStore();
        Input = new ScriptedInput();
        World = new World(new WorldServices { Log = Log, Store = Store, Seed = seed, Ads = ads });
        Host = new HeadlessHost(World, frameTime, Input);
    }

    public CaptureLog Log { get; }
    public MemoryPreferenceStore Store { get; }
    public ScriptedInput Input { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public Journal Journal { get; } = new();

    public GameTime Time => World.Time;

    /// <summary>Builds objects the way a scene builder does: creation moments run once the build ends.</summary>
    public void Build(Action<World> build)
    {
        World.BeginBuild();
        try { build(World); }
        finally { World.EndBuild(); }
    }

    /// <summary>Registers a scene and loads it at once, as a host does for the first scene.</summary>
    public void LoadScene(string name, Action<World> build)
    {
        World.Scenes.Register(name, build);
        World.Scenes.LoadNow(name);
    }

    public GameObject Object(string name, Vector3 position = default, Transform? parent = null) =>
        World.Create(name, position, parent);

    /// <summary>Adds a recording behaviour labelled <paramref name="label"/> to a new object of that name.</summary>
    public Probe Probe(string label, Transform? parent = null) => Object(label, default, parent).AddComponent(new Probe(Journal, label));

    public Probe Probe(GameObject on, string label) => on.AddComponent(new Probe(Journal, label));

    /// <summary>Runs frames until the condition holds; the number of frames that took, or -1 after <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Host.Frame();
            if (condition()) return i;
        }
        return -1;
    }
}
