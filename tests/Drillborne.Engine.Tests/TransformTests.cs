/*
 * Exercises the engine through a fresh Rig per test, in three groups. TransformTests checks
 * placement through parents against hand-worked numbers. MainLoopTests checks when posted
 * callbacks run, and that replies finished on other threads reach their handlers during a frame.
 * HierarchyMomentTests checks creation on re-parenting and the independence of copied animators,
 * then compares kept matrices with a fresh calculation over random changes. Nothing advances by
 * itself: posted work and start moments wait until the test runs a frame through rig.Host.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>World placement through parents, including the cached world matrix.</summary>
public sealed class TransformTests
{
    /// <summary>
    /// Rotations leave small rounding errors, so points are compared by distance instead of exact
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AChildFollowsEveryChangeOfItsAncestors()
    {
        var rig = new Rig();
        var root = rig.Object("root").transform;
        var mid = rig.Object("mid", new Vector3(1, 0, 0), root).transform;
        var leaf = rig.Object("leaf", default, mid).transform;
        leaf.localPosition = new Vector3(0, 0, 2);

        // The offsets add up: mid gives (1, 0, 0) and leaf (0, 0, 2). TransformPoint below adds
        // one more unit along z.
        Near(new Vector3(1, 0, 2), leaf.position);
        Near(new Vector3(1, 0, 3), leaf.TransformPoint(new Vector3(0, 0, 1)));

        root.position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 2), leaf.TransformPoint(Vector3.Zero));

        // Read the middle only, then move the root again: the leaf's cached matrix must not go stale.
        _ = mid.position;
        // A quarter turn about y takes +z to +x and +x to -z, so the leaf's offset (1, 0, 2)
        // becomes (2, 0, -1); with the root at x = 10 that is (12, 0, -1).
        root.rotation = Rotations.Euler(0, 90, 0);
        Near(new Vector3(12, 0, -1), leaf.TransformPoint(Vector3.Zero));
        Near(new Vector3(12, 0, -1), leaf.position);

        // Scale applies before rotation and leaves the root's own position alone: the turned
        // offset (2, 0, -1) doubles to (4, 0, -2), giving (14, 0, -2).
        root.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(14, 0, -2), leaf.TransformPoint(Vector3.Zero));
        Near(Vector3.Zero, leaf.InverseTransformPoint(leaf.position));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementOrTheLocalValuesAsAsked()
    {
        var rig = new Rig();
        var a = rig.Object("a", new Vector3(5, 0, 0)).transform;
        a.rotation = Rotations.Euler(0, 90, 0);
        a.localScale = new Vector3(2, 2, 2);
        var item = rig.Object("item", new Vector3(1, 2, 3)).transform;

        // To stay at (1, 2, 3) with world scale 1 under a parent scaled by 2, the item needs local
        // scale 0.5 and local position (-1.5, 1, -2).
        item.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), item.position);
        Near(Vector3.One, item.lossyScale);

        // Here the local values stay and the world placement may jump. The same local position
        // must then survive re-attaching, with the world position following from the parent.
        item.SetParent(null, worldPositionStays: false);
        var local = item.localPosition;
        item.SetParent(a, worldPositionStays: false);
        Near(local, item.localPosition);
        Near(a.TransformPoint(local), item.position);
    }

    [Fact]
    public void ATransformCannotBecomeItsOwnDescendant()
    {
        var rig = new Rig();
        var a = rig.Object("a").transform;
        var b = rig.Object("b", default, a).transform;
        // Accepting this would close a loop in the parent chain, and a walk up the parents would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void DirectionsFollowTheRotation()
    {
        var rig = new Rig();
        var t = rig.Object("o").transform;
        t.rotation = Rotations.Euler(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.forward);
        Near(new Vector3(0, 0, -1), t.right);
        Near(new Vector3(0, 1, 0), t.up);
        // Translate uses the object's own axes by default, so two units along its z move it along
        // world x; with selfSpace false the next move goes along world z.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), selfSpace: false);
        Near(new Vector3(2, 0, 2), t.position);
    }
}

/// <summary>Work handed to the main loop from elsewhere.</summary>
public sealed class MainLoopTests
{
    [Fact]
    public void PostedWorkRunsAtTheStartOfTheNextFrameBeforeAnyMoment()
    {
        var rig = new Rig();
        rig.LoadScene("s", _ => rig.Probe("a"));
        rig.World.MainLoop.Post(() => rig.Journal.Add("posted"));
        Assert.DoesNotContain("posted", rig.Journal.Lines);
        rig.Host.Frame();
        // Loading the scene already wrote a.create, so index 1 is the first entry of the frame:
        // posted work comes before the start and frame moments.
        Assert.Equal("posted", rig.Journal.Lines[1]);
        Assert.Equal("a.create", rig.Journal.Lines[0]);
    }

    [Fact]
    public void WorkPostedWhileTheQueueDrainsWaitsForTheFollowingFrame()
    {
        var rig = new Rig();
        rig.World.MainLoop.Post(() =>
        {
            rig.Journal.Add($"first@{rig.Time.frameCount}");
            // Posted from inside a running callback, so it must land in frame 2. A callback that
            // keeps re-posting itself therefore cannot hold up a single frame forever.
            rig.World.MainLoop.Post(() => rig.Journal.Add($"second@{rig.Time.frameCount}"));
        });
        rig.Host.Frames(2);
        Assert.Equal(new[] { "first@1", "second@2" }, rig.Journal.Lines);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRestRun()
    {
        var rig = new Rig();
        rig.World.MainLoop.Post(() => throw new InvalidOperationException("bad reply"));
        rig.World.MainLoop.Post(() => rig.Journal.Add("next"));
        rig.Host.Frame();
        // Exactly one error is expected, carrying the exception's message; the callback queued
        // after the failing one still runs in the same frame.
        Assert.Contains("bad reply", Assert.Single(rig.Log.Errors));
        Assert.Contains("next", rig.Journal.Lines);
    }

    [Fact]
    public async Task AWebReplyReachesItsHandlerOnTheMainLoop()
    {
        var rig = new Rig();
        // Lets the test choose when the reply completes: first three frames pass with it pending,
        // and the handler must stay silent.
        var reply = new TaskCompletionSource<HttpReply>();
        HttpReply? got = null;
        long frame = -1;
        reply.Task.Then(rig.World.MainLoop, r => { got = r; frame = rig.Time.frameCount; });
        rig.Host.Frames(3);
        Assert.Null(got);

        await Task.Run(() => reply.SetResult(new HttpReply(200, "{}")));
        // The continuation posts from the thread pool; once it has, the next frame delivers.
        Assert.True(rig.Host.RunUntil(() => got is not null, 10_000));
        Assert.True(got!.Ok);
        // Three frames had run before the reply was set, so the handler can have seen frame 4 at
        // the earliest; the initial -1 would mean it never ran.
        Assert.True(frame > 3);
    }

    [Fact]
    public void WithoutANetworkEveryRequestFailsQuietly()
    {
        var rig = new Rig();
        HttpReply? got = null;
        rig.World.Http.Get("https://example.invalid/?key=abc").Then(rig.World.MainLoop, r => got = r);
        // The failure arrives from another thread: give it real time to come (headless frames alone can
        // all run before a busy machine's thread pool delivers it).
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        // Frames must keep running, since the handler is delivered through the main loop; the
        // deadline turns a lost reply into a failed assert instead of a hang.
        while (got is null && DateTime.UtcNow < giveUp)
        {
            rig.Host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(got is not null);
        Assert.False(got!.Ok);
        Assert.Equal(0, got.Status);
    }
}

/// <summary>Moments of objects moved between hidden and shown parents, and copied animator state.</summary>
public sealed class HierarchyMomentTests
{
    [Fact]
    public void AnObjectMovedFromAHiddenParentToAShownOneIsCreatedThen()
    {
        var rig = new Rig();
        GameObject shelf = null!;
        Probe item = null!;
        rig.Build(w =>
        {
            shelf = w.Create("shelf");
            shelf.SetActive(false);
            item = rig.Probe("item", shelf.transform);
        });
        var stage = rig.Object("stage");
        // The build has ended, yet nothing is recorded: an object under a hidden parent gets no
        // create moment.
        Assert.Empty(rig.Journal.Lines);

        // Becoming shown runs create at once, inside SetParent, while start waits for the next
        // frame.
        item.transform.SetParent(stage.transform);
        Assert.Equal(new[] { "item.create" }, rig.Journal.Lines);
        rig.Host.Frame();
        Assert.Contains("item.start", rig.Journal.Lines);
    }

    [Fact]
    public void ACopiedAnimatorHasItsOwnParameters()
    {
        var rig = new Rig();
        var panel = rig.Object("panel");
        var anim = panel.AddComponent<Animator>();
        anim.SetBool("open", true);

        var copy = rig.World.Instantiate(panel).GetComponent<Animator>()!;
        // Changed after the copy was made, so parameters shared between the two animators would
        // close the copy as well.
        anim.SetBool("open", false);

        Assert.True(copy.GetBool("open"));
        // Thirty frames of 1/60 s give half a second, in which openness must reach its end value
        // on both sides.
        rig.Host.Frames(30);
        Assert.Equal(1f, copy.openness);
        Assert.Equal(0f, anim.openness);
    }

    /// <summary>The kept world and local matrices equal, bit for bit, the product worked out afresh from the
    /// local values up the parents, after random moves of ancestors, own changes, reads and re-parentings.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Kept_matrices_equal_the_fresh_product_after_random_changes(int seed)
    {
        var rig = new Rig();
        var random = new Random(seed);
        var all = new List<Transform>();
        // A parent is drawn only from transforms already in the list, so the starting hierarchy
        // has no loops; about a quarter of them are roots.
        for (int i = 0; i < 20; i++)
            all.Add(rig.Object("t" + i, default, i == 0 || random.Next(4) == 0 ? null : all[random.Next(all.Count)]).transform);
        float F() => (float)(random.NextDouble() * 4 - 2);

        static Matrix4x4 Fresh(Transform t)
        {
            // Exact equality depends on this order and grouping: scale, rotation, translation,
            // then the parent's finished product on the right. Another grouping could round
            // differently.
            var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            return t.parent is null ? local : local * Fresh(t.parent);
        }

        for (int round = 0; round < 500; round++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0: t.localPosition = new Vector3(F(), F(), F()); break;
                case 1: t.localRotation = Rotations.Euler(F() * 90, F() * 90, F() * 90); break;
                // F lies between -2 and 2, so each factor lies between 0.5 and 1.5. It is never
                // zero, which keeps the matrices invertible for world-space assignments.
                case 2: t.localScale = new Vector3(1 + F() / 4, 1 + F() / 4, 1 + F() / 4); break;
                case 3: t.position = new Vector3(F(), F(), F()); break;
                case 4:
                {
                    var to = random.Next(4) == 0 ? null : all[random.Next(all.Count)];
                    // A target below t is skipped because SetParent would throw; half of the moves
                    // keep the world placement, the others the local values.
                    if (to is null || !to.IsChildOf(t)) t.SetParent(to, random.Next(2) == 0);
                    break;
                }
                default: _ = all[random.Next(all.Count)].localToWorldMatrix; break;
            }
            // Reading a matrix may refresh it, so only about a third are checked each round; the
            // rest can go through several changes unread.
            foreach (var x in all.Where(_ => random.Next(3) == 0))
                Assert.Equal(Fresh(x), x.localToWorldMatrix);
        }
    }
}
