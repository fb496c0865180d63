/*
 * Checks what a drill beat and a tap do to the mines in contact, and what they cost in fuel. Every
 * test makes its own started RunFixture, places mines at the drill and runs one step so that they
 * enter the contact list gl. The controller's timers time, for beats, and time2, for the
 * half-second fuel use, are then set by hand to decide whether the next step has a beat or timed
 * fuel. The remaining tests cover the purge of the contact list and the confusion value hack.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Drill beats, taps, critical hits, the contact list and the confusion cap, through the engine loop.</summary>
public sealed class DrillingTests
{
    /// <summary>Places a mine at the drill and runs the step in which the contact begins; the beat timer is then cleared so the next step has no beat.</summary>
    private static Mine[] MinesInContact(RunFixture f, int count = 1, float hp = 100f)
    {
        var mines = new Mine[count];
        for (int i = 0; i < count; i++) mines[i] = f.PlaceMineAtDrill(hp);
        // Contact is found during a physics step, so the list is filled only after this one.
        f.Step();
        Assert.Equal(count, f.Drill.gl.Count);
        f.Run.time = 0f;
        // Without this the timed fuel use could fall into the next step and mix with the cost of
        // the tap or beat being measured.
        f.Run.time2 = 0f;
        return mines;
    }

    private static GameObject TapSound(RunFixture f) => f.Run.tap!.gameObject;

    /// <summary>
    /// With 12 drill damage the tap takes 144 / 40 + 0.8 + 1.2 = 5.6. The last case has 100 of 350
    /// fuel, about 0.29 and below the 0.3 limit, so the vehicle counts as broken: the damage stays
    /// the same and only the price rises.
    /// </summary>
    [Theory]
    // t = dd × dd / 40 + 0.8 + 1.2 × b with b = 1; the tap costs 0.2 (0.35 when broken)
    [InlineData(12f, 350f, 5.6, -0.2)]
    [InlineData(20f, 350f, 12.0, -0.2)]
    [InlineData(2f, 350f, 2.1, -0.2)]
    [InlineData(12f, 100f, 5.6, -0.35)]
    public void A_tap_hits_each_mine_in_contact_at_once(float drilldamage, float fuel, double damage, double fuelCost)
    {
        var f = new RunFixture().Started();
        f.Vehicle.drilldamage = drilldamage;
        f.Vehicle.fuel = fuel;
        var mine = MinesInContact(f)[0];
        float fuelBefore = f.Vehicle.fuel;

        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();

        // The health is compared right after the step because tap damage is taken at once, whereas
        // beat damage is left pending on the mine.
        Assert.Equal(100 - damage, mine.hp, 4);
        Assert.Equal(fuelCost, f.Vehicle.fuel - fuelBefore, 4);
        Assert.Equal(1, f.CopiesOf(f.Spark));
        Assert.Equal(1, f.CopiesOf(TapSound(f)));
    }

    [Fact]
    public void With_nothing_in_contact_a_tap_does_nothing()
    {
        var f = new RunFixture().Started();
        f.Run.time2 = 0f;
        float fuelBefore = f.Vehicle.fuel;

        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();

        Assert.Equal(fuelBefore, f.Vehicle.fuel);
        Assert.Equal(0, f.CopiesOf(TapSound(f)));
        Assert.Equal(0, f.CopiesOf(f.Spark));
        // With no contact the beat timer is held at a full interval, ready for the first mine.
        Assert.Equal(1f / f.Run.drillingrate, f.Run.time);
    }

    [Fact]
    public void One_beat_spends_fuel_once_per_mine_in_contact()
    {
        var f = new RunFixture().Started();
        MinesInContact(f, count: 2);
        // One step of 0.02 lifts the timer past 0.5 and brings the beat. It costs 0.3 per mine, so
        // two mines take 0.6.
        f.Run.time = 0.49f;
        float fuelBefore = f.Vehicle.fuel;

        f.Step();

        Assert.True(f.Run.driling);
        Assert.Equal(-0.6, f.Vehicle.fuel - fuelBefore, 4);
        Assert.Equal(2, f.CopiesOf(f.Spark));
    }

    [Fact]
    public void First_contact_is_hit_in_the_next_step_and_drilling_slows_the_vehicle()
    {
        var f = new RunFixture().Started();
        var mine = f.PlaceMineAtDrill(hp: 1000f);
        f.Step();
        Assert.Single(f.Drill.gl);
        // The timer stands far above the 0.5 a beat needs, so the first hit comes in the very next
        // step, which sets it back to 0.
        Assert.Equal(5f, f.Run.time);

        f.Step();
        Assert.True(f.Run.driling);
        Assert.Equal(0f, f.Run.time);
        Assert.True(mine.hpe.Exists(), "the drill hit made the health bar");

        f.Steps(12);
        Assert.Equal(0f, f.Run.speedchange);
    }

    [Fact]
    public void Rocket_boost_beats_are_free_but_taps_still_cost()
    {
        var f = new RunFixture(new RunOptions { Rocket = 1 }).Started();
        Assert.True(f.Combo.super);
        Assert.Equal(8f, f.Combo.bonus);
        // The health is high enough for the mine to outlast the boosted beats, which take 200 or
        // more.
        var mine = f.PlaceMine(f.Drill.transform.position, hp: 5000f, radius: 2.5f);
        f.Step();
        Assert.Single(f.Drill.gl);
        f.Run.time2 = 0f;
        float fuelBefore = f.Vehicle.fuel;

        f.Step(); // the beat: damage 1 and tap damage 200, no fuel
        Assert.Equal(fuelBefore, f.Vehicle.fuel);
        Assert.True(mine.hp <= 5000f - 200f);
        Assert.Equal(0, f.CopiesOf(f.Spark));

        f.Run.time2 = 0f;
        fuelBefore = f.Vehicle.fuel;
        float hpBefore = mine.hp;
        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();
        // b = 8: 0.2 + 0.15 × 7 of fuel; 12 × 0.3 + 0.8 + 9.6 of damage at once
        Assert.Equal(-1.25, f.Vehicle.fuel - fuelBefore, 4);
        // A lower bound, since damage still pending from the beat can drain in the same step on
        // top of the 14 from the tap.
        Assert.True(hpBefore - mine.hp >= 14f - 1e-3f);
    }

    /// <summary>A seed whose first integer draw from 0 to 9 is at most (or above) the critical value.</summary>
    private static int SeedFor(int crit, bool critical)
    {
        // Seeds are tried in turn until the first draw falls on the wanted side. A crit from 0 to
        // 8 leaves values on both sides; with 9 or more no draw lies above it, and a search for a
        // miss would not end.
        for (int seed = 1; ; seed++)
        {
            int r = new GameRandom(seed).Range(0, 10);
            if ((r <= crit) == critical) return seed;
        }
    }

    /// <summary>
    /// A crit of 1 makes the draws 0 and 1 critical, two in ten; a crit of 3 makes it four in ten.
    /// A critical tap takes 2 × 5.6 = 11.2 and leaves 88.8.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(4, 3, true)]
    [InlineData(4, 3, false)]
    public void Critical_tap_hits_twice_without_a_second_effect(int maxedParts, int crit, bool critical)
    {
        var f = new RunFixture().Started();
        f.Vehicle.abilitycount[(int)Abilitytype.criticledmg] = maxedParts;
        Assert.Equal(crit, f.Vehicle.returncrit());
        var mine = MinesInContact(f)[0];

        // Reseeding comes last before the tap, so that the critical draw is the first one taken
        // from the seed.
        f.World.Random.Reseed(SeedFor(crit, critical));
        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();

        Assert.Equal(100 - (critical ? 2 : 1) * 5.6, mine.hp, 4);
        Assert.Equal(1, f.CopiesOf(f.Spark));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Critical_beat_hits_twice_with_a_second_effect(bool critical)
    {
        var f = new RunFixture().Started();
        f.Vehicle.abilitycount[(int)Abilitytype.criticledmg] = 4;
        var mine = MinesInContact(f)[0];
        // The first beat makes the mine's health bar (which draws its placement); wait for the next one.
        f.Run.time = 0.49f;
        f.Step();
        Assert.True(mine.hpe.Exists());
        f.Steps(10);
        f.Run.time = 0.49f;
        // The highest sequence number so far separates the sparks of the coming beat from the
        // template and from the copies the first beat made.
        long made = f.World.Objects.Max(o => o.Sequence);
        float pending = mine.predmg;

        f.World.Random.Reseed(SeedFor(3, critical));
        f.Step();

        Assert.Equal(critical ? 2 : 1, f.World.Objects.Count(o => o.name == f.Spark.name && o.Sequence > made));
        // A critical beat must leave at least about 12 more pending than before; the 1 is slack
        // for the part that drains within the step.
        Assert.True(mine.predmg > pending + (critical ? 12f : 0f) - 1f);
    }

    [Fact]
    public void Without_the_critical_ability_no_draw_is_made()
    {
        var f = new RunFixture().Started();
        // The cleared beat timer matters here: a beat would make the health bar, whose placement
        // takes a draw of its own.
        MinesInContact(f);
        f.World.Random.Reseed(99);
        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();
        // The controller drew nothing; the next draw is still the seed's first.
        Assert.Equal(new GameRandom(99).NextUInt(), f.World.Random.NextUInt());
    }

    [Fact]
    public void The_drill_effect_sits_at_the_mine_bounds_nearest_the_drill_turned_half_round()
    {
        var f = new RunFixture().Started();
        var mine = MinesInContact(f)[0];
        // Position and rotation are taken before the step, in which the vehicle may move on, hence
        // the tolerances of 0.7 units and 5 degrees below.
        var drillAt = f.Drill.transform.position;
        var drillRot = f.Drill.transform.rotation;
        f.Input.Tap(f.ScreenPointOver(0));
        f.Step();

        var spark = f.World.Objects.Single(o => o.name == f.Spark.name && o != f.Spark);
        var expected = mine.GetComponent<Collider>()!.ClosestPointOnBounds(drillAt) + new Vector3(0, 1, -0.5f);
        Assert.True(Vector3.Distance(expected, spark.transform.position) < 0.7f, $"{spark.transform.position} vs {expected}");
        Assert.True(Rotations.Angle(Rotations.Euler(0, 180, 0) * drillRot, spark.transform.rotation) < 5f);

        // 61 steps are 1.22 seconds, by which time the effect has removed itself.
        f.Steps(61);
        Assert.False(spark.Exists());
    }

    [Fact]
    public void Contact_list_keeps_mines_after_leaving_and_drops_destroyed_ones_within_a_purge()
    {
        var f = new RunFixture().Started();
        var a = f.PlaceMineAtDrill(hp: 1000f);
        var b = f.PlaceMineAtDrill(hp: 1000f);
        var c = f.PlaceMineAtDrill(hp: 1000f);
        // A collider without a Mine sits at the same spot and must not enter the list.
        var notMine = f.World.Create("Rock", f.Drill.transform.position);
        notMine.AddComponent<SphereCollider>();
        f.Step();
        Assert.Equal(new[] { a.gameObject, b.gameObject, c.gameObject }, f.Drill.gl);

        // Out of reach: still in contact as far as the drill is concerned.
        f.PlaceVehicleAt(f.Depth + 30f);
        f.Steps(3);
        Assert.Equal(3, f.Drill.gl.Count);

        f.World.Destroy(b.gameObject);
        int frames = 0;
        // The purge does not run in every step, so the test waits for it; the limit of 100 only
        // keeps a failure from looping for ever.
        while (f.Drill.gl.Count == 3 && frames < 100) { f.Step(); frames++; }
        Assert.InRange(frames, 1, 21);
        Assert.Equal(new[] { a.gameObject, c.gameObject }, f.Drill.gl);
    }

    /// <summary>
    /// A sum above 4 becomes exactly 6, whether that raises or lowers it: 2 + 3 = 5 goes up to 6
    /// and 5.9 + 1 = 6.9 comes down to 6. A sum of exactly 4 is kept.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 6f)]
    [InlineData(1f, 3f, 4f)]
    [InlineData(0f, 4f, 4f)]
    [InlineData(0f, 4.01f, 6f)]
    [InlineData(5.9f, 1f, 6f)]
    public void Confusion_is_capped_past_four_seconds(float before, float add, float expected)
    {
        var f = new RunFixture().Started();
        f.Run.hack = before;
        f.Run.movehack(add);
        Assert.Equal(expected, f.Run.hack, 4);

        f.Step();
        Assert.True(f.Run.hackpart!.activeSelf);
    }

    [Fact]
    public void Confusion_decays_with_step_time_and_hides_its_effect()
    {
        var f = new RunFixture().Started();
        f.Run.movehack(1f);
        // One second is 50 steps, so the checks after 49 and 51 steps sit on either side of the
        // end and leave room for rounding.
        f.Steps(49);
        Assert.True(f.Run.hackpart!.activeSelf);
        f.Steps(2);
        Assert.False(f.Run.hackpart!.activeSelf);
        Assert.InRange(f.Run.ht, -6f, 6f);
    }
}
