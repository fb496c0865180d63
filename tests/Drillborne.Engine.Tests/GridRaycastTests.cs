using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The grid walk against the plain every-triangle pass: on grids whose vertices were pushed about (also
/// sideways, off their lattice points), every ray must find the very same triangle, distance and normal.
/// </summary>
public sealed class GridRaycastTests
{
    /// <summary>A grid with random dents, moved through <see cref="Mesh.SetVertex"/> as the carver moves them.</summary>
    private static Mesh Rumpled(int seed, int columns, int rows, float sideways)
    {
        var mesh = MeshBuilder.Grid(20f, 10f, columns, rows);
        var random = new Random(seed);
        for (int k = 0; k < 40; k++)
        {
            int i = random.Next(mesh.vertices.Length);
            var push = new Vector3(Next(random) * sideways, Next(random) * 3f, Next(random) * sideways);
            mesh.SetVertex(i, mesh.vertices[i] + push);
        }
        mesh.MarkMoved();
        return mesh;
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    /// <summary>
    /// Rays aimed at points over the grid's area: from above (nearly straight down, as from the camera), from
    /// anywhere, flat along the grid, and straight down.
    /// </summary>
    private static IEnumerable<(Vector3 Origin, Vector3 Direction)> Rays(int seed)
    {
        var random = new Random(seed);
        for (int k = 0; k < 300; k++)
        {
            var target = new Vector3(Next(random) * 11f, Next(random) * 1.5f, Next(random) * 6f);
            var origin = (k % 4) switch
            {
                0 => target + new Vector3(Next(random) * 3f, 30f, Next(random) * 3f),
                1 => target + new Vector3(Next(random), Next(random), Next(random)) * 25f,
                2 => target + new Vector3(Next(random) * 25f, 0f, Next(random) * 25f),
                _ => target + new Vector3(0f, 20f, 0f),
            };
            if (origin == target) continue;
            yield return (origin, Vector3.Normalize(target - origin) * (0.5f + (float)random.NextDouble()));
        }
    }

    [Theory]
    [InlineData(1, 51, 26, 0f)]      // dented straight down only, the ground chunk's size
    [InlineData(2, 51, 26, 0.3f)]    // pushed sideways by less than a cell
    [InlineData(3, 13, 26, 2.5f)]    // pushed sideways by several cells
    [InlineData(4, 2, 2, 0.5f)]      // a single cell
    public void The_walk_finds_what_every_triangle_finds(int seed, int columns, int rows, float sideways)
    {
        var mesh = Rumpled(seed, columns, rows, sideways);
        int hits = 0;
        foreach (var (o, d) in Rays(seed))
            foreach (float maxT in new[] { float.PositiveInfinity, 25f })
            {
                bool full = mesh.RaycastEveryTriangle(o, d, maxT, out float fullT, out var fullNormal);
                bool walk = mesh.Raycast(o, d, maxT, out float walkT, out var walkNormal);
                Assert.True(full == walk, $"ray {o} {d} up to {maxT}: every triangle {full}, walk {walk}");
                Assert.Equal(fullT, walkT);
                Assert.Equal(fullNormal, walkNormal);
                if (full) hits++;
            }
        Assert.True(hits > 150, $"only {hits} of 600 rays hit: the case proves little");
    }

    [Fact]
    public void A_ray_over_the_shared_edge_of_two_triangles_gets_the_first_of_them()
    {
        var mesh = MeshBuilder.Grid(2f, 2f, 3, 3);
        // Straight down onto the diagonal of the first cell, which both of its triangles share.
        var o = new Vector3(-0.5f, 5f, -0.5f);
        Assert.True(mesh.RaycastEveryTriangle(o, -Vector3.UnitY, float.PositiveInfinity, out float fullT, out var fullNormal));
        Assert.True(mesh.Raycast(o, -Vector3.UnitY, float.PositiveInfinity, out float walkT, out var walkNormal));
        Assert.Equal(fullT, walkT);
        Assert.Equal(fullNormal, walkNormal);
    }

    public enum Change { VertexMoved, VerticesReplaced, MarkedChanged }

    [Theory]
    [InlineData(Change.VertexMoved)]
    [InlineData(Change.VerticesReplaced)]
    [InlineData(Change.MarkedChanged)]
    public void A_vertex_moved_far_sideways_is_still_found(Change how)
    {
        var mesh = MeshBuilder.Grid(10f, 10f, 11, 11);
        Assert.True(mesh.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, float.PositiveInfinity, out _, out _));
        // The centre vertex goes up and 4 units to the side, over cells it never belonged to.
        int centre = 5 * 11 + 5;
        var moved = mesh.vertices[centre] + new Vector3(4f, 2f, 0f);
        switch (how)
        {
            case Change.VertexMoved: mesh.SetVertex(centre, moved); mesh.MarkMoved(); break;
            case Change.VerticesReplaced:
                var all = (Vector3[])mesh.vertices.Clone();
                all[centre] = moved;
                mesh.SetVertices(all);
                break;
            case Change.MarkedChanged: mesh.vertices[centre] = moved; mesh.MarkChanged(); break;
        }
        var o = new Vector3(3f, 5f, 0.1f);
        Assert.True(mesh.RaycastEveryTriangle(o, -Vector3.UnitY, float.PositiveInfinity, out float fullT, out var fullNormal));
        Assert.True(mesh.Raycast(o, -Vector3.UnitY, float.PositiveInfinity, out float walkT, out var walkNormal));
        Assert.Equal(fullT, walkT);
        Assert.Equal(fullNormal, walkNormal);
        Assert.True(5f - fullT > 0.5f, "the ray must meet the raised fold, not the flat ground");
    }

    [Fact]
    public void A_mesh_whose_triangles_were_replaced_is_tested_triangle_by_triangle()
    {
        var mesh = MeshBuilder.Grid(10f, 10f, 11, 11);
        // One big triangle over the grid's area, no longer the grid's own cells.
        mesh.vertices[0] = new Vector3(-5, 1, -5);
        mesh.vertices[10] = new Vector3(5, 1, -5);
        mesh.vertices[110] = new Vector3(-5, 1, 5);
        mesh.triangles = new[] { 0, 110, 10 };
        mesh.MarkChanged();
        Assert.False(mesh.IsGrid);
        Assert.True(mesh.Raycast(new Vector3(-2, 5, -2), -Vector3.UnitY, float.PositiveInfinity, out float t, out _));
        Assert.Equal(4f, t, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bounds_follow_moved_vertices_as_a_full_pass_would(bool inward)
    {
        var mesh = MeshBuilder.Grid(4f, 4f, 5, 5);
        var random = new Random(inward ? 5 : 6);
        for (int round = 0; round < 30; round++)
        {
            int i = random.Next(mesh.vertices.Length);
            // Inward: edge vertices pulled toward the middle, so that the box must shrink.
            var v = mesh.vertices[i];
            var to = inward ? v * 0.5f : v + new Vector3(Next(random), Next(random), Next(random));
            mesh.SetVertex(i, to);
            mesh.RecalculateBounds();
            var copy = new Mesh { vertices = (Vector3[])mesh.vertices.Clone() };
            copy.RecalculateBounds();
            Assert.Equal(copy.bounds, mesh.bounds);
        }
    }

    // Several moves between two measurements, each vertex snapped to a coarse lattice so that faces are
    // often shared, left, taken again or passed: the box kept by counting the vertices on each face must be
    // the one a full pass finds.
    [Theory]
    [InlineData(1, 11)]
    [InlineData(4, 12)]
    [InlineData(25, 13)]
    public void Bounds_kept_by_face_counts_match_a_full_pass(int movesPerMeasure, int seed)
    {
        var mesh = MeshBuilder.Grid(4f, 4f, 5, 5);
        mesh.RecalculateBounds();
        var random = new Random(seed);
        for (int round = 0; round < 400; round++)
        {
            for (int k = 0; k < movesPerMeasure; k++)
            {
                int i = random.Next(mesh.vertices.Length);
                mesh.SetVertex(i, new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4)));
            }
            mesh.RecalculateBounds();
            var copy = new Mesh { vertices = (Vector3[])mesh.vertices.Clone() };
            copy.RecalculateBounds();
            Assert.Equal(copy.bounds, mesh.bounds);
        }
    }
}
