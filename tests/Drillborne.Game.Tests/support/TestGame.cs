using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>A headless game world with a memory store, a capturing log and a fixed seed.</summary>
public sealed class TestGame
{
    public TestGame(IPreferenceStore? store = null, int seed = 1, IAdvertisingService? ads = null)
    {
        Log = new CaptureLog();
        Store = store ?? new MemoryPreferenceStore();
        Input = new ScriptedInput();
        World = new World(new WorldServices { Log = Log, Store = Store, Seed = seed, Ads = ads });
        GameApp.RegisterScenes(World);
        Host = new HeadlessHost(World, 1f / 60f, Input);
    }

    public World World { get; }
    public IPreferenceStore Store { get; }
    public CaptureLog Log { get; }
    public ScriptedInput Input { get; }
    public HeadlessHost Host { get; }

    /// <summary>Loads a scene and runs one frame, so that every start moment has run.</summary>
    public TestGame Start(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.Frame();
        return this;
    }
}

/// <summary>A store that records the order of writes on top of a memory store.</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    public List<string> Writes { get; } = new();

    public int GetInt(string key) => _inner.GetInt(key);
    public float GetFloat(string key) => _inner.GetFloat(key);
    public string GetString(string key) => _inner.GetString(key);
    public void SetInt(string key, int value) { Writes.Add(key); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add(key); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add(key); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public IReadOnlyList<PrefEntry> Entries() => _inner.Entries();
    public void Dispose() => _inner.Dispose();
}
