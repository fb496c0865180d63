/*
 * Runs two spawners frame by frame in a headless world and checks the copies they leave there:
 * ObjectSpawn lays obstacles along z ahead of a player, and worldManager puts ore at spawn points
 * under a holder. Obstacles and Ores build the scenes, and Copies and OreCopies find the results
 * among the world's objects. The finders tell a copy from its template by its missing parent, so
 * templates have to stay under a holder.
 */
using System.Numerics;
using Drillborne.Engine;
using Xunit;

namespace Drillborne.Game.Tests;

public sealed class SpawnerPrototypeTests
{
    private static (UtilityRig Rig, ObjectSpawn Spawner, GameObject Player, GameObject[] Templates) Obstacles()
    {
        var rig = new UtilityRig();
        var holder = rig.World.Create("Templates");
        holder.SetActive(false);
        var templates = new[] { rig.World.Create("Rock", holder.transform), rig.World.Create("Crystal", holder.transform) };
        // The templates are turned by 45 degrees so that the later check for an identity rotation
        // proves a copy does not take over its template's rotation.
        foreach (var t in templates) t.transform.rotation = Rotations.Euler(0f, 45f, 0f);
        var player = rig.World.Create("Player", Vector3.Zero);
        var spawner = rig.World.Create("Spawner").AddComponent<ObjectSpawn>();
        spawner.player = player;
        spawner.obstacles = templates;
        return (rig, spawner, player, templates);
    }

    /// <summary>
    /// Keeps the order of World.Objects, and the tests compare z values in that order, so they also
    /// check that nearer copies were made first.
    /// </summary>
    private static List<GameObject> Copies(UtilityRig rig) =>
        rig.World.Objects.Where(o => !o.IsDestroyed && o.transform.parent is null && (o.name.StartsWith("Rock") || o.name.StartsWith("Crystal"))).ToList();

    [Theory]
    [InlineData(0f, new[] { 30f, 60f, 90f, 120f })]                      // the point runs ahead until 120 m away
    [InlineData(-200f, new float[0])]                                   // too far behind: nothing
    public void CopiesLineUpAlongZOnePerFrameUntilThePointIsOutOfReach(float playerZ, float[] zs)
    {
        var (rig, _, player, _) = Obstacles();
        player.transform.position = new Vector3(0f, 0f, playerZ);
        // Runs three frames more than there are copies to come. With the player at 0, frames 1 to
        // 4 bring the count to 4 and frames 5 to 7 must leave it there.
        for (int frame = 1; frame <= zs.Length + 3; frame++)
        {
            rig.Frame();
            Assert.Equal(Math.Min(frame, zs.Length), Copies(rig).Count);
        }
        Assert.Equal(zs, Copies(rig).Select(c => c.transform.position.Z));
        Assert.All(Copies(rig), c => Assert.Equal(Quaternion.Identity, c.transform.rotation));
        Assert.All(Copies(rig), c => Assert.Equal(0f, c.transform.position.X));
    }

    [Fact]
    public void AsThePlayerAdvancesTheLineGrowsAheadOfItFromBothTemplates()
    {
        var (rig, spawner, player, _) = Obstacles();
        rig.Frames(10);
        player.transform.position = new Vector3(7f, 3f, 100f);
        rig.Frames(10);
        // The first ten frames stop at 120. With the player at z = 100, the point at 210 is still
        // within 120 m, so 240 is added, and at 140 m away the line stops again.
        Assert.Equal(new[] { 30f, 60f, 90f, 120f, 150f, 180f, 210f, 240f }, Copies(rig).Select(c => c.transform.position.Z));
        Assert.Equal(new Vector3(0f, 0f, 240f), spawner.spawnObstaclePos);
        player.transform.position = new Vector3(0f, 0f, 3000f);
        rig.Frames(200);
        // Two distinct names mean that both templates were used, which also relies on copies of
        // one template sharing one name.
        Assert.Equal(2, Copies(rig).Select(c => c.name).Distinct().Count());
    }

    private static (UtilityRig Rig, worldManager Spawner, GameObject Holder) Ores(int points, int keep = 12)
    {
        var rig = new UtilityRig();
        rig.World.BeginBuild();
        var holder = rig.World.Create("Copper", new Vector3(-10f, 0f, 0f));
        // The last point sits under the second, so the order is holder first, then depth first.
        var parent = holder.transform;
        for (int i = 0; i < points; i++)
        {
            var p = rig.World.Create($"Point {i + 1}", i == 2 ? holder.transform.GetChild(1) : holder.transform);
            // Each point gets its own pose. Point 3 is turned by 90 degrees under a parent turned
            // by 60, so its world turn is 150 and a copy placed by local values would not match.
            p.transform.localPosition = new Vector3(i + 1, 0f, 0f);
            p.transform.localRotation = Rotations.Euler(0f, 30f * (i + 1), 0f);
        }
        var templates = rig.World.Create("Templates");
        templates.SetActive(false);
        var ore = rig.World.Create("Ore", templates.transform);
        var spawner = rig.World.Create("Ore Spawner").AddComponent<worldManager>();
        // The fields are set before EndBuild because copperArray is read straight after this
        // method, with no frame run in between.
        spawner.Copper = holder;
        spawner.Ore = ore;
        spawner.keep = keep;
        rig.World.EndBuild();
        return (rig, spawner, holder);
    }

    /// <summary>
    /// The spawner's own name also starts with "Ore" and it has no parent, so it is ruled out by
    /// its component.
    /// </summary>
    private static List<GameObject> OreCopies(UtilityRig rig) =>
        rig.World.Objects.Where(o => !o.IsDestroyed && o.name.StartsWith("Ore") && o.GetComponent<worldManager>() is null && o.transform.parent is null).ToList();

    [Fact]
    public void EachFramePlacesTwoCopiesAtTheSpawnPointsNeverAtTheHolder()
    {
        // 60 frames make 120 copies, well under a keep of 1000, so none is removed and the count
        // can be exact.
        var (rig, spawner, holder) = Ores(3, keep: 1000);
        Assert.Equal(new[] { "Copper", "Point 1", "Point 2", "Point 3" }, spawner.copperArray.Select(t => t.gameObject.name));
        var seen = new HashSet<int>();
        for (int frame = 1; frame <= 60; frame++)
        {
            rig.Frame();
            Assert.Equal(2 * frame, OreCopies(rig).Count);
            // Index 0 of copperArray is the holder itself, hence the range from 1.
            Assert.InRange(spawner.RandomNumber, 1, 3);
            seen.Add(spawner.RandomNumber);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        var points = spawner.copperArray.Skip(1).ToList();
        Assert.All(OreCopies(rig), c => Assert.Contains(points, p =>
            Vector3.Distance(p.position, c.transform.position) < 1e-4f && Quaternion.Dot(p.rotation, c.transform.rotation) > 0.9999f));
    }

    [Fact]
    public void TheCopiesDoNotPileUpForAsLongAsTheSpawnerLives()
    {
        var (rig, _, _) = Ores(3, keep: 12);
        rig.Frames(10);
        // Ten frames place 20 copies, past the limit of 12, so this count is taken once old copies
        // are already making way for new ones.
        int objects = rig.World.Objects.Count;
        rig.Frames(2000);
        Assert.Equal(12, OreCopies(rig).Count);
        Assert.Equal(objects, rig.World.Objects.Count);
    }

    [Fact]
    public void AHolderWithTooFewPointsIsSaidOnceAndPlacesNothing()
    {
        var (rig, _, _) = Ores(2);
        rig.Frames(50);
        Assert.Empty(OreCopies(rig));
        Assert.Single(rig.Log.Errors, e => e.Contains("Copper needs at least three spawn points under it, has 2"));
    }
}
