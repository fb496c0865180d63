/*
 * Checks that tag finds do not answer from out-of-date knowledge. TagFindTests builds one small
 * fixed world, asks once, makes a single named change and asks again. TagFindRandomTests makes 300
 * seeded random changes and after each one compares the finds and the main camera with Plain, a
 * direct walk over world.Objects. Both ask right after a change without waiting for a frame, so an
 * index refreshed only at frame time would fail.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>A find asked twice answers as things are at the second asking, whatever changed in between.</summary>
public sealed class TagFindTests
{
    [Theory]
    [InlineData("tag another object the same, earlier in the world", "early")]
    [InlineData("take the tag off the found object", "later")]
    [InlineData("hide the found object", "later")]
    [InlineData("hide the found object's parent", "later")]
    [InlineData("destroy the found object", "later")]
    [InlineData("move the found object under a hidden one", "later")]
    [InlineData("show a hidden tagged object made first", "hidden")]
    [InlineData("make a new tagged object", "first")]
    public void The_first_shown_object_with_a_tag_follows_every_change(string change, string expected)
    {
        var rig = new Rig();
        var world = rig.World;
        // Creation order decides which object counts as first: hidden, early, parent, first,
        // later. At the start hidden, first and later carry the tag, but hidden is inactive, so
        // the answer is first.
        var hidden = rig.Object("hidden");
        hidden.tag = "Goal";
        hidden.SetActive(false);
        var early = rig.Object("early");
        var parent = rig.Object("parent");
        var first = rig.Object("first", default, parent.transform);
        first.tag = "Goal";
        var later = rig.Object("later");
        later.tag = "Goal";
        var shelf = rig.Object("shelf");
        shelf.SetActive(false);
        // This ask comes before the change on purpose: it lets the world keep an answer, which the
        // second ask would then expose if it had gone stale.
        Assert.Same(first, world.FindWithTag("Goal"));

        switch (change)
        {
            case "tag another object the same, earlier in the world": early.tag = "Goal"; break;
            case "take the tag off the found object": first.tag = "Untagged"; break;
            case "hide the found object": first.SetActive(false); break;
            // The found object's own activeSelf stays true here, as it does under the hidden
            // shelf; only an ancestor is hidden, so the find must respect activeInHierarchy.
            case "hide the found object's parent": parent.SetActive(false); break;
            case "destroy the found object": world.Destroy(first); break;
            case "move the found object under a hidden one": first.transform.SetParent(shelf.transform); break;
            case "show a hidden tagged object made first": hidden.SetActive(true); break;
            // Created last, so it comes after first in the world's order and must not replace it.
            case "make a new tagged object": rig.Object("new").tag = "Goal"; break;
        }
        Assert.Equal(expected, world.FindWithTag("Goal")?.name);
        var all = new List<GameObject>();
        world.FindAllWithTag("Goal", all);
        Assert.Equal(expected, all.FirstOrDefault()?.name);
    }
}

/// <summary>
/// Random makes, tags, shows, hides, moves, camera parts and destroys, with more tags than the finds keep
/// at hand and the same tag asked with different string objects: every find and the main camera answer as
/// a plain walk of the world's objects does.
/// </summary>
public sealed class TagFindRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Finds_answer_as_a_plain_walk(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        string[] tags = ["MainCamera", "Player", "Goal", "Mine", "Trap", "Ore", "Fuel", "Bank", "Shop", "Sky", "Dust", "Rock"];
        var objects = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            GameObject? some = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(9))
            {
                // Two of the nine outcomes create, so a run makes about 67 objects; while nothing
                // is live, the others do nothing or just run a frame.
                case 0:
                case 1:
                    var made = rig.Object($"o{i}", default, some is not null && random.Next(2) == 0 ? some.transform : null);
                    made.tag = tags[random.Next(tags.Length)];
                    objects.Add(made);
                    break;
                case 2: if (some is not null) some.tag = random.Next(4) == 0 ? GameObject.Untagged : tags[random.Next(tags.Length)]; break;
                case 3: if (some is not null) some.SetActive(!some.activeSelf); break;
                case 4: if (some is not null && some.GetComponent<Camera>() is null) some.AddComponent<Camera>(); break;
                case 5: if (some is not null) world.Destroy(some); break;
                case 6: rig.Host.Frame(); break;
                case 7:
                    if (some is not null && live.Count > 1)
                    {
                        var to = live[random.Next(live.Count)];
                        // SetParent throws when the new parent lies below the moved object.
                        // IsUnder starts at the object itself, so drawing the same object twice is
                        // skipped as well.
                        if (!IsUnder(to.transform, some.transform)) some.transform.SetParent(to.transform);
                    }
                    break;
                case 8: if (some is not null) some.transform.SetParent(null); break;
            }
            foreach (var tag in tags)
            {
                // The same tag as a string object of its own now and then.
                var asked = random.Next(3) == 0 ? new string(tag.AsSpan()) : tag;
                Assert.Same(Plain(world, tag), world.FindWithTag(asked));
            }
            // The first shown object tagged MainCamera decides alone: if it has no Camera the
            // expected result is null, even when a later one has.
            Assert.Same(Plain(world, "MainCamera")?.GetComponent<Camera>(), world.MainCamera);
        }
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static GameObject? Plain(World world, string tag)
    {
        // Walks in the world's own order and stops at the first match, using no tag index, which
        // makes it a fair reference.
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }
}
