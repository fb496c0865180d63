/*
 * Checks the meshes that Primitives.Create builds and the arithmetic that stretches them to a
 * shape's size. The geometry tests read the position, normal and index arrays directly, without
 * opening a window. The size tests chain three calls: ProportionFor picks the mesh variant, Create
 * builds it, and UnitScaleFor must be given that same proportion for the scale to match the mesh.
 */
using System.Numerics;
using Drillborne.Desktop.Rendering;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// A kind missing from this list gets no winding or normal check below.
    /// </summary>
    public static TheoryData<ShapeKind, float> Meshes => new()
    {
        { ShapeKind.Cube, 1f }, { ShapeKind.Sphere, 1f }, { ShapeKind.Cylinder, 1f }, { ShapeKind.Cone, 1f },
        { ShapeKind.Capsule, 1f }, { ShapeKind.Capsule, 2f }, { ShapeKind.Capsule, 3.5f },
        { ShapeKind.Torus, 0.06f }, { ShapeKind.Torus, 0.3f }, { ShapeKind.Quad, 1f },
    };

    /// <summary>
    /// Min and max are taken per axis, so a corner need not be a vertex. An empty mesh makes
    /// Aggregate throw.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshData m) =>
        (m.Positions.Aggregate(Vector3.Min), m.Positions.Aggregate(Vector3.Max));

    [Theory]
    [MemberData(nameof(Meshes))]
    public void TrianglesIndexTheirVerticesAndFaceTheWayTheirNormalsPoint(ShapeKind kind, float proportion)
    {
        var m = Primitives.Create(kind, proportion);
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        // At most 65,535 vertices keeps the highest index at 65,534, within 16 bits.
        Assert.True(m.Positions.Length <= ushort.MaxValue);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The renderer culls by winding: a triangle wound against its normals would vanish or show its inside.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // Counter-clockwise corners give a normal towards the viewer: (0,0,0), (0,0,1),
            // (1,0,0) yields (0,1,0), up.
            var face = Vector3.Cross(b - a, c - a);
            // A sliver with almost no area has no dependable direction, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // Only the sign of the dot product matters, so the sum is not normalised.
            var normals = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{kind} triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData(ShapeKind.Cube)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Cylinder)]
    [InlineData(ShapeKind.Cone)]
    [InlineData(ShapeKind.Capsule)]
    public void ClosedConvexShapesFaceOutward(ShapeKind kind)
    {
        var m = Primitives.Create(kind);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue;
            // The centroid serves as the outward direction because the origin lies inside these
            // shapes. This catches winding and normals flipped together, which the test above
            // accepts. A torus would fail: its inner wall faces the origin.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{kind} triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(ShapeKind.Cube)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Cylinder)]
    [InlineData(ShapeKind.Cone)]
    public void UnitShapesFillTheUnitBoxAroundTheOrigin(ShapeKind kind)
    {
        var (min, max) = Bounds(Primitives.Create(kind));
        AssertClose(new Vector3(-0.5f), min);
        AssertClose(new Vector3(0.5f), max);
    }

    [Fact]
    public void TheConeTipPointsUp()
    {
        var m = Primitives.Create(ShapeKind.Cone);
        // A unit cone is still 0.005 in radius at 0.49, so a ring of vertices there would fail the
        // check below; repeated tip vertices pass.
        var top = m.Positions.Where(p => p.Y > 0.49f).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, p => AssertClose(new Vector3(0, 0.5f, 0), p));
    }

    [Fact]
    public void TheQuadIsFlatFacingUpAndFromBelow()
    {
        var m = Primitives.Create(ShapeKind.Quad);
        Assert.All(m.Positions, p => Assert.Equal(0f, p.Y));
        // With culling by winding, one side alone would vanish from the other direction, so both
        // normals must exist.
        Assert.Contains(m.Normals, n => n == Vector3.UnitY);
        Assert.Contains(m.Normals, n => n == -Vector3.UnitY);
    }

    [Theory]
    // kind, shape size → the drawn extents must equal the size
    [InlineData(ShapeKind.Cube, 1.6f, 0.8f, 2.2f)]
    [InlineData(ShapeKind.Sphere, 1.4f, 1.0f, 1.2f)]
    [InlineData(ShapeKind.Cylinder, 5.5f, 0.3f, 5.5f)]
    [InlineData(ShapeKind.Cone, 0.65f, 1.2f, 0.65f)]
    [InlineData(ShapeKind.Capsule, 1f, 2f, 1f)]
    [InlineData(ShapeKind.Capsule, 0.5f, 3f, 0.5f)]
    [InlineData(ShapeKind.Capsule, 2f, 1f, 2f)]
    [InlineData(ShapeKind.Torus, 1f, 0.06f, 1f)]
    [InlineData(ShapeKind.Torus, 4f, 0.5f, 4f)]
    public void AShapeIsDrawnAtItsSize(ShapeKind kind, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        float proportion = Primitives.ProportionFor(kind, size);
        var scale = Primitives.UnitScaleFor(kind, size, proportion);
        var (min, max) = Bounds(Primitives.Create(kind, proportion));
        AssertClose(size, (max - min) * scale, 0.02f);
    }

    [Fact]
    public void CapsulesOfOneProportionShareAMeshAndKeepRoundEnds()
    {
        // Both sizes are twice as tall as wide: the proportion depends on the ratio, not the size.
        Assert.Equal(Primitives.ProportionFor(ShapeKind.Capsule, new Vector3(1, 2, 1)), Primitives.ProportionFor(ShapeKind.Capsule, new Vector3(0.5f, 1, 0.5f)));
        // A tall thin capsule is scaled evenly, so its ends stay hemispheres.
        var size = new Vector3(0.5f, 3f, 0.5f);
        float p = Primitives.ProportionFor(ShapeKind.Capsule, size);
        var scale = Primitives.UnitScaleFor(ShapeKind.Capsule, size, p);
        Assert.Equal(scale.X, scale.Y, 3);
    }

    /// <summary>
    /// Tolerance bounds the straight-line distance, not each axis: 0.00008 off on all three is
    /// about 0.00014 and fails the default. NaN fails too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
