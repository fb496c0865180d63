using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// One physics step of a populated run: three ground segments of the play scene's real strip (a 49 × 101
/// vertex grid, 24 × 50 units) with their mines and traps, the vehicle drilling a block it cannot break
/// while the pointer is held to steer, the carver denting the ground and the combo meter running.
/// The host's frame time equals the physics step, so one frame is one step.
/// </summary>
[MemoryDiagnoser]
public class RunStepBenchmark
{
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Drillmovement _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        var input = new ScriptedInput();
        _world = new World(new WorldServices { Log = new CaptureLog(), Store = store, Seed = 3 });
        GameApp.RegisterScenes(_world);
        _host = new HeadlessHost(_world, 0.02f, input);
        var scene = PlayScene.Build(_world);
        _run = scene.Run;

        // Hold the pointer a little to the side of the drill, over the ground.
        var cam = _world.MainCamera!;
        var p = cam.WorldToScreenPoint(new Vector3(2f, 0.5f, -4f));
        input.Press(new Vector2(p.X, p.Y));

        // Under way: contacts made, the block's health bar up, beats, carving and effects running.
        _host.Frames(300);
        if (!_run.game || !_run.driling) throw new InvalidOperationException($"the run is not drilling: game {_run.game}, driling {_run.driling}, contacts {_run.drill!.gl.Count}");
    }

    [Benchmark]
    public void PhysicsStep() => _host.Frame();
}

/// <summary>The populated play scene of the benchmark, built in code.</summary>
public sealed class PlayScene
{
    public Drillmovement Run { get; private set; } = null!;

    public static PlayScene Build(World w)
    {
        var s = new PlayScene();
        w.BeginBuild();

        var cam = w.Create("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.position = new Vector3(0, 32, -7);
        cam.transform.rotation = Rotations.Euler(90, 180, 0);
        cam.AddComponent<Camera>().fieldOfView = 40f;

        var globel = w.Create("Globel");
        globel.tag = Tags.Globel;
        // A tank that lasts for any number of benchmark steps.
        globel.AddComponent<UpgradeParts>().vehicle = new Vehicle { MaxFuel = 1e9f, fuel = 1e9f };

        var mesh = MeshBuilder.Grid(24, 50, 49, 101);
        var material = new Material("ground");
        var segments = new List<GameObject>();
        for (int k = 0; k < 3; k++)
        {
            var ground = w.Create("Ground");
            ground.tag = Tags.DeformableMesh;
            ground.layer = w.Layers.NameToLayer(Layers.Ground);
            ground.transform.position = new Vector3(0, 0.5f, -50f * k);
            var r = ground.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            var deformer = ground.AddComponent<MeshDeformer>();
            deformer.recalculateNormals = true;
            deformer.collisionDetection = true;
            segments.Add(ground);
        }

        var spark = Hidden(w, "Spark");
        var icon = Hidden(w, "MineIcon");
        var breakFx = Hidden(w, "BreakEffect");

        var v = w.Create("Vehicle");
        v.tag = Tags.Player;
        v.transform.position = new Vector3(0, 1, 0);
        v.transform.rotation = Rotations.Euler(0, 180, 0);
        v.AddComponent<Rigidbody>();
        var hull = v.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.6f, 1f, 2.2f);
        hull.center = new Vector3(0, 0.5f, 0);
        var run = v.AddComponent<Drillmovement>();
        var combo = v.AddComponent<Combo>();
        var drill = w.Create("Drill", v.transform);
        drill.transform.localPosition = new Vector3(0, 0.55f, 1.35f);
        drill.AddComponent<SphereCollider>().radius = 0.6f;
        var detector = drill.AddComponent<Drilldetect>();
        var carver = w.Create("Carver", v.transform);
        carver.transform.localPosition = new Vector3(0, 0.5f, 1.3f);
        carver.AddComponent<SphereCollider>().radius = 1.5f;
        carver.AddComponent<CameraDig>();
        combo.pos = w.Create("ComboPos", v.transform).transform;
        combo.pos2 = w.Create("ComboPos2").transform;
        combo.combotext = w.Create("ComboText").AddComponent<Text>();
        combo.combobar = w.Create("ComboBar").AddComponent<Slider>();
        combo.fuelimg = w.Create("FuelFill").AddComponent<Image>();
        combo.fuelcolor = new Gradient((0f, Colour.White), (1f, Colour.Black));
        var trail = w.Create("Trail", v.transform);
        trail.AddComponent<ParticleSystem>();
        combo.spreadeff = trail;
        combo.eff1 = Hidden(w, "ComboEffect1");
        combo.eff2 = Hidden(w, "ComboEffect2");
        combo.bgm = w.Create("EngineSound", v.transform).AddComponent<SoundSource>();
        combo.rocket = w.Create("RocketSound", v.transform).AddComponent<SoundSource>();
        run.drill = detector;
        run.combo2 = combo;
        run.hitparticle = Hidden(w, "HitSparks", v.transform);
        run.hackpart = Hidden(w, "Confusion", v.transform);
        run.tap = Hidden(w, "TapSound", v.transform).AddComponent<SoundSource>();
        var countdown = Hidden(w, "CountDownPanel");
        run.CountDownPanel = countdown;
        run.CountDowntext = w.Create("CountDownText", countdown.transform).AddComponent<Text>();
        run.pausePanel = Hidden(w, "PausePanel");
        run.tutorialPanel = Hidden(w, "TutorialPanel");
        s.Run = run;

        var display = w.Create("Display");
        display.tag = Tags.Engine;
        display.AddComponent<UI_vfx_from_to>();
        var bar = w.Create("HealthBar", display.transform);
        bar.AddComponent<Slider>();
        bar.SetActive(false);

        var map = w.Create("Map");
        map.tag = Tags.MapsG;
        map.AddComponent<Resourcegenerte>().player = v.transform;
        var traps = new[]
        {
            Trap(w, map.transform, v, Traptype.fuel, 0f, 0f, false),
            Trap(w, map.transform, v, Traptype.explodegas, 0f, -200f, false),
            Trap(w, map.transform, v, Traptype.lava, -3.5f, -10f, true),
            Trap(w, map.transform, v, Traptype.gas, 1f, 0f, true),
        };
        w.EndBuild();

        // The segments' contents, spread as the map generator spreads them.
        var rng = new GameRandom(17);
        foreach (var seg in segments)
        {
            float z0 = seg.transform.position.Z;
            for (int i = 0; i < 7; i++)
                Mine(w, seg.transform, new Vector3(rng.Range(-8f, 8f), 1f, z0 + rng.Range(-22f, 22f)), 10f, spark, icon, bar, breakFx);
            for (int k = 0; k < traps.Length; k++)
            {
                var copy = w.Instantiate(traps[k], new Vector3(rng.Range(-7f, 7f), 1f, z0 + rng.Range(-22f, 22f)), Quaternion.Identity, seg.transform);
                copy.SetActive(true);
            }
        }
        // A block the drill cannot break, so the vehicle keeps drilling.
        Mine(w, null, drill.transform.position, 1e9f, spark, icon, bar, breakFx, radius: 3f);
        return s;
    }

    private static GameObject Hidden(World w, string name, Transform? parent = null)
    {
        var go = w.Create(name, parent);
        go.SetActive(false);
        return go;
    }

    private static GameObject Trap(World w, Transform parent, GameObject player, Traptype kind, float fuel, float hp, bool lava)
    {
        var go = w.Create(kind.ToString(), parent);
        go.transform.position = new Vector3(0, 1, 500);
        go.AddComponent<SphereCollider>().radius = 1.5f;
        var t = go.AddComponent<Trap>();
        t.traptype = kind;
        t.fuel = fuel;
        t.hp = hp;
        t.lava = lava;
        t.player = player;
        go.SetActive(false);
        return go;
    }

    private static void Mine(World w, Transform? parent, Vector3 at, float hp, GameObject spark, GameObject icon, GameObject bar, GameObject breakFx, float radius = 0.6f)
    {
        w.BeginBuild();
        var go = w.Create("Mine", parent);
        go.transform.position = at;
        go.tag = Tags.Mine;
        go.AddComponent<SphereCollider>().radius = radius;
        var m = go.AddComponent<Mine>();
        m.hp = hp;
        m.amount = 5;
        m.mine = icon;
        m.barobj = bar;
        m.particle = spark;
        m.breakparticle = breakFx;
        w.EndBuild();
    }
}
