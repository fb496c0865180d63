/*
 * Tests delayed destroys against simple models that can be checked by reading them. The first test
 * drives a whole world through random frames and compares its journal with a list that is searched
 * in full after each frame. The second drives DelayedDestroys alone, without frames, comparing the
 * targets taken and the count left. The third pins the frame in which one delay ends after a scene
 * change. In both models the list is walked from its end, since among entries due together the
 * latest asked goes first.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The world keeps the delayed destroys sorted by due time and takes only those that fell due; the objects
/// must go in the same frames and in the same order as when every entry is looked at every frame (latest
/// asked first), through random delays, time scales, repeated asks, immediate destroys and scene clears.
/// </summary>
public sealed class DelayedDestroyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Delayed_destroys_fall_due_as_a_look_at_every_entry_every_frame_finds(int seed)
    {
        var rig = new Rig();
        var random = new Random(seed);
        var probes = new List<Probe>();
        // The plain bookkeeping: every ask, looked at every frame from the latest on; the destroys queued.
        var delayed = new List<(Probe Target, double Due)>();
        var queued = new List<Probe>();
        var gone = new HashSet<Probe>();
        var expected = new List<string>();
        // The set lets a probe through only once, so a probe asked for several times is expected
        // to be destroyed once.
        void Queue(Probe p)
        {
            if (gone.Add(p)) queued.Add(p);
        }

        rig.LoadScene("s", _ => { for (int i = 0; i < 10; i++) probes.Add(rig.Probe("p" + i)); });
        for (int frame = 0; frame < 400; frame++)
        {
            for (int k = random.Next(3); k > 0; k--)
            {
                if (random.Next(6) == 0) probes.Add(rig.Probe("p" + probes.Count));
                // Only probes the model holds as live are picked, but one of them may already have
                // delayed asks waiting, which is how repeated asks come about.
                var live = probes.Where(p => !gone.Contains(p)).ToList();
                if (live.Count == 0) continue;
                var target = live[random.Next(live.Count)];
                if (random.Next(5) == 0)
                {
                    rig.World.Destroy(target.gameObject);
                    Queue(target);
                }
                else
                {
                    // The added 0.001 keeps the delay above zero, so this branch never asks for a
                    // destroy without delay.
                    float delay = (float)(random.NextDouble() * 0.5) + 0.001f;
                    delayed.Add((target, rig.Time.TimeD + delay));
                    rig.World.Destroy(target.gameObject, delay);
                }
            }
            // The scale becomes 0, 0.75 or 1.5. At 0 game time stands still and waiting entries
            // must stay until a later change.
            if (random.Next(40) == 0) rig.Time.timeScale = random.Next(3) * 0.75f;
            // The frame runs before the model looks, because due times are measured against the
            // time of the frame just run. Immediate destroys were queued earlier, so they come
            // before the delayed ones in the expected order.
            rig.Host.Frame();
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                var (target, due) = delayed[i];
                // Another ask or an immediate destroy has already taken this probe, so the entry
                // is dropped without a second destroy.
                if (gone.Contains(target)) { delayed.RemoveAt(i); continue; }
                if (rig.Time.FrameTimeD >= due - GameTime.Tolerance)
                {
                    delayed.RemoveAt(i);
                    Queue(target);
                }
            }
            foreach (var p in queued) expected.Add(p.label + ".destroyed");
            queued.Clear();
            // The whole history is compared after each frame, so a destroy that comes a frame
            // early or late fails there, even if the final order would match.
            Assert.Equal(expected, rig.Journal.Lines.Where(l => l.EndsWith(".destroyed", StringComparison.Ordinal)).ToList());
        }
    }

    /// <summary>The heap itself against a plain list: what falls due, in which order, after random asks, time
    /// steps (equal due times too) and drops of gone targets.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void The_heap_takes_what_a_plain_list_finds_due(int seed)
    {
        var rig = new Rig();
        var random = new Random(seed);
        var heap = new DelayedDestroys();
        var plain = new List<(GameObject Target, double Due)>();
        var objects = Enumerable.Range(0, 40).Select(i => rig.Object("o" + i)).ToList();
        double now = 0;
        for (int round = 0; round < 3000; round++)
        {
            switch (random.Next(6))
            {
                case 0:
                case 1:
                {
                    var target = objects[random.Next(objects.Count)];
                    // A quarter of the asks use exactly 0.25. Time moves in steps of 0.125, so
                    // several entries often share one due time, and their order is then put to the
                    // test.
                    double due = now + (random.Next(4) == 0 ? 0.25 : random.NextDouble());
                    heap.Add(target, due);
                    plain.Add((target, due));
                    break;
                }
                case 2:
                    if (random.Next(10) == 0)
                    {
                        // The object reads as destroyed at once, without a frame. A new one takes
                        // its place so that 40 stay to choose from, and both sides drop the
                        // entries of the gone one.
                        var gone = objects[random.Next(objects.Count)];
                        rig.World.Destroy(gone);
                        objects.Remove(gone);
                        objects.Add(rig.Object("o" + round));
                        heap.DropGone();
                        plain.RemoveAll(e => e.Target.IsDestroyed);
                    }
                    break;
                default:
                {
                    now += random.Next(3) * 0.125;
                    var taken = new List<GameObject>();
                    // Taking does not destroy the targets, so an object asked for twice can be
                    // taken twice.
                    heap.TakeDue(now, taken);
                    var expected = new List<GameObject>();
                    for (int i = plain.Count - 1; i >= 0; i--)
                        if (now >= plain[i].Due - GameTime.Tolerance)
                        {
                            expected.Add(plain[i].Target);
                            plain.RemoveAt(i);
                        }
                    Assert.Equal(expected, taken);
                    Assert.Equal(plain.Count, heap.Count);
                    break;
                }
            }
        }
    }

    [Fact]
    public void A_delayed_destroy_asked_after_a_scene_clear_still_falls_due()
    {
        var rig = new Rig();
        Probe early = null!, kept = null!;
        rig.LoadScene("a", _ => early = rig.Probe("early"));
        rig.World.Destroy(early.gameObject, 0.05f);
        rig.LoadScene("b", _ => kept = rig.Probe("late"));
        rig.World.Destroy(kept.gameObject, 0.5f);
        int frames = rig.FramesUntil(() => !kept.gameObject.Exists(), 100);
        // Half a second at 60 frames a second is 30 frames. The early probe went with its scene,
        // so its own delayed ask must not add a second destroy.
        Assert.Equal(30, frames);
        Assert.Equal(1, rig.Journal.Count("early.destroyed"));
    }
}
