using BenchmarkDotNet.Attributes;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// One ground segment built by the map generator from the shipped content (segment copy with its chunk
/// meshes, mines, traps), then destroyed and swept at the end of a frame, as the map does in play. The
/// empty frame alone is measured beside it, so the build's own share is the difference.
/// </summary>
[MemoryDiagnoser]
public class SegmentBuildBenchmark
{
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Resourcegenerte _map = null!;

    /// <summary>Segment depth: shallow (no traps), middle, deep (most traps, richest kinds).</summary>
    [Params(100f, 3050f, 9050f)]
    public float Depth;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore(), Seed = 5 });
        GameApp.RegisterScenes(_world);
        _host = new HeadlessHost(_world, 0.02f);
        var content = MapContent.Load();

        _world.BeginBuild();
        var holder = _world.Create("templates");
        holder.SetActive(false);
        var ground = _world.Create("ground").transform;
        var gen = _world.Create("map");
        gen.tag = Tags.MapsG;
        _map = gen.AddComponent<Resourcegenerte>();
        _map.parent = ground;
        MapTemplates.Equip(_world, _map, holder.transform, content);
        _world.EndBuild();

        // The start builds the first two segments; clear them and hold the map so frames stay empty.
        _host.Frame();
        _map.game = false;
        Clear();
        _host.Frame();
    }

    [Benchmark]
    public void BuildAndDropSegment()
    {
        // Fresh accumulators each time, so every build starts from the same trap state.
        _map.createreset();
        _map.StartSequence(_map.newmap(Depth));
        Clear();
        _host.Frame();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Frame();

    private void Clear()
    {
        foreach (var s in _map.maps) _world.Destroy(s);
        _map.maps.Clear();
    }
}
