/*
 * Casts rays at single colliders or small groups and checks the point, normal, distance and
 * collider that come back against values worked out by hand. Tests that need a world build their
 * own Rig, place colliders in it and ask World.Physics, so nothing carries over from one test to
 * another. Box and sphere tests that expect a solid hit first set isTrigger to false, because
 * casts pass through trigger volumes by default. Later tests change the scene between two casts
 * and hold Raycast to the answer of RaycastUncached. The last one needs no world: it compares
 * Geometry's box tests with each other on seeded random input.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Ray casts against meshes, boxes and spheres, and closest points on bounds.</summary>
public sealed class RaycastTests
{
    /// <summary>
    /// Has unit length, so a hit's distance equals the drop in height from the ray's start.
    /// </summary>
    private static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>
    /// Makes a world holding one flat 10 by 10 grid centred on the given position, so it reaches 5
    /// units each way in x and z. With 11 points a side the vertices stand 1 unit apart. The rig is
    /// returned too, since casts go through its world.
    /// </summary>
    private static (Rig Rig, MeshCollider Ground) Ground(Vector3 position, int layer = 0)
    {
        var rig = new Rig();
        var go = rig.Object("ground", position);
        go.layer = layer;
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = MeshBuilder.Grid(10, 10, 11, 11);
        return (rig, mc);
    }

    /// <summary>
    /// Bounds the straight-line distance between the two points, not the error of each component,
    /// and names both values when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The samples stay inside the grid's reach of 5, with -4.9 and 4.9 close to its edges. An x or
    /// z offset must come back unchanged in the hit point, because the ray is vertical.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.3f, 2.7f)]
    [InlineData(-4.9f, 4.9f)]
    [InlineData(0.5f, -0.5f)]
    public void ARayDownOntoAGridHitsItsSurfaceWithAnUpwardNormal(float x, float z)
    {
        var (rig, ground) = Ground(new Vector3(0, -2, 0));
        bool hit = rig.World.Physics.Raycast(new Ray(new Vector3(x, 5, z), Down), out var h);
        Assert.True(hit);
        Near(new Vector3(x, -2, z), h.point);
        Near(Vector3.UnitY, h.normal);
        // From height 5 down to the ground at -2 makes 7; the last argument is the number of
        // decimals compared.
        Assert.Equal(7f, h.distance, 4);
        Assert.Same(ground, h.collider);
        Assert.Same(ground.transform, h.transform);
    }

    [Fact]
    public void ARayPastTheGridsEdgeMisses()
    {
        var (rig, _) = Ground(Vector3.Zero);
        // The grid ends at x = 5, so this ray passes 0.1 beside it.
        Assert.False(rig.World.Physics.Raycast(new Ray(new Vector3(5.1f, 5, 0), Down), out _));
    }

    [Fact]
    public void ATiltedAndStretchedGridGivesTheTiltedNormal()
    {
        var (rig, ground) = Ground(new Vector3(0, 1, 0));
        // Rotation and scale are set after the mesh was assigned, so the cast has to use the
        // transform as it stands now.
        ground.transform.rotation = Rotations.Euler(0, 0, 30);
        ground.transform.localScale = new Vector3(2, 1, 1);
        // The stretch runs along the grid's own x axis, within its plane, so it leaves the normal
        // alone and only the rotation turns it. Using the same Euler call here keeps the
        // expectation free of any sign convention.
        var tiltedUp = Vector3.Transform(Vector3.UnitY, Rotations.Euler(0, 0, 30));

        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(0.5f, 10, 0.5f), Down), out var h));
        Near(tiltedUp, h.normal);
        // The point lies on the tilted plane through the object's position and under the ray's start.
        Assert.Equal(0f, Vector3.Dot(h.point - ground.transform.position, tiltedUp), 3);
        // A vertical ray keeps its x and z; only the height of the hit depends on the tilt, and
        // the distance is 10 minus that height.
        Assert.Equal(0.5f, h.point.X, 4);
        Assert.Equal(0.5f, h.point.Z, 4);
        Assert.Equal(10f - h.point.Y, h.distance, 3);
    }

    [Theory]
    [InlineData(8, new[] { "Terrain" }, true)]
    [InlineData(8, new[] { "Default" }, false)]
    [InlineData(8, new[] { "Default", "Terrain" }, true)]
    [InlineData(0, new[] { "Default" }, true)]
    [InlineData(0, new[] { "Terrain" }, false)]
    public void TheLayerMaskChoosesWhatCanBeHit(int groundLayer, string[] maskLayers, bool hits)
    {
        var (rig, _) = Ground(Vector3.Zero, groundLayer);
        // The name must be tied to number 8 before Mask looks it up. Each case then pairs the
        // ground's layer number with a mask built from names: ground on 8 is hit by Default plus
        // Terrain, but not by Default alone.
        rig.World.Layers.Define("Terrain", 8);
        int mask = rig.World.Layers.Mask(maskLayers);
        Assert.Equal(hits, rig.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Down), out _, layerMask: mask));
        // -1 has all bits set, so the ground is found on either layer. This shows that a miss
        // above comes from the mask and not from the ray.
        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Down), out _, layerMask: -1));
    }

    /// <summary>
    /// The ground lies exactly 5 below the start, so 4.9 stops short and 5.1 reaches it. An
    /// infinite limit must work as no limit.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void NothingBeyondTheMaximumDistanceIsHit(float maxDistance, bool hits)
    {
        var (rig, _) = Ground(Vector3.Zero);
        Assert.Equal(hits, rig.World.Physics.Raycast(new Ray(new Vector3(1, 5, 1), Down), out _, maxDistance));
    }

    [Fact]
    public void AReshapedMeshIsTakenUpWhenAssignedAgain()
    {
        var (rig, ground) = Ground(Vector3.Zero);
        var mesh = ground.sharedMesh!;
        var raised = mesh.vertices.Select(v => v + new Vector3(0, 1.5f, 0)).ToArray();
        mesh.SetVertices(raised);
        // The same mesh object is assigned back, so the collider has to take up the raised
        // vertices even though the reference has not changed.
        ground.sharedMesh = mesh;

        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(2, 5, 2), Down), out var h));
        Assert.Equal(1.5f, h.point.Y, 4);
    }

    [Fact]
    public void TheNearestColliderAlongTheRayIsReported()
    {
        // The ray passes the crate, the ground and the far box in that order. The crate is created
        // second of the three, so an answer that followed creation order, from either end, would
        // be wrong.
        var (rig, _) = Ground(Vector3.Zero);
        var crate = rig.Object("crate", new Vector3(0, 1, 0)).AddComponent<BoxCollider>();
        crate.isTrigger = false;
        var far = rig.Object("far", new Vector3(0, -3, 0)).AddComponent<BoxCollider>();
        far.isTrigger = false;

        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Down), out var h));
        Assert.Same(crate, h.collider);
        // The crate is centred at height 1 and its top is at 1.5, which leaves 5 - 1.5 = 3.5 for
        // the ray to travel.
        Near(new Vector3(0, 1.5f, 0), h.point);
        Near(Vector3.UnitY, h.normal);
        Assert.Equal(3.5f, h.distance, 4);
    }

    /// <summary>
    /// One case for each of the six faces. With direction (0, -1, 0) the ray starts at (0, 10, 0)
    /// and meets the top at (0, 1, 0) after 9 units, so both the point and the normal equal the
    /// reversed direction.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void ABoxIsHitOnTheFaceFacingTheRay(float dx, float dy, float dz)
    {
        var rig = new Rig();
        var box = rig.Object("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = false;
        var dir = new Vector3(dx, dy, dz);

        Assert.True(rig.World.Physics.Raycast(new Ray(-dir * 10f, dir), out var h));
        Near(-dir, h.normal);
        Near(-dir, h.point);
        Assert.Equal(9f, h.distance, 4);
    }

    [Fact]
    public void ATurnedBoxIsHitOnItsTurnedFace()
    {
        var rig = new Rig();
        var box = rig.Object("box").AddComponent<BoxCollider>();
        box.isTrigger = false;
        box.size = new Vector3(2, 2, 2);
        box.transform.rotation = Rotations.Euler(0, 45, 0);

        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out var h));
        // Along x the ray meets the corner edge at √2 from the centre.
        Assert.Equal(10f - MathF.Sqrt(2f), h.distance, 3);
        // Two faces share the edge the ray meets, and rounding may pick either one. So the test
        // asks only for a unit normal that points back towards the ray's start.
        Assert.Equal(1f, h.normal.Length(), 4);
        Assert.True(h.normal.X < 0f);
    }

    [Fact]
    public void ASphereIsHitOnItsSurfaceWithARadialNormal()
    {
        var rig = new Rig();
        var ball = rig.Object("ball", new Vector3(0, 0, 10)).AddComponent<SphereCollider>();
        ball.isTrigger = false;
        ball.radius = 2f;

        // Tilted a little, so the ray passes about 1 unit from the centre and the normal is not
        // simply the reversed direction. The near surface is met after about 8.2 units.
        var dir = Vector3.Normalize(new Vector3(0, 1, 10));
        Assert.True(rig.World.Physics.Raycast(new Ray(Vector3.Zero, dir), out var h));
        Assert.Equal(2f, Vector3.Distance(h.point, ball.transform.position), 4);
        Near(Vector3.Normalize(h.point - ball.transform.position), h.normal);
        Assert.True(h.distance < 10f);
        // Reversed, the ray has the ball behind it and must miss; the next ray runs parallel to z
        // at x = 3, outside the radius of 2.
        Assert.False(rig.World.Physics.Raycast(new Ray(Vector3.Zero, -dir), out _));
        Assert.False(rig.World.Physics.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void AScaledSphereIsHitAtItsScaledRadius()
    {
        var rig = new Rig();
        var ball = rig.Object("ball").AddComponent<SphereCollider>();
        ball.isTrigger = false;
        ball.transform.localScale = new Vector3(1, 3, 1);
        Assert.True(rig.World.Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out var h));
        // The ray comes along x, where the scale is 1, yet the surface stands 1.5 from the centre.
        // The y scale of 3 therefore widens the ball in every direction and does not stretch it
        // into an ellipsoid.
        Assert.Equal(8.5f, h.distance, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TriggerVolumesAreHitOnlyWhenAsked(bool hitTriggers, bool hits)
    {
        var rig = new Rig();
        var zone = rig.Object("zone").AddComponent<SphereCollider>();
        // Pins the default that other tests here depend on: a new sphere is a trigger until told
        // otherwise.
        Assert.True(zone.isTrigger);
        Assert.Equal(hits, rig.World.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var h, hitTriggers: hitTriggers));
        if (hits) Assert.Same(zone, h.collider);
    }

    [Fact]
    public void ATriggerInFrontDoesNotHideTheSolidBehindIt()
    {
        var rig = new Rig();
        // Left as a trigger, so the cast must carry on past it to the wall instead of ending at
        // the first volume it meets.
        rig.Object("zone", new Vector3(0, 0, 2)).AddComponent<SphereCollider>();
        var wall = rig.Object("wall", new Vector3(0, 0, 6)).AddComponent<BoxCollider>();
        wall.isTrigger = false;
        Assert.True(rig.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Same(wall, h.collider);
    }

    public enum Off { Hidden, Disabled, Destroyed }

    [Theory]
    [InlineData(Off.Hidden)]
    [InlineData(Off.Disabled)]
    [InlineData(Off.Destroyed)]
    public void HiddenDisabledOrDestroyedCollidersAreNotHit(Off how)
    {
        var (rig, ground) = Ground(Vector3.Zero);
        // No frame runs between the change and the cast, so all three, destruction included, must
        // count at once.
        switch (how)
        {
            case Off.Hidden: ground.gameObject.SetActive(false); break;
            case Off.Disabled: ground.enabled = false; break;
            case Off.Destroyed: rig.World.Destroy(ground.gameObject); break;
        }
        Assert.False(rig.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Down), out _));
    }

    /// <summary>
    /// The box spans -1 to 1 on each axis and every coordinate is clamped on its own: (5, 0.5, -3)
    /// gives (1, 0.5, -1). A point already inside comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, -3f, 1f, 0.5f, -1f)]
    [InlineData(0.2f, 0.3f, 0.4f, 0.2f, 0.3f, 0.4f)]
    [InlineData(-9f, -9f, -9f, -1f, -1f, -1f)]
    [InlineData(0f, 7f, 0f, 0f, 1f, 0f)]
    public void ClosestPointOnBoundsClampsIntoTheBox(float px, float py, float pz, float ex, float ey, float ez)
    {
        var rig = new Rig();
        var box = rig.Object("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        Near(new Vector3(ex, ey, ez), box.ClosestPointOnBounds(new Vector3(px, py, pz)));
    }

    [Fact]
    public void ClosestPointOnBoundsUsesTheWorldBoundsOfMovedAndTurnedVolumes()
    {
        var rig = new Rig();
        var box = rig.Object("box", new Vector3(10, 0, 0)).AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        box.transform.rotation = Rotations.Euler(0, 45, 0);
        // Turned by 45 degrees, the box's half width of 1 becomes √2 in the world bounds. The
        // centre offset lifts its middle to height 1, so the nearest point is (10 + √2, 1, 0).
        float r = MathF.Sqrt(2f);
        Near(new Vector3(10 + r, 1, 0), box.ClosestPointOnBounds(new Vector3(20, 1, 0)));

        var ball = rig.Object("ball", new Vector3(0, 0, -5)).AddComponent<SphereCollider>();
        ball.radius = 1.5f;
        Near(new Vector3(0, 1.5f, -5), ball.ClosestPointOnBounds(new Vector3(0, 9, -5)));
    }

    public enum GroundChange { None, Dented, Moved, Hidden, Disabled, Destroyed, Added, LayerChanged, Replaced }

    /// <summary>
    /// The same ray asked twice: the second answer is the first one's only while nothing it could hit has
    /// changed; after any change it is what a fresh cast finds.
    /// </summary>
    [Theory]
    [InlineData(GroundChange.None)]
    [InlineData(GroundChange.Dented)]
    [InlineData(GroundChange.Moved)]
    [InlineData(GroundChange.Hidden)]
    [InlineData(GroundChange.Disabled)]
    [InlineData(GroundChange.Destroyed)]
    [InlineData(GroundChange.Added)]
    [InlineData(GroundChange.LayerChanged)]
    [InlineData(GroundChange.Replaced)]
    public void A_repeated_cast_sees_every_change_of_what_it_could_hit(GroundChange change)
    {
        var (rig, ground) = Ground(Vector3.Zero, layer: 8);
        var physics = rig.World.Physics;
        // Placed 0.2 off the centre so that it hits the full grid but misses the small
        // replacement, which reaches only 0.1 from the centre.
        var ray = new Ray(new Vector3(0.2f, 5, 0.2f), Down);
        const int mask = 1 << 8;
        Assert.True(physics.Raycast(ray, out var first, 100f, mask));
        var mesh = ground.sharedMesh!;

        switch (change)
        {
            case GroundChange.Dented:
                for (int i = 0; i < mesh.vertices.Length; i++) mesh.SetVertex(i, mesh.vertices[i] - new Vector3(0, 1, 0));
                // Called once after the whole loop, to announce the vertex edits made through
                // SetVertex.
                mesh.MarkMoved();
                break;
            case GroundChange.Moved: ground.transform.position = new Vector3(0, 2, 0); break;
            case GroundChange.Hidden: ground.gameObject.SetActive(false); break;
            case GroundChange.Disabled: ground.enabled = false; break;
            case GroundChange.Destroyed: rig.World.Destroy(ground.gameObject); break;
            case GroundChange.Added:
                var roof = rig.Object("roof", new Vector3(0, 3, 0));
                // The roof needs the ground's layer, or the mask would hide it and nothing would
                // change for this ray.
                roof.layer = 8;
                roof.AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Grid(10, 10, 11, 11);
                break;
            case GroundChange.LayerChanged: ground.gameObject.layer = 0; break;
            case GroundChange.Replaced: ground.sharedMesh = MeshBuilder.Grid(0.2f, 0.2f, 3, 3); break;
        }

        // The repeated cast runs before the uncached one, so nothing the latter works out can help
        // it to the right answer.
        bool again = physics.Raycast(ray, out var second, 100f, mask);
        bool fresh = physics.RaycastUncached(ray, out var expected, 100f, mask);
        Assert.Equal(fresh, again);
        // These are compared after a miss as well, so both casts must then leave the same values
        // in their out argument.
        Assert.Equal(expected.point, second.point);
        Assert.Equal(expected.normal, second.normal);
        Assert.Same(expected.collider, second.collider);
        // Agreement with the fresh cast is not enough: if a change had no effect on this ray, the
        // test would prove nothing. So each change must alter the outcome, the point or the
        // collider, while None must repeat the first point.
        if (change == GroundChange.None) Assert.Equal(first.point, second.point);
        else Assert.False(again && second.point == first.point && ReferenceEquals(second.collider, first.collider), "the change went unseen");
    }

    public enum Reach { None, Moved, ParentMoved, Turned, Scaled, DentedUp, Replaced }

    /// <summary>
    /// A ray beside a ground volume whose box the trigger pass has read at its steps; then, before the next
    /// step, a change brings the volume under the ray. The cast (and the yes-or-no one) must find it as the
    /// plain walk does: the pass's kept box no longer answers for a volume told it moved.
    /// </summary>
    [Theory]
    [InlineData(Reach.None)]
    [InlineData(Reach.Moved)]
    [InlineData(Reach.ParentMoved)]
    [InlineData(Reach.Turned)]
    [InlineData(Reach.Scaled)]
    [InlineData(Reach.DentedUp)]
    [InlineData(Reach.Replaced)]
    public void A_ray_past_a_volume_finds_it_once_a_change_brings_it_under_the_ray(Reach change)
    {
        var rig = new Rig(frameTime: 0.02f);
        var holder = rig.Object("holder", Vector3.Zero);
        var go = rig.Object("ground", new Vector3(0, 0, 0));
        go.transform.SetParent(holder.transform, false);
        var ground = go.AddComponent<MeshCollider>();
        ground.sharedMesh = MeshBuilder.Grid(10, 10, 11, 11);
        var physics = rig.World.Physics;
        // Straight down 8 units beside the grid's edge (it reaches x = 5), and a flat ray 2 units over it.
        var down = new Ray(new Vector3(8, 5, 0), Down);
        var flat = new Ray(new Vector3(-20, 2, 0.3f), Vector3.UnitX);
        // Frames run before the change so that the trigger pass has already read the ground's box
        // in its old place.
        for (int i = 0; i < 3; i++) rig.Host.Frame();
        Assert.False(physics.Raycast(down, out _, 100f));
        Assert.False(physics.Raycast(flat, 100f));

        var mesh = ground.sharedMesh;
        switch (change)
        {
            // Moved by 6, the grid spans x from 1 to 11 and so covers the ray at 8. Moving the
            // holder does the same while the ground's own local position stays as it was.
            case Reach.Moved: go.transform.localPosition = new Vector3(6, 0, 0); break;
            case Reach.ParentMoved: holder.transform.position = new Vector3(6, 0, 0); break;
            // Tilted, the grid reaches 2.5 above and below its centre, so the flat ray at height 2
            // now meets it. The downward ray still misses, as the grid's reach in x shrinks to
            // about 4.3.
            case Reach.Turned: go.transform.localRotation = Rotations.Euler(0, 0, 30); break;
            case Reach.Scaled: go.transform.localScale = new Vector3(2, 1, 1); break;
            case Reach.DentedUp:
                // Index 60 is the middle of the 121 vertices. Raised to 3, its slope is still
                // about 2.1 high at z = 0.3, just enough to catch the flat ray at height 2.
                mesh.SetVertex(60, mesh.vertices[60] + new Vector3(0, 3, 0));
                mesh.MarkMoved();
                // Brings the mesh's bounds up to the raised vertex, above the height of the flat
                // ray.
                mesh.RecalculateBounds();
                break;
            // Twice as wide in x, the new grid reaches 10 and covers the downward ray at 8.
            case Reach.Replaced: ground.sharedMesh = MeshBuilder.Grid(20, 10, 11, 11); break;
        }

        // The kept casts first: the plain one works the box out afresh.
        var answers = new[] { down, flat }.Select(r => (Any: physics.Raycast(r, 100f), Found: physics.Raycast(r, out var h, 100f), Hit: h)).ToList();
        // ToList has already run the kept casts for both rays, so the uncached ones here cannot
        // influence them.
        for (int i = 0; i < 2; i++)
        {
            bool expected = physics.RaycastUncached(i == 0 ? down : flat, out var want, 100f);
            Assert.Equal(expected, answers[i].Any);
            Assert.Equal(expected, answers[i].Found);
            if (expected) Assert.Equal(want.point, answers[i].Hit.point);
        }
        // Guards the cases themselves: each change must bring the ground under at least one ray,
        // and None under neither. Otherwise the loop above could pass by comparing misses only.
        Assert.Equal(change != Reach.None, physics.RaycastUncached(down, out _, 100f) || physics.RaycastUncached(flat, out _, 100f));
    }

    [Fact]
    public void Another_length_or_mask_is_another_question()
    {
        var (rig, _) = Ground(Vector3.Zero, layer: 8);
        var physics = rig.World.Physics;
        var ray = new Ray(new Vector3(0, 5, 0), Down);
        // This hit comes first, so an answer remembered for the ray alone would wrongly serve the
        // next two casts. The ground is 5 away, beyond the limit of 4, and the mask 1 << 3 leaves
        // out its layer 8.
        Assert.True(physics.Raycast(ray, out _, 100f, 1 << 8));
        Assert.False(physics.Raycast(ray, out _, 4f, 1 << 8));
        Assert.False(physics.Raycast(ray, out _, 100f, 1 << 3));
        Assert.True(physics.Raycast(ray, out _, 100f, -1));
    }

    /// <summary>
    /// The yes-or-no box test the casts turn rays away with must answer as the box test inside a mesh cast
    /// does: random boxes and rays, rays along the axes, from inside, grazing a face and aimed at corners.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBoxMeetingTestAnswersAsTheBoxCast(int seed)
    {
        var random = new Random(seed);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int met = 0;
        for (int k = 0; k < 20000; k++)
        {
            var centre = new Vector3(Next(-50, 50), Next(-3100, 10), Next(-3100, 50));
            var half = new Vector3(Next(0, 12), Next(0, 3), Next(0, 6));
            // About one box in eight is flat, as the bounds of a level ground mesh are.
            if (random.Next(8) == 0) half.Y = 0f;
            var (min, max) = (centre - half, centre + half);
            var origin = centre + new Vector3(Next(-30, 30), Next(-30, 30), Next(-30, 30));
            // A quarter of the rays aim at a corner and a quarter at the top face, where rounding
            // matters most. The rest aim loosely around the centre, which gives both hits and
            // misses.
            var target = random.Next(4) switch
            {
                0 => new Vector3(random.Next(2) == 0 ? min.X : max.X, random.Next(2) == 0 ? min.Y : max.Y, random.Next(2) == 0 ? min.Z : max.Z),
                1 => new Vector3(Next(min.X, max.X), max.Y, Next(min.Z, max.Z)),
                _ => centre + new Vector3(Next(-15, 15), Next(-5, 5), Next(-10, 10)),
            };
            var direction = target - origin;
            switch (random.Next(6))
            {
                // Straight up or down, with x and z exactly zero, which a slab test has to handle
                // without a usable division. A sign of 0 becomes 1 so that the direction keeps a
                // length.
                case 0: direction = new Vector3(0, MathF.Sign(direction.Y) is var y && y != 0 ? y : 1, 0); break;
                case 1: direction.X = 0f; break;
                // Starts the ray inside the box but keeps the direction computed from the earlier
                // origin.
                case 2: origin = new Vector3(Next(min.X, max.X), Next(min.Y, max.Y), Next(min.Z, max.Z)); break;
            }
            // Normalizing a vector of almost no length would give NaN or noise, so such a ray is
            // replaced by one along z.
            if (direction.LengthSquared() < 1e-8f) direction = Vector3.UnitZ;
            direction = Vector3.Normalize(direction);
            // RayBox sets the expected answer; RayMeetsBox and a RaySlabs built for this ray must
            // both agree with it.
            bool expected = Geometry.RayBox(origin, direction, min, max, out _, out _);
            Assert.Equal(expected, Geometry.RayMeetsBox(origin, direction, min, max));
            Assert.Equal(expected, new Geometry.RaySlabs(origin, direction).Meets(min, max));
            if (expected) met++;
        }
        // Of the 20000 rays, between a fifth and four fifths must meet their box, so that neither
        // answer is barely tested.
        Assert.InRange(met, 4000, 16000);
    }
}
