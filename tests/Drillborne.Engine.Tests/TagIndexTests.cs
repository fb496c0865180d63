namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The world's lists of tagged objects and of objects holding a component kind answer what a walk over
/// every object would, in the same order, through any mix of makes, copies, re-tags, moves, hides and destroys;
/// and every object's kept answer to activeInHierarchy stays that of a walk up its parents.
/// </summary>
public sealed class TagIndexTests
{
    private sealed class Marker : Component { }

    private static readonly string[] TagNames = ["A", "B", "Untagged"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_lists_match_a_walk_over_every_object_after_random_changes(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        // Asked for before anything exists, and again later: kept from the first ask on.
        Assert.Empty(world.Holding<Marker>());
        var made = new List<GameObject>();
        for (int step = 0; step < 400; step++)
        {
            var live = made.Where(o => !o.IsDestroyed).ToList();
            GameObject? any = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(8))
            {
                case 0:
                    made.Add(rig.Object("o" + step, default, any is not null && random.Next(2) == 0 ? any.transform : null));
                    break;
                case 1:
                    if (any is not null) any.tag = TagNames[random.Next(TagNames.Length)];
                    break;
                case 2:
                    if (any is not null) any.AddComponent<Marker>();
                    break;
                case 3:
                    if (any is not null) made.Add(world.Instantiate(any, random.Next(2) == 0 ? null : live[random.Next(live.Count)].transform));
                    break;
                case 4:
                    if (any is not null && random.Next(3) == 0) world.Destroy(any);
                    break;
                case 5:
                    if (any is not null)
                    {
                        var parent = live[random.Next(live.Count)];
                        if (!parent.transform.IsChildOf(any.transform)) any.transform.SetParent(random.Next(4) == 0 ? null : parent.transform);
                    }
                    break;
                case 6:
                    any?.SetActive(!any.activeSelf);
                    break;
                case 7:
                    rig.Host.Frame();
                    break;
            }
            foreach (var tag in new[] { "A", "B" })
            {
                Assert.Equal(Walk(world, go => go.CompareTag(tag)), world.Tagged(tag).Where(o => !o.IsDestroyed));
                var shown = new List<GameObject>();
                world.FindAllWithTag(tag, shown);
                Assert.Equal(Walk(world, go => go.CompareTag(tag) && go.activeInHierarchy), shown);
                Assert.Same(shown.FirstOrDefault(), world.FindWithTag(tag));
            }
            Assert.Equal(Walk(world, go => go.GetComponent<Marker>() is not null), world.Holding<Marker>().Where(o => !o.IsDestroyed));
            foreach (var go in made) Assert.Equal(ShownUpTheChain(go), go.activeInHierarchy);
        }
    }

    private static bool ShownUpTheChain(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private static List<GameObject> Walk(World world, Func<GameObject, bool> keep) =>
        world.Objects.Where(o => !o.IsDestroyed && keep(o)).ToList();
}
