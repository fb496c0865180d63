using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A panel watch looks at its tracked panels again only after a show or hide somewhere, a change of its stack
/// or a newly tracked panel. Two worlds built alike, one of them looking every frame, are driven through the
/// same random shows, hides, pushes, pops, closes, destroys and new tracked panels: after every frame both
/// stacks must hold the same panels in the same order, and every panel must be shown or hidden alike.
/// </summary>
public sealed class PanelWatchKeptTests
{
    private sealed class Side
    {
        public readonly Rig Rig = new();
        public readonly PanelStack Stack;
        public readonly PanelWatch Watch;
        public readonly List<GameObject> Panels = new();
        public readonly List<GameObject> Others = new();

        public Side(bool plain)
        {
            var stackObject = Rig.Object("stack");
            Stack = stackObject.AddComponent<PanelStack>();
            Watch = stackObject.AddComponent<PanelWatch>();
            Watch.PlainFollow = plain;
            for (int i = 0; i < 6; i++) Track(i % 3 == 0 ? PanelMode.Replace : PanelMode.Modal);
            for (int i = 0; i < 4; i++) Others.Add(Rig.Object($"other {i}"));
        }

        public void Track(PanelMode mode, bool shown = false)
        {
            var panel = Rig.Object($"panel {Panels.Count}", new Vector3(360, 640, 0));
            panel.AddComponent<Panel>();
            if (!shown) panel.SetActive(false);
            Panels.Add(panel);
            Watch.Track(panel, mode);
        }

        public string State()
        {
            var lines = new List<string> { $"{Stack.Count} on the stack, front {Stack.Front?.name ?? "none"}" };
            foreach (var p in Panels)
                lines.Add($"{p.name}: {(p.IsDestroyed ? "gone" : p.activeSelf ? "shown" : "hidden")}, {(p.IsDestroyed ? "" : Stack.Contains(p) ? "on the stack" : "off it")}");
            return string.Join("\n", lines);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_kept_follow_pushes_what_a_follow_every_frame_pushes(int seed)
    {
        var kept = new Side(plain: false);
        var plain = new Side(plain: true);
        var random = new Random(seed);
        for (int step = 0; step < 300; step++)
        {
            int op = random.Next(8), pick = random.Next(100), flag = random.Next(2);
            foreach (var side in new[] { kept, plain })
            {
                var panel = side.Panels[pick % side.Panels.Count];
                switch (op)
                {
                    case 0:
                    case 1:
                        if (!panel.IsDestroyed) panel.SetActive(!panel.activeSelf);
                        break;
                    case 2:
                        side.Others[pick % side.Others.Count].SetActive(flag == 0);
                        break;
                    case 3:
                        side.Stack.Pop();
                        break;
                    case 4:
                        if (!panel.IsDestroyed) side.Stack.Close(panel);
                        break;
                    case 5:
                        if (!panel.IsDestroyed) side.Stack.Push(panel, flag == 0 ? PanelMode.Modal : PanelMode.Replace);
                        break;
                    case 6:
                        if (pick % 10 == 0) side.Rig.World.Destroy(panel);
                        break;
                    case 7:
                        // A panel tracked while it is up already: no show comes after it.
                        if (pick % 4 == 0) side.Track(flag == 0 ? PanelMode.Modal : PanelMode.Replace, shown: pick % 8 == 0);
                        break;
                }
            }
            // Some steps change more than once before the frame looks.
            if (random.Next(3) == 0) continue;
            kept.Rig.Host.Frame();
            plain.Rig.Host.Frame();
            Assert.Equal(plain.State(), kept.State());
        }
        Assert.Empty(kept.Rig.Log.Errors);
    }

    // A copy of a stack with its watch, made while nothing was shown or hidden since the watch last looked,
    // pushes what a plain watch's copy pushes: the copy's kept look starts afresh.
    [Fact]
    public void A_copied_watch_looks_afresh()
    {
        var kept = new Side(plain: false);
        var plain = new Side(plain: true);
        foreach (var side in new[] { kept, plain })
        {
            side.Panels[1].SetActive(true);
            side.Rig.Host.Frame();
        }
        var copies = new[] { kept, plain }.Select(side => side.Rig.World.Instantiate(side.Stack.gameObject).GetComponent<PanelStack>()!).ToList();
        kept.Rig.Host.Frame();
        plain.Rig.Host.Frame();
        Assert.Equal(copies[1].Count, copies[0].Count);
        Assert.Equal(copies[1].Front?.name, copies[0].Front?.name);
        Assert.Equal(plain.State(), kept.State());
    }
}
