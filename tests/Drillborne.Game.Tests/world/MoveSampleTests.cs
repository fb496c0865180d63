/*
 * Steps a small world frame by frame and checks where MoveSample moves and how it faces. Make lays
 * waypoints a and b at the origin, then the chosen end and the mover. The tests run frames or tap,
 * then read the transforms back through mover.paths, whose order is a, b, end.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The test mover: its sideways facing, and the path a press sends it along.</summary>
public class MoveSampleTests
{
    private readonly TestGame _game = new();

    private MoveSample Make(Vector3 end, Vector3 start = default)
    {
        var world = _game.World;
        world.BeginBuild();
        var points = world.Create("points");
        var a = world.Create("a", Vector3.Zero, points.transform);
        var b = world.Create("b", Vector3.Zero, points.transform);
        var e = world.Create("end", end, points.transform);
        var mover = world.Create("mover", start).AddComponent<MoveSample>();
        mover.paths = [a.transform, b.transform, e.transform];
        world.EndBuild();
        return mover;
    }

    [Theory]
    [InlineData(5f, 0f, 90f)]
    [InlineData(-5f, 0f, -90f)]
    [InlineData(5f, 8f, -90f)]   // the end lies left of the mover
    public void It_faces_from_the_components_of_the_look_toward_the_end(float endX, float moverX, float y)
    {
        var end = new Vector3(endX, 2, 6);
        var mover = Make(end, new Vector3(moverX, 0, 0));

        _game.Host.Frames(3);

        var q = Rotations.LookRotation(end);
        // The 90 or -90 goes in as a raw quaternion component, not an angle, and once normalised
        // it outweighs z and w. The look is taken from the end's own position; only the sign of y
        // depends on the mover: an end at 5 seen from 8 gives -90.
        var expected = Quaternion.Normalize(new Quaternion(0, y, q.Z, q.W));
        Assert.True(Rotations.Angle(expected, mover.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Without_a_press_it_stays_put()
    {
        var mover = Make(new Vector3(4, 0, 0), new Vector3(1, 2, 3));
        _game.Host.Frames(30);
        Assert.Equal(new Vector3(1, 2, 3), mover.transform.position);
    }

    [Fact]
    public void A_press_draws_two_waypoints_and_runs_the_path_to_the_end_in_half_a_second()
    {
        // A start height of 30 lies outside the 3 to 9 checked below, so that check also proves
        // the mover joined the path in the frame of the press.
        var mover = Make(new Vector3(4, 9, 0), new Vector3(30, 30, 30));
        _game.Host.Frame();

        _game.Input.Tap(new Vector2(100, 100));
        _game.Host.Frame();

        var a = mover.paths[0].localPosition;
        var b = mover.paths[1].localPosition;
        Assert.Equal((3f, 0f), (a.Y, a.Z));
        Assert.Equal((7f, 0f), (b.Y, b.Z));
        Assert.InRange(a.X, -10f, 9f);
        Assert.InRange(b.X, -10f, 9f);
        Assert.Equal(MathF.Round(a.X), a.X);
        Assert.Equal(MathF.Round(b.X), b.X);
        // On its way, between the first waypoint and the end.
        var p = mover.transform.position;
        Assert.InRange(p.Y, 3f, 9f);

        _game.Host.Seconds(0.6f);
        Assert.Equal(new Vector3(4, 9, 0), mover.transform.position);
    }

    [Fact]
    public void Waypoints_cover_minus_ten_to_nine_over_many_presses()
    {
        var mover = Make(new Vector3(4, 9, 0));
        var seen = new HashSet<float>();
        // Presses come one a frame, well inside the half-second run, so a press must redraw the
        // waypoints mid-run for 800 draws to cover all 20 values.
        for (int i = 0; i < 400; i++)
        {
            _game.Input.Tap(new Vector2(100, 100));
            _game.Host.Frame();
            seen.Add(mover.paths[0].localPosition.X);
            seen.Add(mover.paths[1].localPosition.X);
        }
        Assert.Equal(Enumerable.Range(-10, 20).Select(i => (float)i), seen.Order());
    }
}
