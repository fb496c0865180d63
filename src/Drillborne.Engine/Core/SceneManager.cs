using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// The game's scenes, registered by name in build order (index 0 is the start scene). A load requested
/// during a frame takes effect at the end of that frame: every object not kept across loads is destroyed,
/// then the new scene is built and its objects get their creation moment once all of them exist.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private int _pending = -1;

    internal SceneManager(World world) => _world = world;

    public string ActiveScene { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Counts completed scene loads; handy for tests waiting on one.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyList<string> Names => _scenes.Select(s => s.Name).ToList();

    public void Register(string name, Action<World> build)
    {
        if (_scenes.Any(s => s.Name == name)) throw new InvalidOperationException($"scene {name} registered twice");
        _scenes.Add((name, build));
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Loads a scene by name after the current frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _world.Log.Error($"no scene named {name}"); return; }
        _pending = i;
    }

    /// <summary>Loads a scene by build index after the current frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= _scenes.Count) { _world.Log.Error($"no scene at index {index}"); return; }
        _pending = index;
    }

    public bool LoadPending => _pending >= 0;

    /// <summary>Loads a scene at once; used by hosts to enter the first scene.</summary>
    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named {name}");
        _pending = i;
        ApplyPending();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ApplyPending()
    {
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        // Whatever the old scene wrote is made durable before it goes.
        _world.Store.Flush();
        _world.FinishDestroys();
        _world.ClearScene();
        _world.Physics.ResetContacts();
        var (name, build) = _scenes[index];
        ActiveScene = name;
        ActiveIndex = index;
        _world.BeginBuild();
        try { build(_world); }
        catch (Exception ex) { _world.Log.Error($"scene {name} failed to build: {ex.Message}"); }
        finally { _world.EndBuild(); }
        LoadCount++;
        _world.Log.Info($"scene {name} loaded");
    }
}
