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
        Assert.Same(first, world.FindWithTag("Goal"));

        switch (change)
        {
            case "tag another object the same, earlier in the world": early.tag = "Goal"; break;
            case "take the tag off the found object": first.tag = "Untagged"; break;
            case "hide the found object": first.SetActive(false); break;
            case "hide the found object's parent": parent.SetActive(false); break;
            case "destroy the found object": world.Destroy(first); break;
            case "move the found object under a hidden one": first.transform.SetParent(shelf.transform); break;
            case "show a hidden tagged object made first": hidden.SetActive(true); break;
            case "make a new tagged object": rig.Object("new").tag = "Goal"; break;
        }
        Assert.Equal(expected, world.FindWithTag("Goal")?.name);
        var all = new List<GameObject>();
        world.FindAllWithTag("Goal", all);
        Assert.Equal(expected, all.FirstOrDefault()?.name);
    }
}
