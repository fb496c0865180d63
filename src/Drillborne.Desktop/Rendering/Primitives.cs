using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// A triangle mesh on the CPU. Triangles are wound so that cross(b - a, c - a) points out of the
/// surface, the convention of the engine's own meshes.
/// </summary>
public sealed class MeshData
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required int[] Indices { get; init; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Unit meshes for the engine's shapes, centred on the origin, each filling a 1 × 1 × 1 box except where
/// noted, so that a shape of size s is the unit mesh scaled by s. Cylinders, cones and capsules stand
/// along y (a cone's tip at +y); a torus lies in the x-z plane; a quad faces +y and is two-sided.
/// Capsules and tori keep round profiles under uneven sizes by being made for the shape's proportions:
/// see <see cref="ProportionFor"/> and <see cref="UnitScaleFor"/>.
/// </summary>
public static class Primitives
{
    // Shapes are seen from a distance, at most a few dozen pixels across: 20 segments keep outlines round
    // at that size, and triangle count is what a software renderer pays for.
    private const int Segments = 20;
    private const int Rings = 10;

    public static MeshData Create(ShapeKind kind, float proportion = 1f) => kind switch
    {
        ShapeKind.Cube => Cube(),
        ShapeKind.Sphere => Sphere(),
        ShapeKind.Cylinder => Cylinder(),
        ShapeKind.Cone => Cone(),
        ShapeKind.Capsule => Capsule(proportion),
        ShapeKind.Torus => Torus(proportion),
        ShapeKind.Quad => Quad(),
        _ => Cube(),
    };

    /// <summary>
    /// The proportion a capsule or torus mesh is made for: a capsule's height over its diameter (at least 1),
    /// a torus's tube thickness over its outer diameter (0.02 to 0.5). Quantised so that similar shapes
    /// share one mesh. Other kinds have no proportion (1).
    /// </summary>
    public static float ProportionFor(ShapeKind kind, Vector3 size)
    {
        float across = (MathF.Abs(size.X) + MathF.Abs(size.Z)) * 0.5f;
        if (across < 1e-6f) return 1f;
        float tall = MathF.Abs(size.Y) / across;
        return kind switch
        {
            ShapeKind.Capsule => Quantise(MathF.Max(1f, tall), 0.05f),
            ShapeKind.Torus => Quantise(Math.Clamp(tall, 0.02f, 0.5f), 0.01f),
            _ => 1f,
        };
    }

    /// <summary>The scale that turns the unit mesh made for <paramref name="proportion"/> into a shape of the given size.</summary>
    public static Vector3 UnitScaleFor(ShapeKind kind, Vector3 size, float proportion) => kind switch
    {
        // The capsule mesh is proportion units tall and the torus mesh proportion units thick.
        ShapeKind.Capsule or ShapeKind.Torus => new Vector3(size.X, size.Y / proportion, size.Z),
        _ => size,
    };

    private static float Quantise(float v, float step) => MathF.Round(v / step) * step;

    // ---- builders ------------------------------------------------------------------------------

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            P.Add(p);
            N.Add(n);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, turning it if needed so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public MeshData Build() => new() { Positions = P.ToArray(), Normals = N.ToArray(), Indices = I.ToArray() };
    }

    private static MeshData Cube()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Triangle(i0, i1, i2, n);
            b.Triangle(i0, i2, i3, n);
        }
        return b.Build();
    }

    private static MeshData Sphere()
    {
        var b = new Builder();
        for (int r = 0; r <= Rings; r++)
        {
            float theta = MathF.PI * r / Rings;
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n);
            }
        }
        int row = Segments + 1;
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * row + s, c = a + row;
                var mid = Vector3.Normalize(b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1] + new Vector3(0, 1e-6f, 0));
                if (r != 0) b.Triangle(a, c, a + 1, mid);
                if (r != Rings - 1) b.Triangle(a + 1, c, c + 1, mid);
            }
        return b.Build();
    }

    /// <summary>Adds a flat disc at height y facing up (+1) or down (-1).</summary>
    private static void Disc(Builder b, float y, float radius, float facing)
    {
        var n = new Vector3(0, facing, 0);
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.P.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float phi = 2f * MathF.PI * s / Segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n);
        }
        for (int s = 0; s < Segments; s++) b.Triangle(centre, first + s, first + s + 1, n);
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        int first = b.P.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float phi = 2f * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < Segments; s++)
        {
            int lo = first + s * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            var outward = b.N[lo] + b.N[lo2];
            b.Triangle(lo, hi, lo2, outward);
            b.Triangle(lo2, hi, hi2, outward);
        }
        Disc(b, 0.5f, 0.5f, 1f);
        Disc(b, -0.5f, 0.5f, -1f);
        return b.Build();
    }

    private static MeshData Cone()
    {
        var b = new Builder();
        // Slope of the side: radius 0.5 over height 1, so the side normal tilts up by atan(0.5).
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        var tip = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < Segments; s++)
        {
            float p0 = 2f * MathF.PI * s / Segments, p1 = 2f * MathF.PI * (s + 1) / Segments, pm = (p0 + p1) * 0.5f;
            Vector3 N(float phi) => new(MathF.Cos(phi) * nr, ny, MathF.Sin(phi) * nr);
            int a = b.Vertex(new Vector3(MathF.Cos(p0) * 0.5f, -0.5f, MathF.Sin(p0) * 0.5f), N(p0));
            int c = b.Vertex(new Vector3(MathF.Cos(p1) * 0.5f, -0.5f, MathF.Sin(p1) * 0.5f), N(p1));
            int t = b.Vertex(tip, N(pm));
            b.Triangle(a, t, c, N(pm));
        }
        Disc(b, -0.5f, 0.5f, -1f);
        return b.Build();
    }

    /// <summary>A capsule of diameter 1 and total height <paramref name="height"/> (at least 1).</summary>
    private static MeshData Capsule(float height)
    {
        height = MathF.Max(1f, height);
        float half = (height - 1f) * 0.5f;
        var b = new Builder();
        int rings = Rings + (Rings % 2);
        // Rings of a sphere split at its equator, the top half lifted by half, the bottom lowered; the
        // equator ring is doubled so that the straight middle gets its own band.
        var ringsY = new List<(float Theta, float Lift)>();
        for (int r = 0; r <= rings / 2; r++) ringsY.Add((MathF.PI * r / rings, half));
        for (int r = rings / 2; r <= rings; r++) ringsY.Add((MathF.PI * r / rings, -half));
        foreach (var (theta, lift) in ringsY)
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f + new Vector3(0, lift, 0), n);
            }
        int row = Segments + 1;
        for (int r = 0; r < ringsY.Count - 1; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * row + s, c = a + row;
                var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                if (outward.LengthSquared() < 1e-8f) continue;
                if (r != 0) b.Triangle(a, c, a + 1, outward);
                if (r != ringsY.Count - 2) b.Triangle(a + 1, c, c + 1, outward);
            }
        return b.Build();
    }

    /// <summary>A torus of outer diameter 1 whose tube is <paramref name="thickness"/> across.</summary>
    private static MeshData Torus(float thickness)
    {
        thickness = Math.Clamp(thickness, 0.02f, 0.5f);
        float minor = thickness * 0.5f, major = 0.5f - minor;
        // A multiple of four, so the tube reaches its full thickness at the top, bottom and sides.
        const int tube = 12;
        var b = new Builder();
        for (int s = 0; s <= Segments * 2; s++)
        {
            float phi = 2f * MathF.PI * s / (Segments * 2);
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            for (int t = 0; t <= tube; t++)
            {
                float a = 2f * MathF.PI * t / tube;
                var n = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.Vertex(dir * major + n * minor, n);
            }
        }
        int row = tube + 1;
        for (int s = 0; s < Segments * 2; s++)
            for (int t = 0; t < tube; t++)
            {
                int a = s * row + t, c = a + row;
                var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                b.Triangle(a, c, a + 1, outward);
                b.Triangle(a + 1, c, c + 1, outward);
            }
        return b.Build();
    }

    private static MeshData Quad()
    {
        var b = new Builder();
        foreach (var facing in new[] { 1f, -1f })
        {
            var n = new Vector3(0, facing, 0);
            int i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
            int i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n);
            int i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n);
            int i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
            b.Triangle(i0, i1, i2, n);
            b.Triangle(i0, i2, i3, n);
        }
        return b.Build();
    }
}
