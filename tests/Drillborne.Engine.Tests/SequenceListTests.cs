using System.Collections;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The sequence runner lets go of ended sequences only after a tick in which one ended; after every frame
/// it must hold exactly the sequences still running, as a runner sweeping its list every tick does, whatever
/// stops them: their own end, another sequence (visited before or after it), a frame moment, or their owner
/// hidden or destroyed.
/// </summary>
public sealed class SequenceListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_every_frame_the_runner_holds_exactly_the_running_sequences(int seed)
    {
        var rig = new Rig();
        var random = new Random(seed);
        var owners = new List<Probe>();
        var handles = new List<Sequence>();
        for (int i = 0; i < 6; i++) owners.Add(rig.Probe("o" + i));

        IEnumerator Body(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                if (random.Next(5) == 0 && handles.Count > 0) handles[random.Next(handles.Count)].Stop();
                if (random.Next(8) == 0 && handles.Count < 300) Start();
                yield return random.Next(3) == 0 ? Waits.Seconds(0.05f) : null;
            }
        }

        void Start()
        {
            var live = owners.Where(o => !o.IsDestroyed && o.gameObject.activeInHierarchy).ToList();
            if (live.Count == 0) return;
            handles.Add(live[random.Next(live.Count)].StartSequence(Body(random.Next(0, 12))));
        }

        owners[0].onFrame = _ =>
        {
            if (random.Next(6) == 0 && handles.Count > 0) handles[random.Next(handles.Count)].Stop();
        };
        for (int frame = 0; frame < 300; frame++)
        {
            if (random.Next(2) == 0) Start();
            if (random.Next(25) == 0) owners[1 + random.Next(5)].gameObject.SetActive(random.Next(2) == 0);
            if (random.Next(60) == 0) owners.Add(rig.Probe("o" + owners.Count));
            if (random.Next(80) == 0 && owners.Count > 2) rig.World.Destroy(owners[^1].gameObject);
            rig.Host.Frame();
            Assert.Equal(handles.Count(h => h.IsRunning), rig.World.Sequences.Count);
        }
        Assert.Contains(handles, h => !h.IsRunning);
    }
}
