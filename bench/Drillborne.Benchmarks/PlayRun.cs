using System.Numerics;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// The real play scene (<c>Deformtest</c>, built by the game's own scene builder) with a run under way at
/// <see cref="Depth"/> metres: three ground segments from the map generator's own segment build (five
/// chunk meshes each, with their mines and traps), the vehicle drilling a block it cannot break while the
/// pointer is held beside it to steer, the carver denting the ground every second step and the combo meter
/// and display running. The host's frame time equals the physics step, so one frame is one step.
/// </summary>
public sealed class PlayRun
{
    /// <summary>Depth of the first of the three segments; deep enough for every trap kind.</summary>
    public const float Depth = 3000f;

    /// <param name="hitEffects">With false the unbreakable block has no hit effect, so drill beats copy nothing.</param>
    public PlayRun(int seed = 3, bool hitEffects = true)
    {
        Store = new MemoryPreferenceStore();
        Store.SetInt(PrefKeys.firstPlayThrough, 1);
        Input = new ScriptedInput();
        World = new World(new WorldServices { Log = new CaptureLog(), Store = Store, Seed = seed });
        GameApp.RegisterScenes(World);
        Host = new HeadlessHost(World, World.Time.fixedDeltaTime, Input);
        World.Scenes.Load(Drillborne.Game.Scenes.DeformtestScene.Name);
        Host.Frames(2);

        Run = World.Run() ?? throw new InvalidOperationException("the play scene has no run controller");
        Map = World.MapGenerator() ?? throw new InvalidOperationException("the play scene has no map generator");
        // A tank that lasts for any number of benchmark steps.
        Run.vehicle.MaxFuel = 1e9f;
        Run.vehicle.fuel = 1e9f;

        // Three segments at depth, built by the generator itself; the vehicle in the first of them.
        foreach (var s in Map.maps) World.Destroy(s);
        Map.maps.Clear();
        Map.createreset();
        for (int k = 0; k < 3; k++) Map.StartSequence(Map.newmap(Depth + k * Resourcegenerte.SegmentSpacing));
        Map.metercount = Depth + 2 * Resourcegenerte.SegmentSpacing;
        var vehicle = Run.transform;
        vehicle.position = new Vector3(0f, vehicle.position.Y, -(Depth + 10f));
        World.MainCamera!.GetComponent<MouseBehaviour>()!.Reset();
        Host.Frame();

        // A block the drill cannot break, so that the vehicle keeps drilling in place.
        var drill = Run.drill!;
        var template = Map.n[0];
        float hp = template.hp;
        template.hp = 1e9f;
        var block = World.Instantiate(template.gameObject, drill.transform.position, Quaternion.Identity, Map.maps[0].transform);
        template.hp = hp;
        block.tag = Tags.Mine;
        if (!hitEffects) block.GetComponent<Mine>()!.particle = null;

        // Hold the pointer a little to the side of the drill, over the ground.
        var p = World.MainCamera!.WorldToScreenPoint(vehicle.position + new Vector3(2f, -0.5f, -4f));
        Input.Press(new Vector2(p.X, p.Y));

        // Under way: contacts made, the block's health bar up, beats, carving and effects running.
        Host.Frames(300);
        if (!Run.game || !Run.driling)
            throw new InvalidOperationException($"the run is not drilling: game {Run.game}, driling {Run.driling}, contacts {drill.gl.Count}");
        if (Run.GetComponentInChildren<CameraDig>() is not { gl.Count: > 0 })
            throw new InvalidOperationException("the carver touches no ground");
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public ScriptedInput Input { get; }
    public Drillmovement Run { get; }
    public Resourcegenerte Map { get; }

    /// <summary>Mines and traps on the three segments.</summary>
    public (int Mines, int Traps) Contents()
    {
        int mines = 0, traps = 0;
        foreach (var s in Map.maps)
        {
            mines += s.GetComponentsInChildren<Mine>().Count;
            traps += s.GetComponentsInChildren<Trap>().Count;
        }
        return (mines, traps);
    }
}
