using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Arrow keys steer through a held pointer on a sliding ground target; Space taps.</summary>
public sealed class KeyboardSteeringTests
{
    private static (RunFixture Fixture, KeyboardSteering Keys) Rig()
    {
        // A vehicle that does not move, so its heading alone shows where it is steered.
        var f = new RunFixture(new RunOptions { Vehicle = new Vehicle { speed = 0f } }).Started();
        f.PlaceVehicleAt(10f);
        var keys = new KeyboardSteering(f.World, f.Input);
        f.Host.Input = keys;
        return (f, keys);
    }

    private static float HeadingDegrees(RunFixture f)
    {
        var fwd = f.VehicleObject.transform.forward;
        return MathF.Atan2(fwd.X, -fwd.Z) * Rotations.Rad2Deg;
    }

    /// <summary>Which way, on the screen, a world point lies from the vehicle: +1 right, −1 left.</summary>
    private static int ScreenSide(RunFixture f, Vector3 point)
    {
        var cam = f.World.MainCamera!;
        return Math.Sign(cam.WorldToScreenPoint(point).X - cam.WorldToScreenPoint(f.VehicleObject.transform.position).X);
    }

    /// <summary>The ground point under the pointer, as the run's steering finds it.</summary>
    private static Vector3 GroundUnderPointer(RunFixture f)
    {
        var ray = f.World.MainCamera!.ScreenPointToRay(f.World.Input.pointerPosition);
        Assert.True(f.World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << f.World.Layers.NameToLayer(Layers.Ground)));
        return hit.point;
    }

    [Theory]
    // axis, mouse held, run live: whether the keys hold the pointer and which way the vehicle turns
    [InlineData(1f, false, true, true, 1)]
    [InlineData(-1f, false, true, true, -1)]
    [InlineData(1f, true, true, false, 0)]   // the mouse wins while it is held
    [InlineData(0f, false, true, false, 0)]
    [InlineData(1f, false, false, false, 0)] // no live run (paused, result screen): keys leave the pointer alone
    public void Horizontal_axis_holds_the_pointer_on_a_sliding_target(float axis, bool mouseHeld, bool live, bool keysSteer, int turn)
    {
        var (f, keys) = Rig();
        var mouse = f.ScreenPointOver(0f, 6f);
        if (mouseHeld) f.Input.Press(mouse);
        else f.Input.MoveTo(mouse);
        f.Run.game = live;
        f.Input.SetAxis("Horizontal", axis);

        for (int i = 0; i < 60; i++) f.Step();

        Assert.Equal(keysSteer, keys.TargetX is not null);
        Assert.Equal(keysSteer || mouseHeld, f.World.Input.pointerHeld);
        if (!keysSteer)
        {
            Assert.Equal(mouse, f.World.Input.pointerPosition);
            if (!mouseHeld && live) Assert.InRange(HeadingDegrees(f), -0.5f, 0.5f);
            return;
        }
        var ground = GroundUnderPointer(f);
        var vehicle = f.VehicleObject.transform.position;
        Assert.True(vehicle.Z - ground.Z > 2f, "the target lies ahead of the vehicle");
        Assert.Equal(keys.TargetX!.Value, ground.X, 0.3f);
        // The keys name screen directions: Right aims at the right of the screen and turns the nose there.
        Assert.Equal(turn, ScreenSide(f, ground));
        Assert.Equal(turn, ScreenSide(f, vehicle + f.VehicleObject.transform.forward * 5f));
        Assert.True(MathF.Abs(HeadingDegrees(f)) > 5f, "the vehicle turned toward the target");
    }

    [Fact]
    public void Target_stops_at_the_edge_of_the_strip_and_restarts_ahead_of_the_vehicle()
    {
        var (f, keys) = Rig();
        f.Input.SetAxis("Horizontal", 1f);
        f.Steps(300);
        // Right runs to the screen's right edge, which is world −x under the turned play camera.
        Assert.Equal(-KeyboardSteering.TargetLimitX, keys.TargetX);
        Assert.Equal(-KeyboardSteering.TargetLimitX, GroundUnderPointer(f).X, 0.3f);

        // Let go: the pointer is released and the next press starts again from the vehicle's line.
        f.Input.SetAxis("Horizontal", 0f);
        f.Step();
        Assert.Null(keys.TargetX);
        Assert.False(f.World.Input.pointerHeld);
        f.PlaceVehicleAt(10f, x: -2f);
        f.Input.SetAxis("Horizontal", -1f);
        f.Step();
        // Left is world +x here: the target starts on the vehicle's line and slides that way.
        Assert.InRange(keys.TargetX!.Value, -2f, -1.5f);
    }

    [Fact]
    public void Space_is_a_pointer_press_where_the_pointer_is_for_one_frame()
    {
        var (f, _) = Rig();
        var at = f.ScreenPointOver(1f, 3f);
        f.Input.MoveTo(at);
        f.Input.SetButton("Tap", true);
        f.Step();
        Assert.True(f.World.Input.pointerDown);
        Assert.Equal(at, f.World.Input.pointerPosition);
        f.Step(); // still held: no second press
        Assert.False(f.World.Input.pointerDown);
        f.Input.SetButton("Tap", false);
        f.Step();
        f.Input.SetButton("Tap", true);
        f.Step();
        Assert.True(f.World.Input.pointerDown);
    }
}
