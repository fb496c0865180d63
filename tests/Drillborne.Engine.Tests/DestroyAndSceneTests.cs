/*
 * Pins when destroyed objects stop being found, when they leave the world's lists, and what a
 * scene load takes with it. Probes write their moments to the rig's journal, so the tests compare
 * the order of lines such as create, start, frame and destroyed. Destroy marks an object as gone
 * at once and the end of the frame removes it; a load asked for with Scenes.Load is likewise
 * applied after the frame, while LoadNow does not wait. The tag tests at the end need no frames,
 * because a search must reflect each change immediately.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Destroying objects, and loading scenes, which destroys what is not kept.</summary>
public sealed class DestroyAndSceneTests
{
    [Fact]
    public void ADestroyedObjectReadsAsGoneAtOnceButIsRemovedAtTheEndOfTheFrame()
    {
        var rig = new Rig();
        Probe victim = null!;
        var seen = new List<string>();
        rig.LoadScene("s", w =>
        {
            // The killer is made before the victim and so has its frame moment first. The lambda
            // reads the victim variable only when the frame runs, after it has been set.
            rig.Probe("killer").onFrame = p =>
            {
                // The moment comes again in later frames; the counter lets only the first one act.
                if (p.counter++ > 0) return;
                p.World.Destroy(victim.gameObject);
                seen.Add($"exists={victim.gameObject.Exists()} component={victim.Exists()}");
                seen.Add($"tag={p.World.FindWithTag("Target")?.name ?? "none"} name={p.World.FindByName("victim")?.name ?? "none"}");
                // The search already leaves the victim out and finds just the killer, while the
                // world's object list still holds the victim until the frame ends.
                seen.Add($"all={p.World.FindAll<Probe>().Count} listed={p.World.Objects.Contains(victim.gameObject)}");
            };
            victim = rig.Probe("victim");
            victim.gameObject.tag = "Target";
        });
        rig.Host.Frame();

        Assert.Equal(new[] { "exists=False component=False", "tag=none name=none", "all=1 listed=True" }, seen);
        Assert.DoesNotContain(victim.gameObject, rig.World.Objects);
        Assert.DoesNotContain(victim, rig.World.Behaviours);
        // There is no frame line: the victim was started, but it was gone before its turn in the
        // frame came.
        Assert.Equal(new[] { "create", "start", "destroyed" }, rig.Journal.Of("victim"));
    }

    /// <summary>
    /// The frame count is the delay divided by frame time times scale: 0.5 / (1/60 * 0.5) is 60,
    /// and 0.7 / 0.1 is 7. Some of these frame times have no exact float form, so the sum of the
    /// steps may miss the delay by a hair and must still count as due.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 0.5f, 30)]
    [InlineData(1f / 60f, 0.5f, 0.5f, 60)]
    [InlineData(1f / 60f, 2f, 1f, 30)]
    [InlineData(0.05f, 1f, 0.3f, 6)]
    [InlineData(0.1f, 1f, 0.7f, 7)]
    public void ADelayedDestroyFallsDueAfterItsDelayInGameTime(float frameTime, float scale, float delay, int frames)
    {
        var rig = new Rig(frameTime);
        Probe victim = null!;
        rig.LoadScene("s", _ => victim = rig.Probe("victim"));
        rig.Time.timeScale = scale;
        rig.World.Destroy(victim.gameObject, delay);

        // The limit lies five frames past the expected one, so a destroy that comes late gives a
        // wrong number instead of an endless loop.
        int gone = rig.FramesUntil(() => !victim.gameObject.Exists(), frames + 5);

        Assert.Equal(frames, gone);
        Assert.Equal(1, rig.Journal.Count("victim.destroyed"));
        // The destroy is the last thing journalled, after the victim's own frame moment of that
        // same frame.
        Assert.Equal("victim.destroyed", rig.Journal.Lines[^1]);
    }

    [Fact]
    public void ADelayedDestroyWaitsWhileGameTimeStandsStill()
    {
        var rig = new Rig();
        var victim = rig.Probe("victim");
        rig.Time.timeScale = 0f;
        rig.World.Destroy(victim.gameObject, 0.1f);
        // A hundred frames are well over a second of real time, but at scale 0 none of it counts
        // toward the delay.
        rig.Host.Frames(100);
        Assert.True(victim.gameObject.Exists());
    }

    [Fact]
    public void ChildrenGoWithTheirParent()
    {
        var rig = new Rig();
        Probe parent = null!, child = null!, grandchild = null!;
        rig.LoadScene("s", _ =>
        {
            parent = rig.Probe("parent");
            child = rig.Probe("child", parent.transform);
            grandchild = rig.Probe("grandchild", child.transform);
            // The collider sits on the deepest object, so an empty collider list at the end shows
            // that the removal reaches the physics through two levels of parents.
            grandchild.gameObject.AddComponent<SphereCollider>();
        });
        rig.Host.Frame();

        rig.World.Destroy(parent.gameObject);
        // Asked before the next frame: the whole subtree reads as gone together with its parent.
        Assert.False(child.gameObject.Exists());
        Assert.False(grandchild.gameObject.Exists());
        rig.Host.Frame();

        Assert.Equal(new[] { "parent", "child", "grandchild" }, rig.Journal.Who("destroyed"));
        Assert.DoesNotContain(rig.World.Objects, o => o.name is "parent" or "child" or "grandchild");
        Assert.Empty(rig.World.Physics.Colliders);
    }

    [Fact]
    public void DestroyingTwiceOrDestroyingNothingIsHarmless()
    {
        var rig = new Rig();
        Probe parent = null!, child = null!;
        rig.LoadScene("s", _ => { parent = rig.Probe("parent"); child = rig.Probe("child", parent.transform); });
        rig.Host.Frame();

        rig.World.Destroy(child.gameObject);
        rig.World.Destroy(child.gameObject);
        // The child is already waiting for removal when its parent is destroyed, so it is reached
        // by two ways and must still be told only once.
        rig.World.Destroy(parent.gameObject);
        rig.World.Destroy(parent.gameObject, 0.5f);
        rig.World.Destroy(null);
        rig.Host.Frame();
        rig.World.Destroy(parent.gameObject);
        // Sixty frames are one second, long enough for the half-second ask on the parent to come
        // due if it had been kept.
        rig.Host.Frames(60);

        Assert.Equal(1, rig.Journal.Count("parent.destroyed"));
        Assert.Equal(1, rig.Journal.Count("child.destroyed"));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void DestroyingInsideOnDestroyedIsFinishedInTheSameFrame()
    {
        var rig = new Rig();
        Probe first = null!, second = null!;
        rig.LoadScene("s", _ =>
        {
            first = rig.Probe("first");
            second = rig.Probe("second");
            // The second destroy is asked for while the first is being carried out, so the removal
            // has to go on until nothing is left waiting.
            first.onDestroyed = p => p.World.Destroy(second.gameObject);
        });
        rig.World.Destroy(first.gameObject);
        rig.Host.Frame();
        Assert.Equal(new[] { "first", "second" }, rig.Journal.Who("destroyed"));
        Assert.DoesNotContain(second.gameObject, rig.World.Objects);
    }

    [Fact]
    public void ALoadedSceneReplacesEverythingButKeptObjects()
    {
        var rig = new Rig();
        // Registering only stores the builder; the newcomer is made when the scene is loaded.
        rig.World.Scenes.Register("next", _ => rig.Probe("newcomer"));
        Probe kept = null!, keptChild = null!, local = null!;
        rig.LoadScene("first", w =>
        {
            kept = rig.Probe("kept");
            keptChild = rig.Probe("keptChild", kept.transform);
            local = rig.Probe("local");
            rig.Probe("localChild", local.transform);
        });
        // Only the parent is marked as kept. Its child survives because it hangs below it, while
        // the local pair goes.
        rig.World.KeepAcrossLoads(kept.gameObject);
        rig.Host.Frame();

        rig.World.Scenes.Load("next");
        rig.Host.Frame();

        Assert.Equal("next", rig.World.Scenes.ActiveScene);
        Assert.Equal(new[] { "local", "localChild" }, rig.Journal.Who("destroyed"));
        Assert.True(kept.gameObject.Exists());
        Assert.True(keptChild.gameObject.Exists());
        // The kept objects stay in front of the newcomer, as the list runs in creation order
        // across loads.
        Assert.Equal(new[] { "kept", "keptChild", "newcomer" }, rig.World.Objects.Select(o => o.name));
    }

    [Fact]
    public void KeepingAChildMakesItARootThatSurvives()
    {
        var rig = new Rig();
        rig.World.Scenes.Register("next", _ => { });
        GameObject holder = null!, music = null!;
        rig.LoadScene("first", w =>
        {
            holder = w.Create("holder", new Vector3(5, 0, 0));
            music = w.Create("music", holder.transform);
            // The place is relative to the holder: 5 + 1 puts the music at x = 6 in the world.
            music.transform.localPosition = new Vector3(1, 0, 0);
        });
        // As a child, the music would go with its holder, so keeping it takes it off its parent.
        // The world position has to stay at 6 rather than fall back to the local 1.
        rig.World.KeepAcrossLoads(music);
        rig.World.Scenes.Load("next");
        rig.Host.Frame();

        Assert.False(holder.Exists());
        Assert.True(music.Exists());
        Assert.Null(music.transform.parent);
        Assert.Equal(new Vector3(6, 0, 0), music.transform.position);
    }

    public enum LoadBy { Name, Index }

    [Theory]
    [InlineData(LoadBy.Name)]
    [InlineData(LoadBy.Index)]
    public void ASceneLoadAskedForInAFrameAppliesAfterThatFrame(LoadBy by)
    {
        var rig = new Rig();
        rig.World.Scenes.Register("title", _ =>
        {
            rig.Probe("asker").onFrame = p =>
            {
                if (p.counter++ > 0) return;
                // Both ways must lead to the same scene: indexes follow the order of registering
                // from zero, so play, registered second, is 1.
                if (by == LoadBy.Name) p.World.Scenes.Load("play");
                else p.World.Scenes.Load(1);
                rig.Journal.Add($"asked in {p.World.Scenes.ActiveScene}");
            };
            rig.Probe("bystander");
        });
        rig.World.Scenes.Register("play", _ => rig.Probe("player"));
        rig.World.Scenes.LoadNow("title");
        // Drops the creation lines of the title scene, so that the journal starts with the frame
        // under test.
        rig.Journal.Clear();

        rig.Host.Frame();

        // The bystander still gets its frame after the load was asked for, and the active scene is
        // still title at that point. Only then is the old scene destroyed and the new one built;
        // the player is created but not started until the next frame.
        Assert.Equal(new[]
        {
            "asker.start", "bystander.start", "asker.frame", "asked in title", "bystander.frame",
            "asker.destroyed", "bystander.destroyed", "player.create",
        }, rig.Journal.Lines);
        Assert.Equal("play", rig.World.Scenes.ActiveScene);
        Assert.Equal(1, rig.World.Scenes.ActiveIndex);

        rig.Host.Frame();
        Assert.Equal(new[] { "create", "start" }, rig.Journal.Of("player").Take(2));
        Assert.Equal("frame", rig.Journal.Of("player")[^1]);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        var rig = new Rig();
        rig.LoadScene("title", _ => rig.Probe("stays"));
        rig.World.Scenes.Load("nowhere");
        rig.World.Scenes.Load(7);
        // A negative index is refused in the same way as one past the end: each of the three calls
        // logs one error.
        rig.World.Scenes.Load(-1);
        rig.Host.Frame();

        Assert.Equal(3, rig.Log.Errors.Count());
        Assert.Contains(rig.Log.Errors, e => e.Contains("nowhere"));
        Assert.Contains(rig.Log.Errors, e => e.Contains('7'));
        Assert.Equal("title", rig.World.Scenes.ActiveScene);
        // The one load counted is that of the title scene; refused loads do not count.
        Assert.Equal(1, rig.World.Scenes.LoadCount);
        Assert.DoesNotContain("stays.destroyed", rig.Journal.Lines);
    }

    [Fact]
    public void ASceneThatFailsToBuildIsLogged()
    {
        var rig = new Rig();
        rig.World.Scenes.Register("broken", w => { rig.Probe("half"); throw new InvalidOperationException("no floor"); });
        // The builder's exception does not reach the caller. It ends up in the log with both the
        // scene's name and the message.
        rig.World.Scenes.LoadNow("broken");
        Assert.Contains(rig.Log.Errors, e => e.Contains("broken") && e.Contains("no floor"));
        // What was built before the failure still gets its creation moment.
        Assert.Equal(new[] { "create" }, rig.Journal.Of("half"));
    }

    [Fact]
    public void ASceneLoadEndsTheOldScenesDelayedDestroysAndSequences()
    {
        var rig = new Rig();
        rig.World.Scenes.Register("next", _ => { });
        Probe old = null!;
        rig.LoadScene("first", _ => old = rig.Probe("old"));
        rig.World.Destroy(old.gameObject, 0.5f);
        // This sequence never finishes by itself, so a count of zero can only come from the load
        // ending it.
        old.Run(Forever());
        rig.World.Scenes.Load("next");
        // The delay would end after 30 frames, so 60 give a leftover entry time to show itself as
        // a second destroy or an error.
        rig.Host.Frames(60);

        Assert.Equal(1, rig.Journal.Count("old.destroyed"));
        Assert.Equal(0, rig.World.Sequences.Count);
        Assert.Empty(rig.Log.Errors);

        static IEnumerable<object?> Forever() { while (true) yield return null; }
    }
}

/// <summary>Finding objects by tag looks at the world as it is now.</summary>
public sealed class FindTests
{
    [Fact]
    public void FindWithTagAnswersFromTheWorldAsItIsAtEachCall()
    {
        var rig = new Rig();
        GameObject first = null!, second = null!;
        rig.Build(w =>
        {
            first = w.Create("first");
            first.tag = "Player";
            second = w.Create("second");
            second.tag = "Player";
        });

        Assert.Same(first, rig.World.FindWithTag("Player"));

        first.tag = "Untagged";
        Assert.Same(second, rig.World.FindWithTag("Player"));

        // The first object wins again although it was tagged last: the answer follows creation
        // order, not the order of tagging.
        first.tag = "Player";
        Assert.Same(first, rig.World.FindWithTag("Player"));

        // A hidden object keeps its tag but is passed over until it is shown again.
        first.SetActive(false);
        Assert.Same(second, rig.World.FindWithTag("Player"));
        first.SetActive(true);

        rig.World.Destroy(first);
        // No frame has run since the destroy, so the first object may still be listed, but it must
        // not be found.
        Assert.Same(second, rig.World.FindWithTag("Player"));

        rig.World.Destroy(second);
        Assert.Null(rig.World.FindWithTag("Player"));
    }

    [Fact]
    public void FindWithTagSeesObjectsMadeAfterAnEarlierMiss()
    {
        var rig = new Rig();
        // This miss must not be remembered, or the camera tagged afterwards would stay unseen.
        Assert.Null(rig.World.FindWithTag("MainCamera"));
        var cam = rig.Object("camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        Assert.Same(cam, rig.World.FindWithTag("MainCamera"));
        // MainCamera has to notice the new object too, without a frame in between.
        Assert.Same(cam.GetComponent<Camera>(), rig.World.MainCamera);
    }

    [Fact]
    public void FindAllWithTagListsEveryShownLiveObjectInCreationOrder()
    {
        var rig = new Rig();
        var names = new[] { "a", "b", "c", "d" };
        var objects = names.Select(n => { var o = rig.Object(n); o.tag = "Mine"; return o; }).ToArray();
        objects[1].SetActive(false);
        rig.World.Destroy(objects[2]);
        // Here b is hidden and c is destroyed but not yet removed, so only a and d are left.
        Assert.Equal(new[] { "a", "d" }, rig.World.FindAllWithTag("Mine").Select(o => o.name));
    }

    [Fact]
    public void TagsCompareExactly()
    {
        var rig = new Rig();
        rig.Object("x").tag = "Mine";
        // Neither another case nor a mere beginning of the tag may match.
        Assert.Null(rig.World.FindWithTag("mine"));
        Assert.Null(rig.World.FindWithTag("Min"));
    }
}
