/*
 * Checks how a world turns frame time into whole physics steps of 0.02 s, and what its clocks read
 * meanwhile. A test builds a rig, drives it through its host or straight through the world's frame
 * call, then compares step counts or clock values. Tests that count steps use a small helper whose
 * probe tallies steps and files one entry per frame. Frame time left over after the whole steps
 * carries into the next frame, so the expected counts depend on how many frames ran before.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The fixed-step accumulator and the world's clocks.</summary>
public sealed class FixedStepTests
{
    /// <summary>A world with one behaviour that counts the physics steps taken in each frame.</summary>
    private sealed class StepCounter
    {
        public StepCounter(float frameTime)
        {
            Rig = new Rig(frameTime);
            Rig.LoadScene("s", _ =>
            {
                var p = Rig.Probe("counter");
                p.onStep = q => q.counter++;
                // The frame callback comes after that frame's steps, so the tally it stores and
                // resets belongs to this frame alone. A frame without steps still adds a 0.
                p.onFrame = q => { PerFrame.Add(q.counter); q.counter = 0; };
            });
        }

        public Rig Rig { get; }
        public List<int> PerFrame { get; } = new();
    }

    /// <summary>
    /// Each count is frames × frame time ÷ 0.02: six frames of 1/60 s make 0.1 s, hence 5 steps.
    /// The totals land exactly on a step boundary, so a step lost or gained to float rounding fails
    /// the case.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 60f, 600, 500)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.05f, 40, 100)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.01f, 100, 50)]
    [InlineData(0.1f, 10, 50)]
    public void StepsAreWholeFixedStepsOfTheAccumulatedFrameTime(float frameTime, int frames, int steps)
    {
        var c = new StepCounter(frameTime);
        c.Rig.Host.Frames(frames);
        Assert.Equal(steps, c.PerFrame.Sum());
        Assert.Equal(steps, c.Rig.Time.physicsStepCount);
    }

    [Fact]
    public void FramesOfFiftyMillisecondsTakeTwoAndThreeStepsInTurn()
    {
        // The first 0.05 s holds two steps and leaves 0.01 s; the second frame then has 0.06 s,
        // exactly three steps, and the pattern starts over.
        var c = new StepCounter(0.05f);
        c.Rig.Host.Frames(8);
        Assert.Equal(new[] { 2, 3, 2, 3, 2, 3, 2, 3 }, c.PerFrame);
    }

    [Fact]
    public void FramesOfASixtiethTakeFiveStepsInEverySixFrames()
    {
        // One frame of about 0.0167 s is shorter than a step, so the first takes none. The second
        // reaches 0.0333 s and takes one, and the remainder shrinks until the sixth frame uses it
        // up.
        var c = new StepCounter(1f / 60f);
        c.Rig.Host.Frames(12);
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 }, c.PerFrame);
    }

    [Fact]
    public void TimeScaleZeroTakesNoStepsAndStopsGameTime()
    {
        var c = new StepCounter(1f / 60f);
        c.Rig.Host.Frames(6);
        float before = c.Rig.Time.time;
        c.Rig.Time.timeScale = 0f;
        // Drops the counts of the six warm-up frames, which took five steps, so that the zero
        // check below covers only the paused ones.
        c.PerFrame.Clear();

        c.Rig.Host.Frames(60);

        Assert.All(c.PerFrame, n => Assert.Equal(0, n));
        Assert.Equal(before, c.Rig.Time.time);
        Assert.Equal(0f, c.Rig.Time.deltaTime);
        // Unscaled time keeps running while paused: 66 frames of 1/60 s come to 1.1 s.
        Assert.True(c.Rig.Time.unscaledTime > 1f);
    }

    [Fact]
    public void HalfTimeScaleTakesHalfTheSteps()
    {
        // Each frame adds 0.02 × 0.5 = 0.01 s of game time, so a step falls due every second
        // frame.
        var c = new StepCounter(0.02f);
        c.Rig.Time.timeScale = 0.5f;
        c.Rig.Host.Frames(100);
        Assert.Equal(50, c.PerFrame.Sum());
    }

    [Fact]
    public void ALongFrameRunsAtMostTheCapAndDropsTheBacklog()
    {
        var c = new StepCounter(1f / 60f);
        // Six frames end on a whole step, leaving practically no remainder to blur the counts that
        // follow.
        c.Rig.Host.Frames(6);
        c.PerFrame.Clear();

        // Goes straight to the world, since the host would pass its own 1/60 s. One second would
        // hold 50 steps if nothing limited them.
        c.Rig.World.Frame(1f);
        Assert.Equal(World.MaxPhysicsStepsPerFrame, c.PerFrame.Single());

        // The next ordinary frames catch up nothing: at most one step each, as before the slow frame.
        c.Rig.Host.Frames(6);
        Assert.All(c.PerFrame.Skip(1), n => Assert.InRange(n, 0, 1));
        // The six ordinary frames add 0.1 s, which is 5 steps. Any backlog kept from the long
        // frame would raise this sum.
        Assert.Equal(World.MaxPhysicsStepsPerFrame + 5, c.PerFrame.Sum());
    }

    [Fact]
    public void ALongFrameAdvancesGameTimeOnlyByTheCappedDelta()
    {
        var rig = new Rig();
        rig.World.Frame(1f);
        float cap = World.MaxPhysicsStepsPerFrame * rig.Time.fixedDeltaTime;
        Assert.Equal(cap, rig.Time.deltaTime, 5);
        Assert.Equal(cap, rig.Time.time, 5);
        Assert.Equal(1f, rig.Time.unscaledTime, 5);
    }

    [Fact]
    public void InsideAStepTheClockIsTheStepsAndInTheFrameItIsTheFrames()
    {
        var rig = new Rig(frameTime: 0.05f);
        var stepTimes = new List<(float Delta, float Time, bool Inside)>();
        var frameTimes = new List<(float Delta, float Time, bool Inside)>();
        rig.LoadScene("s", _ =>
        {
            var p = rig.Probe("clock");
            p.onStep = q => stepTimes.Add((rig.Time.deltaTime, rig.Time.time, rig.Time.inPhysicsStep));
            p.onFrame = q => frameTimes.Add((rig.Time.deltaTime, rig.Time.time, rig.Time.inPhysicsStep));
        });
        // Two frames make 0.1 s: steps at 0.02 and 0.04 in the first, then 0.06, 0.08 and 0.1 in
        // the second. The frame callbacks must see 0.05 and 0.1, so the frame's clock has to be
        // put back after the steps.
        rig.Host.Frames(2);

        Assert.Equal(5, stepTimes.Count);
        for (int i = 0; i < stepTimes.Count; i++)
        {
            Assert.Equal(0.02f, stepTimes[i].Delta, 6);
            Assert.Equal(0.02f * (i + 1), stepTimes[i].Time, 5);
            Assert.True(stepTimes[i].Inside);
        }
        Assert.Equal(new[] { 0.05f, 0.1f }, frameTimes.Select(f => MathF.Round(f.Time, 5)));
        Assert.All(frameTimes, f => { Assert.Equal(0.05f, f.Delta, 6); Assert.False(f.Inside); });
    }

    /// <summary>
    /// At scale 2, 30 frames are 0.5 s unscaled and 1 s of game time; at scale 0 game time stays at
    /// 0 while the other clocks reach 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 1f, 1f, 1f)]
    [InlineData(0.5f, 60, 0.5f, 1f, 1f)]
    [InlineData(2f, 30, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 60, 0f, 1f, 1f)]
    public void GameTimeFollowsTheScaleAndTheOtherClocksDoNot(float scale, int frames, float game, float unscaled, float real)
    {
        var rig = new Rig();
        rig.Time.timeScale = scale;
        rig.Host.Frames(frames);
        Assert.Equal(game, rig.Time.time, 4);
        Assert.Equal(unscaled, rig.Time.unscaledTime, 4);
        Assert.Equal(real, rig.Time.realtimeSinceStartup, 4);
        Assert.Equal(frames, rig.Time.frameCount);
    }

    [Fact]
    public void RealTimeFollowsTheHostClockWhenItDiffersFromTheFrameTime()
    {
        var rig = new Rig();
        // The second argument moves only the real-time clock: ten frames give 0.2 s unscaled but
        // 0.3 s real.
        for (int i = 0; i < 10; i++) rig.World.Frame(0.02f, 0.03f);
        Assert.Equal(0.2f, rig.Time.unscaledTime, 4);
        Assert.Equal(0.3f, rig.Time.realtimeSinceStartup, 4);
    }
}
