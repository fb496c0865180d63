/*
 * Checks how MouseBehaviour moves the main camera along after the car it is given, in a headless
 * world that advances 0.02 s per frame. Each test builds a Rig, whose constructor lays out car,
 * ground slab and camera between BeginBuild and EndBuild and then places the pointer. The test
 * moves the car by hand, runs frames through the host and compares the camera's position with the
 * goal at x 0, height 32 and 7 behind the car's z. Speed and bonus come from Drillmovement and
 * Combo components that are switched off and only hold the numbers.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class CameraFollowerTests
{
    /// <summary>
    /// The host's step and the expected distances share this value, so both change together. The
    /// overshoot test also needs one frame's move to cover half a unit.
    /// </summary>
    private const float FrameTime = 0.02f;

    /// <summary>Where the ground lies for a case: under the camera, on another layer, beyond the ray's reach, or nowhere.</summary>
    public enum GroundKind { Ground, OtherLayer, TooFar, None }

    private sealed class Rig
    {
        public Rig(Vector3 vehicleAt, float speed = 10f, float bonus = 1f, GroundKind ground = GroundKind.Ground)
        {
            World = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });
            World.Layers.Define(Layers.Ground, Layers.GroundIndex);
            Host = new HeadlessHost(World, FrameTime, Input);
            var w = World;
            w.BeginBuild();

            Car = w.Create("Vehicle", vehicleAt);
            Car.tag = Tags.Player;
            // Switched off so that the component only supplies vehicle.speed and the tests alone
            // decide where the car is.
            var run = Car.AddComponent<Drillmovement>();
            run.enabled = false;
            run.vehicle = new Vehicle { speed = speed };
            var combo = Car.AddComponent<Combo>();
            combo.enabled = false;
            combo.bonus = bonus;

            if (ground != GroundKind.None)
            {
                // A solid slab, wide enough to stay under the pointer wherever the camera goes.
                var slab = w.Create("Ground", new Vector3(0, ground == GroundKind.TooFar ? -600f : 0f, -500f));
                // Layer 0 gives a slab of the same shape and place that differs from real ground
                // by its layer alone.
                slab.layer = ground == GroundKind.OtherLayer ? 0 : Layers.GroundIndex;
                var box = slab.AddComponent<BoxCollider>();
                box.isTrigger = false;
                box.size = new Vector3(4000, 1, 4000);
            }

            Camera = w.Create("Main Camera");
            Camera.tag = Tags.MainCamera;
            Camera.transform.rotation = Rotations.Euler(90, 180, 0);
            Camera.AddComponent<Camera>();
            Follower = Camera.AddComponent<MouseBehaviour>();
            // Set before EndBuild, because the creation test expects the camera in its place as
            // soon as the constructor returns, with no frame run.
            Follower.car = Car;

            w.EndBuild();
            Input.MoveTo(new Vector2(360, 640));
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        /// <summary>
        /// The initializer runs before the constructor body, which hands this object to the host.
        /// </summary>
        public ScriptedInput Input { get; } = new();
        public GameObject Car { get; }
        public GameObject Camera { get; }
        public MouseBehaviour Follower { get; }
        public Vector3 CameraAt => Camera.transform.position;
    }

    /// <summary>
    /// The car's x and y must not matter: a car at (3, 1, -45.7) puts the camera at (0, 32, -52.7).
    /// No frame runs here, so Reset has to jump to the new place by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, -45.7f)]
    [InlineData(-2f, 5f, -1234.5f)]
    public void Creation_and_reset_put_the_camera_exactly_above_the_vehicle(float x, float y, float z)
    {
        var rig = new Rig(new Vector3(x, y, z));
        Assert.Equal(new Vector3(0, 32, z - 7), rig.CameraAt);

        rig.Car.transform.position = new Vector3(x, y, z - 90f);
        rig.Follower.Reset();
        Assert.Equal(new Vector3(0, 32, z - 97), rig.CameraAt);
        Assert.Empty(rig.Follower.gl);
    }

    /// <summary>
    /// First row: 1 * (10 + 2) * 3 = 36 units a second, so ten frames of 0.02 s cover 7.2 units.
    /// The goal starts 200 units away, far enough that arrival never cuts a move short.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 2f, 36f)]
    [InlineData(10f, 2.5f, 2f, 90f)]
    [InlineData(12f, 1f, 0f, 36f)]
    public void The_camera_closes_in_at_bonus_times_speed_plus_sd_times_three(float speed, float bonus, float sd, float perSecond)
    {
        var rig = new Rig(Vector3.Zero, speed, bonus);
        rig.Follower.sd = sd;
        rig.Car.transform.position = new Vector3(0, 1, -200f);
        var goal = new Vector3(0, 32, -207f);
        float before = Vector3.Distance(rig.CameraAt, goal);

        rig.Host.Frames(10);

        // Two decimals are compared because ten single-precision moves add up small rounding
        // errors.
        Assert.Equal(before - perSecond * FrameTime * 10, Vector3.Distance(rig.CameraAt, goal), 2);
        Assert.Equal(0f, rig.CameraAt.X, 4);
        Assert.Equal(32f, rig.CameraAt.Y, 4);
    }

    /// <summary>
    /// The follower keeps the car's combo meter and run controller it looked up: over frames in which it is
    /// handed another car, a car without a combo meter gains one, and the bonuses and speeds change, each
    /// frame's move must be the plain one worked out from the parts the car has now.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_closing_speed_follows_the_car_given_and_the_parts_it_gains(int seed)
    {
        // The first car has a combo meter from the start; the second gets none until the loop adds
        // one.
        var rig = new Rig(Vector3.Zero, speed: 10f, bonus: 1.5f);
        var random = new Random(seed);
        var first = rig.Car;
        var second = rig.World.Create("Other vehicle", new Vector3(0, 1, -40f));
        var run = second.AddComponent<Drillmovement>();
        run.enabled = false;
        run.vehicle = new Vehicle { speed = 4f };
        var cars = new[] { first, second };
        int switches = 0, gains = 0;

        for (int frame = 0; frame < 200; frame++)
        {
            // Draws 4 to 7 change nothing, and so does a draw whose guard fails, which leaves
            // frames where only the car moves. The order of the random calls fixes what each seed
            // covers.
            switch (random.Next(8))
            {
                case 0:
                    rig.Follower.car = cars[random.Next(2)];
                    switches++;
                    break;
                // Gained while it is followed: the part found missing before must be found now.
                case 1 when rig.Follower.car == second && second.GetComponent<Combo>() is null:
                    var combo = second.AddComponent<Combo>();
                    (combo.enabled, combo.bonus) = (false, 3f);
                    gains++;
                    break;
                case 2 when cars[random.Next(2)].GetComponent<Combo>() is { } meter:
                    meter.bonus = 1f + (float)random.NextDouble() * 2f;
                    break;
                case 3:
                    cars[random.Next(2)].GetComponent<Drillmovement>()!.vehicle.speed = (float)random.NextDouble() * 20f;
                    break;
            }
            var car = rig.Follower.car!;
            car.transform.position += new Vector3(0f, 0f, -(float)random.NextDouble() * 3f);
            // Read before the frame runs, since the expected move starts from here.
            var from = rig.CameraAt;
            float bonus = car.GetComponent<Combo>()?.bonus ?? 1f;
            float speed = car.GetComponent<Drillmovement>()?.vehicle?.speed ?? 0f;
            var to = new Vector3(0f, 32f, car.transform.position.Z - 7f);
            // With bonus 1.5, speed 10 and sd 0 this is 1.5 * 10 * 3 * 0.02 = 0.9 units for the
            // frame.
            float step = bonus * (speed + rig.Follower.sd) * 3f * FrameTime;
            var delta = to - from;
            float distance = delta.Length();
            // Within one step of the goal the camera lands on it exactly; the zero test keeps the
            // division from running on no distance.
            var expected = distance <= step || distance == 0f ? to : from + delta / distance * step;

            rig.Host.Frame();

            // Compared without tolerance, so the follower's arithmetic has to round as the plain
            // formula above does.
            Assert.Equal(expected, rig.CameraAt);
        }
        // Guards the test itself: a seed that rarely switched cars or never added the meter would
        // prove little. The gain can happen just once, as its guard needs a car without a meter.
        Assert.True(switches > 5 && gains == 1, $"{switches} car changes, {gains} combo meters gained");
    }

    /// <summary>
    /// The goal is 0.5 units away, while speed 10 alone is worth 10 * 3 * 0.02 = 0.6 in one frame.
    /// </summary>
    [Fact]
    public void The_camera_stops_on_its_place_rather_than_overshooting()
    {
        var rig = new Rig(Vector3.Zero);
        rig.Car.transform.position = new Vector3(0, 1, -0.5f);

        rig.Host.Frame();

        Assert.Equal(new Vector3(0, 32, -7.5f), rig.CameraAt);
    }

    /// <summary>
    /// The car is 300 units off, so any following would show within 30 frames. The camera keeps the
    /// place it got at creation, which therefore does not depend on ground.
    /// </summary>
    [Theory]
    [InlineData(GroundKind.None)]
    [InlineData(GroundKind.OtherLayer)]
    [InlineData(GroundKind.TooFar)]
    public void Without_ground_under_the_pointer_the_camera_stays(GroundKind ground)
    {
        var rig = new Rig(Vector3.Zero, ground: ground);
        rig.Car.transform.position = new Vector3(0, 1, -300f);

        rig.Host.Frames(30);

        Assert.Equal(new Vector3(0, 32, -7), rig.CameraAt);
    }
}
