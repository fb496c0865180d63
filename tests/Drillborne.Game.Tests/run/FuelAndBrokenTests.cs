using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Timed fuel use by depth band and hull, the empty tank, and the broken-state test.</summary>
public sealed class FuelAndBrokenTests
{
    // Lets the next physics step be the one on which the half-second fuel timer fires.
    private static float FuelChangeOfOneTick(RunFixture f, float depth, float hull)
    {
        f.PlaceVehicleAt(depth + 0.3f);
        f.Vehicle.HP = hull;
        f.Run.time2 = 0.49f;
        float before = f.Vehicle.fuel;
        f.Step();
        Assert.Equal(0f, f.Run.time2);
        return f.Vehicle.fuel - before;
    }

    [Theory]
    // hull rating equal to the truncated depth counts as exceeded
    [InlineData(4000, 4000, -0.8)]
    [InlineData(4001, 4001, -0.7)]
    [InlineData(5500, 5500, -0.7)]
    [InlineData(5501, 5501, -0.5)]
    [InlineData(7000, 7000, -0.5)]
    [InlineData(7001, 7001, -0.3)]
    [InlineData(8000, 8000, -0.3)]
    [InlineData(8001, 8001, -0.7)]
    // well below the depth
    [InlineData(120, 100, -0.8)]
    [InlineData(9000, 3500, -0.7)]
    // the hull holds: the same at any depth
    [InlineData(4000, 4001, -0.5)]
    [InlineData(8001, 8002, -0.5)]
    [InlineData(30, 3500, -0.5)]
    public void Fuel_use_per_half_second_follows_depth_band_and_hull(int depth, float hull, double expected)
    {
        var f = new RunFixture().Started();
        Assert.Equal(1f, f.Combo.bonus);
        Assert.False(f.Combo.super);

        Assert.Equal(expected, FuelChangeOfOneTick(f, depth, hull), 4);
    }

    [Fact]
    public void Fuel_timer_fires_only_after_half_a_second()
    {
        var f = new RunFixture().Started();
        f.Run.time2 = 0f;
        float before = f.Vehicle.fuel;
        int steps = 0;
        while (f.Vehicle.fuel == before && steps < 100) { f.Step(); steps++; }
        // 0.02-second steps: the sum passes 0.5 on the 25th or 26th step, never earlier.
        Assert.InRange(steps, 25, 26);
    }

    [Fact]
    public void An_empty_tank_stops_the_run_and_fuel_never_goes_negative()
    {
        var f = new RunFixture().Started();
        f.Vehicle.fuel = 0.3f;
        FuelChangeOfOneTick(f, 10, 3500);
        Assert.Equal(0f, f.Vehicle.fuel);
        Assert.False(f.Run.game);

        // Nothing drives the vehicle any more.
        var at = f.VehicleObject.transform.position;
        f.Steps(10);
        Assert.Equal(at, f.VehicleObject.transform.position);
    }

    [Fact]
    public void Rocket_boost_uses_no_timed_fuel()
    {
        var f = new RunFixture(new RunOptions { Rocket = 1 }).Started();
        Assert.True(f.Combo.super);
        Assert.Equal(0f, FuelChangeOfOneTick(f, 50, 3500));
    }

    [Theory]
    // fuel / MaxFuel in single precision against the double 0.3: the single nearest 0.3 lies above it
    [InlineData(105f, 350f, 3500f, 50, false)]
    [InlineData(3f, 10f, 3500f, 50, false)]
    [InlineData(104.99f, 350f, 3500f, 50, true)]
    [InlineData(0f, 350f, 3500f, 50, true)]
    [InlineData(350f, 350f, 50f, 50, true)]    // hull equal to the depth
    [InlineData(350f, 350f, 51f, 50, false)]
    [InlineData(350f, 350f, 50.5f, 50, false)] // compared with the truncated depth as a float
    public void Broken_state_shows_the_sparks(float fuel, float maxFuel, float hull, int depth, bool broken)
    {
        var f = new RunFixture().Started();
        f.PlaceVehicleAt(depth + 0.2f);
        f.Vehicle.MaxFuel = maxFuel;
        f.Vehicle.fuel = fuel;
        f.Vehicle.HP = hull;
        f.Run.time2 = 0f;
        f.Step();
        Assert.Equal(broken, f.Run.hitparticle!.activeSelf);
    }
}
