/*
 * Runs small worlds through a Rig and checks the order of the moments their behaviours receive. A
 * Probe writes "name.moment" to the rig's journal before it runs its hook, such as onFrame, so a
 * moment is on record even if the hook throws or makes another object. Tests build a scene,
 * advance it through rig.Host, and then read the journal whole, by behaviour with Of, or by moment
 * with Who. Several clear the journal after a warm-up frame, so that only later moments are
 * compared.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Which moments behaviours get, when, and in what order.</summary>
public sealed class MomentTests
{
    [Fact]
    public void SceneObjectsAreCreatedOnlyOnceTheWholeSceneIsBuilt()
    {
        var rig = new Rig();
        var seenByGenerator = new List<string?>();
        rig.LoadScene("level", w =>
        {
            var gen = rig.Probe("generator");
            // The generator looks for the controller in its creation moment; the controller is made
            // after it in the builder, so this only works if creation waits for the end of the build.
            gen.onCreate = p => seenByGenerator.Add(p.World.FindByName("controller")?.name);
            rig.Journal.Add("built generator");
            rig.Probe("controller");
            rig.Journal.Add("built controller");
        });

        // Both objects are built before either is created, and creation then follows building
        // order.
        Assert.Equal(new[] { "built generator", "built controller", "generator.create", "controller.create" }, rig.Journal.Lines);
        Assert.Equal(new[] { "controller" }, seenByGenerator);
    }

    [Fact]
    public void ObjectMadeOutsideABuildIsCreatedAtOnce()
    {
        var rig = new Rig();
        rig.Probe("loose");
        // No frame has run, so the creation moment came inside the call that made the probe.
        Assert.Equal(new[] { "loose.create" }, rig.Journal.Lines);
    }

    // An older behaviour on a hidden object that comes to be shown without its creation moment (made a root
    // outside a build) or during a build (shown, or put under a shown parent) gets it when a later build ends,
    // as does one made during that build; one still hidden does not.
    [Theory]
    [InlineData("made root before the build", true)]
    [InlineData("shown during the build", true)]
    [InlineData("put under a shown parent during the build", true)]
    [InlineData("left hidden", false)]
    public void OlderHiddenBehaviourShownMeanwhileIsCreatedWhenTheNextBuildEnds(string how, bool created)
    {
        var rig = new Rig();
        var shown = rig.Object("shown");
        var hiddenParent = rig.Object("hidden parent");
        hiddenParent.SetActive(false);
        var waiting = rig.Probe("waiting", hiddenParent.transform);
        // In this case the probe is hidden in its own right too, so that leaving the hidden parent
        // during the build does not show it yet; SetActive does.
        if (how == "shown during the build") waiting.gameObject.SetActive(false);
        // Outside a build this leaves the probe with no hidden parent, but the empty journal below
        // shows that reparenting alone does not create it.
        if (how == "made root before the build") waiting.transform.SetParent(null);
        Assert.Empty(rig.Journal.Lines);
        rig.Build(w =>
        {
            if (how == "shown during the build") { waiting.transform.SetParent(null); waiting.gameObject.SetActive(true); }
            if (how == "put under a shown parent during the build") waiting.transform.SetParent(shown.transform);
            rig.Probe("new");
        });
        // The older behaviour comes first although it was shown only during or before this build.
        Assert.Equal(created ? new[] { "waiting", "new" } : new[] { "new" }, rig.Journal.Who("create"));
    }

    [Fact]
    public void HiddenObjectIsCreatedWhenFirstShownAndOnlyOnce()
    {
        var rig = new Rig();
        GameObject box = null!;
        rig.Build(w =>
        {
            box = w.Create("box");
            box.SetActive(false);
            rig.Probe(box, "box");
            rig.Probe("child", box.transform);
        });
        rig.Host.Frames(3);
        Assert.Empty(rig.Journal.Lines);

        // Outside a build, showing the object creates it within the call, and its child with it,
        // parent first.
        box.SetActive(true);
        Assert.Equal(new[] { "box.create", "child.create" }, rig.Journal.Lines);

        rig.Host.Frame();
        box.SetActive(false);
        rig.Host.Frame();
        box.SetActive(true);
        rig.Host.Frame();
        // Hiding and showing again brings neither moment back, even with whole frames in between.
        Assert.Equal(1, rig.Journal.Count("box.create"));
        Assert.Equal(1, rig.Journal.Count("box.start"));
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstPhysicsStepAndFrame()
    {
        // A frame of 0.05 s is longer than a physics step of 0.02 s, so steps are due and the
        // order of start and step can be seen.
        var rig = new Rig(frameTime: 0.05f);
        rig.LoadScene("s", _ => rig.Probe("a"));
        rig.Host.Frames(3);

        var moments = rig.Journal.Of("a");
        Assert.Equal("create", moments[0]);
        Assert.Equal("start", moments[1]);
        Assert.Equal("step", moments[2]);
        Assert.Equal(1, moments.Count(m => m == "start"));
    }

    [Fact]
    public void StartRunsEvenInAFrameWithoutPhysicsSteps()
    {
        var rig = new Rig();
        // With time standing still no physics step falls due, so start cannot depend on one; the
        // frame moment still comes.
        rig.World.Time.timeScale = 0f;
        rig.LoadScene("s", _ => rig.Probe("a"));
        rig.Host.Frame();
        Assert.Equal(new[] { "create", "start", "frame" }, rig.Journal.Of("a"));
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsBeforeItsFirstStep()
    {
        var rig = new Rig(frameTime: 0.05f);
        rig.LoadScene("s", _ =>
        {
            var spawner = rig.Probe("spawner");
            spawner.onFrame = p =>
            {
                // The counter lets only the first frame make an object; otherwise each frame would
                // add another "late" and mix their entries.
                if (p.counter++ == 0) rig.Probe("late");
            };
        });
        rig.Host.Frames(3);

        var late = rig.Journal.Of("late");
        // It is created during the first frame and gets start and step in the next one. A frame
        // moment in its frame of birth would show up second here.
        Assert.Equal(new[] { "create", "start", "step" }, late.Take(3));
        // It was made inside the spawner's frame moment, after that moment had passed it by.
        int made = rig.Journal.IndexOf("late.create");
        Assert.Equal("spawner.frame", rig.Journal.Lines[made - 1]);
        Assert.DoesNotContain("frame", late.Take(3));
    }

    [Fact]
    public void ObjectCreatedInAPhysicsStepStartsBeforeTheNextStep()
    {
        // A frame of 0.1 s holds several 0.02 s steps, so the step after the one that makes the
        // object falls within the same frame.
        var rig = new Rig(frameTime: 0.1f);
        rig.LoadScene("s", _ =>
        {
            var spawner = rig.Probe("spawner");
            spawner.onStep = p =>
            {
                if (p.counter++ == 0) rig.Probe("late");
            };
        });
        rig.Host.Frame();

        var lines = rig.Journal.Lines.SkipWhile(l => l != "late.create").ToList();
        // The start comes before the whole next step, ahead even of the spawner, which is older
        // and steps first.
        Assert.Equal(new[] { "late.create", "late.start", "spawner.step", "late.step" }, lines.Take(4));
    }

    [Fact]
    public void BehavioursGetEachMomentInSceneOrderThenCreationOrder()
    {
        var rig = new Rig(frameTime: 0.05f);
        rig.LoadScene("s", _ =>
        {
            rig.Probe("controller");
            rig.Probe("generator");
            rig.Probe("display");
        });
        rig.Host.Frame();
        // Made between frames, so it is created at once but must wait for the second frame to
        // start.
        var spawned = rig.Probe("spawned");
        rig.Host.Frame();

        Assert.Equal(new[] { "controller", "generator", "display" }, rig.Journal.Who("create").Take(3));
        Assert.Equal(new[] { "controller", "generator", "display", "spawned" }, rig.Journal.Who("start"));
        Assert.Equal(new[] { "controller", "generator", "display" }, rig.Journal.Who("frame").Take(3));
        // The first three frame entries belong to the first frame. Skipping them leaves the
        // second, where the spawned object comes last.
        Assert.Equal(new[] { "controller", "generator", "display", "spawned" }, rig.Journal.Who("frame").Skip(3));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsComeBeforeTheNewScene()
    {
        var rig = new Rig();
        rig.World.Scenes.Register("next", _ => rig.Probe("local"));
        rig.LoadScene("first", w => w.KeepAcrossLoads(rig.Probe("music").gameObject));
        rig.Host.Frame();
        // The load is asked for here and carried out by the end of the following frame. The
        // journal is cleared only after that, so the last frame shows the settled order.
        rig.World.Scenes.Load("next");
        rig.Host.Frame();
        rig.Journal.Clear();

        rig.Host.Frame();
        Assert.Equal(new[] { "music", "local" }, rig.Journal.Who("frame"));
    }

    [Fact]
    public void PhysicsStepsComeBeforeTheFrameMomentAndTheFrameBeforeSequences()
    {
        var rig = new Rig(frameTime: 0.05f);
        Probe a = null!;
        rig.LoadScene("s", _ => a = rig.Probe("a"));
        rig.Host.Frame();
        // The sequence yields before it writes, so starting it leaves no entry; the one looked for
        // below comes from being resumed in the next frame.
        a.Run(Loop(rig.Journal));
        rig.Journal.Clear();

        rig.Host.Frame();
        // 0.05 s of frames takes two or three 0.02 s steps; whatever the count, steps come first.
        var lines = rig.Journal.Lines.ToList();
        int lastStep = lines.LastIndexOf("a.step");
        int frame = lines.IndexOf("a.frame");
        int sequence = lines.IndexOf("sequence");
        // An index of at least 1 means that two steps or more were written ahead of the frame. A
        // missing entry gives -1, which would fail here or in the next check.
        Assert.True(lastStep >= 1, rig.Journal.ToString());
        Assert.True(lastStep < frame && frame < sequence, rig.Journal.ToString());

        static IEnumerable<object?> Loop(Journal j)
        {
            while (true)
            {
                yield return null;
                j.Add("sequence");
            }
        }
    }

    /// <summary>
    /// The ways a behaviour can fall silent: its object destroyed, its object hidden, an object
    /// above it hidden, or the behaviour itself switched off.
    /// </summary>
    public enum Silence { Destroyed, Hidden, ParentHidden, Disabled }

    [Theory]
    [InlineData(Silence.Destroyed)]
    [InlineData(Silence.Hidden)]
    [InlineData(Silence.ParentHidden)]
    [InlineData(Silence.Disabled)]
    public void SilencedBehavioursGetNoStepsFramesOrBroadcasts(Silence how)
    {
        var rig = new Rig(frameTime: 0.05f);
        Probe quiet = null!;
        GameObject parent = null!;
        rig.LoadScene("s", w =>
        {
            parent = w.Create("parent");
            quiet = rig.Probe("quiet", parent.transform);
            rig.Probe("loud");
        });
        // The probe gets a full frame first, so what is tested is the silencing of a behaviour
        // already running, not of one that never started.
        rig.Host.Frame();
        switch (how)
        {
            case Silence.Destroyed: rig.World.Destroy(quiet.gameObject); break;
            case Silence.Hidden: quiet.gameObject.SetActive(false); break;
            case Silence.ParentHidden: parent.SetActive(false); break;
            case Silence.Disabled: quiet.enabled = false; break;
        }
        rig.Journal.Clear();

        rig.World.SetPaused(true);
        rig.World.SetFocus(false);
        rig.Host.Frames(3);

        // A destroyed behaviour is still told of its end, so that one moment is let through; a
        // step, frame or broadcast fails the test.
        Assert.DoesNotContain(rig.Journal.Of("quiet"), m => m != "destroyed");
        // Shows that steps and frames did run, so the silence of the other probe means something.
        Assert.Contains("step", rig.Journal.Of("loud"));
        Assert.Contains("frame", rig.Journal.Of("loud"));
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        var rig = new Rig();
        Probe a = null!;
        rig.LoadScene("s", _ => { a = rig.Probe("a"); a.enabled = false; });
        rig.Host.Frames(2);
        // Being disabled holds back start but not creation, which depends on the object being
        // shown.
        Assert.Equal(new[] { "create" }, rig.Journal.Of("a"));

        a.enabled = true;
        rig.Host.Frame();
        var moments = rig.Journal.Of("a");
        Assert.Equal(new[] { "create", "start" }, moments.Take(2));
        // Only the first two moments and the last are fixed, which leaves room for physics steps
        // between them.
        Assert.Equal("frame", moments[^1]);
    }

    [Fact]
    public void DestroyedMomentComesAtTheEndOfTheFrame()
    {
        var rig = new Rig();
        rig.LoadScene("s", _ =>
        {
            var killer = rig.Probe("killer");
            killer.onFrame = p =>
            {
                // The killer comes before the victim in scene order, so the victim is destroyed
                // before its turn in this same frame.
                if (p.counter++ == 0) p.World.Destroy(p.World.FindByName("victim"));
            };
            rig.Probe("victim");
            rig.Probe("witness");
        });
        rig.Host.Frame();

        var lines = rig.Journal.Lines.ToList();
        Assert.Equal(1, rig.Journal.Count("victim.destroyed"));
        // The witness, later in order than the victim, still gets its frame before the victim is
        // told. The victim loses its own frame at once, but its destroyed moment waits until last.
        Assert.True(lines.IndexOf("witness.frame") < lines.IndexOf("victim.destroyed"), rig.Journal.ToString());
        Assert.Equal(0, rig.Journal.Count("victim.frame"));
        Assert.Equal("victim.destroyed", lines[^1]);
    }

    [Fact]
    public void HiddenObjectThatWasNeverShownIsNotToldItWasDestroyed()
    {
        var rig = new Rig();
        GameObject box = null!;
        rig.Build(w => { box = w.Create("box"); box.SetActive(false); rig.Probe(box, "box"); });
        rig.World.Destroy(box);
        rig.Host.Frame();
        // The box was hidden throughout, so its probe never had a creation moment, and no
        // destroyed moment follows without one.
        Assert.Empty(rig.Journal.Lines);
    }

    [Theory]
    [InlineData(true, "paused")]
    [InlineData(false, "resumed")]
    public void PauseIsBroadcastToEveryLiveBehaviourInOrder(bool paused, string moment)
    {
        var rig = new Rig();
        rig.LoadScene("s", _ => { rig.Probe("a"); rig.Probe("b"); });
        rig.Host.Frame();
        rig.World.SetPaused(paused);
        // Checked without another frame, so the broadcast has to reach both behaviours within the
        // SetPaused call.
        Assert.Equal(new[] { "a", "b" }, rig.Journal.Who(moment));
    }

    [Theory]
    [InlineData(true, "focused")]
    [InlineData(false, "unfocused")]
    public void FocusIsBroadcastToEveryLiveBehaviourInOrder(bool focused, string moment)
    {
        var rig = new Rig();
        rig.LoadScene("s", _ => { rig.Probe("a"); rig.Probe("b"); });
        rig.Host.Frame();
        rig.World.SetFocus(focused);
        // As with pausing, the moment arrives inside the call, in scene order.
        Assert.Equal(new[] { "a", "b" }, rig.Journal.Who(moment));
    }

    [Fact]
    public void AFailingMomentIsLoggedAndTheFrameGoesOn()
    {
        var rig = new Rig();
        rig.LoadScene("s", _ =>
        {
            rig.Probe("bad").onFrame = p => p.Throw();
            rig.Probe("good");
        });
        rig.Host.Frame();

        Assert.Contains("good.frame", rig.Journal.Lines);
        // Exactly one error for the one frame run, naming the behaviour's type, its object, the
        // moment and the exception's message.
        var error = Assert.Single(rig.Log.Errors);
        Assert.Contains("Probe on bad", error);
        Assert.Contains("frame", error);
        Assert.Contains("boom", error);
    }

    // Failures anywhere in the loop, one after another and at its end, in the frame and the physics step:
    // each failing behaviour is logged once with its moment, and every other behaviour still gets its turn,
    // in order.
    [Theory]
    [InlineData("frame", "xxooo")]
    [InlineData("frame", "oxoxo")]
    [InlineData("frame", "ooxxx")]
    [InlineData("step", "xoooo")]
    [InlineData("step", "oxxox")]
    public void Failing_behaviours_anywhere_in_a_loop_are_logged_and_the_others_go_on(string moment, string pattern)
    {
        var rig = new Rig();
        rig.LoadScene("s", _ =>
        {
            for (int i = 0; i < pattern.Length; i++)
            {
                // An x makes a failing probe and an o a sound one, numbered by place: "oxoxo"
                // gives good0, bad1, good2, bad3, good4.
                var probe = rig.Probe((pattern[i] == 'x' ? "bad" : "good") + i);
                if (pattern[i] != 'x') continue;
                if (moment == "frame") probe.onFrame = p => p.Throw();
                else probe.onStep = p => p.Throw();
            }
        });
        // Runs as many frames as it takes to reach one physics step, so the frame moment may have
        // run more than once by then.
        rig.Host.PhysicsSteps(1);

        var expected = Enumerable.Range(0, pattern.Length).Select(i => (pattern[i] == 'x' ? "bad" : "good") + i).ToList();
        // The first round is enough for the order. Failing probes are listed too, since they write
        // their entry before they throw.
        Assert.Equal(expected, rig.Journal.Who(moment == "frame" ? "frame" : "step").Take(pattern.Length).ToList());
        var errors = rig.Log.Errors.Where(e => e.Contains(moment == "frame" ? ": frame failed" : ": physics step failed")).ToList();
        // A failure is logged again on each run of the moment: two failing probes over three
        // frames would give six errors.
        Assert.Equal(pattern.Count(c => c == 'x') * Count(rig, moment), errors.Count);
        // The total alone could hide one probe logged twice and another not at all, so each
        // failing one is looked up by name.
        for (int i = 0; i < pattern.Length; i++)
            if (pattern[i] == 'x') Assert.Contains(errors, e => e.Contains($"Probe on bad{i}:"));
    }

    // How many times the moment ran in the frames the host ran for one physics step.
    private static int Count(Rig rig, string moment) => moment == "frame" ? (int)rig.Time.frameCount : (int)rig.Time.physicsStepCount;
}
