using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// A small play-scene stand-in for the run's own pieces: a camera looking down the depth axis, the vehicle
/// (tag Player) with its run controller and combo meter, and the display (tag Engine). The run controller is
/// switched off unless <c>drive</c> is asked for, so that tests place the vehicle themselves; its flags
/// (<c>game</c>, <c>loading</c>) and its vehicle still serve the other behaviours.
/// </summary>
public sealed class RunRig
{
    public RunRig(int seed = 1, int rocket = 0, bool drive = false, Action<RunRig>? build = null)
    {
        Game = new TestGame(seed: seed);
        Store.SetInt(PrefKeys.firstPlayThrough, 1);
        Store.SetInt(PrefKeys.Rocket, rocket);
        var world = World;
        world.BeginBuild();

        Camera = world.Create("camera", new Vector3(0, 0, 10));
        Camera.tag = Tags.MainCamera;
        Camera.transform.rotation = Rotations.Euler(0, 180, 0);
        Camera.AddComponent<Camera>();

        Display = world.Create("display").AddComponent<UI_vfx_from_to>();
        Display.gameObject.tag = Tags.Engine;
        // Coin flights without a flight time: a payout's coins are counted within a frame or two.
        Display.time = 0f;
        Display.rate = 0f;

        Player = world.Create("vehicle");
        Player.tag = Tags.Player;
        Player.transform.rotation = Rotations.Euler(0, 180, 0);   // facing down the depth axis, as at a run start
        Player.AddComponent<Rigidbody>();
        Player.AddComponent<SphereCollider>().radius = 0.5f;
        Controller = Player.AddComponent<Drillmovement>();
        Controller.enabled = drive;
        Combo = Player.AddComponent<Combo>();
        Controller.combo2 = Combo;
        Controller.drill = world.Create("drill", Player.transform).AddComponent<Drilldetect>();
        Sparks = world.Create("sparks", Player.transform);
        Sparks.SetActive(false);
        Controller.hitparticle = Sparks;
        var confusion = world.Create("confusion", Player.transform);
        confusion.SetActive(false);
        Controller.hackpart = confusion;

        build?.Invoke(this);
        world.EndBuild();
        Host.Frame();
        // The rig's vehicle, whatever the controller's start found.
        Controller.vehicle = Vehicle;
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public HeadlessHost Host => Game.Host;
    public IPreferenceStore Store => Game.Store;
    public GameObject Camera { get; }
    public GameObject Player { get; }
    public Drillmovement Controller { get; }
    public Combo Combo { get; }
    public UI_vfx_from_to Display { get; }
    public GameObject Sparks { get; }
    public Vehicle Vehicle { get; } = new();

    public void Steps(int n) => Host.PhysicsSteps(n);

    /// <summary>Places the vehicle at a depth in metres (depth is −z).</summary>
    public void AtDepth(float metres) => Player.transform.position = new Vector3(0, 0, -metres);

    /// <summary>Gives the vehicle <paramref name="parts"/> maxed parts carrying <paramref name="ability"/>.</summary>
    public void WithAbility(Abilitytype ability, int parts)
    {
        var counts = new int[5];
        counts[(int)ability] = parts;
        Vehicle.abilitycount = counts;
    }
}
