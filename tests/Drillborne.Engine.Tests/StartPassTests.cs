namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The start pass is passed by while neither the tree nor any behaviour's enabled flag changed since it last
/// looked; a world doing so must give every moment in the same order as one whose every pass looks at every
/// waiting behaviour, through random makes (some inside builds that span frames), shows, hides, moves,
/// enables, disables and destroys, some of them made from the behaviours' own start and frame moments.
/// </summary>
public sealed class StartPassTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Kept_start_passes_give_the_moments_of_plain_ones(int seed)
    {
        var kept = Script(seed, plain: false);
        var plain = Script(seed, plain: true);
        Assert.Equal(plain, kept);
        Assert.Contains(plain, l => l.EndsWith(".start", StringComparison.Ordinal));
    }

    private static List<string> Script(int seed, bool plain)
    {
        var rig = new Rig();
        rig.World.PlainStarts = plain;
        var random = new Random(seed);
        var probes = new List<Probe>();
        bool building = false;

        Probe Make()
        {
            var live = probes.Where(p => !p.IsDestroyed).ToList();
            var parent = live.Count > 0 && random.Next(3) > 0 ? live[random.Next(live.Count)].transform : null;
            var p = rig.Probe("p" + probes.Count, parent);
            if (random.Next(4) == 0) p.enabled = false;
            if (random.Next(4) == 0) p.gameObject.SetActive(false);
            // Some change others from their own moments, while a start pass or the frame loop runs.
            int hook = random.Next(4);
            if (hook == 1) p.onStart = _ => Poke();
            if (hook == 2) p.onFrame = q => { if (q.counter++ % 7 == 0) Poke(); };
            probes.Add(p);
            return p;
        }

        void Poke()
        {
            var live = probes.Where(p => !p.IsDestroyed).ToList();
            if (live.Count == 0) return;
            var p = live[random.Next(live.Count)];
            switch (random.Next(3))
            {
                case 0: p.enabled = !p.enabled; break;
                case 1: p.gameObject.SetActive(!p.gameObject.activeSelf); break;
                default: if (probes.Count < 120) Make(); break;
            }
        }

        for (int i = 0; i < 8; i++) Make();
        for (int round = 0; round < 400; round++)
        {
            var live = probes.Where(p => !p.IsDestroyed).ToList();
            var p = live.Count > 0 ? live[random.Next(live.Count)] : Make();
            switch (random.Next(10))
            {
                case 0: if (probes.Count < 120) Make(); break;
                case 1: p.enabled = !p.enabled; break;
                case 2: p.gameObject.SetActive(!p.gameObject.activeSelf); break;
                case 3:
                {
                    var to = live[random.Next(live.Count)].transform;
                    if (!to.IsChildOf(p.transform)) p.transform.SetParent(random.Next(4) == 0 ? null : to);
                    break;
                }
                case 4: if (random.Next(3) == 0) rig.World.Destroy(p.gameObject); break;
                case 5:
                    if (building) rig.World.EndBuild();
                    else rig.World.BeginBuild();
                    building = !building;
                    break;
                default: rig.Host.Frame(); break;
            }
        }
        if (building) rig.World.EndBuild();
        rig.Host.Frames(3);
        return rig.Journal.Lines.ToList();
    }
}
