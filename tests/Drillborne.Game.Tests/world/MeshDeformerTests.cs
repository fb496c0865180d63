using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class MeshDeformerTests
{
    // The carver's dent.
    private const float Radius = 1.3f, StepRadius = 0.13f, Strength = -2f, StepStrength = -0.2f;

    private readonly TestGame _game = new();

    /// <summary>A deformable object with the given vertices; its creation moment runs once every field is set.</summary>
    private MeshDeformer Make(Vector3[] vertices, Vector3 position = default, Quaternion? rotation = null, Vector3? scale = null,
        bool normals = false, bool collision = false, Mesh? shared = null)
    {
        var world = _game.World;
        world.BeginBuild();
        var go = world.Create("ground", position);
        go.tag = Tags.DeformableMesh;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        var mesh = shared ?? new Mesh { vertices = vertices };
        go.AddComponent<MeshRenderer>().mesh = mesh;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        var deformer = go.AddComponent<MeshDeformer>();
        deformer.recalculateNormals = normals;
        deformer.collisionDetection = collision;
        world.EndBuild();
        _game.Host.Frame();
        return deformer;
    }

    private static Vector3 World(MeshDeformer d, int i) => d.transform.TransformPoint(d.mesh!.vertices[i]);

    [Theory]
    [InlineData(0.0f, 1.8f)]
    [InlineData(0.1f, 1.8f)]
    [InlineData(0.13f, 1.6f)]   // exactly on the first ring: the test is strict
    [InlineData(0.5f, 1.2f)]
    [InlineData(1.1f, 0.2f)]    // last ring
    [InlineData(1.2f, 0f)]      // would be the tenth ring, which does not count
    [InlineData(1.29f, 0f)]
    [InlineData(2f, 0f)]
    public void The_carver_dent_moves_a_vertex_against_the_normal_by_its_ring(float distance, float depth)
    {
        var d = Make(new[] { new Vector3(distance, 0, 0) });

        d.Deform(Vector3.Zero, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        var v = d.mesh!.vertices[0];
        Assert.Equal(distance, v.X);
        Assert.Equal(-depth, v.Y, 5);
    }

    [Theory]
    [InlineData(0.2499f, 0.9f)]
    [InlineData(0.25f, 0.8f)]   // a vertex exactly stepRadius away belongs to the second ring
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.75f, 0f)]     // the ring at 1.0 is not below the radius
    public void The_ring_test_is_strict(float distance, float move)
    {
        var d = Make(new[] { new Vector3(0, 0, distance) });

        d.Deform(Vector3.Zero, 1f, 0.25f, 1f, 0.1f, Vector3.UnitX);

        Assert.Equal(move, d.mesh!.vertices[0].X, 5);
    }

    [Fact]
    public void Point_and_direction_are_world_space_on_a_moved_turned_and_scaled_object()
    {
        var rotation = Rotations.Euler(0, 90, 30);
        var d = Make(new[] { new Vector3(0.05f, 0, 0), new Vector3(0.3f, 0, 0) }, new Vector3(5, -2, 7), rotation, new Vector3(2, 2, 2));
        var near = World(d, 0);
        var far = World(d, 1);   // 0.5 away in the world after the scale (0.25 in the mesh)
        var point = near;
        var direction = Vector3.Normalize(new Vector3(1, 2, -1));

        d.Deform(point, Radius, StepRadius, Strength, StepStrength, direction);

        AssertClose(near - 1.8f * direction, World(d, 0));
        AssertClose(far - 1.2f * direction, World(d, 1));
    }

    [Fact]
    public void Each_object_dents_its_own_copy_of_a_shared_mesh()
    {
        var source = new Mesh { vertices = new[] { Vector3.Zero } };
        var a = Make(Array.Empty<Vector3>(), shared: source);
        var b = Make(Array.Empty<Vector3>(), shared: source);

        a.Deform(Vector3.Zero, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        Assert.NotSame(source, a.mesh);
        Assert.Same(a.mesh, a.GetComponent<MeshRenderer>()!.mesh);
        Assert.Equal(-1.8f, a.mesh!.vertices[0].Y, 5);
        Assert.Equal(Vector3.Zero, b.mesh!.vertices[0]);
        Assert.Equal(Vector3.Zero, source.vertices[0]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_radius_of_zero_or_less_moves_nothing_but_still_refreshes(float radius)
    {
        var grid = MeshBuilder.Grid(2, 2, 3, 3);
        var before = (Vector3[])grid.vertices.Clone();
        var d = Make(Array.Empty<Vector3>(), normals: true, collision: true, shared: grid);
        var collider = d.GetComponent<MeshCollider>()!;
        int version = d.mesh!.Version;

        d.Deform(Vector3.Zero, radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        Assert.Equal(before, d.mesh.vertices);
        Assert.True(d.mesh.Version > version);
        Assert.Same(d.mesh, collider.sharedMesh);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_flags_choose_whether_normals_and_collider_follow_the_dent(bool normals, bool collision)
    {
        var grid = MeshBuilder.Grid(4, 4, 9, 9);
        var d = Make(Array.Empty<Vector3>(), normals: normals, collision: collision, shared: grid);
        var collider = d.GetComponent<MeshCollider>()!;
        var flatNormals = (Vector3[])d.mesh!.normals.Clone();

        d.Deform(new Vector3(0.5f, 0, 0), Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        Assert.Equal(normals, !flatNormals.SequenceEqual(d.mesh.normals));
        // The collider holds the dented copy, and its bounds reach down into the dent, only when asked to.
        Assert.Equal(collision, ReferenceEquals(collider.sharedMesh, d.mesh));
        Assert.Equal(collision, collider.bounds.Min.Y < -1f);
    }

    [Fact]
    public void A_dent_allocates_nothing_once_set_up()
    {
        var d = Make(Array.Empty<Vector3>(), normals: true, collision: true, shared: MeshBuilder.Grid(8, 8, 40, 40));
        // Warm up over the same dents first: buffers sized on first use (and pools filled on this test
        // thread) are set-up, not the dent's own cost.
        for (int i = 0; i < 10; i++)
            d.Deform(new Vector3(i * 0.1f, 0, 0), Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            d.Deform(new Vector3(i * 0.1f, 0, 0), Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Random dents on twin ground chunks, one dented the grid way and one the plain every-vertex way: after
    /// every dent both hold the same vertices, normals and bounds, on a plain, a moved and turned, and a
    /// scaled chunk, with dent directions straight down and tilted.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 1f, 0f)]
    [InlineData(2, 0f, 0f, 1f, 0.6f)]
    [InlineData(3, 0f, 35f, 1f, 0.3f)]
    [InlineData(4, 20f, -70f, 1.5f, 0.9f)]
    public void A_grid_dent_gives_what_the_every_vertex_dent_gives(int seed, float tiltX, float turnY, float scale, float sideways)
    {
        var position = new Vector3(3f, 0.5f, -1025f);
        var rotation = Rotations.Euler(tiltX, turnY, 0f);
        var size = new Vector3(scale, scale, scale * 0.8f);
        var grid = MapGroundChunk();
        var fast = Make(Array.Empty<Vector3>(), position, rotation, size, normals: true, collision: true, shared: grid);
        var plain = Make(Array.Empty<Vector3>(), position, rotation, size, normals: true, collision: true, shared: grid);
        var random = new Random(seed);

        for (int k = 0; k < 60; k++)
        {
            // Dents spread over the chunk and a little past its edges, in a few tight runs as the carver makes them.
            var local = new Vector3(Next(random) * 11f, 0f, Next(random) * 6f);
            var point = fast.transform.TransformPoint(local) + new Vector3(0f, Next(random), 0f);
            var direction = Vector3.Normalize(new Vector3(Next(random) * sideways, 1f, Next(random) * sideways));
            for (int run = 0; run < 3; run++)
            {
                var at = point + new Vector3(0f, 0f, -0.2f * run);
                fast.Deform(at, Radius, StepRadius, Strength, StepStrength, direction);
                plain.DeformEveryVertex(at, Radius, StepRadius, Strength, StepStrength, direction);
            }
            Assert.Equal(plain.mesh!.vertices, fast.mesh!.vertices);
            Assert.Equal(plain.mesh.normals, fast.mesh.normals);
            Assert.Equal(plain.vertices, fast.vertices);
            Assert.Equal(plain.GetComponent<MeshCollider>()!.bounds, fast.GetComponent<MeshCollider>()!.bounds);
        }
        int deep = fast.mesh!.vertices.Zip(grid.vertices).Count(p => Vector3.Distance(p.First, p.Second) > 1f);
        Assert.True(deep > 100, $"only {deep} vertices moved by more than 1: the case proves little");
    }

    [Fact]
    public void A_dent_on_a_grid_visits_only_what_it_moves_and_the_ring_around()
    {
        var d = Make(Array.Empty<Vector3>(), normals: true, collision: true, shared: MapGroundChunk());
        var before = (Vector3[])d.mesh!.normals.Clone();

        d.Deform(Vector3.Zero, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

        // Vertices farther than the radius plus one cell keep their normals untouched.
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != d.mesh.normals[i]).ToList();
        Assert.NotEmpty(changed);
        Assert.All(changed, i => Assert.True(d.mesh.vertices[i].Length() < Radius + 2f * MapTemplates.VertexSpacing, $"vertex {i} at {d.mesh.vertices[i]}"));
    }

    /// <summary>
    /// Chunks sharing one frozen mesh (as the segment template's do) copy it only at their first dent; twins
    /// built each on a mesh of their own copy it at once. Random dents on random chunks, and copies made of
    /// dented and untouched chunks alike, must leave every chunk as its twin and the frozen mesh untouched.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Chunks_sharing_a_frozen_mesh_dent_as_chunks_with_meshes_of_their_own(int seed)
    {
        var frozen = MapGroundChunk();
        frozen.Freeze();
        var pristine = (Vector3[])frozen.vertices.Clone();
        var shared = new List<MeshDeformer>();
        var own = new List<MeshDeformer>();
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(0f, 0f, -12f * i);
            shared.Add(Make(Array.Empty<Vector3>(), at, normals: true, collision: true, shared: frozen));
            own.Add(Make(Array.Empty<Vector3>(), at, normals: true, collision: true, shared: MapGroundChunk()));
        }
        var random = new Random(seed);

        for (int k = 0; k < 80; k++)
        {
            // The first chunk is never dented: it and its copies share the frozen mesh till they are.
            int pick = random.Next(shared.Count);
            if (random.Next(6) == 0)
            {
                shared.Add(_game.World.Instantiate(shared[pick].gameObject).GetComponent<MeshDeformer>()!);
                own.Add(_game.World.Instantiate(own[pick].gameObject).GetComponent<MeshDeformer>()!);
                _game.Host.Frame();
                continue;
            }
            pick = 1 + random.Next(shared.Count - 1);
            var point = shared[pick].transform.TransformPoint(new Vector3(Next(random) * 9f, 0f, Next(random) * 5f));
            var direction = Vector3.Normalize(new Vector3(Next(random) * 0.5f, 1f, Next(random) * 0.5f));
            shared[pick].Deform(point, Radius, StepRadius, Strength, StepStrength, direction);
            own[pick].Deform(point, Radius, StepRadius, Strength, StepStrength, direction);

            for (int i = 0; i < shared.Count; i++)
            {
                Assert.Equal(own[i].mesh!.vertices, shared[i].mesh!.vertices);
                Assert.Equal(own[i].mesh!.normals, shared[i].mesh!.normals);
                Assert.Same(shared[i].mesh, shared[i].GetComponent<MeshRenderer>()!.mesh);
                Assert.Equal(own[i].GetComponent<MeshCollider>()!.bounds, shared[i].GetComponent<MeshCollider>()!.bounds);
            }
        }
        Assert.Equal(pristine, frozen.vertices);
        Assert.Contains(shared, d => ReferenceEquals(d.mesh, frozen));
        Assert.Contains(shared, d => !ReferenceEquals(d.mesh, frozen));
        Assert.Throws<InvalidOperationException>(() => frozen.SetVertex(0, Vector3.One));
    }

    /// <summary>
    /// Chunks come and go as segments do: a chunk that dies hands its private copy's arrays back to the frozen
    /// mesh, and a later chunk's first dent writes its copy into them. Random dents, deaths, new chunks and
    /// copies of dented chunks (whose sources then die while the copies live on, untouched or dented), each
    /// beside a twin on a mesh of its own: every live chunk must match its twin after every change, a dead
    /// chunk's mesh be left empty, no two live chunks share an array, and the frozen mesh stay as built.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void Chunks_whose_first_dent_takes_a_dead_chunks_arrays_dent_as_chunks_with_fresh_copies(int seed)
    {
        var frozen = MapGroundChunk();
        frozen.Freeze();
        var pristine = (Vector3[])frozen.vertices.Clone();
        var pristineNormals = (Vector3[])frozen.normals.Clone();
        var shared = new List<MeshDeformer>();
        var own = new List<MeshDeformer>();
        var random = new Random(seed);
        int reused = 0, copiesOfDented = 0;

        void Add()
        {
            var at = new Vector3(0f, 0f, -12f * random.Next(8));
            shared.Add(Make(Array.Empty<Vector3>(), at, normals: true, collision: true, shared: frozen));
            own.Add(Make(Array.Empty<Vector3>(), at, normals: true, collision: true, shared: MapGroundChunk()));
        }
        for (int i = 0; i < 3; i++) Add();

        for (int k = 0; k < 160; k++)
        {
            int pick = random.Next(shared.Count);
            switch (random.Next(10))
            {
                case 0 when shared.Count > 1:
                {
                    var dead = shared[pick].mesh!;
                    bool itsOwn = !ReferenceEquals(dead, frozen);
                    _game.World.Destroy(shared[pick].gameObject);
                    _game.World.Destroy(own[pick].gameObject);
                    _game.Host.Frame();
                    if (itsOwn && dead.vertices.Length == 0) Assert.Empty(dead.triangles);
                    shared.RemoveAt(pick);
                    own.RemoveAt(pick);
                    break;
                }
                case 1:
                    Add();
                    break;
                case 2:
                    if (!ReferenceEquals(shared[pick].mesh, frozen)) copiesOfDented++;
                    shared.Add(_game.World.Instantiate(shared[pick].gameObject).GetComponent<MeshDeformer>()!);
                    own.Add(_game.World.Instantiate(own[pick].gameObject).GetComponent<MeshDeformer>()!);
                    _game.Host.Frame();
                    break;
                default:
                {
                    int sparesBefore = frozen.SpareCount;
                    bool first = ReferenceEquals(shared[pick].mesh, frozen);
                    var point = shared[pick].transform.TransformPoint(new Vector3(Next(random) * 9f, 0f, Next(random) * 5f));
                    var direction = Vector3.Normalize(new Vector3(Next(random) * 0.5f, 1f, Next(random) * 0.5f));
                    shared[pick].Deform(point, Radius, StepRadius, Strength, StepStrength, direction);
                    own[pick].Deform(point, Radius, StepRadius, Strength, StepStrength, direction);
                    if (first && frozen.SpareCount < sparesBefore) reused++;
                    break;
                }
            }

            for (int i = 0; i < shared.Count; i++)
            {
                var mine = shared[i].mesh!;
                Assert.Equal(own[i].mesh!.vertices, mine.vertices);
                Assert.Equal(own[i].mesh!.normals, mine.normals);
                Assert.Equal(own[i].mesh!.triangles, mine.triangles);
                Assert.Same(mine, shared[i].GetComponent<MeshRenderer>()!.mesh);
                Assert.Equal(own[i].GetComponent<MeshCollider>()!.bounds, shared[i].GetComponent<MeshCollider>()!.bounds);
                for (int j = 0; j < i; j++)
                    if (!ReferenceEquals(mine, frozen) && !ReferenceEquals(mine, shared[j].mesh))
                    {
                        Assert.NotSame(mine.vertices, shared[j].mesh!.vertices);
                        Assert.NotSame(mine.normals, shared[j].mesh!.normals);
                    }
            }
            Assert.Equal(pristine, frozen.vertices);
            Assert.Equal(pristineNormals, frozen.normals);
        }
        Assert.True(reused > 3 && copiesOfDented > 1, $"{reused} first dents took given-back arrays, {copiesOfDented} copies of dented chunks");
    }

    /// <summary>Only a vertex-edit copy of a frozen mesh is given back; a mesh that was lent to a copy of its
    /// object stays as it was when that object dies.</summary>
    [Fact]
    public void Only_a_private_copy_no_one_else_showed_is_given_back()
    {
        var frozen = MapGroundChunk();
        frozen.Freeze();
        Assert.False(frozen.GiveBack());
        Assert.False(MapGroundChunk().GiveBack());
        Assert.False(frozen.Clone().GiveBack());

        var lender = Make(Array.Empty<Vector3>(), normals: true, collision: true, shared: frozen);
        lender.Deform(Vector3.Zero, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
        var lent = lender.mesh!;
        var dented = (Vector3[])lent.vertices.Clone();
        var copy = _game.World.Instantiate(lender.gameObject).GetComponent<MeshDeformer>()!;
        _game.World.Destroy(lender.gameObject);
        _game.Host.Frame();
        Assert.Equal(dented, lent.vertices);
        Assert.Equal(0, frozen.SpareCount);
        Assert.Equal(dented, copy.mesh!.vertices);

        var alone = Make(Array.Empty<Vector3>(), normals: true, collision: true, shared: frozen);
        alone.Deform(Vector3.Zero, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
        var given = alone.mesh!;
        _game.World.Destroy(alone.gameObject);
        _game.Host.Frame();
        Assert.Empty(given.vertices);
        Assert.Equal(1, frozen.SpareCount);
    }

    /// <summary>
    /// Dents that move vertices and dents that move none (beside the chunk, or too shallow to reach it), on
    /// a frozen chunk and on one of its own, with casts of the pointer's kind between them: every cast and
    /// every "does it hit" answer must be the plain walk's, the collider's box and the mesh's bounds the
    /// ones worked out afresh, whatever the kept hits and boxes skipped.
    /// </summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    [InlineData(23, true)]
    public void Casts_after_dents_that_move_vertices_or_none_answer_as_the_plain_walk(int seed, bool frozenTemplate)
    {
        var grid = MapGroundChunk();
        if (frozenTemplate) grid.Freeze();
        var d = Make(Array.Empty<Vector3>(), new Vector3(0f, 0f, -30f), normals: true, collision: true, shared: grid);
        var collider = d.GetComponent<MeshCollider>()!;
        var physics = _game.World.Physics;
        var random = new Random(seed);
        int still = 0, moving = 0;

        for (int k = 0; k < 150; k++)
        {
            // The pointer's ray from high above, now and then the same as before.
            var aim = d.transform.TransformPoint(new Vector3(Next(random) * 9f, 0f, Next(random) * 5f));
            var ray = new Ray(aim + new Vector3(Next(random), 30f, -10f), Vector3.Normalize(new Vector3(Next(random) * 0.2f, -30f, 10f)));
            for (int again = 0; again < 2; again++)
            {
                Vector3 point = random.Next(3) switch
                {
                    0 => d.transform.TransformPoint(new Vector3(0f, 0f, 40f)),          // far off the chunk
                    1 => aim + new Vector3(0f, 1.29f + (float)random.NextDouble(), 0f),   // above the ground, out of reach
                    _ => aim + new Vector3(Next(random) * 3f, Next(random) * 0.5f, Next(random) * 3f),
                };
                var before = (Vector3[])d.mesh!.vertices.Clone();
                d.Deform(point, Radius, StepRadius, Strength, StepStrength, Vector3.Normalize(new Vector3(Next(random) * 0.3f, 1f, 0f)));
                if (before.AsSpan().SequenceEqual(d.mesh.vertices)) still++; else moving++;

                foreach (float limit in new[] { 500f, float.PositiveInfinity, 31f })
                {
                    bool expected = physics.RaycastUncached(ray, out var want, limit);
                    Assert.Equal(expected, physics.Raycast(ray, limit));
                    Assert.Equal(expected, physics.Raycast(ray, out var hit, limit));
                    if (expected) Assert.Equal((want.collider, want.distance, want.point, want.normal), (hit.collider, hit.distance, hit.point, hit.normal));
                }
                var min = d.mesh.vertices[0]; var max = min;
                foreach (var v in d.mesh.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                Assert.Equal(new Bounds(min, max), d.mesh.bounds);
                Assert.Equal(WorldBox(d.transform, d.mesh.bounds), collider.bounds);
                Assert.Same(d.mesh, collider.sharedMesh);
            }
        }
        Assert.True(still > 30 && moving > 30, $"{still} dents moved nothing, {moving} moved vertices");
    }

    // A local box's corners taken to world space, boxed again: what a mesh collider's world box is.
    private static Bounds WorldBox(Transform t, Bounds local)
    {
        var m = t.localToWorldMatrix;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    private static Mesh MapGroundChunk() =>
        MeshBuilder.Grid(MapTemplates.SegmentWidth, MapTemplates.ChunkLength, MapTemplates.ChunkColumns, MapTemplates.ChunkRows);

    private static float Next(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
