/*
 * Checks when sequences start, resume and stop by running a known number of frames and reading a
 * journal that the sequence bodies write to. WaitThen records the frame in which a single wait
 * ended, and Forever leaves one tick per resume, so tests can count or order the resumes. The
 * frame count is 0 when Setup returns, so during the n-th frame a test runs it reads n. Several
 * tests clear the journal partway through, so that lines written before the step under test do not
 * count.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Timed sequences: how they start, wait, resume and end.</summary>
public sealed class SequenceTests
{
    /// <summary>
    /// The probe is created by the scene's load callback, so the owner is set by the time LoadScene
    /// returns and the tuple is built.
    /// </summary>
    private static (Rig Rig, Probe Owner) Setup(float frameTime = 1f / 60f)
    {
        var rig = new Rig(frameTime);
        Probe owner = null!;
        rig.LoadScene("s", _ => owner = rig.Probe("owner"));
        return (rig, owner);
    }

    /// <summary>Writes "label.begin", waits, then writes "label.end" with the frame it resumed in.</summary>
    private static IEnumerable<object?> WaitThen(Rig rig, string label, object? wait)
    {
        // An iterator body does nothing until it is advanced, so this line proves that the runner
        // has started the sequence.
        rig.Journal.Add($"{label}.begin");
        yield return wait;
        rig.Journal.Add($"{label}.end@{rig.Time.frameCount}");
    }

    /// <summary>
    /// Waits before its first line, so starting it writes nothing and the number of ticks equals
    /// the number of frames in which it was resumed.
    /// </summary>
    private static IEnumerable<object?> Forever(Rig rig, string label)
    {
        for (int i = 1; ; i++)
        {
            yield return null;
            rig.Journal.Add($"{label}.tick");
        }
    }

    /// <summary>
    /// Single throws unless exactly one end line exists, so a wait that did not finish, or finished
    /// twice, fails here. The 5 skips ".end@": for label "w", "w.end@60" is cut at index 6, leaving
    /// "60".
    /// </summary>
    private static int ResumedInFrame(Rig rig, string label)
    {
        var end = rig.Journal.Lines.Single(l => l.StartsWith(label + ".end@", StringComparison.Ordinal));
        return int.Parse(end[(label.Length + 5)..]);
    }

    [Fact]
    public void ASequenceRunsAtOnceUpToItsFirstWait()
    {
        var (rig, owner) = Setup();
        // No frame follows, so the begin line can only come from Run itself, and the missing end
        // line shows that the body stopped at the wait.
        owner.Run(WaitThen(rig, "s", Waits.NextFrame));
        Assert.Equal(new[] { "s.begin" }, rig.Journal.Lines.Where(l => l.StartsWith("s.")));
    }

    [Fact]
    public void ASequenceWithoutWaitsEndsInsideStart()
    {
        var (rig, owner) = Setup();
        var seq = owner.Run(Once(rig));
        Assert.False(seq.IsRunning);
        Assert.Contains("once", rig.Journal.Lines);

        static IEnumerable<object?> Once(Rig rig) { rig.Journal.Add("once"); yield break; }
    }

    /// <summary>
    /// The expected count is seconds / (frame time × scale), rounded up to a whole frame. For 0.3 s
    /// at 0.05 and half speed that is 12; 0.25 s at 0.1 is 2.5 and so ends in frame 3. The 0.7 s
    /// row must give 7, not 8, even though adding up 0.1 is inexact in floating point.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 1f, 120)]
    [InlineData(1f / 60f, 2f, 1f, 30)]
    [InlineData(1f / 60f, 1f, 0.5f, 30)]
    [InlineData(0.05f, 1f, 0.3f, 6)]
    [InlineData(0.05f, 0.5f, 0.3f, 12)]
    [InlineData(0.02f, 1f, 0.1f, 5)]
    [InlineData(0.1f, 1f, 0.7f, 7)]
    [InlineData(0.1f, 1f, 0.25f, 3)]
    public void SecondsWaitFollowsGameTime(float frameTime, float scale, float seconds, int frames)
    {
        var (rig, owner) = Setup(frameTime);
        rig.Time.timeScale = scale;
        owner.Run(WaitThen(rig, "w", Waits.Seconds(seconds)));

        // Two spare frames let a wait that ends late show up as a wrong frame number rather than
        // as a missing line.
        rig.Host.Frames(frames + 2);
        Assert.Equal(frames, ResumedInFrame(rig, "w"));
    }

    [Fact]
    public void SecondsWaitStandsStillAtTimeScaleZero()
    {
        var (rig, owner) = Setup();
        rig.Time.timeScale = 0f;
        owner.Run(WaitThen(rig, "w", Waits.Seconds(0.1f)));
        rig.Host.Frames(600);
        Assert.DoesNotContain(rig.Journal.Lines, l => l.StartsWith("w.end"));

        // None of the 600 frozen frames may count towards the wait. The full 0.1 s is still owed,
        // which is 6 frames at 1/60, so it ends in frame 606.
        rig.Time.timeScale = 1f;
        rig.Host.Frames(6);
        Assert.Equal(606, ResumedInFrame(rig, "w"));
    }

    /// <summary>
    /// The frame count is seconds / frame time whatever the scale, including 0, where game time
    /// stands still.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 1f, 60)]
    [InlineData(1f / 60f, 0f, 1f, 60)]
    [InlineData(1f / 60f, 3f, 0.5f, 30)]
    [InlineData(0.05f, 0.25f, 0.3f, 6)]
    public void RealSecondsWaitIgnoresTheTimeScale(float frameTime, float scale, float seconds, int frames)
    {
        var (rig, owner) = Setup(frameTime);
        rig.Time.timeScale = scale;
        owner.Run(WaitThen(rig, "w", Waits.RealSeconds(seconds)));

        rig.Host.Frames(frames + 2);
        Assert.Equal(frames, ResumedInFrame(rig, "w"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NextFrameAndNullResumeInTheFollowingFrame(bool useNull)
    {
        var (rig, owner) = Setup();
        rig.Host.Frames(3);
        long started = 0;
        // Starts the sequence from inside a frame, the case where it could wrongly be resumed
        // again before that frame ends. The handler runs in later frames too, so a nonzero start
        // frame serves as the mark that it has already run; here that is frame 4, and the sequence
        // must resume in frame 5.
        owner.onFrame = p =>
        {
            if (started != 0) return;
            started = rig.Time.frameCount;
            p.Run(WaitThen(rig, "w", useNull ? null : Waits.NextFrame));
        };
        rig.Host.Frames(3);
        Assert.Equal(started + 1, ResumedInFrame(rig, "w"));
    }

    [Fact]
    public async Task TaskWaitResumesOnTheMainLoopAfterTheTaskCompletesElsewhere()
    {
        var (rig, owner) = Setup();
        var tcs = new TaskCompletionSource<int>();
        int resumedOn = -1;
        long resumedInFrame = -1;
        owner.Run(Body());

        rig.Host.Frames(20);
        Assert.Equal(-1, resumedOn);

        // The task completes on a pool thread. The body must not continue there, so nothing has
        // resumed even once the completion has returned.
        await Task.Run(() => tcs.SetResult(42));
        Assert.Equal(-1, resumedOn);

        // Whichever thread runs the frames is the main loop; the sequence must continue there, in the frame.
        int loopThread = Environment.CurrentManagedThreadId;
        rig.Host.Frame();
        Assert.Equal(loopThread, resumedOn);
        Assert.Equal(21, resumedInFrame);

        IEnumerable<object?> Body()
        {
            yield return Waits.ForTask(tcs.Task);
            resumedOn = Environment.CurrentManagedThreadId;
            // The -2 makes a wrong task result fail the frame check, so one assertion covers both
            // the value and the timing.
            resumedInFrame = tcs.Task.Result == 42 ? rig.Time.frameCount : -2;
        }
    }

    [Fact]
    public void UntilWaitResumesInTheFrameTheConditionHolds()
    {
        var (rig, owner) = Setup();
        bool open = false;
        owner.Run(WaitThen(rig, "w", Waits.Until(() => open)));
        rig.Host.Frames(5);
        // Set between frames 5 and 6, so the wait must notice it in frame 6 itself, with no extra
        // frame of delay.
        open = true;
        rig.Host.Frame();
        Assert.Equal(6, ResumedInFrame(rig, "w"));
    }

    [Fact]
    public void SequencesAdvanceInTheOrderTheyWereStarted()
    {
        var (rig, owner) = Setup();
        var other = rig.Probe("other");
        // The probe created later starts first, and the two owners alternate. Ordering by owner,
        // or by when the owners were created, would therefore give a different list.
        other.Run(Forever(rig, "first"));
        owner.Run(Forever(rig, "second"));
        other.Run(Forever(rig, "third"));
        rig.Host.Frames(2);
        Assert.Equal(new[] { "first", "second", "third", "first", "second", "third" }, rig.Journal.Who("tick"));
    }

    [Fact]
    public void StopSequenceStopsOnlyThatSequence()
    {
        var (rig, owner) = Setup();
        var a = owner.Run(Forever(rig, "a"));
        owner.Run(Forever(rig, "b"));
        rig.Host.Frame();
        owner.StopSequence(a);
        // Drops the ticks both sequences wrote in the first frame, leaving just what happens after
        // the stop.
        rig.Journal.Clear();

        rig.Host.Frames(3);
        Assert.Equal(new[] { "b", "b", "b" }, rig.Journal.Who("tick"));
        Assert.False(a.IsRunning);
    }

    [Fact]
    public void StopAllSequencesStopsOnlyThatBehavioursSequences()
    {
        var (rig, owner) = Setup();
        var other = rig.Probe("other");
        // The other probe's sequence is started between the two that will be stopped, so the stop
        // has to pick them out by owner.
        owner.Run(Forever(rig, "mine1"));
        other.Run(Forever(rig, "theirs"));
        owner.Run(Forever(rig, "mine2"));
        rig.Host.Frame();
        owner.StopAllSequences();
        rig.Journal.Clear();

        rig.Host.Frames(2);
        Assert.Equal(new[] { "theirs", "theirs" }, rig.Journal.Who("tick"));
    }

    [Fact]
    public void ASequenceCanStopItself()
    {
        var (rig, owner) = Setup();
        owner.Run(Body());
        rig.Host.Frames(4);
        Assert.Equal(new[] { "self", "self" }, rig.Journal.Who("tick"));

        IEnumerable<object?> Body()
        {
            for (int i = 0; ; i++)
            {
                yield return null;
                rig.Journal.Add("self.tick");
                // Stopping takes effect at the next yield: the body still runs on to it but is not
                // resumed. The second tick is therefore the last, although four frames run.
                if (i == 1) owner.StopAllSequences();
            }
        }
    }

    public enum Ending { Destroyed, Hidden, ParentHidden }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Hidden)]
    [InlineData(Ending.ParentHidden)]
    public void ADestroyedOrHiddenOwnerStopsItsSequences(Ending how)
    {
        var rig = new Rig();
        Probe owner = null!;
        GameObject parent = null!;
        // The owner sits under a parent so that it can be hidden indirectly, while its own active
        // flag stays on.
        rig.LoadScene("s", w => { parent = w.Create("parent"); owner = rig.Probe("owner", parent.transform); });
        var survivor = rig.Probe("survivor");
        var seq = owner.Run(Forever(rig, "owned"));
        survivor.Run(Forever(rig, "free"));
        rig.Host.Frame();

        switch (how)
        {
            case Ending.Destroyed: rig.World.Destroy(owner.gameObject); break;
            case Ending.Hidden: owner.gameObject.SetActive(false); break;
            case Ending.ParentHidden: parent.SetActive(false); break;
        }
        rig.Journal.Clear();
        rig.Host.Frames(3);
        // A destroyed object cannot be shown again, so that case skips this step.
        if (how != Ending.Destroyed)
        {
            // Showing the owner again does not bring a stopped sequence back.
            owner.gameObject.SetActive(true);
            parent.SetActive(true);
            rig.Host.Frames(3);
        }

        Assert.DoesNotContain("owned", rig.Journal.Who("tick"));
        // The survivor's ticks prove that the frames really ran, so the absence of "owned" is not
        // just an empty journal.
        Assert.Contains("free", rig.Journal.Who("tick"));
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void DisablingTheOwnerDoesNotStopItsSequences()
    {
        var (rig, owner) = Setup();
        owner.Run(Forever(rig, "owned"));
        // Disabling the behaviour differs from hiding its object: the sequence still ticks in both
        // frames.
        owner.enabled = false;
        rig.Host.Frames(2);
        Assert.Equal(new[] { "owned", "owned" }, rig.Journal.Who("tick"));
    }

    [Fact]
    public void AFailingSequenceIsLoggedAndEndsOnlyItself()
    {
        var (rig, owner) = Setup();
        // Started ahead of the healthy sequence, so the failure in frame 2 comes first in that
        // frame and must not keep the next one from its turn.
        owner.Run(Failing());
        owner.Run(Forever(rig, "healthy"));
        rig.Host.Frames(4);

        var error = Assert.Single(rig.Log.Errors);
        Assert.Contains("sequence failed", error);
        Assert.Contains("owner", error);
        Assert.Contains("kaput", error);
        // Only the healthy sequence writes ticks, so four of them mean it missed no frame,
        // including the one with the failure.
        Assert.Equal(4, rig.Journal.Who("tick").Count);
        Assert.Contains("frame", rig.Journal.Of("owner"));
        Assert.DoesNotContain("failing.after", rig.Journal.Lines);

        IEnumerable<object?> Failing()
        {
            yield return null;
            yield return null;
            throw new InvalidOperationException("kaput");
#pragma warning disable CS0162
            rig.Journal.Add("failing.after");
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void AFailureBeforeTheFirstWaitIsLoggedToo()
    {
        var (rig, owner) = Setup();
        // The exception comes up while Run is still executing. It must be logged there and not
        // reach the caller, who gets back a handle that has already ended.
        var seq = owner.Run(FailAtOnce());
        Assert.False(seq.IsRunning);
        Assert.Single(rig.Log.Errors);

        static IEnumerable<object?> FailAtOnce()
        {
            throw new InvalidOperationException("early");
#pragma warning disable CS0162
            // The yield makes this method an iterator. Without it the exception would be thrown by
            // the call to FailAtOnce itself, before Run had anything to start.
            yield return null;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void YieldingSomethingThatIsNotAWaitIsLoggedAndEndsTheSequence()
    {
        var (rig, owner) = Setup();
        var seq = owner.Run(Odd());
        Assert.False(seq.IsRunning);
        Assert.Contains("not a wait", Assert.Single(rig.Log.Errors));

        // A bare number is not read as a delay in seconds. It is refused as soon as it is yielded,
        // inside Run, with no frame needed.
        static IEnumerable<object?> Odd() { yield return 3.5f; }
    }
}
