/*
 * Checks that the widget list and the layout that World.Ui keeps between calls stay right while
 * the tree changes. Two tests make long runs of random changes and compare after each one: Shown
 * asks the world's own UiSystem, which can build on its last gathering, and Fresh asks a new one
 * that has to walk the whole tree. Places does the same kind of work for positions and sizes. The
 * seeds fix the sequence of changes, so a failing run can be repeated. The last test takes fixed
 * cases in which a layer or a new root changes the order.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// Copies put under a shown parent and destroyed again (flying icons, health bars) patch the last gathering
/// of the shown widgets instead of walking the tree; the patched list must equal a fresh walk's every time.
/// </summary>
public sealed class WidgetPatchTests
{
    /// <summary>
    /// With false, only copies are made and destroyed and frames are run, and the count of walks
    /// must not rise. With true, older objects are hidden, disabled or moved as well, and only the
    /// order is checked.
    /// </summary>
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
        // The layer takes this branch out of its parent's place in the list, so copies put under
        // offer or its button belong near the end, not next to display's other children.
        offer.gameObject.AddComponent<UiLayer>().order = 5;
        var offerButton = Square(rig, "offer button", offer.transform);
        var tail = Square(rig, "tail", display.transform);
        // A parent with no widget of its own: copies placed here have to find their place from the
        // widgets around it.
        var plain = rig.Object("no widgets", default, display.transform);
        var fades = Square(rig, "fades");

        var templates = rig.Object("templates");
        var icon = Square(rig, "icon", templates.transform);
        rig.Object("icon label", default, icon.transform).AddComponent<Text>();
        // The only widget of this template is two levels down, so a copy's widgets must be looked
        // for in its whole branch and not just on its root.
        var bare = rig.Object("icon without widgets", default, templates.transform);
        rig.Object("deep label", default, rig.Object("inner", default, bare.transform).transform).AddComponent<Text>();
        templates.SetActive(false);

        var copies = new List<GameObject>();
        var random = new Random(seed);
        // These parents are never destroyed or moved in this test, so they can be picked at any
        // time. They put copies at the start, in the middle and at the end of a branch, and inside
        // the layered one.
        Transform[] parents = [origin.transform, display.transform, meters.transform, offer.transform, offerButton.transform, plain.transform, tail.transform];

        // One frame gathers and plans the layout once.
        rig.Host.Frame();
        Assert.Equal(Fresh(world), Shown(world));
        // Taken after the first gathering, which has to walk. Fresh uses a UiSystem of its own, so
        // its walks don't add to this count.
        int walksBefore = world.Ui.Walks;
        for (int i = 0; i < 300; i++)
        {
            // Picks 0 to 5 touch only copies and frames; 6 to 8 are open only when older objects
            // may change too.
            int pick = random.Next(olderObjectsChangeToo ? 9 : 6);
            // Copies can vanish at a delayed destroy or together with a copy they hang under, so
            // the living ones are sorted out anew in each round.
            var live = copies.Where(c => !c.IsDestroyed).ToList();
            switch (pick)
            {
                case 0:
                case 1:
                {
                    var template = random.Next(2) == 0 ? icon.gameObject : bare;
                    var copy = world.Instantiate(template, new Vector3(10, 20, 0), Quaternion.Identity);
                    copy.SetActive(true);
                    // One time in four the parent is another copy, if there is one. Copies nest
                    // that way, and destroying the outer one must take the inner one's widgets off
                    // the list too.
                    var parent = random.Next(4) == 0 && live.Count > 0 ? live[random.Next(live.Count)].transform : parents[random.Next(parents.Length)];
                    // The copy begins as a root of its own and is moved only now, so the kept list
                    // has to cope with two changes before it is asked again.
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
                    // The delay runs out during a later frame, so this copy must stay in the list
                    // until then and drop out without another call from the test.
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
        // The heart of the first two rows: 300 rounds of copies coming and going, and not one walk
        // of the whole tree.
        if (!olderObjectsChangeToo) Assert.Equal(walksBefore, world.Ui.Walks);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void Older_objects_shown_hidden_moved_or_given_widgets_keep_the_order_and_layout_of_a_fresh_walk(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var display = Square(rig, "display");
        var layered = Square(rig, "layered", display.transform);
        layered.gameObject.AddComponent<UiLayer>().order = 2;
        // The stacks place their children, so a change in the tree can move widgets as well as
        // reorder them. That is why this test compares layouts too.
        var column = rig.Object("column", new Vector3(300, 300, 0), display.transform).AddComponent<VerticalStack>();
        column.fitToContent = true;
        var second = Square(rig, "second root");
        // A row that waits hidden: the first plan does not know it.
        var row = rig.Object("row", new Vector3(600, 200, 0), second.transform).AddComponent<HorizontalStack>();
        row.fitToContent = true;
        // Anything in here can become a parent, and each new object joins, so the random tree
        // grows deep as well as wide.
        var pool = new List<GameObject> { display.gameObject, layered.gameObject, column.gameObject, second.gameObject, row.gameObject };
        var random = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            var parent = pool[random.Next(pool.Count)];
            // About a third of the objects carry no widget, so gaps in the hierarchy are covered
            // as well.
            var go = random.Next(3) == 0 ? rig.Object($"bare {i}", new Vector3(i, i, 0), parent.transform) : Square(rig, $"square {i}", parent.transform).gameObject;
            if (random.Next(5) == 0) rig.Object($"label {i}", default, go.transform).AddComponent<Text>();
            pool.Add(go);
        }
        row.gameObject.SetActive(false);
        // Kept apart from the pool: these later roots are only copied or destroyed, while the bars
        // under them join the pool.
        var roots = new List<GameObject>();
        rig.Host.Frame();
        Assert.Equal(Fresh(world), Shown(world));

        for (int i = 0; i < 400; i++)
        {
            // Objects without a parent are left out, so display and the second root are never
            // hidden, moved or destroyed and there is always a shown tree to compare.
            var live = pool.Where(g => !g.IsDestroyed && g.transform.parent is not null).ToList();
            var some = live[random.Next(live.Count)];
            switch (random.Next(12))
            {
                case 0:
                case 1:
                    some.SetActive(!some.activeSelf);
                    break;
                case 2:
                {
                    var to = pool[random.Next(pool.Count)];
                    // Moving an object under itself or under one of its own descendants would
                    // close a loop in the hierarchy, so such picks are passed over. The last
                    // argument switches at random between keeping the world position and not.
                    if (!to.IsDestroyed && !IsUnder(to.transform, some.transform)) some.transform.SetParent(to.transform, random.Next(2) == 0);
                    break;
                }
                case 3:
                    if (some.GetComponent<Widget>() is null) some.AddComponent<Image>().raycastTarget = true;
                    break;
                case 4:
                    // Destroying takes the whole branch, so it's done in only a quarter of these
                    // rounds to keep the tree from running empty.
                    if (random.Next(4) == 0) world.Destroy(some);
                    break;
                case 5:
                    pool.Add(Square(rig, $"late {i}", some.transform).gameObject);
                    break;
                case 6:
                    if (some.GetComponent<Widget>() is { } w) w.enabled = !w.enabled;
                    break;
                case 7:
                    rig.Host.Frame();
                    break;
                case 8:
                {
                    // A new root, the way a mine with its bar is copied in, now and then with a layer.
                    var root = Square(rig, $"root {i}");
                    if (random.Next(3) == 0) root.gameObject.AddComponent<UiLayer>().order = random.Next(-2, 4);
                    var bar = Square(rig, $"bar {i}", root.transform).gameObject;
                    if (random.Next(3) == 0) bar.AddComponent<UiLayer>().order = random.Next(-2, 4);
                    roots.Add(root.gameObject);
                    pool.Add(bar);
                    break;
                }
                case 9:
                    if (roots.Count > 0) world.Destroy(roots[random.Next(roots.Count)]);
                    break;
                case 10:
                    // The copy brings the bar and all that has been hung under it since. Once the
                    // first root is destroyed this case does nothing, as the list keeps its dead
                    // entries.
                    if (roots.Count > 0 && !roots[0].IsDestroyed) roots.Add(world.Instantiate(roots[0]));
                    break;
                case 11:
                    // A change, the layout pass (a renderer's) looking at it, and another change before the
                    // gathering looks: the gathering must see both.
                    pool.Add(Square(rig, $"before layout {i}", some.transform).gameObject);
                    world.Ui.UpdateLayout();
                    // Half the time the square just added is destroyed again, so the two changes
                    // cancel out; otherwise a second one follows it.
                    if (random.Next(2) == 0) world.Destroy(pool[^1]);
                    else pool.Add(Square(rig, $"after layout {i}", some.transform).gameObject);
                    break;
            }
            Assert.Equal(Fresh(world), Shown(world));
            // The layout placed by the kept plan equals the one a fresh plan places.
            var kept = Places(world);
            new UiSystem(world).UpdateLayout();
            Assert.Equal(Places(world), kept);
            world.Ui.UpdateLayout();
        }
    }

    /// <summary>
    /// The walk up starts at the object itself, so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Runs the world's own layout before it reads, and lists the widgets in the order of
    /// world.Objects, hidden ones too, so that two results taken from an unchanged tree can be
    /// compared entry by entry.
    /// </summary>
    private static List<(Vector3, Vector2)> Places(World world)
    {
        world.Ui.UpdateLayout();
        var places = new List<(Vector3, Vector2)>();
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.GetComponent<Widget>() is { } w) places.Add((go.transform.position, w.size));
        return places;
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
        // The template is hidden, so it isn't in the list itself, and its copy has to be switched
        // on before it shows.
        layered.gameObject.SetActive(false);
        Assert.Equal(Fresh(world), Shown(world));

        var copy = world.Instantiate(layered.gameObject, display.transform);
        copy.SetActive(true);
        Assert.Equal(Fresh(world), Shown(world));
        // Order -3 must bring the copy to the very front of the list although it hangs under
        // display.
        Assert.Same(copy, Shown(world)[0].gameObject);

        // Copying display makes a root that is newer than the late one, so the end of the list
        // must now belong to the copy.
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

    /// <summary>
    /// Asks the UiSystem that lives as long as the world, so each result may build on the gathering
    /// before it.
    /// </summary>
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
