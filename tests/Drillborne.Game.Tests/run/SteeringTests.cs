using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Steering toward the held pointer and its clamp.</summary>
public sealed class SteeringTests
{
    private static float HeadingDegrees(RunFixture f)
    {
        var fwd = f.VehicleObject.transform.forward;
        return MathF.Atan2(fwd.X, -fwd.Z) * Rotations.Rad2Deg;
    }

    [Theory]
    // the sideways part is clamped to ±3 against −2 ahead: atan(3 / 2) = 56.31°, however far the pointer
    [InlineData(11f, 56.31)]
    [InlineData(-11f, -56.31)]
    [InlineData(5f, 56.31)]
    [InlineData(1.5f, 36.87)]
    public void Held_pointer_turns_the_heading_at_most_to_the_clamp(float pointerX, double expected)
    {
        // A vehicle that does not move, so that its offset to the pointer stays the same.
        var f = new RunFixture(new RunOptions { Vehicle = new Vehicle { speed = 0f } }).Started();
        f.PlaceVehicleAt(10f);
        var start = f.VehicleObject.transform.position;
        f.Input.Press(f.ScreenPointOver(pointerX));

        float extreme = 0f;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            float h = HeadingDegrees(f);
            if (MathF.Abs(h) > MathF.Abs(extreme)) extreme = h;
            var up = f.VehicleObject.transform.up;
            Assert.True(up.Y > 0.9999f, "the vehicle only turns about the vertical axis");
        }
        Assert.Equal(start, f.VehicleObject.transform.position);
        Assert.Equal(expected, HeadingDegrees(f), 1);
        Assert.True(MathF.Abs(extreme) <= MathF.Abs((float)expected) + 0.05f);

        // Letting go straightens the vehicle.
        f.Input.Release();
        f.Steps(600);
        Assert.InRange(HeadingDegrees(f), -0.5f, 0.5f);
    }

    [Fact]
    public void Without_ground_under_the_pointer_the_heading_is_left_alone()
    {
        var f = new RunFixture(new RunOptions { Vehicle = new Vehicle { speed = 0f } }).Started();
        f.PlaceVehicleAt(300f); // no segment there
        f.VehicleObject.transform.rotation = Rotations.Euler(0, 200, 0);
        var before = f.VehicleObject.transform.rotation;
        f.Input.Press(f.ScreenPointOver(11f));
        f.Steps(20);
        Assert.True(Rotations.Angle(before, f.VehicleObject.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void The_vehicle_drives_forward_at_bonus_plus_one_and_a_half_times_its_speed()
    {
        var f = new RunFixture().Started();
        f.PlaceVehicleAt(10f);
        float z = f.VehicleObject.transform.position.Z;
        f.Steps(10);
        // b = 1: 2.5 × 12 m/s for 0.2 s, straight down the depth axis
        Assert.Equal(z - 6f, f.VehicleObject.transform.position.Z, 3);
    }
}
