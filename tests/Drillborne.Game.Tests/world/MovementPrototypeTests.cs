/*
 * Drives PlayerController and GameCamera in a UtilityRig whose frames last 0.02 s, so expected
 * distances, turns and fuel follow from a frame count. Walker builds a player at the origin with
 * its fuel and zone flags set; a test then sets input axes or places the player directly, runs
 * frames and reads the state back. ZoneVolume supplies the colliders that switch those flags when
 * a test does not set them by hand.
 */
using System.Numerics;
using Drillborne.Engine;
using Xunit;

namespace Drillborne.Game.Tests;

public sealed class MovementPrototypeTests
{
    /// <summary>
    /// The fields are written after the component is added and before any frame runs, so the first
    /// step already sees them. Starting at the origin lets the tests read a position as the
    /// distance walked.
    /// </summary>
    private static (UtilityRig Rig, PlayerController Player) Walker(float fuel, bool underground, bool above)
    {
        var rig = new UtilityRig();
        var go = rig.World.Create("Walker", Vector3.Zero);
        go.tag = Tags.Player;
        go.AddComponent<Rigidbody>();
        var player = go.AddComponent<PlayerController>();
        player.Fuel = fuel;
        player.Underground = underground;
        player.Above_Ground = above;
        return (rig, player);
    }

    [Theory]
    [InlineData(100f, true, false, 1f, 0f, 99.5f, true)]    // underground with fuel: walks and spends 0.05 a frame
    [InlineData(100f, true, false, 0f, -1f, 99.5f, true)]
    [InlineData(100f, true, false, 0f, 0f, 100f, false)]    // no input: nothing spent
    [InlineData(100f, false, true, 1f, 1f, 100f, true)]     // above ground: free
    [InlineData(0f, true, false, 1f, 0f, 0f, false)]        // tank empty underground: stuck
    [InlineData(0.12f, true, false, 1f, 0f, 0f, true)]      // runs dry part-way and stops at empty, never below
    [InlineData(100f, false, false, 1f, 0f, 100f, false)]   // in no zone: still
    public void FuelAndMovementFollowTheZone(float fuel, bool underground, bool above, float h, float v, float fuelAfter, bool moves)
    {
        var (rig, player) = Walker(fuel, underground, above);
        rig.Input.SetAxis("Horizontal", h);
        rig.Input.SetAxis("Vertical", v);
        rig.Frames(10);
        // Ten frames at 0.05 spend 0.5, hence 99.5 from a full tank.
        Assert.Equal(fuelAfter, player.Fuel, 3);
        Assert.Equal(moves, player.transform.position != Vector3.Zero);
    }

    [Fact]
    public void ATankThatRunsDryStopsTheWalkUnderground()
    {
        // The tank goes 0.12, 0.07, 0.02, 0. The third frame has less than 0.05 left yet still
        // makes a full step, and the fourth makes none.
        var (rig, player) = Walker(0.12f, true, false);
        rig.Input.SetAxis("Vertical", 1f);
        rig.Frames(3);
        var stopped = player.transform.position;
        rig.Frames(10);
        Assert.Equal(stopped, player.transform.position);
        Assert.Equal(0.1f * 3f, stopped.Z, 3);   // three frames at 5 m/s of 0.02 s
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 8f)]
    public void RunChoosesTheRunningSpeedAndTheCharacterTurnsTowardItsHeading(bool run, float speed)
    {
        var (rig, player) = Walker(100f, false, true);
        rig.Input.SetAxis("Horizontal", 1f);
        rig.Input.SetButton("Run", run);
        rig.Frames(50);
        // Fifty frames last one second, so x equals the speed in metres a second. It only comes
        // out whole because the player moves along the input from the first frame, while the body
        // is still turning.
        Assert.Equal(speed, player.transform.position.X, 2);
        Assert.Equal(90f, player.targetRotation, 3);
        // 450 degrees a second: the quarter turn took 0.2 s and the character faces +x.
        Assert.Equal(1f, Vector3.Dot(player.transform.forward, Vector3.UnitX), 3);
    }

    [Fact]
    public void TheTurnIsLimitedByTheRotationSpeed()
    {
        var (rig, player) = Walker(100f, false, true);
        rig.Input.SetAxis("Horizontal", 1f);
        rig.Frames(5);   // 0.1 s: at most 45 degrees of the 90
        var f = player.transform.forward;
        // Atan2 of x over z measures the heading from +z toward +x, the same sense as
        // targetRotation, where +x is 90.
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 2);
    }

    /// <summary>
    /// The cubes reach 2 m from their centres and the tests set them 10 m apart, so the player
    /// touches one at a time. Apart from place they differ only in name.
    /// </summary>
    private static GameObject ZoneVolume(World world, string name, Vector3 centre)
    {
        var zone = world.Create(name, centre);
        zone.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
        return zone;
    }

    [Fact]
    public void TheZonesTheCharacterWalksIntoSwitchBetweenUndergroundAndAboveGround()
    {
        var (rig, player) = Walker(100f, false, false);
        player.gameObject.AddComponent<SphereCollider>().radius = 0.4f;
        ZoneVolume(rig.World, "AboveGround", new Vector3(0f, 0f, 10f));
        ZoneVolume(rig.World, "Underground", new Vector3(0f, 0f, 20f));
        ZoneVolume(rig.World, "Lobby", new Vector3(0f, 0f, 30f));

        player.transform.position = new Vector3(0f, 0f, 10f);
        rig.Frames(2);
        Assert.True(player.Above_Ground);
        Assert.False(player.Underground);

        player.transform.position = new Vector3(0f, 0f, 20f);
        rig.Frames(2);
        Assert.True(player.Underground);
        Assert.False(player.Above_Ground);

        player.transform.position = new Vector3(0f, 0f, 30f);
        rig.Frames(2);
        // Leaving the underground volume and entering one with another name must both keep the
        // last zone; only the opposite zone clears it.
        Assert.True(player.Underground);

        player.transform.position = new Vector3(0f, 0f, 10f);
        rig.Frames(2);
        Assert.True(player.Above_Ground);
        Assert.False(player.Underground);
    }

    [Fact]
    public void TheCameraEasesTowardThePointOverThePlayerAtItsOwnHeight()
    {
        var (rig, player) = Walker(100f, false, false);
        var cam = rig.World.Create("Camera", new Vector3(0f, 20f, 0f)).AddComponent<GameCamera>();
        player.transform.position = new Vector3(10f, 0f, -5f);
        rig.Frame();
        // No target was assigned, so the camera has to find the player by itself within its first
        // frame.
        Assert.Same(player.transform, cam.target);
        // Fraction 8 × 0.02 = 0.16 of the way.
        Assert.True(Vector3.Distance(new Vector3(1.6f, 20f, -0.8f), cam.transform.position) < 1e-4f, $"{cam.transform.position}");
        Assert.Equal(new Vector3(10f, 20f, -5f), cam.cameraTarget);
        // Each frame leaves 0.84 of the gap, so after 200 more nothing of the 10 m shows at three
        // decimals.
        rig.Frames(200);
        Assert.Equal(10f, cam.transform.position.X, 3);
        Assert.Equal(20f, cam.transform.position.Y, 3);
    }
}
