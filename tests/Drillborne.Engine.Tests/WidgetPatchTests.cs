using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// Copies put under a shown parent and destroyed again (flying icons, health bars) patch the last gathering
/// of the shown widgets instead of walking the tree; the patched list must equal a fresh walk's every time.
/// </summary>
public sealed class WidgetPatchTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    [InlineData(true, 4)]
    public void Copies_made_and_destroyed_under_a_hud_keep_the_order_of_a_fresh_walk(bool olderObjectsChangeToo, int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var display = Square(rig, "display");
        var meters = Square(rig, "meters", display.transform);
        var meterLabel = rig.Object("meter label", default, meters.transform).AddComponent<Text>();
        var origin = rig.Object("origin", default, display.transform);
        var offer = Square(rig, "offer", display.transform);
        offer.gameObject.AddComponent<UiLayer>().order = 5;
        var offerButton = Square(rig, "offer button", offer.transform);
        var tail = Square(rig, "tail", display.transform);
        var plain = rig.Object("no widgets", default, display.transform);
        var fades = Square(rig, "fades");

        var templates = rig.Object("templates");
        var icon = Square(rig, "icon", templates.transform);
        rig.Object("icon label", default, icon.transform).AddComponent<Text>();
        var bare = rig.Object("icon without widgets", default, templates.transform);
        rig.Object("deep label", default, rig.Object("inner", default, bare.transform).transform).AddComponent<Text>();
        templates.SetActive(false);

        var copies = new List<GameObject>();
        var random = new Random(seed);
        Transform[] parents = [origin.transform, display.transform, meters.transform, offer.transform, offerButton.transform, plain.transform, tail.transform];

        // One frame gathers and plans the layout once.
        rig.Host.Frame();
        Assert.Equal(Fresh(world), Shown(world));
        int walksBefore = world.Ui.Walks;
        for (int i = 0; i < 300; i++)
        {
            int pick = random.Next(olderObjectsChangeToo ? 9 : 6);
            var live = copies.Where(c => !c.IsDestroyed).ToList();
            switch (pick)
            {
                case 0:
                case 1:
                {
                    var template = random.Next(2) == 0 ? icon.gameObject : bare;
                    var copy = world.Instantiate(template, new Vector3(10, 20, 0), Quaternion.Identity);
                    copy.SetActive(true);
                    var parent = random.Next(4) == 0 && live.Count > 0 ? live[random.Next(live.Count)].transform : parents[random.Next(parents.Length)];
                    copy.transform.SetParent(parent, worldPositionStays: true);
                    copies.Add(copy);
                    break;
                }
                case 2:
                    // A copy made under its parent at once, the way a health bar is.
                    copies.Add(world.Instantiate(icon.gameObject, parents[random.Next(parents.Length)]));
                    break;
                case 3:
                    if (live.Count > 0) world.Destroy(live[random.Next(live.Count)]);
                    break;
                case 4:
                    if (live.Count > 0) world.Destroy(live[random.Next(live.Count)], 0.05f);
                    break;
                case 5:
                    rig.Host.Frame();
                    break;
                case 6:
                    meters.gameObject.SetActive(!meters.gameObject.activeSelf);
                    break;
                case 7:
                    meterLabel.enabled = !meterLabel.enabled;
                    break;
                case 8:
                    if (live.Count > 0) live[random.Next(live.Count)].transform.SetParent(parents[random.Next(parents.Length)]);
                    break;
            }
            Assert.Equal(Fresh(world), Shown(world));
        }
        if (!olderObjectsChangeToo) Assert.Equal(walksBefore, world.Ui.Walks);
    }

    [Fact]
    public void A_new_root_or_a_copy_bringing_a_layer_walks_afresh()
    {
        var rig = new Rig();
        var world = rig.World;
        var display = Square(rig, "display");
        var late = Square(rig, "late root");
        var layered = Square(rig, "layered");
        layered.gameObject.AddComponent<UiLayer>().order = -3;
        layered.gameObject.SetActive(false);
        Assert.Equal(Fresh(world), Shown(world));

        var copy = world.Instantiate(layered.gameObject, display.transform);
        copy.SetActive(true);
        Assert.Equal(Fresh(world), Shown(world));
        Assert.Same(copy, Shown(world)[0].gameObject);

        world.Instantiate(display.gameObject);
        Assert.Equal(Fresh(world), Shown(world));
        Assert.NotSame(late, Shown(world)[^1]);
    }

    private static Image Square(Rig rig, string name, Transform? parent = null)
    {
        var image = rig.Object(name, new Vector3(360, 640, 0), parent).AddComponent<Image>();
        image.raycastTarget = true;
        return image;
    }

    private static List<Widget> Shown(World world)
    {
        var order = new List<Widget>();
        world.Ui.CollectVisible(order);
        return order;
    }

    /// <summary>What a walk of the whole tree gathers now (a widget layer that never gathered before).</summary>
    private static List<Widget> Fresh(World world)
    {
        var order = new List<Widget>();
        new UiSystem(world).CollectVisible(order);
        return order;
    }
}
