using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The widget layer keeps its gathering while no widget's flags changed (a count of flag changes) and hit
/// tests the pointer only against the widgets that take presses; both must answer as the plain forms do,
/// through random flag flips (also flips back), slider modes, moves, scale changes, new, hidden and destroyed
/// widgets, and widgets whose flags changed before they were attached.
/// </summary>
public sealed class PointerHitKeptTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_top_widget_and_the_shown_list_match_the_plain_forms_through_random_changes(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        float F(float range) => (float)(random.NextDouble() * range);
        var display = rig.Object("display", new Vector3(360, 640, 0));
        var widgets = new List<Widget>();
        var holders = new List<GameObject> { display };

        Widget Make()
        {
            var parent = holders[random.Next(holders.Count)];
            var go = rig.Object("w" + widgets.Count, new Vector3(F(720), F(1280), 0), parent.transform);
            Widget w = random.Next(4) switch
            {
                0 => new Slider { mode = random.Next(2) == 0 ? SliderMode.Control : SliderMode.Display },
                1 => new Button(),
                2 => new Text(),
                _ => new Image(),
            };
            w.size = new Vector2(40 + F(300), 30 + F(200));
            // Flags set before the widget joins its object count nothing; joining is a change of its own.
            if (random.Next(3) == 0) w.raycastTarget = !w.raycastTarget;
            if (random.Next(6) == 0) w.enabled = false;
            go.AddComponent(w);
            widgets.Add(w);
            holders.Add(go);
            return w;
        }

        for (int i = 0; i < 30; i++) Make();
        rig.Host.Frame();
        for (int round = 0; round < 600; round++)
        {
            var live = widgets.Where(w => !w.IsDestroyed).ToList();
            var w = live.Count > 0 ? live[random.Next(live.Count)] : Make();
            switch (random.Next(11))
            {
                case 0: w.enabled = !w.enabled; break;
                case 1: w.raycastTarget = !w.raycastTarget; break;
                case 2:
                    // A flip and its flip back within one frame: the flags are as gathered again.
                    w.enabled = !w.enabled;
                    w.enabled = !w.enabled;
                    break;
                case 3: if (w is Slider s) s.mode = s.mode == SliderMode.Control ? SliderMode.Display : SliderMode.Control; break;
                case 4: w.transform.position = new Vector3(F(720), F(1280), 0); break;
                case 5: w.transform.localScale = new Vector3(0.5f + F(1.5f), 0.5f + F(1.5f), 1); break;
                case 6: Make(); break;
                case 7: w.gameObject.SetActive(!w.gameObject.activeSelf); break;
                case 8: if (w.gameObject != display && random.Next(3) == 0) world.Destroy(w.gameObject); break;
                case 9: w.size = new Vector2(40 + F(300), 30 + F(200)); break;
                default: rig.Host.Frame(); break;
            }
            for (int k = 0; k < 4; k++)
            {
                var p = new Vector2(F(720), F(1280));
                Assert.Same(PlainTop(world, p), world.Ui.TopWidgetAt(p));
            }
            var shown = new List<Widget>();
            world.Ui.CollectVisible(shown);
            var fresh = new List<Widget>();
            new UiSystem(world).CollectVisible(fresh);
            Assert.Equal(fresh, shown);
        }
    }

    // The hit test over every widget of a fresh gathering, topmost first.
    private static Widget? PlainTop(World world, Vector2 p)
    {
        var ui = new UiSystem(world);
        var shown = new List<Widget>();
        ui.CollectVisible(shown);
        for (int i = shown.Count - 1; i >= Math.Max(0, ui.FrontStart); i--)
        {
            var w = shown[i];
            if (w.TakesPresses && w.Contains(p) && (w.clipRect is not { } clip || clip.Contains(p))) return w;
        }
        return null;
    }
}
