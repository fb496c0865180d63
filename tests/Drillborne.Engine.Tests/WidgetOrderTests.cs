using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Widgets draw and take presses in hierarchy order, not in plain creation order.</summary>
public sealed class WidgetOrderTests
{
    [Fact]
    public void AChildMadeLaterUnderAnEarlierRootStaysBelowLaterRoots()
    {
        var rig = new Rig();
        var hud = rig.Object("hud", new Vector3(360, 640, 0));
        var hudLabel = rig.Object("label", new Vector3(360, 640, 0), hud.transform).AddComponent<Image>();
        var panel = rig.Object("panel", new Vector3(360, 640, 0)).AddComponent<Panel>();
        // Made last, but under the first root: it must not cover the panel.
        var bar = rig.Object("bar", new Vector3(360, 640, 0), hud.transform).AddComponent<Slider>();
        bar.raycastTarget = true;

        var order = new List<Widget>();
        rig.World.Ui.CollectVisible(order);
        Assert.Equal(new Widget[] { hudLabel, bar, panel }, order);
        Assert.Same(panel, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));

        panel.gameObject.SetActive(false);
        rig.World.Ui.CollectVisible(order);
        Assert.Equal(new Widget[] { hudLabel, bar }, order);
        Assert.Same(bar, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));
    }
}
