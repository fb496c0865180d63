using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Options of a <see cref="RunFixture"/>; the defaults make a plain run with the tutorial already seen.</summary>
public sealed record RunOptions
{
    public int Seed { get; init; } = 7;
    /// <summary>Saved firstPlayThrough: 0 holds the run behind the tutorial.</summary>
    public int FirstPlayThrough { get; init; } = 1;
    /// <summary>Saved lab rocket level: 1 or more starts the run in the rocket boost.</summary>
    public int Rocket { get; init; }
    public int PartsBody { get; init; }
    public int PartsDrill { get; init; }
    public int PartsFuel { get; init; }
    /// <summary>Ground segments at these depths (segment centres, 50 m long each).</summary>
    public float[] Segments { get; init; } = { 0f };
    /// <summary>Vertex grid of one segment; the play scene's real strip is 49 × 101.</summary>
    public int GridColumns { get; init; } = 13;
    public int GridRows { get; init; } = 26;
    /// <summary>Keep the camera above the vehicle (along z only), so that the pointer keeps finding the ground.</summary>
    public bool CameraFollows { get; init; } = true;
    public IAdvertisingService? Ads { get; init; }
    public Vehicle? Vehicle { get; init; }
}

/// <summary>
/// A minimal play scene built in code and run headless: camera (tag MainCamera) looking down at the strip,
/// ground segments (layer Ground, tag DeformableMesh, mesh collider, mesh deformer), the vehicle (tag
/// Player) with its trigger, run controller, combo meter, drill detector and ground carver, the global
/// workshop object (tag Globel), the display (tag Engine) and the map generator (tag MapsG) with four trap
/// templates (the third the lava trap). The host takes one physics step per frame.
/// </summary>
public sealed class RunFixture
{
    public const float FrameTime = 0.02f;
    public const float SegmentWidth = 24f;
    public const float SegmentLength = 50f;

    public RunFixture(RunOptions? options = null)
    {
        Options = options ?? new RunOptions();
        Log = new CaptureLog();
        Store = new MemoryPreferenceStore();
        Store.SetInt(PrefKeys.firstPlayThrough, Options.FirstPlayThrough);
        Store.SetInt(PrefKeys.Rocket, Options.Rocket);
        Store.SetInt(PrefKeys.PartsBody, Options.PartsBody);
        Store.SetInt(PrefKeys.PartsDrill, Options.PartsDrill);
        Store.SetInt(PrefKeys.PartsFuel, Options.PartsFuel);
        Input = new ScriptedInput();
        World = new World(new WorldServices { Log = Log, Store = Store, Seed = Options.Seed, Ads = Options.Ads });
        GameApp.RegisterScenes(World);
        Host = new HeadlessHost(World, FrameTime, Input);
        GroundMesh = MeshBuilder.Grid(SegmentWidth, SegmentLength, Options.GridColumns, Options.GridRows);
        Build();
    }

    public RunOptions Options { get; }
    public World World { get; }
    public MemoryPreferenceStore Store { get; }
    public CaptureLog Log { get; }
    public ScriptedInput Input { get; }
    public HeadlessHost Host { get; }
    public Mesh GroundMesh { get; }

    public GameObject Camera { get; private set; } = null!;
    public GameObject VehicleObject { get; private set; } = null!;
    public Drillmovement Run { get; private set; } = null!;
    public Combo Combo { get; private set; } = null!;
    public Drilldetect Drill { get; private set; } = null!;
    public CameraDig Carver { get; private set; } = null!;
    public UpgradeParts Workshop { get; private set; } = null!;
    public UI_vfx_from_to Display { get; private set; } = null!;
    public Resourcegenerte Map { get; private set; } = null!;
    public List<GameObject> Segments { get; } = new();
    public GameObject[] Bodies { get; private set; } = Array.Empty<GameObject>();
    public GameObject Spark { get; private set; } = null!;
    public GameObject MineIcon { get; private set; } = null!;
    public GameObject HealthBar { get; private set; } = null!;
    public GameObject BreakEffect { get; private set; } = null!;

    public Vehicle Vehicle => Run.vehicle;

    // Panels and controls the run controller shows and hides.
    public GameObject PausePanel { get; private set; } = null!;
    public GameObject TutorialPanel { get; private set; } = null!;
    public GameObject CountDownPanel { get; private set; } = null!;
    public Text CountDownText { get; private set; } = null!;
    public GameObject AdButton { get; private set; } = null!;
    public GameObject DoubleCoinsButton { get; private set; } = null!;
    public GameObject GameOverScreen { get; private set; } = null!;
    public GameObject AdvertPanel { get; private set; } = null!;

    public float Depth => -VehicleObject.transform.position.Z;

    private void Build()
    {
        var w = World;
        w.BeginBuild();

        Camera = w.Create("Main Camera");
        Camera.tag = Tags.MainCamera;
        Camera.transform.position = new Vector3(0, 32, -7);
        Camera.transform.rotation = Rotations.Euler(90, 180, 0);
        Camera.AddComponent<Camera>().fieldOfView = 40f;

        var globel = w.Create("Globel");
        globel.tag = Tags.Globel;
        Workshop = globel.AddComponent<UpgradeParts>();
        Workshop.vehicle = Options.Vehicle ?? new Vehicle();

        foreach (var depth in Options.Segments) Segments.Add(CreateSegment(depth));

        // Effect and widget templates the mines and the vehicle copy.
        Spark = Hidden("Spark");
        MineIcon = Hidden("MineIcon");
        BreakEffect = Hidden("BreakEffect");

        BuildVehicle();

        var display = w.Create("Display");
        display.tag = Tags.Engine;
        Display = display.AddComponent<UI_vfx_from_to>();
        HealthBar = w.Create("HealthBar", display.transform);
        HealthBar.AddComponent<Slider>();
        HealthBar.SetActive(false);

        var map = w.Create("Map");
        map.tag = Tags.MapsG;
        Map = map.AddComponent<Resourcegenerte>();
        Map.player = VehicleObject.transform;
        TrapTemplate(map.transform, "FuelTrap", Traptype.fuel, fuel: 0f, hp: 0f, lava: false, radius: 1f);
        TrapTemplate(map.transform, "GasBomb", Traptype.explodegas, fuel: 0f, hp: -200f, lava: false, radius: 1f);
        TrapTemplate(map.transform, "Lava", Traptype.lava, fuel: -3.5f, hp: -10f, lava: true, radius: 2f);
        TrapTemplate(map.transform, "GasCloud", Traptype.gas, fuel: 1f, hp: 0f, lava: true, radius: 2f);

        if (Options.CameraFollows) Camera.AddComponent<FollowAlongDepth>().target = VehicleObject.transform;

        w.EndBuild();
    }

    private GameObject Hidden(string name, Transform? parent = null)
    {
        var go = World.Create(name, parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>One ground segment centred at depth <paramref name="depth"/>, as the play scene lays them.</summary>
    public GameObject CreateSegment(float depth)
    {
        var ground = World.Create("Ground");
        ground.tag = Tags.DeformableMesh;
        ground.layer = World.Layers.NameToLayer(Layers.Ground);
        ground.transform.position = new Vector3(0, 0.5f, -depth);
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = GroundMesh;
        r.material = new Material("ground");
        ground.AddComponent<MeshCollider>().sharedMesh = GroundMesh;
        ground.AddComponent<MeshDeformer>();
        return ground;
    }

    private void BuildVehicle()
    {
        var w = World;
        var v = w.Create("Vehicle");
        VehicleObject = v;
        v.tag = Tags.Player;
        v.transform.position = new Vector3(0, 1, 0);
        v.transform.rotation = Rotations.Euler(0, 180, 0);
        v.AddComponent<Rigidbody>();
        var hull = v.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.6f, 1f, 2.2f);
        hull.center = new Vector3(0, 0.5f, 0);

        Run = v.AddComponent<Drillmovement>();
        Combo = v.AddComponent<Combo>();

        var drill = w.Create("Drill", v.transform);
        drill.transform.localPosition = new Vector3(0, 0.55f, 1.35f);
        drill.AddComponent<SphereCollider>().radius = 0.6f;
        Drill = drill.AddComponent<Drilldetect>();

        var carver = w.Create("Carver", v.transform);
        carver.transform.localPosition = new Vector3(0, 0.5f, 1.3f);
        carver.AddComponent<SphereCollider>().radius = 1.5f;
        Carver = carver.AddComponent<CameraDig>();

        Bodies = new GameObject[5];
        for (int b = 0; b < Bodies.Length; b++)
        {
            var body = w.Create("Body" + b, v.transform);
            var holder = body.AddComponent<Partsholder>();
            for (int m = 0; m < 5; m++)
            {
                holder.drills.Add(w.Create($"Body{b}Drill{m}", body.transform));
                holder.tanks.Add(w.Create($"Body{b}Tank{m}", body.transform));
            }
            body.SetActive(false);
            Bodies[b] = body;
        }

        var hit = Hidden("HitSparks", v.transform);
        var hack = Hidden("Confusion", v.transform);
        var tapSound = Hidden("TapSound", v.transform);
        var tap = tapSound.AddComponent<SoundSource>();

        // Combo meter's widgets and effects.
        var pos = w.Create("ComboPos", v.transform);
        var pos2 = w.Create("ComboPos2");
        var comboText = w.Create("ComboText").AddComponent<Text>();
        var comboBar = w.Create("ComboBar").AddComponent<Slider>();
        var fuelImage = w.Create("FuelFill").AddComponent<Image>();
        var spread = w.Create("SpreadTrail", v.transform);
        spread.AddComponent<ParticleSystem>();
        Combo.pos = pos.transform;
        Combo.pos2 = pos2.transform;
        Combo.combotext = comboText;
        Combo.combobar = comboBar;
        Combo.fuelimg = fuelImage;
        Combo.fuelcolor = new Gradient((0f, Colour.White), (1f, Colour.FromHex("#f2a03d")));
        Combo.spreadeff = spread;
        Combo.eff1 = Hidden("ComboEffect1");
        Combo.eff2 = Hidden("ComboEffect2");
        Combo.bgm = w.Create("Engine Sound", v.transform).AddComponent<SoundSource>();
        Combo.rocket = w.Create("Rocket Sound", v.transform).AddComponent<SoundSource>();
        var comboSound = Hidden("ComboSound");
        Combo.sound = comboSound.AddComponent<SoundSource>();

        PausePanel = Hidden("PausePanel");
        TutorialPanel = Hidden("TutorialPanel");
        CountDownPanel = Hidden("CountDownPanel");
        CountDownText = w.Create("CountDownText", CountDownPanel.transform).AddComponent<Text>();
        AdButton = w.Create("AdButton");
        DoubleCoinsButton = w.Create("DoubleCoinsButton");
        GameOverScreen = w.Create("GameOverScreen");
        AdvertPanel = w.Create("AdvertPanel");

        Run.GO_Bodies = Bodies;
        Run.drill = Drill;
        Run.combo2 = Combo;
        Run.hitparticle = hit;
        Run.hackpart = hack;
        Run.tap = tap;
        Run.testmode = true;
        Run.pausePanel = PausePanel;
        Run.tutorialPanel = TutorialPanel;
        Run.CountDownPanel = CountDownPanel;
        Run.CountDowntext = CountDownText;
        Run.adBtn = AdButton;
        Run.adbtn2 = DoubleCoinsButton;
        Run.GameOverScreen = GameOverScreen;
        Run.advPanel = AdvertPanel;
    }

    private void TrapTemplate(Transform parent, string name, Traptype kind, float fuel, float hp, bool lava, float radius)
    {
        var go = World.Create(name, parent);
        go.transform.position = new Vector3(0, 1, 500);
        go.AddComponent<SphereCollider>().radius = radius;
        var trap = go.AddComponent<Trap>();
        trap.traptype = kind;
        trap.fuel = fuel;
        trap.hp = hp;
        trap.lava = lava;
        trap.player = VehicleObject;
        go.SetActive(false);
    }

    // ---- placing things --------------------------------------------------------------------

    /// <summary>A mine copy (tag Mine) at a world position, as the generator makes them.</summary>
    public Mine PlaceMine(Vector3 position, float hp = 10f, int amount = 5, float radius = 0.5f)
    {
        World.BeginBuild();
        var go = World.Create("Mine", position);
        go.tag = Tags.Mine;
        go.AddComponent<SphereCollider>().radius = radius;
        var mine = go.AddComponent<Mine>();
        mine.hp = hp;
        mine.amount = amount;
        mine.mine = MineIcon;
        mine.barobj = HealthBar;
        mine.particle = Spark;
        mine.breakparticle = BreakEffect;
        World.EndBuild();
        return mine;
    }

    /// <summary>A mine right at the drill's tip.</summary>
    public Mine PlaceMineAtDrill(float hp = 10f, int amount = 5) => PlaceMine(Drill.transform.position, hp, amount);

    /// <summary>A shown copy of trap template <paramref name="kind"/> (0 fuel, 1 explosive, 2 lava, 3 gas) at a world position.</summary>
    public Trap PlaceTrap(int kind, Vector3 position)
    {
        var copy = World.Instantiate(Map.t[kind].gameObject, position, Quaternion.Identity);
        copy.SetActive(true);
        return copy.GetComponent<Trap>()!;
    }

    /// <summary>Moves the vehicle to a depth (keeping x and height), facing straight down the depth axis.</summary>
    public void PlaceVehicleAt(float depth, float x = 0f)
    {
        var t = VehicleObject.transform;
        t.position = new Vector3(x, t.position.Y, -depth);
        t.rotation = Rotations.Euler(0, 180, 0);
    }

    // ---- driving -----------------------------------------------------------------------------

    /// <summary>Runs frames (one physics step each).</summary>
    public void Steps(int n) => Host.Frames(n);

    public void Step() => Host.Frame();

    /// <summary>Runs until the start moments and the first live step have settled the combo (the boost without a rocket ends at once).</summary>
    public RunFixture Started()
    {
        Host.Frames(2);
        return this;
    }

    /// <summary>Screen point where the ground under the camera is at world x, on the row of the vehicle.</summary>
    public Vector2 ScreenPointOver(float worldX, float depthAhead = 0f)
    {
        var p = new Vector3(worldX, 0.5f, VehicleObject.transform.position.Z - depthAhead);
        var s = World.MainCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Number of live copies of a template (objects of the same name other than the template).</summary>
    public int CopiesOf(GameObject template)
    {
        int n = 0;
        foreach (var go in World.Objects)
            if (!go.IsDestroyed && go != template && go.name == template.name) n++;
        return n;
    }
}

/// <summary>Keeps the camera at its offset from a target along the depth axis only.</summary>
public sealed class FollowAlongDepth : Behaviour
{
    public Transform? target;
    private float _offset;

    protected override void OnStart() => _offset = transform.position.Z - (target?.position.Z ?? 0f);

    protected override void OnPhysicsStep()
    {
        if (target is null) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, target.position.Z + _offset);
    }
}

/// <summary>
/// A scripted advertising service: readiness is set by the test, a shown advert stays up (holding the
/// world's clock, as on a device) until the test ends it with a result, which arrives on the main loop.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertisingService
{
    private MainLoopQueue? _mainLoop;
    private Action<ShowResult>? _pending;

    public bool Ready { get; set; } = true;
    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }
    public int Initialized { get; private set; }
    public List<string> Shown { get; } = new();
    public bool IsShowing => _pending is not null;

    public void Attach(MainLoopQueue mainLoop) => _mainLoop = mainLoop;

    public void Initialize(string gameId, bool testMode)
    {
        Initialized++;
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placement) => Ready && !IsShowing;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shown.Add(placement);
        _pending = onResult;
    }

    public void Tick(float realSeconds) { }

    /// <summary>Ends the advert that shows with a result.</summary>
    public void End(ShowResult result)
    {
        var cb = _pending ?? throw new InvalidOperationException("no advert is showing");
        _pending = null;
        _mainLoop!.Post(() => cb(result));
    }
}
