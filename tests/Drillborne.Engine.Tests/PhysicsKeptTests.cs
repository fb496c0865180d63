using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// What the physics world keeps between steps and casts (each collider's world box and its hit along a
/// whole ray, the bodies, the compact trigger pass, a mesh's bounds grown vertex by vertex) against the
/// plain computation, over random scenes that move, turn, scale, show, hide, re-parent, re-layer, reshape,
/// dent, copy and destroy their volumes between steps. Two worlds get the same random script: one keeps,
/// one walks plainly; their trigger journals must read alike line by line, and every cast must give what
/// the plain walk gives in the same world.
/// </summary>
public sealed class PhysicsKeptTests
{
    private const int Steps = 400;

    /// <summary>One world of the pair with its objects in the order the script made them.</summary>
    private sealed class Side
    {
        public Side(bool plain)
        {
            Rig = new Rig(frameTime: 0.02f);
            Rig.World.Physics.PlainWalk = plain;
        }

        public Rig Rig { get; }
        public List<GameObject> Holders { get; } = new();
        public List<GameObject> Volumes { get; } = new();
        public World World => Rig.World;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void KeptBoxesCastsAndPairsAnswerAsThePlainWalk(int seed) => RunScript(seed, calm: false);

    /// <summary>
    /// The same scripts with calm steps among them (in three of four, only moves, turns, scales, reshapes,
    /// dents and switches): the trigger pass keeps its gathered volumes through those and reads again only the
    /// boxes it was told moved, which must still give the plain walk's journal.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    public void KeptTriggerPassFollowsMovesAndReshapesBetweenChangesOfTheTree(int seed) => RunScript(seed, calm: true);

    private static void RunScript(int seed, bool calm)
    {
        var kept = new Side(plain: false);
        var plain = new Side(plain: true);
        var script = new Random(seed);
        var sides = new[] { kept, plain };
        int made = 0;

        // A few holders (some of them moving bodies) and volumes under them or at the root.
        for (int i = 0; i < 4; i++) foreach (var s in sides) AddHolder(s, i, body: i < 2);
        for (int i = 0; i < 24; i++)
        {
            var plan = PlanVolume(script, made++);
            foreach (var s in sides) AddVolume(s, plan);
        }

        var rays = new Random(seed * 7919);
        // Long rays across the middle of the scene, as the pointer's ray crosses the ground.
        var standing = new[]
        {
            new Ray(new Vector3(-20, 0.3f, -1.5f), Vector3.UnitX),
            new Ray(new Vector3(0.7f, 20, 1), -Vector3.UnitY),
            new Ray(new Vector3(3, 15, -15), Vector3.Normalize(new Vector3(-0.2f, -1, 1))),
        };
        int enters = 0, leaves = 0;
        for (int step = 0; step < Steps; step++)
        {
            // The standing ray of these steps, cast again after changes as the pointer's ray is cast again
            // after the carver's dent.
            var pointer = standing[step / 50 % standing.Length];
            int changes = script.Next(1, 6);
            bool calmStep = calm && step % 4 != 0;
            for (int k = 0; k < changes; k++)
            {
                var change = calmStep ? PlanCalmChange(script, kept) : PlanChange(script, kept, ref made);
                foreach (var s in sides) change(s);
                if (rays.Next(2) == 0) CastPointer(kept.World, pointer);
            }
            foreach (var s in sides) s.Rig.Host.Frame();

            Assert.Equal(plain.Rig.Journal.Lines, kept.Rig.Journal.Lines);
            enters += kept.Rig.Journal.Lines.Count(l => l.Contains(".enter:"));
            leaves += kept.Rig.Journal.Lines.Count(l => l.Contains(".leave:"));
            foreach (var s in sides) s.Rig.Journal.Clear();
            foreach (var c in kept.World.Physics.Colliders)
            {
                var box = c.bounds;
                switch (c)
                {
                    // What the overlap tests read, kept with the box, against the transform's views now.
                    case SphereCollider sphere:
                        var scale = sphere.transform.lossyScale;
                        Assert.Equal(sphere.transform.TransformPoint(sphere.center), sphere.worldCenter);
                        Assert.Equal(sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))), sphere.worldRadius);
                        break;
                    case BoxCollider cube:
                        Assert.Equal(cube.transform.TransformPoint(cube.center), cube.Oriented.Center);
                        Assert.Equal(cube.transform.rotation, cube.Oriented.Rotation);
                        break;
                }
                Assert.Equal(c.WorldBox(), box);
                if (c is MeshCollider { sharedMesh: { } mesh }) Assert.Equal(FullBounds(mesh), mesh.bounds);
            }
            CastPointer(kept.World, pointer);
            CastAlike(kept.World, pointer, rays);
            for (int r = 0; r < 3; r++) CastAlike(kept.World, RandomRay(kept.World, rays), rays);
            CastPointer(kept.World, pointer);
        }
        // The script made contacts come and go.
        Assert.True(enters > 20 && leaves > 20, $"{enters} enters, {leaves} leaves");
    }

    private static Bounds FullBounds(Mesh mesh)
    {
        var min = mesh.vertices[0]; var max = min;
        foreach (var v in mesh.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return new Bounds(min, max);
    }

    // The pointer's casts as the game makes them: two layers, no triggers, without a limit and with one.
    private static void CastPointer(World world, Ray ray)
    {
        const int Mask = 0b011;
        foreach (float limit in new[] { float.PositiveInfinity, 12f })
        {
            // Asked first whether it hits, as the camera follower asks after the carver's dent.
            Assert.Equal(world.Physics.RaycastUncached(ray, out _, limit, Mask), world.Physics.Raycast(ray, limit, Mask));
            bool found = world.Physics.Raycast(ray, out var hit, limit, Mask);
            bool expected = world.Physics.RaycastUncached(ray, out var want, limit, Mask);
            Assert.Equal(expected, found);
            if (found) Assert.Equal((want.collider, want.distance, want.point), (hit.collider, hit.distance, hit.point));
        }
    }

    private static Ray RandomRay(World world, Random rays)
    {
        var colliders = world.Physics.Colliders;
        var origin = new Vector3(Next(rays, -12, 12), Next(rays, -6, 10), Next(rays, -12, 12));
        var target = colliders.Count > 0 && rays.Next(4) > 0
            ? colliders[rays.Next(colliders.Count)].transform.position + new Vector3(Next(rays, -1, 1), Next(rays, -1, 1), Next(rays, -1, 1))
            : new Vector3(Next(rays, -12, 12), Next(rays, -6, 6), Next(rays, -12, 12));
        var direction = target - origin;
        if (direction.LengthSquared() < 1e-6f) direction = Vector3.UnitY;
        // Now and then a ray whose direction is no unit one.
        direction = rays.Next(10) == 0 ? direction : Vector3.Normalize(direction);
        return new Ray(origin, direction);
    }

    // Several casts of one ray with different limits (some about as far as the nearest hit), masks and
    // trigger choices, in an order that lets the kept hits serve the later ones; each against the plain
    // walk of the same world.
    private static void CastAlike(World world, Ray ray, Random rays)
    {
        var physics = world.Physics;
        float nearest = float.NaN;
        for (int k = 0; k < 6; k++)
        {
            int mask = k > 1 && rays.Next(3) > 0 ? -1 : 1 << rays.Next(3);
            bool triggers = k > 1 || rays.Next(2) == 0;
            float limit = k == 0 || float.IsNaN(nearest) ? float.PositiveInfinity : rays.Next(5) switch
            {
                0 => nearest,
                1 => MathF.BitDecrement(nearest),
                2 => MathF.BitIncrement(nearest),
                3 => nearest - 2e-4f,
                _ => Next(rays, 0, 30),
            };
            bool expected = physics.RaycastUncached(ray, out var want, limit, mask, triggers);
            // Whether it hits, asked now and then before the nearest hit is (some kept hits stale, some not).
            if (rays.Next(2) == 0) Assert.Equal(expected, physics.Raycast(ray, limit, mask, triggers));
            bool found = physics.Raycast(ray, out var hit, limit, mask, triggers);
            if (k == 1 && expected) nearest = want.distance;
            Assert.Equal(expected, found);
            Assert.Equal(expected, physics.Raycast(ray, limit, mask, triggers));
            if (!found) continue;
            Assert.Same(want.collider, hit.collider);
            Assert.Equal(want.distance, hit.distance);
            Assert.Equal(want.point, hit.point);
            Assert.Equal(want.normal, hit.normal);
            Assert.Equal(want.textureCoord, hit.textureCoord);
        }
    }

    private static float Next(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    private static void AddHolder(Side s, int i, bool body)
    {
        var go = s.World.Create($"holder{i}", new Vector3(i * 3 - 4, 0, 0));
        if (body) go.AddComponent<Rigidbody>();
        s.Rig.Probe(go, go.name);
        s.Holders.Add(go);
    }

    private readonly record struct VolumePlan(int Number, int Kind, int Holder, Vector3 Position, Vector3 Size, int Layer, bool Trigger, bool Body);

    private static VolumePlan PlanVolume(Random r, int number) => new(
        number, r.Next(3), r.Next(-1, 4),
        new Vector3(Next(r, -8, 8), Next(r, -2, 2), Next(r, -8, 8)),
        new Vector3(Next(r, 0.3f, 3), Next(r, 0.3f, 3), Next(r, 0.3f, 3)),
        r.Next(3), r.Next(4) > 0, r.Next(6) == 0);

    private static void AddVolume(Side s, VolumePlan p)
    {
        var parent = p.Holder >= 0 && s.Holders[p.Holder] is { IsDestroyed: false } h ? h.transform : null;
        var go = s.World.Create($"v{p.Number}", parent);
        go.transform.localPosition = p.Position;
        go.layer = p.Layer;
        if (p.Body) go.AddComponent<Rigidbody>();
        Collider c;
        switch (p.Kind)
        {
            case 0:
                c = go.AddComponent<SphereCollider>();
                ((SphereCollider)c).radius = p.Size.X * 0.5f;
                break;
            case 1:
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).size = p.Size;
                break;
            default:
                c = go.AddComponent<MeshCollider>();
                var mesh = MeshBuilder.Grid(p.Size.X * 2, p.Size.Z * 2, 6, 5);
                for (int i = 0; i < mesh.vertices.Length; i++) mesh.SetVertex(i, mesh.vertices[i] + new Vector3(0, MathF.Sin(i * 1.7f + p.Number) * p.Size.Y * 0.3f, 0));
                mesh.MarkMoved();
                ((MeshCollider)c).sharedMesh = mesh;
                break;
        }
        c.isTrigger = p.Kind == 2 ? !p.Trigger : p.Trigger;
        s.Rig.Probe(go, go.name);
        s.Volumes.Add(go);
    }

    // One random change, planned once (from the kept side's state, which the plain side shares) and done
    // to each side by the objects' numbers.
    private static Action<Side> PlanChange(Random r, Side reference, ref int made)
    {
        int count = reference.Volumes.Count;
        int which = r.Next(Math.Max(count, 1));
        bool gone = count == 0 || reference.Volumes[which].IsDestroyed;
        int kind = r.Next(16);
        if (gone && kind < 13) kind = 13;
        var v = new Vector3(Next(r, -1.5f, 1.5f), Next(r, -1, 1), Next(r, -1.5f, 1.5f));
        float f = Next(r, 0.2f, 2.5f);
        int n = r.Next(4);
        int holder = r.Next(-1, reference.Holders.Count);
        switch (kind)
        {
            case 0: return s => s.Volumes[which].transform.localPosition += v;
            case 1: return s => s.Volumes[which].transform.localRotation = Rotations.Euler(v * 90f);
            case 2: return s => s.Volumes[which].transform.localScale = new Vector3(f, 1 + v.Y * 0.5f, f * 0.7f);
            case 3: return s => { var c = s.Volumes[which].GetComponent<Collider>()!; c.enabled = !c.enabled; };
            case 4: return s => s.Volumes[which].SetActive(!s.Volumes[which].activeSelf);
            case 5: return s => s.Volumes[which].layer = n % 3;
            case 6: return s => { var c = s.Volumes[which].GetComponent<Collider>()!; c.isTrigger = !c.isTrigger; };
            case 7: return s => Reshape(s.Volumes[which].GetComponent<Collider>()!, v, f);
            case 8:
                return s =>
                {
                    var parent = holder >= 0 && !s.Holders[holder].IsDestroyed ? s.Holders[holder].transform : null;
                    s.Volumes[which].transform.SetParent(parent, n % 2 == 0);
                };
            case 9: return s => s.Holders[Math.Max(holder, 0)].transform.localPosition += v;
            case 10: return s => s.Holders[Math.Max(holder, 0)].transform.localRotation = Rotations.Euler(0, v.X * 60f, v.Z * 20f);
            case 11: return s => s.World.Destroy(s.Volumes[which]);
            case 12: return s => Dent(s.Volumes[which].GetComponent<Collider>()!, n, v);
            case 13:
            {
                var plan = PlanVolume(r, made++);
                return s => AddVolume(s, plan);
            }
            case 14:
            {
                var instead = PlanVolume(r, made);
                int copy = made++;
                return s =>
                {
                    var template = s.Volumes[which];
                    if (template.IsDestroyed) { AddVolume(s, instead); return; }
                    var go = s.World.Instantiate(template, template.transform.position + v, Quaternion.Identity);
                    go.name = $"v{copy}";
                    go.GetComponent<Probe>()!.label = go.name;
                    s.Volumes.Add(go);
                };
            }
            default: return s => s.Holders[Math.Max(holder, 0)].SetActive(!s.Holders[Math.Max(holder, 0)].activeSelf);
        }
    }

    // A change that leaves the tree as it is (nothing made, destroyed, shown, hidden or re-parented).
    private static Action<Side> PlanCalmChange(Random r, Side reference)
    {
        int count = reference.Volumes.Count;
        int which = r.Next(Math.Max(count, 1));
        var v = new Vector3(Next(r, -1.5f, 1.5f), Next(r, -1, 1), Next(r, -1.5f, 1.5f));
        float f = Next(r, 0.2f, 2.5f);
        int n = r.Next(4);
        int holder = Math.Max(r.Next(-1, reference.Holders.Count), 0);
        int kind = r.Next(8);
        if (count == 0 || reference.Volumes[which].IsDestroyed) kind = 5 + kind % 2;
        return kind switch
        {
            0 => s => s.Volumes[which].transform.localPosition += v,
            1 => s => s.Volumes[which].transform.localRotation = Rotations.Euler(v * 90f),
            2 => s => s.Volumes[which].transform.localScale = new Vector3(f, 1 + v.Y * 0.5f, f * 0.7f),
            3 => s => Reshape(s.Volumes[which].GetComponent<Collider>()!, v, f),
            4 => s => Dent(s.Volumes[which].GetComponent<Collider>()!, n, v),
            5 => s => s.Holders[holder].transform.localPosition += v,
            6 => s => s.Holders[holder].transform.localRotation = Rotations.Euler(0, v.X * 60f, v.Z * 20f),
            _ => s => { var c = s.Volumes[which].GetComponent<Collider>()!; c.enabled = !c.enabled; },
        };
    }

    private static void Reshape(Collider c, Vector3 v, float f)
    {
        switch (c)
        {
            // One part of the shape at a time, so that each must count as a change on its own.
            case SphereCollider sphere when f > 1.3f: sphere.radius = f * 0.6f; break;
            case SphereCollider sphere: sphere.center = v * 0.3f; break;
            case BoxCollider box when f > 1.3f: box.size = new Vector3(f, 0.5f + MathF.Abs(v.Y), f * 0.8f); break;
            case BoxCollider box: box.center = v * 0.2f; break;
            case MeshCollider mesh: mesh.sharedMesh = MeshBuilder.Grid(f * 3, f * 2, 5, 4); break;
        }
    }

    // Moves a few vertices of a mesh volume (outward past a face, inward, onto a face) and hands the mesh
    // back, as the carver does; other volumes are moved instead.
    private static void Dent(Collider c, int n, Vector3 v)
    {
        if (c is not MeshCollider { sharedMesh: { } mesh } mc) { c.transform.localPosition -= v * 0.5f; return; }
        var b = mesh.bounds;
        for (int k = 0; k <= n; k++)
        {
            int i = (int)((MathF.Abs(v.X) * 997 + k * 131 + n * 17) % mesh.vertices.Length);
            var at = mesh.vertices[i];
            var to = ((k + n) % 4) switch
            {
                0 => at + new Vector3(0, v.Y * 3f - 1.5f, 0),
                1 => new Vector3(at.X, b.Min.Y, at.Z),
                2 => new Vector3(at.X, (b.Min.Y + b.Max.Y) * 0.5f, at.Z),
                _ => at + v,
            };
            mesh.SetVertex(i, to);
        }
        // And a band of vertices inside the box drawn halfway to its middle height, which leaves the box as it was.
        float middle = (b.Min.Y + b.Max.Y) * 0.5f;
        for (int i = n; i < mesh.vertices.Length; i += 4)
        {
            var at = mesh.vertices[i];
            if (at.Y > b.Min.Y && at.Y < b.Max.Y) mesh.SetVertex(i, new Vector3(at.X, (at.Y + middle) * 0.5f, at.Z));
        }
        mesh.MarkMoved();
        mc.sharedMesh = null;
        mc.sharedMesh = mesh;
    }
}
