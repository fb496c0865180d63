/*
 * Checks the motions RotateDrill picks from its object's tag: X, Y, Z and XX spin, updown bobs and
 * color pulses a label's alpha. Make builds the tagged object inside a build bracket, and the
 * tests then step frames and compare its transform, its fields or the label with values worked out
 * separately. Host frames last 1/60 s, which the expected steps are built on; the random test
 * passes its own frame lengths to the world instead. The last test loads real scenes and checks
 * which tags they contain.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The tag-chosen motions: spins about the named axis, the bob's reversals, the label's pulse.</summary>
public class RotateDrillTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case starts with its own world
    /// and clock.
    /// </summary>
    private readonly TestGame _game = new();

    /// <summary>
    /// The set callback runs after speed and label are assigned, so it can override them, and
    /// before EndBuild, so it plays the part of values stored in a scene. The component's own
    /// set-up has run by the time Make returns: with a label, A already reads 1.5 whatever set
    /// wrote.
    /// </summary>
    private RotateDrill Make(string tag, float speed = 1f, Vector3 position = default, Action<RotateDrill>? set = null, Text? label = null)
    {
        var world = _game.World;
        world.BeginBuild();
        var go = world.Create("effect", position);
        go.tag = tag;
        var r = go.AddComponent<RotateDrill>();
        r.speed = speed;
        r.t = label;
        set?.Invoke(r);
        world.EndBuild();
        return r;
    }

    [Theory]
    // tag, speed, axis, degrees a second
    [InlineData("Z", 1f, 2, 70f)]
    [InlineData("Y", 1f, 1, 70f)]
    [InlineData("X", 1f, 0, 70f)]
    [InlineData("XX", 1f, 2, 1750f)]
    [InlineData("Y", 0.5f, 1, 35f)]
    [InlineData("XX", 0.02f, 2, 35f)]
    public void A_spin_tag_turns_about_its_local_axis_at_its_rate(string tag, float speed, int axis, float degreesPerSecond)
    {
        var r = Make(tag, speed);
        // Tilted first, so that a turn about a world axis instead of the local one shows.
        var tilt = Rotations.Euler(30, 40, 0);
        r.transform.localRotation = tilt;

        _game.Host.Frame();

        // One frame's share of the rate: 70 gives about 1.17 degrees and 1750 about 29.2.
        float angle = degreesPerSecond / 60f;
        var local = new Vector3(axis == 0 ? angle : 0, axis == 1 ? angle : 0, axis == 2 ? angle : 0);
        // The turn stands on the right of the product, so it applies in the object's own axes;
        // swapped, it would turn about the world's.
        var expected = tilt * Rotations.Euler(local);
        Assert.True(Rotations.Angle(expected, r.transform.localRotation) < 0.01f,
            $"{tag}: {Rotations.Angle(expected, r.transform.localRotation)} degrees off");
        Assert.Equal(Vector3.Zero, r.transform.position);
    }

    /// <summary>
    /// A spin keeps its last turn while the frame's angles stand: over frames of random lengths, speeds and
    /// spin tags (now and then the same again), the spun object must be, to the bit, a twin turned by
    /// <see cref="Transform.Rotate"/> with the same angles each frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kept_spin_turns_as_rotate_does_through_changing_frames_and_speeds(int seed)
    {
        var r = Make("XX");
        var twin = _game.World.Create("twin");
        var random = new Random(seed);
        var start = Rotations.Euler(30, 40, 10);
        r.transform.localRotation = start;
        twin.transform.localRotation = start;
        string[] tags = { "X", "Y", "Z", "XX" };
        // 1/60 is listed twice so that equal frames often follow one another and the kept turn is
        // really reused, while the other lengths force it to be worked out again.
        float[] lengths = { 1f / 60f, 1f / 60f, 1f / 30f, 0.0123f };

        for (int k = 0; k < 300; k++)
        {
            if (random.Next(5) == 0) r.speed = random.Next(2) == 0 ? 1f : (float)random.NextDouble() * 3f;
            if (random.Next(7) == 0) r.gameObject.tag = tags[random.Next(tags.Length)];
            _game.World.Frame(lengths[random.Next(lengths.Length)]);

            // Read after the frame, so the twin uses the very delta time and speed the component
            // used. The products below also keep one order, rate by speed by time, because another
            // order could round differently and break the exact comparison.
            float dt = _game.World.Time.deltaTime, speed = r.speed;
            twin.transform.Rotate(r.gameObject.tag switch
            {
                "X" => new Vector3(70f * speed * dt, 0, 0),
                "Y" => new Vector3(0, 70f * speed * dt, 0),
                "Z" => new Vector3(0, 0, 70f * speed * dt),
                _ => new Vector3(0, 0, 1750f * speed * dt),
            });
            Assert.Equal(twin.transform.localRotation, r.transform.localRotation);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Untagged")]
    [InlineData("z")]
    [InlineData("UPDOWN")]
    public void Any_other_tag_leaves_the_object_alone(string tag)
    {
        // The cases "z" and "UPDOWN" show that the match is case-sensitive. Half a second of even
        // the slower spin would turn the object 35 degrees.
        var r = Make(tag, position: new Vector3(1, 2, 3));
        r.transform.localRotation = Rotations.Euler(10, 20, 30);

        _game.Host.Frames(30);

        Assert.Equal(new Vector3(1, 2, 3), r.transform.position);
        Assert.Equal(Rotations.Euler(10, 20, 30), r.transform.localRotation);
    }

    [Fact]
    public void Updown_bobs_between_a_tenth_and_dis_away_from_its_rest_height()
    {
        var r = Make("updown", speed: 2f, position: new Vector3(0, 0.5f, 0), set: d => { d.start_y = 0f; d.dis = 1f; });
        float low = float.MaxValue, high = float.MinValue;
        int reversals = 0;
        float lastDir = r.dir;
        for (int i = 0; i < 600; i++)
        {
            _game.Host.Frame();
            float y = r.transform.localPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            // A change of dir is counted as one turn; at 0.45 s a stretch, ten seconds hold about
            // 22.
            if (r.dir != lastDir) { reversals++; lastDir = r.dir; }
        }
        // Ten seconds at 2 units a second over a 0.9-unit stretch: a turn every 0.45 seconds.
        Assert.InRange(reversals, 20, 24);
        // The bob may pass a limit by one frame's step before it turns, here 2/60 or about 0.033.
        // The upper check also demands that it really reaches 1, not merely stays below it.
        Assert.InRange(low, 0.1f - 2f / 60f, 0.1f + 2f / 60f);
        Assert.InRange(high, 1f - 0.001f, 1f + 2f / 60f);
    }

    [Fact]
    public void Updown_moves_along_its_own_up_axis()
    {
        var r = Make("updown", position: new Vector3(0, 0.5f, 0), set: d => { d.start_y = 0f; d.dis = 1f; });
        r.transform.localRotation = Rotations.Euler(0, 0, 90);

        _game.Host.Frame();

        // Turned a quarter about z, its up is world −x.
        Assert.Equal(-1f / 60f, r.transform.position.X, 4);
        Assert.Equal(0.5f, r.transform.position.Y, 4);
    }

    [Fact]
    public void Updown_started_within_a_tenth_of_its_rest_height_reverses_every_frame_and_stays()
    {
        // The lower turning point is 0.2 + 0.1 = 0.3, and the object starts beneath it at 0.25. A
        // step is only about 0.017, too short to climb out before dir flips again, so the
        // condition holds in each frame and the steps cancel.
        var r = Make("updown", position: new Vector3(0, 0.25f, 0), set: d => { d.start_y = 0.2f; d.dis = 1f; });
        var dirs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _game.Host.Frame();
            dirs.Add(r.dir);
            // A step and a half leaves room for one step either way but not for two in the same
            // direction, so any drift fails.
            Assert.InRange(r.transform.localPosition.Y, 0.25f - 1.5f / 60f, 0.25f + 1.5f / 60f);
        }
        Assert.Equal(new[] { -1f, 1f, -1f, 1f, -1f, 1f }, dirs);
    }

    [Fact]
    public void A_label_takes_the_pulse_values_and_its_colour_at_creation()
    {
        var label = new GameObjectLabel(_game.World, new Colour(0.2f, 0.4f, 0.6f, 0.9f));
        var r = Make("color", label: label.Text, set: d => { d.A = 9f; d.start_y = 5f; d.dis = 7f; });

        // With a label these fields hold the pulse instead of the bob: A is the rate, start_y the
        // faintest alpha and dis the offset added to the sine. The 9, 5 and 7 set above must be
        // overwritten.
        Assert.Equal(1.5f, r.A);
        Assert.Equal(0.2f, r.start_y);
        Assert.Equal(1.2f, r.dis);
        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0.9f), r.c);
    }

    [Fact]
    public void Without_a_label_the_scene_values_stay()
    {
        var r = Make("updown", set: d => { d.A = 9f; d.start_y = 5f; d.dis = 7f; });
        Assert.Equal((9f, 5f, 7f), (r.A, r.start_y, r.dis));
    }

    [Fact]
    public void The_pulse_is_opaque_at_the_start_and_never_fainter_than_a_fifth()
    {
        var label = new GameObjectLabel(_game.World, new Colour(0.2f, 0.4f, 0.6f, 1f));
        Make("color", label: label.Text);
        _game.Host.Frame();
        Assert.True(label.Text.color.A >= 1f, $"alpha {label.Text.color.A} at the start");

        float low = float.MaxValue, high = float.MinValue;
        // Two full periods of 2π / 1.5 seconds.
        for (int i = 0; i < 2 * 252; i++)
        {
            _game.Host.Frame();
            var c = label.Text.color;
            Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
            // The sine swings between -1 and 1, so alpha runs from 0.2 to 2.2; the floor meets the
            // trough exactly, and values above 1 are stored unclamped.
            float expected = MathF.Max(MathF.Sin(1.5f * _game.World.Time.time) + 1.2f, 0.2f);
            Assert.Equal(expected, c.A, 4);
            low = MathF.Min(low, c.A);
            high = MathF.Max(high, c.A);
        }
        // The phase moves 0.025 radians a frame, so some sample falls within 0.0125 of the trough,
        // where the sine is off by less than 0.0001.
        Assert.Equal(0.2f, low, 3);
        Assert.Equal(2.2f, high, 2);
    }

    [Theory]
    [InlineData(Scenes.UiScene.Name, new[] { "XX", "Y", "color", "updown" })]
    [InlineData(Scenes.DeformtestScene.Name, new[] { "XX", "Y", "color" })]
    public void The_scenes_spin_their_drill_heads_and_rotors_and_pulse_a_label(string scene, string[] tags)
    {
        // Past the first start, which goes straight into the tutorial run.
        _game.Store.SetInt(PrefKeys.firstPlayThrough, 1);
        _game.Start(scene);
        Assert.Equal(scene, _game.World.Scenes.ActiveScene);
        var shown = _game.World.FindAll<RotateDrill>().Select(r => r.gameObject.tag).ToHashSet();
        var all = _game.World.FindAll<RotateDrill>(includeInactive: true).Select(r => r.gameObject.tag).ToHashSet();
        // Both sides are sorted, and the tags were gathered into a set, so neither order nor the
        // number of parts sharing a tag matters. Inactive objects count here, but not in shown.
        Assert.Equal(tags.Order(), all.Order());
        // The fitted model's drill head and rotor turn from the start.
        Assert.Contains("XX", shown);
        Assert.Contains("Y", shown);
        // Every pulsing label has its label, so it does pulse.
        Assert.All(_game.World.FindAll<RotateDrill>(includeInactive: true).Where(r => r.gameObject.tag == "color"), r => Assert.NotNull(r.t));
    }

    /// <summary>A text widget on an object of its own.</summary>
    private sealed class GameObjectLabel
    {
        /// <summary>
        /// The colour has to be in place before Make is called, since RotateDrill copies it into c
        /// while it is being built.
        /// </summary>
        public GameObjectLabel(World world, Colour colour)
        {
            Text = world.Create("label").AddComponent<Text>();
            Text.color = colour;
        }

        public Text Text { get; }
    }
}
