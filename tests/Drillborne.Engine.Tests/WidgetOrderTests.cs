/*
 * Checks the order in which World.Ui lists the shown widgets and which of them gets a press.
 * CollectVisible fills a list from the bottom to the top, and TopWidgetAt must agree with its end
 * when the widgets there take presses. Nearly all objects share the point (360, 640), which is
 * also the point pressed, so only the order decides who wins. Several tests gather once, change
 * the tree and gather again, because a result kept from the first time would then be out of date.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Widgets draw and take presses in hierarchy order, not in plain creation order; layers sort groups of them as data.</summary>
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
        // Lets the bar take the press once the panel is out of the way.
        bar.raycastTarget = true;

        var order = new List<Widget>();
        rig.World.Ui.CollectVisible(order);
        Assert.Equal(new Widget[] { hudLabel, bar, panel }, order);
        Assert.Same(panel, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));

        panel.gameObject.SetActive(false);
        // The same list is passed again, and the expected result holds just two widgets: gathering
        // replaces what the list held and doesn't add to it.
        rig.World.Ui.CollectVisible(order);
        Assert.Equal(new Widget[] { hudLabel, bar }, order);
        Assert.Same(bar, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));
    }

    [Theory]
    // Each change, made after the shown widgets were gathered once, must show in the next gathering.
    [InlineData("disable the top square")]
    [InlineData("hide the top square's object")]
    [InlineData("move the top square under a hidden object")]
    [InlineData("lower the top square's layer")]
    [InlineData("make a new square")]
    [InlineData("destroy the top square")]
    [InlineData("enable a square made disabled")]
    [InlineData("hide the object holding the top square")]
    [InlineData("move the object holding the top square under a hidden object")]
    [InlineData("show a hidden object holding a square")]
    public void The_shown_widgets_follow_every_change_of_the_tree_between_two_gatherings(string change)
    {
        // Four squares with a clear ranking: back has no layer, top has order 5, late has 8 but is
        // under a hidden object, and off has 9 but is disabled. When late or off comes into view,
        // its higher order must put it above top.
        var rig = new Rig();
        var back = Square(rig, "back");
        var holder = rig.Object("holder", new Vector3(360, 640, 0));
        var top = Square(rig, "top", holder.transform);
        var layer = top.gameObject.AddComponent<UiLayer>();
        layer.order = 5;
        var hidden = rig.Object("hidden", new Vector3(360, 640, 0));
        var late = Square(rig, "late", hidden.transform);
        late.gameObject.AddComponent<UiLayer>().order = 8;
        hidden.SetActive(false);
        var off = Square(rig, "off");
        off.enabled = false;
        off.gameObject.AddComponent<UiLayer>().order = 9;
        var p = new Vector2(360, 640);
        // This first gathering matters: without it there would be no earlier result for the change
        // below to make stale.
        Assert.Equal(new Widget[] { back, top }, Order(rig));
        Assert.Same(top, rig.World.Ui.TopWidgetAt(p));

        // Most of the changes take the top square away or put it lowest, which leaves back on top.
        // The cases that bring up another square set their own expectation.
        Widget expected = back;
        switch (change)
        {
            case "disable the top square": top.enabled = false; break;
            case "hide the top square's object": top.gameObject.SetActive(false); break;
            case "move the top square under a hidden object": top.transform.SetParent(hidden.transform); break;
            // The square stays shown, but -1 is below the 0 that back counts as without a layer,
            // so it drops to the bottom.
            case "lower the top square's layer": layer.order = -1; break;
            // Order 7 puts the new square above the top one's 5.
            case "make a new square": expected = Square(rig, "new"); expected.gameObject.AddComponent<UiLayer>().order = 7; break;
            case "destroy the top square": rig.World.Destroy(top.gameObject); break;
            case "enable a square made disabled": off.enabled = true; expected = off; break;
            case "hide the object holding the top square": holder.SetActive(false); break;
            case "move the object holding the top square under a hidden object": holder.transform.SetParent(hidden.transform); break;
            case "show a hidden object holding a square": hidden.SetActive(true); expected = late; break;
        }
        // The press is asked first, so TopWidgetAt has to notice the change by itself and can't
        // lean on a gathering made just before.
        Assert.Same(expected, rig.World.Ui.TopWidgetAt(p));
        Assert.Equal(expected, Order(rig)[^1]);
    }

    /// <summary>
    /// Each square sits at the pressed point and takes presses, so any of them can win when it is
    /// on top.
    /// </summary>
    private static Image Square(Rig rig, string name, Transform? parent = null)
    {
        var image = rig.Object(name, new Vector3(360, 640, 0), parent).AddComponent<Image>();
        image.raycastTarget = true;
        return image;
    }

    private static List<Widget> Order(Rig rig)
    {
        var order = new List<Widget>();
        rig.World.Ui.CollectVisible(order);
        return order;
    }

    [Fact]
    public void RootsDrawByTheirLayerOrderAndEqualOrdersKeepCreationOrder()
    {
        var rig = new Rig();
        var fade = Square(rig, "fade");
        fade.gameObject.AddComponent<UiLayer>().order = 30;
        var hud = Square(rig, "hud");
        var popup = Square(rig, "popup");
        popup.gameObject.AddComponent<UiLayer>().order = 10;
        var hudLabel = Square(rig, "hud label", hud.transform);
        var countdown = Square(rig, "countdown");
        countdown.gameObject.AddComponent<UiLayer>().order = 20;
        var toast = Square(rig, "toast");

        // Roots without a layer count as order 0 and come first, as they were created: hud, then
        // toast. The hud label was made after the popup but stays with its parent, and then come
        // the orders 10, 20 and 30.
        Assert.Equal(new Widget[] { hud, hudLabel, toast, popup, countdown, fade }, Order(rig));
        // The press goes to what is drawn on top, not to what was made last.
        Assert.Same(fade, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));
        fade.gameObject.SetActive(false);
        Assert.Same(countdown, rig.World.Ui.TopWidgetAt(new Vector2(360, 640)));
    }

    /// <summary>
    /// Offer was made before the health bar under the same parent, so without a layer it would be
    /// drawn first. With one, it and its button move as a block, and where they land depends on the
    /// order number.
    /// </summary>
    [Fact]
    public void ALayerUnderARootLiftsItsBranchOutAndKeepsItsOwnChildrenInOrder()
    {
        var rig = new Rig();
        var display = Square(rig, "display");
        var offer = Square(rig, "offer", display.transform);
        var offerButton = Square(rig, "offer button", offer.transform);
        var layer = offer.gameObject.AddComponent<UiLayer>();
        var healthBar = Square(rig, "health bar", display.transform);
        var fades = Square(rig, "fades");

        // Order 0 like its root: right after the root's own widgets, still below later roots.
        Assert.Equal(new Widget[] { display, healthBar, offer, offerButton, fades }, Order(rig));
        // The order is changed after a gathering, and the next one must follow it: 5 lifts the
        // block above the later root fades, and -1 puts it below its own root.
        layer.order = 5;
        Assert.Equal(new Widget[] { display, healthBar, fades, offer, offerButton }, Order(rig));
        layer.order = -1;
        Assert.Equal(new Widget[] { offer, offerButton, display, healthBar, fades }, Order(rig));
        // A layer changes only the drawing order. The offer is still a child of display, so it
        // disappears with it.
        display.gameObject.SetActive(false);
        Assert.Equal(new Widget[] { fades }, Order(rig));
    }
}
