using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The widget layer's walks pass by branches that never held a widget; a widget arriving in such a branch,
/// in whatever way, is still drawn, pressed and laid out from the next frame on.
/// </summary>
public sealed class WidgetReachTests
{
    [Theory]
    [InlineData("add a square to a plain object deep under a plain root")]
    [InlineData("move a square's object under a plain object")]
    [InlineData("move a plain branch holding a square under a plain root")]
    [InlineData("copy a template holding a square under a plain object")]
    [InlineData("make an object with a square under a plain object")]
    public void A_widget_arriving_under_objects_that_held_none_is_drawn_pressed_and_anchored(string arrival)
    {
        var rig = new Rig();
        var world = rig.World;
        // A plain world branch, walked through once before any widget arrives.
        var ground = rig.Object("ground");
        var segment = rig.Object("segment", default, ground.transform);
        var mine = rig.Object("mine", default, segment.transform);
        var loose = rig.Object("loose");
        var template = rig.Object("template");
        Square(template);
        template.SetActive(false);
        var before = new List<Widget>();
        world.Ui.CollectVisible(before);
        Assert.Empty(before);
        rig.Host.Frame();

        GameObject holder;
        switch (arrival)
        {
            case "add a square to a plain object deep under a plain root": holder = mine; break;
            case "move a square's object under a plain object":
                holder = rig.Object("icon");
                Square(holder);
                holder.transform.SetParent(mine.transform);
                break;
            case "move a plain branch holding a square under a plain root":
                holder = rig.Object("icon", default, loose.transform);
                Square(holder);
                loose.transform.SetParent(segment.transform);
                break;
            case "copy a template holding a square under a plain object":
                holder = world.Instantiate(template, mine.transform);
                holder.SetActive(true);
                break;
            default:
                holder = rig.Object("icon", default, mine.transform);
                break;
        }
        var square = holder.GetComponent<Image>() ?? Square(holder);
        rig.Host.Frame();

        var shown = new List<Widget>();
        world.Ui.CollectVisible(shown);
        Assert.Equal(new Widget[] { square }, shown);
        // The square's top edge 20 below the top of the screen: its centre 40 below.
        var at = new Vector2(world.Screen.width * 0.5f, world.Screen.height - 40f);
        Assert.Equal(at, new Vector2(holder.transform.position.X, holder.transform.position.Y));
        Assert.Same(square, world.Ui.TopWidgetAt(at));
    }

    // A square anchored 20 units below the top middle of the screen.
    private static Image Square(GameObject on)
    {
        var anchor = on.AddComponent<ScreenAnchor>();
        anchor.anchor = AnchorPoint.Top;
        anchor.offset = new Vector2(0f, -20f);
        var image = on.AddComponent<Image>();
        image.raycastTarget = true;
        image.size = new Vector2(40f, 40f);
        return image;
    }
}
