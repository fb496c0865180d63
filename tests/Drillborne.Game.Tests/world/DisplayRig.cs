using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// A small play scene around the heads-up display, run headless with one physics step per frame: the main
/// camera (with the camera follower), the vehicle (tag Player) whose run controller is switched off so that
/// tests set fuel and position themselves, the map generator (tag MapsG), and the display (tag Engine) with
/// every widget, template and fade object it uses. The scene list holds stand-ins for the two scenes, so a
/// return to the menu shows as a scene change and nothing else.
/// </summary>
public sealed class DisplayRig
{
    public const float StepTime = 0.02f;

    public DisplayRig(int savedGold = 0, int savedTotalCoins = 0, int savedDepth = 0, Action<DisplayRig>? build = null)
    {
        Store.SetInt(PrefKeys.firstPlayThrough, 1);
        Store.SetInt(PrefKeys.Gold, savedGold);
        Store.SetInt(PrefKeys.TotalCoins, savedTotalCoins);
        Store.SetInt(PrefKeys.DrilledDepth, savedDepth);
        World = new World(new WorldServices { Log = Log, Store = Store, Seed = 3 });
        World.Layers.Define(Layers.Ground, Layers.GroundIndex);
        World.Scenes.Register(Scenes.UiScene.Name, _ => { });
        World.Scenes.Register(Scenes.DeformtestScene.Name, _ => { });
        Host = new HeadlessHost(World, StepTime);

        var w = World;
        w.BeginBuild();

        Camera = w.Create("Main Camera", new Vector3(0, 32, -7));
        Camera.tag = Tags.MainCamera;
        Camera.transform.rotation = Rotations.Euler(90, 180, 0);
        Camera.AddComponent<Camera>().fieldOfView = 40f;
        Follower = Camera.AddComponent<MouseBehaviour>();

        Player = w.Create("Vehicle", new Vector3(0, 1, 0));
        Player.tag = Tags.Player;
        Controller = Player.AddComponent<Drillmovement>();
        Controller.enabled = false;
        Controller.vehicle = Vehicle;
        Follower.car = Player;

        var map = w.Create("Map");
        map.tag = Tags.MapsG;
        Map = map.AddComponent<Resourcegenerte>();
        Map.player = Player.transform;

        // Widgets that live outside the display, as the scene must keep them.
        FuelBar = w.Create("FuelBar").AddComponent<Slider>();
        CoinText = Label("CoinText");
        Meter = Label("Meter");
        Meter2 = Label("Meter2");
        FuelText = Label("FuelText");
        ResultCoins = Label("ResultCoins");
        Countdown = Label("Countdown");
        EndUi = Hidden("EndUi");
        Offer = Hidden("Offer");
        Cover = Hidden("BlackCover");
        Reveal = Hidden("BlackReveal");
        Origin = w.Create("Origin", new Vector3(360, 640, 0));
        Destination = w.Create("CoinCounter", new Vector3(600, 1200, 0));
        Target = w.Create("CoinGoal", new Vector3(0, 20, -3));

        // Templates, shown themselves under a hidden parent so that their copies show; the probes on the
        // copies report where each copy started.
        Starts = w.Create("Starts").AddComponent<StartLog>();
        var templates = Hidden("Templates");
        Icon = w.Create("CoinIcon", templates.transform);
        Icon.AddComponent<StartProbe>().log = Starts;
        Label("IconLabel", Icon.transform);
        Effect = w.Create("CoinEffect", templates.transform);
        Effect.AddComponent<StartProbe>().log = Starts;
        CoinSound = w.Create("CoinSound", templates.transform).AddComponent<SoundSource>();
        CoinSound.playOnAwake = true;
        Tap = w.Create("TapEffect", templates.transform);
        var particles = Tap.AddComponent<ParticleSystem>();
        particles.duration = 0.5f;
        particles.startLifetimeMax = 0.7f;

        var display = w.Create("Display");
        display.tag = Tags.Engine;
        Display = display.AddComponent<UI_vfx_from_to>();
        Display.cointext = CoinText;
        Display.meter = Meter;
        Display.meter2 = Meter2;
        Display.fuelbar = FuelBar;
        Display.fuelt = FuelText;
        Display.endui = EndUi;
        Display.endav = Offer;
        Display.resultcoin = ResultCoins;
        Display.ttext = Countdown;
        Display.black = new GameObject?[] { Cover, Reveal };
        Display.origin = Origin;
        Display.destination = Destination;
        Display.target = Target.transform;
        Display.convfx = Effect;
        Display.getcoin = CoinSound;
        Display.clickedvfx = Tap;
        Display.easeType = Ease.Linear;
        Display.time = 0.3f;
        Display.rate = 0.1f;

        build?.Invoke(this);
        w.EndBuild();
        Host.Frame();
    }

    public MemoryPreferenceStore Store { get; } = new();
    public CaptureLog Log { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }
    public Vehicle Vehicle { get; } = new();

    public GameObject Camera { get; }
    public MouseBehaviour Follower { get; }
    public GameObject Player { get; }
    public Drillmovement Controller { get; }
    public Resourcegenerte Map { get; }
    public UI_vfx_from_to Display { get; }

    public Slider FuelBar { get; }
    public Text CoinText { get; }
    public Text Meter { get; }
    public Text Meter2 { get; }
    public Text FuelText { get; }
    public Text ResultCoins { get; }
    public Text Countdown { get; }
    public GameObject EndUi { get; }
    public GameObject Offer { get; }
    public GameObject Cover { get; }
    public GameObject Reveal { get; }
    public GameObject Origin { get; }
    public GameObject Destination { get; }
    public GameObject Target { get; }
    public GameObject Icon { get; }
    public GameObject Effect { get; }
    public SoundSource CoinSound { get; }
    public GameObject Tap { get; }
    public StartLog Starts { get; }

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int n) => Host.Frames(n);

    public void Step() => Host.Frame();

    public void AtZ(float z) => Player.transform.position = new Vector3(0, 1, z);

    /// <summary>Live copies of a template (same name, not the template itself).</summary>
    public List<GameObject> CopiesOf(GameObject template) =>
        World.Objects.Where(o => !o.IsDestroyed && o != template && o.name == template.name).ToList();

    /// <summary>Empties the tank and takes the steps until the result screen shows; the number of steps taken.</summary>
    public int RunDryToResult(int max = 1000)
    {
        Vehicle.fuel = 0f;
        int n = 0;
        while (!EndUi.activeSelf && n < max) { Step(); n++; }
        return n;
    }

    private Text Label(string name, Transform? parent = null) => World.Create(name, parent).AddComponent<Text>();

    private GameObject Hidden(string name)
    {
        var go = World.Create(name);
        go.SetActive(false);
        return go;
    }
}

/// <summary>Where the copies carrying a <see cref="StartProbe"/> were made, in order.</summary>
public sealed class StartLog : Component
{
    public List<(string Name, Vector3 Position)> Entries { get; } = new();
}

/// <summary>Reports the position its copy was made at.</summary>
public sealed class StartProbe : Behaviour
{
    public StartLog? log;

    protected override void OnCreate() => log?.Entries.Add((name, transform.position));
}
