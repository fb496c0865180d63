/*
 * Checks what each kind of trap does to the vehicle's fuel, hull and confusion, and when the trap
 * itself disappears. Make builds a rig with one trap at 10 m depth; Enter and Leave move the
 * vehicle by hand and run one step so that contact is reported. The tests then read the vehicle,
 * the controller and the log. The vehicle's speed is zero, so only these moves change its
 * position. Expected fuel values count down from a starting 350.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class TrapTests
{
    private static readonly Vector3 TrapAt = new(0, 0, -10);

    /// <summary>
    /// What a test needs after Make. Fuse stays null and Warning unset unless a fuse was asked for,
    /// so only fuse tests may use them.
    /// </summary>
    private sealed class Setup
    {
        public RunRig Rig = null!;
        public Trap Trap = null!;
        public explodedetect? Fuse;
        public GameObject Warning = null!;
        public Vehicle V => Rig.Vehicle;
    }

    /// <summary>A trap of one kind 10 m down, with a 4 m fuse around it when asked for.</summary>
    private static Setup Make(Traptype kind, float fuel = 0f, float hp = 0f, bool fuse = false, bool drive = false)
    {
        var s = new Setup();
        // The build callback runs inside the RunRig constructor, before s.Rig is assigned. It must
        // therefore work through r; s.Rig is still null there.
        s.Rig = new RunRig(drive: drive, build: r =>
        {
            var go = r.World.Create("trap", TrapAt);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            s.Trap = go.AddComponent<Trap>();
            s.Trap.traptype = kind;
            s.Trap.fuel = fuel;
            s.Trap.hp = hp;
            s.Trap.lava = true;
            // The pickup and the explosive pocket carry the vehicle from the scene; lava and gas learn it on entry.
            if (kind is Traptype.fuel or Traptype.explodegas) s.Trap.player = r.Player;
            if (!fuse) return;
            var zone = r.World.Create("fuse", go.transform);
            zone.AddComponent<SphereCollider>().radius = 4f;
            s.Fuse = zone.AddComponent<explodedetect>();
            s.Fuse.t = s.Trap;
            s.Warning = r.World.Create("warning", zone.transform);
            // Starts hidden, so that seeing it active later proves the fuse switched it on.
            s.Warning.SetActive(false);
            s.Fuse.eff = s.Warning;
        });
        s.Rig.Vehicle.speed = 0f;   // a driven vehicle stays where the test puts it
        // At depth 0 the vehicle is 10 m from the trap, outside both the trap and the 4 m fuse, so
        // each test begins without contact.
        s.Rig.AtDepth(0);
        s.Rig.Steps(2);
        return s;
    }

    /// <summary>
    /// With metresBefore 3 the vehicle stands at 7 m. Its 0.5 m radius reaches into the 4 m fuse (3
    /// &lt; 4.5) but does not touch the 0.5 m trap (3 &gt; 1).
    /// </summary>
    private static void Enter(Setup s, float metresBefore = 0f)
    {
        s.Rig.AtDepth(10 - metresBefore);
        s.Rig.Steps(1);   // contact is reported after this step
    }

    private static void Leave(Setup s)
    {
        s.Rig.AtDepth(0);
        s.Rig.Steps(1);
    }

    /// <summary>
    /// Must be called before a test notes the hull value, because it changes it.
    /// </summary>
    private static void Break(Setup s) => s.V.HP = 0f;   // hull rating below the depth: broken

    /// <summary>
    /// Counts log lines that are exactly "damaged", which tells one hit from two where the totals
    /// alone might not.
    /// </summary>
    private static int Damaged(Setup s) => s.Rig.Game.Log.Infos.Count(l => l == "damaged");

    /// <summary>
    /// The first row is cut off at the capacity after 20 units. The others get the full refill: 50
    /// with a tank of 350, 40 with one of 150.
    /// </summary>
    [Theory]
    [InlineData(300f, 280f, 300f)]
    [InlineData(350f, 100f, 150f)]
    [InlineData(150f, 20f, 60f)]
    public void A_fuel_pickup_refills_up_to_the_capacity_and_stays(float capacity, float fuel, float after)
    {
        var s = Make(Traptype.fuel);
        s.V.MaxFuel = capacity;
        s.V.fuel = fuel;

        Enter(s);

        Assert.Equal(after, s.V.fuel);
        Assert.True(s.Trap.gameObject.Exists());
        // Looks for an active copy of the sparks under the vehicle. The rig's own sparks object is
        // excluded, as it is only the template.
        Assert.Contains(s.Rig.Player.transform.Children, c => c.gameObject.name == "sparks" && c.gameObject != s.Rig.Sparks && c.gameObject.activeSelf);

        // Leaving clears the trap's vehicle; coming back still refills.
        Leave(s);
        s.V.fuel = fuel;
        Enter(s);
        Assert.Equal(after, s.V.fuel);
    }

    /// <summary>
    /// The trap's fuel value is left at 0, so the cost of 35, or 25 for a broken vehicle, does not
    /// come from it. The hull loss does come from the trap's hp of −50.
    /// </summary>
    [Theory]
    [InlineData(false, 35f)]
    [InlineData(true, 25f)]
    public void An_explosion_costs_fuel_and_hull_and_removes_the_trap(bool broken, float cost)
    {
        var s = Make(Traptype.explodegas, hp: -50f);
        if (broken) Break(s);
        // For a broken vehicle this is 0, and the explosion has to take it to −50: the hull is not
        // held at zero.
        float hull = s.V.HP;

        Enter(s);

        Assert.Equal(350f - cost, s.V.fuel);
        Assert.Equal(hull - 50f, s.V.HP);
        Assert.Equal(1, Damaged(s));
        Assert.False(s.Trap.gameObject.Exists());
    }

    /// <summary>
    /// An intact vehicle loses one and a half times the trap's fuel value, 1.5 × 3.5 = 5.25, and a
    /// broken one the plain 3.5. The hull loses 10 per tick in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, -5.25f)]
    [InlineData(true, -3.5f)]
    public void Lava_ticks_on_fuel_and_hull_while_the_vehicle_is_inside(bool broken, float perTick)
    {
        var s = Make(Traptype.lava, fuel: -3.5f, hp: -10f);
        if (broken) Break(s);
        float hull = s.V.HP;

        Enter(s);
        s.Rig.Steps(1);   // first tick: the first step after entry
        Assert.Equal(350f + perTick, s.V.fuel, 4);
        Assert.Equal(hull - 10f, s.V.HP);

        // Waits for the second tick by watching the hull, then checks that the fuel fell in the
        // same tick.
        Assert.True(s.Rig.Host.RunUntil(() => s.V.HP < hull - 10f, 20));
        Assert.Equal(350f + 2 * perTick, s.V.fuel, 4);

        Leave(s);
        // Read after leaving, so the 50 steps that follow, one second, cover several tick
        // intervals without a loss.
        float fuel = s.V.fuel;
        s.Rig.Steps(50);
        Assert.Equal(fuel, s.V.fuel);
        Assert.Null(s.Trap.player);
    }

    [Fact]
    public void A_gas_cloud_adds_confusion_per_tick_until_the_cap()
    {
        // The controller has to run here, because it is what lets the confusion fade between
        // ticks.
        var s = Make(Traptype.gas, fuel: 1f, drive: true);
        Enter(s);

        var afterTicks = new List<float>();
        float last = s.Rig.Controller.hack;
        for (int i = 0; i < 60 && afterTicks.Count < 5; i++)
        {
            s.Rig.Steps(1);
            float now = s.Rig.Controller.hack;
            // A rise against the previous step marks a tick, as between ticks the value only
            // falls. The readings are about 1, 1.8, 2.6 and 3.4, and the fifth is exactly 6
            // instead of about 4.2.
            if (now > last) afterTicks.Add(now);
            last = now;
        }

        // Each tick adds 1 on what the 0.2 (single-precision: at times 0.22) seconds since the last one left.
        Assert.Equal(5, afterTicks.Count);
        Assert.Equal(1f, afterTicks[0]);
        for (int i = 1; i < 4; i++) Assert.InRange(afterTicks[i] - afterTicks[i - 1], 0.77f, 0.801f);
        Assert.Equal(6f, afterTicks[4]);
    }

    [Theory]
    [InlineData(Traptype.lava)]
    [InlineData(Traptype.gas)]
    [InlineData(Traptype.explodegas)]
    public void Traps_do_no_harm_while_loading(Traptype kind)
    {
        var s = Make(kind, fuel: kind == Traptype.gas ? 1f : -3.5f, hp: -10f);
        s.Rig.Steps(1);
        s.Rig.Combo.addcombo();
        s.Rig.Combo.addcombo();
        // Set before entering, so that even the first contact falls under the loading flag. The
        // two combo steps above give the explosion something to break.
        s.Rig.Controller.loading = true;
        float hull = s.V.HP;

        Enter(s);
        s.Rig.Steps(30);

        Assert.Equal((350f, hull, 0f), (s.V.fuel, s.V.HP, s.Rig.Controller.hack));
        Assert.Equal(0, Damaged(s));
        // An explosion still removes the trap and breaks the combo.
        Assert.Equal(kind != Traptype.explodegas, s.Trap.gameObject.Exists());
        Assert.Equal(kind == Traptype.explodegas ? 0 : 2, s.Rig.Combo.combo);
    }

    [Fact]
    public void A_lit_fuse_blows_the_trap_on_the_vehicle_still_inside()
    {
        var s = Make(Traptype.explodegas, hp: -10f, fuse: true);

        Enter(s, metresBefore: 3f);   // inside the fuse, short of the trap
        Assert.True(s.Fuse!.enter);
        Assert.True(s.Warning.activeSelf);
        long lit = s.Rig.World.Time.physicsStepCount;

        Assert.True(s.Rig.Host.RunUntil(() => s.Fuse.b, 400));
        long fired = s.Rig.World.Time.physicsStepCount - lit;

        Assert.InRange(fired, 150, 152);   // about 3 seconds of 0.02-second steps
        // The blast costs the same 35 as driving into the trap, although the vehicle never touched
        // it.
        Assert.Equal(315f, s.V.fuel);
        Assert.Equal(1, Damaged(s));
        Assert.False(s.Trap.gameObject.Exists());
    }

    [Fact]
    public void Leaving_before_the_fuse_fires_spares_the_vehicle_and_the_trap_vanishes_just_after()
    {
        var s = Make(Traptype.explodegas, hp: -10f, fuse: true);
        Enter(s, metresBefore: 3f);
        // Taken right after the fuse is lit. The second entry comes 77 steps later, so a relit
        // fuse would fire near step 227 and miss the window of 150 to 152.
        long lit = s.Rig.World.Time.physicsStepCount;
        s.Rig.Steps(50);
        Leave(s);
        s.Rig.Steps(25);
        Enter(s, metresBefore: 3f);   // coming back neither relights nor extends the fuse
        s.Rig.Steps(5);
        Leave(s);

        Assert.True(s.Rig.Host.RunUntil(() => s.Fuse!.b, 400));
        Assert.InRange(s.Rig.World.Time.physicsStepCount - lit, 150, 152);
        // With the vehicle outside, the trap outlives the firing and goes only within the
        // following 0.15 second.
        Assert.True(s.Trap.gameObject.Exists());

        s.Rig.Host.Seconds(0.15f);

        Assert.False(s.Trap.gameObject.Exists());
        Assert.Equal(350f, s.V.fuel);
        Assert.Equal(0, Damaged(s));
    }
}
