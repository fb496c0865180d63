/*
 * Checks how World.Tweens moves objects: when a move arrives, where it is on the way, which clock
 * it follows and how it ends. Each test starts a move on a rig's object, runs a counted number of
 * frames and reads the object's position, so the expected numbers come from frames × frame time
 * against the duration. A rig made without a frame time is counted on to run at 1/60 s per frame,
 * which makes 30 frames half a second. Positions on the way are compared with a tolerance, while
 * arrivals are mostly compared exactly.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Moves of objects over time.</summary>
public sealed class TweenTests
{
    /// <summary>
    /// Compares by straight distance, which leaves room for the rounding that builds up when frame
    /// times are added.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The frame count is duration / (frameTime × scale): 1 s at half speed and 1/60 s per frame
    /// takes 120 frames. Sums such as 600 × 1/60 may round to just under the duration, and the move
    /// must still arrive in that very frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 1f, 30)]
    [InlineData(1f / 60f, 1f, 0.5f, 120)]
    [InlineData(1f / 60f, 2f, 1f, 120)]
    [InlineData(1f / 60f, 10f, 1f, 600)]
    [InlineData(0.05f, 0.3f, 1f, 6)]
    [InlineData(0.02f, 0.1f, 1f, 5)]
    public void MoveToArrivesWhenTheDurationHasPassedInGameTime(float frameTime, float duration, float scale, int frames)
    {
        var rig = new Rig(frameTime);
        rig.Time.timeScale = scale;
        var box = rig.Object("box", new Vector3(1, 1, 1)).transform;
        var target = new Vector3(4, -2, 9);
        var tween = rig.World.Tweens.MoveTo(box, target, duration);

        // One frame short of the duration the tween must still be running and the box still away
        // from its target, so an early arrival fails as well.
        rig.Host.Frames(frames - 1);
        Assert.True(tween.IsRunning);
        Assert.True(Vector3.Distance(box.position, target) > 1e-3f);

        rig.Host.Frame();
        // Compared exactly: the last frame has to put the box on the target itself, not on a
        // rounded point close to it.
        Assert.Equal(target, box.position);
        Assert.False(tween.IsRunning);
        // A finished tween must also leave the list of live ones.
        Assert.Equal(0, rig.World.Tweens.Count);
    }

    [Fact]
    public void ALinearMoveIsHalfwayAtHalfTime()
    {
        var rig = new Rig();
        var box = rig.Object("box").transform;
        rig.World.Tweens.MoveTo(box, new Vector3(10, 0, 0), 1f);
        rig.Host.Frames(30);
        Near(new Vector3(5, 0, 0), box.position);
    }

    [Fact]
    public void AnEasedMoveFollowsItsCurve()
    {
        var rig = new Rig();
        var box = rig.Object("box").transform;
        rig.World.Tweens.MoveTo(box, new Vector3(10, 0, 0), 1f, Ease.OutQuad);
        rig.Host.Frames(30);
        // OutQuad is 1 - (1 - t)², which is 0.75 at t = 0.5, so the box is at 7.5 where a linear
        // move would be at 5.
        Near(new Vector3(7.5f, 0, 0), box.position);
    }

    /// <summary>
    /// Both moves last 0.5 s, which is 30 frames. The menu's counts real frame time and arrives;
    /// the other gets no game time and stays at its start.
    /// </summary>
    [Fact]
    public void AnUnscaledMoveIgnoresAStoppedClock()
    {
        var rig = new Rig();
        rig.Time.timeScale = 0f;
        var menu = rig.Object("menu").transform;
        var world = rig.Object("world").transform;
        rig.World.Tweens.MoveTo(menu, new Vector3(0, 5, 0), 0.5f, unscaledTime: true);
        rig.World.Tweens.MoveTo(world, new Vector3(0, 5, 0), 0.5f);

        rig.Host.Frames(30);

        Assert.Equal(new Vector3(0, 5, 0), menu.position);
        Assert.Equal(Vector3.Zero, world.position);
    }

    /// <summary>
    /// The box starts at the origin, so the path has three legs of 10 units in 3 s: one leg per
    /// second, or 20 frames of 0.05 s.
    /// </summary>
    [Fact]
    public void APathIsFollowedPointByPointAtAnEvenSpeed()
    {
        var rig = new Rig(frameTime: 0.05f);
        var box = rig.Object("box").transform;
        var path = new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0) };
        rig.World.Tweens.MovePath(box, path, 3f);
        var trail = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Frame();
            trail.Add(box.position);
        }

        // Entry i is the position after i + 1 frames. Entry 9 is 0.5 s in, halfway along the first
        // leg, and entry 49 is 2.5 s in, halfway along the last.
        Near(new Vector3(5, 0, 0), trail[9]);
        Near(new Vector3(10, 0, 0), trail[19]);
        Near(new Vector3(10, 5, 0), trail[29]);
        Near(new Vector3(5, 10, 0), trail[49]);
        Assert.Equal(new Vector3(0, 10, 0), trail[^1]);
        // The legs come in order: no height before reaching the first corner, then no going back in x.
        Assert.All(trail.TakeWhile(p => p.X < 9.999f), p => Assert.Equal(0f, p.Y, 4));
        // The limit of 9.999 lets a corner reached with a little rounding count as reached. From
        // there on the height must stay at 10 to four decimals.
        Assert.All(trail.SkipWhile(p => p.Y < 9.999f), p => Assert.Equal(10f, p.Y, 4));
    }

    /// <summary>
    /// The path ends where it began, so the end position alone would also fit a box that never
    /// moved. The way is 8 units in 2 s, which puts the turning point at frame 10, and the highest
    /// point seen must be 4.
    /// </summary>
    [Fact]
    public void APathThatDoublesBackVisitsItsTurningPoint()
    {
        var rig = new Rig(frameTime: 0.1f);
        var box = rig.Object("box").transform;
        rig.World.Tweens.MovePath(box, new[] { new Vector3(0, 4, 0), Vector3.Zero }, 2f);
        float highest = 0f;
        for (int i = 0; i < 20; i++) { rig.Host.Frame(); highest = MathF.Max(highest, box.position.Y); }
        Assert.Equal(4f, highest, 3);
        Assert.Equal(Vector3.Zero, box.position);
    }

    [Fact]
    public void ADestroyedObjectEndsItsTween()
    {
        var rig = new Rig();
        var box = rig.Object("box").transform;
        var tween = rig.World.Tweens.MoveTo(box, new Vector3(10, 0, 0), 1f);
        rig.Host.Frames(15);
        rig.World.Destroy(box.gameObject);
        var at = box.position;
        // More than enough frames to finish the move, so a tween that lived on would show in the
        // position or in the error log.
        rig.Host.Frames(60);

        Assert.False(tween.IsRunning);
        Assert.Equal(0, rig.World.Tweens.Count);
        Assert.Equal(at, box.position);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// Covers both ways to stop: through the handle of one tween, and for an object with two tweens
    /// running on it at once. The 60 frames after that would finish any move still alive.
    /// </summary>
    [Fact]
    public void AStoppedTweenLeavesTheObjectWhereItIs()
    {
        var rig = new Rig();
        var a = rig.Object("a").transform;
        var b = rig.Object("b").transform;
        var ta = rig.World.Tweens.MoveTo(a, new Vector3(10, 0, 0), 1f);
        rig.World.Tweens.MoveTo(b, new Vector3(10, 0, 0), 1f);
        rig.World.Tweens.MoveTo(b, new Vector3(0, 10, 0), 1f);
        rig.Host.Frames(30);
        ta.Stop();
        rig.World.Tweens.StopAll(b);
        var atA = a.position;
        var atB = b.position;
        rig.Host.Frames(60);
        Assert.Equal(atA, a.position);
        Assert.Equal(atB, b.position);
    }

    [Fact]
    public void AZeroDurationMoveArrivesAtOnce()
    {
        var rig = new Rig();
        var box = rig.Object("box").transform;
        rig.World.Tweens.MoveTo(box, new Vector3(3, 3, 3), 0f);
        // No frame has run, so the call to MoveTo itself must have placed the box.
        Assert.Equal(new Vector3(3, 3, 3), box.position);
    }

    [Fact]
    public void AnEmptyPathIsRefused()
    {
        var rig = new Rig();
        // The exception has to come from the call that starts the move, not from a later frame.
        Assert.Throws<ArgumentException>(() => rig.World.Tweens.MovePath(rig.Object("box").transform, Array.Empty<Vector3>(), 1f));
    }
}
