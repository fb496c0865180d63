namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The world takes destroyed objects out of its lists by creation order, and a build's end looks only at
/// the behaviours it may have to create. Over random sequences of makes, copies, shows, hides, moves, tags
/// and destroys (some inside builds, some from destroy moments), the world's lists and its moments must
/// match what a plain filter over every object ever made gives, and each object's kept activity a walk up
/// its parents.
/// </summary>
public sealed class DestroyBookkeepingTests
{
    private sealed class Quiet : Behaviour { }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Removal_by_creation_order_keeps_what_a_plain_filter_keeps(int seed)
    {
        var world = new Rig().World;
        var random = new Random(seed);
        var all = Enumerable.Range(0, 300).Select(i => world.Create("o" + i)).ToList();
        for (int round = 0; round < 200; round++)
        {
            // A list holding some of the objects, and gone ones some of which it does not hold.
            var list = all.Where(_ => random.Next(3) > 0).ToList();
            int density = random.Next(1, 40);
            var gone = all.Where(_ => random.Next(density) == 0).ToList();
            var expected = list.Where(o => !gone.Contains(o)).ToList();
            var shuffled = gone.OrderBy(_ => random.Next()).ToList();
            CreationOrder.Sort<GameObject, ObjectOrder>(shuffled);
            Assert.Equal(gone, shuffled);
            CreationOrder.RemoveGone<GameObject, ObjectOrder>(list, shuffled);
            Assert.Equal(expected, list);
        }
    }

    // The search from the end that the removal uses for each gone item, against a plain walk from the start:
    // lists of every length up to 40 (objects made with gaps between them), every start place, and numbers
    // before, between, at and after the items.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_search_from_the_end_finds_what_a_walk_from_the_start_finds(int seed)
    {
        var world = new Rig().World;
        var random = new Random(seed);
        var all = Enumerable.Range(0, 200).Select(i => world.Create("o" + i)).ToList();
        for (int length = 0; length <= 40; length++)
        {
            var items = all.Where(_ => random.Next(4) == 0).Take(length).ToArray();
            long first = all[0].Sequence, last = all[^1].Sequence;
            for (int from = 0; from <= items.Length; from++)
                for (long sequence = first - 1; sequence <= last + 1; sequence++)
                {
                    int expected = from;
                    while (expected < items.Length && items[expected].Sequence < sequence) expected++;
                    Assert.Equal(expected, CreationOrder.FirstAtOrAfterFromEnd<GameObject, ObjectOrder>(items, from, sequence));
                }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_worlds_lists_and_moments_match_a_plain_filter_over_random_sequences(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        var made = new List<GameObject>();
        var framed = new List<Probe>();
        var destroyedMoments = new List<Behaviour>();
        string[] tags = ["A", "B", "C"];
        GameObject shelf = null!, template = null!;
        Action<Probe> onFrame = p => framed.Add(p);
        Action<Probe> onDestroyed = p =>
        {
            destroyedMoments.Add(p);
            // Some destroy moments destroy another object in turn.
            if (p.counter % 5 == 0)
            {
                var others = made.Where(o => !o.IsDestroyed && o != shelf && !template!.transform.IsChildOf(o.transform)).ToList();
                if (others.Count > 0) world.Destroy(others[p.counter % others.Count]);
            }
        };
        int next = 0;

        Probe AddProbe(GameObject go)
        {
            var p = go.AddComponent(new Probe(rig.Journal, "p"));
            p.counter = next++;
            p.onFrame = onFrame;
            p.onDestroyed = onDestroyed;
            return p;
        }

        GameObject Make(Transform? parent)
        {
            var go = world.Create("o" + next++, parent);
            made.Add(go);
            if (random.Next(3) == 0) go.tag = tags[random.Next(tags.Length)];
            if (random.Next(4) == 0) go.SetActive(false);
            switch (random.Next(3))
            {
                case 0: AddProbe(go); break;
                case 1: go.AddComponent<Quiet>(); break;
            }
            return go;
        }

        shelf = world.Create("shelf");
        made.Add(shelf);
        template = Make(shelf.transform);
        template.SetActive(true);
        AddProbe(template);
        for (int i = 0; i < 3; i++) Make(Make(template.transform).transform);
        shelf.SetActive(false);

        void Operate()
        {
            var live = made.Where(o => !o.IsDestroyed).ToList();
            GameObject Pick() => live[random.Next(live.Count)];
            // Parents outside the template, so that it keeps its size.
            Transform? Parent()
            {
                var p = Pick().transform;
                return p.IsChildOf(template.transform) ? null : p;
            }
            switch (random.Next(8))
            {
                case 0:
                    Make(random.Next(3) == 0 ? null : Parent());
                    break;
                case 1:
                {
                    var parent = random.Next(3) == 0 ? null : Parent();
                    var copy = world.Instantiate(template, parent);
                    Collect(copy);
                    if (!world.IsBuilding) ShownAreMade();
                    break;
                }
                case 2:
                case 3:
                {
                    var victim = Pick();
                    if (victim != shelf && !template.transform.IsChildOf(victim.transform))
                        world.Destroy(victim, random.Next(4) == 0 ? 0.05f : 0f);
                    break;
                }
                case 4:
                {
                    var go = Pick();
                    if (go != shelf) go.SetActive(!go.activeSelf);
                    break;
                }
                case 5:
                {
                    var go = Pick();
                    var to = random.Next(4) == 0 ? null : Parent();
                    if (go != shelf && go != template && (to is null || !to.IsChildOf(go.transform)))
                        go.transform.SetParent(to, random.Next(2) == 0);
                    break;
                }
                case 6:
                {
                    // Also one destroyed in this frame and not removed yet.
                    var go = world.Objects[random.Next(world.Objects.Count)];
                    go.tag = random.Next(4) == 0 ? GameObject.Untagged : tags[random.Next(tags.Length)];
                    break;
                }
                case 7:
                {
                    var probe = Pick().GetComponent<Probe>();
                    if (probe is not null) probe.enabled = !probe.enabled;
                    break;
                }
            }
        }

        // The end of a build has made every shown behaviour of the world, older ones shown during it too.
        void ShownAreMade() =>
            Assert.DoesNotContain(made.Where(o => !o.IsDestroyed && o.activeInHierarchy).SelectMany(o => o.Components),
                c => c is Behaviour { Created: false });

        static bool Shown(GameObject go)
        {
            for (var t = go.transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }

        void Collect(GameObject go)
        {
            made.Add(go);
            foreach (var child in go.transform.Children) Collect(child.gameObject);
        }

        for (int frame = 0; frame < 250; frame++)
        {
            int ops = random.Next(1, 5);
            if (random.Next(3) == 0)
            {
                rig.Build(_ => { for (int i = 0; i < ops; i++) Operate(); });
                ShownAreMade();
            }
            else for (int i = 0; i < ops; i++) Operate();
            // The kept activity answers against a walk up the parents.
            foreach (var go in made.Where(o => !o.IsDestroyed))
                Assert.Equal(Shown(go), go.activeInHierarchy);

            // Every shown, enabled probe made so far is started in the frame, so each frames once, in creation
            // order (delayed destroys fall due after the frame moments).
            var due = made.Where(o => !o.IsDestroyed).SelectMany(o => o.Components).OfType<Probe>()
                .Where(p => p.isActiveAndEnabled && p.Created).OrderBy(p => p.Sequence).ToList();
            framed.Clear();
            rig.Host.Frame();
            Assert.Equal(due, framed);

            var live = made.Where(o => !o.IsDestroyed).OrderBy(o => o.Sequence).ToList();
            Assert.Equal(live, world.Objects);
            var behaviours = live.SelectMany(o => o.Components).OfType<Behaviour>().OrderBy(b => b.Sequence).ToList();
            Assert.Equal(behaviours, world.Behaviours);
            // The inner lists: the frame and step loops hold the started behaviours (probes have both moments),
            // the start list the made ones not started, the creation list the ones not made (unless it may
            // hold leftovers, swept at the next end of frame).
            var started = behaviours.Where(b => b.Started && b is Probe).ToList();
            Assert.Equal(started, world.FrameLoop);
            Assert.Equal(started, world.StepLoop);
            Assert.Equal(behaviours.Where(b => b.Created && !b.Started).ToList(), world.WaitingToStart);
            if (!world.NotCreatedHasLeftovers) Assert.Equal(behaviours.Where(b => !b.Created).ToList(), world.NotCreated);
            foreach (var tag in tags)
                Assert.Equal(live.Where(o => o.tag == tag).ToList(), world.Tagged(tag));
            Assert.Equal(live.Where(o => o.GetComponent<Probe>() is not null).ToList(), world.Holding<Probe>());
        }

        // Each behaviour told of its destruction at most once.
        Assert.Equal(destroyedMoments.Count, destroyedMoments.Distinct().Count());
        Assert.Empty(rig.Log.Errors);
    }
}
